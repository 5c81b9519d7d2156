/*
 * Taps the cards of the backgrounds page and compares each card with a one-line description of its
 * state, words and picture. A test starts the game, sets the coins and calls OpenPage first; Card
 * then scrolls a background into view and Describe reads it. Results are checked on the card, in
 * the coin stock and top bar, on the main view's picture and in the saved player file. OpenPage,
 * Card, Describe and PlayedToday also serve GameBackgroundWindowTests, so a change to them or to
 * the text Describe builds reaches those tests too.
 */
using System.Globalization;
using GameData;
using GameUI;
using Vellmora.Engine.UI;
using Vellmora.Game.Tests.Home;
using Vellmora.Game.Tests.Play;
using VellmoraGame;
using ViewManager;

namespace Vellmora.Game.Tests.Meta;

/// <summary>The backgrounds page of the main view: its cards, buying, choosing, and the choice kept.</summary>
[Collection("GameState")]
public class GameBackgroudPageTests
{
    private static int Coins => ItemSystem.Instance.Get(ITEM_TYPE.coin);

    [Fact]
    public void A_new_player_sees_the_first_background_in_use_the_coin_ones_priced_and_the_level_ones_locked_with_their_level()
    {
        using var s = HomeScope.Start();
        OpenPage(s);

        // Each card is described right after it is scrolled in, before the next call moves the
        // list on and it may no longer be on view.
        var seen = Enumerable.Range(0, 15).Select(id => Describe(Card(s, id))).ToArray();

        Assert.Equal(
            [
                "0 in use: In use | game_bg", "1 locked: LV10 | ReplaceBg01", "2 locked: LV30 | ReplaceBg02",
                "3 locked: LV60 | ReplaceBg03", "4 locked: LV100 | ReplaceBg04", "5 for sale: 5000 | ReplaceBg05",
                "6 for sale: 2500 | ReplaceBg06", "7 for sale: 2500 | ReplaceBg07", "8 for sale: 5000 | ReplaceBg08",
                "9 for sale: 5000 | ReplaceBg09", "10 for sale: 5000 | ReplaceBg10", "11 locked: LV150 | ReplaceBg11",
                "12 locked: LV210 | ReplaceBg12", "13 locked: LV280 | ReplaceBg13", "14 locked: LV360 | ReplaceBg14",
            ],
            seen);
    }

    [Fact]
    public void A_background_bought_is_paid_once_owned_not_chosen_and_then_chosen_for_the_main_view_and_the_home_page()
    {
        using var s = HomeScope.Start();
        // Enough for one background at 2500, leaving 500, which is less than the price of any
        // other.
        ItemSystem.Instance.Set(ITEM_TYPE.coin, 3000);
        OpenPage(s);

        Tap(s, Card(s, 6), "btn_coin");

        Assert.Equal(500, Coins);
        Assert.Equal("500", TopCoins(s));
        Assert.False(Window.IsShown("coin_hint"));
        Assert.Equal("6 owned: Use | ReplaceBg06", Describe(Card(s, 6)));
        Assert.Equal("0 in use: In use | game_bg", Describe(Card(s, 0)));
        // Read back from the player file: the purchase is saved at once as owned (1), while the
        // chosen background is still 0.
        Assert.Equal((0, 1), (DataToJson.LoadUserJson()!.background, DataToJson.LoadUserJson()!.backgourndList[6]));
        Assert.Equal("game_bg", MainPicture(s));

        Tap(s, Card(s, 6), "btn_equip");

        Assert.Equal("6 in use: In use | ReplaceBg06", Describe(Card(s, 6)));
        Assert.Equal("0 owned: Use | game_bg", Describe(Card(s, 0)));
        Assert.Equal(500, Coins);
        Assert.Equal(6, DataToJson.LoadUserJson()!.background);
        Assert.Equal("ReplaceBg06", MainPicture(s));
        // The home page has scenery of its own, n1 and n2, in front of the main view's picture;
        // both must hide or the chosen background would not be seen.
        Assert.False(s.Home().mFGUI!.GetChild("n1")!.Visible, "the home scenery still covers the chosen background");
        Assert.False(s.Home().mFGUI!.GetChild("n2")!.Visible);

        // Back to the first background: the home page's own scenery comes back.
        Tap(s, Card(s, 0), "btn_equip");
        Assert.Equal("game_bg", MainPicture(s));
        Assert.True(s.Home().mFGUI!.GetChild("n1")!.Visible);
        Assert.Equal("6 owned: Use | ReplaceBg06", Describe(Card(s, 6)));
    }

