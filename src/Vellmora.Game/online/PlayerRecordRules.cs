using System.Globalization;
using GameBoard;

namespace GameData;

/// <summary>
/// What a player record may hold, by the game server's own rules for uploads: a record from the server
/// is taken only when it keeps to them (<see cref="Check"/>), and one read from the player file is brought
/// back inside them (<see cref="Clamp"/>). Either way every value the game goes on to use is one it can play on.
/// </summary>
public static class PlayerRecordRules
{
    /// <summary>The numbers of a level result: level, star, playTime, newStar, time, blueStar, blueNewStar.</summary>
    public const int ResultLength = 7;

    /// <summary>The most coins a record may hold.</summary>
    public const int MaxCoins = 100_000_000;

    /// <summary>The most of one item (undo, hint, shuffle) a record may hold.</summary>
    public const int MaxItemCount = 1_000_000;

    /// <summary>The bound of the other counters of the record.</summary>
    public const int LargestCounter = 100_000_000;

    /// <summary>The length of a player name that the player chose or the game drew.</summary>
    public const int NameMinLength = 6, NameMaxLength = 15;

    /// <summary>The latest time a level result may carry (2100-01-01): a device clock may run fast, not by years.</summary>
    public const long LatestResultTime = 4102444800;

    /// <summary>The longest play time a level result may carry.</summary>
    public const long LongestPlayTime = 100L * 24 * 3600;

    private const int StockCount = 3;

    /// <summary>
    /// The highest level there is: the number of level files less one, as the level service counts it
    /// (and as the server is told). 0 or less when no level files are found.
    /// </summary>
    public static int LevelCount() => MapLoad.ins.GetMapCount() - 1;

    /// <summary>
    /// Null when a record received from the server may be taken as it is; otherwise the first member that
    /// breaks the rules and why. Levels go from 1 to <paramref name="levelCount"/> (the level files); a name
    /// is 6 to 15 ASCII letters and digits; the item list holds the three stocks.
    /// </summary>
    public static string? Check(MyData record, int levelCount)
    {
        var faults = new List<string>();
        Inspect(record, levelCount, repair: false, faults);
        return faults.Count > 0 ? faults[0] : null;
    }

    /// <summary>
    /// Brings every value of a record read from the player file back within the rules, each to the
    /// nearest value allowed, and answers the members that had to change (none when the record was sound).
    /// Results that cannot be mended (the wrong count of numbers, a level outside the level files) are
    /// dropped; of two results for one level the better is kept. A name keeps its letters and digits,
    /// at most 15 of them.
    /// </summary>
    public static List<string> Clamp(MyData record, int levelCount)
    {
        var faults = new List<string>();
        Inspect(record, levelCount, repair: true, faults);
        return faults;
    }

    /// <summary>Whether <paramref name="name"/> is a name a player may carry: 6 to 15 ASCII letters and digits.</summary>
    public static bool IsValidName(string? name) =>
        name is { Length: >= NameMinLength and <= NameMaxLength } && name.All(char.IsAsciiLetterOrDigit);

