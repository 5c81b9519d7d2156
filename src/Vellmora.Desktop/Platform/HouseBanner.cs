using SDK;
using Vellmora.Engine.UI;

namespace Vellmora.Desktop.Platform;

/// <summary>
/// A corner house ad: a small card at a given position of the UI root, above the game's windows
/// but below the full-window ads. It starts at the centre of the screen until it is moved, and
/// a tap on it opens and closes the "advert" (events only). Its calls come on the main thread.
/// </summary>
internal sealed class HouseBanner : HouseAdUnit, IBannerAd
{
    /// <summary>Sorting order of the corner ads under the UI root.</summary>
    public const int Layer = HouseAdOverlay.Layer - 1;

    public HouseBanner(HouseAdPlatform platform, string unitId, int width, int height)
        : base(platform)
    {
        UnitId = unitId;
        View = Build(Math.Max(1, width), Math.Max(1, height), platform.NextCreative());
        View.SetPosition((Stage.DesignWidth - View.Width) / 2, (Stage.DesignHeight - View.Height) / 2);
        View.Visible = false;
        View.OnClick.Add(() => Raise(() =>
        {
            Opening?.Invoke();
            Closed?.Invoke();
        }));
    }

    public event Action? Opening;

    public event Action? Closed;

    public string UnitId { get; }

    /// <summary>The banner's box.</summary>
    public GComponent View { get; }

    public void Show()
    {
        if (!Ready)
        {
            return;
        }

        if (View.Parent == null)
        {
            Platform.Host.Stage.Root.AddChild(View);
        }

        View.Visible = true;
    }

    public void Hide() => View.Visible = false;

    public void SetPosition(int x, int y) => View.SetPosition(x, y);

    public void Destroy()
    {
        MarkDestroyed();
        View.RemoveFromParent();
        View.Dispose();
    }

    private static GComponent Build(float w, float h, HouseAdCreative art)
    {
        var box = new GComponent { Name = "house_corner_ad", Opaque = true, SortingOrder = Layer };
        box.SetSize(w, h);
        var radius = MathF.Min(w, h) * 0.12f;
        box.AddChild(HouseAdArt.Box("plate", 0, 0, w, h, Rgba.White, radius, new Rgba(236, 240, 250), 3, new Rgba(200, 206, 224)));

        // Wide boxes put the picture left of the words, tall ones above them.
        var pad = MathF.Min(w, h) * 0.08f;
        var wide = w >= h * 1.6f;
        var icon = wide ? h - 2 * pad : MathF.Min(w - 2 * pad, h * 0.5f);
        var iconX = wide ? pad : (w - icon) / 2;
        var iconY = wide ? pad : pad * 1.5f;
        box.AddChild(HouseAdArt.Box("icon", iconX, iconY, icon, icon, art.Top, icon * 0.22f, art.Bottom));
        box.AddChild(HouseAdArt.Star("icon_star", iconX + icon * 0.2f, iconY + icon * 0.2f, icon * 0.6f, art.Accent));

        var textX = wide ? iconX + icon + pad * 1.25f : pad;
        var textW = wide ? w - textX - pad : w - 2 * pad;
        var badgeW = 88 * 0.6f;

        // Only the title's line of a wide box shares its row with the "Ad" badge in the top-right corner;
        // the two lines under it have the whole width, so they can be read at the window's size.
        var titleW = wide ? textW - badgeW - pad * 0.5f : textW;
        var textY = wide ? pad : iconY + icon + pad * 0.5f;
        var textH = (wide ? h - 2 * pad : h - textY - pad) / 3;
        var align = wide ? TextAlign.Left : TextAlign.Center;
        box.AddChild(HouseAdArt.Text("title", art.Title, textX, textY, titleW, textH * 1.15f, textH, HouseAdArt.Ink, align));
        box.AddChild(HouseAdArt.Text("tagline", art.Tagline, textX, textY + textH * 1.15f, textW, textH * 0.9f, textH * 0.72f, new Rgba(90, 96, 120), align));
        box.AddChild(HouseAdArt.Text("cta", HouseAdText.Get(HouseAdText.PlayFree), textX, textY + textH * 2.05f, textW, textH * 0.95f, textH * 0.76f, art.Bottom, align));
        box.AddChild(HouseAdArt.AdBadge(w - badgeW - pad * 0.5f, pad * 0.5f, 0.6f));
        return box;
    }
}
