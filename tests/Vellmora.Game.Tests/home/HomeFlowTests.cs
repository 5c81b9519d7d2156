/*
 * Plays the started game through simulated taps, back-key presses and stepped time, and checks the
 * home page, the events run after a win, the level list, the coin flight, the side buttons and the
 * quit prompt. Each test opens its own scope with HomeScope.Start, then writes player data, config
 * or the current level directly, and lets the host clock advance before it asserts. Wins come from
 * WinFromHome or, where the stars must be exact, from emitting GameSuccessful. After-win tests
 * finish with AssertIdle: the event pipeline has stopped and the stage takes touches again.
 */
using System.Globalization;
using System.Numerics;
using Common;
using GameData;
using GameUI;
using Vellmora.Engine.UI;
using Vellmora.Game.Tests.Play;
using VellmoraGame;
using ViewManager;

namespace Vellmora.Game.Tests.Home;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that because
/// UserData, Window, UiHooks and the systems are static, so two tests at once would overwrite each
/// other's state.
/// </summary>
[Collection("GameState")]
public class HomeFlowTests
{
    /// <summary>
    /// Evaluated at each use, so after a Restart it gives the record UserData holds then, not a
    /// reference taken earlier.
    /// </summary>
    private static MyData2 D => UserData.data.MustUpdated;

    [Fact]
    public void A_new_player_reaches_the_home_page_plays_level_1_from_it_and_comes_back_to_the_after_win_sequence()
    {
        using var s = HomeScope.Start();
        var main = s.MainView();
        var home = s.Home();
        Assert.Equal(GameMainView.HomePage, main.CurrentPage);
        Assert.Equal("Level 1", home.PlayButton!.Title);
        Assert.Equal(1, UserData.AppOen);
        Assert.True(UserData.kpp);
        s.AssertIdle();
        Assert.False(Window.IsShown("game"));

        // Marks the end of the log before the level starts, so that EventsSince later returns only
        // the events of this win.
        var from = s.LogLines.Length;
        s.Host.Stage.Tap(home.PlayButton);
        s.Settle();
        Assert.True(Window.IsShown("game"));
        Assert.Equal(1, s.Logic.mLevel);
        s.PlayToWin();
        s.Press("clear_star", "btn_ok");
        s.Host.StepSeconds(8);

        // The first stars bring the star chest's guide; the sequence waits for the tap.
        Assert.Equal(1, home.kkguide);
        Assert.NotNull(home.GameGuide);
        Assert.True(D.guide1);
        // The tap lands on a fixed point of the stage and closes the guide. The three seconds
        // after it let the events behind Guide run: GameCalendar, taskAward and task2Award.
        s.Host.Stage.Tap(new Vector2(540, 1700));
        s.Host.StepSeconds(3);

        // Compares the whole list, so a missing, repeated or reordered event fails. An event added
        // to the pipeline has to be added here at its place.
        Assert.Equal(
            ["GameBox", "GameCoins", "GameStarEvent", "RefreshTaskPr", "RefreshTaskPr2", "ShowCrown", "GameLvUp", "ChangeBackground", "Fivestar", "Guide", "GameCalendar", "taskAward", "task2Award"],
            s.EventsSince(from));
        s.AssertIdle();
        Assert.Null(home.GameGuide);
        Assert.Equal(3, D.StarBox);
        var chest = home.Side(GameHomePage.StarChest)!;
        Assert.Equal("3/20", chest.Part<GTextField>("star_num").Text);
        Assert.Equal(3, chest.Part<GProgressBar>("star_progress").Value);
        Assert.Equal("Level 2", home.PlayButton.Title);
        Assert.Equal(ItemSystem.Instance.Get(ITEM_TYPE.coin).ToString(CultureInfo.InvariantCulture), main.mFGUI!.Part<GTextField>("top/top_coin/coin_num").Text);
        Assert.False(Window.IsShown("game"));
    }