    /// <summary>
    /// Covers a stock far too small and both prices missed by a single coin: 2499 against 2500 and
    /// 4999 against 5000.
    /// </summary>
    [Theory]
    [InlineData(100, 5)]
    [InlineData(2499, 7)]
    [InlineData(4999, 10)]
    public void Too_few_coins_open_the_coin_prompt_and_change_nothing(int coins, int id)
    {
        using var s = HomeScope.Start();
        ItemSystem.Instance.Set(ITEM_TYPE.coin, coins);
        OpenPage(s);
        // Keeps the whole text of the player file, so that any change a refused purchase writes to
        // it is caught, not only one to the coins.
        var before = File.ReadAllText(DataToJson.PlayerPath);
        var shown = TopCoins(s);

        Tap(s, Card(s, id), "btn_coin");

        Assert.True(Window.IsShown("coin_hint"), "the coin prompt did not open");
        Assert.Equal(coins, Coins);
        Assert.Equal(shown, TopCoins(s));
        Assert.StartsWith(id.ToString(CultureInfo.InvariantCulture) + " for sale: ", Describe(Card(s, id)));
        Assert.Equal(before, File.ReadAllText(DataToJson.PlayerPath));

        // The prompt's way to the shop.
        s.Press("coin_hint", "btn_ok");
        s.Host.StepSeconds(1);
        Assert.False(Window.IsShown("coin_hint"));
        Assert.Equal(GameMainView.ShopPage, s.MainView().CurrentPage);
    }

    [Fact]
    public void A_level_background_cannot_be_bought_nor_chosen_before_it_is_won_and_an_owned_one_is_not_sold_again()
    {
        using var s = HomeScope.Start();
        // More than any price, so a refusal can only come from the card's state. One purchase at
        // 5000 leaves 15000, and a second sale of the same background would show as 10000.
        ItemSystem.Instance.Set(ITEM_TYPE.coin, 20000);
        OpenPage(s);
        var page = Page(s);

        // What a locked card's hidden buttons would do, were they reached.
        page.ClickBuy(4);
        // Calls the handler directly, because a locked card shows no button to tap.
        page.ClickEquip(11);
        Tap(s, Card(s, 5), "btn_coin");
        // The card is owned by now and its price button is hidden, so the second purchase also
        // goes straight to the handler.
        page.ClickBuy(5);

        Assert.False(Window.IsShown("coin_hint"));
        Assert.Equal(15000, Coins);
        Assert.Equal("4 locked: LV100 | ReplaceBg04", Describe(Card(s, 4)));
        Assert.Equal("11 locked: LV150 | ReplaceBg11", Describe(Card(s, 11)));
        Assert.Equal("5 owned: Use | ReplaceBg05", Describe(Card(s, 5)));
        Assert.Equal(0, UserData.data.background);
    }

    [Fact]
    public void The_choice_is_kept_over_a_restart_on_the_main_view_the_home_page_the_page_and_the_play_screen()
    {
        using var s = HomeScope.Start();
        // Must come before the restart: otherwise the day's calendar could open over the main view
        // and take the taps.
        PlayedToday();
        ItemSystem.Instance.Set(ITEM_TYPE.coin, 2600);
        OpenPage(s);
        Tap(s, Card(s, 7), "btn_coin");
        Tap(s, Card(s, 7), "btn_equip");

        s.Restart();
        s.Host.StepSeconds(1.5);

        // 2600 less the price of 2500, read after the restart, so the payment was kept as well.
        Assert.Equal(100, Coins);
        Assert.Equal("ReplaceBg07", MainPicture(s));
        Assert.False(s.Home().mFGUI!.GetChild("n1")!.Visible);
        OpenPage(s);
        Assert.Equal("7 in use: In use | ReplaceBg07", Describe(Card(s, 7)));
        Assert.Equal("0 owned: Use | game_bg", Describe(Card(s, 0)));
        Assert.Equal("6 for sale: 2500 | ReplaceBg06", Describe(Card(s, 6)));

        // Enters level 1 to check that the play screen takes its picture from the same choice.
        s.Start(1);
        Assert.Equal("ReplaceBg07", ((GLoader)s.Widget("game", "icon")).Url);
    }

