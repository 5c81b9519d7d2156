namespace Vellmora.Desktop.Options;

/// <summary>The desktop's own ads: how long the "network" takes, how often it has an ad, how long an ad runs.</summary>
public sealed record HouseAdSettings
{
    /// <summary>Seconds from a request to its event.</summary>
    public double LatencySeconds { get; init; } = 0.5;

    /// <summary>Share of requests that get an ad, 0 to 1.</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>Seconds a rewarded ad must run before its reward is earned.</summary>
    public double RewardedSeconds { get; init; } = 5;

    /// <summary>Seconds before an interstitial can be skipped.</summary>
    public double InterstitialSkipSeconds { get; init; } = 2;

    /// <summary>Seed of the fill draws; none for a different run each time.</summary>
    public int? Seed { get; init; }
}
