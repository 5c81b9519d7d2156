using Vellmora.Engine.Resources;
using Vellmora.Engine.Storage;
using Vellmora.Game.Tests.Framework;

namespace Vellmora.Game.Tests.Data;

/// <summary>
/// A fresh player for one test: an empty temporary data folder with its own key-value store, every game
/// service and record reset, and the framework scope (memory log, manual clock). Put back on dispose.
/// </summary>
internal sealed class DataScope : IDisposable
{
    private readonly ResourceStore previousResources;

    public DataScope(DateTimeOffset? start = null, TimeZoneInfo? zone = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "vellmora-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        DataFolder.Use(Folder);
        KeyValueStore.Shared = new KeyValueStore(Path.Combine(Folder, KeyValueStore.DefaultFileName));
        previousResources = ResourceStore.Shared;
        Framework = new FrameworkScope(start, zone);
        GameReset.ResetAll();
    }

    public string Folder { get; }

    public FrameworkScope Framework { get; }

    public string[] LogLines => Framework.LogLines;

    public string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>
    /// What a new process on the same data folder starts from: every service and record of the game
    /// forgotten, no UI package loaded, the key-value store read again from its file.
    /// </summary>
    public void ForgetProcess()
    {
        GameReset.ResetAll();
        Vellmora.Engine.UI.UIPackage.RemoveAllPackages();
        KeyValueStore.Shared = new KeyValueStore(PathOf(KeyValueStore.DefaultFileName));
    }

    /// <summary>Uses a temporary assets folder for the game's resources until dispose.</summary>
    public string UseAssets()
    {
        var assets = Path.Combine(Folder, "assets");
        Directory.CreateDirectory(assets);
        ResourceStore.Shared = new ResourceStore(assets);
        return assets;
    }

    public void Dispose()
    {
        GameReset.ResetAll();
        Framework.Dispose();
        ResourceStore.Shared = previousResources;
        // The next user of the store opens the file of whatever data folder is then in use.
        KeyValueStore.Shared = null!;
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
