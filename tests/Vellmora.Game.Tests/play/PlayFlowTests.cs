/*
 * Plays whole levels through the real windows and checks what winning, losing, reviving, retrying,
 * pausing and leaving do to the board, the tray and the stored player data. Each test makes its
 * own PlayScope, starts a level, then taps tiles, presses dialog buttons and closes the fake ads.
 * The order matters: an ad must be on show before it is earned or closed, and flights and dialog
 * delays need Settle before their result is read.
 */
using Common;
using GameBoard;
using GameData;
using Vellmora.Engine.UI;
using VellmoraGame;
using ViewManager;

namespace Vellmora.Game.Tests.Play;

[Collection("GameState")]
public class PlayFlowTests
{
    // Twenty-seven cells in one flat layer: level 12 deals them as nine kinds, enough to fill the tray without a set.
    private static readonly int[] Wide = Enumerable.Range(0, 27).ToArray();

    /// <summary>
    /// Zero marks an empty cell, so it is left out before the distinct kinds are counted.
    /// </summary>
    private static int Kinds(PlayScope s) => s.Board.Where(k => k != 0).Distinct().Count();

    [Fact]
    public void A_player_wins_level_1_from_the_first_tap_and_continues_to_level_2_with_three_stars_kept()
    {
        using var s = new PlayScope();
        s.Start(1);
        Assert.True(Window.IsShown(GameLogic.PlayWindowName));
        Assert.Equal(9, s.Board.Count(k => k != 0));

        s.PlayToWin();

        Assert.True(Window.IsShown("clear_star"));
        var grade = LevelSystem.Instance.LoadGrade(1);
        Assert.Equal(3, grade.star);
        Assert.Equal(3, StarSystem.Instance.GetStarAmount());
        Assert.Equal(grade.score.ToString(System.Globalization.CultureInfo.InvariantCulture), ((GTextField)s.Widget("clear_star", "score_num")).Text);
        // Read after the win and before OK, so the 20 coins below are what the button press adds.
        var coins = ItemSystem.Instance.Get(ITEM_TYPE.coin);

        s.Press("clear_star", "btn_ok");

        Assert.False(Window.IsShown("clear_star"));
        Assert.False(Window.IsShown(GameLogic.PlayWindowName));
        Assert.Equal(coins + 20, ItemSystem.Instance.Get(ITEM_TYPE.coin));
        Assert.Equal(2, LevelSystem.Instance.mCurLevel);
    }

    [Fact]
    public void A_lost_level_revived_by_an_ad_takes_three_tiles_back_and_shuffles_and_the_next_loss_offers_no_revival()
    {
        using var s = new PlayScope();
        s.Level(12, Wide);
        s.Start(12);
        s.PlayToLose();
        Assert.True(Window.IsShown("hint"));
        // Page 0 of c1 is the loss dialog with the revival on offer; page 1, checked at the end,
        // has the retry only.
        Assert.Equal(0, Window.mUI["hint"].GetController("c1")!.SelectedIndex);

        s.Press("hint", "btn_continue");
        s.WatchRewarded();
        s.Settle();
        s.Settle();

        Assert.False(Window.IsShown("hint"));
        // Seven tiles filled the tray and three went back: 7 - 3 = 4 here and 20 + 3 = 23 on the
        // board. Board and tray together must still hold each kind in a multiple of three, or the
        // level could not be cleared.
        Assert.Equal(4, s.Tray.Length);
        Assert.Equal(23, s.Board.Count(k => k != 0));
        var all = s.Board.Where(k => k != 0).Concat(s.Tray).GroupBy(k => k);
        Assert.All(all, g => Assert.Equal(0, g.Count() % 3));
        Assert.True(s.Logic.AcceptsTaps);
        Assert.False(s.Logic.mAdRelife);

        // Filling the tray again without a set: the dialog now only offers a retry.
        s.PlayToLose();
        Assert.True(Window.IsShown("hint"));
        Assert.Equal(1, Window.mUI["hint"].GetController("c1")!.SelectedIndex);
    }

    [Fact]
    public void Retrying_a_lost_level_deals_one_kind_fewer_twice_then_shows_an_interstitial_and_deals_the_full_count_again()
    {
        using var s = new PlayScope();
        s.Level(12, Wide);
        s.Start(12);
        Assert.Equal(9, Kinds(s));

        // Both retries run in one scope because the fail count carries over from one to the next:
        // 9 - 1 = 8 kinds, then 9 - 2 = 7.
        foreach (var (failCount, kinds) in new[] { (1, 8), (2, 7) })
        {
            s.PlayToLose();
            s.Press("hint", "btn_again");
            s.Settle();
            Assert.Equal(failCount, s.Logic.mFailCount);
            Assert.Equal(kinds, Kinds(s));
            Assert.Empty(s.Tray);
        }

        s.PlayToLose();
        s.Press("hint", "btn_again");
        // The third retry waits for the ad: until it closes, the old deal of seven kinds stands.
        // After it the fail count is 0 again and all nine kinds are dealt.
        Assert.Equal(7, Kinds(s));
        s.CloseInterstitial();
        s.Settle();

        Assert.Equal(0, s.Logic.mFailCount);
        Assert.Equal(9, Kinds(s));
        Assert.True(s.Logic.mAdRelife);
    }

