/*
 * Defines the figures that levels are built on and gathers them in Shapes.All. An entry there has
 * either a Unit test, which answers for a single point whether it lies in the figure, or a
 * Picture, which spells out the cells; IsPicture tells the two kinds apart. The tests are formulas
 * in u and v, partly put together from Circle, Heart and Polygon, and they keep no state, so
 * points can be asked in any order. Pictures go through Pic, which checks their size while the
 * table is being built.
 */
namespace LevelGen;

/// <summary>
/// A figure a level is built on. Drawn figures are inside-tests in a unit box (u from −1 at the left to
/// 1 at the right, v from −1 at the top to 1 at the bottom) and can be scaled; pixel figures are 9 × 10
/// pictures of the base layer ('#' a tile) and keep their size.
/// </summary>
internal sealed class Shape
{
    public required string Name { get; init; }

    /// <summary>
    /// Null for a picture figure, so check IsPicture before calling it.
    /// </summary>
    public Func<double, double, bool>? Unit { get; init; }

    /// <summary>
    /// Null for a drawn figure. Pic makes sure there are Layout.Rows strings of Layout.Columns
    /// characters each.
    /// </summary>
    public string[]? Picture { get; init; }

    /// <summary>The figure may be drawn mirrored (left–right) without looking wrong.</summary>
    public bool Mirrorable { get; init; }

    /// <summary>Widths and heights of the unit box relative to the board.</summary>
    public double Width { get; init; } = 1;

    public double Height { get; init; } = 1;

    /// <summary>A simple outline that can carry a second figure on top.</summary>
    public bool Plate { get; init; }

    /// <summary>A small figure that reads well as a crest on a plate or as a pair.</summary>
    public bool Emblem { get; init; }

    /// <summary>
    /// Rests on Picture alone. The compiler does not demand that Unit or Picture be set, so a new
    /// entry must set exactly one of them itself.
    /// </summary>
    public bool IsPicture => Picture != null;
}

/// <summary>
/// Many tests take Math.Abs(u) in place of u, which folds the left half onto the right: one
/// condition then describes both sides and the figure is symmetric by construction. The bear's
/// single ear circle at 0.66, for example, yields ears at u = −0.66 and u = 0.66. Figures that use
/// plain u off the middle, such as the moon, the fish and the sailboat, are lopsided and carry
/// Mirrorable.
/// </summary>
internal static class Shapes
{
    /// <summary>
    /// Compares squared distances, so no root is needed; a point exactly on the rim counts as
    /// inside.
    /// </summary>
    private static bool Circle(double u, double v, double cu, double cv, double r) => (u - cu) * (u - cu) + (v - cv) * (v - cv) <= r * r;

    /// <summary>
    /// Tests the point against the curve (x² + y² − 1)³ = x²y³. On the middle line, u = 0, the term
    /// with x vanishes and the figure runs from the notch at v ≈ −0.75 down to the tip at v = 1.
    /// </summary>
    private static bool Heart(double u, double v)
    {
        // The curve reaches about 1.14 to each side, so this factor brings its widest part just
        // inside u = ±1.
        var x = u * 1.16;
        // The curve has y pointing up while v points down, hence the minus sign. The spade passes
        // a negated v to turn the heart upside down. The shift of 0.14 puts the tip, y = −1,
        // exactly at v = 1.
        var y = -v * 1.14 + 0.14;
        // Negative inside the unit circle, zero on it and positive outside.
        var a = x * x + y * y - 1;
        // For positive y the second term admits points a little outside the circle, which makes
        // the two lobes; for negative y it cuts points away, which narrows the figure towards the
        // tip.
        return a * a * a - x * x * y * y * y <= 0;
    }