    // One walk over the record for both uses. Checking stops at the first fault; repairing mends every
    // member and names each once. A level count below 1 (no level files found) leaves levels unbounded above.
    private static void Inspect(MyData r, int levelCount, bool repair, List<string> faults)
    {
        var maxLevel = levelCount >= 1 ? levelCount : int.MaxValue;
        // Notes a fault; true when the walk ends there (checking), false when it goes on to mend (repairing).
        bool StopAt(string fault)
        {
            faults.Add(fault);
            return !repair;
        }

        if (r.uuid < 0)
        {
            if (StopAt("uuid: must not be negative"))
            {
                return;
            }

            r.uuid = 0;
        }

        if (!NameFits(r.name, repair))
        {
            if (StopAt(string.Create(CultureInfo.InvariantCulture, $"name: {NameMinLength} to {NameMaxLength} ASCII letters and digits")))
            {
                return;
            }

            r.name = CleanName(r.name);
        }

        if (r.stagesInfoStatus is not ("insert" or "update"))
        {
            if (StopAt("stagesInfoStatus: must be \"insert\" or \"update\""))
            {
                return;
            }

            r.stagesInfoStatus = "update";
        }

        if (!Within(ref r.background, 0, MyData.BackgroundCount - 1, repair) && StopAt("background: must be 0 to 14"))
        {
            return;
        }

        if (r.backgourndList == null || r.backgourndList.Length != MyData.BackgroundCount || r.backgourndList.Any(b => b is not (0 or 1)))
        {
            if (StopAt("backgourndList: must hold 15 values of 0 or 1"))
            {
                return;
            }

            var list = new int[MyData.BackgroundCount];
            for (var i = 0; i < list.Length && i < (r.backgourndList?.Length ?? 0); i++)
            {
                list[i] = Math.Clamp(r.backgourndList![i], 0, 1);
            }

            list[0] = 1;
            r.backgourndList = list;
        }

        if (!Within(ref r.stage, 1, maxLevel, repair)
            && StopAt(string.Create(CultureInfo.InvariantCulture, $"stage: must be 1 to {levelCount}")))
        {
            return;
        }

        if (!Within(ref r.is_get_rank, 0, 1, repair) && StopAt("is_get_rank: must be 0 or 1"))
        {
            return;
        }

        if (!Within(ref r.coin, 0, MaxCoins, repair) && StopAt(string.Create(CultureInfo.InvariantCulture, $"coin: must be 0 to {MaxCoins}")))
        {
            return;
        }

        if ((!Within(ref r.levelReward, 0, LargestCounter, repair) && StopAt("levelReward: out of range"))
            || (!Within(ref r.starReward, 0, LargestCounter, repair) && StopAt("starReward: out of range"))
            || (!Within(ref r.starSchedule, 0, LargestCounter, repair) && StopAt("starSchedule: out of range")))
        {
            return;
        }

        if (!ItemsFit(r, repair) && StopAt(string.Create(CultureInfo.InvariantCulture, $"items: must be three counts of 0 to {MaxItemCount}")))
        {
            return;
        }

        var results = ResultsFault(r, maxLevel, repair);
        if (results != null && StopAt(results))
        {
            return;
        }

        r.MustUpdated ??= new MyData2();
        var s = r.MustUpdated;
        if (!IsDateOrEmpty(s.date) || !IsDateOrEmpty(s.kdate))
        {
            if (StopAt("MustUpdated.date: date and kdate must be empty or yyyy-MM-dd"))
            {
                return;
            }

            s.date = IsDateOrEmpty(s.date) ? s.date : "";
            s.kdate = IsDateOrEmpty(s.kdate) ? s.kdate : "";
        }

        var counters = false;
        counters |= !Within(ref s.Language, 0, LargestCounter, repair);
        counters |= !Within(ref s.dailybonus, 0, LargestCounter, repair);
        counters |= !Within(ref s.dailybonuskk, 0, LargestCounter, repair);
        counters |= !Within(ref s.LvBox, 0, LargestCounter, repair);
        counters |= !Within(ref s.LvBox2, 0, LargestCounter, repair);
        counters |= !Within(ref s.StarBox, 0, LargestCounter, repair);
        counters |= !Within(ref s.kad, 0, LargestCounter, repair);
        counters |= !Within(ref s.Lucky, 0, LargestCounter, repair);
        counters |= !Within(ref s.Crown, 0, LargestCounter, repair);
        if ((counters && StopAt("MustUpdated: a counter out of range"))
            || (!Within(ref r.itemsStamp, 0, int.MaxValue, repair) && StopAt("itemsStamp: must not be negative")))
        {
            return;
        }
    }

    // True when value lies in [min, max]; otherwise false, and with repair it is moved to the nearest bound.
    private static bool Within(ref int value, int min, int max, bool repair)
    {
        if (value >= min && value <= max)
        {
            return true;
        }

        if (repair)
        {
            value = Math.Clamp(value, min, max);
        }

        return false;
    }

