/*
 * Drives the house ads as a player and the game would: a HouseAdScope supplies the platform and a
 * host whose time is stepped by hand, and an ad goes through LoadAd, Show, watched seconds and a
 * tap or the back key. Full-window ads appear as CurrentOverlay, which is null once they close,
 * and corner ads appear as a box among the stage root's children. Record gathers an ad's events so
 * that their exact order can be compared.
 */
using System.Numerics;
using Vellmora.Desktop.Platform;
using Vellmora.Engine.UI;

namespace Vellmora.Desktop.Tests.Platform;

/// <summary>
/// The name has to match the one in HouseAdCollection's definition, which is what keeps this class
/// from running beside others.
/// </summary>
[Collection("HouseAds")]
public class HouseAdPlatformTests
{
    /// <summary>
    /// 4.9 falls just short, 5.0 shows that the exact end counts as run out, and 12.0 shows that
    /// the reward comes once however long the ad stays open.
    /// </summary>
    [Theory]
    [InlineData(4.9, false)]
    [InlineData(5.0, true)]
    [InlineData(12.0, true)]
    public void A_rewarded_ad_earns_its_reward_only_when_its_countdown_has_run_out(double watched, bool earned)
    {
        using var s = new HouseAdScope(new HouseAdOptions { Seed = 1, RewardedSeconds = 5 });
        var ad = s.Platform.CreateRewardedAd("reward-1");
        var events = Record(ad);
        ad.LoadAd();
        // Loading is settled by the time LoadAd returns, so Show can follow at once.
        Assert.True(ad.IsLoaded);

        ad.Show();
        // Kept in a variable because CurrentOverlay is null after the close, while the view still
        // has to be checked for having left the stage.
        var overlay = s.Platform.CurrentOverlay!;
        s.Host.StepSeconds(watched);
        s.Tap(overlay.CloseButton);

        Assert.Equal(earned ? ["loaded", "opening", "earned", "closed"] : ["loaded", "opening", "closed"], events);
        Assert.Null(overlay.View.Parent);
        Assert.Null(s.Platform.CurrentOverlay);
        // The ad's events are raised away from the main thread, so a handler must not assume that
        // it may touch the stage.
        Assert.All(s.EventThreads, t => Assert.NotEqual(s.MainThread, t));
    }

    [Fact]
    public void The_countdown_shows_the_seconds_left_stands_still_while_paused_and_nothing_but_time_earns_the_reward()
    {
        using var s = new HouseAdScope(new HouseAdOptions { Seed = 1, RewardedSeconds = 5 });
        var ad = s.Platform.CreateRewardedAd("reward-1");
        var events = Record(ad);
        ad.LoadAd();
        ad.Show();
        var overlay = s.Platform.CurrentOverlay!;
        var status = (GTextField)overlay.View.GetChild("status")!;
        Assert.Equal("Reward in 5 s", status.Text);

        s.Host.StepSeconds(2.5);
        // The seconds left are rounded up: 5 - 2.5 leaves 2.5, shown as 3.
        Assert.Equal("Reward in 3 s", status.Text);

        // Taps on the advert, the backdrop and the call to action, and a long pause, change nothing.
        s.Tap(overlay.View.GetChildByPath("card/cta")!);
        s.Host.Stage.Tap(new Vector2(540, 1700));
        // Input given directly to the stage is followed by a Frame() throughout these tests; s.Tap
        // is used without one.
        s.Frame();
        s.Host.Pause();
        // Thirty seconds would finish the countdown six times over if paused time counted.
        s.Host.StepSeconds(30);
        s.Host.Resume();
        Assert.Equal(["loaded", "opening"], events);
        Assert.False(overlay.RewardEarned);
        Assert.Same(overlay, s.Platform.CurrentOverlay);

        // 2.5 + 2.5 is exactly the 5 seconds needed, so the countdown must have gone on from where
        // it stood and not started again.
        s.Host.StepSeconds(2.5);
        Assert.Equal("Reward earned!", status.Text);
        Assert.Equal(["loaded", "opening", "earned"], events);
    }

