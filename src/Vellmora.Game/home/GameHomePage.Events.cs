using System.Collections;
using System.Globalization;
using System.Numerics;
using Common;
using GameData;
using GameOnline;
using GameSound;
using GameUtils;
using SDK;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;
using VellmoraGame;
using ViewManager;

namespace GameUI;

/// <summary>The home page's launch and after-win sequences: the events of its pipeline and their glue.</summary>
public sealed partial class GameHomePage
{
    /// <summary>The star parked out of sight until it pops.</summary>
    public const float ParkedY = 100080;

    /// <summary>The background unlock notice by level.</summary>
    public static readonly IReadOnlyDictionary<int, int> BackgroundNotice = new Dictionary<int, int>
    {
        [10] = 1,
        [30] = 2,
        [60] = 3,
        [100] = 4,
        [150] = 11,
        [210] = 12,
        [280] = 13,
        [360] = 14,
    };

    private static readonly int[] Milestones = [10, 20, 30, 40, 50, 100, 200, 300, 400, 500];

    /// <summary>Adds a home event (forwards to the pipeline).</summary>
    public bool AddEvent(string id, CallBack? callBack, EventOrder order) => mHomeEvent.AddEvent(id, callBack, order);

    /// <summary>No event playing an animation.</summary>
    public bool EventEnable() => !mAniRunning;

    /// <summary>The next step of the pipeline, at once or after 0.3 s.</summary>
    public void HomeEventStep(bool delay)
    {
        if (mAniRunning || mHomeEvent.EventsCount() == 0)
        {
            HomeEventComplete();
            return;
        }

        if (delay && mHomeEvent.IdleEventCount() > 0)
        {
            GameHost.Current?.Delay(0.3, ExcuteHomeEvent);
        }
        else
        {
            ExcuteHomeEvent();
        }
    }

    /// <summary>Steps the pipeline.</summary>
    public void ExcuteHomeEvent() => mHomeEvent.Step(HomeEventComplete);

    /// <summary>The pipeline is idle: touches come back, or after a win the configuration is asked for again.</summary>
    public void HomeEventComplete()
    {
        if (!ksuccessful)
        {
            TouchEnable(true);
        }
        else
        {
            RequestConfig();
            ksuccessful = false;
        }
    }

    /// <summary>Ends the running event's animation and steps on after 0.3 s.</summary>
    public void GoStep()
    {
        mAniRunning = false;
        HomeEventStep(true);
    }

    /// <summary>The launch sequence's events: chests, crown, calendar, ranking.</summary>
    public void gameStart()
    {
        klv = CurLevel;
        GameHost.Current?.Delay(0.2, setBackground);
        AddEvent("GameBox", GameBox, EventOrder.second);
        AddEvent("ShowCrown", ShowCrown, EventOrder.second);
        AddEvent("GCalendar", GCalendar, EventOrder.second);
        AddEvent("Ggank", Ggank, EventOrder.second);
    }

    /// <summary>A won level came back with <paramref name="ko"/> new stars: the after-win sequence.</summary>
    public void GameSuccessful(int ko)
    {
        kGameStar = ko;
        ksuccessful = true;
        kkstar = D.StarBox < StarChestSize ? D.StarBox + ko : D.StarBox;
        TouchEnable(false);
        ReloadWinEvent();
        HomeEventStep(false);
        if (TimeData.GetDay() == 4)
        {
            TaskData.addTask(4, ko);
        }

        if (UserData.task2Open)
        {
            TaskData.addTask2();
        }
    }

    /// <summary>Queues the after-win events in their order.</summary>
    public void ReloadWinEvent()
    {
        AddEvent("GameBox", GameBox, EventOrder.second);
        AddEvent("GameCoins", GameCoins2, EventOrder.second);
        AddEvent("GameStarEvent", GameStarEvent, EventOrder.second);
        AddEvent("RefreshTaskPr", RefreshTaskPr, EventOrder.second);
        AddEvent("RefreshTaskPr2", RefreshTaskPr2, EventOrder.second);
        AddEvent("ShowCrown", ShowCrown, EventOrder.second);
        AddEvent("GameLvUp", GameLvUp, EventOrder.second);
        AddEvent("ChangeBackground", ChangeBackground, EventOrder.second);
        AddEvent("Fivestar", Fivestar, EventOrder.second);
        AddEvent("Guide", Guide, EventOrder.second);
        AddEvent("GameCalendar", GameCalendar, EventOrder.second);
        AddEvent("taskAward", taskAward, EventOrder.second);
        AddEvent("task2Award", task2Award, EventOrder.second);
    }

    /// <summary>The coins of the win fly into the top bar.</summary>
    public void GameCoins2()
    {
        mAniRunning = true;
        GameCoinAniManager.Instance.Show(Finish);
    }

