using Common;
using GameData;
using GameUI;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.Logging;
using Vellmora.Engine.Timing;
using Vellmora.Engine.UI;
using VellmoraGame;
using WindowManager = ViewManager.Window;

namespace Vellmora.Desktop.Screens;

/// <summary>
/// The screenshot scenes (<c>--scene NAME</c>): a player in a given state on the real home page, and the
/// real events a player's play would send (a win with its stars, a tap on a chest), then the program ends
/// on the moment worth showing, which <c>--screenshot</c> keeps. The screens run as they always do; a
/// scene only prepares the records and taps.
/// </summary>
public sealed class Scenes : IDisposable
{
    // What each scene does once the home page is up and idle: steps of (frames to wait, action).
    private static readonly Dictionary<string, Scene> All = new(StringComparer.Ordinal)
    {
        ["home"] = new(_ => { }, [new(15, Shot)]),
        ["home-120"] = new(At120, [new(45, Shot)]),
        ["stage"] = new(d => Level(d, 37), [new(1, () => EventSystem.Instance.Emit(EventType.GameViewJump, GameMainView.StagePage)), new(40, Shot)]),
        ["guide1"] = new(d => Level(d, 2), [new(1, () => Win(1)), new(160, Shot)]),
        ["guide2"] = new(d => { Level(d, 12); d.guide1 = true; d.StarBox = 18; }, [new(1, () => Win(2)), new(170, Shot)]),
        ["guide3"] = new(d => { Level(d, 40); d.guide1 = d.guide2 = true; d.StarBox = 6; }, [new(1, () => Win(0)), new(100, Shot)]),
        ["guide4"] = new(d => { Level(d, 31); d.guide1 = d.guide2 = d.guide3 = true; d.StarBox = 6; Ranking(); }, [new(1, () => Win(0)), new(100, Shot)]),
        ["flight"] = new(d => { Level(d, 9); d.guide1 = d.guide2 = true; d.StarBox = 4; }, [new(1, () => Win(3)), new(36, Shot)]),
        ["chest-level"] = new(d => { Level(d, 25); d.LvBox = 2; d.guide1 = d.guide2 = true; }, [new(1, () => TapSide(GameHomePage.LevelChest)), new(50, () => TapWindow("result", "btn_ok")), new(48, Shot)]),
        ["chest-star"] = new(d => { Level(d, 25); d.LvBox = 3; d.StarBox = 20; d.guide1 = d.guide2 = true; }, [new(1, () => TapSide(GameHomePage.StarChest)), new(50, () => TapWindow("result", "btn_ok")), new(48, Shot)]),

        // A level played with the silver crown held: its reward items have flown onto the buttons, each showing the crown.
        ["crown-items"] = new(d => { Level(d, 60); d.guide0 = d.guide1 = d.guide2 = d.guide3 = d.guide4 = d.guide5 = d.guide6 = true; d.Crown = 2; },
            [new(1, () => Main.ins?.MainView?.Home?.PlayButton?.FireClick()), new(240, Shot)]),

        // The backgrounds page and the new-background notice: some backgrounds won and bought, one in use;
        // the notice of level 30 in the after-win sequence; the home page under a bought background.
        ["backgrounds"] = new(d => { Level(d, 65); Backgrounds(3, 1, 2, 3, 6); }, [new(1, () => EventSystem.Instance.Emit(EventType.GameViewJump, GameMainView.BackgroundPage)), new(40, Shot)]),
        ["background-notice"] = new(d => { Level(d, 30); d.guide1 = d.guide2 = true; d.Fivestar = true; }, [new(1, () => Win(2)), new(330, Shot)]),
        ["background-home"] = new(d => { Level(d, 65); d.guide1 = d.guide2 = d.guide3 = d.guide7 = true; Backgrounds(8, 1, 2, 3, 8); }, [new(30, Shot)]),
        // The daily sign-in calendar, opened on reaching level 4 on the first day: day 1; then day 5 with the
        // four days before it taken; then day 7 just claimed, the tick pressed on and the way on shown.
        ["calendar-day1"] = new(d => CalendarDay(d, 0), [new(1, WinOnTheFirstDay), new(75, Shot)]),
        ["calendar-day5"] = new(d => CalendarDay(d, 4), [new(1, WinOnTheFirstDay), new(75, Shot)]),
        ["calendar-claimed"] = new(d => CalendarDay(d, 6), [new(1, WinOnTheFirstDay), new(75, () => TapWindow("calendar", "btn_ok")), new(30, Shot)]),
        // The lucky spin: ready to spin; turning after the rewarded ad (watched to its reward, then closed by
        // the back key); the prize it landed on.
        ["roulette"] = new(Spins, [new(1, () => TapSide(GameHomePage.Roulette)), new(45, Shot)]),
        ["roulette-spin"] = new(Spins, [new(1, () => TapSide(GameHomePage.Roulette)), new(45, () => TapWindow("roulette", "btn_turn")),
            new(170, Back), new(45, Shot)]),
        ["roulette-prize"] = new(Spins, [new(1, () => TapSide(GameHomePage.Roulette)), new(45, () => TapWindow("roulette", "btn_turn")),
            new(170, Back), new(125, Shot)]),
        // The shop: the page as a player with coins finds it; with "More" open; the window over a level whose
        // hints have run out, while a free-coin cool-down runs.
        ["shop"] = new(d => { Level(d, 25); ItemSystem.Instance.Set(ITEM_TYPE.coin, 1250); }, [new(1, () => TapMain("btn_shop")), new(40, Shot)]),
        ["shop-more"] = new(d => { Level(d, 25); ItemSystem.Instance.Set(ITEM_TYPE.coin, 4380); }, [new(1, () => TapMain("btn_shop")), new(30, () => TapShopRow("btn_shop_more")), new(40, Shot)]),
        ["shop-level"] = new(d => { Level(d, 25); d.guide0 = d.guide4 = d.guide5 = d.guide6 = true; d.kad = 3; ItemSystem.Instance.Set(ITEM_TYPE.coin, 650); CoolDown(372); }, [new(1, () => Main.ins?.MainView?.Home?.PlayButton?.FireClick()), new(90, NoHintsLeft), new(2, () => TapWindow("game", "btn_game_hint")), new(40, Shot)]),
        // The settings page, the language window (and a switch to Traditional Chinese made in it) and the name editor.
        ["settings"] = new(d => { Level(d, 35); d.guide1 = d.guide2 = d.guide3 = true; d.Sound = false; }, [new(1, () => Jump(GameMainView.SetPage)), new(40, Shot)]),
        ["language"] = new(d => { Level(d, 35); d.guide1 = d.guide2 = d.guide3 = true; }, [new(1, () => Jump(GameMainView.SetPage)), new(30, () => TapPage(GameMainView.SetPage, "btn_language")), new(30, Shot)]),
        ["language-switch"] = new(d => { Level(d, 35); d.guide1 = d.guide2 = d.guide3 = true; }, [new(1, () => Jump(GameMainView.SetPage)), new(30, () => TapPage(GameMainView.SetPage, "btn_language")), new(30, () => TapWindow("language", "btn_right02")), new(30, Shot)]),
        ["name-edit"] = new(d => { Level(d, 35); d.guide1 = d.guide2 = d.guide3 = true; }, [new(1, TapNameButton), new(20, () => TypeName("Orla2024")), new(20, Shot)]),
        ["name-confirm"] = new(d => { Level(d, 35); d.guide1 = d.guide2 = d.guide3 = true; }, [new(1, TapNameButton), new(20, () => TypeName("Orla2024")), new(5, () => TapWindow("nickname_edit", "edit/btn_ok01")), new(20, Shot)]),
        // The task screen and the ranking windows. The ranking scenes need the game server of this
        // process (no --offline): other players join the round by uploading their records.
        ["task-daily"] = new(Tasks, [new(1, () => Progress(UserData.task, 2)), new(20, () => TapSide(GameHomePage.DailyTask)), new(30, Shot)]),
        ["task-daily-done"] = new(Tasks, [new(1, () => Progress(UserData.task, 99)), new(20, () => TapSide(GameHomePage.DailyTask)), new(30, Shot)]),
        ["task-limited"] = new(Tasks, [new(1, () => Progress(UserData.task2, 6)), new(20, () => TapSide(GameHomePage.LimitedTask)), new(30, Shot)]),
        ["task-limited-done"] = new(Tasks, [new(1, () => Progress(UserData.task2, 99)), new(20, () => TapSide(GameHomePage.LimitedTask)), new(30, Shot)]),
        ["ranking"] = new(d => RankPlayer(d, 45), [new(1, () => SeedRound(RankSeeds)), new(30, RefreshRank), new(1, () => { }, () => UserData.rank > 0),
            new(10, () => TapSide(GameHomePage.Ranking)), new(1, () => { }, RankingShown), new(20, Shot)]),
        ["ranking-over"] = new(d => RankPlayer(d, 85), [new(1, () => SeedRound(RankSeeds)), new(30, RefreshRank), new(1, () => { }, () => UserData.rank > 0),
            new(1, EndOfRound, RoundOver), new(1, () => { }, RankingShown), new(20, Shot)]),
        ["ranking-cool"] = new(d => RankPlayer(d, 0), [new(1, () => SeedRound(RankSeeds)), new(30, () => TapSide(GameHomePage.Ranking)),
            new(1, () => { }, () => WindowManager.IsShown("ranking_cool") && !WindowManager.IsShown("load")), new(20, Shot)]),
        ["ranking-wait"] = new(d => { RankPlayer(d, 0); Ranking(); UserData.rank = 3; }, [new(10, () => TapSide(GameHomePage.Ranking)), new(20, Shot)]),
    };