    [Fact]
    public void A_full_window_ad_swallows_every_touch_until_it_closes_even_when_the_game_had_touches_off()
    {
        using var s = new HouseAdScope();
        var clicks = 0;
        var gameButton = new GButton { Name = "game_button", X = 0, Y = 0 };
        // The button fills the whole 1080 × 1920 area, so a touch let through anywhere would raise
        // the click count.
        gameButton.SetSize(1080, 1920);
        gameButton.OnClick.Add(() => clicks++);
        s.Host.Stage.Root.AddChild(gameButton);
        // The game may have switched touches off before the ad opens. The ad must still take them,
        // and closing it must leave the flag as the game had it.
        s.Host.Stage.Root.Touchable = false;

        var ad = s.Platform.CreateInterstitialAd("inter-1");
        ad.LoadAd();
        ad.Show();
        var overlay = s.Platform.CurrentOverlay!;
        Assert.True(overlay.View.SortingOrder >= HouseAdOverlay.Layer);

        // Two opposite corners, the centre and a point low on the left. HitTest tells who would
        // receive the touch, and the tap then confirms that the button hears nothing.
        foreach (var p in new Vector2[] { new(1, 1), new(540, 960), new(1079, 1919), new(100, 1800) })
        {
            var hit = s.Host.Stage.HitTest(p);
            Assert.NotNull(hit);
            Assert.True(IsInside(hit!, overlay.View), $"a touch at {p} reached {hit}");
            s.Host.Stage.Tap(p);
            s.Frame();
        }

        Assert.Equal(0, clicks);
        s.Host.StepSeconds(2);
        s.Tap(overlay.CloseButton);

        Assert.False(s.Host.Stage.Root.Touchable);
        // With touches back on, the same tap reaches the button, which shows that the zero above
        // was the ad's doing and not a dead button.
        s.Host.Stage.Root.Touchable = true;
        s.Host.Stage.Tap(new Vector2(540, 960));
        s.Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_interstitial_can_be_skipped_only_after_two_seconds_and_never_earns_anything()
    {
        using var s = new HouseAdScope();
        var ad = s.Platform.CreateInterstitialAd("inter-1");
        var events = Record(ad);
        ad.LoadAd();
        ad.Show();
        var overlay = s.Platform.CurrentOverlay!;

        s.Host.StepSeconds(1.5);
        // Half a second is left and is rounded up to 1.
        Assert.Equal("Skip in 1", overlay.CloseButton.Title);
        // The close is tried twice, by a click raised on the button itself and by a tap through
        // the stage, and both have to be refused before the time is up.
        overlay.CloseButton.FireClick();
        s.Host.Stage.Tap(overlay.CloseButton);
        s.Frame();
        Assert.Same(overlay, s.Platform.CurrentOverlay);

        s.Host.StepSeconds(0.5);
        Assert.Equal("Skip  ×", overlay.CloseButton.Title);
        s.Tap(overlay.CloseButton);

        Assert.Equal(["loaded", "opening", "closed"], events);
        Assert.Null(s.Platform.CurrentOverlay);
        // Showing uses the ad up, so it needs another LoadAd before it can be shown again.
        Assert.False(ad.IsLoaded);
    }

    /// <summary>
    /// A rewarded ad can be left at any moment, at the cost of the reward (1.0 against 6.0
    /// seconds). An interstitial holds the key back until its 2 seconds are over, and exactly 2.0
    /// is enough.
    /// </summary>
    [Theory]
    [InlineData(true, 1.0, true, false)]
    [InlineData(true, 6.0, true, true)]
    [InlineData(false, 1.0, false, false)]
    [InlineData(false, 2.0, true, false)]
    public void The_back_key_closes_a_full_window_ad_when_its_close_button_would(bool rewarded, double watched, bool closes, bool earns)
    {
        using var s = new HouseAdScope(new HouseAdOptions { Seed = 1, RewardedSeconds = 5, InterstitialSkipSeconds = 2 });
        var ad = rewarded ? s.Platform.CreateRewardedAd("reward-1") : s.Platform.CreateInterstitialAd("inter-1");
        var events = Record(ad);
        ad.LoadAd();
        ad.Show();
        s.Host.StepSeconds(watched);

        s.Host.Stage.PressBack();
        s.Frame();

        Assert.Equal(closes, s.Platform.CurrentOverlay == null);
        Assert.Equal(closes, events.Contains("closed"));
        Assert.Equal(earns, events.Contains("earned"));
    }

    [Fact]
    public void Without_fill_loads_fail_and_an_unloaded_ad_fails_to_show()
    {
        // With a fill rate of 0 no load finds an ad. Both the failed load and the Show after it
        // are reported through events, not exceptions, and no overlay opens.
        using var s = new HouseAdScope(new HouseAdOptions { Seed = 3, FillRate = 0 });
        var ad = s.Platform.CreateRewardedAd("reward-1");
        var events = Record(ad);

        ad.LoadAd();
        ad.Show();

        Assert.Equal(["failed to load: No fill", "failed to show: The ad is not ready"], events);
        Assert.Null(s.Platform.CurrentOverlay);
    }

    [Fact]
    public void A_corner_ad_is_a_small_box_that_shows_where_it_is_put_once_it_has_an_ad()
    {
        using var s = new HouseAdScope();
        var banner = s.Platform.CreateBanner("view-1", 400, 200);
        var loaded = 0;
        banner.Loaded += () => loaded++;

        // Show before a load puts nothing on the stage.
        banner.Show();
        Assert.DoesNotContain(s.Host.Stage.Root.Children, c => c.Name == "house_corner_ad");

        banner.LoadAd();
        banner.Hide();
        // The position is set while the box is hidden and has to hold at the next Show.
        banner.SetPosition(340, 1500);
        Assert.Equal(1, loaded);
        banner.Show();

        var box = Assert.Single(s.Host.Stage.Root.Children, c => c.Name == "house_corner_ad");
        Assert.Equal((340f, 1500f, 400f, 200f), (box.X, box.Y, box.Width, box.Height));
        Assert.True(box.Visible);
        // The box stays below the full-window layer, so an interstitial or rewarded ad covers it.
        Assert.True(box.SortingOrder < HouseAdOverlay.Layer);
        // The point lies 5 units inside the box's top left corner at (340, 1500).
        Assert.True(IsInside(s.Host.Stage.HitTest(new Vector2(345, 1505))!, (GComponent)box), "a tap on the box reaches the box");

        banner.Hide();
        Assert.False(box.Visible);
        banner.Destroy();
        // Hide only has to make the box invisible; Destroy has to take it off the stage.
        Assert.DoesNotContain(s.Host.Stage.Root.Children, c => c.Name == "house_corner_ad");
    }

    [Theory]
    [InlineData("en", 400, 124)]
    [InlineData("zh-cn", 400, 124)]
    [InlineData("zh-ft", 400, 124)]
    [InlineData("en", 300, 250)]
    [InlineData("en", 320, 100)]
    public void A_corner_ads_words_stay_inside_its_box_apart_from_each_other_and_the_badge(string language, int width, int height)
    {
        using var s = new HouseAdScope(new HouseAdOptions { Seed = 1 }, language);
        for (var advert = 0; advert < HouseAdCreative.All.Length; advert++)
        {
            var banner = s.Platform.CreateBanner("view-1", width, height);
            banner.LoadAd();
            banner.Show();
            var box = (GComponent)Assert.Single(s.Host.Stage.Root.Children, c => c.Name == "house_corner_ad");
            var parts = new[] { "title", "tagline", "cta", "ad_badge", "icon" }
                .Select(n => (Name: n, Rect: Rect(box.GetChild(n) ?? throw new Xunit.Sdk.XunitException($"no {n}"))))
                .ToArray();
            foreach (var (name, r) in parts)
            {
                // Positions are relative to the box, so the limits are 0 and its own size; 0.01
                // allows for float rounding.
                Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.W <= width + 0.01f && r.Y + r.H <= height + 0.01f, $"{name} {r} leaves the {width} × {height} box");
                // A part that is not a text field gives null here and passes; only an empty text
                // fails.
                Assert.True((box.GetChild(name) as GTextField)?.Text is not "", $"{name} is empty");
            }

            for (var i = 0; i < parts.Length; i++)
            {
                // Starting at i + 1 compares each pair once and no part with itself: ten pairs for
                // five parts.
                for (var j = i + 1; j < parts.Length; j++)
                {
                    var (a, b) = (parts[i].Rect, parts[j].Rect);
                    // Rectangles overlap only when their ranges cross on both axes. The 0.01 lets
                    // edges touch: a part ending at 100 and one starting at 100 give 100 < 99.99,
                    // which is false.
                    var overlap = a.X < b.X + b.W - 0.01f && b.X < a.X + a.W - 0.01f && a.Y < b.Y + b.H - 0.01f && b.Y < a.Y + a.H - 0.01f;
                    Assert.False(overlap, $"{parts[i].Name} {a} overlaps {parts[j].Name} {b}");
                }
            }

            // Without this the next round would find two boxes and Assert.Single would fail.
            banner.Destroy();
        }
    }

