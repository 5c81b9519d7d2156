/*
 * Stands in for the ad SDK so that a test decides when ads load, fail, open, pay out or close. The
 * units under test create ads through FakeAdPlatform, which keeps the created objects in lists
 * where the test finds them. Methods such as Fill, Earn and Close raise the matching event through
 * OnWorker, so handlers run off the main thread, while calls made by the units only set flags or
 * counts for assertions. Showing a full-screen ad is the exception, as it raises Opening itself.
 */
using SDK;

namespace Vellmora.Game.Tests.Platform;

/// <summary>
/// An ad platform whose every event a test raises, each on a thread of its own (the test waits for
/// that thread, so the order is the test's); it records what the units asked of it.
/// </summary>
internal sealed class FakeAdPlatform : IAdPlatform
{
    /// <summary>
    /// Held from Initialize until FinishInitialising, so the time between the two is open to
    /// assertions.
    /// </summary>
    private Action? ready;

    public float ScreenWidth { get; init; } = 2160;

    public float ScreenHeight { get; init; } = 3840;

    public float ScreenScale { get; init; } = 2;

    /// <summary>
    /// Null until the units set it, which tells "not configured" apart from any configured value.
    /// </summary>
    public (bool ChildDirected, string Rating)? Configuration { get; private set; }

    public List<FakeFullScreenAd> FullScreenAds { get; } = new();

    public List<FakeBanner> Banners { get; } = new();

    public bool FailCreation { get; set; }

    public void SetRequestConfiguration(bool childDirected, string maxAdContentRating) => Configuration = (childDirected, maxAdContentRating);

    public void Initialize(Action onInitialized) => ready = onInitialized;

    /// <summary>The platform reports that it is ready, from a worker thread.</summary>
    public void FinishInitialising() => OnWorker(ready!);

    public IFullScreenAd CreateRewardedAd(string unitId) => Add(new FakeFullScreenAd("rewarded", unitId));

    public IFullScreenAd CreateInterstitialAd(string unitId) => Add(new FakeFullScreenAd("interstitial", unitId));

    public IBannerAd CreateBanner(string unitId, int width, int height)
    {
        // Thrown before the banner is recorded, so a failed creation leaves Banners unchanged.
        if (FailCreation)
        {
            throw new InvalidOperationException("no banner");
        }

        var b = new FakeBanner(unitId, width, height);
        Banners.Add(b);
        return b;
    }

    /// <summary>The newest live ad of a kind.</summary>
    public FakeFullScreenAd Latest(string kind, string unitId) => FullScreenAds.Last(a => a.Kind == kind && a.UnitId == unitId && !a.Destroyed);

    /// <summary>Runs <paramref name="action"/> on a new thread and waits for it.</summary>
    public static void OnWorker(Action action)
    {
        // Nothing catches an exception from the action, so a handler that throws ends the test
        // process instead of failing one assertion.
        var t = new Thread(() => action());
        t.Start();
        // Blocks the caller until the handlers are done. A handler that waited for the main thread
        // would therefore hang here.
        t.Join();
    }

    private FakeFullScreenAd Add(FakeFullScreenAd ad)
    {
        if (FailCreation)
        {
            throw new InvalidOperationException("no ad");
        }

        FullScreenAds.Add(ad);
        return ad;
    }
}

internal sealed class FakeFullScreenAd(string kind, string unitId) : IFullScreenAd
{
    /// <summary>
    /// Written on a worker thread in Fill and read through IsLoaded from other threads, hence
    /// volatile.
    /// </summary>
    private volatile bool loaded;

    public event Action? Loaded;

    public event Action<string>? FailedToLoad;

    public event Action? Opening;

    public event Action<string>? FailedToShow;

    public event Action? EarnedReward;

    public event Action? Closed;

    public string Kind { get; } = kind;

    public string UnitId { get; } = unitId;

    public bool Requested { get; private set; }

    public int Shows { get; private set; }

    public bool Destroyed { get; private set; }

    public bool IsLoaded => loaded;

    public void LoadAd() => Requested = true;

    public void Show()
    {
        Shows++;
        // An ad is used up by one show, so IsLoaded is already false when Opening is raised.
        loaded = false;
        FakeAdPlatform.OnWorker(() => Opening?.Invoke());
    }

    /// <summary>
    /// Only marks the ad. Its events can still be raised afterwards, but FakeAdPlatform.Latest no
    /// longer returns it.
    /// </summary>
    public void Destroy() => Destroyed = true;

    public void Fill() => FakeAdPlatform.OnWorker(() =>
    {
        // Set before the event, so a Loaded handler that asks IsLoaded gets true.
        loaded = true;
        Loaded?.Invoke();
    });

    public void NoFill() => FakeAdPlatform.OnWorker(() => FailedToLoad?.Invoke("No fill"));

    public void Earn() => FakeAdPlatform.OnWorker(() => EarnedReward?.Invoke());

    public void Close() => FakeAdPlatform.OnWorker(() => Closed?.Invoke());

    public void FailShow() => FakeAdPlatform.OnWorker(() => FailedToShow?.Invoke("Internal error"));
}

internal sealed class FakeBanner(string unitId, int width, int height) : IBannerAd
{
    public event Action? Loaded;

    public event Action<string>? FailedToLoad;

    public event Action? Opening;

    public event Action? Closed;

    public string UnitId { get; } = unitId;

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>
    /// Starts true, so a test sees false only if the unit really called Hide.
    /// </summary>
    public bool Visible { get; private set; } = true;

    public (int X, int Y)? Position { get; private set; }

    public bool Requested { get; private set; }

    public bool Destroyed { get; private set; }

    /// <summary>The thread of every show and hide, to see that they came on the main thread.</summary>
    public List<int> CallThreads { get; } = new();

    public void LoadAd() => Requested = true;

    public void Show()
    {
        // Recorded on each call, because a final state alone would not show which thread made it.
        CallThreads.Add(Environment.CurrentManagedThreadId);
        Visible = true;
    }

    public void Hide()
    {
        CallThreads.Add(Environment.CurrentManagedThreadId);
        Visible = false;
    }

    public void SetPosition(int x, int y) => Position = (x, y);

    public void Destroy() => Destroyed = true;

    public void Fill() => FakeAdPlatform.OnWorker(() => Loaded?.Invoke());

    public void NoFill() => FakeAdPlatform.OnWorker(() => FailedToLoad?.Invoke("No fill"));

    /// <summary>
    /// Opening and Closed follow each other on the same worker thread, like a user who taps the
    /// banner and comes back.
    /// </summary>
    public void Click() => FakeAdPlatform.OnWorker(() =>
    {
        Opening?.Invoke();
        Closed?.Invoke();
    });
}
