using SDK;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;

namespace Vellmora.Desktop.Platform;

/// <summary>
/// The desktop's own ad platform ("house ads"): adverts for made-up sister games drawn with the
/// UI toolkit. Rewarded ads and interstitials cover the window, corner ads are small cards at the
/// position the screen gives. Every event is raised on a worker thread after a latency, and a
/// share of the requests gets no ad, so the game's main-thread rules and no-ad answers run for
/// real. The screen is the 1080 × 1920 design canvas, so ad positions are UI-root positions.
/// </summary>
public sealed class HouseAdPlatform : IAdPlatform, IDisposable
{
    private readonly Action<Action> raise;
    private readonly AdEventThread? thread;
    private readonly Random random;
    private readonly object gate = new();
    private int nextCreative;
    private HouseFullScreenAd? shown;

    /// <summary>Creates the platform for <paramref name="host"/>.</summary>
    /// <param name="host">The host whose UI root shows the ads.</param>
    /// <param name="options">Latency, fill rate and lengths.</param>
    /// <param name="raiseEvent">Where events are raised; a worker thread after the latency by default (tests pass their own).</param>
    public HouseAdPlatform(GameHost host, HouseAdOptions? options = null, Action<Action>? raiseEvent = null)
    {
        Host = host;
        Options = options ?? new HouseAdOptions();
        random = Options.Seed is { } seed ? new Random(seed) : new Random();
        nextCreative = random.Next(HouseAdCreative.All.Length);
        if (raiseEvent == null)
        {
            thread = new AdEventThread(Options.LatencySeconds);
            raiseEvent = thread.Post;
        }

        raise = raiseEvent;
    }

    /// <summary>The host whose UI root shows the ads.</summary>
    public GameHost Host { get; }

    /// <summary>Latency, fill rate and lengths.</summary>
    public HouseAdOptions Options { get; }

    /// <summary>The full-window ad on screen, if any.</summary>
    public HouseAdOverlay? CurrentOverlay => shown?.Overlay;

    /// <summary>What the ads were made with; for tests and the log.</summary>
    public (bool ChildDirected, string Rating) RequestConfiguration { get; private set; }

    /// <inheritdoc/>
    public float ScreenWidth => Stage.DesignWidth;

    /// <inheritdoc/>
    public float ScreenHeight => Stage.DesignHeight;

    /// <inheritdoc/>
    public float ScreenScale => 1;

    /// <inheritdoc/>
    public void SetRequestConfiguration(bool childDirected, string maxAdContentRating) =>
        RequestConfiguration = (childDirected, maxAdContentRating);

    /// <inheritdoc/>
    public void Initialize(Action onInitialized) => raise(onInitialized);

    /// <inheritdoc/>
    public IFullScreenAd CreateRewardedAd(string unitId) => new HouseFullScreenAd(this, HouseAdKind.Rewarded, unitId);

    /// <inheritdoc/>
    public IFullScreenAd CreateInterstitialAd(string unitId) => new HouseFullScreenAd(this, HouseAdKind.Interstitial, unitId);

    /// <inheritdoc/>
    public IBannerAd CreateBanner(string unitId, int width, int height) => new HouseBanner(this, unitId, width, height);

    /// <summary>Stops the event thread.</summary>
    public void Dispose() => thread?.Dispose();

    /// <summary>Raises an ad event where the platform raises them.</summary>
    internal void Raise(Action evt) => raise(evt);

    /// <summary>Whether the next request gets an ad.</summary>
    internal bool DrawFill()
    {
        lock (gate)
        {
            return random.NextDouble() < Options.FillRate;
        }
    }

    /// <summary>The next advert, in turn.</summary>
    internal HouseAdCreative NextCreative()
    {
        lock (gate)
        {
            var art = HouseAdCreative.All[nextCreative];
            nextCreative = (nextCreative + 1) % HouseAdCreative.All.Length;
            return art;
        }
    }

    internal void Showing(HouseFullScreenAd ad) => shown = ad;
}
