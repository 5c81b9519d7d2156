/*
 * Tests the roulette from the odds of its segments to the limits on its use: a daily stock of
 * spins, a pause between them, and a prize that survives a game ended in mid-spin. Open brings up
 * the window at a given level, Draws fixes the random numbers, and the rewarded ad has to pay
 * before the wheel turns. The spin is charged at that moment and the prize reaches the stock when
 * the wheel lands. The test clock stands still while frames run, so tests step the host for
 * animations and move the clock for pauses and dates.
 */
using System.Globalization;
using Common;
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
/// Tests of one xUnit collection do not run in parallel, which these need because they read and
/// change the game's static state.
/// </summary>
[Collection("GameState")]
public class GameRouletteTests
{
    private static MyData2 D => UserData.data.MustUpdated;

    private static int Coins => ItemSystem.Instance.Get(ITEM_TYPE.coin);

    /// <summary>
    /// Whole seconds, the unit in which LuckyEndTime is kept, so the two can be compared exactly.
    /// </summary>
    private static int Now => (int)TimeUtils.GetTimeStampS();

    [Fact]
    public void The_draws_from_0_to_99_fall_on_the_segments_with_their_chances()
    {
        var counts = new int[6];
        for (var r = 0; r < 100; r++)
        {
            // Each of the hundred possible draws is tried once, so a count is at the same time the
            // segment's chance in percent.
            counts[GameRoulette.SegmentOf(r)]++;
        }

        // Segment 0: 50 coins, 1: 300, 2: 100, 3: 200, 4: 30, 5: an item.
        Assert.Equal([26, 10, 20, 15, 25, 4], counts);
        // These are the first and last draws of each range: 0 to 25 for segment 0, 26 to 50 for 4,
        // 51 to 70 for 2, 71 to 85 for 3, 86 to 95 for 1 and 96 to 99 for 5.
        Assert.Equal([0, 0, 4, 4, 2, 2, 3, 3, 1, 1, 5, 5], new[] { 0, 25, 26, 50, 51, 70, 71, 85, 86, 95, 96, 99 }.Select(GameRoulette.SegmentOf));
    }