    private readonly GameHost host;
    private readonly Scene scene;
    private int step;
    private int wait;
    private bool idle;

    private Scenes(GameHost host, Scene scene)
    {
        this.host = host;
        this.scene = scene;
        host.OnFrame(Frame);
    }

    /// <summary>The names of the scenes.</summary>
    public static IEnumerable<string> Names => All.Keys;

    /// <summary>How the scene <paramref name="name"/> prepares the records, or null for an unknown name.</summary>
    public static Action? Prepare(string name) => All.TryGetValue(name, out var s) ? () => s.Prepare(UserData.data.MustUpdated) : null;

    /// <summary>Runs the scene <paramref name="name"/> on <paramref name="host"/>.</summary>
    public static Scenes? Start(GameHost host, string name) => All.TryGetValue(name, out var s) ? new Scenes(host, s) : null;

    /// <inheritdoc/>
    public void Dispose() => host.OffFrame(Frame);

    private void Frame()
    {
        if (Main.ins?.MainView is not { Home: { } home })
        {
            return;
        }

        if (!idle)
        {
            idle = host.Stage.Root.Touchable && !home.mHomeEvent.Running();
            return;
        }

        if (step >= scene.Steps.Length || ++wait < scene.Steps[step].Frames || scene.Steps[step].Until?.Invoke() == false)
        {
            return;
        }

        wait = 0;
        scene.Steps[step++].Action();
    }

