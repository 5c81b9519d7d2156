using System.Globalization;
using System.Numerics;
using Common;
using GameData;
using GameLocalize;
using GameOnline;
using GameRank;
using GameSchedule;
using GameUtils;
using SDK;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.Timing;
using Vellmora.Engine.UI;
using VellmoraGame;
using ViewManager;

namespace GameUI;

/// <summary>
/// The home page: the play button with the current level, the logo, the scenery and the side buttons of
/// the meta game (level chest, ranking, roulette, star chest, crown, daily task, limited task), with their
/// countdowns refreshed once a second. What it shows one after another (the launch and the after-win
/// sequences) runs through <see cref="HomeEventPiple"/>.
/// </summary>
public sealed partial class GameHomePage : GameUIBase
{
    /// <summary>The page's name on the bus and in the schedules.</summary>
    public const string PageName = nameof(GameHomePage);

    /// <summary>Stars that fill the star chest.</summary>
    public const int StarChestSize = 20;

    /// <summary>Top of the side columns: the slot positions count from here, below the top bar.</summary>
    public const float SideTop = 250;

    /// <summary>The side buttons by index.</summary>
    public const int LevelChest = 0, Ranking = 1, Roulette = 2, StarChest = 3, CrownButton = 4, DailyTask = 5, LimitedTask = 6;

    /// <summary>The side buttons' children by index.</summary>
    public static readonly string[] kcc = ["home_stage_box", "btn_game_ranking", "btn_game_roulette", "home_star_box", "btn_game_crown", "btn_game_task", "btn_game_treatask"];

    /// <summary>Each side button's slot when every button of its column shows.</summary>
    public static readonly int[] kpp = [5, 200, 380, 5, 200, 380, 582];

    /// <summary>The event pipeline.</summary>
    public readonly HomeEventPiple mHomeEvent = new();

    /// <summary>A pipeline event plays an animation.</summary>
    public bool mAniRunning;

    /// <summary>An after-win sequence is in progress.</summary>
    public bool ksuccessful;

    /// <summary>Stars of the last win still to fly, and the star-chest count to store once they have.</summary>
    public int kGameStar, kkstar;

    /// <summary>The level last shown on the play button, and the crown rank last acknowledged.</summary>
    public int klv, kkCrown;

    /// <summary>The guide on screen: 0 none, 1 star chest, 2 full star chest, 3 daily task, 4 ranking.</summary>
    public int kkguide;

    /// <summary>Guards the automatic opening of the ranking window.</summary>
    public bool openRank;

    /// <summary>The launch sequence opens the calendar.</summary>
    public bool kkCalendar;

    /// <summary>End of the ranking period and of the limited task (Unix seconds).</summary>
    public int t2, t3;

    /// <summary>Seconds left in the ranking period at the last refresh, and until midnight at start.</summary>
    public int countdown, countdown2;

    /// <summary>The side buttons' names and their current slots (0 hidden).</summary>
    public readonly string[] kcc2 = (string[])kcc.Clone();

    /// <summary>The side buttons' current slots (0 hidden).</summary>
    public readonly int[] kpp2 = new int[7];

    /// <summary>Star-flight counters.</summary>
    public int mStarAmount, mCurStarAniIndex, mCurStarFlyAniIndex, kidx;

    /// <summary>Root position of the element a guide highlights.</summary>
    public Vector2 pos;

    private readonly GButton?[] side = new GButton?[7];
    private readonly GParticles?[] trails = new GParticles?[3];
    private GButton? play;
    private GLoader? crown;
    private GParticles? chestOpenParticle, levelUnlockParticle;
    private bool limitMissingLogged;

    /// <summary>The side button of <paramref name="index"/>.</summary>
    public GButton? Side(int index) => side[index];

    /// <summary>The play button.</summary>
    public GButton? PlayButton => play;

    /// <summary>The crown icon.</summary>
    public GLoader? CrownIcon => crown;

    private static int Now => (int)TimeUtils.GetTimeStampS();

    private static int CurLevel => LevelSystem.Instance.mCurLevel;

    private static MyData2 D => UserData.data.MustUpdated;

    private static string Tr(string id) => LocalizeSystem.Instance.Get(id);

