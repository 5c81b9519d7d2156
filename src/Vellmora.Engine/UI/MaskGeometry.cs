using System.Numerics;

namespace Vellmora.Engine.UI;

/// <summary>A rectangle given by its edges: left, top, right, bottom.</summary>
public readonly record struct RectF(float X0, float Y0, float X1, float Y1)
{
    public float Width => X1 - X0;

    public float Height => Y1 - Y0;

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
}

/// <summary>The geometry of a graph drawn with a reversed mask: its box with a rectangular hole.</summary>
public static class MaskGeometry
{
    /// <summary>Most pieces a box with a hole is drawn as: above, below, left and right of the hole.</summary>
    public const int MaxPieces = 4;

    /// <summary>
    /// The axis-aligned bounds of <paramref name="mask"/>'s box on screen, in <paramref name="graph"/>'s own
    /// coordinates (not clipped to the graph); null when there is no mask or it is disposed.
    /// </summary>
    public static RectF? HoleIn(GObject graph, GObject? mask)
    {
        if (mask == null || mask.IsDisposed || !Matrix3x2.Invert(graph.WorldMatrix, out var toGraph))
        {
            return null;
        }

        var m = mask.WorldMatrix * toGraph;
        var a = Vector2.Transform(Vector2.Zero, m);
        var b = Vector2.Transform(new Vector2(mask.Width, 0), m);
        var c = Vector2.Transform(new Vector2(0, mask.Height), m);
        var d = Vector2.Transform(mask.Size, m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>
    /// The parts of a box of <paramref name="width"/> × <paramref name="height"/> left around a hole: the
    /// whole box without a hole or when the hole misses it, nothing when the hole covers it, otherwise the
    /// bands above and below the hole across the whole width and the pieces left and right of it. Returns
    /// how many were written into <paramref name="into"/> (room for <see cref="MaxPieces"/>).
    /// </summary>
    public static int Around(float width, float height, RectF? hole, Span<RectF> into)
    {
        if (width <= 0 || height <= 0)
        {
            return 0;
        }

        if (hole is not { } h)
        {
            into[0] = new RectF(0, 0, width, height);
            return 1;
        }

        var x0 = Math.Clamp(h.X0, 0, width);
        var x1 = Math.Clamp(h.X1, 0, width);
        var y0 = Math.Clamp(h.Y0, 0, height);
        var y1 = Math.Clamp(h.Y1, 0, height);
        if (x1 <= x0 || y1 <= y0)
        {
            into[0] = new RectF(0, 0, width, height);
            return 1;
        }

        var n = 0;
        if (y0 > 0)
        {
            into[n++] = new RectF(0, 0, width, y0);
        }

        if (y1 < height)
        {
            into[n++] = new RectF(0, y1, width, height);
        }

        if (x0 > 0)
        {
            into[n++] = new RectF(0, y0, x0, y1);
        }

        if (x1 < width)
        {
            into[n++] = new RectF(x1, y0, width, y1);
        }

        return n;
    }

    /// <summary>The parts of <paramref name="graph"/>'s box to fill around its <see cref="GGraph.ReversedMask"/>.</summary>
    public static int Pieces(GGraph graph, Span<RectF> into) =>
        Around(graph.Width, graph.Height, HoleIn(graph, graph.ReversedMask), into);
}
