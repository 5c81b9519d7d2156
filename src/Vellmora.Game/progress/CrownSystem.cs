using GameArchives;
using GameData;

namespace VellmoraGame;

/// <summary>
/// The crown rank's rewards and a persisted copy of the rank. The rank (0..3) itself is the player
/// record's <c>MyData2.Crown</c>; consecutive wins above level 50 raise it, a loss clears it, and at the
/// start of a level it grants free crown items for that level. Created on first use. Main thread.
/// </summary>
public sealed class CrownSystem
{
    /// <summary>The highest rank.</summary>
    public const int MaxRank = 3;

    private static CrownSystem? instance;

    private CrownSystem()
    {
        mOpenLevel = 50;
        Load();
    }

    /// <summary>The single service, created on first use.</summary>
    public static CrownSystem Instance => instance ??= new CrownSystem();

    /// <summary>The copy of the rank, stored under "Crown".</summary>
    public int mLevel;

    /// <summary>The level from which crowns count.</summary>
    public int mOpenLevel;

    /// <summary>The rank rose during the current level.</summary>
    public bool mIsLevelUp;

    /// <summary>Reads "Crown"; without a record the rank stays as it is.</summary>
    public void Init() => Load();

    /// <summary>Reads "Crown".</summary>
    public void Load()
    {
        var stored = new CrownArchives { level = mLevel };
        Archives.ins.Load(GameAchivesKey.Crown, ref stored);
        mLevel = stored.level;
    }

    /// <summary>Writes "Crown".</summary>
    public void Save() => Archives.ins.Save(GameAchivesKey.Crown, new CrownArchives { level = mLevel });

    /// <summary>The current level has reached the crown level.</summary>
    public bool Check() => LevelSystem.Instance.mCurLevel >= mOpenLevel;

    /// <summary>A level starts.</summary>
    public void LevelStart() => mIsLevelUp = false;

    /// <summary>The rank rises by one when crowns count.</summary>
    public void LevelUp()
    {
        if (Check())
        {
            mIsLevelUp = true;
            mLevel++;
            Save();
        }
    }

    /// <summary>A level was lost or abandoned: the rank falls to 0.</summary>
    public void Lost()
    {
        mIsLevelUp = false;
        mLevel = 0;
        Save();
    }

    /// <summary>The crown items of rank <paramref name="ko"/> (taken as the rank, not saved): undo from 1, hint from 2, shuffle at 3.</summary>
    public List<ItemConfigNode> GetReward(int ko)
    {
        mLevel = ko;
        var list = new List<ItemConfigNode>();
        if (ko >= 1)
        {
            list.Add(new ItemConfigNode { id = (int)ITEM_TYPE.crownRevoke, count = 1 });
        }

        if (ko >= 2)
        {
            list.Add(new ItemConfigNode { id = (int)ITEM_TYPE.crownHint, count = 1 });
        }

        if (ko >= 3)
        {
            list.Add(new ItemConfigNode { id = (int)ITEM_TYPE.crownRefresh, count = 1 });
        }

        return list;
    }

    /// <summary>The rank, at most 3.</summary>
    public int GetCurLevel() => Math.Min(mLevel, MaxRank);

    /// <summary>The stored rank is above 3.</summary>
    public bool OvertopMaxLevel() => mLevel > MaxRank;

    /// <summary>Forgets the service; for tests.</summary>
    internal static void ResetForTests() => instance = null;
}