    /// <summary>
    /// Most of the draws sit on the edge of a range, where a slip by one would land the wheel on
    /// another segment.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0, 50, "icon_coin_pile04")]
    [InlineData(25, 7, 0, 50, "icon_coin_pile04")]
    [InlineData(26, 6, 4, 30, "icon_coin_pile05")]
    [InlineData(70, 5, 2, 100, "icon_coin_pile03")]
    [InlineData(85, 7, 3, 200, "icon_coin_pile02")]
    [InlineData(95, 6, 1, 300, "icon_coin_pile01")]
    public void A_paid_spin_lands_exactly_on_the_drawn_segment_and_pays_its_coins_once(int r, int turns, int segment, int prize, string pile)
    {
        using var s = Open(level: 8);
        var view = View();
        var before = Coins;

        // The fixed draws hold until disposed, so they must cover the ad as well as the press,
        // because the prize is drawn once the ad has paid. Draws tells the requests apart by their
        // upper bound: 100 is the prize, 8 the number of turns, anything else the item.
        using (Draws(r, turns))
        {
            s.Press("roulette", "btn_turn");
            s.WatchRewarded();
        }

        // The spin is spent and the pause starts when the ad has paid, before the wheel lands.
        Assert.True(view.mRunning);
        Assert.Equal(4, D.Lucky);
        // Exact to the second because the clock has not moved since the ad paid.
        Assert.Equal(Now + 600, UserData.countdown.LuckyEndTime);
        Assert.Equal("Spins left: 4", Part<GTextField>("n5").Text);
        Assert.False(Part<GButton>("btn_cancel").Visible);
        Assert.Equal(before, Coins);

        // Eased out: quick at first, slow at the end, never past the landing.
        var landing = GameRoulette.LandingAngle(segment, turns);
        s.Host.StepSeconds(1);
        var early = view.mRoulette!.Rotation;
        s.Host.StepSeconds(1);
        var later = view.mRoulette.Rotation;
        // The wheel rests at 30, so that much is taken off both sides to compare distances
        // travelled. At 2 s it is still short of the landing, so an even turn would be less than
        // halfway after one second.
        Assert.True(early - 30 > (landing - 30) / 2, $"at 1 s the wheel stood at {early} of {landing}");
        Assert.True(later > early && later < landing);
        s.Host.StepSeconds(1.1);

        Assert.False(view.mRunning);
        Assert.Equal(landing, view.mRoulette.Rotation);
        Assert.Equal(segment, GameRoulette.SegmentAt(view.mRoulette.Rotation));
        // A segment's landing is 30 plus 60 for each segment plus whole turns: segment 4 stops at
        // 270 and any multiple of 360. The second remainder folds a negative result back into 0 to
        // 360.
        Assert.Equal(0f, ((view.mRoulette.Rotation - 30 - (segment * 60)) % 360 + 360) % 360);
        Assert.Equal(before + prize, Coins);
        // Page 1 of c1 is the reveal, which shows the pile and the amount.
        Assert.Equal(1, Window.mUI["roulette"].GetController("c1")!.SelectedIndex);
        Assert.Equal(pile, Part<GLoader>("icon").Url);
        Assert.Equal("x" + prize.ToString(CultureInfo.InvariantCulture), Part<GTextField>("text").Text);

        // The reveal ends by closing the window; the coins fly to the top bar and are not added again.
        s.Host.StepSeconds(3);
        Assert.False(Window.IsShown("roulette"));
        s.Host.StepSeconds(3);
        Assert.Equal(before + prize, Coins);
        Assert.Equal(Coins.ToString(CultureInfo.InvariantCulture), s.MainView().mFGUI!.Part<GTextField>("top/top_coin/coin_num").Text);
        Assert.Equal(4, D.Lucky);
    }

    /// <summary>
    /// The kinds come in the order undo, hint, refresh, and higher levels allow more of them. The
    /// same pick of 2 gives an undo at level 9, a hint at 17 and a refresh at 18, so a pick past
    /// the allowed kinds ends on the last one.
    /// </summary>
    [Theory]
    [InlineData(9, 2, ITEM_TYPE.revoke, "icon_props_revoke")]
    [InlineData(12, 1, ITEM_TYPE.hint, "icon_props_hint")]
    [InlineData(17, 2, ITEM_TYPE.hint, "icon_props_hint")]
    [InlineData(18, 2, ITEM_TYPE.refresh, "icon_props_refresh")]
    [InlineData(30, 0, ITEM_TYPE.revoke, "icon_props_revoke")]
    public void The_item_segment_gives_one_item_the_level_allows(int level, int pick, ITEM_TYPE kind, string picture)
    {
        using var s = Open(level);
        var view = View();
        var stock = ItemSystem.Instance.Get(kind);
        var coins = Coins;
        var refreshed = 0;
        EventSystem.Instance.On(EventType.ITEMRefresh, "test", () => refreshed++);

        // 97 falls in the item's range of 96 to 99. The block also covers the landing, so the
        // third draw is fixed whenever it is made.
        using (Draws(97, 5, pick))
        {
            s.Press("roulette", "btn_turn");
            s.WatchRewarded();
            s.Host.StepSeconds(3.2);
        }

        Assert.Equal(GameRoulette.ItemSegment, GameRoulette.SegmentAt(view.mRoulette!.Rotation));
        Assert.Equal(kind, view.mItem);
        Assert.Equal(stock + 1, ItemSystem.Instance.Get(kind));
        Assert.Equal(coins, Coins);
        // One item must announce itself once; a second event would point to a second grant.
        Assert.Equal(1, refreshed);
        Assert.Equal(picture, Part<GLoader>("icon").Url);
        Assert.Equal("x1", Part<GTextField>("text").Text);
        s.Host.StepSeconds(3);
        Assert.False(Window.IsShown("roulette"));
        Assert.Equal(stock + 1, ItemSystem.Instance.Get(kind));
    }

