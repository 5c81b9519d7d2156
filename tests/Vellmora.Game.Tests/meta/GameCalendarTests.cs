/*
 * Plays the seven-day sign-in cycle from outside: a test sets up a saved player, launches the
 * game, presses the calendar's widgets, and compares the saved fields, the item stock and the
 * drawn cards. StartedOnANewDay writes the save and hands over to StartAgain, which relaunches;
 * AssertCards then checks the whole window against one expected day, and Continue closes it and
 * checks the top bar. The game's state sits in statics such as UserData, ItemSystem and Window, so
 * the tests share an xUnit collection, which keeps them from running in parallel. The save has to
 * be written before the relaunch.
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

/// <summary>The daily sign-in window, opened by the home page's launch sequence and on the first day at level 4.</summary>
[Collection("GameState")]
public class GameCalendarTests
{
    private const string Name = GameCalendar.WindowName;

    /// <summary>
    /// Goes through the static on each use, so a check made after a restart reads the data in force
    /// then, not an object kept from before it.
    /// </summary>
    private static MyData2 D => UserData.data.MustUpdated;

    private static int Coins => ItemSystem.Instance.Get(ITEM_TYPE.coin);

    private static int Undos => ItemSystem.Instance.Get(ITEM_TYPE.revoke);

    /// <summary>
    /// A player who has played before and last started the day before, with <paramref name="lastDay"/> the
    /// day of the cycle reached then: the game starts again (in <paramref name="lang"/> when given) and the
    /// launch sequence opens the calendar.
    /// </summary>
    private static PlayScope StartedOnANewDay(int lastDay, string? lang = null)
    {
        var s = HomeScope.Start();
        var d = D;
        d.guide1 = d.guide2 = d.guide3 = d.guide7 = true;
        d.gameAneDay = false;
        d.kdate = "2024-02-01";
        d.date = "2024-02-29";
        d.dailybonus = lastDay;
        // The relaunch takes the player from the save, so these fields must be written out before
        // StartAgain runs.
        DataToJson.SaveUserJson();
        // Assigned even when lang is null, which clears an override an earlier test may have left
        // in this static. It comes before the relaunch so that the calendar opens with its texts
        // already in that language.
        GameLocalize.LocalizeSystem.LangOverride = lang;
        StartAgain(s);
        return s;
    }

    private static void StartAgain(PlayScope s)
    {
        // The ad is filled after the restart, ready for the doubled claim, and 1.5 s of frames let
        // the launch sequence reach the calendar. Callers can therefore check at once whether it
        // opened.
        s.Restart();
        s.Rewarded.Fill();
        s.Host.StepSeconds(1.5);
    }

    /// <summary>
    /// Days count from 1 and have one digit, so day 3 is the widget list03.
    /// </summary>
    private static GComponent Card(PlayScope s, int day) => (GComponent)s.Widget(Name, "list0" + day);

    private static int Status(PlayScope s, int day) => Card(s, day).GetController("status")!.SelectedIndex;

    /// <summary>
    /// Page 0 holds the two ways to claim; page 1 takes their place once the day is claimed.
    /// </summary>
    private static int Buttons(PlayScope s) => Window.mUI[Name].GetController("btn")!.SelectedIndex;

    // A tap on the middle of the widget reaches it.
    private static bool Touchable(PlayScope s, string path)
    {
        var widget = s.Widget(Name, path);
        // The hit test returns the innermost object under the point, which may be a label or
        // picture inside the button, so the walk climbs the parents until it meets the widget. If
        // something else covers the button, the climb ends without meeting it and the result is
        // false.
        for (var hit = s.Host.Stage.HitTest(widget.LocalToGlobal(widget.Size / 2)); hit != null; hit = hit.Parent)
        {
            if (hit == widget)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Checks all seven cards for one state of the cycle. With today 3 and nothing taken, days 1
    /// and 2 are taken, 3 is current and 4 to 7 are future; once taken, only day 3 changes.
    /// </summary>
    private static void AssertCards(PlayScope s, int today, bool taken)
    {
        for (var k = 1; k <= 7; k++)
        {
            var card = Card(s, k);
            var expected = k < today || (k == today && taken) ? GameCalendar.Taken : k == today ? GameCalendar.Current : GameCalendar.Future;
            Assert.True(expected == Status(s, k), $"day {k} shows status {Status(s, k)}, not {expected}");
            // The yellow background follows the day and not the status, so today's card keeps it
            // after the claim.
            Assert.Equal(k == today ? "input_yellow_bg" : "input_white_bg", card.Part<GLoader>("load").Url);
            Assert.Equal(CalendarCycle.Rewards[k - 1].icon, card.Part<GLoader>("icon").Url);
            Assert.Equal("Day " + k, card.Part<GTextField>("title").Text);
            Assert.Equal(CalendarCycle.Rewards[k - 1].count.ToString(CultureInfo.InvariantCulture), card.Part<GTextField>("num").Text);
            // These words are English, which is why the Chinese test compares its card texts
            // itself.
            Assert.Equal(expected == GameCalendar.Taken ? "Claimed" : expected == GameCalendar.Current ? "Today" : string.Empty, card.Part<GTextField>("word").Text);
        }

        Assert.Equal(taken ? 1 : 0, Buttons(s));
    }

    /// <summary>Closes the window and lets the coin flight and the rest of the home sequence run.</summary>
    private static void Continue(PlayScope s)
    {
        s.Press(Name, "continue");
        s.Host.StepSeconds(4);
        Assert.False(Window.IsShown(Name));
        s.AssertIdle();
        // The claim raises the stock at once and the flight is only display, so the bar must end
        // on the stock's own number.
        Assert.Equal(Coins.ToString(CultureInfo.InvariantCulture), s.MainView().mFGUI!.Part<GTextField>("top/top_coin/coin_num").Text);
    }

    [Fact]
    public void On_the_first_day_the_calendar_opens_at_level_4_with_day_1_today_and_its_20_coins_fly_to_the_top_bar()
    {
        using var s = HomeScope.Start();
        D.guide1 = D.guide2 = true;
        Assert.False(Window.IsShown(Name), "the very first start opens no calendar");
        Assert.True(D.gameAneDay);

        s.WinFromHome(3);
        // Leaves time for everything that runs between the win and the calendar's opening.
        s.Host.StepSeconds(8);

        Assert.True(Window.IsShown(Name), "reaching level 4 on the first day opens the calendar");
        Assert.Equal(1, D.dailybonus);
        AssertCards(s, 1, false);
        Assert.True(Touchable(s, "btn_ok"), "the claim button does not take taps");

        // Read after the win, so coins the win itself may have paid stay out of the claim's sum.
        var coins = Coins;
        s.Press(Name, "btn_ok");
        Assert.Equal(coins + 20, Coins);
        // dailybonuskk is 1 while the day's reward waits and 0 once it has been paid.
        Assert.Equal(0, D.dailybonuskk);
        AssertCards(s, 1, true);

        Continue(s);
        Assert.False(D.gameAneDay);
        Assert.Equal(coins + 20, Coins);
    }

    /// <summary>
    /// The first value is the day saved before the start, so the day paid is the one after it: { 5,
    /// true } opens day 6, whose 200 coins double to 400. Day 7 pays an undo item in place of
    /// coins.
    /// </summary>
    public static TheoryData<int, bool, int, int> Claims => new()
    {
        // Day reached last time, doubled by an ad, coins gained, undo items gained.
        { 0, false, 20, 0 },
        { 1, true, 100, 0 },
        { 2, false, 50, 0 },
        { 3, true, 200, 0 },
        { 4, false, 100, 0 },
        { 5, true, 400, 0 },
        { 5, false, 200, 0 },
        { 6, false, 0, 1 },
        { 6, true, 0, 2 },
        // After day 7 the cycle starts again at day 1.
        { 7, false, 20, 0 },
        { 7, true, 40, 0 },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void A_new_day_opens_the_next_day_of_the_cycle_at_launch_and_its_reward_is_paid_once_plainly_or_doubled(int lastDay, bool doubled, int coins, int undos)
    {
        using var s = StartedOnANewDay(lastDay);
        // The remainder wraps the cycle: 0 gives day 1, 6 gives day 7, and 7 gives day 1 again.
        var today = (lastDay % 7) + 1;
        Assert.True(Window.IsShown(Name), "a new day opens the calendar at launch");
        Assert.Equal(today, D.dailybonus);
        AssertCards(s, today, false);

        var (coinsBefore, undosBefore) = (Coins, Undos);
        var added = new List<int>();
        // Records the item type of each ItemAdd event. A doubled day 7 adds two undo items but
        // must raise a single event, and a day that pays coins must raise none.
        Common.EventSystem.Instance.On<int>(Common.EventType.ItemAdd, "test", added.Add);
        if (doubled)
        {
            s.Press(Name, "btn_ad");
            // Pressing the ad button pays nothing by itself; the reward comes after the ad has
            // been watched.
            Assert.Equal((coinsBefore, undosBefore), (Coins, Undos));
            s.WatchRewarded();
        }
        else
        {
            s.Press(Name, "btn_ok");
        }

        Assert.Equal((coinsBefore + coins, undosBefore + undos), (Coins, Undos));
        Assert.Equal(undos > 0 ? [(int)ITEM_TYPE.revoke] : [], added);
        AssertCards(s, today, true);

        // Both ways are spent: neither button pays again, even pressed by code.
        var view = (GameCalendar)Window.ViewOf(Name)!;
        view.ClickOK();
        view.ClickAd();
        // A payment put off to a later frame would show up in these three.
        s.Host.StepFrames(3);
        Assert.Equal((coinsBefore + coins, undosBefore + undos), (Coins, Undos));

        Continue(s);
        Assert.Equal(today, D.dailybonus);
        Assert.Equal(0, D.dailybonuskk);
    }

    [Fact]
    public void The_launch_sequence_goes_on_after_the_calendar_closes_and_the_back_key_closes_it_as_continue_does()
    {
        using var s = HomeScope.Start();
        D.guide1 = D.guide2 = true;
        D.gameAneDay = false;
        D.kdate = "2024-02-01";
        D.date = "2024-02-29";
        DataToJson.SaveUserJson();
        // Taken before the restart, so EventsSince lists this launch's events and none of the
        // first start's.
        var from = s.LogLines.Length;
        s.Restart();
        s.Host.StepSeconds(1.5);

        Assert.True(Window.IsShown(Name));
        Assert.True(s.Home().mHomeEvent.Running(), "the launch sequence waits for the calendar");
        Assert.Equal(["GameBox", "ShowCrown", "GCalendar"], s.EventsSince(from));

        s.Press(Name, "btn_ok");
        s.Host.Stage.PressBack();
        s.Host.StepSeconds(4);

        Assert.False(Window.IsShown(Name));
        // The next event appears only after the window has closed, which shows that the calendar
        // was holding the sequence back.
        Assert.Equal(["GameBox", "ShowCrown", "GCalendar", "Ggank"], s.EventsSince(from));
        s.AssertIdle();
        Assert.Equal(Coins.ToString(CultureInfo.InvariantCulture), s.MainView().mFGUI!.Part<GTextField>("top/top_coin/coin_num").Text);
    }

    [Theory]
    [InlineData("closed early")]
    [InlineData("failed to show")]
    [InlineData("none ready")]
    public void A_rewarded_ad_that_does_not_finish_pays_nothing_and_leaves_both_ways_to_claim(string outcome)
    {
        using var s = StartedOnANewDay(5);
        var coins = Coins;
        var ad = s.Rewarded;
        if (outcome == "none ready")
        {
            ad.NoFill();
            s.Host.StepFrames(2);
        }

        s.Press(Name, "btn_ad");
        if (outcome == "closed early")
        {
            // Proves that the press did bring the ad up, so the early close is a real one and not
            // a press that went nowhere.
            Assert.Equal(1, ad.Shows);
            ad.Close();
        }
        else if (outcome == "failed to show")
        {
            ad.FailShow();
        }

        s.Host.StepFrames(4);
        Assert.Equal(coins, Coins);
        // The save held day 5, so the cards must still show day 6 as today and unclaimed.
        AssertCards(s, 6, false);
        Assert.Equal(1, D.dailybonuskk);
        Assert.True(Touchable(s, "btn_ad") && Touchable(s, "btn_ok"), "the claim buttons do not take taps after the ad");

        if (outcome != "none ready")
        {
            // The doubled claim can be tried again.
            var again = s.Rewarded;
            // The ad is taken from the scope again because the one closed or failed above may have
            // been replaced. Earn must come before Close, since a close without it is the early
            // close that pays nothing.
            again.Fill();
            s.Host.StepFrames(2);
            s.Press(Name, "btn_ad");
            again.Earn();
            again.Close();
            s.Host.StepFrames(4);
            Assert.Equal(coins + 400, Coins);
            return;
        }

        // With no ad to be had, the plain claim still pays day 6 its single 200 coins.
        s.Press(Name, "btn_ok");
        Assert.Equal(coins + 200, Coins);
    }

    [Fact]
    public void A_restart_on_the_same_day_shows_the_same_day_and_its_reward_is_paid_once()
    {
        using var s = StartedOnANewDay(2);
        var coins = Coins;

        // Closed without a claim: the next start shows day 3 again, still waiting.
        Continue(s);
        // The clock has not moved, so this start must not advance the cycle, though the window was
        // closed without a claim.
        StartAgain(s);
        Assert.True(Window.IsShown(Name));
        Assert.Equal(3, D.dailybonus);
        AssertCards(s, 3, false);

        s.Press(Name, "btn_ok");
        Assert.Equal(coins + 50, Coins);
        Continue(s);

        // Taken: the next start on the same day opens no calendar.
        StartAgain(s);
        Assert.False(Window.IsShown(Name));
        s.AssertIdle();
        Assert.Equal((3, 0, coins + 50), (D.dailybonus, D.dailybonuskk, Coins));
    }

    [Fact]
    public void The_clock_set_back_and_forward_again_gives_no_second_reward_and_the_next_real_day_goes_on()
    {
        using var s = StartedOnANewDay(3);
        var clock = s.Data.Framework.Clock;
        var claimed = clock.UtcNow;
        s.Press(Name, "btn_ok");
        var coins = Coins;
        Continue(s);

        // A day back, four days back, then forward again to the day of the claim: each is a new date for
        // the home page, which counts the day's reward as waiting and opens the calendar.
        foreach (var days in new[] { -1, -4, 0 })
        {
            // The offsets count from the moment of the claim and not from the previous turn, so
            // the clock goes back one day, then three more, then forward four.
            clock.UtcNow = claimed.AddDays(days);
            StartAgain(s);
            if (Window.IsShown(Name))
            {
                // If the window opens at all, it must show day 4 as already taken, and a claim
                // made by code must add nothing.
                AssertCards(s, 4, true);
                ((GameCalendar)Window.ViewOf(Name)!).ClickOK();
                s.Press(Name, "btn_done");
                s.Host.StepSeconds(4);
            }

            s.AssertIdle();
            Assert.Equal((4, 0, coins), (D.dailybonus, D.dailybonuskk, Coins));
        }

        // The day after the claim the cycle goes on to day 5.
        clock.UtcNow = claimed.AddDays(1);
        StartAgain(s);
        Assert.True(Window.IsShown(Name));
        AssertCards(s, 5, false);
        s.Press(Name, "btn_ok");
        // Day 5 pays 100 coins, so the trips through the clock have neither skipped a day nor
        // repeated one.
        Assert.Equal(coins + 100, Coins);
    }

    [Fact]
    public void In_chinese_the_cards_name_the_days_and_mark_today_and_the_claimed_days()
    {
        using var s = StartedOnANewDay(2, "zh-cn");
        Assert.Equal("第3天", Card(s, 3).Part<GTextField>("title").Text);
        Assert.Equal("今天", Card(s, 3).Part<GTextField>("word").Text);
        Assert.Equal("已领取", Card(s, 2).Part<GTextField>("word").Text);
        Assert.Equal("双倍领取", ((GButton)s.Widget(Name, "btn_ad")).Title);

        // The claim turns day 3's word from today to claimed, leaves day 4 without a word, and
        // brings up the page holding the hint for tomorrow and the closing button.
        s.Press(Name, "btn_ok");
        Assert.Equal("已领取", Card(s, 3).Part<GTextField>("word").Text);
        Assert.Equal(string.Empty, Card(s, 4).Part<GTextField>("word").Text);
        Assert.Equal("明天再来哦！", ((GTextField)s.Widget(Name, "next")).Text);
        Assert.Equal("继续", ((GButton)s.Widget(Name, "btn_done")).Title);
    }
}
