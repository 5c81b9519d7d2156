using GameArchives;
using VellmoraGame;

namespace GameData;

/// <summary>The player's progress as the level, star and item services hold it.</summary>
public sealed class LivePlayerProgress : IPlayerProgress
{
    /// <inheritdoc />
    public int CurrentLevel => LevelSystem.Instance.mCurLevel;

    /// <inheritdoc />
    public int StarTotal => StarSystem.Instance.mStarAmount;

    /// <inheritdoc />
    public int Coins => ItemSystem.Instance.Get(ITEM_TYPE.coin);

    /// <inheritdoc />
    public int Undo => ItemSystem.Instance.Get(ITEM_TYPE.revoke);

    /// <inheritdoc />
    public int Hint => ItemSystem.Instance.Get(ITEM_TYPE.hint);

    /// <inheritdoc />
    public int Shuffle => ItemSystem.Instance.Get(ITEM_TYPE.refresh);

    /// <inheritdoc />
    public void SetCurrentLevel(int level) => LevelSystem.Instance.SetCurLevel(level);

    /// <inheritdoc />
    public void SetStocks(int coins, int undo, int hint, int shuffle)
    {
        var items = ItemSystem.Instance;
        items.Set(ITEM_TYPE.coin, coins);
        items.Set(ITEM_TYPE.revoke, undo);
        items.Set(ITEM_TYPE.hint, hint);
        items.Set(ITEM_TYPE.refresh, shuffle);
    }

    /// <inheritdoc />
    public void AddCoins(int count) => ItemSystem.Instance.Add(ITEM_TYPE.coin, count, true);

    /// <inheritdoc />
    public void SubCoins(int count) => ItemSystem.Instance.Sub(ITEM_TYPE.coin, count);

    /// <inheritdoc />
    public void AddUndo(int count) => ItemSystem.Instance.Add(ITEM_TYPE.revoke, count, true);

    /// <inheritdoc />
    public LevelGradeArchives? LoadGrade(int level)
    {
        // The level service answers a never-played level with an empty grade, whose level is 0.
        var grade = LevelSystem.Instance.LoadGrade(level);
        return grade.level == level ? grade : null;
    }

    /// <inheritdoc />
    public void SetGrade(LevelGradeArchives grade) => LevelSystem.Instance.SetGrade(grade);
}