    [Fact]
    public void A_win_at_level_9_with_19_stars_fills_the_star_chest_readies_the_level_chest_and_shows_the_background_notice()
    {
        using var s = HomeScope.Start();
        var home = s.Home();
        // One star short of the 20 that fill the chest: the win adds three, 19 + 3 = 22. The two
        // guide flags keep a first-time guide from holding the sequence.
        D.StarBox = 19;
        D.guide1 = D.guide2 = true;
        var from = s.LogLines.Length;

        // Winning level 9 makes level 10 the reached one, which is where the first level
        // background unlocks.
        s.WinFromHome(9);
        s.Host.StepSeconds(8);

        Assert.True(Window.IsShown("background_hint"));
        Assert.Equal(1, UserData.WindowType);
        Assert.False(s.Host.Stage.Root.Touchable && home.mHomeEvent.Running() && !Window.IsShown("background_hint"));
        s.Press("background_hint", "btn_cancel");
        s.Host.StepSeconds(3);

        s.AssertIdle();
        // The count runs past 20 and stays at 22. Filling the chest only switches its controller
        // to the open state; the sequence takes no stars off.
        Assert.Equal(22, D.StarBox);
        var star = home.Side(GameHomePage.StarChest)!;
        Assert.Equal(1, star.GetController("c1")!.SelectedIndex);
        Assert.Equal("Open", star.Part<GTextField>("title_star_text").Text);
        var level = home.Side(GameHomePage.LevelChest)!;
        Assert.Equal(1, level.GetController("c1")!.SelectedIndex);
        Assert.Contains("ChangeBackground", s.EventsSince(from));
        Assert.Equal("Level 10", home.PlayButton!.Title);
    }

    [Fact]
    public void A_crown_won_past_level_50_plays_its_promotion_and_opens_the_crown_window_before_the_sequence_goes_on()
    {
        using var s = HomeScope.Start();
        var home = s.Home();
        // With the guides marked as read and the rating flag set, the crown window is the one that
        // has to be answered in this sequence.
        D.guide1 = D.guide2 = D.guide3 = D.guide7 = true;
        D.Fivestar = true;

        s.WinFromHome(55);
        s.Host.StepSeconds(10);

        Assert.Equal(1, D.Crown);
        Assert.True(Window.IsShown(GameCrown.WindowName));
        // WindowType holds the subject of the open window: crown 1 here, the background's id when
        // the background notice is open.
        Assert.Equal(1, UserData.WindowType);
        s.Press(GameCrown.WindowName, "btn_cancel");
        s.Host.StepSeconds(8);

        s.AssertIdle();
        // The page keeps its own crown value beside the one in the player record. By the end of
        // the sequence both are 1 and the icon shows the first crown.
        Assert.Equal(1, home.kkCrown);
        Assert.True(home.CrownIcon!.Visible);
        Assert.Equal("home_crown01", home.CrownIcon.Url);
        Assert.Equal("Level 56", home.PlayButton!.Title);
        Assert.Equal(56, home.klv);
    }

    [Fact]
    public void The_rating_prompt_opens_on_reaching_level_7_and_then_only_on_every_third_win()
    {
        using var s = HomeScope.Start();
        D.guide1 = D.guide2 = true;
        // Collects the level reached, not the level won. Wins at 6, 7, 8 and 9 reach 7, 8, 9 and
        // 10; the prompt is due at 7 and, three wins later, at 10.
        var opened = new List<int>();
        foreach (var level in new[] { 6, 7, 8, 9 })
        {
            s.WinFromHome(level);
            s.Host.StepSeconds(8);
            // Level 10 also brings the notice of a new background, before the prompt.
            for (var k = 0; k < 2; k++)
            {
                // Level 10 shows two windows in a row, hence two passes: the first dismisses the
                // notice and steps time, the second meets the prompt. A pass that finds neither
                // window does nothing.
                if (Window.IsShown(GameFivestar.WindowName))
                {
                    opened.Add(level + 1);
                    // Putting the rating off leaves the prompt free to return; that is what the
                    // later win checks.
                    s.Press(GameFivestar.WindowName, "btn_after");
                    s.Host.StepSeconds(3);
                }
                else if (Window.IsShown("background_hint"))
                {
                    s.Press("background_hint", "btn_cancel");
                    s.Host.StepSeconds(3);
                }
            }

            // The next round taps the play button, so the pipeline must have ended and touches
            // must be back before the loop goes on.
            s.AssertIdle();
        }

        Assert.Equal([7, 10], opened);
    }

    [Fact]
    public void The_star_chest_guide_shows_once_and_not_again_after_a_restart()
    {
        using var s = HomeScope.Start();
        s.WinFromHome(1);
        s.Host.StepSeconds(8);
        Assert.Equal(1, s.Home().kkguide);
        s.Host.Stage.Tap(new Vector2(540, 1700));
        s.Host.StepSeconds(3);
        s.AssertIdle();

        s.Restart();
        s.Host.StepSeconds(1.5);
        // The flag has to survive the restart, since it is what keeps the guide from showing a
        // second time.
        Assert.True(D.guide1);

        // A second start on the first day opens the day's calendar first.
        Assert.True(Window.IsShown("calendar"));
        s.Press("calendar", "continue");
        s.Host.StepSeconds(1);
        s.WinFromHome(2);
        s.Host.StepSeconds(8);

        Assert.Null(s.Home().GameGuide);
        // Restart brings up a home page whose kkguide has not been set by a guide; before the
        // restart it was 1.
        Assert.Equal(0, s.Home().kkguide);
        s.AssertIdle();
    }