    private static (float X, float Y, float W, float H) Rect(GObject o) => (o.X, o.Y, o.Width, o.Height);

    [Theory]
    [InlineData("en", "Reward in 5 s", "Skip in 2", "Reward earned!")]
    [InlineData("zh-cn", "5 秒后获得奖励", "2 秒后可跳过", "已获得奖励！")]
    [InlineData("zh-ft", "5 秒後獲得獎勵", "2 秒後可跳過", "已獲得獎勵！")]
    public void Every_advert_on_both_full_window_ads_and_the_corner_ad_speaks_the_players_language(string language, string countdown, string skip, string earned)
    {
        using var s = new HouseAdScope(new HouseAdOptions { Seed = 1, RewardedSeconds = 5, InterstitialSkipSeconds = 2 }, language);
        var texts = new List<string>();
        for (var advert = 0; advert < HouseAdCreative.All.Length; advert++)
        {
            var rewarded = s.Platform.CreateRewardedAd("reward-1");
            rewarded.LoadAd();
            rewarded.Show();
            var overlay = s.Platform.CurrentOverlay!;
            Assert.Equal(countdown, ((GTextField)overlay.View.GetChild("status")!).Text);
            texts.AddRange(Texts(overlay.View));
            s.Host.StepSeconds(5);
            Assert.Equal(earned, ((GTextField)overlay.View.GetChild("status")!).Text);
            // Texts are gathered again after the time has run out, because the status line and
            // button words change then.
            texts.AddRange(Texts(overlay.View));
            s.Tap(overlay.CloseButton);

            var interstitial = s.Platform.CreateInterstitialAd("inter-1");
            interstitial.LoadAd();
            interstitial.Show();
            overlay = s.Platform.CurrentOverlay!;
            Assert.Equal(skip, overlay.CloseButton.Title);
            texts.AddRange(Texts(overlay.View));
            s.Host.StepSeconds(2);
            texts.AddRange(Texts(overlay.View));
            s.Tap(overlay.CloseButton);

            var banner = s.Platform.CreateBanner("view-1", 400, 200);
            banner.LoadAd();
            banner.Show();
            texts.AddRange(Texts((GComponent)s.Host.Stage.Root.Children.Single(c => c.Name == "house_corner_ad")));
            banner.Destroy();
        }

        // A text id without an entry in the language file shows as the bare id; Chinese ads keep
        // only the game's own name and the close cross in Latin script.
        Assert.DoesNotContain(texts, t => t.Length > 0 && t.All(char.IsAsciiDigit));
        if (language != "en")
        {
            Assert.All(texts, t => Assert.False(t.Replace("Vellmora", string.Empty).Any(char.IsAsciiLetter), $"\"{t}\" is not in {language}"));
        }
    }

