using GameBoard;
using Vellmora.Engine.UI;
using ViewManager;

namespace Vellmora.Game.Tests.Play;

/// <summary>The back key (Esc on the desktop) on the play screen and the windows over it.</summary>
[Collection("GameState")]
public class BackKeyTests
{
    // Twenty-seven cells in one flat layer: enough kinds to fill the tray without a set.
    private static readonly int[] Wide = Enumerable.Range(0, 27).ToArray();

    private static void Back(PlayScope s)
    {
        s.Host.Stage.PressBack();
        s.Host.StepFrames(2);
    }

    [Fact]
    public void On_the_play_screen_the_back_key_opens_the_pause_dialog_and_then_closes_it_again()
    {
        using var s = new PlayScope();
        s.Start(1);

        Back(s);
        Assert.True(Window.IsShown("timeout"), "the pause dialog did not open");

        Back(s);
        Assert.False(Window.IsShown("timeout"), "the pause dialog did not close");
        Assert.True(Window.IsShown(GameLogic.PlayWindowName));
        Assert.True(s.Logic.AcceptsTaps);

        // Play goes on as after the close button: a tap still takes a tile.
        s.TapTile(s.Pick(false)!.Value);
        Assert.Single(s.Tray);
    }

    [Fact]
    public void The_back_key_closes_the_tutorial_as_its_close_button_does_and_leaves_the_play_screen_as_it_was()
    {
        using var s = new PlayScope(tutorialRead: false);
        s.Start(1);
        Assert.True(Window.IsShown("help"), "the first level shows the tutorial");

        Back(s);

        Assert.False(Window.IsShown("help"));
        Assert.False(Window.IsShown("timeout"));
        Assert.True(Window.IsShown(GameLogic.PlayWindowName));
    }

    [Theory]
    [InlineData("hint")]
    [InlineData("clear_star")]
    public void A_window_whose_only_ways_out_are_choices_is_left_alone_and_no_pause_dialog_opens_under_it(string window)
    {
        using var s = new PlayScope();
        if (window == "hint")
        {
            s.Level(12, Wide);
            s.Start(12);
            s.PlayToLose();
        }
        else
        {
            s.Start(1);
            s.PlayToWin();
        }

        Assert.True(Window.IsShown(window));
        var interstitials = s.Interstitial.Shows;

        Back(s);
        s.Settle();

        // Giving up shows an interstitial before the dialog goes; nothing of the sort may start.
        Assert.True(Window.IsShown(window), window + " was closed");
        Assert.Equal(interstitials, s.Interstitial.Shows);
        Assert.False(Window.IsShown("timeout"));
    }

    [Theory]
    [InlineData("touches off")]
    [InlineData("covered")]
    public void The_back_key_presses_nothing_that_a_tap_could_not_reach(string how)
    {
        using var s = new PlayScope();
        s.Start(1);
        if (how == "touches off")
        {
            s.Host.Stage.Root.Touchable = false;
        }
        else
        {
            // Something of the platform's over the whole screen, such as a full-screen ad.
            var cover = new GComponent { Name = "cover", Opaque = true, SortingOrder = 100000 };
            cover.SetSize(Stage.DesignWidth, Stage.DesignHeight);
            s.Host.Stage.Root.AddChild(cover);
        }

        Back(s);

        Assert.False(Window.IsShown("timeout"));
    }

    [Fact]
    public void Before_the_play_screen_opens_the_back_key_does_nothing()
    {
        using var s = new PlayScope();

        Back(s);

        Assert.False(Window.Back());
        Assert.False(Window.IsShown("timeout"));
        Assert.Empty(Window.mUI);
    }
}