    [Fact]
    public void The_level_list_plays_a_reached_level_and_refuses_a_locked_one()
    {
        using var s = HomeScope.Start();
        LevelSystem.Instance.SetCurLevel(5);
        EventSystem.Instance.Emit(EventType.GameViewJump, GameMainView.StagePage);
        s.Host.StepSeconds(1);
        var main = s.MainView();
        Assert.Equal(GameMainView.StagePage, main.CurrentPage);
        var list = ((GameStagePage)main.PageView(GameMainView.StagePage)!).klist1!;
        Assert.Equal(GameStagePage.maxLv + 3, list.NumItems);

        // List indexes start at 0 and levels at 1, so item 7 is level 8, past the current level 5,
        // and item 2 below is level 3.
        list.ScrollToView(7);
        // Gives the list two frames to settle after the scroll, before the cell is fetched and
        // tapped.
        s.Host.StepFrames(2);
        var locked = (GComponent)list.GetItem(7)!;
        Assert.Equal(1, locked.GetController("c1")!.SelectedIndex);
        s.Host.Stage.Tap(locked);
        s.Host.StepSeconds(1);
        Assert.False(Window.IsShown("game"));

        list.ScrollToView(2);
        s.Host.StepFrames(2);
        var reached = (GComponent)list.GetItem(2)!;
        Assert.Equal(0, reached.GetController("c1")!.SelectedIndex);
        Assert.Equal("GameMap2", reached.Part<GLoader>("icon").Url);
        s.Host.Stage.Tap(reached);
        s.Settle();
        Assert.True(Window.IsShown("game"));
        Assert.Equal(3, s.Logic.mLevel);
        // Starting a level from the list also moves the main view from the stage page to the home
        // page.
        Assert.Equal(GameMainView.HomePage, main.CurrentPage);
    }

    [Fact]
    public void The_coin_flight_counts_the_top_bar_up_in_nine_tenths_and_ends_on_the_stock_with_touches_back()
    {
        using var s = HomeScope.Start();
        var coinNum = s.MainView().mFGUI!.Part<GTextField>("top/top_coin/coin_num");
        var before = int.Parse(coinNum.Text, CultureInfo.InvariantCulture);
        // The stock grows at once, but the top bar must keep its old number until the flight
        // counts it up: the first text recorded below is expected to equal the value read before.
        ItemSystem.Instance.Add(ITEM_TYPE.coin, 95, true);
        var done = 0;
        GameCoinAniManager.Instance.Show(() => done++);
        GameCoinAniManager.Instance.Show(() => done++);
        // Of two calls made back to back, one callback has already run and the other waits for the
        // end of the flight. The second request must neither be lost nor make the coins count
        // twice.
        Assert.Equal(1, done);

        var shown = new List<string> { coinNum.Text };
        for (var i = 0; i < 150; i++)
        {
            s.Host.StepFrames(1);
            // Keeps a text only when it differs from the last one, so the list holds each step
            // once, however many frames it stays on screen.
            if (shown[^1] != coinNum.Text)
            {
                shown.Add(coinNum.Text);
            }

            // Frame 30 falls in the middle of the flight, when touches must be off.
            if (i == 30)
            {
                Assert.False(s.Host.Stage.Root.Touchable);
            }
        }

        // A tenth of 95 in whole coins is 9, so the bar shows the old number plus 0, 9, 18 and so
        // on up to 81. The last change jumps to the full 95, which makes up what the rounding
        // dropped.
        var expected = Enumerable.Range(0, 10).Select(k => (before + (9 * k)).ToString(CultureInfo.InvariantCulture)).Append((before + 95).ToString(CultureInfo.InvariantCulture));
        Assert.Equal(expected, shown);
        Assert.Equal(2, done);
        Assert.True(s.Host.Stage.Root.Touchable);
        Assert.False(s.MainView().mIsCoinAniRunning);
    }

