/*
 * Runs AdSystem on top of the house-ad platform with a headless host and checks what the player
 * sees and what the callbacks report. Each test builds a HouseAdScope, passes its platform and
 * host to AdSystem.Configure, and then steps frames by hand, because events raised on other
 * threads take effect only as the host steps.
 */
using Vellmora.Desktop.Platform;
using VellmoraGame;

namespace Vellmora.Desktop.Tests.Platform;

[Collection("HouseAds")]
public class HouseAdsWithAdSystemTests
{
    private static readonly AdUnitIds Ids = new("inter-1", "reward-1", "view-1", "open-1");

    [Theory]
    [InlineData(5.0, true)]
    [InlineData(3.0, false)]
    public void A_rewarded_break_reaches_the_screen_on_the_main_thread_with_the_reward_only_after_the_countdown(double watched, bool reward)
    {
        using var s = new HouseAdScope(new HouseAdOptions { Seed = 1, RewardedSeconds = 5 });
        AdSystem.Configure(s.Platform, Ids, () => 30, s.Host);
        _ = AdSystem.Instance;
        s.Host.StepFrames(2);
        var results = new List<(bool, bool, bool)>();

        AdSystem.Instance.ShowRewardAd((ok, second) => results.Add((ok, second, s.Host.Context.IsMainThread)));
        s.Frame();
        var overlay = s.Platform.CurrentOverlay!;
        // The countdown is 5 s, so watching 5.0 s earns the reward and 3.0 s does not; the close
        // tap itself is the same in both cases.
        s.Host.StepSeconds(watched);
        s.Tap(overlay.CloseButton);
        s.Host.StepFrames(3);

        Assert.Equal([(reward, false, true)], results);
        Assert.True(AdSystem.Instance.HasAd(AdSystem.AdType.GoogleRewardedAd, false), "a new ad was loaded after the close");
    }

    [Fact]
    public void A_corner_ad_of_the_win_screen_sits_on_its_placeholder()
    {
        using var s = new HouseAdScope();
        AdSystem.Configure(s.Platform, Ids, () => 30, s.Host);
        AdSystem.Instance.AddViewAd(AdSystem.AdType.GoogleViewAdWinQuit, 900, 260);
        s.Host.StepFrames(2);

        Assert.True(AdSystem.Instance.ShowViewAd(AdSystem.AdType.GoogleViewAdWinQuit, 90, 1400));
        s.Frame();

        var box = Assert.Single(s.Host.Stage.Root.Children, c => c.Name == "house_corner_ad");
        // The size comes from AddViewAd and the corner from ShowViewAd, both in design pixels, so
        // this one comparison covers both calls.
        Assert.Equal((90f, 1400f, 900f, 260f), (box.X, box.Y, box.Width, box.Height));
        Assert.True(box.Visible);

        AdSystem.Instance.HideViewAd(AdSystem.AdType.GoogleViewAdWinQuit);
        s.Frame();
        Assert.False(box.Visible);
    }
}
