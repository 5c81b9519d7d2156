using System.Numerics;
using Common;
using GameArchives;
using GameData;
using GameRank;
using GameSchedule;
using GameSound;
using GameUtils;
using Vellmora.Engine.UI;
using VellmoraGame;
using ViewManager;

namespace GameBoard;

/// <summary>
/// The level controller: the single object that runs one level attempt after another. It starts a level,
/// builds the board data, turns taps into tray pushes, counts the board's tiles, keeps the state flags and
/// the clock, decides win and loss, writes the grade and its star, crown and task consequences, and tidies
/// up when the player leaves. The play screen draws what it decides and forwards the player's input; it
/// calls, in this order of a level's life: <see cref="Init"/> once, <see cref="CreateMap"/> and
/// <see cref="BuildBoardNodes"/> (or its own builder) for each board, <see cref="OnUpdate"/> every frame,
/// <see cref="TimeCount"/> every 0.1 s and <see cref="OnRemoveMsg"/> from its <c>GameRemoveMsg</c> listener.
/// Main thread only.
/// </summary>
public sealed partial class GameLogic
{
    /// <summary>Scale of board tiles.</summary>
    public const float BlockScale = 0.95f;

    /// <summary>Cell pitch before scaling; one cell is <see cref="JG"/> × <see cref="BlockScale"/> = 114 units.</summary>
    public const float JG = 120;

    /// <summary>Touch identifier.</summary>
    public const int mTouchId = 0;

    /// <summary>Name prefix of the layer nodes: "MapLayer" + layer.</summary>
    public const string mLayerName = "MapLayer";

    /// <summary>Name prefix of the tile nodes inside a layer: "GameBlock" + cell index.</summary>
    public const string mBlockName = "GameBlock";

    /// <summary>Scale of a tile while a touch rests on it.</summary>
    public const float FocusScale = 1.3f;

    /// <summary>Sorting order of a tile while a touch rests on it.</summary>
    public const int FocusOrder = 999;

    /// <summary>The play screen's window: view "GamePlayView" of component "game".</summary>
    public const string PlayWindowName = "game";

    /// <summary>The view class of the play screen.</summary>
    public const string PlayViewName = "GamePlayView";

    /// <summary>Sound effect of a tap.</summary>
    public const int TapSound = 5;

    private static GameLogic? instance;

    // "MapLayer0", "MapLayer1", … and "GameBlock0", "GameBlock1", … made once: every tile is named by its
    // cell, and the accessibility pass looks layers and tiles up after every tap.
    private static readonly string[] LayerNames = Enumerable.Range(0, 64).Select(i => mLayerName + i).ToArray();
    private static readonly string[] BlockNames = Enumerable.Range(0, 256).Select(i => mBlockName + i).ToArray();

    private GameLogic()
    {
    }

    /// <summary>The single controller, created on first use.</summary>
    public static GameLogic Instance => instance ??= new GameLogic();

    /// <summary>The tray; created once with the play screen (<see cref="Init"/>).</summary>
    public EliminateLogic? mEliminate;

    /// <summary>The kind chooser.</summary>
    public MapControllerInAction mMapControl = new();

    /// <summary>The live board of the current attempt; cells are 0 (empty) or the tile's kind.</summary>
    public StageMap? mMap;

    /// <summary>Result of the last push.</summary>
    public bool mPushFlag;

    /// <summary>Tiles still on the board; 0 means the board is empty. Counted by the board builder.</summary>
    public int mBlockCount;

    /// <summary>Tiles not yet gone in a vanished set (board plus tray). Counted by the board builder.</summary>
    public int mBlockAmount;

    /// <summary>Level being played.</summary>
    public int mLevel;

    /// <summary>Consecutive won attempts; 0 after any loss.</summary>
    public int mWinCombo;

    /// <summary>Retries after a loss on this level (0..2); eases the kind count.</summary>
    public int mFailCount;

    /// <summary>The player may still revive once by an ad in this attempt.</summary>
    public bool mAdRelife;

    /// <summary>The <see cref="GameStatus"/> flags.</summary>
    public int mGameState;

    /// <summary>Clock left, in tenths of a second (0..3000).</summary>
    public int mTime;

