using System.Globalization;

namespace Vellmora.Server.Api;

/// <summary>
/// What the server accepts in a player record and a new name. Every check names the member it
/// refused, so that a developer reading the reply knows what to fix.
/// </summary>
internal static class RecordRules
{
    /// <summary>The element count of a level result: level, star, playTime, newStar, time, blueStar, blueNewStar.</summary>
    public const int ResultLength = 7;

    /// <summary>The most coins a record may hold: far beyond what play earns, with room left before the game's 32-bit sums overflow.</summary>
    public const int MaxCoins = 100_000_000;

    /// <summary>The most of one item (undo, hint, shuffle) a record may hold.</summary>
    public const int MaxItemCount = 1_000_000;

    // Results carry device times; a device clock may run a little fast, but not by years.
    private const long LatestResultTime = 4102444800; // 2100-01-01
    private const long LongestPlayTime = 100L * 24 * 3600;
    private const int LargestCounter = 100_000_000;
    private const int NameMaxLength = 15;
    private const int NameMinLength = 6;

    /// <summary>
    /// The rule of a new name: 6 to 15 ASCII letters and digits.
    /// </summary>
    public static bool IsValidNewName(string? name) =>
        name is { Length: >= NameMinLength and <= NameMaxLength } && name.All(char.IsAsciiLetterOrDigit);

    /// <summary>
    /// Checks every member of an uploaded record and fills absent ones with the game's initial values.
    /// Level results must also be plausible: won on a level already passed, not later than
    /// <paramref name="latestTime"/> (the server's clock and the device's allowed lead), and with no
    /// more blue or new stars than stars. Returns null when the record is acceptable, else what is wrong.
    /// </summary>
    public static string? CheckAndComplete(PlayerRecord record, int levelCount, long latestTime)
    {
        record.Name ??= "";
        // Names shown to other players follow the rename rule; an empty name keeps the one the server holds.
        if (record.Name.Length > 0 && !IsValidNewName(record.Name))
        {
            return "name: 6 to 15 ASCII letters and digits (or empty to keep the stored name)";
        }

        record.StagesInfoStatus ??= "insert";
        if (record.StagesInfoStatus is not ("insert" or "update"))
        {
            return "stagesInfoStatus: must be \"insert\" or \"update\"";
        }

        if (record.Background is < 0 or >= PlayerRecord.BackgroundCount)
        {
            return "background: must be 0 to 14";
        }

        record.BackgroundList ??= [1, .. new int[PlayerRecord.BackgroundCount - 1]];
        if (record.BackgroundList.Count != PlayerRecord.BackgroundCount || record.BackgroundList.Any(b => b is not (0 or 1)))
        {
            return "backgourndList: must hold 15 values of 0 or 1";
        }

        if (record.Stage < 1 || record.Stage > levelCount)
        {
            return string.Create(CultureInfo.InvariantCulture, $"stage: must be 1 to {levelCount}");
        }

        if (record.IsGetRank is not (0 or 1))
        {
            return "is_get_rank: must be 0 or 1";
        }

        if (record.Coin is < 0 or > MaxCoins)
        {
            return string.Create(CultureInfo.InvariantCulture, $"coin: must be 0 to {MaxCoins}");
        }

        foreach (var (value, member) in new[]
                 {
                     (record.LevelReward, "levelReward"), (record.StarReward, "starReward"), (record.StarSchedule, "starSchedule"),
                 })
        {
            if (value is < 0 or > LargestCounter)
            {
                return string.Create(CultureInfo.InvariantCulture, $"{member}: must be 0 to {LargestCounter}");
            }
        }

        record.Items ??= [];
        if (record.Items.Count is not (0 or 3) || record.Items.Any(i => i is < 0 or > MaxItemCount))
        {
            return string.Create(CultureInfo.InvariantCulture, $"items: must be empty or three counts of 0 to {MaxItemCount}");
        }

        record.StagesInfo ??= [];
        var error = CheckResults(record.StagesInfo, levelCount, record.Stage, Math.Min(latestTime, LatestResultTime));
        if (error != null)
        {
            return error;
        }

        record.MustUpdated ??= new PlayerSettings();
        return CheckSettings(record.MustUpdated);
    }

    /// <summary>
    /// Sum of the blue stars of the results won within [<paramref name="start"/>, <paramref name="end"/>):
    /// results of another period, which a device may still carry when it missed the period's end,
    /// do not count.
    /// </summary>
    public static int BlueStarsWithin(IEnumerable<long[]> results, long start, long end)
    {
        var sum = 0;
        foreach (var r in results)
        {
            if (r[4] >= start && r[4] < end)
            {
                sum += (int)r[5];
            }
        }

        return sum;
    }

    private static string? CheckResults(List<long[]> results, int levelCount, int stage, long latestTime)
    {
        var seen = new HashSet<long>();
        for (var i = 0; i < results.Count; i++)
        {
            var r = results[i];
            var at = string.Create(CultureInfo.InvariantCulture, $"stagesInfo[{i}]");
            if (r == null || r.Length != ResultLength)
            {
                return at + ": must hold 7 numbers";
            }

            if (r[0] < 1 || r[0] > levelCount)
            {
                return string.Create(CultureInfo.InvariantCulture, $"{at}: level must be 1 to {levelCount}");
            }

            if (!seen.Add(r[0]))
            {
                return at + ": level given twice";
            }

            if (r[1] is < 0 or > 3 || r[3] is < 0 or > 3 || r[5] is < 0 or > 3 || r[6] is < 0 or > 3)
            {
                return at + ": stars must be 0 to 3";
            }

            if (r[2] < 0 || r[2] > LongestPlayTime)
            {
                return at + ": play time out of range";
            }

            if (r[4] < 0)
            {
                return at + ": time out of range";
            }

            // A result is won on a level passed: below the current level, or the last level itself.
            if (r[0] > stage || (r[0] == stage && stage < levelCount))
            {
                return string.Create(CultureInfo.InvariantCulture, $"{at}: level {r[0]} not yet reached (stage {stage})");
            }

            if (r[4] > latestTime)
            {
                return at + ": time lies in the future";
            }

            if (r[5] > r[1] || r[3] > r[1] || r[6] > r[5])
            {
                return at + ": more blue stars or new stars than stars";
            }
        }

        return null;
    }

    private static string? CheckSettings(PlayerSettings s)
    {
        s.Date ??= "";
        s.KDate ??= "";
        if (!IsDateOrEmpty(s.Date) || !IsDateOrEmpty(s.KDate))
        {
            return "MustUpdated: date and kdate must be empty or yyyy-MM-dd";
        }

        foreach (var (value, member) in new[]
                 {
                     (s.Language, "Language"), (s.DailyBonus, "dailybonus"), (s.DailyBonusKk, "dailybonuskk"),
                     (s.LvBox, "LvBox"), (s.LvBox2, "LvBox2"), (s.StarBox, "StarBox"), (s.Kad, "kad"),
                     (s.Lucky, "Lucky"), (s.Crown, "Crown"),
                 })
        {
            if (value is < 0 or > LargestCounter)
            {
                return "MustUpdated." + member + ": out of range";
            }
        }

        return null;
    }

    private static bool IsDateOrEmpty(string text) =>
        text.Length == 0 ||
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _);
}