    /// <summary>The first day is over and today's reward taken: a restart opens no calendar.</summary>
    internal static void PlayedToday()
    {
        // Saving at the end matters: the restarted game has to find these two values in the player
        // file.
        var d = UserData.data.MustUpdated;
        d.gameAneDay = false;
        d.dailybonuskk = 0;
        DataToJson.SaveUserJson();
    }

    /// <summary>
    /// Goes through the main view's own button and allows a second for the page change. The assert
    /// makes a failed change show here and not later in Page or Card.
    /// </summary>
    internal static void OpenPage(PlayScope s)
    {
        s.Host.Stage.Tap(s.MainView().mFGUI!.Part<GButton>("btn_bg"));
        s.Host.StepSeconds(1);
        Assert.Equal(GameMainView.BackgroundPage, s.MainView().CurrentPage);
    }

    internal static GameBackgroudPage Page(PlayScope s) => (GameBackgroudPage)s.MainView().PageView(GameMainView.BackgroundPage)!;

    /// <summary>The card of background <paramref name="id"/>, scrolled into view.</summary>
    internal static GComponent Card(PlayScope s, int id)
    {
        // Finds the card by the id in its Data and not by its position, since a child's index in
        // the list need not be the background's id. Hidden children are passed over, and the
        // method throws when no card matches.
        var list = Page(s).klist1!;
        list.ScrollToView(id);
        s.Host.StepFrames(2);
        for (var i = 0; i < list.NumChildren; i++)
        {
            if (list.GetChildAt(i) is GComponent { Visible: true, Data: int shown } card && shown == id)
            {
                return card;
            }
        }

        throw new Xunit.Sdk.XunitException($"no card shows background {id}");
    }

    /// <summary>A card as the player reads it: its id, its state, the words of its visible button or plate, its picture.</summary>
    internal static string Describe(GComponent card)
    {
        // Three states have a named constant; any other index reads as locked. The tuple holds the
        // state's word, the part that must be visible and the text to report.
        var status = card.GetController("status")!.SelectedIndex;
        var (state, shown, words) = status switch
        {
            GameBackgroudPage.StatusChosen => ("in use", "btn_equip_ing", card.Part<GButton>("btn_equip_ing").Title),
            GameBackgroudPage.StatusOwned => ("owned", "btn_equip", card.Part<GButton>("btn_equip").Title),
            GameBackgroudPage.StatusForSale => ("for sale", "btn_coin", card.Part<GButton>("btn_coin").Title),
            _ => ("locked", "title", card.Part<GTextField>("title").Text),
        };

        // Only the button (or the level plate) of its state shows on a card.
        foreach (var part in new[] { "btn_equip_ing", "btn_equip", "btn_coin", "title" })
        {
            // Describing a card also tests it: exactly one of the four parts may show. On a card
            // for sale, btn_coin must be visible and the other three hidden.
            Assert.True(card.GetChild(part)!.Visible == (part == shown), $"{part} is {(part == shown ? "hidden" : "shown")} on a card {state}");
        }

        // Gives, for example, "6 for sale: 2500 | ReplaceBg06". Some tests compare only the start,
        // up to the colon, so the order of the pieces matters.
        return $"{card.Data} {state}: {words} | {card.Part<GLoader>("bg/icon").Url}";
    }

    /// <summary>
    /// Sends the touch through the stage, as a player would, then steps two frames so that the
    /// click is handled before the caller asserts. The card must be in view, which is why callers
    /// pass the result of Card.
    /// </summary>
    private static void Tap(PlayScope s, GComponent card, string button)
    {
        s.Host.Stage.Tap(card.Part<GButton>(button));
        s.Host.StepFrames(2);
    }

    private static string MainPicture(PlayScope s) => s.MainView().mFGUI!.Part<GLoader>("icon").Url!;

    /// <summary>
    /// Reads the text on screen, which is checked separately from the stock in Coins.
    /// </summary>
    private static string TopCoins(PlayScope s) => s.MainView().mFGUI!.Part<GTextField>("top/top_coin/coin_num").Text;
}
