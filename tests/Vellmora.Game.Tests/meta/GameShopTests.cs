/*
 * Drives the shop by simulated taps and reads back stock, coins and labels, first as a page of the
 * main view, then as a window over a running level. ShopPage and InLevel build these two scenes,
 * and TapInList taps rows in either, since both views are GameShopBase lists. Items, windows and
 * the cool-down live in static game state, so the tests share one collection, which xunit runs one
 * test at a time, and dispose their scope at the end. Tests of the cool-down move the framework
 * clock and then step the host, because the running game has to notice the new time by itself.
 */
using Common;
using GameBoard;
using GameData;
using GameUI;
using Vellmora.Engine.UI;
using Vellmora.Game.Tests.Home;
using Vellmora.Game.Tests.Play;
using VellmoraGame;
using ViewManager;

namespace Vellmora.Game.Tests.Meta;

/// <summary>The shop: the page of the main view and the window over a level, tapped as a player taps them.</summary>
[Collection("GameState")]
public class GameShopTests
{
    /// <summary>
    /// Evaluated on each use, so a read after a restart goes to the data loaded then and not to an
    /// object kept from before.
    /// </summary>
    private static MyData2 D => UserData.data.MustUpdated;

    private static ItemSystem Items => ItemSystem.Instance;

    /// <summary>
    /// Each case starts with 3 of the item. Prices follow from the numbers: row 2 takes 1000 - 200
    /// = 800 coins for one item, while row 3 takes 3600 for ten (3 + 10 = 13). The pairs 399/400
    /// and 3599/3600 sit on either side of a price, so having exactly the price must be enough.
    /// </summary>
    [Theory]
    // Coins held, goods row bought (3 to 5 after "More") → bought; the stock and coins after.
    [InlineData(399, 0, false, 3, 399)]
    [InlineData(400, 0, true, 4, 0)]
    [InlineData(1000, 2, true, 4, 200)]
    [InlineData(3599, 3, false, 3, 3599)]
    [InlineData(3600, 3, true, 13, 0)]
    [InlineData(7200, 5, true, 13, 0)]
    public void A_purchase_on_the_page_pays_the_price_once_and_adds_the_items(int coins, int row, bool bought, int stockAfter, int coinsAfter)
    {
        using var s = ShopPage(level: 20);
        Items.Set(ITEM_TYPE.coin, coins);
        var shop = Shop(s);
        var item = GameShopBase.mGoods[row].Item;
        // Rows from FirstGoods on are reached only through the "More" row, and TapInList throws
        // for a row the list lacks, so this tap has to come first.
        if (row >= GameShopBase.FirstGoods)
        {
            TapInList(s, shop.klist1!, "btn_shop_more");
        }

        TapInList(s, shop.klist1!, "goods" + row, "btn_blue");

        Assert.Equal(stockAfter, Items.Get(item));
        Assert.Equal(coinsAfter, Items.Get(ITEM_TYPE.coin));
        // The coin prompt must appear exactly when the purchase is refused, so a purchase that
        // succeeds and still prompts fails too.
        Assert.Equal(!bought, Window.IsShown(BackgroundSystem.CoinHintWindow));
        Assert.Equal("Owned: " + stockAfter, Row(shop, "goods" + row).Part<GTextField>("text").Text);
        if (bought)
        {
            Assert.Equal(coinsAfter.ToString(), s.MainView().mFGUI!.Part<GTextField>("top/top_coin/coin_num").Text);
        }

        // The same item's other row shows the new stock too.
        var twin = "goods" + ((row + 3) % 6);
        // Rows three apart sell the same item: for row 5 the twin is (5 + 3) % 6 = 2, so goods2
        // must also read 13 after that purchase. A twin that is not in the list is skipped and
        // does not fail the case.
        if (shop.klist1!.GetChild(twin) is GComponent other)
        {
            Assert.Equal("Owned: " + stockAfter, other.Part<GTextField>("text").Text);
        }
    }

