/*
 * Draws a graph's shape as coloured quads and triangles. DrawGraph mixes the colours, skips shapes
 * out of view, then takes one of three paths: rectangles around a mask, a convex outline or a free
 * polygon. The last two build points in local space, transform them to target pixels, and emit
 * fill, outline band and feather. Local and world lists must match index for index, because
 * gradients read local heights while the geometry uses world positions. The scratch lists are
 * reused from graph to graph, so one shape must be finished before the next begins.
 */
using System.Numerics;
using Raylib_cs;
using Vellmora.Engine.UI;

namespace Vellmora.Desktop.Rendering;

/// <summary>
/// Graphs: rectangles, rounded rectangles, ellipses and polygons with a fill (optionally a
/// vertical gradient) and an outline. Edges get a one-pixel feather that fades to transparent,
/// which stands in for antialiasing (render textures have no multisampling).
/// </summary>
public sealed partial class UiRenderer
{
    /// <summary>
    /// Measured in target pixels, since it is added to points already transformed; the soft edge
    /// keeps its width at any scale.
    /// </summary>
    private const float Feather = 1f;

    /// <summary>
    /// Scratch outlines, cleared and refilled for each shape to avoid allocating. Their contents
    /// mean nothing once the shape is drawn.
    /// </summary>
    private readonly List<Vector2> outerLocal = new();
    private readonly List<Vector2> innerLocal = new();
    private readonly List<Vector2> outerWorld = new();
    private readonly List<Vector2> innerWorld = new();
    /// <summary>
    /// Result of the latest ComputeNormals call, one per point. FeatherEdge recomputes it, so use
    /// the values before calling that.
    /// </summary>
    private readonly List<Vector2> normals = new();
    /// <summary>
    /// Result of Triangulate: three indices per triangle, valid for both the local and the world
    /// list.
    /// </summary>
    private readonly List<int> earIndices = new();

    private void DrawGraph(GGraph g, in Matrix3x2 m, float alpha, Rgba tint)
    {
        float w = g.Width, h = g.Height;
        // The margin leaves room for what is drawn beyond the bounds, namely the feather and the
        // outer half of a polygon's outline.
        if (g.Shape != GraphShape.Empty && w > 0 && h > 0 && InView(m, 0, 0, w, h, 2 + g.LineSize))
        {
            DrawnObjects++;
            var top = Mix(g.FillColor, tint, alpha);
            var bottom = g.FillColor2 is { } f2 ? Mix(f2, tint, alpha) : top;
            var line = Mix(g.LineColor, tint, alpha);
            // The cap at half the shorter side lets the inner outline shrink to nothing but not
            // turn inside out: a 40 by 10 shape with a line of 8 gets 5. A line left transparent
            // by the mixing counts as none, and the fill then reaches the edge.
            var lineSize = g.LineSize > 0 && line.A > 0 ? MathF.Min(g.LineSize, MathF.Min(w, h) / 2) : 0;
            // With a mask only the fill is drawn; the kind of shape, the outline and the feather
            // play no part.
            if (g.ReversedMask != null)
            {
                DrawAroundMask(g, m, h, top, bottom);
            }
            else
            {
                switch (g.Shape)
                {
                    case GraphShape.Rect:
                    case GraphShape.RoundRect:
                    case GraphShape.Ellipse:
                        DrawConvexShape(g, m, w, h, lineSize, top, bottom, line);
                        break;
                    case GraphShape.Polygon:
                        DrawPolygon(g, m, h, lineSize, top, bottom, line);
                        break;
                }
            }
        }

        // The held object is drawn even when the shape is empty or out of view. It comes last so
        // that it lies on top, and because it may lead to another graph that refills the scratch
        // lists.
        if (g.Held != null)
        {
            DrawObject(g.Held, m, alpha, tint);
        }
    }

