/*
 * Checks how the ad system starts up, shows full-screen and corner ads, and answers its callers,
 * with a fake platform in place of a real ad SDK. A test builds an AdScope, which configures the
 * system with that platform, a level and a game host, then raises platform events by hand. Those
 * events arrive on worker threads, and their effects are expected only after the host has been
 * stepped, so the order of raise, step and assert matters. The ad system is reached through a
 * static instance, which is why a test sets up a fresh scope before touching it.
 */
using GameData;
using SDK;
using Vellmora.Engine.Hosting;
using VellmoraGame;

namespace Vellmora.Game.Tests.Platform;

/// <summary>
/// xUnit does not run classes of one collection in parallel. The tests here share static state such
/// as AdSystem.Instance, UserData and UiHooks, which parallel runs would overwrite.
/// </summary>
[Collection("GameState")]
public class AdSystemTests
{
    private static readonly AdUnitIds Ids = new("inter-1", "reward-1", "view-1", "open-1");

    [Fact]
    public void Start_up_tags_requests_for_children_and_loads_the_three_units_once_the_platform_is_ready()
    {
        // The scope is disposed at the end of the test even when an assertion fails.
        using var s = new AdScope();
        _ = s.Ads;
        Assert.Equal((true, "G"), s.Platform.Configuration);
        Assert.Empty(s.Platform.FullScreenAds);

        s.Platform.FinishInitialising();
        // The ready event has already fired on a worker thread, yet no unit exists. Creation waits
        // for the next host step, which moves the work to the main thread.
        Assert.Empty(s.Platform.FullScreenAds);
        s.Host.Step(1 / 30.0);

        Assert.Equal(
            [("rewarded", "reward-1"), ("interstitial", "inter-1"), ("interstitial", "open-1")],
            s.Platform.FullScreenAds.Select(a => (a.Kind, a.UnitId)));
        Assert.All(s.Platform.FullScreenAds, a => Assert.True(a.Requested));
        // Only the three full-screen units hold numbers at this point. Corner ads get an entry
        // when AddViewAd is called.
        Assert.Equal([0, 1, 2], s.Ads.mAdsTool.mAds.Keys.Order());
    }

    /// <summary>
    /// The order of events decides the answer. With "earn" then "close" the reward is already noted
    /// when the ad closes, so the answer is true; with "close" then "earn" the close has settled
    /// the answer as false and the late reward changes nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "earn", "close" }, true)]
    [InlineData(new[] { "close" }, false)]
    [InlineData(new[] { "close", "earn" }, false)]
    [InlineData(new[] { "fail" }, false)]
    public void A_rewarded_ad_reports_the_reward_only_when_earned_before_it_closed_and_always_on_the_main_thread(string[] events, bool success)
    {
        using var s = new AdScope();
        var ad = s.ReadyRewarded();
        var results = new List<(bool, bool, bool OnMain)>();

        // The thread check runs inside the callback, so it records where the answer was delivered
        // and not where the event was raised.
        s.Ads.ShowRewardAd((ok, second) => results.Add((ok, second, s.Host.Context.IsMainThread)));
        // Showing is queued too: the count stays 0 until the host steps once.
        Assert.Equal(0, ad.Shows);
        s.Host.Step(1 / 30.0);
        Assert.Equal(1, ad.Shows);

        foreach (var e in events)
        {
            switch (e)
            {
                case "earn":
                    ad.Earn();
                    break;
                case "close":
                    ad.Close();
                    break;
                case "fail":
                    ad.FailShow();
                    break;
            }
        }

        // All events have been raised and their worker threads have finished, but the caller hears
        // nothing until frames run. An answer here would mean the callback ran on a worker thread.
        Assert.Empty(results);
        s.Host.StepFrames(3);

        // Comparing the whole list also proves that the callback ran exactly once, even when two
        // events were raised.
        Assert.Equal([(success, false, true)], results);
    }