    /// <summary>The stars of the win pop out and fly into the star chest.</summary>
    public void GameStarEvent()
    {
        if (kGameStar <= 0)
        {
            Finish();
            return;
        }

        mAniRunning = true;
        LogUtils.Log("飞星动画事件");
        mStarAmount = Math.Min(kGameStar, 3);
        mCurStarFlyAniIndex = mStarAmount + 1;
        mCurStarAniIndex = 0;
        for (var i = 1; i <= 3; i++)
        {
            if (Star(i) is { } star)
            {
                star.Visible = true;
                star.Y = ParkedY;
            }
        }

        GameHost.Current?.StartRoutine(PopStars());
    }

    /// <summary>The daily task's progress of the win lands on its button.</summary>
    public void RefreshTaskPr()
    {
        if (UserData.task.taskReceive || UserData.addTask <= 0 || side[DailyTask] is not { } button)
        {
            Finish();
            return;
        }

        mAniRunning = true;
        SoundManager.ins?.PlayEffect(23);
        SetText(Find<GTextField>(PageName, button, "num"), "+" + UserData.addTask.ToString(CultureInfo.InvariantCulture));
        PlayThen(FindTransition(PageName, button, "t1"), () =>
        {
            SoundManager.ins?.PlayEffect(30);
            if (UserData.task.tasksuccessful)
            {
                SetText(Find<GTextField>(PageName, button, "title"), Tr("78"));
            }

            SetTaskBar(button, UserData.task);
            UserData.addTask = 0;
            GameHost.Current?.Delay(0.3, GoStep);
        });
    }

    /// <summary>The limited task's win lands on its button.</summary>
    public void RefreshTaskPr2()
    {
        if (UserData.task2.taskReceive || !UserData.task2Open || side[LimitedTask] is not { } button)
        {
            Finish();
            return;
        }

        mAniRunning = true;
        SoundManager.ins?.PlayEffect(23);
        PlayThen(FindTransition(PageName, button, "t0"), () =>
        {
            SoundManager.ins?.PlayEffect(30);
            if (UserData.task2.tasksuccessful)
            {
                SetText(Find<GTextField>(PageName, button, "title"), Tr("78"));
            }

            SetTaskBar(button, UserData.task2);
            GameHost.Current?.Delay(0.3, GoStep);
        });
    }

    /// <summary>The crown icon, and after a win past level 50 the crown's promotion and its window.</summary>
    public void ShowCrown()
    {
        var d = D;
        if (CurLevel <= UserData.CrownUP)
        {
            if (d.Crown > 0)
            {
                d.Crown = 0;
            }

            crown?.Visible = false;
            Finish();
            return;
        }

        if (crown != null)
        {
            crown.Visible = d.Crown > 0;
            if (d.Crown > 0)
            {
                crown.Url = "home_crown0" + Math.Clamp(d.Crown, 1, 3).ToString(CultureInfo.InvariantCulture);
            }
        }

        var idle = TransitionOf(mFGUI, "start");
        if (!ksuccessful)
        {
            kkCrown = d.Crown;
            GameHost.Current?.Delay(0.2, () => PlayForever(idle));
            Finish();
            return;
        }

        if (kkCrown == 3)
        {
            SoundManager.ins?.PlayEffect(24);
            FindTransition(PageName, side[CrownButton], "t0")?.Play();
        }

        GameLvUp2();
        idle?.Stop(true);
        PlayThen(TransitionOf(mFGUI, d.Crown == 1 ? "crown02" : "crown"), () =>
        {
            PlayForever(idle);
            if (kkCrown == 3)
            {
                Finish();
                return;
            }

            GameHost.Current?.Delay(0.5, () =>
            {
                UserData.WindowType = 1;
                TouchEnable(true);
                OpenOrGoOn(GameCrown.WindowName, nameof(GameCrown), 1, () =>
                {
                    kkCrown = D.Crown;
                    TouchEnable(false);
                    Finish();
                });
            });
        });
    }

    /// <summary>The play button rises to the new level, and the level chest follows.</summary>
    public void GameLvUp()
    {
        if (klv >= CurLevel)
        {
            FinishWithDelay();
            return;
        }

        LevelUpButton(() => GameHost.Current?.Delay(0.7, GoStep));
    }

    /// <summary>The level-up of the play button inside the crown event; it does not step the pipeline.</summary>
    public void GameLvUp2()
    {
        if (klv < CurLevel)
        {
            LevelUpButton(null);
        }
    }

    /// <summary>A new background to choose at the levels that unlock one.</summary>
    public void ChangeBackground()
    {
        if (!BackgroundNotice.TryGetValue(CurLevel, out var type))
        {
            Finish();
            return;
        }

        UserData.WindowType = type;
        mAniRunning = true;
        TouchEnable(true);
        OpenOrGoOn("background_hint", "GameBackgroundWindow", 1, () =>
        {
            TouchEnable(false);
            Finish();
        });
    }

