/*
 * Gives a test its own assets folder by swapping process-wide state: the log sink, the shared
 * resource store, the loaded packages and the effects cache. The constructor installs all of it
 * and Dispose undoes it, so classes that use this must not run in parallel with others that touch
 * the same state.
 */
using Vellmora.Engine.Logging;
using Vellmora.Engine.Resources;
using Vellmora.Engine.UI;

namespace Vellmora.Engine.Tests;

/// <summary>A throw-away assets folder installed as the shared resource store, with a memory log.</summary>
public sealed class TempAssets : IDisposable
{
    private readonly ILogSink previousSink;

    public TempAssets()
    {
        Root = Path.Combine(Path.GetTempPath(), "vellmora-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Vellmora"));
        previousSink = Log.Sink;
        Log.Sink = LogLines;
        ResourceStore.Shared = new ResourceStore(Root);
        // Anything loaded earlier would otherwise answer in place of the files in this folder.
        UIPackage.RemoveAllPackages();
        Effects.ClearCache();
    }

    public string Root { get; }

    public MemoryLogSink LogLines { get; } = new();

    /// <summary>Writes a file under the assets folder and returns its full path.</summary>
    public string Write(string relativePath, string content)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, content);
        return full;
    }

    public void Write(string relativePath, byte[] content)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, content);
    }

    public void Dispose()
    {
        UIPackage.RemoveAllPackages();
        Effects.ClearCache();
        Log.Sink = previousSink;
        // The shared store is made anew on the real assets folder; the earlier instance is not
        // kept.
        ResourceStore.Shared = new ResourceStore(ResourceStore.FindAssetsFolder());
        try
        {
            // A folder that is still in use may stay behind without failing the test.
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
