using Common;
using GameData;
using GameUtils;

namespace SDK;

/// <summary>
/// An interstitial unit: a full-screen ad between screens. Its result says whether the game may
/// go on as after an ad. After each close a new ad is requested; a failed load stays failed.
/// </summary>
public sealed class GoogleInterstitialAd : AdBase
{
    private IFullScreenAd? interstitialAd;

    /// <summary>Creates the unit; <see cref="Load"/> requests its first ad.</summary>
    public GoogleInterstitialAd(IAdPlatform platform, string id, SynchronizationContext context)
        : base(platform, id, context)
    {
    }

    /// <inheritdoc/>
    public override void Load()
    {
        Destroy();
        LoadedFail = false;
        IFullScreenAd ad;
        try
        {
            ad = Platform.CreateInterstitialAd(Id);
        }
        catch (Exception)
        {
            LogUtils.Error("初始化全屏广告错误！！！");
            return;
        }

        // Events of an ad that has since been replaced are ignored: they belong to a show that is over.
        interstitialAd = ad;
        ad.Loaded += () => LogUtils.Trace("HandleAdLoaded event received");
        ad.FailedToLoad += message =>
        {
            LogUtils.Trace("HandleFailedToReceiveAd event received with message: {0}", message);
            OnMain(() =>
            {
                if (ad == interstitialAd)
                {
                    LoadedFail = true;
                }
            });
        };
        ad.Opening += () => LogUtils.Trace("HandleAdOpened event received");

        // A show that fails must still answer, or the screen waiting for the ad would wait for ever.
        ad.FailedToShow += message =>
        {
            LogUtils.Trace("HandleAdFailedToShow event received with message: {0}", message);
            OnMain(() =>
            {
                if (ad == interstitialAd)
                {
                    Load();
                    ShowResult(false);
                }
            });
        };
        ad.Closed += () =>
        {
            LogUtils.Trace("HandleAdClosed event received");
            OnMain(() =>
            {
                if (ad == interstitialAd)
                {
                    UserData.QPClosed = true;
                    Load();
                    ShowResult(true);
                }
            });
        };

        try
        {
            ad.LoadAd();
        }
        catch (Exception)
        {
            LogUtils.Error("初始化全屏广告错误！！！");
            LoadedFail = true;
        }
    }

    /// <inheritdoc/>
    public override bool HasAd() => interstitialAd != null && interstitialAd.IsLoaded;

    /// <inheritdoc/>
    public override void Show(CallBack<bool, bool>? cb)
    {
        ShowCallback = cb;
        if (!HasAd())
        {
            ShowResult(false);
            return;
        }

        interstitialAd!.Show();
    }

    /// <inheritdoc/>
    public override void Destroy()
    {
        interstitialAd?.Destroy();
        interstitialAd = null;
    }
}
