namespace LevelGen;

/// <summary>
/// The picture of a level in the level list: the board as the play screen stacks it, small. Every tile is
/// a cream rounded tile with a warm rim and a soft shadow, like the game's card; offset layers sit half a
/// cell right and up, every layer a little higher than the one below, covered tiles darker the deeper they
/// lie, and the tiles a player can tap at the start carry a soft coloured dot (the kinds themselves are
/// dealt at play). The background is transparent, so the list item's card shows around the board.
/// </summary>
internal static class MapPicture
{
    public const int Width = 400;
    public const int Height = 440;

    // Cell pitch in pixels: the whole 9 × 10 board with its offset half cell (9.5 × 10.5 cells) fits.
    private const float Pitch = 40;
    private const float Gap = 1.5f;
    private const float Radius = 6.5f;
    private const float Rim = 2.2f;

    // The lift of each layer over the one below, and the depth of a tile's shadow.
    private const float Lift = 2f;
    private const float ShadowDrop = 2.6f;

    private static readonly Rgb RimColour = new(196, 160, 112);
    private static readonly Rgb Face = new(255, 249, 236);

    // What covering does to a tile's colours: darker and a little warmer, not grey.
    private static readonly Rgb Dim = new(0.86f, 0.80f, 0.71f);
    private static readonly Rgb FaceLow = new(246, 234, 212);
    private static readonly Rgb Highlight = new(255, 255, 255);

    // Soft tints of the tile art's colours: carrot, leaf, berry, sky, sun, plum, rose, mint.
    private static readonly Rgb[] Dots =
    [
        new(240, 140, 80), new(110, 190, 110), new(220, 90, 110), new(90, 160, 225),
        new(240, 195, 70), new(165, 115, 205), new(240, 130, 170), new(80, 190, 175),
    ];

    /// <summary>The colours a palette must keep exactly (RGBA packed): the dots, which cover few pixels but carry the colour.</summary>
    public static IReadOnlyCollection<uint> KeyColours { get; } = Dots.Select(d => Pack(d)).ToArray();

    /// <summary>The picture of <paramref name="layout"/>: straight-alpha RGBA, <see cref="Width"/> × <see cref="Height"/>.</summary>
    public static byte[] Draw(Layout layout, int level)
    {
        var canvas = new Canvas(Width, Height);
        var tiles = Tiles(layout);
        if (tiles.Count == 0)
        {
            return canvas.ToRgba();
        }

        // Centre the board's tiles (with their lift and shadow) in the picture.
        var minX = tiles.Min(t => t.X);
        var maxX = tiles.Max(t => t.X) + 1;
        var minY = tiles.Min(t => t.Y - t.Layer * Lift / Pitch);
        var maxY = tiles.Max(t => t.Y - t.Layer * Lift / Pitch) + 1 + ShadowDrop / Pitch;
        var scale = MathF.Min(Pitch, MathF.Min((Width - 2) / (maxX - minX), (Height - 2) / (maxY - minY)));

        // Whole pixels, so that every tile is drawn alike and the PNG's compression finds the repeats.
        var left = MathF.Round((Width - (maxX - minX) * scale) / 2 - minX * scale);
        var top = MathF.Round((Height - (maxY - minY) * scale) / 2 - minY * scale);
        var k = scale / Pitch;
        var depthMax = Math.Max(1, tiles.Max(t => t.Depth));

        foreach (var t in tiles)
        {
            var x0 = left + t.X * scale + Gap * k;
            var y0 = top + t.Y * scale - t.Layer * Lift * k + Gap * k;
            var size = scale - 2 * Gap * k;
            var r = Radius * k;

            // A covered tile is dimmed as the board dims it, more so the more tiles lie on it.
            var shade = t.Depth == 0 ? new Rgb(1, 1, 1) : Dim.Times(1 - 0.18f * (t.Depth - 1) / depthMax);
            canvas.RoundRect(x0 + 0.6f * k, y0 + ShadowDrop * k, size, size, r, new Rgb(40, 28, 16), 0.30f, 1.6f * k);
            canvas.RoundRect(x0, y0, size, size, r, RimColour.Times(shade), 1, 1);
            var inset = Rim * k;
            var inner = size - 2 * inset;
            canvas.RoundRect(x0 + inset, y0 + inset, inner, inner, r - inset * 0.7f, FaceLow.Times(shade), 1, 1);
            canvas.RoundRect(x0 + inset, y0 + inset, inner, inner * 0.78f, r - inset * 0.7f, Face.Times(shade), 1, 1);
            canvas.RoundRect(x0 + inset * 1.8f, y0 + inset * 1.5f, inner - inset * 1.6f, inner * 0.34f, r * 0.6f, Highlight.Times(shade), t.Depth == 0 ? 0.75f : 0.35f, 1.2f * k);
            if (t.Depth == 0)
            {
                var dot = Dots[Hash(level, t.Layer, t.Cell) % Dots.Length];
                var cx = x0 + size / 2;
                var cy = y0 + size * 0.47f;
                var dr = size * 0.2f;
                canvas.Circle(cx, cy, dr, dot, 1, 1);
            }
        }

        return canvas.ToRgba();
    }

