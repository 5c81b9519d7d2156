using GameArchives;

namespace GameData;

/// <summary>
/// The live state that the save sync copies into the player record before an upload and back
/// after a download: the current level, the star total, the coin and item stocks and the level
/// results. <see cref="LivePlayerProgress"/> (the level, star and item services) unless a test
/// host gives another (<see cref="GameDataSync.Progress"/>). Main thread only.
/// </summary>
public interface IPlayerProgress
{
    /// <summary>The current level (at least 1).</summary>
    int CurrentLevel { get; }

    /// <summary>The star total.</summary>
    int StarTotal { get; }

    /// <summary>Coins.</summary>
    int Coins { get; }

    /// <summary>Undo items.</summary>
    int Undo { get; }

    /// <summary>Hint items.</summary>
    int Hint { get; }

    /// <summary>Shuffle items.</summary>
    int Shuffle { get; }

    /// <summary>Sets the current level.</summary>
    void SetCurrentLevel(int level);

    /// <summary>Sets the coin stock and the undo, hint and shuffle stocks.</summary>
    void SetStocks(int coins, int undo, int hint, int shuffle);

    /// <summary>Adds coins (a ranking reward).</summary>
    void AddCoins(int count);

    /// <summary>Pays coins (a purchase): never below 0, and the coin count on screen is told.</summary>
    void SubCoins(int count);

    /// <summary>Adds undo items (a ranking reward).</summary>
    void AddUndo(int count);

    /// <summary>The stored result of a level, or null when it has none.</summary>
    LevelGradeArchives? LoadGrade(int level);

    /// <summary>Stores the result of the level it names.</summary>
    void SetGrade(LevelGradeArchives grade);
}
