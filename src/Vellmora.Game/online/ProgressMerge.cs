using System.Globalization;
using GameArchives;
using VellmoraGame;

namespace GameData;

/// <summary>
/// How a player record and the live stores are put together so that progress never goes back: of two
/// results for one level the better is kept, and the item stocks are taken from whichever side changed
/// them last. Main thread only.
/// </summary>
internal static class ProgressMerge
{
    /// <summary>
    /// True when the stores' item stocks are at least as new as those of <paramref name="record"/>: the
    /// stores hold stocks of their own and their change count has reached the record's. A record copied
    /// from the stocks carries their count, so on a tie both hold the same stocks; a record from the
    /// server or an older copy of the game carries 0 and gives way to any stocks the stores hold.
    /// </summary>
    public static bool StoresHoldNewerStocks(MyData record)
    {
        var items = ItemSystem.Instance;
        return items.mStored && items.mStamp >= record.itemsStamp;
    }

    /// <summary>Copies the stores' coin and undo, hint and shuffle stocks, with their change count, into <paramref name="record"/>.</summary>
    public static void CopyStocks(MyData record, IPlayerProgress live)
    {
        record.coin = live.Coins;
        record.items = [live.Undo, live.Hint, live.Shuffle];
        record.itemsStamp = ItemSystem.Instance.mStamp;
    }

    /// <summary>
    /// The start of the current counting period of the blue stars (the last reset), or
    /// <see cref="long.MinValue"/> before the first: blue stars of a result won earlier belong to a period
    /// that is over, and a record written before the reset must not bring them back.
    /// </summary>
    public static long BlueStarsSince()
    {
        var tab = Archives.ins.Load(GameAchivesKey.BlueStarTab);
        return long.TryParse(tab, NumberStyles.Integer, CultureInfo.InvariantCulture, out var since) ? since : long.MinValue;
    }

    /// <summary>A level result of the record as a grade, or null when it is not one (the wrong count of numbers, no level).</summary>
    public static LevelGradeArchives? FromEntry(List<long>? entry, long blueSince)
    {
        if (entry == null || entry.Count < PlayerRecordRules.ResultLength || entry[0] < 1 || entry[0] > int.MaxValue)
        {
            return null;
        }

        var grade = new LevelGradeArchives
        {
            level = (int)entry[0],
            star = Star(entry[1]),
            playTime = entry[2],
            newStar = Star(entry[3]),
            time = entry[4],
            blueStar = Star(entry[5]),
            blueNewStar = Star(entry[6]),
        };
        if (grade.time < blueSince)
        {
            grade.blueStar = 0;
            grade.blueNewStar = 0;
        }

        return grade;
    }

    /// <summary>The result entry of a grade: [level, star, playTime, newStar, time, blueStar, blueNewStar].</summary>
    public static List<long> ToEntry(LevelGradeArchives g) => [g.level, g.star, g.playTime, g.newStar, g.time, g.blueStar, g.blueNewStar];

    /// <summary>
    /// The better of two grades of one level: the one with more stars (<paramref name="kept"/> on a tie,
    /// so the stored score stays), holding the most stars and the most blue stars of the two.
    /// </summary>
    public static LevelGradeArchives Better(LevelGradeArchives? kept, LevelGradeArchives? other)
    {
        if (kept == null || other == null)
        {
            return kept ?? other ?? throw new ArgumentNullException(nameof(other));
        }

        var best = other.star > kept.star ? other : kept;
        var blue = other.blueStar > kept.blueStar ? other : kept;
        return new LevelGradeArchives
        {
            level = best.level,
            star = best.star,
            newStar = best.newStar,
            blueStar = blue.blueStar,
            blueNewStar = blue.blueNewStar,
            time = best.time,
            playTime = best.playTime,
            score = best.score,
        };
    }

    /// <summary>Whether two grades hold the same values.</summary>
    public static bool Same(LevelGradeArchives a, LevelGradeArchives b) =>
        a.level == b.level && a.star == b.star && a.newStar == b.newStar && a.blueStar == b.blueStar
        && a.blueNewStar == b.blueNewStar && a.time == b.time && a.playTime == b.playTime && a.score.Equals(b.score);

    /// <summary>
    /// The level results of <paramref name="record"/> and of the stores together, one per level, the better
    /// of the two, in level order: every level the record holds a result for, and the levels below the
    /// record's stage up to the first one the stores hold no result for, as an upload reads them.
    /// </summary>
    public static List<List<long>> Results(MyData record, IPlayerProgress live, long blueSince)
    {
        var byLevel = new SortedDictionary<int, LevelGradeArchives>();
        foreach (var entry in record.stagesInfo)
        {
            if (FromEntry(entry, blueSince) is { } grade)
            {
                byLevel[grade.level] = byLevel.TryGetValue(grade.level, out var earlier)
                    ? Better(earlier, grade)
                    : Better(live.LoadGrade(grade.level), grade);
            }
        }

        for (var level = 1; level < record.stage; level++)
        {
            var stored = live.LoadGrade(level);
            if (stored == null)
            {
                break;
            }

            byLevel[level] = byLevel.TryGetValue(level, out var merged) ? Better(stored, merged) : stored;
        }

        return byLevel.Values.Select(ToEntry).ToList();
    }

    /// <summary>The star total that the stored results account for: the best stars of every level from 1 to <paramref name="lastLevel"/>.</summary>
    public static int StoredStars(IPlayerProgress live, int lastLevel)
    {
        var sum = 0;
        for (var level = 1; level <= lastLevel; level++)
        {
            sum += live.LoadGrade(level)?.star ?? 0;
        }

        return sum;
    }

    private static byte Star(long value) => (byte)Math.Clamp(value, 0, 3);
}
