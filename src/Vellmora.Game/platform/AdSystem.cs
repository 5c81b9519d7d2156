using Common;
using GameData;
using GameUtils;
using SDK;
using Vellmora.Engine.Hosting;

namespace VellmoraGame;

/// <summary>
/// What the screens call for ads. It applies the game's rules (no interstitial or corner ads up
/// to level 10; what to answer when no ad is ready) and leaves the units to <see cref="AdsTool"/>.
/// Every result callback runs on the main thread. Created on first use, which starts the ad platform.
/// </summary>
public sealed class AdSystem
{
    /// <summary>The ad kinds; the numbers are the unit numbers in <see cref="AdsTool"/>.</summary>
    public enum AdType
    {
        /// <summary>The interstitial unit.</summary>
        GoogleInterstitialAd = 0,

        /// <summary>The app-open unit (never displayed).</summary>
        GoogleAppOpenAd = 1,

        /// <summary>The rewarded unit.</summary>
        GoogleRewardedAd = 2,

        /// <summary>Corner ad of the win screen.</summary>
        GoogleViewAdWinQuit = 3,

        /// <summary>Corner ad of the loss dialog.</summary>
        GoogleViewAdFailQuit = 4,

        /// <summary>Corner ad of the crown-hint screen.</summary>
        GoogleViewAdCrownQuit = 5,
    }

    /// <summary>Text id of the notice "no ad available".</summary>
    public const string NoAdTextId = "96";

    private static AdSystem? instance;
    private static IAdPlatform configuredPlatform = new NoAdPlatform();
    private static AdUnitIds configuredIds = new("", "", "", "");
    private static Func<int> configuredLevel = () => 1;
    private static GameHost? configuredHost;

    private readonly IAdPlatform platform;
    private readonly AdUnitIds ids;
    private readonly Func<int> currentLevel;
    private readonly GameHost host;

    private AdSystem()
    {
        platform = configuredPlatform;
        ids = configuredIds;
        currentLevel = configuredLevel;
        host = configuredHost ?? GameHost.Current ?? throw new InvalidOperationException("the ad system needs a running game host");
        mAdsTool = new AdsTool(platform);
        mAdsTool.Init(host.Context, OnPlatformReady);
        host.OnDestroy(mAdsTool.OnDestroy);
    }

    /// <summary>The single ad system, created on first use.</summary>
    public static AdSystem Instance => instance ??= new AdSystem();

    /// <summary>The units.</summary>
    public AdsTool mAdsTool { get; }

    /// <summary>
    /// Sets what the ad system is made with; called by the program before start-up. Without it the
    /// game runs with no ads at all.
    /// </summary>
    /// <param name="adPlatform">The ad platform.</param>
    /// <param name="unitIds">The unit ids (settings).</param>
    /// <param name="levelSource">The current level (the level service's <c>mCurLevel</c>).</param>
    /// <param name="gameHost">The host whose main thread gets the results and whose UI root measures the corner ads; the running one by default.</param>
    public static void Configure(IAdPlatform adPlatform, AdUnitIds unitIds, Func<int> levelSource, GameHost? gameHost = null)
    {
        configuredPlatform = adPlatform;
        configuredIds = unitIds;
        configuredLevel = levelSource;
        configuredHost = gameHost;
    }

    /// <summary>
    /// Shows a rewarded ad when one is ready; <paramref name="cb"/> gets (reward earned, false) when
    /// it closes. With none ready the notice "96" shows and <paramref name="cb"/> gets (false, false) at once.
    /// </summary>
    public void ShowRewardAd(CallBack<bool, bool>? cb)
    {
        if (mAdsTool.HasAdLoaded((int)AdType.GoogleRewardedAd))
        {
            mAdsTool.Show((int)AdType.GoogleRewardedAd, cb);
            return;
        }

        UiHooks.ShowPopUp(NoAdTextId, true);
        cb?.Invoke(false, false);
    }

