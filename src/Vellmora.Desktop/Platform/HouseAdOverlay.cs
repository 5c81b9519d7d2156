using System.Globalization;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;

namespace Vellmora.Desktop.Platform;

/// <summary>
/// A full-window house ad drawn with the UI toolkit: a dark backdrop that swallows every touch,
/// a card with the advert, and a countdown. A rewarded ad earns its reward only when its
/// countdown has run out; its close button works at any time, and closing early earns nothing.
/// An interstitial's skip button wakes after the skip delay; the back key does what the button
/// would. The countdown runs on the host's real time and stands still while the application is
/// paused. Main thread.
/// </summary>
public sealed class HouseAdOverlay
{
    /// <summary>Sorting order of the overlay under the UI root: above every window of the game.</summary>
    public const int Layer = 100000;

    private const float W = Stage.DesignWidth;
    private const float H = Stage.DesignHeight;
    private const float ProgressWidth = 900;

    private readonly GameHost host;
    private readonly HouseAdKind kind;
    private readonly double runSeconds;
    private readonly Action onReward;
    private readonly Action onClose;
    private readonly GTextField status;
    private readonly GTextField hint;
    private readonly GButton close;
    private readonly GGraph? progress;
    private bool open;
    private bool forcedTouch;

    /// <summary>Builds the overlay; <see cref="Open"/> puts it on the screen.</summary>
    /// <param name="host">The host whose UI root shows the overlay and whose frames drive the countdown.</param>
    /// <param name="kind">Rewarded or interstitial.</param>
    /// <param name="seconds">The rewarded countdown, or the interstitial's skip delay.</param>
    /// <param name="art">The advert.</param>
    /// <param name="onReward">Runs once when a rewarded countdown runs out.</param>
    /// <param name="onClose">Runs once when the viewer closes the ad.</param>
    public HouseAdOverlay(GameHost host, HouseAdKind kind, double seconds, HouseAdCreative art, Action onReward, Action onClose)
    {
        this.host = host;
        this.kind = kind;
        runSeconds = Math.Max(0, seconds);
        this.onReward = onReward;
        this.onClose = onClose;

        View = new GComponent { Name = kind == HouseAdKind.Rewarded ? "house_ad_rewarded" : "house_ad_interstitial", Opaque = true, SortingOrder = Layer };
        View.SetSize(W, H);
        View.AddChild(HouseAdArt.Box("backdrop", 0, 0, W, H, new Rgba(11, 16, 38), 0, new Rgba(24, 18, 52)));
        View.AddChild(HouseAdArt.AdBadge(40, 60));
        status = View.AddChild(HouseAdArt.Text("status", "", 150, 44, 600, 84, 42, Rgba.White, TextAlign.Left));

        BuildCard(art);

        if (kind == HouseAdKind.Rewarded)
        {
            close = View.AddChild(HouseAdArt.Button("close", "×", 944, 34, 100, 100, new Rgba(255, 255, 255, 70), Rgba.White, 72));
            View.AddChild(HouseAdArt.Box("progress_track", 90, 1560, ProgressWidth, 24, new Rgba(255, 255, 255, 50), 12));
            progress = View.AddChild(HouseAdArt.Box("progress", 90, 1560, 0, 24, HouseAdArt.Badge, 12));
        }
        else
        {
            close = View.AddChild(HouseAdArt.Button("close", "", 760, 40, 280, 90, new Rgba(255, 255, 255, 70), Rgba.White, 40));
        }

        hint = View.AddChild(HouseAdArt.Text("hint", "", 90, 1600, 900, 60, 32, new Rgba(255, 255, 255, 170)));
        View.AddChild(HouseAdArt.Text("footer", HouseAdText.Get(HouseAdText.Footer), 90, 1800, 900, 50, 28, new Rgba(255, 255, 255, 110)));
        close.OnClick.Add(Close);
        Refresh();
    }

    /// <summary>The overlay's root: full window, opaque, above everything.</summary>
    public GComponent View { get; }

    /// <summary>Seconds the ad has been on screen (not counting pauses).</summary>
    public double Elapsed { get; private set; }

    /// <summary>A rewarded countdown ran out.</summary>
    public bool RewardEarned { get; private set; }

    /// <summary>The interstitial can be skipped (always true for a rewarded ad, which can be closed early).</summary>
    public bool CanClose => kind == HouseAdKind.Rewarded || Elapsed >= runSeconds;