    [Fact]
    public void Five_spins_a_day_with_a_ten_minute_pause_after_each_but_the_last_and_then_the_home_button_hides()
    {
        using var s = Open(level: 6);
        // Fetched once and used after each reopening, so the test relies on the window keeping the
        // same view object.
        var view = View();
        var clock = s.Data.Framework.Clock;
        Assert.Equal(5, D.Lucky);
        Assert.Equal("Spin", view.TurnButton!.Title);
        Assert.False(view.TurnButton.Grayed);
        Assert.Equal("Spins left: 5", Part<GTextField>("n5").Text);

        for (var spin = 1; spin <= 5; spin++)
        {
            SpinToTheEnd(s);
            Assert.Equal(5 - spin, D.Lucky);
            // The fifth spin starts no pause, so the checks of the countdown below do not apply to
            // it.
            if (spin == 5)
            {
                break;
            }

            // Reopened during the pause (the test clock stands still while frames run): the time left at
            // once, and a press shows no ad.
            Assert.True(s.Home().Side(GameHomePage.Roulette)!.Visible);
            OpenWindow(s);
            // The full ten minutes are left although the spin and the reveal took seconds of
            // frames, because the clock was not moved.
            Assert.Equal("10:00", view.TurnButton.Title);
            Assert.True(view.TurnButton.Grayed);
            var shows = s.Rewarded.Shows;
            s.Press("roulette", "btn_turn");
            s.Host.StepFrames(3);
            Assert.Equal(shows, s.Rewarded.Shows);
            Assert.Equal(5 - spin, D.Lucky);

            // The clock jumps halfway through the pause, and a second of frames then gives the
            // window a tick on which to redraw the time.
            clock.Advance(TimeSpan.FromSeconds(300));
            s.Host.StepSeconds(1);
            Assert.Equal("05:00", view.TurnButton.Title);

            // The pause ends on the tick that finds it over; the record is cleared and saved.
            clock.Advance(TimeSpan.FromSeconds(300));
            s.Host.StepSeconds(1);
            Assert.Equal("Spin", view.TurnButton.Title);
            Assert.False(view.TurnButton.Grayed);
            Assert.Equal(0, UserData.countdown.LuckyEndTime);
            // Read from the file itself, because the value in memory would look the same if the
            // change had never been saved.
            Assert.Contains("\"LuckyEndTime\":0", File.ReadAllText(DataToJson.PathOf("countdown")), StringComparison.Ordinal);
        }

        // The day's last spin starts no pause and greys the button; closing hides the home page's button.
        Assert.Equal(0, UserData.countdown.LuckyEndTime);
        Assert.False(s.Home().Side(GameHomePage.Roulette)!.Visible);
        Assert.Equal(0, s.Home().kpp2[GameHomePage.Roulette]);
        // The home page's button is hidden by now, so OpenWindow would fail and the window is
        // opened by name.
        Window.ViewOpen("roulette", "GameRoulette");
        s.Host.StepFrames(2);
        Assert.Equal("Spin", view.TurnButton.Title);
        Assert.True(view.TurnButton.Grayed);
        Assert.Equal("Spins left: 0", Part<GTextField>("n5").Text);
        var before = s.Rewarded.Shows;
        s.Press("roulette", "btn_turn");
        Assert.Equal(before, s.Rewarded.Shows);
    }

