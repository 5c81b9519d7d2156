/*
 * Opens the real windows in a PlayScope, presses their buttons, steps frames and compares what is
 * shown, saved, logged and paid. A window gets its input from static state, not arguments:
 * UserData.WindowType picks the level chest (0) or the star chest (1), and the counters and player
 * level must also be set before it opens. RandomUtils.Decide replaces chance with chosen draws, so
 * the contents are known beforehand. The main test depends on time: it listens to the chest clip
 * from one frame after opening and then follows fall, idle, opening and payment in order.
 */
using Common;
using GameData;
using GameUI;
using GameUtils;
using Vellmora.Engine.UI;
using VellmoraGame;
using ViewManager;

namespace Vellmora.Game.Tests.Play;

/// <summary>The chest reward screen, the chest explanation and the coin prompt, through the real windows.</summary>
[Collection("GameState")]
public class ChestWindowTests
{
    /// <summary>
    /// Short names for the reward codes, to keep the rows of the table below readable.
    /// </summary>
    private const int S = GameResult.Shuffle, H = GameResult.Hint, U = GameResult.Undo, C = GameResult.Coins;

    /// <summary>
    /// The position of each kind must equal its reward code, because the payment check below uses
    /// the index as the code.
    /// </summary>
    private static readonly ITEM_TYPE[] Stocks = [ITEM_TYPE.refresh, ITEM_TYPE.hint, ITEM_TYPE.revoke, ITEM_TYPE.coin];

    // Chest, player level, star chests opened, the draws the chest makes (coins, then the item order), the
    // contents as (code, count) and whether it is a big chest.
    public static TheoryData<string, int, int, int, int[], (int Code, int Count)[], bool> Chests => new()
    {
        { "level chest below level 20", 0, 15, 1, [5], [(C, 100), (U, 1)], false },
        { "level chest at level 20", 0, 20, 1, [2, 2, 0], [(C, 200), (U, 1), (S, 1), (H, 1)], true },
        { "level chest above level 20", 0, 33, 1, [3, 0, 1], [(C, 150), (S, 1), (U, 1), (H, 1)], true },
        { "first star chest", 1, 15, 1, [4], [(C, 150), (U, 1)], false },
        { "second star chest", 1, 40, 2, [9, 0, 0], [(C, 100), (U, 1), (H, 1), (H, 1)], true },
        { "third star chest", 1, 8, 3, [0, 1, 1], [(C, 200), (H, 1), (U, 1), (S, 1)], true },
    };

    /// <summary>
    /// The first press saves the counters and starts the opening, and the second pays the stock and
    /// closes the window. Between the two the button is hidden, so a hurried player can't skip the
    /// cards or be paid twice.
    /// </summary>
    [Theory]
    [MemberData(nameof(Chests))]
    public void A_chest_opens_on_the_first_press_and_pays_its_cards_on_the_second(
        string chest, int windowType, int level, int starChests, int[] draws, (int Code, int Count)[] contents, bool big)
    {
        using var s = new PlayScope();
        // The first draw sets the coins and the rest the order of the items. For the level 33 row,
        // 3 gives 150 coins; 0 and 1 then fit taking shuffle from (shuffle, hint, undo) and undo
        // from (hint, undo), which leaves hint. Once the queue is empty, the lowest allowed value
        // is drawn.
        var queue = new Queue<int>(draws);
        using var decided = RandomUtils.Decide((min, _) => queue.Count > 0 ? queue.Dequeue() : min);
        LevelSystem.Instance.SetCurLevel(level);
        var d = UserData.data.MustUpdated;
        (d.LvBox, d.LvBox2, d.StarBox) = (2, starChests, 27);
        // Stocks are read before the window opens, so that any early payment shows up as a
        // difference.
        var items = ItemSystem.Instance;
        var stockBefore = Stocks.Select(items.Get).ToArray();
        var (boxes, coins) = (0, 0);
        EventSystem.Instance.On(EventType.GameBox, "test", () => boxes++);
        EventSystem.Instance.On(EventType.GameCoins, "test", () => coins++);

        // Log lines up to here belong to the set-up and are left out of the warning check at the
        // end.
        var quiet = s.Data.Framework.Logs.Lines.Count;
        var view = Open(s, windowType);
        var prefix = windowType == 1 ? GameResult.StarPrefix : string.Empty;
        var started = new List<string>();
        var events = new List<string>();
        // The fall has already begun when the handlers are attached, so the first name recorded is
        // the idle that follows it.
        var clip = view.mCurChest!;
        clip.AnimationStart += started.Add;
        clip.AnimationEvent += (_, e) => events.Add(e);

        // The contents, and the cards that will show them, are there from the showing on: a big chest's
        // three cards show its first three entries, a small chest's cards 1 and 3 its two.
        Assert.Equal(contents, view.reward.Select(r => (r.Code, r.Count)));
        Assert.Equal(big ? 1 : 0, view.type);
        var shown = big ? new[] { 0, 1, 2 } : [0, 2];
        var onCards = shown.Select(card => (Icon(s, card), Num(s, card))).ToArray();
        // Contents are matched to cards in order, so a small chest's second entry is expected on
        // the card with index 2.
        Assert.Equal(contents.Take(shown.Length).Select(c => (GameResult.imgs[c.Code], c.Count.ToString(System.Globalization.CultureInfo.InvariantCulture))), onCards);
        // Scale 0 keeps the cards out of sight until they fly out of the chest.
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(0, Card(s, i).ScaleX));
        Assert.Equal("Open", Button(s).Title);

