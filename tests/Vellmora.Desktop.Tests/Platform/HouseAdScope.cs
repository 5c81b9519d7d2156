using Vellmora.Desktop.Platform;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.Logging;
using Vellmora.Game;

namespace Vellmora.Desktop.Tests.Platform;

/// <summary>
/// A fresh game on a headless host with the house-ad platform, whose events are raised each on a
/// thread of its own that the test waits for: the events really come from other threads, in the
/// test's order, with no waiting on the clock.
/// </summary>
internal sealed class HouseAdScope : IDisposable
{
    private readonly ILogSink previousSink = Log.Sink;

    public HouseAdScope(HouseAdOptions? options = null)
    {
        GameReset.ResetAll();
        Log.Sink = Logs;
        Host = new GameHost();
        Platform = new HouseAdPlatform(Host, options ?? new HouseAdOptions { Seed = 1 }, evt =>
        {
            var t = new Thread(() =>
            {
                lock (EventThreads)
                {
                    EventThreads.Add(Environment.CurrentManagedThreadId);
                }

                evt();
            });
            t.Start();
            t.Join();
        });
    }

    public MemoryLogSink Logs { get; } = new();

    public GameHost Host { get; }

    public HouseAdPlatform Platform { get; }

    /// <summary>The thread of every raised event.</summary>
    public List<int> EventThreads { get; } = new();

    public int MainThread { get; } = Environment.CurrentManagedThreadId;

    public void Frame() => Host.Step(1 / 30.0);

    /// <summary>A tap on an object, dispatched in the next frame.</summary>
    public void Tap(Vellmora.Engine.UI.GObject target)
    {
        Host.Stage.Tap(target);
        Frame();
    }

    public void Dispose()
    {
        Platform.Dispose();
        Host.Dispose();
        GameReset.ResetAll();
        Log.Sink = previousSink;
    }
}