    [Fact]
    public void After_a_rewarded_ad_closes_a_new_one_is_requested_and_the_reward_flag_starts_clear()
    {
        using var s = new AdScope();
        var first = s.ReadyRewarded();
        // A null callback is accepted, so this first round runs to its end with nobody listening.
        s.Ads.ShowRewardAd(null);
        s.Host.Step(1 / 30.0);
        first.Earn();
        first.Close();
        s.Host.StepFrames(2);

        // Latest skips destroyed ads, so this finds the replacement requested after the close.
        var second = s.Platform.Latest("rewarded", "reward-1");
        Assert.NotSame(first, second);
        Assert.True(first.Destroyed);
        Assert.True(second.Requested);

        second.Fill();
        var results = new List<bool>();
        s.Ads.ShowRewardAd((ok, _) => results.Add(ok));
        s.Host.Step(1 / 30.0);
        // Closed without earning. A flag left over from the first ad, which did earn, would turn
        // this answer into true.
        second.Close();
        s.Host.StepFrames(2);
        Assert.Equal([false], results);
    }

    [Fact]
    public void Without_a_rewarded_ad_the_no_ad_notice_shows_and_the_answer_is_no_at_once()
    {
        using var s = new AdScope();
        var notices = new List<(string, bool)>();
        UiHooks.PopUp = (text, i18n) => notices.Add((text, i18n));
        s.Ready();
        var results = new List<(bool, bool)>();

        // No ad was filled, so the answer arrives inside the call and no host step is needed
        // before the assertions.
        s.Ads.ShowRewardAd((ok, second) => results.Add((ok, second)));

        Assert.Equal([(false, false)], results);
        Assert.Equal([("96", true)], notices);
        Assert.False(s.Ads.HasAd(AdSystem.AdType.GoogleRewardedAd, true));
        Assert.False(s.Ads.HasAd(AdSystem.AdType.GoogleRewardedAd, false));
        // One notice came from ShowRewardAd, so exactly one of the two HasAd calls added the
        // second. The boolean argument is the only difference between them.
        Assert.Equal(2, notices.Count);
    }

    /// <summary>
    /// The limit lies between levels 10 and 11. Up to 10 the caller gets true at once and nothing
    /// is shown, loaded or not. From 11 a loaded ad is shown and answers true after it closes,
    /// while a missing ad answers false at once, as the level 300 row repeats.
    /// </summary>
    [Theory]
    [InlineData(10, true, "at once", true)]
    [InlineData(1, false, "at once", true)]
    [InlineData(11, true, "after close", true)]
    [InlineData(11, false, "at once", false)]
    [InlineData(300, false, "at once", false)]
    public void Interstitials_keep_to_the_level_limit(int level, bool loaded, string when, bool success)
    {
        using var s = new AdScope(level);
        s.Ready();
        var ad = s.Platform.Latest("interstitial", "inter-1");
        if (loaded)
        {
            ad.Fill();
        }

        var results = new List<(bool, bool)>();
        s.Ads.ShowInterstitialAd((ok, second) => results.Add((ok, second)));
        if (when == "at once")
        {
            Assert.Equal([(success, false)], results);
            // The extra frames would run a queued show, so the zero count means that none was
            // queued behind the immediate answer.
            s.Host.StepFrames(2);
            Assert.Equal(0, ad.Shows);
            return;
        }

        Assert.Empty(results);
        s.Host.Step(1 / 30.0);
        Assert.Equal(1, ad.Shows);
        ad.Close();
        s.Host.StepFrames(2);
        Assert.Equal([(true, false)], results);
        Assert.True(UserData.QPClosed);
        // Closing uses up the ad, so the newest live one must be a different object.
        Assert.NotSame(ad, s.Platform.Latest("interstitial", "inter-1"));
    }

    [Fact]
    public void An_interstitial_that_fails_to_show_still_answers_so_the_screen_goes_on()
    {
        using var s = new AdScope(20);
        s.Ready();
        var ad = s.Platform.Latest("interstitial", "inter-1");
        ad.Fill();
        var results = new List<bool>();

        s.Ads.ShowInterstitialAd((ok, _) => results.Add(ok));
        s.Host.Step(1 / 30.0);
        // The platform accepted the show and then reported a failure, with no Closed event to
        // follow. The answer therefore has to come from the failure itself, or the caller would
        // wait forever.
        ad.FailShow();
        s.Host.StepFrames(2);

        Assert.Equal([false], results);
        // Latest throws when no live ad matches, so this line also fails if the ad was destroyed
        // without a replacement.
        Assert.True(s.Platform.Latest("interstitial", "inter-1").Requested);
    }

