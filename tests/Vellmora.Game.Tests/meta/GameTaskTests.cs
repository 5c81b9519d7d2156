/*
 * Opens the task window for the daily and the limited task and checks its faces, its countdown and
 * that a reward is paid once. Player builds a home page at level 45, the tests write progress into
 * UserData, and Open taps the side button, which has to be visible by then. For the limited task a
 * local RankServer announces the time window, and RefreshConfig must run before the game can know
 * of it. Both tasks share the window named "task", told apart by its "coin" controller, while
 * "pro" turns it from progress to claim.
 */
using GameData;
using GameUI;
using GameUtils;
using Vellmora.Engine.UI;
using Vellmora.Game.Tests.Home;
using Vellmora.Game.Tests.Play;
using VellmoraGame;
using ViewManager;

namespace Vellmora.Game.Tests.Meta;

/// <summary>
/// The task screen for the daily and the limited task, opened from the home page's buttons; the limited
/// task's window comes from the real game server's configuration.
/// </summary>
[Collection("GameState")]
public class GameTaskTests
{
    private static MyData2 D => UserData.data.MustUpdated;

    [Fact]
    public void A_complete_daily_task_is_claimed_once_and_its_button_goes()
    {
        using var s = Player();
        var task = UserData.task;
        task.taskValue = (int)task.taskMax;
        task.tasksuccessful = true;
        // The home button follows the task only after a refresh, and Open fails when the button is
        // hidden.
        s.Home().RefreshUI();
        var coins = ItemSystem.Instance.Get(ITEM_TYPE.coin);

        var view = Open(s, GameHomePage.DailyTask);

        var w = view.mFGUI!;
        // "pro" at 1 is the claim face; "coin" at 0 is the daily task, where the limited one has
        // 1.
        Assert.Equal((1, 0), (w.GetController("pro")!.SelectedIndex, w.GetController("coin")!.SelectedIndex));
        Assert.Equal(Tr("78"), w.Part<GTextField>("time_num").Text);
        Assert.Equal($"{task.taskValue}/{task.taskMax}", w.Part<GTextField>("load_num").Text);
        // The label is compared with a literal while the payout below uses TaskData.DailyCoin, so
        // a changed reward has to be updated here as well.
        Assert.Equal("200", w.Part<GTextField>("coin_num").Text);
        Assert.Equal((task.title, task.text, task.img), (w.Part<GTextField>("title").Text, w.Part<GTextField>("text").Text, w.Part<GLoader>("pic").Url));
        var ok = w.Part<GButton>("btn_ok");
        Assert.True(ok.Visible);

        // A quick double tap while the window closes pays once.
        ok.FireClick();
        ok.FireClick();
        s.Host.StepSeconds(3);

        Assert.False(Window.IsShown("task"));
        Assert.Equal(coins + TaskData.DailyCoin, ItemSystem.Instance.Get(ITEM_TYPE.coin));
        Assert.True(UserData.task.taskReceive);
        // Read back from the stored file: a claim kept only in memory could be made again after a
        // restart.
        Assert.True(((MyTask)DataToJson.LoadJson("task")!).taskReceive);
        Assert.False(s.Home().Side(GameHomePage.DailyTask)!.Visible);
        // The coins flew into the top bar.
        s.Host.StepSeconds(4);
        Assert.Equal(ItemSystem.Instance.Get(ITEM_TYPE.coin).ToString(), s.MainView().mFGUI!.Part<GTextField>("top/top_coin/coin_num").Text);
    }

    [Fact]
    public void A_daily_task_in_progress_counts_down_to_midnight_and_turns_to_the_claim_face_when_it_completes()
    {
        using var s = Player();
        var task = UserData.task;
        task.taskValue = 1;
        task.tasksuccessful = false;
        s.Home().RefreshUI();

        var view = Open(s, GameHomePage.DailyTask);

        var w = view.mFGUI!;
        Assert.Equal(0, w.GetController("pro")!.SelectedIndex);
        Assert.False(w.Part<GButton>("btn_ok").Visible);
        // The expected text is asked for at the moment of the check, since it changes with the
        // time of day.
        Assert.Equal(HomeDailyTaskSystem.Instance.GetDailyTaskTimeCountString(), w.Part<GTextField>("time_num").Text);
        Assert.Equal((task.taskMax, 1f), (w.Part<GProgressBar>("progress").Max, (float)w.Part<GProgressBar>("progress").Value));

        // Completed meanwhile (as a win would): within a second the window shows the claim face.
        task.taskValue = (int)task.taskMax;
        task.tasksuccessful = true;
        // Just over one second, so that a refresh that runs once a second has surely come round.
        // Nothing reopens or refreshes the window by hand.
        s.Host.StepSeconds(1.1);

        Assert.Equal(1, w.GetController("pro")!.SelectedIndex);
        Assert.True(w.Part<GButton>("btn_ok").Visible);
        Assert.Equal(Tr("78"), w.Part<GTextField>("time_num").Text);
        Assert.Equal($"{task.taskMax}/{task.taskMax}", w.Part<GTextField>("load_num").Text);
    }