    /// <inheritdoc/>
    public override void Init()
    {
        for (var i = 0; i < kcc.Length; i++)
        {
            side[i] = Child<GButton>(kcc[i]);
        }

        OnClickWithChild(kcc[LevelChest], ClickLevelChest);
        OnClickWithChild(kcc[Ranking], ClickRanking);
        // The last spin of the day hides the button: the layout is refreshed when the roulette closes.
        OnClickWithChild(kcc[Roulette], () => Window.ViewOpen2("roulette", "GameRoulette", null, RefreshUI));
        OnClickWithChild(kcc[StarChest], ClickStarChest);
        OnClickWithChild(kcc[CrownButton], () =>
        {
            UserData.WindowType = 0;
            Window.ViewOpen(GameCrown.WindowName, nameof(GameCrown));
        });
        OnClickWithChild(kcc[DailyTask], () =>
        {
            if (!UserData.task.taskReceive)
            {
                Window.ViewOpen2("task", "GameTask", new WindowData { baseData = 1 }, null);
            }
        });
        OnClickWithChild(kcc[LimitedTask], () => Window.ViewOpen2("task", "GameTask", new WindowData { baseData = 2 }, null));
        HideParts(side[Ranking], "StarIconParticle", "RankChangeParticle", "num");
        HideParts(side[DailyTask], "CollectParticle", "ProgressCompleteParticle");

        play = Child<GButton>("btn_game_play");
        OnClickWithChild("btn_game_play", ClickPlay);
        ShowPlayLevel();
        TransitionOf(mFGUI, "aniPlayBtn")?.SetHook("LevelUnlockParticle", () => levelUnlockParticle?.Play());
        crown = Child<GLoader>("crown");
        crown?.Visible = false;
        if (Child<GComponent>("logo") is { } logo)
        {
            FindTransition(PageName, logo, "logo")?.Play(-1);
            FindTransition(PageName, logo, "leaf")?.Play(-1);
        }

        chestOpenParticle = Hold("ChestOpenParticles02", "Vellmora/FXPrefab/MapChestOpenParticles");
        for (var i = 0; i < trails.Length; i++)
        {
            trails[i] = Hold("TrailParticle" + (i + 1).ToString(CultureInfo.InvariantCulture), "Vellmora/FXPrefab/Trail");
        }

        levelUnlockParticle = Hold("LevelUnlockParticle", "Vellmora/FXPrefab/LevelUnlockP");

        var events = EventSystem.Instance;
        events.On<int>(EventType.GameSuccessful, PageName, GameSuccessful);
        events.On(EventType.GameQuit, PageName, GameQuit);
        events.On(EventType.ReFreshTask, PageName, RefreshTaskPr);
        events.On(EventType.GameBox, PageName, GameBox);
        events.On(EventType.GameCoins, PageName, GameCoins);
        events.On(EventType.ReFreshRank, PageName, ReFreshRank);
        events.On(EventType.ReFreshRank2, PageName, RefreshRank);
        events.On(EventType.ReFreshRank3, PageName, getRank);
        events.On(EventType.ReFreshCrown, PageName, ShowCrown);
        events.On(EventType.TaskSuccess, PageName, RefreshUI);
        events.On(EventType.ReNameSuccess, PageName, ReNameSuccess);
        events.On<int>(EventType.GameSetBackground, PageName, SetBackground);

        RefreshUI();
        getDate();

        var day = TimeData.GetDay();
        countdown2 = TimeData.GetToDay();
        TaskData.setTask(day);
        TaskData.setTask2();
        DataToJson.SaveJson("task2", UserData.task2);

        Schedule.ins.AddSecondsSchedule(PageName, heartTime);
        UserData.kpp = true;
        AppOpenThenLaunch();
    }

    /// <inheritdoc/>
    public override void OnShow()
    {
        UserData.RankCount = t2 - Now;
        if (UserData.RankCount < 1)
        {
            RequestConfig();
        }
    }