    /// <summary>
    /// The draw is made before the wheel lands, so the prize is already settled when the game ends.
    /// 70 is the last draw of the 100-coin segment, and 97 with pick 1 at level 12 is a hint.
    /// </summary>
    [Theory]
    [InlineData(70, 0, 100, null)]
    [InlineData(97, 1, 0, ITEM_TYPE.hint)]
    public void A_game_ended_while_the_wheel_turns_adds_the_drawn_prize_once_at_the_next_start(int r, int pick, int prize, ITEM_TYPE? item)
    {
        using var s = Open(level: 12);
        var coins = Coins;
        var hints = ItemSystem.Instance.Get(ITEM_TYPE.hint);
        using (Draws(r, 6, pick))
        {
            s.Press("roulette", "btn_turn");
            s.WatchRewarded();
        }

        s.Host.StepSeconds(1);
        Assert.True(View().mRunning);
        // Still unpaid a second into the spin, so the gain after the restart can only come from
        // the stored prize.
        Assert.Equal(coins, Coins);

        // The game ends a second into the spin, then starts again, twice.
        Restart(s);
        Assert.Equal((coins + prize, hints + (item == ITEM_TYPE.hint ? 1 : 0)), (Coins, ItemSystem.Instance.Get(ITEM_TYPE.hint)));
        Restart(s);
        // The second start adds nothing, so the first must have used up the stored prize. The spin
        // itself stays spent.
        Assert.Equal((coins + prize, hints + (item == ITEM_TYPE.hint ? 1 : 0)), (Coins, ItemSystem.Instance.Get(ITEM_TYPE.hint)));
        Assert.Equal(4, D.Lucky);
    }

    [Fact]
    public void A_spin_that_lands_leaves_no_prize_for_the_next_start_and_a_damaged_one_is_dropped()
    {
        using var s = Open(level: 8);
        using (Draws(70, 5))
        {
            s.Press("roulette", "btn_turn");
            s.WatchRewarded();
            s.Host.StepSeconds(3.2);
        }

        var coins = Coins;
        Restart(s);
        // The landing paid the prize already; one still stored at this point would be paid twice.
        Assert.Equal(coins, Coins);

        // A record that cannot be read as a prize. GrantPending must report false and clear it, or
        // the next start would meet the same text again.
        GameArchives.Archives.ins.Save(GameRoulette.PendingKey, "9,x");
        Assert.False(GameRoulette.GrantPending());
        Assert.Equal(string.Empty, GameArchives.Archives.ins.Load(GameRoulette.PendingKey));
        Assert.Equal(coins, Coins);
    }

    [Fact]
    public void The_pause_outlives_a_restart_and_shows_its_time_left_at_the_first_showing()
    {
        using var s = Open(level: 7);
        SpinToTheEnd(s);
        var end = UserData.countdown.LuckyEndTime;
        s.Data.Framework.Clock.Advance(TimeSpan.FromSeconds(120));

        Restart(s);
        Assert.Equal(end, UserData.countdown.LuckyEndTime);
        Assert.Equal(4, D.Lucky);
        // The level is set again and the page refreshed, as Open does, so that the roulette button
        // is there for OpenWindow to tap.
        LevelSystem.Instance.SetCurLevel(7);
        s.Home().RefreshUI();
        OpenWindow(s);
        // Two of the ten minutes have passed, 600 less 120 seconds, and the title must say so
        // without waiting for a tick.
        Assert.Equal("08:00", View().TurnButton!.Title);
        Assert.True(View().TurnButton!.Grayed);
    }