    [Fact]
    public void The_coin_prompt_of_a_refused_purchase_leads_to_the_free_coins_and_a_second_tap_buys_nothing_twice()
    {
        using var s = ShopPage(level: 20);
        Items.Set(ITEM_TYPE.coin, 500);
        var shop = Shop(s);

        // A hint costs 600, so 500 coins are refused. Cancelling the prompt must then leave both
        // the coins and the 3 hints as they were.
        TapInList(s, shop.klist1!, "goods1", "btn_blue");
        Assert.True(Window.IsShown(BackgroundSystem.CoinHintWindow));
        s.Press(BackgroundSystem.CoinHintWindow, "btn_cancel");
        Assert.False(Window.IsShown(BackgroundSystem.CoinHintWindow));
        Assert.Equal((500, 3), (Items.Get(ITEM_TYPE.coin), Items.Get(ITEM_TYPE.hint)));

        // One undo costs 400: the first tap buys it, the second finds 100 coins and opens the prompt again.
        TapInList(s, shop.klist1!, "goods0", "btn_blue");
        TapInList(s, shop.klist1!, "goods0", "btn_blue");
        Assert.Equal((100, 4), (Items.Get(ITEM_TYPE.coin), Items.Get(ITEM_TYPE.revoke)));
        Assert.True(Window.IsShown(BackgroundSystem.CoinHintWindow));
        s.Press(BackgroundSystem.CoinHintWindow, "btn_ok");
        // The player already stands on the shop page, so OK has to end there and not move the main
        // view to another page.
        Assert.Equal(GameMainView.ShopPage, s.MainView().CurrentPage);
    }

    /// <summary>
    /// Below level 5 three items are subtracted and the result stops at zero: 5 held shows 5 - 3 =
    /// 2, and 1 held shows 0, not -2. From level 5 on the full stock shows.
    /// </summary>
    [Theory]
    // Level, undo items held → the stock the undo row shows (the three a new player has do not count below level 5).
    [InlineData(4, 5, "2")]
    [InlineData(5, 5, "5")]
    [InlineData(4, 1, "0")]
    [InlineData(30, 0, "0")]
    public void The_stock_shown_leaves_out_the_starting_items_below_the_unlock_level(int level, int held, string shown)
    {
        using var s = ShopPage(level);
        Items.Set(ITEM_TYPE.revoke, held);
        // The stock was set directly in the item system after the page opened, so OnShow is run
        // again to bring the row up to date before its label is read.
        Shop(s).OnShow();

        Assert.Equal("Owned: " + shown, Row(Shop(s), "goods0").Part<GTextField>("text").Text);
    }