    /// <inheritdoc/>
    public override void OnLangChange()
    {
        LocalizeSystem.Instance.ChangeStaticLang(PageName, mFGUI);
        ShowPlayLevel();

        // The chests' words only: GameBox would also step the home pipeline.
        if (!ksuccessful)
        {
            GameLvBox();
        }

        ShowStarChest(side[StarChest]);
        if (UserData.data.is_get_rank == 1 && side[Ranking] is { Visible: true } ranking)
        {
            SetText(Find<GTextField>(PageName, ranking, "title"), Tr("78"));
        }

        TaskTimeCount();
    }

    /// <summary>Lays out the side buttons by what is open at the current level and time.</summary>
    public void RefreshUI()
    {
        var slot = (int[])kpp.Clone();
        var config = UserData.Config;
        var now = Now;
        var level = CurLevel;
        t2 = config.rank_start_time + config.rank_period;

        if (level < config.rank_user_level || now > t2 || now < config.rank_start_time)
        {
            slot[Ranking] = 0;
        }
        else
        {
            countdown = t2 - now;
            if (UserData.data.is_get_rank == 1)
            {
                PersonalRankSystem.ClearBlueStars();
            }
        }

        if (level < 6 || D.Lucky < 1)
        {
            slot[Roulette] = 0;
        }

        if (level < UserData.TaskUP)
        {
            slot[DailyTask] = 0;
            slot[LimitedTask] = 0;
            UserData.task2Open = false;
        }
        else
        {
            if (UserData.task.taskReceive)
            {
                slot[DailyTask] = 0;
            }
            else
            {
                if (string.IsNullOrEmpty(UserData.task.title))
                {
                    TaskData.setTask(TimeData.GetDay());
                }

                GameHost.Current?.Delay(0.5, RefreshTask);
            }

            var limits = config.task_list.task_info_limit;
            if (limits.Count == 0)
            {
                if (!limitMissingLogged)
                {
                    limitMissingLogged = true;
                    LogUtils.Warn("配置缺少限时任务");
                }

                slot[LimitedTask] = 0;
                UserData.task2Open = false;
            }
            else
            {
                var limit = limits[0];
                if (now < limit.task_start_time || now > limit.task_start_time + limit.task_period || UserData.task2.taskReceive)
                {
                    slot[LimitedTask] = 0;
                    UserData.task2Open = false;
                }
                else
                {
                    UserData.task2Open = true;
                    t3 = limit.task_start_time + limit.task_period;
                    GameHost.Current?.Delay(0.5, RefreshTask2);
                }
            }
        }

        if (level < UserData.CrownUP)
        {
            slot[CrownButton] = 0;
        }
        else
        {
            crown?.Visible = D.Crown > 0;
        }

        Pack(slot, 0, 3);
        Pack(slot, 3, 7);
        for (var i = 0; i < side.Length; i++)
        {
            kpp2[i] = slot[i];
            if (side[i] is not { } button)
            {
                continue;
            }

            button.Visible = slot[i] != 0;
            if (slot[i] != 0)
            {
                button.Y = SideTop + slot[i];
            }
        }
    }

    /// <summary>The daily roll-over: allowances, today's task and whether the launch opens the calendar.</summary>
    public void getDate()
    {
        var today = EngineClock.Current.LocalNow().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        LogUtils.Log("今天的日期" + today);
        var d = D;
        if (today == d.date)
        {
            LogUtils.Log("同一天");
            if (today == d.kdate)
            {
                LogUtils.Log("游戏第一天");
                if (d.gameAneDay)
                {
                    kkCalendar = true;
                    d.gameAneDay = false;
                    UserData.data.onlyGold = false;
                    GameDataSync.DataSync();
                }

                return;
            }

            kkCalendar = d.dailybonuskk > 0;
            return;
        }

        // A date before the last one is the clock set back, not a new day: the allowances are not granted again.
        if (string.CompareOrdinal(today, d.date) < 0)
        {
            LogUtils.Warn("日期早于上次的日期:{0}", d.date);
            kkCalendar = d.dailybonuskk > 0;
            return;
        }

        if (today == d.kdate)
        {
            LogUtils.Log("游戏第一天");
            d.gameAneDay = true;
            TaskData.setTask(TimeData.GetDay());
            return;
        }

        d.date = today;
        if (string.IsNullOrEmpty(d.kdate))
        {
            LogUtils.Log("游戏第一天");
            d.kdate = today;
            d.gameAneDay = true;
        }

        d.dailybonuskk = 1;
        d.kad = 5;
        d.Lucky = 5;
        DataToJson.SaveUserJson();

        var day = TimeData.GetDay();
        TaskData.setTask(day);
        if (day == 5 && UserData.task2.taskReceive)
        {
            TaskData.setTask2();
            DataToJson.SaveJson("task2", UserData.task2);
        }

        if (!d.gameAneDay)
        {
            kkCalendar = true;
        }
    }

