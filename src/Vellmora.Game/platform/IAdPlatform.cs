namespace SDK;

/// <summary>
/// The mobile ad platform the ad units talk to. Its ads raise their events on the platform's own
/// threads; the units hand every event to the main thread before acting on it.
/// </summary>
public interface IAdPlatform
{
    /// <summary>Screen width in pixels.</summary>
    float ScreenWidth { get; }

    /// <summary>Screen height in pixels.</summary>
    float ScreenHeight { get; }

    /// <summary>Pixels per device-independent unit (0 when the platform cannot tell).</summary>
    float ScreenScale { get; }

    /// <summary>Settings for every request: directed at children or not, and the highest content rating allowed ("G" and up).</summary>
    void SetRequestConfiguration(bool childDirected, string maxAdContentRating);

    /// <summary>Starts the platform; <paramref name="onInitialized"/> runs once it is ready, on any thread.</summary>
    void Initialize(Action onInitialized);

    /// <summary>A rewarded ad for the unit id; may throw when the platform cannot make one.</summary>
    IFullScreenAd CreateRewardedAd(string unitId);

    /// <summary>An interstitial ad for the unit id; may throw when the platform cannot make one.</summary>
    IFullScreenAd CreateInterstitialAd(string unitId);

    /// <summary>A banner of the given size (device-independent units), placed at the centre of the screen until moved; may throw.</summary>
    IBannerAd CreateBanner(string unitId, int width, int height);
}
