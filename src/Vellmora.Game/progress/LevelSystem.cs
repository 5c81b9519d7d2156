using System.Globalization;
using GameArchives;
using GameBoard;
using GameData;
using GameUtils;
using SDK;

namespace VellmoraGame;

/// <summary>
/// The player's current level (the next to play, the highest unlocked) and the stored grade of every level
/// played. Created on first use, which reads the stored level once. Every change is written at once. Main thread.
/// </summary>
public sealed class LevelSystem
{
    private static LevelSystem? instance;

    private LevelSystem() => Init();

    /// <summary>The single service, created on first use.</summary>
    public static LevelSystem Instance => instance ??= new LevelSystem();

    /// <summary>The current level, from 1.</summary>
    public int mCurLevel = 1;

    /// <summary>The highest level: the number of level files less one (11 until they are counted).</summary>
    public int mMaxLevel = 11;

    /// <summary>Counts the level files and reads the stored level.</summary>
    public void Init()
    {
        var count = MapLoad.ins.GetMapCount();
        if (count < 2)
        {
            // Without level files a level-up would lead below level 1.
            LogUtils.Error("no level files found ({0}); the highest level stays 1", count);
        }

        mMaxLevel = Math.Max(1, count - 1);
        LoadArchives();
    }

    /// <summary>Reads "level"; an unreadable record keeps the current level.</summary>
    public void LoadArchives()
    {
        var stored = new LevelArchives { level = mCurLevel };
        Archives.ins.Load(GameAchivesKey.Level, ref stored);
        mCurLevel = stored.level;
    }

    /// <summary>One level up after a win of the current level, never past <see cref="mMaxLevel"/>; the level-up is reported.</summary>
    public void LevelUp()
    {
        StatsTool.Event(AnalyticsEvents.ReachLevel, mCurLevel.ToString(CultureInfo.InvariantCulture));
        UploadNewPlayerLevel();
        mCurLevel = Math.Min(mCurLevel + 1, mMaxLevel);
        Save();
    }

    /// <summary>Reports the level of a new player.</summary>
    public void UploadNewPlayerLevel()
    {
        if (UserData.mNewPlayer)
        {
            StatsTool.Event(AnalyticsEvents.RegisteredUser, mCurLevel.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Sets the current level, at most <see cref="mMaxLevel"/> and at least 1.</summary>
    public void SetCurLevel(int level)
    {
        mCurLevel = Math.Max(1, Math.Min(level, mMaxLevel));
        Save();
    }

    /// <summary>Writes the current level under "level".</summary>
    public void Save() => Archives.ins.Save(GameAchivesKey.Level, new LevelArchives { level = mCurLevel });

    /// <summary>Stores a grade under "levelgrade" + its level.</summary>
    public void SetGrade(LevelGradeArchives grade) => Archives.ins.Save(GradeKey(grade.level), grade);

    /// <summary>The stored grade of <paramref name="level"/>; all zeros for a level never played.</summary>
    public LevelGradeArchives LoadGrade(int level)
    {
        var grade = new LevelGradeArchives();
        Archives.ins.Load(GradeKey(level), ref grade);
        return grade;
    }

    /// <summary>Forgets the service; for tests.</summary>
    internal static void ResetForTests() => instance = null;

    private static string GradeKey(int level) => GameAchivesKey.LevelGrade + level.ToString(CultureInfo.InvariantCulture);
}