    [Fact]
    public void The_app_open_request_shows_nothing_and_answers_yes_at_once()
    {
        using var s = new AdScope(50);
        s.Ready();
        // The unit is filled so that the missing show cannot be put down to a missing ad.
        s.Platform.Latest("interstitial", "open-1").Fill();
        var results = new List<(bool, bool)>();

        s.Ads.ShowAppOpenAd((ok, second) => results.Add((ok, second)));
        s.Host.StepFrames(2);

        Assert.Equal([(true, false)], results);
        Assert.All(s.Platform.FullScreenAds, a => Assert.Equal(0, a.Shows));
    }

    [Fact]
    public void A_corner_ad_is_made_once_hidden_until_asked_and_placed_in_ad_area_units()
    {
        using var s = new AdScope(11);
        s.Ads.AddViewAd(AdSystem.AdType.GoogleViewAdWinQuit, 333, 250);
        // Same ad type, different size. The call has no effect: one banner exists and it keeps the
        // first size, 333 by 250.
        s.Ads.AddViewAd(AdSystem.AdType.GoogleViewAdWinQuit, 900, 900);

        // The banner exists without the platform having reported ready and without a host step,
        // unlike the full-screen units.
        var banner = Assert.Single(s.Platform.Banners);
        Assert.Equal(("view-1", 333, 250), (banner.UnitId, banner.Width, banner.Height));
        // The logged area is the fake's 2160 by 3840 screen divided by its scale of 2, giving 1080
        // by 1920.
        Assert.Equal(
            ["Quendrel->tag:trace!! Ad 添加四角广告 1080,1920 333,250", "Quendrel->tag:trace!! Ad 四角广告的宽高:333,250"],
            s.Lines);
        Assert.False(s.Ads.ShowViewAd(AdSystem.AdType.GoogleViewAdWinQuit, 100, 200));

        banner.Fill();
        s.Host.StepFrames(2);
        // A FakeBanner starts visible, so false here proves that the unit hid it after loading.
        Assert.False(banner.Visible);

        Assert.True(s.Ads.ShowViewAd(AdSystem.AdType.GoogleViewAdWinQuit, 373.5f, 1200.25f));
        // Fractions are dropped, not rounded: 373.5 becomes 373. The position is set within the
        // call, while becoming visible waits for the next step.
        Assert.Equal((373, 1200), banner.Position);
        Assert.False(banner.Visible);
        s.Host.Step(1 / 30.0);
        Assert.True(banner.Visible);

        s.Ads.HideViewAd(AdSystem.AdType.GoogleViewAdWinQuit);
        s.Host.Step(1 / 30.0);
        Assert.False(banner.Visible);
        Assert.All(banner.CallThreads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
        // Raises Opening and Closed on a worker thread. A handler that threw there would be
        // unhandled and end the test process.
        banner.Click();
    }

    [Fact]
    public void At_level_10_no_corner_ad_shows_and_a_corner_ad_that_found_none_never_tries_again()
    {
        using var s = new AdScope(10);
        s.Ads.AddViewAd(AdSystem.AdType.GoogleViewAdFailQuit, 300, 200);
        s.Platform.Banners[0].Fill();
        s.Host.StepFrames(2);
        Assert.False(s.Ads.ShowViewAd(AdSystem.AdType.GoogleViewAdFailQuit, 10, 10));

        // The system was given a delegate that reads Level, so the new value counts from the next
        // call without configuring again.
        s.Level = 11;
        Assert.True(s.Ads.ShowViewAd(AdSystem.AdType.GoogleViewAdFailQuit, 10, 10));

        s.Ads.AddViewAd(AdSystem.AdType.GoogleViewAdCrownQuit, 300, 200);
        s.Platform.Banners[1].NoFill();
        s.Host.StepFrames(5);
        Assert.False(s.Ads.ShowViewAd(AdSystem.AdType.GoogleViewAdCrownQuit, 10, 10));
        Assert.True(s.Ads.mAdsTool.mAds[(int)AdSystem.AdType.GoogleViewAdCrownQuit].LoadedFail);
        // Two corner types, two banners. A retry after the failed load would have created a third
        // during the five frames.
        Assert.Equal(2, s.Platform.Banners.Count);
    }

    /// <summary>
    /// A unit number has one owner. Replacing it succeeds with a warning and destroys the old
    /// unit's platform ad, which would otherwise stay alive with nothing pointing to it. A null
    /// unit returns false and leaves the number unused.
    /// </summary>
    [Fact]
    public void Registering_a_unit_number_twice_destroys_the_first_and_a_null_unit_is_refused()
    {
        using var s = new AdScope();
        var tool = s.Ads.mAdsTool;
        var first = new GoogleRewardedAd(s.Platform, "a", s.Host.Context);
        first.Load();
        var second = new GoogleRewardedAd(s.Platform, "b", s.Host.Context);

        Assert.True(tool.AddAd(7, first));
        Assert.True(tool.AddAd(7, second));
        Assert.False(tool.AddAd(8, null));

        Assert.Same(second, tool.mAds[7]);
        // Ready is not called in this test, so index 0 is the ad that belongs to the first unit.
        Assert.True(s.Platform.FullScreenAds[0].Destroyed);
        Assert.Contains("Quendrel->tag:warn!! 已经存在了该id:7", s.Lines);
        Assert.False(tool.HasAd(8));
    }

    [Fact]
    public void A_platform_that_cannot_make_ads_leaves_every_request_answered_no()
    {
        using var s = new AdScope(20);
        // Must be set before Ready, because the units are created during the host step inside it.
        s.Platform.FailCreation = true;
        s.Ready();
        var results = new List<bool>();

        s.Ads.ShowRewardAd((ok, _) => results.Add(ok));
        s.Ads.ShowInterstitialAd((ok, _) => results.Add(ok));
        s.Ads.AddViewAd(AdSystem.AdType.GoogleViewAdWinQuit, 300, 200);

        Assert.Equal([false, false], results);
        Assert.Contains("Quendrel->tag:error!! 初始化奖励广告错误！！！", s.Lines);
        Assert.Contains("Quendrel->tag:error!! 初始化全屏广告错误！！！", s.Lines);
        Assert.False(s.Ads.ShowViewAd(AdSystem.AdType.GoogleViewAdWinQuit, 0, 0));
    }

    /// <summary>
    /// Each side is divided by the scale, so 1440 by 2560 at scale 4 gives 360 by 640. A scale of 0
    /// leaves the size unchanged; dividing by it would give infinity.
    /// </summary>
    [Theory]
    [InlineData(2160, 3840, 2, 1080, 1920)]
    [InlineData(1080, 1920, 0, 1080, 1920)]
    [InlineData(1440, 2560, 4, 360, 640)]
    public void The_ad_area_is_the_screen_in_device_independent_units(float w, float h, float scale, float areaW, float areaH)
    {
        using var s = new PlatformScope();
        var unit = new GoogleRewardedAd(new FakeAdPlatform { ScreenWidth = w, ScreenHeight = h, ScreenScale = scale }, "x", s.Framework.Host.Context);

        Assert.Equal((areaW, areaH), (unit.AdAreaWidth, unit.AdAreaHeight));
    }

    /// <summary>A fresh game with the ad system configured on a fake platform at a given level.</summary>
    private sealed class AdScope : IDisposable
    {
        private readonly PlatformScope scope = new();

        public AdScope(int level = 11)
        {
            Level = level;
            Host = scope.Framework.Host;
            // Level is passed as a delegate and not as a number, so a test can change it midway.
            AdSystem.Configure(Platform, Ids, () => Level, Host);
        }

        public int Level { get; set; }

        public GameHost Host { get; }

        public FakeAdPlatform Platform { get; } = new();

        public AdSystem Ads => AdSystem.Instance;

        public string[] Lines => scope.Lines;

        /// <summary>The platform is ready and the units are made.</summary>
        public void Ready()
        {
            // Comes first because FinishInitialising needs the callback that Initialize stored.
            // With none stored, the worker thread would invoke null.
            _ = Ads;
            Platform.FinishInitialising();
            // Units are created in this step, so Latest finds nothing before it.
            Host.Step(1 / 30.0);
        }

        /// <summary>The rewarded unit has an ad.</summary>
        public FakeFullScreenAd ReadyRewarded()
        {
            Ready();
            var ad = Platform.Latest("rewarded", "reward-1");
            ad.Fill();
            return ad;
        }

        public void Dispose() => scope.Dispose();
    }
}
