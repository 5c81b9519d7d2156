/*
 * Reads load their record from the archive store each time, and this class caches nothing between
 * calls. Stock changes load the items record, alter it and save it whole, while level and grade
 * writes save the given values without loading first. A missing level record reads as level 1, and
 * a missing grade as null.
 */
using System.Globalization;
using GameArchives;

namespace GameData;

/// <summary>
/// The player's progress straight from the archive store: "level", "items", "Star" and
/// "levelgrade" + level, the records the level, item and star services keep.
/// </summary>
public sealed class ArchivePlayerProgress : IPlayerProgress
{
    /// <inheritdoc />
    public int CurrentLevel => Math.Max(1, Load<LevelArchives>(GameAchivesKey.Level)?.level ?? 1);

    /// <inheritdoc />
    public int StarTotal => Archives.ins.Load(GameAchivesKey.Star, 0);

    /// <inheritdoc />
    public int Coins => Items.coin;

    /// <inheritdoc />
    public int Undo => Items.revoke;

    /// <inheritdoc />
    public int Hint => Items.hint;

    /// <inheritdoc />
    public int Shuffle => Items.refresh;

    /// <summary>
    /// With no stored record this yields a fresh one, which is stored only once a writer saves it.
    /// </summary>
    private static ItemArchives Items => Load<ItemArchives>(GameAchivesKey.Items) ?? new ItemArchives();

    /// <inheritdoc />
    public void SetCurrentLevel(int level) => Archives.ins.Save(GameAchivesKey.Level, new LevelArchives { level = level });

    /// <inheritdoc />
    public void SetStocks(int coins, int undo, int hint, int shuffle)
    {
        // Held in a local because each use of Items loads again; the object changed must be the
        // one saved.
        var items = Items;
        items.coin = coins;
        items.revoke = undo;
        items.hint = hint;
        items.refresh = shuffle;
        Archives.ins.Save(GameAchivesKey.Items, items);
    }

    /// <inheritdoc />
    public void AddCoins(int count)
    {
        var items = Items;
        // A negative count subtracts: 10 coins and -3 give 7.
        items.coin += count;
        Archives.ins.Save(GameAchivesKey.Items, items);
    }

    /// <inheritdoc />
    public void AddUndo(int count)
    {
        var items = Items;
        items.revoke += count;
        Archives.ins.Save(GameAchivesKey.Items, items);
    }

    /// <inheritdoc />
    public LevelGradeArchives? LoadGrade(int level) => Load<LevelGradeArchives>(GradeKey(level));

    /// <inheritdoc />
    public void SetGrade(LevelGradeArchives grade) => Archives.ins.Save(GradeKey(grade.level), grade);

    /// <summary>
    /// One record per level: level 12 gives the prefix followed by "12", whatever the device's
    /// locale.
    /// </summary>
    private static string GradeKey(int level) => GameAchivesKey.LevelGrade + level.ToString(CultureInfo.InvariantCulture);

    private static T? Load<T>(string key)
        where T : class
    {
        // Stays null if the store leaves it untouched, which the callers' ?? fallbacks rely on.
        T? value = null;
        Archives.ins.Load(key, ref value);
        return value;
    }
}
