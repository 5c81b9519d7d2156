using System.Globalization;
using Common;
using GameArchives;
using GameData;
using GameOnline;
using GameRank;
using GameUtils;
using Vellmora.Engine.Hosting;

namespace VellmoraGame;

/// <summary>
/// The player's running total of time stars, and the reset of the blue stars (the stars of one counting
/// period) when a new period begins. Created on first use on the main thread, whose context it keeps:
/// resets may be asked from a server-reply thread and are carried out on the main thread.
/// </summary>
public sealed class StarSystem
{
    private static StarSystem? instance;

    private StarSystem() => Init();

    /// <summary>The single service, created on first use.</summary>
    public static StarSystem Instance => instance ??= new StarSystem();

    /// <summary>Total stars earned.</summary>
    public int mStarAmount;

    /// <summary>The last <see cref="AddStar"/> brought the first stars.</summary>
    public bool mGetStarFirst;

    /// <summary>The kind of the last reset.</summary>
    public BlueStarType mBlueStarType;

    /// <summary>The main thread's context, captured at initialisation.</summary>
    public SynchronizationContext? mainThreadSynContext;

    /// <summary>Loads the total and captures the main thread's context.</summary>
    public void Init()
    {
        Load();
        mainThreadSynContext = GameHost.Current?.Context ?? SynchronizationContext.Current;
    }

    /// <summary>Reads "Star".</summary>
    public void Load() => mStarAmount = Archives.ins.Load(GameAchivesKey.Star, 0);

    /// <summary>Writes "Star".</summary>
    public void Save() => Archives.ins.Save(GameAchivesKey.Star, mStarAmount);

    /// <summary>Adds the new stars of a win and saves.</summary>
    public void AddStar(int newStar)
    {
        mGetStarFirst = mStarAmount <= 0 && newStar > 0;
        mStarAmount += newStar;
        Save();
    }

    /// <summary>The total.</summary>
    public int GetStarAmount() => mStarAmount;

    /// <summary>Whether the last addition brought the first stars.</summary>
    public bool FirstGetStar() => mGetStarFirst;

    /// <summary>Replaces the total (save synchronisation) and saves.</summary>
    public void SyncStarAmount(int amount)
    {
        mStarAmount = amount;
        Save();
    }

    /// <summary>
    /// Clears the blue stars of levels 1 to the current level once for the period that starts at
    /// <paramref name="timeStamp"/>, and emits <c>ReFreshBlueStar</c>. May be called from any thread; the work
    /// runs on the main thread.
    /// </summary>
    public void ResetBlueStar(long timeStamp, BlueStarType type)
    {
        mBlueStarType = type;
        // Posted even from the main thread, so the reset always lands at the same point of a frame.
        var context = mainThreadSynContext;
        if (context == null)
        {
            DoReset(timeStamp, type);
        }
        else
        {
            context.Post(_ => DoReset(timeStamp, type), null);
        }
    }

    /// <summary>The kind of the last reset.</summary>
    public BlueStarType GetBlueStarType() => mBlueStarType;

    /// <summary>Whether blue stars are being earned now for the kind of the last reset.</summary>
    public bool BlueStarEnable()
    {
        var enable = mBlueStarType switch
        {
            BlueStarType.dailyTask => HomeDailyTaskSystem.Instance.CheckOpen() && !HomeDailyTaskSystem.Instance.CheckComplete(),
            BlueStarType.personalRank => PersonalRankSystem.Instance.CheckOpen(),
            _ => false,
        };
        LogUtils.Trace("检查蓝色星星许可: type:{0} enable:{1}", mBlueStarType, enable);
        return enable;
    }

    /// <summary>Forgets the service; for tests.</summary>
    internal static void ResetForTests() => instance = null;

    private static void DoReset(long timeStamp, BlueStarType type)
    {
        var tab = Archives.ins.Load(GameAchivesKey.BlueStarTab);
        if (!string.IsNullOrEmpty(tab) && long.TryParse(tab, NumberStyles.Integer, CultureInfo.InvariantCulture, out var last) && last == timeStamp)
        {
            return;
        }

        LogUtils.Trace("重置蓝色星星 type:{0}", type);
        Archives.ins.Save(GameAchivesKey.BlueStarTab, timeStamp.ToString(CultureInfo.InvariantCulture));
        var levels = LevelSystem.Instance;
        for (var level = 1; level <= levels.mCurLevel; level++)
        {
            var grade = levels.LoadGrade(level);
            grade.level = level;
            grade.blueStar = 0;
            grade.blueNewStar = 0;
            levels.SetGrade(grade);
        }

        EventSystem.Instance.Emit(EventType.ReFreshBlueStar);
    }
}