    /// <summary>A graph with a reversed mask: its fill as up to four rectangles around the hole.</summary>
    private static void DrawAroundMask(GGraph g, in Matrix3x2 m, float h, Color top, Color bottom)
    {
        if (top.A == 0 && bottom.A == 0)
        {
            return;
        }

        Span<RectF> pieces = stackalloc RectF[MaskGeometry.MaxPieces];
        var n = MaskGeometry.Pieces(g, pieces);
        for (var i = 0; i < n; i++)
        {
            var r = pieces[i];
            // Heights are taken against the whole graph, not the piece, so the gradient runs on
            // unbroken between rectangles. With h at 100, a piece from 25 to 50 starts a quarter
            // of the way to the bottom colour and ends halfway.
            var c0 = Gradient(top, bottom, r.Y0, h);
            var c1 = Gradient(top, bottom, r.Y1, h);
            Gfx.ColorQuad(Vector2.Transform(new Vector2(r.X0, r.Y0), m), Vector2.Transform(new Vector2(r.X0, r.Y1), m),
                Vector2.Transform(new Vector2(r.X1, r.Y1), m), Vector2.Transform(new Vector2(r.X1, r.Y0), m), c0, c1, c1, c0);
        }
    }

    private void DrawConvexShape(GGraph g, in Matrix3x2 m, float w, float h, float lineSize, Color top, Color bottom, Color line)
    {
        outerLocal.Clear();
        innerLocal.Clear();
        if (g.Shape == GraphShape.Ellipse)
        {
            // Larger ellipses get more points: 400 by 240 gives 80. Both outlines use the same n
            // because Ring joins them point by point.
            var n = Math.Clamp((int)((w + h) / 8), 24, 96);
            AddEllipse(outerLocal, w / 2, h / 2, w / 2, h / 2, n);
            if (lineSize > 0)
            {
                AddEllipse(innerLocal, w / 2, h / 2, w / 2 - lineSize, h / 2 - lineSize, n);
            }
        }
        else
        {
            var r = g.Shape == GraphShape.RoundRect ? Math.Clamp(g.CornerRadius, 0, MathF.Min(w, h) / 2) : 0;
            // A radius of 20 gives 8 segments, so 9 points per corner; a radius of 36 or more
            // gives the full 12. Zero marks square corners.
            var segments = r > 0 ? Math.Clamp((int)(r / 4) + 3, 3, 12) : 0;
            AddRoundRect(outerLocal, 0, 0, w, h, r, segments);
            if (lineSize > 0)
            {
                // The inner radius shrinks with the line so the band keeps its width round the
                // corner. The segment count stays that of the outer outline even when this radius
                // reaches 0, because Ring needs equal point counts.
                AddRoundRect(innerLocal, lineSize, lineSize, w - lineSize, h - lineSize, MathF.Max(0, r - lineSize), segments);
            }
        }

        ToWorld(outerLocal, outerWorld, m);
        var fillVisible = top.A > 0 || bottom.A > 0;
        // Without an outline the fill itself forms the edge, so it is feathered in its own
        // gradient colours.
        if (lineSize <= 0)
        {
            if (fillVisible)
            {
                FillConvex(outerLocal, outerWorld, h, top, bottom);
                FeatherEdge(outerWorld, outerLocal, h, top, bottom, outward: true);
            }

            return;
        }

        ToWorld(innerLocal, innerWorld, m);
        if (fillVisible)
        {
            // The fill stops at the inner outline, so a translucent line does not show the fill
            // beneath it.
            FillConvex(innerLocal, innerWorld, h, top, bottom);
        }

        Ring(outerWorld, innerWorld, line);
        FeatherEdge(outerWorld, null, h, line, line, outward: true);
        // The band's inner edge is feathered only when nothing fills the hole; otherwise the fill
        // already meets it there.
        if (!fillVisible)
        {
            FeatherEdge(innerWorld, null, h, line, line, outward: false);
        }
    }