    /// <summary>
    /// Counts how many edges lie to the right of the point at its height; an odd count means
    /// inside. The corners must follow the outline, in either direction, and the last is joined to
    /// the first without being repeated. An empty array gives false. Points exactly on an edge may
    /// fall either way, so do not build on them.
    /// </summary>
    private static bool Polygon(double u, double v, (double U, double V)[] p)
    {
        var inside = false;
        // j trails i by one and starts at the last corner, which adds the closing edge. Three
        // corners give the pairs (0, 2), (1, 0) and (2, 1).
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
        {
            // The first half picks edges whose ends lie on different sides of v. That counts a
            // shared corner once, skips level edges and keeps the divisor from being zero, so it
            // must stay in front. The second half finds where the edge crosses v. For the
            // sailboat's left sail at (−0.2, 0), the slanted edge crosses at −0.62, left of the
            // point, and the upright one at −0.1, right of it: one crossing, so inside.
            if ((p[i].V > v) != (p[j].V > v) && u < (p[j].U - p[i].U) * (v - p[i].V) / (p[j].V - p[i].V) + p[i].U)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>
    /// Lists the corners of a star clockwise from the top tip, ready for Polygon. Tips lie at
    /// radius 1 and the notches between them at radius inner, so a smaller inner gives sharper
    /// points.
    /// </summary>
    private static (double, double)[] StarPoints(int points, double inner)
    {
        var list = new (double, double)[points * 2];
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? 1.0 : inner;
            // Half the angle between two tips, because tips and notches alternate: 36° a step for
            // five points, ten corners in all.
            var a = Math.PI * i / points;
            // The angle is measured from straight up, so sine gives u and negated cosine gives v.
            // The shift of 0.08 centres a five-pointed star, whose lower tips reach only 0.81
            // below its middle: it then runs from −0.92 to 0.89. With inner 0.48, corner 0 is (0,
            // −0.92) and corner 1 about (0.28, −0.31).
            list[i] = (r * Math.Sin(a), -r * Math.Cos(a) + 0.08);
        }

        return list;
    }

    /// <summary>
    /// Computed once, since a star's test runs for every point asked; the entries in All read these
    /// arrays when they are called.
    /// </summary>
    private static readonly (double, double)[] Star5 = StarPoints(5, 0.48);
    private static readonly (double, double)[] Star6 = StarPoints(6, 0.6);

    /// <summary>
    /// Each test must itself reject points beyond the figure, as nothing here clips to the unit
    /// box. Some formulas hide their shape: the ring keeps squared distances from 0.3 to 1, a hole
    /// of radius about 0.55; the flower measures its angle from the top, where |cos(2.5a)| peaks
    /// every 72°, giving five petals between radius 0.58 and 1; twin-rings folds u around 0.5, so
    /// its two ovals touch at u = 0; windows leaves out a middle bar each way, which makes four
    /// panes.
    /// </summary>
    public static readonly Shape[] All =
    [
        new() { Name = "heart", Unit = Heart, Emblem = true },
        new() { Name = "diamond", Unit = (u, v) => Math.Abs(u) + Math.Abs(v) <= 1, Plate = true, Emblem = true },
        new() { Name = "circle", Unit = (u, v) => u * u + v * v <= 1, Plate = true },
        new() { Name = "star", Unit = (u, v) => Polygon(u, v, Star5), Emblem = true },
        new() { Name = "ring", Unit = (u, v) => { var d = u * u + v * v; return d <= 1 && d >= 0.3; } },
        new() { Name = "frame", Unit = (u, v) => Math.Max(Math.Abs(u), Math.Abs(v)) <= 1 && Math.Max(Math.Abs(u), Math.Abs(v)) >= 0.5 },
        new() { Name = "plus", Unit = (u, v) => (Math.Abs(u) <= 0.36 || Math.Abs(v) <= 0.33) && Math.Abs(u) <= 1 && Math.Abs(v) <= 1, Emblem = true },
        new() { Name = "cross", Unit = (u, v) => Math.Abs(u) <= 1 && Math.Abs(v) <= 1 && (Math.Abs(u - v) <= 0.42 || Math.Abs(u + v) <= 0.42) },
        new() { Name = "pyramid", Unit = (u, v) => v <= 1 && Math.Abs(u) <= (v + 1) / 2, Plate = true },
        new() { Name = "hourglass", Unit = (u, v) => Math.Abs(v) <= 1 && Math.Abs(u) <= Math.Abs(v) * 0.85 + 0.2 },
        new() { Name = "arrow", Unit = (u, v) => v <= 0.05 ? Math.Abs(u) <= (v + 1) * 1.05 : Math.Abs(u) <= 0.36 && v <= 1 },
        new() { Name = "moon", Unit = (u, v) => Circle(u, v, 0, 0, 1) && !Circle(u, v, 0.5, -0.15, 0.78), Mirrorable = true },
        new() { Name = "flower", Unit = (u, v) => { var r = Math.Sqrt(u * u + v * v); var a = Math.Atan2(u, -v); return r <= 0.58 + 0.42 * Math.Abs(Math.Cos(2.5 * a)) || r <= 0.35; }, Emblem = true },
        new() { Name = "hexagon", Unit = (u, v) => Math.Abs(v) <= 0.9 && Math.Abs(u) * 0.9 + Math.Abs(v) * 0.5 <= 0.9, Plate = true },
        new() { Name = "octagon", Unit = (u, v) => Math.Abs(u) <= 1 && Math.Abs(v) <= 1 && Math.Abs(u) + Math.Abs(v) <= 1.45, Plate = true },
        new() { Name = "house", Unit = (u, v) => v >= 0 ? Math.Abs(u) <= 0.72 && v <= 1 : Math.Abs(u) <= (v + 1) * 1.0 },
        new() { Name = "tree", Unit = (u, v) => (v >= -1 && v <= -0.3 && Math.Abs(u) <= (v + 1) * 0.75) || (v > -0.45 && v <= 0.35 && Math.Abs(u) <= (v + 0.6) * 0.9) || (v > 0.35 && v <= 1 && Math.Abs(u) <= 0.22) },
        new() { Name = "mushroom", Unit = (u, v) => (v <= 0.1 && u * u + (v - 0.1) * (v - 0.1) / 1.21 <= 1) || (Math.Abs(u) <= 0.34 && v > 0.1 && v <= 1) },
        new() { Name = "butterfly", Unit = (u, v) => Circle(Math.Abs(u), v, 0.5, -0.4, 0.52) || Circle(Math.Abs(u), v, 0.42, 0.48, 0.42) || (Math.Abs(u) <= 0.12 && Math.Abs(v) <= 0.85) },
        new() { Name = "fish", Unit = (u, v) => (((u + 0.2) * (u + 0.2)) / 0.56 + v * v / 0.42 <= 1) || (u >= 0.5 && u <= 1 && Math.Abs(v) <= (u - 0.45) * 1.3), Mirrorable = true },
        new() { Name = "bear", Unit = (u, v) => Circle(u, v, 0, 0.15, 0.82) || Circle(Math.Abs(u), v, 0.66, -0.68, 0.32) },
        new() { Name = "cat", Unit = (u, v) => Circle(u, v, 0, 0.2, 0.78) || Polygon(Math.Abs(u), v, [(0.25, -0.2), (0.9, -1.0), (0.8, 0.1)]) },
        new() { Name = "bell", Unit = (u, v) => (v >= -0.85 && v <= 0.6 && Math.Abs(u) <= 0.45 + 0.45 * Math.Pow((v + 0.85) / 1.45, 2)) || (v > 0.6 && v <= 0.78 && Math.Abs(u) <= 0.95) || Circle(u, v, 0, 0.9, 0.18) },
        new() { Name = "cup", Unit = (u, v) => (v >= -1 && v <= 0.1 && Math.Abs(u) <= 0.9 - 0.4 * Math.Pow((v + 1) / 1.1, 2)) || (v > 0.1 && v <= 0.7 && Math.Abs(u) <= 0.18) || (v > 0.7 && v <= 1 && Math.Abs(u) <= 0.7) },
        new() { Name = "crown", Unit = (u, v) => (v >= 0.2 && v <= 1 && Math.Abs(u) <= 1) || Polygon(u, v, [(-1, 0.3), (-1, -0.8), (-0.5, -0.1), (0, -1), (0.5, -0.1), (1, -0.8), (1, 0.3)]) },
        new() { Name = "gem", Unit = (u, v) => (v >= -0.9 && v <= -0.35 && Math.Abs(u) <= 0.55 + (v + 0.9) * 0.8) || (v > -0.35 && v <= 1 && Math.Abs(u) <= (1 - v) * 0.74) },
        new() { Name = "spade", Unit = (u, v) => Heart(u, -v * 0.9 + 0.12) && v <= 0.55 || (v > 0.4 && v <= 1 && Math.Abs(u) <= 0.15 + (v - 0.4) * 0.9) },
        new() { Name = "club", Unit = (u, v) => Circle(u, v, 0, -0.5, 0.42) || Circle(Math.Abs(u), v, 0.5, 0.15, 0.42) || (v > 0 && v <= 1 && Math.Abs(u) <= 0.12 + Math.Max(0, v - 0.55) * 1.1) },
        new() { Name = "star6", Unit = (u, v) => Polygon(u, v, Star6) },
        new() { Name = "sailboat", Unit = (u, v) => Polygon(u, v, [(-0.1, -1), (-0.1, 0.45), (-0.85, 0.45)]) || Polygon(u, v, [(0.05, -0.8), (0.8, 0.45), (0.05, 0.45)]) || (v > 0.55 && v <= 1 && Math.Abs(u) <= 1 - (v - 0.55) * 0.9), Mirrorable = true },
        new() { Name = "windows", Unit = (u, v) => Math.Abs(u) <= 1 && Math.Abs(v) <= 1 && Math.Abs(u) >= 0.17 && Math.Abs(v) >= 0.15, Plate = true },
        new() { Name = "rocket", Unit = (u, v) => (v >= -0.5 && v <= 0.6 && Math.Abs(u) <= 0.4) || (v < -0.5 && Math.Abs(u) <= (v + 1) * 0.8) || Polygon(Math.Abs(u), v, [(0.35, 0.0), (0.85, 0.75), (0.85, 1), (0.35, 0.7)]) },
        new() { Name = "twin-rings", Unit = (u, v) => { var a = (Math.Abs(u) - 0.5) * (Math.Abs(u) - 0.5) / 0.25 + v * v; return a <= 1 && a >= 0.3; } },

        // Pictures of the base layer.
        Pic("cat-face", false,
            "#.......#",
            "##.....##",
            "###...###",
            "#########",
            "##.###.##",
            "#########",
            "####.####",
            "#########",
            ".#######.",
            "..#####.."),
        Pic("rabbit", false,
            ".##...##.",
            ".##...##.",
            ".##...##.",
            ".##...##.",
            ".#######.",
            "#########",
            "##.###.##",
            "#########",
            ".#######.",
            "..#####.."),
        Pic("owl", false,
            "##.....##",
            "#########",
            "#..###..#",
            "#..###..#",
            "#########",
            "####.####",
            "#########",
            "#########",
            ".#######.",
            "..#...#.."),
        Pic("turtle", true,
            ".........",
            "...###...",
            "..#####.#",
            ".########",
            "#######..",
            "#######..",
            ".#####...",
            ".#...#...",
            ".........",
            "........."),
        Pic("bird", true,
            ".........",
            "..###....",
            ".#####..#",
            "###.##.##",
            "..######.",
            "..######.",
            "...####..",
            "....##...",
            "....#.#..",
            "........."),
        Pic("snail", true,
            ".........",
            "..####...",
            ".##..##..",
            ".#.##.#..",
            ".#.#.##.#",
            ".##..##.#",
            "..####..#",
            "#########",
            ".........",
            "........."),
        Pic("duck", true,
            ".........",
            ".....##..",
            "....####.",
            "....##.##",
            "#...####.",
            "###.###..",
            "########.",
            ".#######.",
            "..#####..",
            "........."),
        Pic("letter-A", false,
            "...###...",
            "..##.##..",
            ".##...##.",
            ".##...##.",
            ".#######.",
            ".#######.",
            ".##...##.",
            ".##...##.",
            ".##...##.",
            "........."),
        Pic("letter-H", false,
            ".##...##.",
            ".##...##.",
            ".##...##.",
            ".##...##.",
            ".#######.",
            ".#######.",
            ".##...##.",
            ".##...##.",
            ".##...##.",
            "........."),
        Pic("letter-T", false,
            "#########",
            "#########",
            "...###...",
            "...###...",
            "...###...",
            "...###...",
            "...###...",
            "...###...",
            "...###...",
            "........."),
        Pic("letter-U", false,
            ".##...##.",
            ".##...##.",
            ".##...##.",
            ".##...##.",
            ".##...##.",
            ".##...##.",
            ".##...##.",
            ".#######.",
            "..#####..",
            "........."),
        Pic("letter-X", false,
            "##.....##",
            ".##...##.",
            "..##.##..",
            "...###...",
            "...###...",
            "..##.##..",
            ".##...##.",
            "##.....##",
            "#.......#",
            "........."),
        Pic("letter-M", false,
            "##.....##",
            "###...###",
            "####.####",
            "##.###.##",
            "##..#..##",
            "##.....##",
            "##.....##",
            "##.....##",
            "##.....##",
            "........."),
        Pic("letter-E", false,
            ".#######.",
            ".#######.",
            ".##......",
            ".######..",
            ".######..",
            ".##......",
            ".##......",
            ".#######.",
            ".#######.",
            "........."),
        Pic("letter-S", false,
            "..######.",
            ".########",
            ".##......",
            ".######..",
            "..######.",
            "......##.",
            "......##.",
            "########.",
            ".######..",
            "........."),
        Pic("letter-Z", false,
            "#########",
            "#########",
            ".....###.",
            "....###..",
            "...###...",
            "..###....",
            ".###.....",
            "#########",
            "#########",
            "........."),
        Pic("letter-V", false,
            "##.....##",
            "##.....##",
            ".##...##.",
            ".##...##.",
            "..##.##..",
            "..##.##..",
            "...###...",
            "...###...",
            "....#....",
            "........."),
    ];

    /// <summary>
    /// Builds a picture entry from its rows. Plate and Emblem stay false and Width and Height stay
    /// 1, since a picture keeps its size.
    /// </summary>
    private static Shape Pic(string name, bool mirrorable, params string[] rows)
    {
        // Checks only the measurements, not the characters, so a mistyped mark passes. The limits
        // come from Layout: if the board's size changes, the existing pictures fail here until
        // they are redrawn.
        if (rows.Length != Layout.Rows || rows.Any(r => r.Length != Layout.Columns))
        {
            // Thrown while All is being initialised, so one bad picture makes the whole class
            // unusable, and callers see it wrapped in a TypeInitializationException. The name in
            // the message points to the entry.
            throw new InvalidOperationException($"picture {name} is not 9 × 10");
        }

        return new Shape { Name = name, Picture = rows, Mirrorable = mirrorable };
    }
}