    /// <summary>Once a second: the ranking countdown and its end, and the tasks' countdowns.</summary>
    public void heartTime()
    {
        UserData.RankCount = t2 - Now;

        // A hidden button's countdown is not written: a text that changes counts as a change to draw.
        var title = side[Ranking] is { Visible: true } ranking ? Find<GTextField>(PageName, ranking, "title") : null;
        if (UserData.data.is_get_rank == 1)
        {
            SetText(title, Tr("78"));
        }
        else if (UserData.RankCount > 0)
        {
            var text = TimeData.TimeConversion(UserData.RankCount);
            SetText(title, text);
            if (kkguide == 4 && kmask?.GetChild("title") is GTextField copy)
            {
                SetText(copy, text);
            }
        }
        else if (UserData.RankCount == 0)
        {
            PersonalRankSystem.ClearBlueStars();
            SetText(title, Tr("78"));
            if (UserData.rank > 100 || UserData.rank < 1)
            {
                UserData.RankComplete = false;
                RequestConfig();
            }
            else
            {
                if (UserData.rank <= 10)
                {
                    UserData.data.is_get_rank = 1;
                }

                UserData.RankComplete = true;
                if (CanOpenByItself())
                {
                    OpenRankingUnderToggle(null);
                }
            }
        }

        TaskTimeCount();
    }

    /// <summary>The tasks' countdowns on their buttons.</summary>
    public void TaskTimeCount()
    {
        var title = side[DailyTask] is { Visible: true } daily ? Find<GTextField>(PageName, daily, "title") : null;
        if (!UserData.task.tasksuccessful)
        {
            var text = HomeDailyTaskSystem.Instance.GetDailyTaskTimeCountString();
            SetText(title, text);
            if (kkguide == 3 && kmask?.GetChild("title") is GTextField copy)
            {
                SetText(copy, text);
            }
        }
        else if (CanOpenByItself())
        {
            SetText(title, Tr("78"));
        }

        if (side[LimitedTask] is { Visible: true } limited)
        {
            var title2 = Find<GTextField>(PageName, limited, "title");
            UserData.RankCount2 = t3 - Now;
            if (UserData.task2.tasksuccessful)
            {
                if (CanOpenByItself())
                {
                    SetText(title2, Tr("78"));
                }
            }
            else if (UserData.RankCount2 < 1)
            {
                SetText(title2, Tr("78"));
                RequestConfig();
            }
            else
            {
                SetText(title2, TimeData.TimeConversion(UserData.RankCount2));
            }
        }
    }

    /// <summary>The level chest's look: ready (glowing) or the level it opens at.</summary>
    public void GameLvBox()
    {
        var box = side[LevelChest];
        var ready = CurLevel >= D.LvBox * 10;
        FindController(PageName, box, "c1")?.SelectedIndex = ready ? 1 : 0;
        var light = FindTransition(PageName, box, "light");
        var open = FindTransition(PageName, box, "open");
        var hit = TransitionOf(mFGUI, "aniLevleChestOpenHit");
        if (ready)
        {
            SetText(Find<GTextField>(PageName, box, "title_level_text"), Tr("121"));
            PlayForever(light);
            PlayForever(open);
            PlayForever(hit);
        }
        else
        {
            SetText(Find<GTextField>(PageName, box, "title_level_text"), Tr("17"));
            SetText(Find<GTextField>(PageName, box, "level_text01"), Tr("18"));
            SetText(Find<GTextField>(PageName, box, "level_text02"), Tr("3") + (D.LvBox * 10).ToString(CultureInfo.InvariantCulture));
            light?.Stop(true);
            open?.Stop(true);
            hit?.Stop(true);
        }
    }