    // Closed before the reward or failed to show; then a press with no ad ready at all.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_ad_that_pays_nothing_spends_no_spin_starts_no_pause_and_leaves_the_wheel_ready(bool failed)
    {
        using var s = Open(level: 8);
        var view = View();
        var coins = Coins;
        var ad = s.Rewarded;

        s.Press("roulette", "btn_turn");
        Assert.Equal(1, ad.Shows);
        if (failed)
        {
            ad.FailShow();
        }
        else
        {
            ad.Close();
        }

        // Longer than a whole spin, so a wheel started by mistake would have landed and paid by
        // now.
        s.Host.StepSeconds(4);
        AssertUntouched();

        // None ready now: the notice shows and nothing else happens.
        s.Press("roulette", "btn_turn");
        s.Host.StepSeconds(1);
        Assert.Equal(1, ad.Shows);
        AssertUntouched();

        // The window is still usable: the next press with an ad ready spins.
        s.Rewarded.Fill();
        s.Host.StepFrames(2);
        var next = s.Rewarded;
        // Shows is compared with its earlier value, since this may be the same ad object that was
        // shown before.
        var shown = next.Shows;
        using (Draws(0, 5))
        {
            s.Press("roulette", "btn_turn");
            Assert.Equal(shown + 1, next.Shows);
            next.Earn();
            next.Close();
            s.Host.StepFrames(3);
        }

        Assert.True(view.mRunning);
        s.Host.StepSeconds(3.2);
        Assert.Equal(coins + 50, Coins);
        Assert.Equal(4, D.Lucky);

        // Looks at everything a paid spin would change: the stock of spins, the pause, the wheel's
        // resting angle of 30, the coins and the two buttons.
        void AssertUntouched()
        {
            Assert.False(view.mRunning);
            Assert.Equal(5, D.Lucky);
            Assert.Equal(0, UserData.countdown.LuckyEndTime);
            Assert.Equal(30f, view.mRoulette!.Rotation);
            Assert.Equal(coins, Coins);
            Assert.True(Window.IsShown("roulette"));
            Assert.Equal("Spin", view.TurnButton!.Title);
            Assert.False(view.TurnButton.Grayed);
            Assert.True(Part<GButton>("btn_cancel").Visible);
        }
    }

    [Fact]
    public void Presses_while_the_ad_is_up_or_the_wheel_turns_do_nothing_and_the_wheel_cannot_be_closed()
    {
        using var s = Open(level: 8);
        var view = View();
        var coins = Coins;
        var ad = s.Rewarded;

        s.Press("roulette", "btn_turn");
        s.Press("roulette", "btn_turn");
        Assert.Equal(1, ad.Shows);
        // Counts over all the ads and not just the one held here, so a second ad object brought up
        // by the second press would be noticed.
        Assert.Single(s.Ads.FullScreenAds, a => a.Kind == "rewarded" && a.Shows > 0);

        // The draws are fixed only around the payment, which is when the spin asks for them. 51 is
        // the first draw of segment 2, worth 100 coins.
        using (Draws(51, 6))
        {
            ad.Earn();
            ad.Close();
            s.Host.StepFrames(3);
        }

        // With another ad ready, a press that shows none is refused because the wheel is turning,
        // not for want of an ad.
        s.Rewarded.Fill();
        s.Host.StepFrames(2);
        Assert.True(view.mRunning);
        var tween = view.Spin;
        s.Host.Stage.Tap(view.TurnButton!);
        s.Host.StepFrames(2);
        // A second spin would have put another tween in place of this one.
        Assert.Same(tween, view.Spin);
        Assert.Equal(0, s.Rewarded.Shows);
        s.Host.Stage.PressBack();
        s.Host.StepFrames(2);
        Assert.True(Window.IsShown("roulette"));

        s.Host.StepSeconds(3.2);
        Assert.Equal(2, GameRoulette.SegmentAt(view.mRoulette!.Rotation));
        Assert.Equal(coins + 100, Coins);
        Assert.Equal(4, D.Lucky);
    }

    [Fact]
    public void The_clock_set_back_during_a_pause_neither_ends_it_nor_stretches_it_past_ten_minutes()
    {
        using var s = Open(level: 8);
        var view = View();
        var clock = s.Data.Framework.Clock;
        SpinToTheEnd(s);
        OpenWindow(s);

        clock.Advance(TimeSpan.FromHours(-1));
        s.Host.StepSeconds(1);
        // The saved end would now be an hour and ten minutes away. The time left is cut back to
        // ten minutes, and the saved end moves to match the new clock.
        Assert.Equal("10:00", view.TurnButton!.Title);
        Assert.Equal(Now + 600, UserData.countdown.LuckyEndTime);
        var shows = s.Rewarded.Shows;
        s.Press("roulette", "btn_turn");
        Assert.Equal(shows, s.Rewarded.Shows);
        Assert.Equal(4, D.Lucky);

        // One second past the shortened pause, so it must be over although the first saved end is
        // still far ahead.
        clock.Advance(TimeSpan.FromSeconds(601));
        s.Host.StepSeconds(1);
        Assert.Equal("Spin", view.TurnButton.Title);
        using (Draws(0, 5))
        {
            s.Press("roulette", "btn_turn");
            s.WatchRewarded();
        }

        Assert.Equal(3, D.Lucky);
    }

