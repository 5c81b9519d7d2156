namespace Vellmora.Desktop.Platform;

/// <summary>
/// What every house ad shares: loading draws on the platform's fill rate, and every event comes on
/// the ad thread after the platform's latency, as a network's would. A destroyed ad goes quiet.
/// </summary>
internal abstract class HouseAdUnit(HouseAdPlatform platform)
{
    private volatile bool loaded;
    private volatile bool destroyed;

    public event Action? Loaded;

    public event Action<string>? FailedToLoad;

    protected HouseAdPlatform Platform { get; } = platform;

    /// <summary>True while an ad has loaded and has neither been shown nor destroyed.</summary>
    protected bool Ready => loaded && !destroyed;

    protected bool Destroyed => destroyed;

    public void LoadAd()
    {
        var fill = Platform.DrawFill();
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

    /// <summary>The loaded ad is used up (shown); the next show needs a new load.</summary>
    protected void UseUp() => loaded = false;

    protected void MarkDestroyed()
    {
        destroyed = true;
        loaded = false;
    }

    protected void Raise(Action evt) => Platform.Raise(() =>
    {
        if (!destroyed)
        {
            evt();
        }
    });
}