        // The chest falls in and idles until the press, round after round.
        Assert.Equal(prefix + "fall", clip.CurrentAnimation);
        s.Host.StepSeconds(5);
        Assert.Equal(new[] { "idle_mobile", "idle_mobile2", "idle_mobile", "idle_mobile2" }.Select(a => prefix + a), started.Take(4));
        Assert.Empty(events);
        // Cleared so that the list compared later begins with the opening.
        started.Clear();

        s.Press(GameResult.WindowName, "btn_ok");

        // The counters move and are saved at once; the stock waits; the button hides and says "OK".
        var expected = windowType == 1 ? (2, starChests + 1, 7) : (3, starChests, 27);
        // A star chest costs 20 stars, so 27 becomes 7 and the star chest count rises by one. A
        // level chest moves LvBox from 2 to 3 and leaves the stars alone.
        Assert.Equal(expected, (d.LvBox, d.LvBox2, d.StarBox));
        // Read back from the saved file: a game ended before the second press must find the chest
        // already counted.
        var saved = DataToJson.LoadUserJson()!.MustUpdated;
        Assert.Equal(expected, (saved.LvBox, saved.LvBox2, saved.StarBox));
        Assert.Equal(stockBefore, Stocks.Select(items.Get));
        // The box event belongs to the first press and the coin event to the second.
        Assert.Equal((1, 0), (boxes, coins));
        Assert.False(Button(s).Visible);
        Assert.Equal("OK", Button(s).Title);
        Assert.Contains(s.LogLines, l => l.Contains("领取宝箱", StringComparison.Ordinal));

        // A second quick press finds no button; the burst goes off with the lid.
        for (var f = 0; f < 60 && !events.Contains("ShowParticle"); f++)
        {
            s.Host.StepFrames(1);
        }

        // Checked in the very frame of the event, while the burst is still running.
        Assert.True(view.mOpenBurst!.IsAlive, "the burst did not play");
        s.Press(GameResult.WindowName, "btn_ok");
        Assert.True(Window.IsShown(GameResult.WindowName));
        Assert.Equal(stockBefore, Stocks.Select(items.Get));
        Assert.Equal(expected, (d.LvBox, d.LvBox2, d.StarBox));

        // The button is back when the last card lands and starts to turn, not a frame before.
        var lastTurn = Card(s, 2).GetTransition("ani")!;
        var frames = 0;
        // At most 150 frames are stepped, so a button that stays hidden ends in the assertion
        // below and not in an endless loop. Card 3 is checked before each step, which pins both
        // events to the same frame.
        while (!Button(s).Visible && frames++ < 150)
        {
            Assert.False(lastTurn.Playing, "card 3 turned before the button came back");
            s.Host.StepFrames(1);
        }

        Assert.True(Button(s).Visible, "the button never came back");
        Assert.True(lastTurn.Playing, "the button came back before card 3 landed");