    [Fact]
    public void The_date_set_back_after_the_last_spin_grants_no_new_spins_and_the_next_real_day_does()
    {
        using var s = Open(level: 8);
        // Leaves a single spin, so the next one is the day's last without playing the four before
        // it.
        D.Lucky = 1;
        SpinToTheEnd(s);
        Assert.Equal(0, D.Lucky);
        var clock = s.Data.Framework.Clock;

        clock.Advance(TimeSpan.FromDays(-1));
        Restart(s);
        Assert.Equal(0, D.Lucky);
        LevelSystem.Instance.SetCurLevel(8);
        s.Home().RefreshUI();
        Assert.False(s.Home().Side(GameHomePage.Roulette)!.Visible);

        // Two days forward after one back is the day following the spins, the first date that may
        // bring new ones.
        clock.Advance(TimeSpan.FromDays(2));
        // A new day may open the calendar at the start, so the home page is not expected to be
        // idle here.
        Restart(s, idle: false);
        Assert.Equal(5, D.Lucky);
    }

    // The home page at level <paramref name="level"/> with today's five spins, and the roulette opened by its button.
    private static PlayScope Open(int level)
    {
        var s = HomeScope.Start();
        LevelSystem.Instance.SetCurLevel(level);
        s.Home().RefreshUI();
        s.AssertIdle();
        OpenWindow(s);
        Assert.True(Part<GButton>("btn_cancel").Visible);
        return s;
    }

    private static void OpenWindow(PlayScope s)
    {
        var button = s.Home().Side(GameHomePage.Roulette)!;
        Assert.True(button.Visible, "the roulette button is hidden");
        s.Host.Stage.Tap(button);
        s.Host.StepFrames(2);
        Assert.True(Window.IsShown("roulette"), "the roulette did not open");
        // The close button is held back when the window opens. The wait of a little over a second
        // lets it appear, and Open checks that it has.
        Assert.False(Part<GButton>("btn_cancel").Visible);
        s.Host.StepSeconds(1.1);
    }

    // A spin drawing the 50 coins, watched to the end of the reveal.
    private static void SpinToTheEnd(PlayScope s)
    {
        using (Draws(0, 5))
        {
            s.Press("roulette", "btn_turn");
            s.WatchRewarded();
        }

        // Covers the turn of about three seconds and the reveal after it, which closes the window.
        s.Host.StepSeconds(6);
        Assert.False(Window.IsShown("roulette"));

        // The coins fly to the top bar with touches off.
        s.Host.StepSeconds(3);
        // Touches have to be back on before the next tap on the home page can reach its button.
        Assert.True(s.Host.Stage.Root.Touchable);
    }

    // A day played before today, the calendar already claimed: the next start opens nothing by itself.
    private static void Restart(PlayScope s, bool idle = true)
    {
        // D.date is left as the game wrote it, so the next start can still tell another launch on
        // the same day from a new day.
        D.kdate = "2024-02-01";
        D.dailybonuskk = 0;
        D.gameAneDay = false;
        DataToJson.SaveUserJson();
        s.Restart();
        s.Host.StepSeconds(1.5);
        if (idle)
        {
            s.AssertIdle();
        }
    }

    private static GameRoulette View() => Window.ViewOf("roulette") as GameRoulette ?? throw new Xunit.Sdk.XunitException("no roulette view");

    private static T Part<T>(string path)
        where T : GObject => Window.mUI["roulette"].Part<T>(path);

    // The prize draw (0..99), the whole turns (5..7), then the item.
    private static IDisposable Draws(int r, int turns, int item = 0) =>
        RandomUtils.Decide((min, max) => max == 100 ? r : max == 8 ? turns : item);
}
