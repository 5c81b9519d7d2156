using SDK;

namespace Vellmora.Desktop.Platform;

/// <summary>
/// A rewarded or interstitial house ad. Loading draws on the fill rate; every event comes on the
/// ad thread after the platform's latency, as a network's would. Show is called on the main thread.
/// </summary>
internal sealed class HouseFullScreenAd(HouseAdPlatform platform, HouseAdKind kind, string unitId) : IFullScreenAd
{
    private volatile bool loaded;
    private volatile bool destroyed;
    private HouseAdOverlay? overlay;

    public event Action? Loaded;

    public event Action<string>? FailedToLoad;

    public event Action? Opening;

    public event Action<string>? FailedToShow;

    public event Action? EarnedReward;

    public event Action? Closed;

    public string UnitId { get; } = unitId;

    public bool IsLoaded => loaded && !destroyed;

    /// <summary>The overlay while the ad is on screen.</summary>
    public HouseAdOverlay? Overlay => overlay;

    public void LoadAd()
    {
        var fill = platform.DrawFill();
        Raise(() =>
        {
            if (fill)
            {
                loaded = true;
                Loaded?.Invoke();
            }
            else
            {
                FailedToLoad?.Invoke("No fill");
            }
        });
    }

    public void Show()
    {
        if (!IsLoaded || overlay != null)
        {
            Raise(() => FailedToShow?.Invoke("The ad is not ready"));
            return;
        }

        loaded = false;
        var seconds = kind == HouseAdKind.Rewarded ? platform.Options.RewardedSeconds : platform.Options.InterstitialSkipSeconds;
        overlay = new HouseAdOverlay(platform.Host, kind, seconds, platform.NextCreative(),
            onReward: () => Raise(() => EarnedReward?.Invoke()),
            onClose: () =>
            {
                overlay = null;
                Raise(() => Closed?.Invoke());
            });
        overlay.Open();
        Raise(() => Opening?.Invoke());
        platform.Showing(this);
    }

    public void Destroy()
    {
        destroyed = true;
        loaded = false;
        overlay?.Dismiss();
        overlay = null;
    }

    // A destroyed ad goes quiet, as the network's objects do.
    private void Raise(Action evt) => platform.Raise(() =>
    {
        if (!destroyed)
        {
            evt();
        }
    });
}
