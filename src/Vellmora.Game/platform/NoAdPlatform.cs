namespace SDK;

/// <summary>The platform of a build without ads: it never finishes starting, so no unit is ever ready.</summary>
public sealed class NoAdPlatform : IAdPlatform
{
    /// <inheritdoc/>
    public float ScreenWidth => 1080;

    /// <inheritdoc/>
    public float ScreenHeight => 1920;

    /// <inheritdoc/>
    public float ScreenScale => 1;

    /// <inheritdoc/>
    public void SetRequestConfiguration(bool childDirected, string maxAdContentRating)
    {
    }

    /// <inheritdoc/>
    public void Initialize(Action onInitialized)
    {
    }

    /// <inheritdoc/>
    public IFullScreenAd CreateRewardedAd(string unitId) => throw new NotSupportedException("no ads in this build");

    /// <inheritdoc/>
    public IFullScreenAd CreateInterstitialAd(string unitId) => throw new NotSupportedException("no ads in this build");

    /// <inheritdoc/>
    public IBannerAd CreateBanner(string unitId, int width, int height) => throw new NotSupportedException("no ads in this build");
}
