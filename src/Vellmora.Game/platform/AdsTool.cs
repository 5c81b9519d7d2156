using Common;
using GameUtils;

namespace SDK;

/// <summary>
/// Keeps the ad units by number and moves every ad operation and result onto the main thread:
/// a show is posted, so the ad opens after the current frame's work, and results come back posted.
/// Main thread.
/// </summary>
public sealed class AdsTool
{
    private readonly IAdPlatform platform;

    /// <summary>Creates the tool for <paramref name="platform"/>; <see cref="Init"/> starts the platform.</summary>
    public AdsTool(IAdPlatform platform)
    {
        this.platform = platform;
    }

    /// <summary>The main thread's context, captured by <see cref="Init"/>.</summary>
    public SynchronizationContext? mainThreadSynContext;

    /// <summary>The registered units by number (the values of <c>AdSystem.AdType</c>).</summary>
    public readonly Dictionary<int, AdBase> mAds = new();

    /// <summary>
    /// Captures the main thread's context and starts the platform: every request is tagged as
    /// directed at children with content rated for general audiences ("G"). When the platform
    /// reports that it is ready (on any thread), <paramref name="completeCB"/> runs on the main thread.
    /// </summary>
    public void Init(SynchronizationContext mainThread, CallBack? completeCB)
    {
        mainThreadSynContext = mainThread;
        try
        {
            platform.SetRequestConfiguration(true, "G");
            platform.Initialize(() => mainThread.Post(_ => completeCB?.Invoke(), null));
        }
        catch (Exception e)
        {
            // Without a platform the game runs without ads: every request answers "no ad".
            LogUtils.Error("Ad 广告平台初始化失败 {0}", e.Message);
        }
    }

    /// <summary>Registers <paramref name="ad"/> as unit <paramref name="id"/>, destroying a unit already there; a null unit is refused.</summary>
    public bool AddAd(int id, AdBase? ad)
    {
        if (ad == null)
        {
            return false;
        }

        if (mAds.TryGetValue(id, out var old))
        {
            LogUtils.Warn("已经存在了该id:{0}", id);
            old.Destroy();
            mAds.Remove(id);
        }

        mAds[id] = ad;
        return true;
    }

    /// <summary>Whether unit <paramref name="id"/> is registered.</summary>
    public bool HasAd(int id) => mAds.ContainsKey(id);

    /// <summary>Whether unit <paramref name="id"/> is registered and has an ad ready.</summary>
    public bool HasAdLoaded(int id) => mAds.TryGetValue(id, out var ad) && ad.HasAd();

    /// <summary>
    /// Shows unit <paramref name="id"/> on the main thread after the current frame's work; when it
    /// has no ad ready, answers <paramref name="cb"/>(false, false) at once.
    /// </summary>
    public void Show(int id, CallBack<bool, bool>? cb)
    {
        if (mainThreadSynContext != null && mAds.TryGetValue(id, out var ad) && ad.HasAd())
        {
            mainThreadSynContext.Post(_ => ad.Show(cb), null);
            return;
        }

        cb?.Invoke(false, false);
    }

    /// <summary>Hides unit <paramref name="id"/>.</summary>
    public void Hide(int id)
    {
        if (mAds.TryGetValue(id, out var ad))
        {
            ad.Hide();
        }
    }

    /// <summary>Places corner unit <paramref name="id"/> at fractions of the ad area.</summary>
    public void SetGoogleViewAdPosition(int id, float percentX, float percentY)
    {
        if (mAds.TryGetValue(id, out var ad) && ad is GoogleViewAd view)
        {
            view.SetPosition(percentX, percentY);
        }
    }

    /// <summary>Destroys every unit.</summary>
    public void OnDestroy()
    {
        foreach (var ad in mAds.Values)
        {
            ad.Destroy();
        }

        mAds.Clear();
    }
}