    /// <summary>The rating prompt at level 7 and then on every third win past level 6, until rated.</summary>
    public void Fivestar()
    {
        if (!D.Fivestar && CurLevel > 6)
        {
            UserData.FiveOpen++;
            if (CurLevel == 7 || UserData.FiveOpen == 3)
            {
                UserData.FiveOpen = 0;
                TouchEnable(true);
                OpenOrGoOn(GameFivestar.WindowName, nameof(GameFivestar), 1, () =>
                {
                    TouchEnable(false);
                    Finish();
                });
                return;
            }
        }

        Finish();
    }

    /// <summary>The calendar on the first day at level 4.</summary>
    public void GameCalendar()
    {
        if (D.gameAneDay && CurLevel == 4)
        {
            TouchEnable(true);
            OpenOrGoOn("calendar", "GameCalendar", 1, () =>
            {
                TouchEnable(false);
                EndFirstDay();
                GameHost.Current?.Delay(0.3, GoStep);
            });
            return;
        }

        FinishWithDelay();
    }

    /// <summary>The daily task's reward once it is complete.</summary>
    public void taskAward() => TaskAward(UserData.task, 1);

    /// <summary>The limited task's reward once it is complete.</summary>
    public void task2Award() => TaskAward(UserData.task2, 2);

    /// <summary>The calendar at launch, when the day's reward waits.</summary>
    public void GCalendar()
    {
        if (!kkCalendar)
        {
            Finish();
            return;
        }

        TouchEnable(true);
        OpenOrGoOn("calendar", "GameCalendar", 1, () =>
        {
            TouchEnable(false);
            EndFirstDay();
            Finish();
        });
    }

    /// <summary>The ranking at launch: opened when a reward waits, else the own rank is fetched.</summary>
    public void Ggank()
    {
        if (CurLevel < UserData.Config.rank_user_level)
        {
            Finish();
            return;
        }

        if (UserData.data.is_get_rank != 1 && !UserData.RankComplete)
        {
            Finish();
            getRank();
            return;
        }

        if (!CanOpenByItself())
        {
            Finish();
            return;
        }

        TouchEnable(true);
        void Closed()
        {
            TouchEnable(false);
            Finish();
        }

        if (!OpenRankingUnderToggle(Closed))
        {
            Finish();
            return;
        }

        if (!Window.IsShown("ranking"))
        {
            GoOnWithout("ranking", Closed);
        }
    }

    // The app-open ad on every third start, then the launch sequence.
    private void AppOpenThenLaunch()
    {
        UserData.AppOen = DataToJson.LoadJson("AppOen") is int n && n != DataToJson.MissingAppOen ? n : 0;
        if (UserData.AppOen == 2)
        {
            UserData.AppOen = 0;
            AppOenData.save();
            LogUtils.Log("显示开屏广告");
            var launched = false;
            AdSystem.Instance.ShowAppOpenAd((_, _) =>
            {
                if (!launched)
                {
                    launched = true;
                    MainThread.Run(Launch);
                }
            });
            return;
        }

        UserData.AppOen++;
        AppOenData.save();
        Launch();
    }

    private void Launch()
    {
        GameRoulette.GrantPending();
        gameStart();
        HomeEventStep(false);
    }

    private void TaskAward(MyTask task, int type)
    {
        if (!task.tasksuccessful || task.taskReceive)
        {
            FinishWithDelay();
            return;
        }

        TouchEnable(true);
        OpenOrGoOn("task", "GameTask", type, () =>
        {
            TouchEnable(false);
            GameHost.Current?.Delay(4, GoStep);
        });
    }

    private static void EndFirstDay()
    {
        if (D.gameAneDay)
        {
            D.gameAneDay = false;
            UserData.data.onlyGold = false;
            GameDataSync.DataSync();
        }
    }

    private void LevelUpButton(Action? then)
    {
        klv = CurLevel;
        LevelUpAnalytics(klv);
        ShowPlayLevel();
        PlayThen(TransitionOf(mFGUI, "aniPlayBtn"), () =>
        {
            SoundManager.ins?.PlayEffect(28);
            GameLvBox();
            then?.Invoke();
        });
    }

    private static void LevelUpAnalytics(int level)
    {
        var text = level.ToString(CultureInfo.InvariantCulture);
        StatsTool.Event("NexMaxLevel", text);
        if (UserData.NewPlayer)
        {
            StatsTool.Event("registeredUser", text);
        }

        if (Array.IndexOf(Milestones, level) >= 0)
        {
            AnalyticsTool.LogLevelMilestone(level);
        }
    }

