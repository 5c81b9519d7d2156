/*
 * Wins the level just below an unlock and follows the notice from its opening, through the
 * player's answer, to the end of the after-win sequence. StartBefore readies the game, with more
 * levels and a restart where needed, and Quiet keeps other windows out of the way. WinFromHome
 * then sets off the events, which must wait at ChangeBackground until the notice is answered.
 * Either answer makes the background owned, but only btn_ok also chooses it.
 */
using GameData;
using GameUI;
using Vellmora.Engine.UI;
using Vellmora.Game.Tests.Home;
using Vellmora.Game.Tests.Play;
using VellmoraGame;
using ViewManager;

namespace Vellmora.Game.Tests.Meta;

/// <summary>The notice of a background won by reaching its level, inside the after-win sequence.</summary>
[Collection("GameState")]
public class GameBackgroundWindowTests
{
    // The after-win events that follow the notice, in their order.
    private static readonly string[] AfterTheNotice = ["ChangeBackground", "Fivestar", "Guide", "GameCalendar", "taskAward", "task2Award"];

    private static MyData2 D => UserData.data.MustUpdated;

    /// <summary>
    /// The level won is one below the unlock level: winning 9 reaches 10 and brings background 1,
    /// winning 149 reaches 150 and brings background 11. Ids 5 to 10 are missing because those are
    /// sold for coins.
    /// </summary>
    public static TheoryData<int, int, string, bool> Answers => new()
    {
        // level won, background, how the notice is answered, chosen
        { 9, 1, "btn_ok", true },
        { 29, 2, "btn_ok", true },
        { 59, 3, "btn_cancel", false },
        { 99, 4, "btn_cancel", false },
        { 149, 11, "back key", false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_notice_opens_at_its_level_with_its_picture_and_the_sequence_goes_on_after_either_answer(int won, int id, string answer, bool chosen)
    {
        using var s = StartBefore(won);
        var from = s.LogLines.Length;

        s.WinFromHome(won);
        s.Host.StepSeconds(8);

        Assert.True(Window.IsShown(GameBackgroundWindow.WindowName), "the notice did not open");
        Assert.Equal(id, UserData.WindowType);
        Assert.Equal(BackgroundCatalogue.PictureName(id), ((GLoader)s.Widget(GameBackgroundWindow.WindowName, "bg/icon")).Url);
        Assert.Equal("New Background Unlocked!", ((GTextField)s.Widget(GameBackgroundWindow.WindowName, "title")).Text);
        Assert.Equal("Use it now?", ((GTextField)s.Widget(GameBackgroundWindow.WindowName, "word")).Text);
        Assert.Equal("Use Now", ((GButton)s.Widget(GameBackgroundWindow.WindowName, "btn_ok")).Title);
        Assert.Equal("Later", ((GButton)s.Widget(GameBackgroundWindow.WindowName, "btn_cancel")).Title);
        // The sequence waits on the notice.
        Assert.Equal("ChangeBackground", s.Home().mHomeEvent.mRunningEvent?.id);
        // Ownership comes with the answer, not with the opening of the notice; the same check is
        // expected to be true further down.
        Assert.False(BackgroundSystem.Instance.IsOwned(id));

        // The back key has no widget to press, so it goes through the stage. It must count as
        // Later: owned but not chosen.
        if (answer == "back key")
        {
            s.Host.Stage.PressBack();
            s.Host.StepFrames(2);
        }
        else
        {
            s.Press(GameBackgroundWindow.WindowName, answer);
        }

        Assert.False(Window.IsShown(GameBackgroundWindow.WindowName));
        s.Host.StepSeconds(6);
        s.AssertIdle();
        // Only the last six events are compared, from ChangeBackground on. What ran before the
        // notice is not this test's concern.
        Assert.Equal(AfterTheNotice, s.EventsSince(from).TakeLast(AfterTheNotice.Length));

        Assert.True(BackgroundSystem.Instance.IsOwned(id));
        Assert.Equal(chosen ? id : 0, UserData.data.background);
        Assert.Equal(chosen ? BackgroundCatalogue.PictureName(id) : "game_bg", s.MainView().mFGUI!.Part<GLoader>("icon").Url);
        // The home page's own scenery shows only while the first background is in use.
        Assert.Equal(!chosen, s.Home().mFGUI!.GetChild("n1")!.Visible);
        var saved = DataToJson.LoadUserJson()!;
        Assert.Equal((chosen ? id : 0, 1), (saved.background, saved.backgourndList[id]));

        GameBackgroudPageTests.OpenPage(s);
        Assert.StartsWith($"{id} {(chosen ? "in use" : "owned")}: ", GameBackgroudPageTests.Describe(GameBackgroudPageTests.Card(s, id)));
    }

    /// <summary>
    /// Each of these wins reaches a level already past an unlock: 11 after 10, 32 after 30, 62
    /// after 60. The notice belongs to reaching the exact level and does not catch up later.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(31)]
    [InlineData(61)]
    public void A_win_that_reaches_no_unlock_level_opens_no_notice(int won)
    {
        using var s = StartBefore(won);

        s.WinFromHome(won);
        s.Host.StepSeconds(10);

        Assert.False(Window.IsShown(GameBackgroundWindow.WindowName));
        s.AssertIdle();
        Assert.Equal([0], Enumerable.Range(0, 15).Where(BackgroundSystem.Instance.IsOwned));
    }

    [Fact]
    public void A_second_notice_shows_its_own_background_and_the_first_one_won_stays_as_it_was_chosen()
    {
        using var s = HomeScope.Start();
        Quiet(s);
        s.WinFromHome(9);
        s.Host.StepSeconds(8);
        s.Press(GameBackgroundWindow.WindowName, "btn_ok");
        s.Host.StepSeconds(6);
        s.AssertIdle();

        s.WinFromHome(29);
        s.CloseInterstitial();
        s.Host.StepSeconds(8);

        // The window is opened a second time in the same run, so it must load picture 2 and not
        // keep the one from the first notice.
        Assert.Equal("ReplaceBg02", ((GLoader)s.Widget(GameBackgroundWindow.WindowName, "bg/icon")).Url);
        s.Press(GameBackgroundWindow.WindowName, "btn_cancel");
        s.Host.StepSeconds(6);
        s.AssertIdle();
        // Answering Later adds background 2 to the owned ones but leaves the earlier choice, 1, in
        // use.
        Assert.Equal(1, UserData.data.background);
        Assert.Equal([0, 1, 2], Enumerable.Range(0, 15).Where(BackgroundSystem.Instance.IsOwned));
        Assert.Equal("ReplaceBg01", s.MainView().mFGUI!.Part<GLoader>("icon").Url);
    }

    // The game with level files past <paramref name="won"/> (the scope writes 70; more are counted at a
    // restart), quiet on the home page.
    private static PlayScope StartBefore(int won)
    {
        var s = HomeScope.Start();
        if (won >= 70)
        {
            // Goes two levels past the one won, so the next level exists too: for 99 it writes 71
            // to 101.
            for (var level = 71; level <= won + 2; level++)
            {
                s.Level(level, Enumerable.Range(0, 9).ToArray());
            }

            // Saved before the restart, so that the restart which counts the new levels does not
            // open the calendar.
            GameBackgroudPageTests.PlayedToday();
            s.Restart();
            s.Host.StepSeconds(1.5);
        }

        // Comes after any restart because it also writes to the home page, and has to reach the
        // page that is in use then.
        Quiet(s);
        return s;
    }

    // No first-time guide, rating prompt or crown window comes between the win and the notice: the guides
    // are read, the game rated, and past level 50 the top crown is held already.
    private static void Quiet(PlayScope s)
    {
        D.guide1 = D.guide2 = D.guide3 = D.guide7 = true;
        D.Fivestar = true;
        D.Crown = 3;
        // The home page holds its own crown value beside the record's, so both are set to the same
        // 3.
        s.Home().kkCrown = 3;
    }
}