    private static void Shot()
    {
        Log.Info("scene: ready for its screenshot");
        UiHooks.RequestQuit();
    }

    private static void Level(MyData2 d, int level)
    {
        LevelSystem.Instance.SetCurLevel(level);
        UserData.data.stage = level;
        for (var l = 1; l < level; l++)
        {
            LevelSystem.Instance.SetGrade(new GameArchives.LevelGradeArchives { level = l, star = (byte)(1 + (l * 7 % 3)) });
        }

        // Played before, already seen today: the launch opens no calendar.
        d.dailybonuskk = 0;
        d.gameAneDay = false;
        d.kdate = "2026-12-01";
        d.date = EngineClock.Current.LocalNow().ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void At120(MyData2 d)
    {
        Level(d, 120);
        d.Crown = 2;
        d.StarBox = 12;
        d.LvBox = 12;
        d.LvBox2 = 4;
        d.guide1 = d.guide2 = d.guide3 = d.guide7 = true;
        ItemSystem.Instance.Set(ITEM_TYPE.coin, 1250);
    }

    // Owns the backgrounds <paramref name="owned"/> (besides the first) and uses <paramref name="chosen"/>, with coins to spend.
    private static void Backgrounds(int chosen, params int[] owned)
    {
        foreach (var id in owned)
        {
            UserData.data.backgourndList[id] = 1;
        }

        UserData.data.background = chosen;
        ItemSystem.Instance.Set(ITEM_TYPE.coin, 3200);
    }

    // Level 4 just reached on the first day of play, <paramref name="lastDay"/> the day of the calendar reached before.
    private static void CalendarDay(MyData2 d, int lastDay)
    {
        Level(d, 4);
        d.gameAneDay = true;
        d.guide1 = d.guide2 = true;
        d.dailybonus = lastDay;
    }

    // The day's reward still waits (not at launch, which would open the calendar before the scene starts).
    private static void WinOnTheFirstDay()
    {
        UserData.data.MustUpdated.dailybonuskk = 1;
        Win(0);
    }

    // Three spins left today at level 14.
    private static void Spins(MyData2 d)
    {
        Level(d, 14);
        d.Lucky = 3;
    }

    // The back key, as the player presses it (it closes a full-window ad).
    private static void Back() => GameHost.Current?.Stage.PressBack();

    // A ranking period running for a week from an hour ago.
    private static void Ranking()
    {
        var now = (int)GameUtils.TimeUtils.GetTimeStampS();
        UserData.Config.rank_start_time = now - 3600;
        UserData.Config.rank_period = 7 * 24 * 3600;
        UserData.Config.rank_user_level = 30;
    }

    // The win screen's report: the level is already the next one and the stars are new.
    private static void Win(int stars) => EventSystem.Instance.Emit(EventType.GameSuccessful, stars);

    private static void TapMain(string path)
    {
        if (Main.ins?.MainView?.mFGUI?.GetChildByPath(path) is GButton button)
        {
            button.FireClick();
        }
    }

    private static void TapShopRow(string row)
    {
        if (Main.ins?.MainView?.PageView(GameMainView.ShopPage) is GameShopPage { klist1: { } list } && list.GetChild(row) is GButton button)
        {
            button.FireClick();
        }
    }

    // A free-coin video watched some minutes ago: its cool-down ends in the given seconds.
    private static void CoolDown(int seconds)
    {
        UserData.countdown.AdEndTime = (int)GameUtils.TimeUtils.GetTimeStampS() + seconds;
        CountdownData.save();
    }

    // The level's hints are spent: no stock, no crown gift, its one video used; the buttons show it.
    private static void NoHintsLeft()
    {
        foreach (var kind in new[] { ITEM_TYPE.hint, ITEM_TYPE.crownHint, ITEM_TYPE.adHint })
        {
            ItemSystem.Instance.Set(kind, 0);
        }

        EventSystem.Instance.Emit(EventType.ItemAdd, (int)ITEM_TYPE.hint);
    }

    private static void TapSide(int index)
    {
        if (Main.ins?.MainView?.Home?.Side(index) is { } button)
        {
            button.FireClick();
        }
    }

    private static void TapWindow(string window, string path)
    {
        if (WindowManager.IsShown(window) && WindowManager.mUI[window].GetChildByPath(path) is GButton button)
        {
            button.FireClick();
        }
    }

    private static void Jump(int page) => EventSystem.Instance.Emit(EventType.GameViewJump, page);

    private static void TapPage(int page, string path)
    {
        if (Main.ins?.MainView?.PageView(page)?.mFGUI?.GetChildByPath(path) is GButton button)
        {
            button.FireClick();
        }
    }

    private static void TapNameButton()
    {
        if (Main.ins?.MainView?.mFGUI?.GetChildByPath("top/btn_name_edit") is GButton button)
        {
            button.FireClick();
        }
    }

    // Typed as the keyboard types: into the focused input, one call for the whole text.
    private static void TypeName(string name)
    {
        if (WindowManager.IsShown("nickname_edit") && WindowManager.mUI["nickname_edit"].GetChildByPath("edit/nickname_text") is GTextInput input)
        {
            input.Type(name);
        }
    }

    /// <summary>
    /// What the game server of this process needs for scene <paramref name="name"/>: the round of
    /// "ranking-over" ends 40 s after the start, "ranking-wait" answers after 5 s. Null for the others.
    /// </summary>
    public static Action<Vellmora.Server.GameServerOptions>? ServerOptions(string? name)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        return name switch
        {
            "ranking-over" => o => EndSoon(o, now),
            "ranking-wait" => o => o.ReplyDelayMs = 5000,
            _ => null,
        };
    }

