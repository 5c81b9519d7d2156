using GameLocalize;
using Vellmora.Desktop.Platform;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.Logging;
using Vellmora.Engine.Storage;
using Vellmora.Game;

namespace Vellmora.Desktop.Tests.Platform;

/// <summary>
/// A fresh game on a headless host with the house-ad platform, whose events are raised each on a
/// thread of its own that the test waits for: the events really come from other threads, in the
/// test's order, with no waiting on the clock. The ads speak <c>language</c> (English unless the test
/// says otherwise); the player's files live in a temporary folder.
/// </summary>
internal sealed class HouseAdScope : IDisposable
{
    private readonly ILogSink previousSink = Log.Sink;

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "vellmora-house-ads-" + Guid.NewGuid().ToString("N"));
    private readonly string previousDataDir = DataFolder.Path;

    public HouseAdScope(HouseAdOptions? options = null, string language = "en")
    {
        GameReset.ResetAll();
        Log.Sink = Logs;
        DataFolder.Use(dataDir);
        LocalizeSystem.LangOverride = language;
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
        LocalizeSystem.LangOverride = null;
        DataFolder.Use(previousDataDir);
        Log.Sink = previousSink;
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
            // A file a worker still holds; the temporary folder stays behind.
        }
    }
}