    /// <summary>The close or skip button.</summary>
    public GButton CloseButton => close;

    /// <summary>Shows the overlay and starts its countdown.</summary>
    public void Open()
    {
        if (open)
        {
            return;
        }

        open = true;
        var root = host.Stage.Root;
        root.AddChild(View);

        // The game blocks touches during its animations; an ad that cannot be closed would
        // trap the player, and the overlay covers the game anyway.
        if (!root.Touchable)
        {
            root.Touchable = true;
            forcedTouch = true;
        }

        host.OnFrame(Tick);
        host.Stage.BackPressed += OnBack;
    }

    /// <summary>Takes the overlay away without a close event (the ad was destroyed).</summary>
    public void Dismiss()
    {
        if (!open)
        {
            return;
        }

        open = false;
        host.OffFrame(Tick);
        host.Stage.BackPressed -= OnBack;
        if (forcedTouch)
        {
            host.Stage.Root.Touchable = false;
        }

        View.RemoveFromParent();
        View.Dispose();
    }

    // The back key closes the ad as its close button would. The close waits for the frame to run, so the
    // game's own answer to the same key sees the ad still covering its windows and leaves them alone.
    private void OnBack() => host.Delay(0, Close, realTime: true);

    private void Tick()
    {
        if (!open || host.IsPaused)
        {
            return;
        }

        Elapsed += host.UnscaledDeltaTime;
        if (kind == HouseAdKind.Rewarded && !RewardEarned && Elapsed >= runSeconds - 1e-9)
        {
            RewardEarned = true;
            onReward();
        }

        Refresh();
    }

    private void Close()
    {
        if (!open || !CanClose)
        {
            return;
        }

        Dismiss();
        onClose();
    }

    private void Refresh()
    {
        var left = Math.Max(0, (int)Math.Ceiling(runSeconds - Elapsed - 1e-9)).ToString(CultureInfo.InvariantCulture);
        if (kind == HouseAdKind.Rewarded)
        {
            status.Text = RewardEarned ? HouseAdText.Get(HouseAdText.RewardEarned) : HouseAdText.Get(HouseAdText.RewardIn, left);
            status.TextColor = RewardEarned ? new Rgba(140, 240, 140) : Rgba.White;
            hint.Text = HouseAdText.Get(RewardEarned ? HouseAdText.CloseToCollect : HouseAdText.CloseGivesNothing);
            progress!.SetSize(ProgressWidth * (float)(runSeconds <= 0 ? 1 : Math.Min(1, Elapsed / runSeconds)), 24);
            return;
        }

        status.Text = HouseAdText.Get(HouseAdText.Advertisement);
        close.Title = CanClose ? HouseAdText.Get(HouseAdText.Skip) : HouseAdText.Get(HouseAdText.SkipIn, left);
        close.Touchable = CanClose;
        close.Grayed = !CanClose;
        hint.Text = "";
    }

    private void BuildCard(HouseAdCreative art)
    {
        var card = new GComponent { Name = "card", X = 90, Y = 330, Touchable = true, ClipChildren = true };
        card.SetSize(900, 1180);
        card.AddChild(HouseAdArt.Box("plate", 0, 0, 900, 1180, art.Top, 56, art.Bottom));
        card.AddChild(HouseAdArt.Circle("sun", 600, 30, 280, new Rgba(255, 255, 255, 56)));
        card.AddChild(HouseAdArt.Star("star_big", 690, 60, 150, art.Accent));
        card.AddChild(HouseAdArt.Star("star_small", 90, 110, 80, new Rgba(255, 255, 255, 200)));
        card.AddChild(HouseAdArt.Text("sponsored", HouseAdText.Get(HouseAdText.Sponsored), 50, 36, 400, 50, 32, new Rgba(255, 255, 255, 200), TextAlign.Left));
        card.AddChild(HouseAdArt.Tiles("tiles", 180, 200, 180, art));
        card.AddChild(HouseAdArt.Text("title", art.Title, 40, 760, 820, 110, 84, Rgba.White, outline: 4));
        card.AddChild(HouseAdArt.Text("tagline", art.Tagline, 40, 870, 820, 70, 46, new Rgba(255, 255, 255, 230)));
        card.AddChild(HouseAdArt.Button("cta", HouseAdText.Get(HouseAdText.PlayFree), 250, 990, 400, 120, Rgba.White, art.Bottom, 54));
        View.AddChild(card);
    }
}
