using Vellmora.Engine.Logging;

namespace Vellmora.Engine.UI;

/// <summary>How a loader fits its picture into its box.</summary>
public enum LoaderFill
{
    /// <summary>Natural size, aligned in the box.</summary>
    None,

    /// <summary>Largest size that keeps the aspect ratio and fits.</summary>
    Scale,

    /// <summary>Stretch to the box.</summary>
    ScaleFree,

    /// <summary>Keep the aspect ratio and cover the whole box (cropped by the box edges if clipped).</summary>
    ScaleNoBorder,
}

/// <summary>
/// Shows a picture chosen by name at run time: a picture of a loaded package ("iconCoin"),
/// "ui://Package/name", or a resource path. A name that resolves to nothing shows a visible
/// placeholder and writes one log line per name.
/// </summary>
public class GLoader : GObject
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> ReportedMissing = new(StringComparer.Ordinal);
    private string? url;

    public string? Url
    {
        get => url;
        set
        {
            if (url == value)
            {
                return;
            }

            url = value;
            MarkDirty();
            Resolve();
        }
    }

    /// <summary>The resource path the url resolved to, or null.</summary>
    public string? Texture { get; private set; }

    /// <summary>True when a url is set but no picture was found for it.</summary>
    public bool IsMissing { get; private set; }

    public LoaderFill Fill { get; set => Set(ref field, value); } = LoaderFill.Scale;

    /// <summary>Horizontal alignment of a picture smaller than the box: 0 left, 0.5 centre, 1 right.</summary>
    public float AlignX { get; set => Set(ref field, value); } = 0.5f;

    public float AlignY { get; set => Set(ref field, value); } = 0.5f;

    /// <summary>Take the picture's natural size when it loads.</summary>
    public bool AutoSize { get; set => Set(ref field, value); }

    /// <summary>Size of the loaded picture in pixels (0 when none).</summary>
    public float SourceWidth { get; private set; }

    public float SourceHeight { get; private set; }

    private void Resolve()
    {
        Texture = null;
        IsMissing = false;
        SourceWidth = SourceHeight = 0;
        if (string.IsNullOrEmpty(url))
        {
            return;
        }

        Texture = UIPackage.ResolvePicture(url);
        if (Texture == null)
        {
            IsMissing = true;
            // Looked up first: an add takes a lock even when the name is there already.
            if (!ReportedMissing.ContainsKey(url) && ReportedMissing.TryAdd(url, true))
            {
                Log.Warn($"picture not found: {url} (loader {Name}); showing a placeholder");
            }

            return;
        }

        var size = Resources.ResourceStore.Shared.ImageSize(Texture);
        if (size != null)
        {
            (SourceWidth, SourceHeight) = (size.Value.Width, size.Value.Height);
            if (AutoSize)
            {
                SetSize(SourceWidth, SourceHeight);
            }
        }
    }

    /// <summary>The rectangle (in the loader's coordinates) the picture is drawn into.</summary>
    public (float X, float Y, float W, float H) ContentRect()
    {
        if (SourceWidth <= 0 || SourceHeight <= 0)
        {
            return (0, 0, Width, Height);
        }

        float w = SourceWidth, h = SourceHeight;
        switch (Fill)
        {
            case LoaderFill.ScaleFree:
                return (0, 0, Width, Height);
            case LoaderFill.Scale:
                {
                    var k = MathF.Min(Width / SourceWidth, Height / SourceHeight);
                    (w, h) = (SourceWidth * k, SourceHeight * k);
                    break;
                }

            case LoaderFill.ScaleNoBorder:
                {
                    var k = MathF.Max(Width / SourceWidth, Height / SourceHeight);
                    (w, h) = (SourceWidth * k, SourceHeight * k);
                    break;
                }
        }

        return ((Width - w) * AlignX, (Height - h) * AlignY, w, h);
    }
}
