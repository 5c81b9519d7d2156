using SDK;

namespace Vellmora.Desktop.Platform;

/// <summary>
/// A rewarded or interstitial house ad. Loading draws on the fill rate; every event comes on the
/// ad thread after the platform's latency, as a network's would. Show is called on the main thread.
/// </summary>
internal sealed class HouseFullScreenAd(HouseAdPlatform platform, HouseAdKind kind, string unitId) : HouseAdUnit(platform), IFullScreenAd
{
    private HouseAdOverlay? overlay;

    public event Action? Opening;

    public event Action<string>? FailedToShow;

    public event Action? EarnedReward;

    public event Action? Closed;

    public string UnitId { get; } = unitId;

    public bool IsLoaded => Ready;

    /// <summary>The overlay while the ad is on screen.</summary>
    public HouseAdOverlay? Overlay => overlay;

    public void Show()
    {
        if (!IsLoaded || overlay != null)
        {
            Raise(() => FailedToShow?.Invoke("The ad is not ready"));
            return;
        }

        UseUp();
        var seconds = kind == HouseAdKind.Rewarded ? Platform.Options.RewardedSeconds : Platform.Options.InterstitialSkipSeconds;
        overlay = new HouseAdOverlay(Platform.Host, kind, seconds, Platform.NextCreative(),
            onReward: () => Raise(() => EarnedReward?.Invoke()),
            onClose: () =>
            {
                overlay = null;
                Raise(() => Closed?.Invoke());
            });
        overlay.Open();
        Raise(() => Opening?.Invoke());
        Platform.Showing(this);
    }

    public void Destroy()
    {
        MarkDestroyed();
        overlay?.Dismiss();
        overlay = null;
    }
}
