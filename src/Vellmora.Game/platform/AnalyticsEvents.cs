namespace SDK;

/// <summary>The names of the analytics events, as the services receive them.</summary>
public static class AnalyticsEvents
{
    // Statistics events (StatsTool), each sent just before the rewarded ad it leads to, or on a level-up.

    /// <summary>The shop's free-coin offer is pressed while offers remain today.</summary>
    public const string GetFreeCoins = "get_free_coins";

    /// <summary>The win screen's ad button is pressed.</summary>
    public const string WinLevelGetRewards = "win_level-getrewards";

    /// <summary>An item button is pressed with no stock and an ad-paid item available.</summary>
    public const string GetFreeBooster = "get_free_booster";

    /// <summary>A roulette spin by ad starts.</summary>
    public const string RouletteGet = "Roulette_get";

    /// <summary>The calendar's double-reward button is pressed.</summary>
    public const string LoginDouble2 = "login_double2";

    /// <summary>The loss dialog's continue-by-ad button is pressed.</summary>
    public const string LostLevel = "lost_level";

    /// <summary>Every level-up, with the level before it as decimal text.</summary>
    public const string ReachLevel = "Reach-level";

    /// <summary>Every level-up while the player is new, with the level as decimal text.</summary>
    public const string RegisteredUser = "registered-user";

    // App-analytics events (AnalyticsTool).

    /// <summary>A new installation starts for the first time.</summary>
    public const string Level1 = "Level1";

    /// <summary>The levels whose level-up animation sends "Level" followed by the level.</summary>
    public static readonly IReadOnlyList<int> LevelMilestones = [10, 20, 30, 40, 50, 100, 200, 300, 400, 500];

    /// <summary>"Level10" … "Level500" when <paramref name="level"/> is a milestone, else null.</summary>
    public static string? Milestone(int level) =>
        LevelMilestones.Contains(level) ? "Level" + level.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;
}
