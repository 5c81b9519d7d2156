using SDK;
using Vellmora.Engine.Hosting;
using VellmoraGame;

namespace Vellmora.Desktop.Platform;

/// <summary>
/// Puts the desktop's stand-ins for the phone's SDKs in place: analytics into "analytics.jsonl",
/// the host bridge (device id in the data folder, links through the desktop's default handler)
/// and the house ads. Called once, after the data folder is chosen and the host exists, before
/// start-up touches any of them.
/// </summary>
public static class DesktopPlatforms
{
    /// <summary>Installs every platform layer; answers the ad platform, which the caller disposes at exit.</summary>
    /// <param name="host">The running host (main thread, UI root).</param>
    /// <param name="analyticsKey">The statistics application key; empty leaves the statistics off.</param>
    /// <param name="adUnits">The ad unit ids.</param>
    /// <param name="houseAds">Latency, fill rate and lengths of the house ads.</param>
    /// <param name="currentLevel">The current level, for the ad level limit (the level service's <c>mCurLevel</c>).</param>
    /// <param name="supportEmail">The support mail address.</param>
    /// <param name="feedbackUrl">The feedback form of the rating prompt.</param>
    /// <param name="storeUrl">The store page of the rating prompt.</param>
    /// <param name="language">The language the game takes for the system's (the language setting), or null for the system's own.</param>
    public static HouseAdPlatform Install(GameHost host, string analyticsKey, AdUnitIds adUnits, HouseAdOptions houseAds, Func<int> currentLevel,
        string supportEmail, string feedbackUrl, string storeUrl, System.Globalization.CultureInfo? language = null)
    {
        var analytics = new AnalyticsFile();
        AnalyticsTool.Configure(analytics);
        StatsTool.Configure(analytics, analyticsKey);
        Native.Configure(new DesktopHost(language));
        MyAndroidutils.Configure(new DesktopUrlLauncher(), supportEmail, feedbackUrl, storeUrl);
        var ads = new HouseAdPlatform(host, houseAds);
        AdSystem.Configure(ads, adUnits, currentLevel, host);
        return ads;
    }
}
