namespace VellmoraGame;

/// <summary>What the game runs on, as far as the host bridge cares.</summary>
public enum HostPlatform
{
    /// <summary>Inside the makers' Android host application, whose SDK answers the bridge's calls.</summary>
    Android,

    /// <summary>An iOS build (no host SDK).</summary>
    IOS,

    /// <summary>Anything else: the desktop build.</summary>
    Other,
}