    // Rounds of an hour, the current one ending 40 s from now.
    private static void EndSoon(Vellmora.Server.GameServerOptions o, long now)
    {
        o.Ranking.PeriodSeconds = 3600;
        o.Ranking.Start = now + 40 - 3600;
    }

    // Other players' blue stars in the ranking scenes.
    private static int[] RankSeeds => [120, 96, 78, 66, 57, 49, 33, 27, 18, 9, 4];

    private static string[] SeedNames => ["Amberly", "Brisko", "Corvina", "Dellwyn", "Emberlu", "Fjordan", "Gossamy", "Hollin", "Ivory7", "Juniperx", "Kestrel"];

    // Level 45, guides behind; the tasks of the day set up and the limited task's window open for two days more.
    private static void Tasks(MyData2 d)
    {
        Level(d, 45);
        d.guide1 = d.guide2 = d.guide3 = d.guide7 = true;
        d.StarBox = 6;
        var now = (int)GameUtils.TimeUtils.GetTimeStampS();
        UserData.Config.task_list.task_info_limit = [new TaskInfoLimit { task_start_time = now - 3600, task_period = 2 * 86400 + 3600 }];
    }

    // Progress made on the task the home page set up (at most its target), and the buttons laid out again.
    private static void Progress(MyTask task, int value)
    {
        task.taskValue = Math.Min(value, (int)task.taskMax);
        task.tasksuccessful = task.taskValue >= task.taskMax;
        TaskData.saveTask();
        Main.ins?.MainView?.Home?.RefreshUI();
    }