    /// <summary>
    /// Walks the tree depth first and yields each text field's words. It does not look at Visible,
    /// so hidden texts are included; children that are neither text nor component are skipped.
    /// </summary>
    private static IEnumerable<string> Texts(GComponent root)
    {
        foreach (var child in root.Children)
        {
            switch (child)
            {
                case GTextField t:
                    yield return t.Text;
                    break;
                case GComponent c:
                    foreach (var t in Texts(c))
                    {
                        yield return t;
                    }

                    break;
            }
        }
    }

    /// <summary>
    /// Call this before LoadAd, or "loaded" is missed. The list returned is live and keeps growing
    /// as events arrive.
    /// </summary>
    private static List<string> Record(SDK.IFullScreenAd ad)
    {
        var events = new List<string>();
        void Add(string e)
        {
            // Handlers run on other threads than the test's, and List does not support concurrent
            // adds.
            lock (events)
            {
                events.Add(e);
            }
        }

        ad.Loaded += () => Add("loaded");
        ad.FailedToLoad += m => Add("failed to load: " + m);
        ad.Opening += () => Add("opening");
        ad.FailedToShow += m => Add("failed to show: " + m);
        ad.EarnedReward += () => Add("earned");
        ad.Closed += () => Add("closed");
        return events;
    }

    /// <summary>
    /// Climbs the parents from the object; root itself counts as inside, and a chain that ends
    /// without meeting it gives false.
    /// </summary>
    private static bool IsInside(GObject o, GComponent root)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }

        return false;
    }
}