    // A received name must keep the whole rule. A stored one may be shorter than a chosen name (the
    // server takes those too); it must only keep to the alphabet and the greatest length.
    private static bool NameFits(string? name, bool stored) =>
        stored
            ? name != null && name.Length <= NameMaxLength && name.All(char.IsAsciiLetterOrDigit)
            : IsValidName(name);

    private static string CleanName(string? name)
    {
        var kept = new string((name ?? "").Where(char.IsAsciiLetterOrDigit).ToArray());
        return kept.Length > NameMaxLength ? kept[..NameMaxLength] : kept;
    }

    // Received: exactly the three stocks. Stored: an empty list is a new player's (given 3, 3, 3 when it
    // is applied); a list of another length keeps its first three counts, the missing ones 0.
    private static bool ItemsFit(MyData r, bool repair)
    {
        r.items ??= new List<int>();
        var lengthOk = r.items.Count == StockCount || (repair && r.items.Count == 0);
        var countsOk = r.items.All(i => i is >= 0 and <= MaxItemCount);
        if (lengthOk && countsOk)
        {
            return true;
        }

        if (repair)
        {
            var mended = r.items.Take(StockCount).Select(i => Math.Clamp(i, 0, MaxItemCount)).ToList();
            while (mended.Count < StockCount)
            {
                mended.Add(0);
            }

            r.items = mended;
        }

        return false;
    }

    private static string? ResultsFault(MyData r, int maxLevel, bool repair)
    {
        r.stagesInfo ??= new List<List<long>>();
        var list = r.stagesInfo;
        string? first = null;
        var byLevel = new Dictionary<long, int>();
        var kept = repair ? new List<List<long>>(list.Count) : null;
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            var at = string.Create(CultureInfo.InvariantCulture, $"stagesInfo[{i}]");
            string? fault = null;
            if (e == null || e.Count != ResultLength)
            {
                fault = at + ": must hold 7 numbers";
            }
            else if (e[0] < 1 || e[0] > maxLevel)
            {
                fault = at + ": level outside the level files";
            }

            if (fault != null)
            {
                // Nothing of such a result can be trusted; it is left out.
                first ??= fault;
                if (!repair)
                {
                    return first;
                }

                continue;
            }

            var sound = InRange(e![1], 0, 3) && InRange(e[3], 0, 3) && InRange(e[5], 0, 3) && InRange(e[6], 0, 3)
                        && InRange(e[2], 0, LongestPlayTime) && InRange(e[4], 0, LatestResultTime);
            if (!sound)
            {
                first ??= at + ": stars, play time or time out of range";
                if (!repair)
                {
                    return first;
                }

                e[1] = Math.Clamp(e[1], 0, 3);
                e[3] = Math.Clamp(e[3], 0, 3);
                e[5] = Math.Clamp(e[5], 0, 3);
                e[6] = Math.Clamp(e[6], 0, 3);
                e[2] = Math.Clamp(e[2], 0, LongestPlayTime);
                e[4] = Math.Clamp(e[4], 0, LatestResultTime);
            }

            if (byLevel.TryGetValue(e[0], out var earlier))
            {
                first ??= at + ": level given twice";
                if (!repair)
                {
                    return first;
                }

                // One result per level: the one with more stars (the later one when they tie).
                if (e[1] >= kept![earlier][1])
                {
                    kept[earlier] = e;
                }

                continue;
            }

            if (repair)
            {
                byLevel[e[0]] = kept!.Count;
                kept.Add(e);
            }
            else
            {
                byLevel[e[0]] = i;
            }
        }

        if (repair && first != null)
        {
            r.stagesInfo = kept!;
        }

        return first;
    }

    private static bool InRange(long value, long min, long max) => value >= min && value <= max;

    private static bool IsDateOrEmpty(string? text) =>
        text is { Length: 0 }
        || (text != null && DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _));
}