    /// <summary>The chests' looks (the level chest only outside an after-win sequence); then the next event.</summary>
    public void GameBox()
    {
        if (!ksuccessful)
        {
            GameLvBox();
        }

        ShowStarChest(side[StarChest]);
        mAniRunning = false;
        HomeEventStep(false);
    }

    /// <summary>Plays the pending coin flight.</summary>
    public void GameCoins() => GameCoinAniManager.Instance.Show(null);

    /// <summary>The player left a level.</summary>
    public void GameQuit()
    {
        ShowCrown();
        UserData.data.onlyGold = false;
        GameDataSync.DataSync();
    }

    /// <summary>The rename that follows the ranking guide is over.</summary>
    public void ReNameSuccess()
    {
        EventSystem.Instance.Emit(EventType.GameTouchEnable, false);
        mAniRunning = false;
        HomeEventStep(false);
    }

    /// <summary>The default scenery shows only under background 0.</summary>
    public void SetBackground(int ko)
    {
        var show = ko == 0;
        Child<GObject>("n1")?.Visible = show;
        Child<GObject>("n2")?.Visible = show;
    }

    /// <summary>Puts the chosen background up at launch.</summary>
    public void setBackground()
    {
        if (UserData.data.background != 0)
        {
            EventSystem.Instance.Emit(EventType.GameSetBackground, UserData.data.background);
        }
    }

    /// <summary>Asks the server for the player's own rank; the reply sets the badge on the main thread.</summary>
    public void getRank() => _ = GetRankAsync();

    /// <summary>The rank badge of the ranking button.</summary>
    public void RefreshRank()
    {
        if (Find<GTextField>(PageName, side[Ranking], "num") is { } num)
        {
            num.Text = UserData.rank.ToString(CultureInfo.InvariantCulture);
            num.Visible = UserData.rank > 0;
        }
    }

    /// <summary>After every configuration refresh: the layout again, then the ranking's state.</summary>
    public void ReFreshRank()
    {
        RefreshUI();
        ChangeRank();
    }

    /// <summary>Opens the ranking when a reward waits; else fetches the own rank; then the ranking guide.</summary>
    public void ChangeRank()
    {
        EventSystem.Instance.Emit(EventType.GameTouchEnable, true);
        if (UserData.data.is_get_rank == 1 || UserData.RankComplete)
        {
            if (CanOpenByItself())
            {
                OpenRankingUnderToggle(null);
            }
        }
        else if (CurLevel >= UserData.Config.rank_user_level)
        {
            getRank();
            FindTransition(PageName, side[Ranking], "t0")?.Play();
        }

        if (!D.guide7)
        {
            Guide();
        }
    }

    // The own rank is read by the ranking service, on the main thread; the badge follows it.
    internal Task GetRankAsync() => PersonalRankSystem.Instance.RefreshRankAsync(set =>
    {
        if (set)
        {
            RefreshRank();
        }
    });

    private void ClickPlay()
    {
        LogUtils.Log("开始游戏");
        GameBoard.GameLogic.Instance.Start(CurLevel);
    }

    private void ClickLevelChest()
    {
        UserData.WindowType = 0;
        if (CurLevel < D.LvBox * 10)
        {
            Window.ViewOpen("explanation", "GameExplanation");
        }
        else
        {
            Window.ViewOpen("result", "GameResult");
        }
    }

    private void ClickStarChest()
    {
        UserData.WindowType = 1;
        if (D.StarBox < StarChestSize)
        {
            Window.ViewOpen("explanation", "GameExplanation");
        }
        else
        {
            Window.ViewOpen("result", "GameResult");
        }
    }

    private void ClickRanking()
    {
        if (UserData.rank == 0 && UserData.data.is_get_rank == 0)
        {
            Window.ViewOpen("ranking_cool", "GameRankingCool");
        }
        else
        {
            Window.ViewOpen2("ranking", "GameRanking", new WindowData { baseData = 1 }, () =>
            {
                if (UserData.RankComplete)
                {
                    UserData.RankComplete = false;
                    RequestConfig();
                }
            });
        }
    }

    // No window up, no after-win sequence, and the home page in front.
    private bool CanOpenByItself() => !Window.PopUpShow() && !ksuccessful && UserData.selectedPage == GameMainView.HomePage;