    // A player at level 40 with `blue` blue stars won in this round.
    private static void RankPlayer(MyData2 d, int blue)
    {
        Level(d, 40);
        d.guide1 = d.guide2 = d.guide3 = d.guide7 = true;
        d.StarBox = 6;
        UserData.data.name = "Lumina88";
        var now = GameUtils.TimeUtils.GetTimeStampS();
        for (var level = 1; blue > 0; level++)
        {
            var b = Math.Min(3, blue);
            LevelSystem.Instance.SetGrade(new GameArchives.LevelGradeArchives { level = level, star = 3, newStar = 3, blueStar = (byte)b, blueNewStar = (byte)b, time = now - 60 });
            blue -= b;
        }
    }

    // The other players upload their records as their own games would (signed with this process's secret), then the player's own record goes up.
    private static void SeedRound(int[] blue)
    {
        var secret = File.ReadAllText(Vellmora.Engine.Storage.DataFolder.File(OnlineStart.LocalSecretFile)).Trim();
        var token = HttpHelp.Token;
        var host = HttpHelp.host;
        var now = GameUtils.TimeUtils.GetTimeStampS();
        try
        {
            for (var i = 0; i < blue.Length; i++)
            {
                var record = new MyData { name = SeedNames[i % SeedNames.Length] };
                for (int level = 1, left = blue[i]; left > 0; level++)
                {
                    var b = Math.Min(3, left);
                    record.stagesInfo.Add([level, 3, 40, 3, now - 120, b, b]);
                    record.stage = level + 1;
                    left -= b;
                }

                HttpHelp.Configure(host, secret, "scene-player-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                HttpHelp.HttpPost("uploadData", record);
            }
        }
        finally
        {
            HttpHelp.Configure(host, secret, token);
        }

        GameDataSync.DataSync();
    }

    // The configuration again, as after a sync: the home page lays out and fetches the own rank.
    private static void RefreshRank() => HttpHelp.getConfig();

    // The round's end as the player meets it: the home page's tick opens the ranking; a tick that missed the
    // very second (a slow frame) leaves what a start after the end finds, a reward waiting.
    private static void EndOfRound()
    {
        if (!WindowManager.IsShown("ranking"))
        {
            UserData.data.is_get_rank = UserData.rank is >= 1 and <= 10 ? 1 : 0;
            TapSide(GameHomePage.Ranking);
        }
    }

    private static bool RoundOver() => UserData.RankCount < 0 || WindowManager.IsShown("ranking");

    private static bool RankingShown() =>
        WindowManager.IsShown("ranking") && !WindowManager.IsShown("load") && WindowManager.ViewOf("ranking") is GameRanking { Content.Visible: true };

    private sealed record Scene(Action<MyData2> Prepare, SceneStep[] Steps);

    // A step runs once its frames have passed and, when it has one, its condition holds (a step with an
    // empty action waits for its condition).
    private sealed record SceneStep(int Frames, Action Action, Func<bool>? Until = null);
}