        // Every card shown has turned face up; a small chest never shows card 2; the chest stays open.
        s.Host.StepSeconds(2);
        // A big chest has one more stage, open2, for its additional card.
        var opening = big ? new[] { "open", "open2", "open_last", "open_idle" } : ["open", "open_last", "open_idle"];
        Assert.Equal(opening.Select(a => prefix + a), started);
        // ShowParticle was already waited for above. The other event names carry no star prefix,
        // whichever chest is shown.
        Assert.Equal(big ? ["StarChest_open", "StarChest_open2", "StarChest_open_last"] : ["StarChest_open", "StarChest_open_last"],
            events.Where(e => e != "ShowParticle"));
        foreach (var card in shown)
        {
            Assert.Equal((1f, 1f), (Card(s, card).ScaleX, Card(s, card).ScaleY));
            Assert.False(Card(s, card).GetChild("qustion")!.Visible, $"card {card + 1} still shows its back");
        }

        // The middle card keeps scale 0 when a small chest opens.
        Assert.Equal(big ? 1 : 0, Card(s, 1).ScaleX);

        s.Press(GameResult.WindowName, "btn_ok");

        Assert.False(Window.IsShown(GameResult.WindowName), chest + " stayed open");
        // Summed per code because a chest may hold the same item twice: the second star chest has
        // two entries of one hint, which must add 2.
        var gained = Stocks.Select((kind, code) => contents.Where(c => c.Code == code).Sum(c => c.Count)).ToArray();
        Assert.Equal(stockBefore.Zip(gained, (a, b) => a + b), Stocks.Select(items.Get));
        Assert.Equal((1, 1), (boxes, coins));
        Assert.Equal(expected, (d.LvBox, d.LvBox2, d.StarBox));
        Assert.True(view.kc);

