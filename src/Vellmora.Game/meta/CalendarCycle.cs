using System.Globalization;
using GameArchives;
using GameData;
using Vellmora.Engine.Timing;

namespace GameUI;

/// <summary>
/// The seven days of the daily sign-in and the rules of moving through them. The current day of the
/// cycle is <c>MyData2.dailybonus</c> (1..7, 0 before the first opening) and <c>dailybonuskk</c> is 1
/// while the home page counts today's reward as waiting. Two local dates kept on this device make the
/// cycle move once per day at most: the date the current day was reached, and the date of the day whose
/// reward was taken. A restart on the same day shows the same day again, and a clock set back neither
/// moves the cycle nor gives the day's reward a second time. Main thread only.
/// </summary>
public static class CalendarCycle
{
    /// <summary>Days in the cycle; the day after the last is the first again.</summary>
    public const int Days = 7;

    /// <summary>Reward type of coins.</summary>
    public const int Coins = 0;

    /// <summary>Reward type of the undo item.</summary>
    public const int Undo = 1;

    /// <summary>Archive key: the local date ("yyyy-MM-dd") on which the cycle reached its current day.</summary>
    public const string DayKey = "CalendarDay";

    /// <summary>Archive key: the <see cref="DayKey"/> date of the day whose reward was taken.</summary>
    public const string ClaimKey = "CalendarClaim";

    /// <summary>The reward of each day, day 1 first.</summary>
    public static readonly IReadOnlyList<CalendarReward> Rewards =
    [
        new("44", "icon_sin_coin", 20, Coins),
        new("45", "icon_coin_pile03", 50, Coins),
        new("46", "icon_coin_pile03", 50, Coins),
        new("47", "icon_coin_pile02", 100, Coins),
        new("48", "icon_coin_pile02", 100, Coins),
        new("49", "icon_coin_pile01", 200, Coins),
        new("50", "icon_props_revoke", 1, Undo),
    ];

    private static MyData2 D => UserData.data.MustUpdated;

    /// <summary>Today's local date as the records keep it.</summary>
    public static string Today => EngineClock.Current.LocalNow().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The current day of the cycle, 1..7 (day 1 while the cycle has not started).</summary>
    public static int CurrentDay => D.dailybonus is >= 1 and <= Days ? D.dailybonus : 1;

    /// <summary>
    /// Moves the cycle to its next day (after day 7, day 1) when today is later than the day the current
    /// one was reached, or when the record holds no valid day; answers whether it moved. On the same day,
    /// or with the clock set back behind that day, the cycle stays where it is.
    /// </summary>
    public static bool Advance()
    {
        var d = D;
        var today = Today;
        var reached = Archives.ins.Load(DayKey);
        var valid = d.dailybonus is >= 1 and <= Days;
        if (valid && string.CompareOrdinal(today, reached) <= 0)
        {
            return false;
        }

        d.dailybonus = valid && d.dailybonus < Days ? d.dailybonus + 1 : 1;
        Archives.ins.Save(DayKey, today);
        DataToJson.SaveUserJson();
        return true;
    }

    /// <summary>The reward of the current day has been taken (on this device).</summary>
    public static bool Claimed
    {
        get
        {
            var reached = Archives.ins.Load(DayKey);
            return reached.Length > 0 && Archives.ins.Load(ClaimKey) == reached;
        }
    }

    /// <summary>The current day's reward may be taken: the home page counts it as waiting and it was not taken yet.</summary>
    public static bool Claimable => D.dailybonuskk > 0 && !Claimed;

    /// <summary>Marks the current day's reward as taken, so that no later opening gives it again.</summary>
    public static void MarkClaimed()
    {
        D.dailybonuskk = 0;
        Archives.ins.Save(ClaimKey, Archives.ins.Load(DayKey));
        DataToJson.SaveUserJson();
    }
}

/// <summary>One day's reward: its description text id, its picture, its count and its type (<see cref="CalendarCycle.Coins"/> or <see cref="CalendarCycle.Undo"/>).</summary>
public sealed record CalendarReward(string describe, string icon, int count, int type);