    /// <summary>A level is open (between <see cref="Start"/> and <see cref="QuitGame"/>).</summary>
    public bool mInGame;

    /// <summary>The play screen's root component.</summary>
    public GComponent? mFGUI;

    /// <summary>Begins playing <paramref name="level"/>: resets the retries and the per-level ad items, and opens the play screen.</summary>
    public void Start(int level)
    {
        LogUtils.Trace("打开关卡 {0}", level);
        mLevel = level;
        mFailCount = 0;
        CrownSystem.Instance.LevelStart();
        ResetAdItems();
        Window.ViewOpen(PlayWindowName, PlayViewName);
        mInGame = true;
        mAdRelife = true;
    }

    /// <summary>Gives the three ad-paid item uses of a level (at each start and each restart).</summary>
    public static void ResetAdItems()
    {
        // Three stocks, one write of the store.
        using var batch = Vellmora.Engine.Storage.KeyValueStore.Shared.Batch();
        ItemSystem.Instance.Set(ITEM_TYPE.adRevoke, 1);
        ItemSystem.Instance.Set(ITEM_TYPE.adHint, 1);
        ItemSystem.Instance.Set(ITEM_TYPE.adRefresh, 1);
    }

    /// <summary>
    /// Binds the play screen <paramref name="view"/> and, the first time, creates the tray on it: its child
    /// "grooveNode" is raised by 10 units once and becomes the slot reference.
    /// </summary>
    public void Init(GComponent view)
    {
        mFGUI = view;
        if (mEliminate != null)
        {
            return;
        }

        var groove = view.GetChild("grooveNode");
        if (groove != null)
        {
            groove.Y -= 10;
        }

        mEliminate = new EliminateLogic(view);
        mEliminate.SetStartNode(groove);
    }

    /// <summary>
    /// Builds the board data of a new attempt: clears the tray, loads the level file of <see cref="mLevel"/>
    /// and deals its kinds; the state becomes <see cref="GameStatus.ready"/> with a full clock. Null when the
    /// level has no readable file (the loader has logged "加载地图失败:" and the path): the screen builds no board.
    /// </summary>
    public StageMap? CreateMap()
    {
        mEliminate?.Clear();
        StageMap? map;
        try
        {
            map = MapLoad.ins.LoadMap(mLevel);
            if (map == null)
            {
                NoBoard();
                return null;
            }

            map = mMapControl.DecideMapData(mLevel, map, mFailCount);
        }
        catch (Exception e)
        {
            // A broken level must never take the screen down with it.
            LogUtils.Error("加载地图失败:{0} {1}", MapLoad.PathOf(mLevel), e.Message);
            NoBoard();
            return null;
        }

        mMap = map;
        mGameState = (int)GameStatus.ready;
        mTime = GamePlayConfig.time;
        return mMap;
    }

    /// <summary>The live board.</summary>
    public StageMap? GetMap() => mMap;

    // Without a board no state flag may stay from the previous attempt: a left-over "normal" would accept
    // taps and run the clock on a level that has nothing to play.
    private void NoBoard()
    {
        mMap = null;
        mGameState = 0;
    }

    /// <summary>Adds a flag when absent.</summary>
    public void AddState(GameStatus s) => mGameState |= (int)s;

    /// <summary>Removes a flag when present.</summary>
    public void RemoveState(GameStatus s) => mGameState &= ~(int)s;

    /// <summary>Replaces all flags.</summary>
    public void SetState(GameStatus s) => mGameState = (int)s;

    /// <summary>True when any of the bits of <paramref name="s"/> is set.</summary>
    public bool CheckState(GameStatus s) => (mGameState & (int)s) != 0;

    /// <summary>Taps on tiles and item buttons are accepted: the state is exactly <see cref="GameStatus.ready"/> or exactly <see cref="GameStatus.normal"/>.</summary>
    public bool AcceptsTaps => mGameState is (int)GameStatus.ready or (int)GameStatus.normal;

    /// <summary>A touch began on <paramref name="block"/>: a tappable tile is marked and lifted above its neighbours.</summary>
    public void BlockFocusIn(BlockControl? block)
    {
        if (block is not { mClickEnable: true })
        {
            return;
        }

        block.Selected = true;
        if (block.mFnode is { } node)
        {
            node.SetScale(FocusScale, FocusScale);
            node.SortingOrder = FocusOrder;
        }
    }

