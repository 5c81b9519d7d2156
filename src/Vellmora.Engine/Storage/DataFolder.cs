namespace Vellmora.Engine.Storage;

/// <summary>
/// The private folder where every file of the player lives (key-value store, records, logs).
/// </summary>
public static class DataFolder
{
    private static string? path;

    /// <summary>The folder in use; created on first access.</summary>
    public static string Path
    {
        get
        {
            path ??= DefaultPath();
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>Sets the folder (from <c>--data-dir</c> or a test); it is created if missing.</summary>
    public static void Use(string folder)
    {
        path = System.IO.Path.GetFullPath(folder);
        Directory.CreateDirectory(path);
    }

    /// <summary>$XDG_DATA_HOME/vellmora, else ~/.local/share/vellmora, else the platform's application-data folder.</summary>
    public static string DefaultPath()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            {
                return System.IO.Path.Combine(xdg, "vellmora");
            }

            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return System.IO.Path.Combine(home, ".local", "share", "vellmora");
        }

        var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        return System.IO.Path.Combine(appData, "Vellmora");
    }

    /// <summary>A file in the data folder.</summary>
    public static string File(string name) => System.IO.Path.Combine(Path, name);
}
