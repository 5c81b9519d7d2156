namespace GameData;

/// <summary>The ad cool-downs ("countdown"): the times at which each offer is available again.</summary>
public sealed class MyCountdown
{
    /// <summary>When the shop's free-coin ad is available again.</summary>
    public int AdEndTime;

    /// <summary>When the roulette turns again.</summary>
    public int LuckyEndTime;
}
