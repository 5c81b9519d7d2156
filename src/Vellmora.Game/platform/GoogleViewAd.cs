using Common;
using GameUtils;

namespace SDK;

/// <summary>
/// A corner unit: a small banner laid over a placeholder picture of a screen. It is hidden as soon
/// as it loads and shown only when its screen asks; a failed load is never retried.
/// </summary>
public sealed class GoogleViewAd : AdBase
{
    private IBannerAd? bannerView;

    /// <summary>Creates the unit with its size as fractions of the ad area; <see cref="Load"/> requests its ad.</summary>
    public GoogleViewAd(IAdPlatform platform, string id, SynchronizationContext context, float widthFraction, float heightFraction)
        : base(platform, id, context)
    {
        Width = Truncate(AdAreaWidth * widthFraction);
        Height = Truncate(AdAreaHeight * heightFraction);
        LogUtils.Trace("Ad 四角广告的宽高:{0},{1}", Width, Height);
    }

    /// <summary>An ad arrived for the current banner.</summary>
    public bool IsLoaded;

    /// <summary>Banner width in device-independent units.</summary>
    public int Width { get; }

    /// <summary>Banner height in device-independent units.</summary>
    public int Height { get; }

    /// <inheritdoc/>
    public override void Load()
    {
        Destroy();
        IBannerAd banner;
        try
        {
            banner = Platform.CreateBanner(Id, Width, Height);
        }
        catch (Exception e)
        {
            LogUtils.Error("Ad 四角广告创建失败 {0}", e.Message);
            LoadedFail = true;
            return;
        }

        bannerView = banner;
        banner.Loaded += () =>
        {
            LogUtils.Trace("Ad HandleAdLoaded event received");
            OnMain(() =>
            {
                if (banner == bannerView)
                {
                    LoadedFail = false;
                    IsLoaded = true;
                    Hide();
                }
            });
        };
        banner.FailedToLoad += message =>
        {
            LogUtils.Trace("Ad HandleFailedToReceiveAd event received with message: {0}", message);
            OnMain(() =>
            {
                if (banner == bannerView)
                {
                    LoadedFail = true;
                }
            });
        };
        banner.Opening += () => LogUtils.Trace("Ad HandleAdOpened event received");
        banner.Closed += () => LogUtils.Trace("Ad HandleAdClosed event received");
        banner.LoadAd();
        LoadedFail = false;

        // A banner shows as soon as it exists on most platforms; it waits hidden until its screen asks.
        Hide();
    }

    /// <inheritdoc/>
    public override bool HasAd() => bannerView != null && IsLoaded;

    /// <summary>Places the banner's top-left corner at fractions of the ad area.</summary>
    public void SetPosition(float px, float py)
    {
        try
        {
            var x = Truncate(AdAreaWidth * px);
            var y = Truncate(AdAreaHeight * py);
            bannerView?.SetPosition(x, y);
            LogUtils.Trace("四角广告位置设置: xy:{0},{1} per:{2},{3} size:{4},{5}", x, y, px, py, Width, Height);
        }
        catch (Exception e)
        {
            LogUtils.Warn("设置四角广告位置错误!! {0}", e.Message);
        }
    }

    /// <summary>Shows the banner; a corner ad has no result, so <paramref name="cb"/> is not called.</summary>
    public override void Show(CallBack<bool, bool>? cb) => bannerView?.Show();

    /// <summary>Hides the banner on the main thread.</summary>
    public override void Hide()
    {
        var banner = bannerView;
        OnMain(() => banner?.Hide());
    }

    /// <inheritdoc/>
    public override void Destroy()
    {
        bannerView?.Destroy();
        bannerView = null;
        IsLoaded = false;
    }

    /// <summary>
    /// Drops the fraction, but not a whole unit lost to float rounding: 250 ÷ 1920 × 1920 comes
    /// back as 249.99998 and must stay 250.
    /// </summary>
    private static int Truncate(float value) => (int)(value + 0.001f);
}