    /// <summary>
    /// A slot is the button's distance below SideTop, and 0 means hidden. Buttons 0 to 2 form one
    /// column and 3 to 6 the other, each packed from the top: button 2 sits at 380 when button 1 is
    /// open, but moves up to 200 when it is closed.
    /// </summary>
    public static TheoryData<string, int, bool, bool, int, bool, int[]> Layouts => new()
    {
        // Case, level, daily task received, limited task running, spins left, ranking running, slots by button.
        { "level 45, daily received, limited running", 45, true, true, 5, false, [5, 0, 200, 5, 0, 0, 200] },
        { "level 5: no roulette", 5, false, false, 5, false, [5, 0, 0, 5, 0, 0, 0] },
        { "level 6 without spins: no roulette", 6, false, false, 0, false, [5, 0, 0, 5, 0, 0, 0] },
        { "ranking running at 35", 35, false, false, 5, true, [5, 200, 380, 5, 0, 0, 0] },
        { "level 60, all but the limited task", 60, false, false, 5, true, [5, 200, 380, 5, 200, 380, 0] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Side_buttons_pack_into_their_column_slots_by_what_is_open(string name, int level, bool received, bool limited, int spins, bool ranking, int[] slots)
    {
        // The name only labels the case in the test output; the discard counts as a use of the
        // parameter.
        _ = name;
        using var s = HomeScope.Start();
        var now = (int)GameUtils.TimeUtils.GetTimeStampS();
        LevelSystem.Instance.SetCurLevel(level);
        UserData.task.taskReceive = received;
        D.Lucky = spins;
        // A start 100 seconds ago with a period of 3600 is running, and one 100 seconds ahead has
        // not begun. The limited task below uses the same margins.
        var config = UserData.Config;
        (config.rank_start_time, config.rank_period) = ranking ? (now - 100, 3600) : (now + 100, 3600);
        config.task_list.task_info_limit = [new TaskInfoLimit { task_start_time = limited ? now - 100 : now + 100, task_period = 3600 }];

        var home = s.Home();
        // The page was built before the level, spins and config were changed, so its slots have to
        // be worked out again.
        home.RefreshUI();

        Assert.Equal(slots, home.kpp2);
        for (var i = 0; i < slots.Length; i++)
        {
            var button = home.Side(i)!;
            Assert.Equal(slots[i] != 0, button.Visible);
            if (slots[i] != 0)
            {
                Assert.Equal(GameHomePage.SideTop + slots[i], button.Y);
            }
        }

        Assert.Equal(limited && level >= UserData.TaskUP, UserData.task2Open);
    }

    [Fact]
    public void A_window_of_the_sequence_that_cannot_open_leaves_the_home_page_usable()
    {
        using var s = HomeScope.Start();
        // The game has started but the calendar has not been opened yet, so the missing layout is
        // only noticed when the sequence tries to open that window.
        File.Delete(Path.Combine(s.Assets, "Vellmora", "FGUI", "Drovanek", "calendar.json"));
        D.guide1 = D.guide2 = true;
        D.gameAneDay = true;

        s.WinFromHome(3);
        s.Host.StepSeconds(10);

        Assert.False(Window.IsShown("calendar"));
        // The log line proves that the window was tried. Without it, a calendar that was simply
        // not due would pass the check above.
        Assert.Contains(s.LogLines, l => l.Contains("窗口无法打开:calendar", StringComparison.Ordinal));
        s.AssertIdle();
        // Takes a point 20 units inside the button in stage coordinates, where the hit test must
        // still find something to touch.
        Assert.NotNull(s.Host.Stage.HitTest(s.Home().PlayButton!.LocalToGlobal(new Vector2(20, 20))));
    }

    [Fact]
    public void The_back_key_returns_to_the_home_page_from_another_page_and_on_the_home_page_asks_before_the_game_ends()
    {
        using var s = HomeScope.Start();
        var main = s.MainView();
        EventSystem.Instance.Emit(EventType.GameViewJump, GameMainView.ShopPage);
        s.Host.StepSeconds(1);
        Assert.Equal(GameMainView.ShopPage, main.CurrentPage);

        s.Host.Stage.PressBack();
        s.Host.StepSeconds(1);
        Assert.Equal(GameMainView.HomePage, main.CurrentPage);
        Assert.False(Window.IsShown(GameQuitConfirm.WindowName));

        s.Host.Stage.PressBack();
        s.Host.StepFrames(2);
        Assert.True(Window.IsShown(GameQuitConfirm.WindowName));
        Assert.Equal("Leave Vellmora?", ((GTextField)s.Widget(GameQuitConfirm.WindowName, "title")).Text);
        s.Press(GameQuitConfirm.WindowName, "btn_stay");
        Assert.False(Window.IsShown(GameQuitConfirm.WindowName));
        Assert.False(UiHooks.QuitRequested);

        // Opens the prompt again, and the second press closes it: the back key on the prompt means
        // staying, just like btn_stay.
        s.Host.Stage.PressBack();
        s.Host.StepFrames(2);
        s.Host.Stage.PressBack();
        s.Host.StepFrames(2);
        Assert.False(Window.IsShown(GameQuitConfirm.WindowName));
        Assert.False(UiHooks.QuitRequested);

        s.Host.Stage.PressBack();
        s.Host.StepFrames(2);
        s.Press(GameQuitConfirm.WindowName, "btn_ok");
        Assert.True(UiHooks.QuitRequested);
    }

    /// <summary>
    /// Each row meets the condition of one guide. For guide 2 the chest starts at 18 stars and the
    /// win brings 2, which makes exactly 20.
    /// </summary>
    public static TheoryData<int, int, int, string> Guides => new()
    {
        // Guide, level, stars of the win, the window a tap on the highlighted button opens.
        { 2, 12, 2, "result" },
        { 3, 40, 0, "task" },
        { 4, 31, 0, "nickname_edit" },
    };

    [Theory]
    [MemberData(nameof(Guides))]
    public void Each_guide_shows_once_at_its_condition_and_a_tap_on_its_button_opens_its_window(int guide, int level, int stars, string window)
    {
        using var s = HomeScope.Start();
        var d = D;
        d.guide1 = true;
        // Marks the guides before the tested one as read and leaves its own unread; otherwise an
        // earlier guide would show in its place.
        d.guide2 = guide < 3 ? false : true;
        d.guide3 = guide < 4 ? d.guide3 : true;
        // The other cases start at 5 stars and win none, which keeps the star chest far from full.
        d.StarBox = guide == 2 ? 18 : 5;
        LevelSystem.Instance.SetCurLevel(level);
        // The ranking runs only for guide 4, started a minute ago; a start and period of 0 leave
        // it closed for the others.
        var now = (int)GameUtils.TimeUtils.GetTimeStampS();
        (UserData.Config.rank_start_time, UserData.Config.rank_period) = guide == 4 ? (now - 60, 3600) : (0, 0);
        var home = s.Home();
        home.RefreshUI();

        // Emits the win without playing a level, so the case decides the stars, including a win
        // with none.
        EventSystem.Instance.Emit(EventType.GameSuccessful, stars);
        s.Host.StepSeconds(8);

        Assert.Equal(guide, home.kkguide);
        Assert.NotNull(home.GameGuide);
        // The flag is already set while the guide is on screen, before any tap. Guide 4 is
        // recorded in guide7.
        Assert.True(guide switch { 2 => d.guide2, 3 => d.guide3, _ => d.guide7 });
        var copy = home.kmask!;
        // The overlay's mask is cut out by the copy of the button, so the highlighted spot and the
        // object to tap are the same one.
        Assert.Same(copy, ((GGraph)home.GameGuide!.GetChild("mask")!).ReversedMask);
        Assert.True(s.Host.Stage.Root.Touchable);

        // With the network up, the ranking guide asks for a name next (the sync's answer sets the flag, so
        // the test says what the network is).
        UserData.knetwork = true;
        s.Host.Stage.Tap(copy);
        s.Host.StepSeconds(1);
        Assert.Null(home.GameGuide);
        Assert.True(Window.IsShown(window), window + " did not open");
        Window.ViewClose(window);

        s.Host.StepSeconds(6);
        s.AssertIdle();
        if (guide == 2)
        {
            // The real chest came back to its place once the copy was gone.
            Assert.Equal(GameHomePage.SideTop + 5, home.Side(GameHomePage.StarChest)!.Y);
            Assert.True(home.Side(GameHomePage.StarChest)!.X < 1080 - 100);
        }

        // Once shown, never again: not on the next win, not after a restart.
        EventSystem.Instance.Emit(EventType.GameSuccessful, 0);
        // Time for a whole sequence to run, so that a guide showing again would be seen.
        s.Host.StepSeconds(8);
        Assert.Equal(0, s.Home().kkguide);
        s.Restart();
        s.Host.StepSeconds(1.5);
        // An open calendar would stand before the home page, so it is closed first if this start
        // brought it up.
        if (Window.IsShown("calendar"))
        {
            s.Press("calendar", "continue");
            s.Host.StepSeconds(1);
        }

        // Sets the ranking running again after the restart, so that guide 4 stays away because it
        // was read and not because its condition is missing.
        if (guide == 4)
        {
            (UserData.Config.rank_start_time, UserData.Config.rank_period) = (now - 60, 3600);
        }

        EventSystem.Instance.Emit(EventType.GameSuccessful, 0);
        s.Host.StepSeconds(8);
        Assert.Null(s.Home().GameGuide);
        s.AssertIdle();
    }
}