    private void DrawPolygon(GGraph g, in Matrix3x2 m, float h, float lineSize, Color top, Color bottom, Color line)
    {
        if (g.Points.Count < 3)
        {
            return;
        }

        outerLocal.Clear();
        outerLocal.AddRange(g.Points);
        ToWorld(outerLocal, outerWorld, m);
        if (top.A > 0 || bottom.A > 0)
        {
            // Working on world points is fine for the gradient too, as the indices pick the
            // matching local heights.
            Triangulate(outerWorld);
            for (var i = 0; i + 2 < earIndices.Count; i += 3)
            {
                int a = earIndices[i], b = earIndices[i + 1], c = earIndices[i + 2];
                Gfx.Triangle(outerWorld[a], outerWorld[b], outerWorld[c],
                    Gradient(top, bottom, outerLocal[a].Y, h), Gradient(top, bottom, outerLocal[b].Y, h), Gradient(top, bottom, outerLocal[c].Y, h));
            }

            // With an outline, the fill's edge lies under the middle of the line and needs no
            // feather.
            if (lineSize <= 0)
            {
                FeatherEdge(outerWorld, outerLocal, h, top, bottom, outward: true);
            }
        }

        if (lineSize > 0)
        {
            // A polygon's outline is centred on its edges.
            ComputeNormals(outerWorld);
            innerWorld.Clear();
            // The normals are in target pixels, so the local line width must be scaled: a line of
            // 4 at scale 1.5 reaches 3 pixels to each side.
            var half = lineSize / 2 * Scale(m);
            // A copy is needed because outerWorld is about to be cleared and refilled from these
            // same points.
            var centreLine = new List<Vector2>(outerWorld);
            outerWorld.Clear();
            for (var i = 0; i < centreLine.Count; i++)
            {
                outerWorld.Add(centreLine[i] + normals[i] * half);
                innerWorld.Add(centreLine[i] - normals[i] * half);
            }

            // The normals are used up by now, so FeatherEdge may overwrite them.
            Ring(outerWorld, innerWorld, line);
            FeatherEdge(outerWorld, null, h, line, line, outward: true);
            FeatherEdge(innerWorld, null, h, line, line, outward: false);
        }
    }

    /// <summary>Fills a convex outline as a fan around its centre.</summary>
    private static void FillConvex(List<Vector2> local, List<Vector2> world, float h, Color top, Color bottom)
    {
        // The centre is the mean of the points, which lies inside a convex outline, so no triangle
        // of the fan folds over. The outline must not be empty, as the sums are divided by its
        // count.
        var n = world.Count;
        var centre = Vector2.Zero;
        var localCentre = Vector2.Zero;
        for (var i = 0; i < n; i++)
        {
            centre += world[i];
            localCentre += local[i];
        }

        centre /= n;
        localCentre /= n;
        var cc = Gradient(top, bottom, localCentre.Y, h);

        // Two triangles of the fan per quad: (centre, p[i], p[i+1]) and (centre, p[i+1], p[i+2]).
        for (var i = 0; i < n; i += 2)
        {
            var p0 = world[i];
            var p1 = world[(i + 1) % n];
            var p2 = world[(i + 2) % n];
            var c0 = Gradient(top, bottom, local[i].Y, h);
            var c1 = Gradient(top, bottom, local[(i + 1) % n].Y, h);
            var c2 = Gradient(top, bottom, local[(i + 2) % n].Y, h);
            // An odd count leaves one triangle over: with 5 points, steps 0 and 2 draw quads and
            // step 4 joins the last point to the first. With 4 points two quads close the fan.
            if (i + 1 == n)
            {
                Gfx.Triangle(centre, p0, p1, cc, c0, c1);
            }
            else
            {
                Gfx.ColorQuad(centre, p0, p1, p2, cc, c0, c1, c2);
            }
        }
    }

