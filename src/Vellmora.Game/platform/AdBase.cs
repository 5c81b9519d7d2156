using Common;
using GameUtils;

namespace SDK;

/// <summary>
/// One ad unit: its platform ad, its unit id and the result callback of the current show. The
/// platform raises its events on its own threads; a unit hands each event to the main thread
/// before acting on it, and reports results through the main thread too, so the screens only
/// ever see results on the main thread.
/// </summary>
public abstract class AdBase
{
    /// <summary>Creates a unit for <paramref name="id"/> on <paramref name="platform"/>, posting to <paramref name="context"/>.</summary>
    protected AdBase(IAdPlatform platform, string id, SynchronizationContext context)
    {
        Platform = platform;
        Id = id;
        mainThreadSynContext = context;
        var scale = platform.ScreenScale == 0 ? 1 : platform.ScreenScale;
        AdAreaWidth = platform.ScreenWidth / scale;
        AdAreaHeight = platform.ScreenHeight / scale;
    }

    /// <summary>The result callback of the current show: (success, second); second is always false.</summary>
    public CallBack<bool, bool>? ShowCallback;

    /// <summary>The platform's unit id.</summary>
    public readonly string Id;

    /// <summary>Screen width in device-independent units.</summary>
    public readonly float AdAreaWidth;

    /// <summary>Screen height in device-independent units.</summary>
    public readonly float AdAreaHeight;

    /// <summary>The last load failed; nothing retries it.</summary>
    public bool LoadedFail;

    /// <summary>The main thread's context, where results and banner changes are posted.</summary>
    public readonly SynchronizationContext mainThreadSynContext;

    /// <summary>The platform the unit's ads come from.</summary>
    protected IAdPlatform Platform { get; }

    /// <summary>Requests a new ad.</summary>
    public virtual void Load()
    {
    }

    /// <summary>Whether an ad is ready to show.</summary>
    public virtual bool HasAd() => false;

    /// <summary>Shows the ad; the result comes through <paramref name="cb"/> on the main thread.</summary>
    public virtual void Show(CallBack<bool, bool>? cb)
    {
    }

    /// <summary>Hides the ad, where the kind can be hidden.</summary>
    public virtual void Hide()
    {
    }

    /// <summary>Lets the platform ad go.</summary>
    public virtual void Destroy()
    {
    }

    /// <summary>
    /// Reports the result of the current show on the main thread. The stored callback is taken, so
    /// one show reports once even if the platform sends a late second event.
    /// </summary>
    public void ShowResult(bool success)
    {
        var cb = ShowCallback;
        ShowCallback = null;
        if (cb == null)
        {
            return;
        }

        try
        {
            mainThreadSynContext.Post(_ => cb(success, false), null);
        }
        catch (Exception e)
        {
            LogUtils.Warn("Ad 主线程调用回调异常!! e:{0}", e);
        }
    }

    /// <summary>Runs <paramref name="step"/> on the main thread (platform events come on other threads).</summary>
    protected void OnMain(Action step) => mainThreadSynContext.Post(_ => step(), null);
}