        // The clip, the card flights and the burst were all found and played (the test assets carry no sounds).
        var warnings = s.Data.Framework.Logs.Lines.Skip(quiet).Where(l => l.Severity >= Vellmora.Engine.Logging.LogSeverity.Warning)
            .Select(l => l.Line).Where(l => !l.Contains("加载声音资源失败", StringComparison.Ordinal)).ToArray();
        Assert.True(warnings.Length == 0, string.Join("\n", warnings));
    }

    /// <summary>
    /// Draws 0 to 2 give 200 coins, 3 and 4 give 150, and 5 to 9 give 100.
    /// </summary>
    [Fact]
    public void Each_showing_draws_its_coins_anew_three_in_ten_200_two_in_ten_150_five_in_ten_100_and_starts_closed()
    {
        using var s = new PlayScope();
        var draw = 0;
        // The function reads the variable at each call, so the loop below steers the draws by
        // counting it up.
        using var decided = RandomUtils.Decide((_, _) => draw);
        // Below level 20 the chest is small and draws nothing but its coins, so no item order is
        // drawn with these numbers.
        LevelSystem.Instance.SetCurLevel(12);

        var coins = new List<int>();
        for (draw = 0; draw < 10; draw++)
        {
            var view = Open(s, 0);
            coins.Add(view.reward[0].Count);
            Assert.Equal(coins[^1].ToString(System.Globalization.CultureInfo.InvariantCulture), Num(s, 0));
            Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(0, Card(s, i).ScaleX));
            Assert.True(Button(s).Visible);
            Assert.Equal("Open", Button(s).Title);
            if (draw == 0)
            {
                // Once all the way through: the next showing begins closed again.
                s.Press(GameResult.WindowName, "btn_ok");
                // Long enough for the button to come back, without which the second press would
                // not close the window.
                s.Host.StepSeconds(4);
                s.Press(GameResult.WindowName, "btn_ok");
                Assert.False(Window.IsShown(GameResult.WindowName));
            }
            else
            {
                // The other showings are closed unopened, since their contents are settled on
                // showing.
                Window.ViewClose(GameResult.WindowName);
            }
        }

        Assert.Equal([200, 200, 200, 150, 150, 100, 100, 100, 100, 100], coins);
    }

    /// <summary>
    /// The level named is ten times LvBox, 30 for 3 and 70 for 7, while the star text stays at 20
    /// stars.
    /// </summary>
    [Theory]
    [InlineData(0, 3, "Level Chest", "Reach level 30 to open this chest.", "treasure_chest")]
    [InlineData(0, 7, "Level Chest", "Reach level 70 to open this chest.", "treasure_chest")]
    [InlineData(1, 3, "Star Chest", "Win levels to collect stars. 20 stars open the Star Chest.", "treasure_chest_star")]
    public void The_explanation_tells_how_each_chest_is_earned_and_closes_on_its_button(int windowType, int levelChests, string title, string text, string picture)
    {
        using var s = new PlayScope();
        // Both values are set before opening, because ViewOpen is given nothing but names.
        UserData.data.MustUpdated.LvBox = levelChests;
        UserData.WindowType = windowType;

        Window.ViewOpen(GameExplanation.WindowName, nameof(GameExplanation));
        s.Host.StepFrames(2);

        Assert.Equal(title, ((GTextField)s.Widget(GameExplanation.WindowName, "title")).Text);
        Assert.Equal(text, ((GTextField)s.Widget(GameExplanation.WindowName, "text")).Text);
        Assert.Equal(picture, ((GLoader)s.Widget(GameExplanation.WindowName, "load")).Url);

        s.Press(GameExplanation.WindowName, "btn_cancel");
        Assert.False(Window.IsShown(GameExplanation.WindowName));
    }

    [Theory]
    [InlineData("btn_ok", true)]
    [InlineData("btn_cancel", false)]
    public void The_coin_prompt_goes_to_the_shop_page_or_just_closes(string button, bool toShop)
    {
        using var s = new PlayScope();
        var jumps = new List<int>();
        // Records the page of each jump, so the comparison below also fails on a second jump.
        EventSystem.Instance.On<int>(EventType.GameViewJump, "test", jumps.Add);

        Window.ViewOpen(BackgroundSystem.CoinHintWindow, BackgroundSystem.CoinHintView);
        s.Host.StepFrames(2);
        Assert.Equal("Not enough coins. Visit the shop?", ((GTextField)s.Widget(BackgroundSystem.CoinHintWindow, "word")).Text);
        Assert.Equal("Go to Shop", ((GButton)s.Widget(BackgroundSystem.CoinHintWindow, "btn_ok")).Title);
        Assert.Equal("Cancel", ((GButton)s.Widget(BackgroundSystem.CoinHintWindow, "btn_cancel")).Title);

        s.Press(BackgroundSystem.CoinHintWindow, button);

        Assert.False(Window.IsShown(BackgroundSystem.CoinHintWindow));
        Assert.Equal(toShop ? [GameCoinHint.ShopPage] : [], jumps);
        Assert.Equal(0, GameCoinHint.ShopPage);
        Assert.Equal(toShop, s.LogLines.Any(l => l.Contains("购买金币", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The back key must act as cancel does, so the coin prompt closes without sending the player
    /// to the shop.
    /// </summary>
    [Theory]
    [InlineData("explanation", nameof(GameExplanation))]
    [InlineData("coin_hint", "GameCoinHint")]
    public void The_back_key_closes_the_explanation_and_the_coin_prompt_without_a_jump(string window, string view)
    {
        using var s = new PlayScope();
        var jumps = 0;
        EventSystem.Instance.On<int>(EventType.GameViewJump, "test", _ => jumps++);
        Window.ViewOpen(window, view);
        s.Host.StepFrames(2);

        s.Host.Stage.PressBack();
        s.Host.StepFrames(2);

        Assert.False(Window.IsShown(window));
        Assert.Equal(0, jumps);
    }

    /// <summary>
    /// Sets the chest kind before the window reads it. Stepping a single frame leaves the chest
    /// still falling, which the main test relies on.
    /// </summary>
    private static GameResult Open(PlayScope s, int windowType)
    {
        UserData.WindowType = windowType;
        Window.ViewOpen(GameResult.WindowName, nameof(GameResult));
        s.Host.StepFrames(1);
        return (GameResult)Window.ViewOf(GameResult.WindowName)!;
    }

    /// <summary>
    /// Must also find the button while it is hidden, since the tests read its Visible flag then.
    /// </summary>
    private static GButton Button(PlayScope s) => (GButton)Window.mUI[GameResult.WindowName].GetChild("btn_ok")!;

    /// <summary>
    /// The index counts from 0 but the names from 1, so index 2 is card3.
    /// </summary>
    private static GComponent Card(PlayScope s, int index) => (GComponent)s.Widget(GameResult.WindowName, "cardAni/card" + (index + 1));

    /// <summary>
    /// A loader without a picture gives an empty text, which then fails the comparison with the
    /// expected image name.
    /// </summary>
    private static string Icon(PlayScope s, int index) => ((GLoader)Card(s, index).GetChild("icon")!).Url ?? string.Empty;

    private static string Num(PlayScope s, int index) => ((GTextField)Card(s, index).GetChild("num")!).Text;
}
