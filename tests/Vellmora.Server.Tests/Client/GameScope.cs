using GameData;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.Logging;
using Vellmora.Engine.Resources;
using Vellmora.Engine.Storage;
using Vellmora.Game;

namespace Vellmora.Server.Tests.Client;

/// <summary>
/// A fresh game for one test: its own data folder and key-value store, a memory log, every service
/// and record reset, and a headless host whose main thread is the test's thread. Replies posted
/// from the HTTP workers run when the test steps the host.
/// </summary>
internal sealed class GameScope : IDisposable
{
    private readonly ILogSink previousSink;

    public GameScope()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "vellmora-client-test-" + Guid.NewGuid().ToString("N"));
        DataFolder.Use(DataDir);
        KeyValueStore.Shared = new KeyValueStore(DataFolder.File(KeyValueStore.DefaultFileName));
        // The game's own assets: the level count caps the current level, the gift table feeds the items.
        ResourceStore.Shared = new ResourceStore(ResourceStore.FindAssetsFolder());
        previousSink = Log.Sink;
        Logs = new MemoryLogSink();
        Log.Sink = Logs;
        Reset();
        Host = new GameHost();
        Host.Step(1.0 / 30); // binds the host's main thread to this one
    }

    public string DataDir { get; }

    public MemoryLogSink Logs { get; }

    public GameHost Host { get; }

    /// <summary>Lines that contain <paramref name="fragment"/>.</summary>
    public int LinesWith(string fragment) => Logs.Lines.Count(l => l.Line.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Waits for background work (generously) and runs what it posted to the main thread.</summary>
    public void Finish(Task work)
    {
        Assert.True(work.Wait(TimeSpan.FromSeconds(30)), "background work did not finish");
        Host.Step(1.0 / 30);
    }

    /// <summary>Waits for background work without running what it posted to the main thread.</summary>
    public static void WaitOnly(Task work) => Assert.True(work.Wait(TimeSpan.FromSeconds(30)), "background work did not finish");

    /// <summary>Waits for a reply of the asynchronous forms.</summary>
    public static T Await<T>(Task<T> work)
    {
        Assert.True(work.Wait(TimeSpan.FromSeconds(30)), "request did not finish");
        return work.Result;
    }

    public void Dispose()
    {
        Host.Dispose();
        Reset();
        Log.Sink = previousSink;
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // Litter in the temporary folder only.
        }
    }

    private static void Reset()
    {
        GameReset.ResetAll();
        OnlineReset.ResetForTests();
    }
}