    /// <summary>
    /// Up to level 10 answers (true, false) at once and shows nothing; above it shows an
    /// interstitial when one is ready (the answer comes when it closes), else answers (false, false) at once.
    /// </summary>
    public void ShowInterstitialAd(CallBack<bool, bool>? cb)
    {
        if (NoAdsYet())
        {
            cb?.Invoke(true, false);
            return;
        }

        if (mAdsTool.HasAdLoaded((int)AdType.GoogleInterstitialAd))
        {
            mAdsTool.Show((int)AdType.GoogleInterstitialAd, cb);
            return;
        }

        cb?.Invoke(false, false);
    }

    /// <summary>Shows nothing and answers (true, false) at once.</summary>
    public void ShowAppOpenAd(CallBack<bool, bool>? cb) => cb?.Invoke(true, false);

    /// <summary>
    /// Creates corner unit <paramref name="id"/> once, sized <paramref name="w"/> × <paramref name="h"/>
    /// of the UI root (the screen's placeholder picture); later calls for the same id do nothing.
    /// </summary>
    public void AddViewAd(AdType id, float w, float h)
    {
        if (mAdsTool.HasAd((int)id))
        {
            return;
        }

        var (rootW, rootH) = RootSize();
        LogUtils.Trace("Ad 添加四角广告 {0},{1} {2},{3}", rootW, rootH, w, h);
        var unit = new GoogleViewAd(platform, ids.ViewAdID, host.Context, w / rootW, h / rootH);
        unit.Load();
        mAdsTool.AddAd((int)id, unit);
    }

    /// <summary>
    /// Shows corner unit <paramref name="id"/> with its top-left corner at (<paramref name="x"/>,
    /// <paramref name="y"/>) of the UI root. False, and nothing shown, up to level 10 or when the
    /// unit has no ad; the screen then keeps its placeholder picture.
    /// </summary>
    public bool ShowViewAd(AdType id, float x, float y)
    {
        if (NoAdsYet() || !mAdsTool.HasAdLoaded((int)id))
        {
            return false;
        }

        var (rootW, rootH) = RootSize();
        mAdsTool.SetGoogleViewAdPosition((int)id, x / rootW, y / rootH);
        mAdsTool.Show((int)id, null);
        return true;
    }

    /// <summary>Hides corner unit <paramref name="id"/> when it has an ad.</summary>
    public void HideViewAd(AdType id)
    {
        if (mAdsTool.HasAdLoaded((int)id))
        {
            mAdsTool.Hide((int)id);
        }
    }

    /// <summary>Whether unit <paramref name="id"/> has an ad ready; when not and <paramref name="showHint"/>, the notice "96" shows.</summary>
    public bool HasAd(AdType id, bool showHint)
    {
        var loaded = mAdsTool.HasAdLoaded((int)id);
        if (!loaded && showHint)
        {
            UiHooks.ShowPopUp(NoAdTextId, true);
        }

        return loaded;
    }

    /// <summary>Forgets the system and its configuration; for tests.</summary>
    internal static void ResetForTests()
    {
        instance = null;
        Configure(new NoAdPlatform(), new AdUnitIds("", "", "", ""), () => 1);
    }

    private bool NoAdsYet() => currentLevel() <= UserData.mNoAdsLevel;

    private (float W, float H) RootSize()
    {
        var root = host.Stage.Root;
        return (root.Width > 0 ? root.Width : 1, root.Height > 0 ? root.Height : 1);
    }

    /// <summary>The platform is ready (main thread): the rewarded, interstitial and app-open units start loading.</summary>
    private void OnPlatformReady()
    {
        var context = host.Context;
        AdBase rewarded = new GoogleRewardedAd(platform, ids.RewardedAdID, context);
        rewarded.Load();
        mAdsTool.AddAd((int)AdType.GoogleRewardedAd, rewarded);
        AdBase interstitial = new GoogleInterstitialAd(platform, ids.InterstitialAdID, context);
        interstitial.Load();
        mAdsTool.AddAd((int)AdType.GoogleInterstitialAd, interstitial);

        // The app-open unit is a full-screen ad of its own id; it loads but nothing shows it.
        AdBase appOpen = new GoogleInterstitialAd(platform, ids.AppOpenAdID, context);
        appOpen.Load();
        mAdsTool.AddAd((int)AdType.GoogleAppOpenAd, appOpen);
    }
}