    /// <summary>The touch left <paramref name="block"/>: the mark and the lift are undone.</summary>
    public void BlockFocusOut(BlockControl? block)
    {
        if (block is not { mClickEnable: true, mFly: false })
        {
            return;
        }

        block.Selected = false;
        Settle(block);
    }

    /// <summary>The touch ended on <paramref name="block"/>: a marked tile that is not flying goes to the tray.</summary>
    public void TouchEnd(BlockControl? block)
    {
        if (block is not { mFly: false, Selected: true })
        {
            return;
        }

        Push(block);
        block.Selected = false;
        Settle(block);
    }

    /// <summary>
    /// Sends a tile from the board to the tray. False, and nothing changed, when the tray is full. The board
    /// cell is emptied and the tiles below freed at once; the tile reaches the tray's logic on the next frame.
    /// </summary>
    public bool Push(BlockControl block)
    {
        mPushFlag = mEliminate?.Push(block) ?? false;
        if (!mPushFlag)
        {
            return false;
        }

        SoundManager.ins.PlayEffect(TapSound);
        block.mFnode?.SetScale(1, 1);
        SetCell(block.GetLayer(), block.GetIndex(), 0);
        block.mFly = true;
        mBlockCount--;
        CheckGameResult();
        CheckEnableUnder(block.GetLayer(), block.GetIndex());
        return true;
    }

    /// <summary>The frame step: the tray brings in one queued tile.</summary>
    public void OnUpdate() => mEliminate?.Update();

    /// <summary>After each push: an empty board wins (once), a full tray loses. Only flags are set; the screen opens the dialogs.</summary>
    public void CheckGameResult()
    {
        if (mBlockCount <= 0 && !CheckState(GameStatus.win))
        {
            LogUtils.Log("游戏胜利了");
            AddState(GameStatus.win);
            StageClear();
            return;
        }

        if (mEliminate?.CheckOver() == true)
        {
            LogUtils.Log("游戏失败了");
            mWinCombo = 0;
            AddState(GameStatus.fail);
        }
    }

    /// <summary>Records a win: the grade (best kept), the level-up, the stars and the daily task.</summary>
    public void StageClear()
    {
        mWinCombo++;
        var grade = new LevelGradeArchives
        {
            level = mLevel,
            star = (byte)GetTimeStar(),
            playTime = (GamePlayConfig.time - mTime) / 10,
            time = Schedule.IsStarted ? Schedule.ins.CurTimestampS : TimeUtils.GetTimeStampS(),
            score = mTime * 83,
        };

        var stored = LevelSystem.Instance.LoadGrade(mLevel);
        grade.newStar = (byte)(Math.Max(stored.star, grade.star) - stored.star);
        if (PersonalRankSystem.EarnsBlueStars(grade.time, LevelSystem.Instance.mCurLevel))
        {
            grade.blueStar = grade.star;
            if (stored.blueStar < grade.star)
            {
                grade.blueNewStar = (byte)(grade.star - stored.blueStar);
            }
            else
            {
                grade.blueNewStar = 0;
                grade.blueStar = stored.blueStar;
            }
        }

        if (mLevel == LevelSystem.Instance.mCurLevel)
        {
            LevelSystem.Instance.LevelUp();
        }

        UserData.Gstar = grade.star;
        if (grade.star < stored.star)
        {
            grade.star = stored.star;
        }

        LevelSystem.Instance.SetGrade(grade);
        StarSystem.Instance.AddStar(grade.newStar);
        var day = TimeData.GetDay();
        if (day == 5 && grade.blueNewStar == 3)
        {
            TaskData.addTask(5, 1);
        }

        if (day == 3)
        {
            TaskData.addTask(3, 1);
        }

        // A won level is on disk before the win is shown, not at the end of the frame.
        Vellmora.Engine.Storage.KeyValueStore.Shared.Flush();
    }

    /// <summary>One clock tick (every 0.1 s): one tenth less while the state is exactly <see cref="GameStatus.normal"/>; stops at 0.</summary>
    public void TimeCount()
    {
        if (mGameState == (int)GameStatus.normal && mTime > 0)
        {
            mTime--;
        }
    }