    /// <summary>The band between two outlines of the same number of points.</summary>
    private static void Ring(List<Vector2> outer, List<Vector2> inner, Color color)
    {
        // Both lists need equal counts and the same starting point and direction, since point i of
        // one is joined to point i of the other. The modulo closes the loop.
        var n = outer.Count;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            Gfx.ColorQuad(outer[i], outer[j], inner[j], inner[i], color, color, color, color);
        }
    }

    /// <summary>A one-pixel band along an outline that fades from the edge colour to transparent.</summary>
    private void FeatherEdge(List<Vector2> world, List<Vector2>? local, float h, Color top, Color bottom, bool outward)
    {
        ComputeNormals(world);
        var n = world.Count;
        var sign = outward ? Feather : -Feather;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            // Without local points the whole edge takes the top colour, which is how outlines pass
            // their single line colour.
            var ci = local == null ? top : Gradient(top, bottom, local[i].Y, h);
            var cj = local == null ? top : Gradient(top, bottom, local[j].Y, h);
            // Neighbouring quads share the offset point at each corner, so the band has neither
            // gaps nor overlaps there.
            Gfx.ColorQuad(world[i], world[j], world[j] + normals[j] * sign, world[i] + normals[i] * sign, ci, cj, Clear(cj), Clear(ci));
        }
    }

    /// <summary>Outward normals of a closed outline (either winding), mitred at the corners and limited.</summary>
    private void ComputeNormals(List<Vector2> pts)
    {
        normals.Clear();
        var n = pts.Count;
        // Twice the signed area by the shoelace formula; only its sign is used. Taking it from the
        // transformed points keeps the normals outward when the object is mirrored.
        float area = 0;
        for (var i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }

        // In a y-down frame a positive area means clockwise on screen.
        var side = area >= 0 ? 1f : -1f;
        for (var i = 0; i < n; i++)
        {
            var p = pts[i];
            var prev = Distinct(pts, i, -1);
            var next = Distinct(pts, i, 1);
            var e0 = Perp(p - prev, side);
            var e1 = Perp(next - p, side);
            var sum = e0 + e1;
            // The two edges fold straight back on each other, so their normals cancel and the sum
            // has no direction to normalise.
            if (sum.LengthSquared() < 1e-8f)
            {
                normals.Add(e0);
                continue;
            }

            var nrm = Vector2.Normalize(sum);
            // Dividing by the cosine keeps the offset edges parallel at full distance: a right
            // angle has 0.707, so its normal is 1.414 long. Sharper corners stop at length 2,
            // which keeps spikes short.
            var cos = Vector2.Dot(nrm, e0);
            normals.Add(nrm * MathF.Min(2, 1 / MathF.Max(cos, 0.5f)));
        }
    }

    /// <summary>
    /// Walks from point i in direction dir to the first point more than about 0.001 pixels away.
    /// Repeated points, as in a rounded corner of radius 0, would otherwise give edges without
    /// direction. If all points coincide, the made-up neighbours give both edges the same
    /// direction, so the normal stays finite.
    /// </summary>
    private static Vector2 Distinct(List<Vector2> pts, int i, int dir)
    {
        var n = pts.Count;
        for (var k = 1; k < n; k++)
        {
            var q = pts[((i + dir * k) % n + n) % n];
            if (Vector2.DistanceSquared(q, pts[i]) > 1e-6f)
            {
                return q;
            }
        }

        return pts[i] - new Vector2(dir, 0);
    }

    /// <summary>
    /// Unit normal of an edge. For a clockwise outline, side 1, an edge going right gives (0, -1),
    /// which is up on screen and so outward.
    /// </summary>
    private static Vector2 Perp(Vector2 edge, float side)
    {
        var len = edge.Length();
        return len < 1e-6f ? Vector2.Zero : new Vector2(-edge.Y, edge.X) / len * -side;
    }

    /// <summary>Ear clipping, so concave polygons (stars, arrows) fill correctly.</summary>
    private void Triangulate(List<Vector2> pts)
    {
        earIndices.Clear();
        var idx = new List<int>(pts.Count);
        for (var i = 0; i < pts.Count; i++)
        {
            idx.Add(i);
        }

        float area = 0;
        for (var i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            area += a.X * b.Y - b.X * a.Y;
        }

        // Turns are multiplied by this, so the tests below hold for either winding.
        var sign = area >= 0 ? 1 : -1;
        var guard = pts.Count * pts.Count;
        while (idx.Count > 3 && guard-- > 0)
        {
            var cut = false;
            for (var k = 0; k < idx.Count; k++)
            {
                int ia = idx[(k + idx.Count - 1) % idx.Count], ib = idx[k], ic = idx[(k + 1) % idx.Count];
                Vector2 a = pts[ia], b = pts[ib], c = pts[ic];
                // A corner that bends inward or runs straight is not an ear.
                if (Cross(b - a, c - b) * sign <= 0)
                {
                    continue;
                }

                var inside = false;
                foreach (var o in idx)
                {
                    // Points on the triangle's border count as inside, so an ear touching another
                    // remaining corner is passed over.
                    if (o != ia && o != ib && o != ic && InTriangle(pts[o], a, b, c, sign))
                    {
                        inside = true;
                        break;
                    }
                }

                if (inside)
                {
                    continue;
                }

                earIndices.Add(ia);
                earIndices.Add(ib);
                earIndices.Add(ic);
                // Only the tip goes; its neighbours stay and may become ears in the next pass. A
                // square first cuts (3, 0, 1) and leaves 1, 2, 3.
                idx.RemoveAt(k);
                cut = true;
                break;
            }

            if (!cut)
            {
                break; // self-intersecting outline: fill the rest as a fan
            }
        }

        // Usually three indices remain and make the last triangle.
        for (var k = 1; k + 1 < idx.Count; k++)
        {
            earIndices.Add(idx[0]);
            earIndices.Add(idx[k]);
            earIndices.Add(idx[k + 1]);
        }
    }

    /// <summary>
    /// Positive when b turns clockwise from a on screen, as y points down.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c, int sign) =>
        Cross(b - a, p - a) * sign >= 0 && Cross(c - b, p - b) * sign >= 0 && Cross(a - c, p - c) * sign >= 0;

    /// <summary>
    /// Appends 4 points for square corners, otherwise 4 × (segments + 1). The straight sides need
    /// no points of their own: they join the end of one arc to the start of the next.
    /// </summary>
    private static void AddRoundRect(List<Vector2> into, float x0, float y0, float x1, float y1, float r, int segments)
    {
        if (segments == 0)
        {
            into.Add(new Vector2(x0, y0));
            into.Add(new Vector2(x1, y0));
            into.Add(new Vector2(x1, y1));
            into.Add(new Vector2(x0, y1));
            return;
        }

        // Clockwise on screen, starting at the top-left corner's arc.
        Corner(x0 + r, y0 + r, MathF.PI);
        Corner(x1 - r, y0 + r, MathF.PI * 1.5f);
        Corner(x1 - r, y1 - r, 0);
        Corner(x0 + r, y1 - r, MathF.PI * 0.5f);

        void Corner(float cx, float cy, float start)
        {
            for (var i = 0; i <= segments; i++)
            {
                var a = start + MathF.PI / 2 * i / segments;
                into.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
            }
        }
    }

    private static void AddEllipse(List<Vector2> into, float cx, float cy, float rx, float ry, int n)
    {
        // The inner radii are sizes minus the line width, so rounding could take them just below
        // zero.
        rx = MathF.Max(0, rx);
        ry = MathF.Max(0, ry);
        for (var i = 0; i < n; i++)
        {
            var a = MathF.PI * 2 * i / n;
            into.Add(new Vector2(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry));
        }
    }

    private static void ToWorld(List<Vector2> local, List<Vector2> world, in Matrix3x2 m)
    {
        world.Clear();
        foreach (var p in local)
        {
            world.Add(Vector2.Transform(p, m));
        }
    }

    /// <summary>How many target pixels one local unit covers (the mean of the two axes).</summary>
    private static float Scale(in Matrix3x2 m) => (new Vector2(m.M11, m.M12).Length() + new Vector2(m.M21, m.M22).Length()) / 2;

    /// <summary>
    /// Colour at local height y, alpha included. At y 30 of 120, a channel going from 0 to 200
    /// gives 50. Heights outside the graph, which polygon points may have, take the nearest end
    /// colour.
    /// </summary>
    private static Color Gradient(Color top, Color bottom, float y, float h)
    {
        if (top.Equals(bottom) || h <= 0)
        {
            return top;
        }

        var t = Math.Clamp(y / h, 0, 1);
        return new Color(
            (byte)(top.R + (bottom.R - top.R) * t),
            (byte)(top.G + (bottom.G - top.G) * t),
            (byte)(top.B + (bottom.B - top.B) * t),
            (byte)(top.A + (bottom.A - top.A) * t));
    }

    /// <summary>
    /// Keeps the colour and drops only the alpha, so a fading edge does not darken on its way out.
    /// </summary>
    private static Color Clear(Color c) => new(c.R, c.G, c.B, (byte)0);
}
