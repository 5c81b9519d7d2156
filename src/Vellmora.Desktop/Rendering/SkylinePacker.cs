namespace Vellmora.Desktop.Rendering;

/// <summary>
/// Where small pictures go on shared pages: each page keeps its skyline (the lowest free row of every
/// column span) and a picture goes where its top would be highest up, the leftmost of equals, a new page
/// when none has room. Each picture gets a margin of <see cref="Margin"/> pixels on every side, which
/// the caller fills with copies of the picture's edge pixels, so bilinear filtering at a picture's border
/// never reads its neighbour. Knows nothing of textures: it answers page numbers and rectangles.
/// </summary>
public sealed class SkylinePacker(int pageWidth, int pageHeight)
{
    /// <summary>Pixels kept around each picture.</summary>
    public const int Margin = 1;

    private readonly List<List<Span>> pages = new();

    /// <summary>Pages opened so far.</summary>
    public int Pages => pages.Count;

    /// <summary>The pixels of the pages taken by placed pictures and their margins.</summary>
    public long UsedPixels { get; private set; }

    /// <summary>Whether a picture of this size is small enough to share a page.</summary>
    public bool Fits(int width, int height) => width > 0 && height > 0 && width + 2 * Margin <= pageWidth && height + 2 * Margin <= pageHeight;

    /// <summary>
    /// A place for a picture of <paramref name="width"/> × <paramref name="height"/>: its page and the
    /// top-left corner of the picture itself (inside its margin).
    /// </summary>
    public (int Page, int X, int Y) Place(int width, int height)
    {
        if (!Fits(width, height))
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"{width} x {height} does not fit a page of {pageWidth} x {pageHeight}");
        }

        int w = width + 2 * Margin, h = height + 2 * Margin;
        UsedPixels += (long)w * h;
        for (var p = 0; p < pages.Count; p++)
        {
            if (TryPlace(pages[p], w, h, out var x, out var y))
            {
                return (p, x + Margin, y + Margin);
            }
        }

        pages.Add([new Span(0, 0, pageWidth)]);
        TryPlace(pages[^1], w, h, out var nx, out var ny);
        return (pages.Count - 1, nx + Margin, ny + Margin);
    }

    private bool TryPlace(List<Span> skyline, int w, int h, out int x, out int y)
    {
        var best = -1;
        int bestY = int.MaxValue, bestX = 0;
        for (var i = 0; i < skyline.Count; i++)
        {
            // Resting on span i, the picture lies on the highest of the spans it covers.
            var left = skyline[i].X;
            if (left + w > pageWidth)
            {
                break;
            }

            int top = 0, covered = 0;
            for (var j = i; j < skyline.Count && covered < w; j++)
            {
                top = Math.Max(top, skyline[j].Y);
                covered += skyline[j].Width;
            }

            if (top + h <= pageHeight && top < bestY)
            {
                (best, bestY, bestX) = (i, top, left);
            }
        }

        if (best < 0)
        {
            x = y = 0;
            return false;
        }

        // The covered spans become one at the picture's bottom; what sticks out on the right stays.
        var right = bestX + w;
        var k = best;
        while (k < skyline.Count && skyline[k].X + skyline[k].Width <= right)
        {
            skyline.RemoveAt(k);
        }

        if (k < skyline.Count && skyline[k].X < right)
        {
            var s = skyline[k];
            skyline[k] = new Span(right, s.Y, s.X + s.Width - right);
        }

        skyline.Insert(best, new Span(bestX, bestY + h, w));

        // Neighbours at one height are one span.
        for (var i = skyline.Count - 1; i > 0; i--)
        {
            if (skyline[i].Y == skyline[i - 1].Y)
            {
                skyline[i - 1] = skyline[i - 1] with { Width = skyline[i - 1].Width + skyline[i].Width };
                skyline.RemoveAt(i);
            }
        }

        x = bestX;
        y = bestY;
        return true;
    }

    private readonly record struct Span(int X, int Y, int Width);
}
