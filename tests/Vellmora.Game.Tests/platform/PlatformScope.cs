using Vellmora.Engine.Storage;
using Vellmora.Game.Tests.Framework;

namespace Vellmora.Game.Tests.Platform;

/// <summary>
/// A fresh game for one platform test: every service reset, a memory log, a manual clock and an
/// empty temporary data folder (deleted on dispose; a later test sets its own).
/// </summary>
internal sealed class PlatformScope : IDisposable
{
    public PlatformScope()
    {
        GameReset.ResetAll();
        Framework = new FrameworkScope();
        DataDir = Path.Combine(Path.GetTempPath(), "vellmora-platform-" + Guid.NewGuid().ToString("N"));
        DataFolder.Use(DataDir);
    }

    public FrameworkScope Framework { get; }

    public string DataDir { get; }

    /// <summary>The log lines written so far.</summary>
    public string[] Lines => Framework.LogLines;

    public void Dispose()
    {
        Framework.Dispose();
        GameReset.ResetAll();
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
            // A file still open by a worker thread of the test; the temporary folder is left behind.
        }
    }
}