    /// <summary>The tiles bottom layer first, each with its top-left corner in cells and the number of layers above that cover it.</summary>
    private static List<Tile> Tiles(Layout layout)
    {
        var tiles = new List<Tile>();
        for (var l = 0; l < layout.LayerCount; l++)
        {
            var offset = layout.IsOffset(l);
            for (var cell = 0; cell < Layout.Cells; cell++)
            {
                if (!layout.Layers[l][cell])
                {
                    continue;
                }

                var (row, column) = Math.DivRem(cell, Layout.Columns);
                var depth = 0;
                for (var u = l + 1; u < layout.LayerCount; u++)
                {
                    if (Preview.CoveredBy(layout, l, row, column, u))
                    {
                        depth++;
                    }
                }

                tiles.Add(new Tile(l, cell, column + (offset ? 0.5f : 0), row + (offset ? 0 : 0.5f), depth));
            }
        }

        return tiles;
    }

    private static uint Pack(Rgb c) => (uint)((byte)c.R << 24 | (byte)c.G << 16 | (byte)c.B << 8 | 0xFF);

    private static int Hash(int level, int layer, int cell)
    {
        var h = (uint)(level * 7919 + layer * 104729 + cell * 1299709);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (int)(h & 0x7FFFFFFF);
    }

    private readonly record struct Tile(int Layer, int Cell, float X, float Y, int Depth);

    private readonly record struct Rgb(float R, float G, float B)
    {
        public Rgb Times(float f) => new(R * f, G * f, B * f);

        public Rgb Times(Rgb f) => new(R * f.R, G * f.G, B * f.B);
    }

    /// <summary>Premultiplied float pixels; shapes are drawn with edges smoothed over about a pixel.</summary>
    private sealed class Canvas(int width, int height)
    {
        private readonly float[] px = new float[width * height * 4];

        public void RoundRect(float x, float y, float w, float h, float r, Rgb c, float alpha, float soft)
        {
            r = MathF.Max(0, MathF.Min(r, MathF.Min(w, h) / 2));
            var hx = w / 2;
            var hy = h / 2;
            var cx = x + hx;
            var cy = y + hy;
            Fill(x - soft, y - soft, x + w + soft, y + h + soft, c, alpha, soft, (px, py) =>
            {
                var qx = MathF.Abs(px - cx) - hx + r;
                var qy = MathF.Abs(py - cy) - hy + r;
                var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
                return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
            });
        }

        public void Circle(float cx, float cy, float r, Rgb c, float alpha, float soft) =>
            Fill(cx - r - soft, cy - r - soft, cx + r + soft, cy + r + soft, c, alpha, soft, (px, py) =>
                MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r);

        public byte[] ToRgba()
        {
            var output = new byte[width * height * 4];
            for (var i = 0; i < width * height; i++)
            {
                var a = px[i * 4 + 3];
                if (a <= 0.5f / 255)
                {
                    continue;
                }

                output[i * 4] = Byte(px[i * 4] / a);
                output[i * 4 + 1] = Byte(px[i * 4 + 1] / a);
                output[i * 4 + 2] = Byte(px[i * 4 + 2] / a);
                output[i * 4 + 3] = (byte)Math.Clamp(MathF.Round(a * 255), 0, 255);
            }

            return output;

            static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v), 0, 255);
        }

        // Paints "over" every pixel whose centre lies inside the shape (distance below 0), smoothing the edge over soft pixels.
        private void Fill(float x0, float y0, float x1, float y1, Rgb c, float alpha, float soft, Func<float, float, float> distance)
        {
            soft = MathF.Max(soft, 1);
            for (var y = Math.Max(0, (int)MathF.Floor(y0)); y < Math.Min(height, (int)MathF.Ceiling(y1)); y++)
            {
                for (var x = Math.Max(0, (int)MathF.Floor(x0)); x < Math.Min(width, (int)MathF.Ceiling(x1)); x++)
                {
                    var d = distance(x + 0.5f, y + 0.5f);
                    var cover = Math.Clamp(0.5f - d / soft, 0, 1) * alpha;
                    if (cover <= 0)
                    {
                        continue;
                    }

                    var i = (y * width + x) * 4;
                    var keep = 1 - cover;
                    px[i] = c.R * cover + px[i] * keep;
                    px[i + 1] = c.G * cover + px[i + 1] * keep;
                    px[i + 2] = c.B * cover + px[i + 2] * keep;
                    px[i + 3] = cover + px[i + 3] * keep;
                }
            }
        }
    }
}