    /// <summary>
    /// The window includes its end: -86400 + 86400 = 0 seconds left still counts as running, while
    /// -86401 + 86400 = -1 is over.
    /// </summary>
    public static TheoryData<string, int, int, bool> Windows => new()
    {
        // case, window start (seconds from now), length (seconds), running
        { "opened an hour ago for a day", -3600, 86400, true },
        { "its last second", -86400, 86400, true },
        { "ended a second ago", -86401, 86400, false },
        { "opens in an hour", 3600, 86400, false },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_limited_task_runs_only_inside_the_window_the_server_announces(string name, int start, int length, bool running)
    {
        using var s = Player();
        // Read once, so the announced start and the expected time left are measured from the same
        // second.
        var now = TimeUtils.GetTimeStampS();
        using var server = new RankServer(o =>
        {
            o.LimitedTask.Start = now + start;
            o.LimitedTask.DurationSeconds = length;
            o.LimitedTask.CycleSeconds = 7 * 86400;
        });
        RankServer.RefreshConfig(s);
        s.Host.StepSeconds(1.1);

        var button = s.Home().Side(GameHomePage.LimitedTask)!;
        Assert.True(running == button.Visible, name);
        Assert.Equal(running, UserData.task2Open);
        if (running)
        {
            // The home page counts down to the window's end; in its last second it reads as over.
            var left = (int)(start + length);
            // For the first case -3600 + 86400 = 82800 seconds remain and are shown as a time;
            // with 0 left the button is still visible but carries text 78.
            Assert.Equal(left > 0 ? TimeData.TimeConversion(left) : Tr("78"), button.Part<GTextField>("title").Text);
        }

        // A win counts only while the task runs.
        s.WinFromHome(45);
        s.Host.StepSeconds(8);
        Assert.Equal(running ? 1 : 0, UserData.task2.taskValue);
    }

    [Fact]
    public void The_tenth_win_completes_the_limited_task_whose_reward_the_after_win_sequence_offers_once()
    {
        using var s = Player();
        var now = TimeUtils.GetTimeStampS();
        using var server = new RankServer(o =>
        {
            o.LimitedTask.Start = now - 3600;
            o.LimitedTask.DurationSeconds = 3 * 86400;
        });
        RankServer.RefreshConfig(s);
        // One short of the ten needed, so the single win below completes the task.
        UserData.task2.taskValue = 9;
        var coins = ItemSystem.Instance.Get(ITEM_TYPE.coin);

        s.WinFromHome(45);
        // The reward comes somewhere within the after-win sequence, so the test steps until the
        // window shows and does not count on a fixed delay.
        RankServer.StepUntil(s, () => Window.IsShown("task"), "the after-win sequence offered no reward");

        var w = Window.mUI["task"];
        Assert.True(UserData.task2.tasksuccessful);
        Assert.Equal((1, 1), (w.GetController("pro")!.SelectedIndex, w.GetController("coin")!.SelectedIndex));
        Assert.Equal(GameTask.ChestIcon, w.Part<GLoader>("pic").Url);
        Assert.Equal(("10/10", "500"), (w.Part<GTextField>("load_num").Text, w.Part<GTextField>("coin_num").Text));
        // A new baseline, because the win itself may pay coins; the reward is measured from here
        // so that only the claim is counted.
        var coinsAfterWin = ItemSystem.Instance.Get(ITEM_TYPE.coin);
        Assert.True(coinsAfterWin >= coins);

        var ok = w.Part<GButton>("btn_ok");
        ok.FireClick();
        ok.FireClick();
        s.Host.StepSeconds(6);

        Assert.Equal(coinsAfterWin + TaskData.LimitedCoin, ItemSystem.Instance.Get(ITEM_TYPE.coin));
        Assert.True(UserData.task2.taskReceive);
        // Once claimed, the button has to go even though the announced window has days left to
        // run.
        Assert.False(s.Home().Side(GameHomePage.LimitedTask)!.Visible);
        s.AssertIdle();
    }

    /// <summary>
    /// Expected texts come from the localization by id, so rewording an entry does not break these
    /// tests.
    /// </summary>
    private static string Tr(string id) => GameLocalize.LocalizeSystem.Instance.Get(id);

    // A player at level 45 with every guide behind.
    private static PlayScope Player()
    {
        var s = HomeScope.Start();
        D.guide1 = D.guide2 = D.guide3 = D.guide7 = true;
        LevelSystem.Instance.SetCurLevel(45);
        // Set together with the current level so that both say 45, and before the refresh that
        // draws the home page from them.
        UserData.data.stage = 45;
        s.Home().RefreshUI();
        s.Host.StepSeconds(1);
        return s;
    }

    private static GameTask Open(PlayScope s, int button)
    {
        var b = s.Home().Side(button)!;
        // Checked before the tap, so a hidden button fails here and not later as a window that did
        // not open.
        Assert.True(b.Visible);
        s.Host.Stage.Tap(b);
        s.Host.StepFrames(2);
        Assert.True(Window.IsShown("task"));
        return (GameTask)Window.ViewOf("task")!;
    }
}