    [Fact]
    public void A_watched_video_gives_50_coins_once_and_starts_a_ten_minute_cool_down_that_ends_on_its_own()
    {
        using var s = ShopPage(level: 20);
        var shop = Shop(s);
        var free = Row(shop, "kkad");
        var button = free.Part<GButton>("btn_ad");
        // Taken before the tap and compared exactly below, so the cool-down has to be stamped in
        // the same clock second, 600 seconds ahead of it.
        var start = Now(s);
        Assert.Equal(("Free", "5", true, 1), (button.Title, free.Part<GTextField>("n11").Text, shop.AdHint!.Visible, TabHint(s)));

        TapInList(s, shop.klist1!, "kkad", "btn_ad");
        s.WatchRewarded();
        // Leaves time for the coins to fly to the counter; the Touchable check below expects that
        // input is accepted again by then.
        s.Host.StepSeconds(4);

        Assert.Equal(FreeCoinsBefore + 50, Items.Get(ITEM_TYPE.coin));
        Assert.Equal(4, D.kad);
        Assert.Equal("4", free.Part<GTextField>("n11").Text);
        Assert.Equal(start + 600, UserData.countdown.AdEndTime);
        Assert.Equal((false, false, 0), (shop.kadClick, shop.AdHint.Visible, TabHint(s)));
        // Any text from 10:00 down to 09:50 passes, so a few seconds spent stepping do not matter.
        Assert.Matches("^(10:00|09:5[0-9])$", button.Title);
        Assert.True(s.Host.Stage.Root.Touchable, "touches did not come back after the coins' flight");
        // The end time has to reach the disk, or a restart would forget a running cool-down.
        Assert.Contains(s.Data.PathOf("countdown.json"), Directory.GetFiles(s.Data.Folder));

        // During the cool-down the button asks for no video.
        var shows = Shows(s);
        TapInList(s, shop.klist1!, "kkad", "btn_ad");
        s.Host.StepFrames(3);
        Assert.Equal(shows, Shows(s));
        Assert.Equal(FreeCoinsBefore + 50, Items.Get(ITEM_TYPE.coin));

        // The whole cool-down passes at once with no tap on the shop. The two seconds stepped next
        // let the game see it, reset AdEndTime to 0 and light the hints again, without paying more
        // coins.
        s.Data.Framework.Clock.Advance(TimeSpan.FromSeconds(600));
        s.Host.StepSeconds(2);

        Assert.Equal((true, true, 1, 0), (shop.kadClick, shop.AdHint.Visible, TabHint(s), UserData.countdown.AdEndTime));
        Assert.Equal("Free", button.Title);
        Assert.Equal(FreeCoinsBefore + 50, Items.Get(ITEM_TYPE.coin));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_video_closed_early_or_failing_grants_nothing_and_the_button_stays_usable(bool fails)
    {
        using var s = ShopPage(level: 20);
        var shop = Shop(s);

        TapInList(s, shop.klist1!, "kkad", "btn_ad");
        // Close without an Earn before it is the early exit; the paying path further down calls
        // Earn and then Close.
        var ad = s.Rewarded;
        s.Host.StepFrames(1);
        if (fails)
        {
            ad.FailShow();
        }
        else
        {
            ad.Close();
        }

        s.Host.StepSeconds(2);
        // An unpaid video must not use up one of the 5 offers or start the cool-down, otherwise
        // the player would wait for nothing.
        Assert.Equal((FreeCoinsBefore, 5, 0), (Items.Get(ITEM_TYPE.coin), D.kad, UserData.countdown.AdEndTime));
        Assert.True(shop.kadClick);
        Assert.Equal("Free", Row(shop, "kkad").Part<GButton>("btn_ad").Title);
        Assert.True(s.Host.Stage.Root.Touchable);

        // The next tap asks for a video again, and watching it pays.
        s.Rewarded.Fill();
        var shows = Shows(s);
        TapInList(s, shop.klist1!, "kkad", "btn_ad");
        s.Host.StepFrames(1);
        Assert.Equal(shows + 1, Shows(s));
        s.Rewarded.Earn();
        s.Rewarded.Close();
        s.Host.StepSeconds(4);
        Assert.Equal(FreeCoinsBefore + 50, Items.Get(ITEM_TYPE.coin));
    }

    [Fact]
    public void A_clock_set_back_neither_ends_the_cool_down_early_nor_pays_twice()
    {
        using var s = ShopPage(level: 20);
        var shop = Shop(s);
        TapInList(s, shop.klist1!, "kkad", "btn_ad");
        s.WatchRewarded();
        s.Host.StepSeconds(4);
        var clock = s.Data.Framework.Clock;

        // The stored end would now lie about 10800 + 600 = 11400 seconds ahead, so the game has to
        // pull it back to 600 from the new time.
        clock.Advance(TimeSpan.FromHours(-3));
        s.Host.StepSeconds(2);
        Assert.False(shop.kadClick);
        // The cool-down counts from the new time and is never longer than one cool-down.
        Assert.Equal(Now(s) + 600, UserData.countdown.AdEndTime);
        var shows = Shows(s);
        TapInList(s, shop.klist1!, "kkad", "btn_ad");
        s.Host.StepFrames(3);
        Assert.Equal(shows, Shows(s));

        // The wait is measured from the moved clock: after 590 of the 600 seconds the button is
        // still blocked, and 10 more free it.
        clock.Advance(TimeSpan.FromSeconds(590));
        s.Host.StepSeconds(2);
        Assert.False(shop.kadClick);
        clock.Advance(TimeSpan.FromSeconds(10));
        s.Host.StepSeconds(2);
        Assert.True(shop.kadClick);
        Assert.Equal((FreeCoinsBefore + 50, 4), (Items.Get(ITEM_TYPE.coin), D.kad));
    }

    [Fact]
    public void The_offers_left_today_count_down_to_the_last_which_takes_the_row_and_the_tab_mark_away()
    {
        using var s = ShopPage(level: 20);
        // Written straight into the saved data behind the open page, so OnShow must run before the
        // row shows 2.
        D.kad = 2;
        var shop = Shop(s);
        shop.OnShow();
        Assert.Equal("2", Row(shop, "kkad").Part<GTextField>("n11").Text);

        for (var left = 1; left >= 0; left--)
        {
            TapInList(s, shop.klist1!, "kkad", "btn_ad");
            s.WatchRewarded();
            s.Host.StepSeconds(4);
            Assert.Equal(left, D.kad);
            // Only between two offers is the clock moved past the cool-down, by 601 seconds to be
            // one beyond its end. After the last offer it is left running, so the row is seen to
            // vanish during it.
            if (left > 0)
            {
                s.Data.Framework.Clock.Advance(TimeSpan.FromSeconds(601));
                s.Host.StepSeconds(2);
                Assert.Equal(1, TabHint(s));
            }
        }

        Assert.Null(shop.klist1!.GetChild("kkad"));
        Assert.Equal(1, shop.complete);
        Assert.Equal(FreeCoinsBefore + 100, Items.Get(ITEM_TYPE.coin));
        // The last cool-down still has to end and clear AdEndTime, yet the tab mark must stay off
        // because no offer is left to announce.
        s.Data.Framework.Clock.Advance(TimeSpan.FromSeconds(601));
        s.Host.StepSeconds(2);
        Assert.Equal(0, TabHint(s));
        Assert.Equal(0, UserData.countdown.AdEndTime);
    }

    [Fact]
    public void A_restart_keeps_a_running_cool_down_and_a_day_without_offers_shows_no_tab_mark()
    {
        using var s = ShopPage(level: 20);
        TapInList(s, Shop(s).klist1!, "kkad", "btn_ad");
        s.WatchRewarded();
        s.Host.StepSeconds(4);
        var end = UserData.countdown.AdEndTime;

        s.Restart();
        s.Host.StepSeconds(2);
        // The end must be the same moment as before, since a restart that began a new cool-down
        // would make the player wait longer.
        Assert.Equal(end, UserData.countdown.AdEndTime);
        Assert.False(Shop(s).kadClick);
        // Accepts 10:00 down to 08:00, which leaves room for the time a restart takes on the
        // clock.
        Assert.Matches("^0[89]:[0-5][0-9]$|^10:00$", Row(Shop(s), "kkad").Part<GButton>("btn_ad").Title);
        Assert.Equal(0, TabHint(s));

        D.kad = 0;
        // The restart reads the saved data, so the zero has to be written first. The cool-down is
        // also run out before restarting, so that the missing tab mark can only come from having
        // no offers.
        DataToJson.SaveUserJson();
        s.Data.Framework.Clock.Advance(TimeSpan.FromSeconds(601));
        s.Host.StepSeconds(2);
        s.Restart();
        s.Host.StepSeconds(2);
        Assert.Null(Shop(s).klist1!.GetChild("kkad"));
        Assert.Equal(0, TabHint(s));
    }

    [Fact]
    public void An_item_out_of_stock_opens_the_shop_window_whose_purchase_shows_on_the_item_button_at_once()
    {
        // The counter on the item button is fetched before the shop opens, so the later check
        // proves that this same label changes while the window still covers the level.
        using var s = InLevel(out var hintNum);
        Items.Set(ITEM_TYPE.coin, 1000);
        s.Press(GameLogic.PlayWindowName, "btn_game_hint");

        Assert.True(Window.IsShown(GameLogic.ShopWindowName));
        // The popwindow state marks the level as covered by a window; it must be set while the
        // shop is open and gone once it closes.
        Assert.True(s.Logic.CheckState(GameStatus.popwindow));
        var window = Window.mUI[GameLogic.ShopWindowName];
        Assert.Equal("1000", window.Part<GTextField>("top_coin/coin_num").Text);
        var shop = (GameShopWindow)Window.ViewOf(GameLogic.ShopWindowName)!;
        // The window writes the label without a space after the colon, unlike the page, so the two
        // texts cannot share one expected string.
        Assert.Equal("Owned:0", Row(shop, "goods1").Part<GTextField>("text").Text);

        TapInList(s, shop.klist1!, "goods1", "btn_blue");

        // 1000 - 600 = 400 coins, and the stock goes from 0 to 1.
        Assert.Equal((400, 1), (Items.Get(ITEM_TYPE.coin), Items.Get(ITEM_TYPE.hint)));
        Assert.Equal("400", window.Part<GTextField>("top_coin/coin_num").Text);
        Assert.Equal("Owned:1", Row(shop, "goods1").Part<GTextField>("text").Text);
        Assert.Equal("1", hintNum.Text);

        // Closed, the level goes on and the hint bought is used.
        s.Press(GameLogic.ShopWindowName, "btn_cancel");
        Assert.False(Window.IsShown(GameLogic.ShopWindowName));
        Assert.False(s.Logic.CheckState(GameStatus.popwindow));
        s.TapTile(s.Pick(inTray: false)!.Value);
        // With one hint in stock the button now spends it and must not touch the coins, which stay
        // at 400.
        s.Press(GameLogic.PlayWindowName, "btn_game_hint");
        s.Settle();
        Assert.Equal(0, Items.Get(ITEM_TYPE.hint));
        Assert.Equal(400, Items.Get(ITEM_TYPE.coin));
    }

    [Fact]
    public void In_the_shop_window_too_few_coins_open_the_coin_prompt_above_it_and_a_video_fills_its_own_counter()
    {
        using var s = InLevel(out _);
        Items.Set(ITEM_TYPE.coin, 100);
        s.Press(GameLogic.PlayWindowName, "btn_game_hint");
        var shop = (GameShopWindow)Window.ViewOf(GameLogic.ShopWindowName)!;
        var window = Window.mUI[GameLogic.ShopWindowName];

        TapInList(s, shop.klist1!, "goods1", "btn_blue");
        Assert.True(Window.IsShown(BackgroundSystem.CoinHintWindow));
        // Among children of one parent the higher index is drawn later, so this places the prompt
        // over the shop window, where it can be tapped.
        Assert.True(window.Parent!.GetChildIndex(Window.mUI[BackgroundSystem.CoinHintWindow]) > window.Parent.GetChildIndex(window));
        s.Press(BackgroundSystem.CoinHintWindow, "btn_cancel");
        Assert.Equal((100, 0), (Items.Get(ITEM_TYPE.coin), Items.Get(ITEM_TYPE.hint)));

        TapInList(s, shop.klist1!, "kkad", "btn_ad");
        s.WatchRewarded();
        s.Host.StepSeconds(3);

        // 100 coins held plus 50 for the video.
        Assert.Equal(150, Items.Get(ITEM_TYPE.coin));
        Assert.Equal("150", window.Part<GTextField>("top_coin/coin_num").Text);
        Assert.Equal(4, D.kad);
        Assert.False(shop.kadClick);
        Assert.True(s.Host.Stage.Root.Touchable);
        // Shown here, the coins are not flown again on the main view after the level.
        Assert.Equal(0, GameCoinAniManager.Instance.mCount);

        // Opened again during the cool-down, the window shows the time left, not "Free".
        s.Press(GameLogic.ShopWindowName, "btn_cancel");
        s.Press(GameLogic.PlayWindowName, "btn_game_hint");
        // The view was taken before the window closed, so this relies on the reopened window
        // showing the same one.
        Assert.Matches("^(10:00|09:5[0-9])$", Row(shop, "kkad").Part<GButton>("btn_ad").Title);
    }

    /// <summary>
    /// Coins in the scope that ShopPage returns. The video tests add 50 to it for each paid video,
    /// so starting coins given by HomeScope would shift all those sums.
    /// </summary>
    private const int FreeCoinsBefore = 0;

    private static PlayScope ShopPage(int level)
    {
        var s = HomeScope.Start();
        // The level is set before the page opens, because the stock labels depend on it. The
        // caller owns the returned scope and disposes it.
        LevelSystem.Instance.SetCurLevel(level);
        s.AssertIdle();
        s.Host.Stage.Tap(s.MainView().mFGUI!.Part<GObject>("btn_shop"));
        s.Host.StepSeconds(1);
        Assert.Equal(GameMainView.ShopPage, s.MainView().CurrentPage);
        return s;
    }

    // Level 20 started with no hint left, neither from a crown nor from an ad.
    private static PlayScope InLevel(out GTextField hintNum)
    {
        var s = new PlayScope();
        s.Level(20, Enumerable.Range(0, 27).ToArray());
        s.Start(20);
        // Cleared after the level starts, so nothing it hands out survives, and followed by a
        // frame before the counter is fetched. All three stocks must be empty, or the hint button
        // would use one and not open the shop.
        Items.Set(ITEM_TYPE.hint, 0);
        Items.Set(ITEM_TYPE.adHint, 0);
        Items.Set(ITEM_TYPE.crownHint, 0);
        s.Host.StepFrames(1);
        hintNum = (GTextField)s.Widget(GameLogic.PlayWindowName, "btn_game_hint/num");
        return s;
    }

    /// <summary>
    /// Returns the base type so that the page and the window can go through the same helpers; the
    /// cast fails if the shop page is of another class.
    /// </summary>
    private static GameShopBase Shop(PlayScope s) => (GameShopPage)s.MainView().PageView(GameMainView.ShopPage)!;

    /// <summary>
    /// A missing row fails the test by name. Tests that expect a row to be gone ask the list
    /// directly.
    /// </summary>
    private static GComponent Row(GameShopBase shop, string name) => shop.klist1!.GetChild(name) as GComponent ?? throw new Xunit.Sdk.XunitException("no row " + name);

    /// <summary>
    /// 1 while the shop tab carries its mark, 0 without it.
    /// </summary>
    private static int TabHint(PlayScope s) => s.MainView().Kshop!.SelectedIndex;

    /// <summary>
    /// Whole seconds from the scope's own clock, the unit and source to compare with AdEndTime, and
    /// the one that Clock.Advance moves.
    /// </summary>
    private static long Now(PlayScope s) => s.Data.Framework.Clock.UtcNow.ToUnixTimeSeconds();

    private static int Shows(PlayScope s) => s.Ads.FullScreenAds.Where(a => a.Kind == "rewarded").Sum(a => a.Shows);

    /// <summary>Scrolls the row into view and taps it, or its part at <paramref name="path"/>, as a finger would.</summary>
    private static void TapInList(PlayScope s, GList list, string row, string? path = null)
    {
        var item = list.GetChild(row) as GComponent ?? throw new Xunit.Sdk.XunitException("no row " + row);
        // A tap lands at a place on the stage, so the row is scrolled into view and given a frame
        // to settle before it. The two frames afterwards let the click be handled before the
        // caller checks anything.
        list.ScrollToView(list.GetChildIndex(item));
        s.Host.StepFrames(1);
        s.Host.Stage.Tap(path == null ? item : item.Part<GObject>(path));
        s.Host.StepFrames(2);
    }
}
