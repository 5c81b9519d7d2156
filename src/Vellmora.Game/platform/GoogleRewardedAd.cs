using Common;
using GameUtils;

namespace SDK;

/// <summary>
/// The rewarded unit: the viewer chooses to watch, and the result says whether the reward was
/// earned. After each close a new ad is requested; a failed load stays failed.
/// </summary>
public sealed class GoogleRewardedAd : AdBase
{
    private IFullScreenAd? rewardedAd;

    /// <summary>Creates the unit; <see cref="Load"/> requests its first ad.</summary>
    public GoogleRewardedAd(IAdPlatform platform, string id, SynchronizationContext context)
        : base(platform, id, context)
    {
    }

    /// <summary>The viewer earned the reward during the current show.</summary>
    public bool GetReward;

    /// <inheritdoc/>
    public override void Load()
    {
        Destroy();
        LoadedFail = false;
        IFullScreenAd ad;
        try
        {
            ad = Platform.CreateRewardedAd(Id);
        }
        catch (Exception)
        {
            LogUtils.Error("初始化奖励广告错误！！！");
            return;
        }

        // Events of an ad that has since been replaced are ignored: they belong to a show that is over.
        rewardedAd = ad;
        ad.Loaded += () => LogUtils.Trace("Ad HandleRewardedAdLoaded event received");
        ad.FailedToLoad += message =>
        {
            LogUtils.Trace("Ad HandleRewardedAdFailedToLoad event received with message: {0}", message);
            OnMain(() =>
            {
                if (ad == rewardedAd)
                {
                    LoadedFail = true;
                }
            });
        };
        ad.Opening += () => LogUtils.Trace("Ad HandleRewardedAdOpening event received");
        ad.FailedToShow += message =>
        {
            LogUtils.Trace("Ad HandleRewardedAdFailedToShow event received with message: {0}", message);
            OnMain(() =>
            {
                if (ad == rewardedAd)
                {
                    ShowResult(false);
                }
            });
        };
        ad.EarnedReward += () =>
        {
            LogUtils.Trace("Ad HandleUserEarnedReward event received");
            OnMain(() =>
            {
                if (ad == rewardedAd)
                {
                    GetReward = true;
                }
            });
        };
        ad.Closed += () =>
        {
            LogUtils.Trace("Ad HandleRewardedAdClosed event received");
            OnMain(() =>
            {
                if (ad == rewardedAd)
                {
                    ShowResult(GetReward);
                    Load();
                }
            });
        };

        try
        {
            ad.LoadAd();
        }
        catch (Exception)
        {
            LogUtils.Error("初始化奖励广告错误！！！");
            LoadedFail = true;
        }
    }

    /// <inheritdoc/>
    public override bool HasAd() => rewardedAd != null && rewardedAd.IsLoaded;

    /// <inheritdoc/>
    public override void Show(CallBack<bool, bool>? cb)
    {
        ShowCallback = cb;
        GetReward = false;

        // Whoever asked must hear back, even if the ad went away since they checked.
        if (!HasAd())
        {
            ShowResult(false);
            return;
        }

        rewardedAd!.Show();
    }

    /// <inheritdoc/>
    public override void Destroy()
    {
        rewardedAd?.Destroy();
        rewardedAd = null;
    }
}
