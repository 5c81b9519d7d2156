namespace Vellmora.Desktop.Platform;

/// <summary>The two full-window kinds of house ad.</summary>
public enum HouseAdKind
{
    /// <summary>Watched by choice; the reward is earned when the countdown runs out.</summary>
    Rewarded,

    /// <summary>Between screens; can be skipped after a short wait.</summary>
    Interstitial,
}
