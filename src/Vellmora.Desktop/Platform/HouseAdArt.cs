/*
 * Builds the visual pieces of the house ads out of plain shapes and text fields, without loading
 * any image. Box, Circle, Star and Text each make one element, and Button, AdBadge and Tiles
 * assemble those into components. Each call returns a new object that has no parent yet, so the
 * caller adds it to its own tree. The only shared state is two fixed colours, and everything
 * except the button itself is created with touch turned off.
 */
using System.Numerics;
using Vellmora.Engine.UI;

namespace Vellmora.Desktop.Platform;

/// <summary>The shapes the house ads are drawn with: cards, badges, tiles, stars, buttons with a title.</summary>
internal static class HouseAdArt
{
    public static readonly Rgba Ink = new(34, 40, 64);
    public static readonly Rgba Badge = new(255, 213, 74);

    public static GGraph Box(string name, float x, float y, float w, float h, Rgba fill, float radius = 0, Rgba? fill2 = null, float line = 0, Rgba? lineColor = null)
    {
        var g = new GGraph { Name = name, X = x, Y = y, Touchable = false };
        g.DrawRect(w, h, fill, line, lineColor, radius);
        g.FillColor2 = fill2;
        return g;
    }

    /// <summary>
    /// The x and y are the top left corner of the circle's bounding box, not its centre; d is the
    /// diameter.
    /// </summary>
    public static GGraph Circle(string name, float x, float y, float d, Rgba fill)
    {
        var g = new GGraph { Name = name, X = x, Y = y, Shape = GraphShape.Ellipse, FillColor = fill, Touchable = false };
        g.SetSize(d, d);
        return g;
    }

    /// <summary>A five-pointed star in a box of side <paramref name="size"/>.</summary>
    public static GGraph Star(string name, float x, float y, float size, Rgba fill)
    {
        var g = new GGraph { Name = name, X = x, Y = y, Shape = GraphShape.Polygon, FillColor = fill, Touchable = false };
        g.SetSize(size, size);
        var c = size / 2;
        for (var i = 0; i < 10; i++)
        {
            // Even points lie on the outer radius and odd ones at 45% of it, which makes five tips
            // and five notches.
            var r = i % 2 == 0 ? c : c * 0.45f;
            // Steps are 36 degrees, starting at -90. With size 100 the first point is (50, 0), the
            // top tip, and the second is about (63.2, 31.8).
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            g.Points.Add(new Vector2(c + r * MathF.Cos(a), c + r * MathF.Sin(a)));
        }

        return g;
    }

    public static GTextField Text(string name, string text, float x, float y, float w, float h, float size, Rgba color,
        TextAlign align = TextAlign.Center, float outline = 0)
    {
        var t = new GTextField
        {
            Name = name,
            X = x,
            Y = y,
            Width = w,
            Height = h,
            FontSize = size,
            TextColor = color,
            Align = align,
            VAlign = TextVAlign.Middle,
            SingleLine = true,
            AutoSize = TextAutoSize.Shrink,
            Outline = outline,
            OutlineColor = new Rgba(0, 0, 0, 120),
            Touchable = false,
        };
        t.Text = text;
        return t;
    }

    /// <summary>A button: a rounded plate and a centred title (the button's "title" child).</summary>
    public static GButton Button(string name, string title, float x, float y, float w, float h, Rgba plate, Rgba ink, float textSize)
    {
        var b = new GButton { Name = name, X = x, Y = y, DownScale = 0.95f };
        b.SetSize(w, h);
        // A corner radius of half the height makes the ends fully round. The plate is added before
        // the title so that the title draws over it.
        b.AddChild(Box("plate", 0, 0, w, h, plate, h / 2));
        b.AddChild(Text("title", title, 0, 0, w, h, textSize, ink));
        b.Title = title;
        return b;
    }

    /// <summary>The small "Ad" badge every advert carries.</summary>
    public static GComponent AdBadge(float x, float y, float scale = 1)
    {
        var c = new GComponent { Name = "ad_badge", X = x, Y = y, Touchable = false };
        c.SetSize(88 * scale, 52 * scale);
        c.AddChild(Box("plate", 0, 0, 88 * scale, 52 * scale, Badge, 12 * scale));
        // The label is looked up once, when the badge is built, so an existing badge keeps its
        // wording if the language changes later.
        c.AddChild(Text("text", HouseAdText.Get(HouseAdText.Badge), 0, 0, 88 * scale, 52 * scale, 34 * scale, Ink));
        return c;
    }

    /// <summary>A little board of tiles in the creative's colours: what the advertised game looks like.</summary>
    public static GComponent Tiles(string name, float x, float y, float cell, HouseAdCreative art)
    {
        var c = new GComponent { Name = name, X = x, Y = y, Touchable = false };
        c.SetSize(cell * 3, cell * 3);
        Rgba[] faces = [art.Accent, new(255, 255, 255), art.Top, new(255, 140, 160)];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                // Four faces over three columns shift by one each row: 0 1 2, then 3 0 1, then 2 3
                // 0. Face 0, the star, therefore runs down the diagonal.
                var k = (row * 3 + col) % faces.Length;
                // Only the middle row is pushed right, by 15% of a cell.
                var px = col * cell + (row % 2) * cell * 0.15f;
                var py = row * cell;
                c.AddChild(Box($"tile{row}{col}", px, py, cell * 0.9f, cell * 0.9f, new Rgba(255, 250, 240), cell * 0.18f, null, 4, art.Bottom));
                // Both insets centre the face on the 0.9 cell tile: 0.15 + 0.6 + 0.15 for the
                // star, 0.2 + 0.5 + 0.2 for the circle.
                c.AddChild(k == 0
                    ? Star($"face{row}{col}", px + cell * 0.15f, py + cell * 0.15f, cell * 0.6f, faces[k])
                    : Circle($"face{row}{col}", px + cell * 0.2f, py + cell * 0.2f, cell * 0.5f, faces[k]));
            }
        }

        return c;
    }
}