    private IEnumerator PopStars()
    {
        while (true)
        {
            mCurStarAniIndex++;
            SoundManager.ins?.PlayEffect(19);
            var n = 4 - mCurStarAniIndex;
            PlayThen(TransitionOf(mFGUI, "aniStar" + n.ToString(CultureInfo.InvariantCulture)), () => GameHost.Current?.Delay(0.3, flystar));
            if (mCurStarAniIndex < mStarAmount)
            {
                yield return new WaitForSeconds(0.3f);
                continue;
            }

            mCurStarAniIndex = 0;
            yield break;
        }
    }

    /// <summary>Flies the next star into the star chest with its trail.</summary>
    public void flystar()
    {
        var k = mCurStarFlyAniIndex;
        mCurStarFlyAniIndex = k - 1;
        // The stars fly in the order they popped ("aniStar3" first, with its star3).
        var star = Star(k + 2 - mStarAmount);
        var trail = k - 2 >= 0 && k - 2 < trails.Length ? trails[k - 2] : null;
        kidx = k - 2;
        var idx = kidx;
        GameHost.Current?.Delay(0.3, () => SoundManager.ins?.PlayEffect(20 + idx));
        if (star == null)
        {
            StarArrived(null, trail);
            return;
        }

        var target = StarTarget();
        if (trail?.Parent is null && Child<GGraph>("TrailParticle" + (k - 1).ToString(CultureInfo.InvariantCulture)) is { } holder)
        {
            holder.Position = star.Position;
            holder.TweenMove(target, 0.5f);
        }

        trail?.Play();
        star.TweenScale(new Vector2(0.1f, 0.1f), 0.5f);
        star.TweenMove(target, 0.5f).OnComplete(() => StarArrived(star, trail));
    }

    private void StarArrived(GObject? star, GParticles? trail)
    {
        if (mCurStarAniIndex >= mStarAmount)
        {
            mCurStarAniIndex = 0;
        }

        trail?.Stop();
        var d = D;
        if (d.StarBox < StarChestSize)
        {
            d.StarBox++;
        }

        var box = side[StarChest];
        ShowFullChestIfNew(box);
        if (d.StarBox < StarChestSize)
        {
            TransitionOf(mFGUI, "aniChestShake")?.Play();
            chestOpenParticle?.Play();
            ShowStarCount(box, d.StarBox);
        }

        mCurStarAniIndex++;
        if (mCurStarAniIndex >= mStarAmount)
        {
            mAniRunning = false;
            HomeEventStep(false);
            LogUtils.Log("星星动画播放完成");
            if (d.StarBox != kkstar)
            {
                d.StarBox = kkstar;
                ShowFullChestIfNew(box);
                if (d.StarBox < StarChestSize)
                {
                    ShowStarCount(box, d.StarBox);
                }
            }

            DataToJson.SaveUserJson();
        }

        if (star != null)
        {
            star.Visible = false;
            star.SetScale(1, 1);
        }
    }

    private void ShowFullChestIfNew(GComponent? box)
    {
        var c1 = FindController(PageName, box, "c1");
        if (D.StarBox >= StarChestSize && c1 is { SelectedIndex: 0 })
        {
            ShowStarChest(box);
        }
    }

    private Vector2 StarTarget()
    {
        if (side[StarChest] is { } chest)
        {
            return chest.Position + (chest.Size / 2);
        }

        return Vector2.Zero;
    }

    private GObject? Star(int n) => n is >= 1 and <= 3 ? Child<GObject>("star" + n.ToString(CultureInfo.InvariantCulture)) : null;

    // Opens a window of the pipeline; a window that cannot open goes on as if it had closed at once, so the
    // sequence never waits for ever with touches off.
    private void OpenOrGoOn(string name, string script, int baseData, Action closed)
    {
        Window.ViewOpen2(name, script, new WindowData { baseData = baseData }, closed);
        if (!Window.IsShown(name))
        {
            GoOnWithout(name, closed);
        }
    }

    private static void GoOnWithout(string name, Action closed)
    {
        LogUtils.Warn("窗口无法打开:{0}", name);
        Window.mCloseCB.Remove(name);
        closed();
    }

    // Plays a transition once and then runs the continuation; a missing transition continues at once.
    private static void PlayThen(Transition? t, Action then)
    {
        if (t == null)
        {
            then();
            return;
        }

        t.Play(() => then());
    }

    private void Finish()
    {
        mAniRunning = false;
        HomeEventStep(false);
    }

    private void FinishWithDelay()
    {
        mAniRunning = false;
        HomeEventStep(true);
    }

    private static void TouchEnable(bool on) => EventSystem.Instance.Emit(EventType.GameTouchEnable, on);
}
