using System.Globalization;

namespace VellmoraGame;

/// <summary>
/// The host bridge's answers on the desktop: there is no host SDK (every class lookup fails, so
/// the calls that need it fall back or log), the device identifier is the GUID kept in the data
/// folder, and the language is the user interface culture of the process unless the program's
/// language setting names one.
/// </summary>
public sealed class DesktopHost : INativeHost
{
    private readonly CultureInfo? language;
    private string? deviceId;

    /// <summary>A host whose language is <paramref name="language"/> (the program's language setting), or the process's when null.</summary>
    public DesktopHost(CultureInfo? language = null)
    {
        this.language = language;
    }

    /// <inheritdoc/>
    public HostPlatform Platform => HostPlatform.Other;

    // The UI culture is the language the user reads, which is what the phone's default locale
    // stands for; the formatting culture can differ from it.

    /// <inheritdoc/>
    public CultureInfo Culture => language ?? CultureInfo.CurrentUICulture;

    /// <inheritdoc/>
    public IHostClass FindClass(string className) =>
        throw new InvalidOperationException($"the desktop build has no host SDK class com.kv.sdk.{className}");

    /// <summary>The GUID kept in the data folder (read once per run).</summary>
    public string DeviceUniqueIdentifier() => deviceId ??= DeviceId.Get();
}