    [Fact]
    public void The_pause_dialog_switches_music_and_sound_and_keeps_them_and_its_close_button_resumes_play()
    {
        using var s = new PlayScope();
        s.Start(1);
        s.Press(GameLogic.PlayWindowName, "btn_game_timeout");
        Assert.True(Window.IsShown("timeout"));
        var music = (GButton)s.Widget("timeout", "btn_music_switch");
        Assert.True(music.Selected);

        s.Press("timeout", "btn_music_switch");
        s.Press("timeout", "btn_sound_switch");

        var d = UserData.data.MustUpdated;
        Assert.False(d.Music);
        Assert.False(d.Sound);
        // Read back from storage, as d is only the object in memory: the switch must save at once,
        // not when the dialog closes.
        Assert.False(DataToJson.LoadUserJson()!.MustUpdated.Music);

        s.Press("timeout", "btn_cancel");
        Assert.False(Window.IsShown("timeout"));
        s.Press(GameLogic.PlayWindowName, "btn_game_timeout");
        Assert.False(((GButton)s.Widget("timeout", "btn_music_switch")).Selected);
        s.Press("timeout", "btn_music_switch");
        Assert.True(d.Music);
    }

    [Theory]
    [InlineData("btn_game_home", true, false)]
    [InlineData("btn_game_stage", false, true)]
    [InlineData("btn_game_re", false, false)]
    public void The_pause_dialog_leaves_the_level_home_or_to_the_level_list_or_restarts_it(string button, bool afterAd, bool toLevelList)
    {
        using var s = new PlayScope();
        s.Level(12, Wide);
        s.Start(12);
        var jumps = new List<int>();
        EventSystem.Instance.On<int>(EventType.GameViewJump, "test", jumps.Add);
        // One tile goes into the tray first, so that an empty tray after a restart proves a new
        // deal.
        s.TapTile(0);
        s.Press(GameLogic.PlayWindowName, "btn_game_timeout");

        s.Press("timeout", button);
        // Only the home button waits for an interstitial, and the dialog stays open until the ad
        // closes.
        if (afterAd)
        {
            Assert.True(Window.IsShown("timeout"));
            s.CloseInterstitial();
        }

        s.Settle();
        Assert.False(Window.IsShown("timeout"));
        var restart = button == "btn_game_re";
        Assert.Equal(restart, Window.IsShown(GameLogic.PlayWindowName));
        Assert.Equal(restart, s.Logic.mInGame);
        Assert.Equal(toLevelList ? [1] : Array.Empty<int>(), jumps);
        if (restart)
        {
            Assert.Empty(s.Tray);
            // Restarting from the pause dialog counts as a failed try, just as a retry after a
            // loss does.
            Assert.Equal(1, s.Logic.mFailCount);
        }
    }

    [Fact]
    public void A_player_holding_a_crown_is_warned_before_retrying_and_loses_the_crown_on_leaving()
    {
        using var s = new PlayScope();
        s.Level(12, Wide);
        s.Start(12);
        UserData.data.MustUpdated.Crown = 2;

        // The ad revival is still there, so the loss dialog comes first; its retry turns into the warning.
        s.PlayToLose();
        Assert.True(Window.IsShown("hint"));
        s.Press("hint", "btn_again");
        Assert.False(Window.IsShown("hint"));
        Assert.True(Window.IsShown("crown_hint"));
        Assert.Equal("home_crown02", ((GLoader)s.Widget("crown_hint", "icon")).Url);

        // Cancelling the warning gives up the level and the whole crown: the rank falls from 2
        // straight to 0, not to 1.
        s.Press("crown_hint", "btn_cancel");
        s.Settle();

        Assert.False(Window.IsShown("crown_hint"));
        Assert.False(Window.IsShown(GameLogic.PlayWindowName));
        Assert.Equal(0, UserData.data.MustUpdated.Crown);
    }

    [Fact]
    public void After_the_ad_revival_a_loss_with_a_crown_opens_the_warning_at_once_and_trying_again_restarts()
    {
        using var s = new PlayScope();
        s.Level(12, Wide);
        s.Start(12);
        UserData.data.MustUpdated.Crown = 1;
        s.PlayToLose();
        s.Press("hint", "btn_continue");
        s.WatchRewarded();
        s.Settle();
        s.Settle();
        // The revival was spent above, so this loss skips the hint dialog that comes first while
        // the revival is still there.
        s.PlayToLose();
        Assert.False(Window.IsShown("hint"));
        Assert.True(Window.IsShown("crown_hint"));

        s.Press("crown_hint", "btn_again");
        s.Settle();

        Assert.False(Window.IsShown("crown_hint"));
        Assert.Empty(s.Tray);
        Assert.Equal(27, s.Board.Count(k => k != 0));
        Assert.True(s.Logic.mAdRelife);
    }
}