    /// <summary>The clock bonus of a vanished set: 8 s back, at most a full clock.</summary>
    public void Removed() => mTime = Math.Min(mTime + GamePlayConfig.RemoveAddTime, GamePlayConfig.time);

    /// <summary>
    /// A set of three has vanished (the play screen calls this from its <c>GameRemoveMsg</c> listener): the
    /// first set starts the clock, later ones add 8 s; one set fewer in <see cref="mBlockAmount"/>.
    /// </summary>
    public void OnRemoveMsg()
    {
        if (CheckState(GameStatus.ready))
        {
            RemoveState(GameStatus.ready);
            AddState(GameStatus.normal);
        }
        else
        {
            Removed();
        }

        mBlockAmount -= 3;
    }

    /// <summary>Clock left in percent.</summary>
    public double GetTimeProgress() => mTime / (double)GamePlayConfig.time * 100;

    /// <summary>Time stars for the clock left: 3 from 2400, 2 from 1450, 1 from 500, else 0.</summary>
    public int GetTimeStar()
    {
        var steps = GamePlayConfig.GameTimeSteps;
        return mTime >= steps[2] ? 3 : mTime >= steps[1] ? 2 : mTime >= steps[0] ? 1 : 0;
    }

    /// <summary>
    /// Leaves the level; <paramref name="fail"/> when it counts as lost (the crown rank falls to 0 and
    /// <c>GameQuit</c> is emitted), otherwise the crown counter rises above level 50. The crown items of the
    /// level go and a save synchronisation starts.
    /// </summary>
    public void QuitGame(bool fail)
    {
        mInGame = false;
        if (fail)
        {
            mWinCombo = 0;
            CrownSystem.Instance.Lost();
        }

        ItemSystem.Instance.Set(ITEM_TYPE.crownRevoke, 0);
        ItemSystem.Instance.Set(ITEM_TYPE.crownHint, 0);
        ItemSystem.Instance.Set(ITEM_TYPE.crownRefresh, 0);
        var data2 = UserData.data.MustUpdated;
        if (fail)
        {
            data2.Crown = 0;
            EventSystem.Instance.Emit(EventType.GameQuit);
        }
        else if (UserData.CrownUP < LevelSystem.Instance.mCurLevel)
        {
            data2.Crown = Math.Min(data2.Crown + 1, 3);
        }

        UserData.data.onlyGold = false;
        GameDataSync.DataSync();
    }

    /// <summary>Debug aid (builds that are not release builds): empties the board at once and wins.</summary>
    public void OneKeyClear()
    {
        mBlockCount = 0;
        CheckGameResult();
        EventSystem.Instance.Emit(EventType.GameRemoveMsg, true, (byte)0);
    }

    /// <summary>
    /// Where the centre of cell <paramref name="index"/> of a layer lies inside its layer node: the play
    /// screen's "startNode" plus column × 114 and row × 114. (0, 0) plus that without a screen or start node.
    /// </summary>
    public Vector2 GetCellPosition(int index) => GetCellPosition(index, mFGUI?.GetChild("startNode"));

    // The same from the start node found once, for a whole board.
    private static Vector2 GetCellPosition(int index, GObject? start)
    {
        var pitch = JG * BlockScale;
        var (row, col) = Math.DivRem(index, UserData.mMapWidth);
        return new Vector2((start?.X ?? 0) + col * pitch, (start?.Y ?? 0) + row * pitch);
    }

    /// <summary>Forgets the controller; for tests.</summary>
    internal static void ResetForTests() => instance = null;

    private void Settle(BlockControl block)
    {
        if (block.mFnode is { } node)
        {
            node.SetScale(BlockScale, BlockScale);
            node.SortingOrder = block.GetZorder();
        }
    }

    private void SetCell(int layer, int index, byte kind)
    {
        if (mMap != null && layer >= 0 && layer < mMap.layerCount && index >= 0 && index < mMap.map[layer].data.Count)
        {
            mMap.map[layer].data[index] = kind;
        }
    }

    private static string LayerName(int layer) => layer >= 0 && layer < LayerNames.Length ? LayerNames[layer] : mLayerName + layer;

    private static string BlockName(int index) => index >= 0 && index < BlockNames.Length ? BlockNames[index] : mBlockName + index;
}
