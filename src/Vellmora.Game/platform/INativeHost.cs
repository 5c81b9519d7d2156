using System.Globalization;

namespace VellmoraGame;

/// <summary>
/// What the machine offers the host bridge: the host application's SDK (on Android), the device's
/// own identifier and its language. <see cref="Native"/> and the forced-upgrade glue are the only users.
/// </summary>
public interface INativeHost
{
    /// <summary>The platform the game runs on.</summary>
    HostPlatform Platform { get; }

    /// <summary>The host SDK class "com.kv.sdk." + <paramref name="className"/>; throws when the host has none.</summary>
    IHostClass FindClass(string className);

    /// <summary>The platform's identifier of this device or installation; never empty.</summary>
    string DeviceUniqueIdentifier();

    /// <summary>The device's language and region; may throw when the platform cannot tell.</summary>
    CultureInfo Culture { get; }
}