    // Every other attempt opens: the toggle is set when the window opens and cleared by the next attempt.
    // Answers whether it opened.
    private bool OpenRankingUnderToggle(Action? closed)
    {
        if (openRank)
        {
            openRank = false;
            return false;
        }

        openRank = true;
        UserData.data.is_get_rank = 1;
        Window.ViewOpen2("ranking", "GameRanking", new WindowData { baseData = 1 }, () =>
        {
            UserData.RankComplete = false;
            RequestConfig();
            closed?.Invoke();
        });
        return true;
    }

    private static void RequestConfig() => HttpHelp.getConfig();

    private void ShowPlayLevel()
    {
        if (play != null)
        {
            play.Title = Tr("3") + " " + CurLevel.ToString(CultureInfo.InvariantCulture);
        }
    }

    // The star chest's look: the count towards 20, or full and glowing.
    private void ShowStarChest(GComponent? box)
    {
        var stars = D.StarBox;
        var c1 = FindController(PageName, box, "c1");
        var light = FindTransition(PageName, box, "light");
        var open = FindTransition(PageName, box, "open");
        var hit = TransitionOf(mFGUI, "aniStarChestOpenHit");
        if (stars < StarChestSize)
        {
            c1?.SelectedIndex = 0;
            SetText(Find<GTextField>(PageName, box, "title_star_text"), Tr("19"));
            ShowStarCount(box, stars);
            light?.Stop(true);
            open?.Stop(true);
            hit?.Stop(true);
        }
        else
        {
            c1?.SelectedIndex = 1;
            SetText(Find<GTextField>(PageName, box, "title_star_text"), Tr("121"));
            PlayForever(light);
            PlayForever(open);
            if (hit is { Playing: false })
            {
                hit.Play(-1);
            }
        }
    }

    private void ShowStarCount(GComponent? box, int stars)
    {
        if (Find<GProgressBar>(PageName, box, "star_progress") is { } bar)
        {
            bar.Max = StarChestSize;
            bar.Value = Math.Min(stars, StarChestSize);
        }

        SetText(Find<GTextField>(PageName, box, "star_num"), string.Format(CultureInfo.InvariantCulture, "{0:D1}/{1:D1}", stars, StarChestSize));
    }

    private void RefreshTask() => FillTask(side[DailyTask], UserData.task, true);

    private void RefreshTask2() => FillTask(side[LimitedTask], UserData.task2, false);

    private void FillTask(GComponent? button, MyTask task, bool icons)
    {
        if (button == null)
        {
            return;
        }

        if (icons)
        {
            Find<GLoader>(PageName, button, "icon")?.Url = task.img;
            Find<GLoader>(PageName, button, "icon_sm")?.Url = task.img;
        }

        FindController(PageName, button, "progress")?.SelectedIndex = 1;
        SetTaskBar(button, task);
    }

    private void SetTaskBar(GComponent? button, MyTask task)
    {
        if (Find<GProgressBar>(PageName, button, "bar_progress") is { } bar)
        {
            bar.Max = 100;
            bar.Value = task.taskMax > 0 ? Math.Min(100, task.taskValue / task.taskMax * 100) : 0;
        }
    }

    private GParticles? Hold(string holder, string effect)
    {
        if (Child<GGraph>(holder) is not { } graph || Effects.LoadParticles(effect) is not { } fx)
        {
            return null;
        }

        var p = new GParticles(fx) { Touchable = false };
        graph.SetHeld(p);
        return p;
    }

    private static void HideParts(GComponent? com, params string[] names)
    {
        foreach (var n in names)
        {
            if (Find<GObject>(PageName, com, n) is { } o)
            {
                o.Visible = false;
            }
        }
    }

    private static void PlayForever(Transition? t)
    {
        if (t is { Playing: false })
        {
            t.Play(-1);
        }
    }

    private static void SetText(GTextField? field, string text)
    {
        if (field != null && field.Text != text)
        {
            field.Text = text;
        }
    }

    // Pack the shown buttons of one column into its slots from the top, in index order.
    private static void Pack(int[] slot, int from, int to)
    {
        var k = from;
        for (var i = from; i < to; i++)
        {
            if (slot[i] != 0)
            {
                slot[i] = kpp[k++];
            }
        }
    }
}
