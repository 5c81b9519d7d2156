namespace Vellmora.Desktop.Options;

/// <summary>The ad unit ids the desktop ad platform shows placements for.</summary>
public sealed record AdUnitSettings
{
    /// <summary>The rewarded video placement (coins for watching).</summary>
    public string Rewarded { get; init; } = "vellmora-desktop-rewarded";

    /// <summary>The full-screen placement between levels.</summary>
    public string Interstitial { get; init; } = "vellmora-desktop-interstitial";

    /// <summary>The small corner placement on the home screen.</summary>
    public string Corner { get; init; } = "vellmora-desktop-corner";

    /// <summary>The full-screen placement shown when the game opens.</summary>
    public string AppOpen { get; init; } = "vellmora-desktop-app-open";
}
