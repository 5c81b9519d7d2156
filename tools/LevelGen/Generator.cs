namespace LevelGen;

/// <summary>How the layers of a level stand on its figure.</summary>
internal enum Style
{
    /// <summary>The outline of the figure, with a second outline resting on it.</summary>
    Outline,

    /// <summary>Each layer rests fully on the one below: a stepped mound of the figure.</summary>
    Pyramid,

    /// <summary>A filled figure whose odd layers are raised rims.</summary>
    Rim,

    /// <summary>The figure repeated on every layer, a little smaller each time: a tall stack.</summary>
    Tower,

    /// <summary>A plain plate below with a small figure stacked on top of it.</summary>
    Badge,

    /// <summary>Two small copies of the figure side by side.</summary>
    Twin,
}

/// <summary>What a level was made of; the table of <c>--check</c> and the previews show it.</summary>
internal sealed record LevelPlan(int Level, string Shape, Style Style, bool Mirrored, bool TypeOne, int Target, int PreferredLayers);

/// <summary>
/// Designs the levels. Every level takes a figure from a cycle (so neighbouring levels differ) and a way
/// of stacking it; the figure keeps nearly the size of the board so it reads at a glance, and the style,
/// the size and the layer count are chosen so that the tile count comes close to the level's target,
/// which grows with the level. Then the count is made a multiple of three with changes that keep the
/// figure symmetric. Deterministic: the same program writes the same files.
/// </summary>
internal static class Generator
{
    private const double CentreX = 4.5;
    private const double CentreY = 5.0;

    /// <summary>Width of an outline, in units of the figure's half width.</summary>
    private const double RingWidth = 0.3;

    private static readonly HashSet<string> Hollow = ["ring", "frame", "windows", "twin-rings", "cross", "lightning", "umbrella", "sailboat", "moon", "butterfly", "tree", "rocket", "club", "hourglass"];

    private static readonly HashSet<string> Pairable = ["heart", "diamond", "circle", "hexagon", "plus", "octagon", "gem", "star", "flower"];

    private static readonly string[] FirstShapes =
        ["heart", "diamond", "circle", "pyramid", "star", "house", "hexagon", "arrow", "flower", "fish", "plus", "mushroom", "octagon", "gem", "moon", "bell", "tree", "cup"];

    /// <summary>Tiles the level aims at: about 30 at level 1, growing to about 190 by the last level, with a rhythm of ten.</summary>
    public static int TargetTiles(int level)
    {
        if (level == 1)
        {
            return 30;
        }

        var growth = 30 + 130 * (1 - Math.Exp(-(level - 1) / 230.0)) + 30.0 * level / 1061;
        // Every tenth level (a chest level) is a bigger board, the one after it a breather.
        var rhythm = (level % 10) switch
        {
            0 => 1.12,
            1 => 0.88,
            5 => 1.05,
            _ => 1.0 + 0.02 * ((level * 7) % 5 - 2),
        };
        return (int)Math.Round(growth * rhythm);
    }

    /// <summary>Layers the level prefers: two for the first levels, up to seven late in the game.</summary>
    public static int PreferredLayers(int level) =>
        level <= 6 ? 2 : level < 20 ? 3 : level < 60 ? 3 + level % 2 : level < 150 ? 4 : level < 350 ? 4 + level % 2 : level < 700 ? 5 + level % 2 : 6 + level % 2;

    private static Style StyleOf(int level)
    {
        if (level <= 10)
        {
            return level % 2 == 1 ? Style.Outline : Style.Pyramid;
        }

        if (level <= 30)
        {
            return (level % 4) switch { 0 => Style.Rim, 1 => Style.Outline, 2 => Style.Pyramid, _ => Style.Tower };
        }

        return (level % 10) switch
        {
            0 => Style.Badge,
            1 or 7 => Style.Pyramid,
            2 or 6 or 9 => Style.Tower,
            3 => Style.Twin,
            4 or 8 => Style.Rim,
            _ => Style.Outline,
        };
    }

    private static IEnumerable<Style> StylesFor(int level, Shape shape)
    {
        foreach (var style in Enum.GetValues<Style>())
        {
            var allowed = level <= 10 ? style is Style.Outline or Style.Pyramid
                : level <= 30 ? style is not (Style.Badge or Style.Twin)
                : true;
            var fits = style switch
            {
                Style.Outline or Style.Rim => !shape.IsPicture && !Hollow.Contains(shape.Name),
                Style.Badge => shape.Emblem,
                Style.Twin => Pairable.Contains(shape.Name),
                _ => true,
            };
            if (allowed && fits)
            {
                yield return style;
            }
        }
    }

    /// <summary>Designs every level from 1 to <paramref name="count"/>.</summary>
    public static List<(LevelPlan Plan, Layout Layout)> Build(int count)
    {
        var all = Shapes.All;
        var byName = all.ToDictionary(s => s.Name);
        var random = new Random(20240301);
        var general = new Cycle<Shape>(all, random);
        var solid = new Cycle<Shape>(all.Where(s => !s.IsPicture && !Hollow.Contains(s.Name)).ToArray(), random);
        var plates = new Cycle<Shape>(all.Where(s => s.Plate).ToArray(), random);
        var emblems = new Cycle<Shape>(all.Where(s => s.Emblem).ToArray(), random);
        var pairs = new Cycle<Shape>(all.Where(s => Pairable.Contains(s.Name)).ToArray(), random);
        var seen = new Dictionary<string, int>();
        var result = new List<(LevelPlan, Layout)>(count);
        var recent = new Queue<string>();
        for (var level = 1; level <= count; level++)
        {
            var wanted = StyleOf(level);
            var target = TargetTiles(level);
            var layers = PreferredLayers(level);
            (LevelPlan Plan, Layout Layout, double Cost)? best = null;
            for (var attempt = 0; attempt < (level <= FirstShapes.Length ? 1 : 8) && (best == null || best.Value.Cost > 0.1); attempt++)
            {
                var shape = level <= FirstShapes.Length && attempt == 0
                    ? byName[FirstShapes[level - 1]]
                    : wanted switch
                    {
                        Style.Outline or Style.Rim => solid.Next(),
                        Style.Badge => emblems.Next(),
                        Style.Twin => pairs.Next(),
                        _ => general.Next(),
                    };
                if (recent.Contains(shape.Name))
                {
                    continue;
                }

                var plate = wanted == Style.Badge ? plates.Next() : byName["circle"];
                var times = seen.GetValueOrDefault(shape.Name);
                var mirrored = shape.Mirrorable && times % 2 == 1;
                foreach (var style in StylesFor(level, shape))
                {
                    var typeOne = !shape.IsPicture && style != Style.Twin && (times + level) % 3 == 2;
                    var penalty = (style == wanted ? 0 : 0.2) - (level <= FirstShapes.Length && attempt == 0 ? 0.1 : 0);
                    var candidate = Fit(level, shape, plate, style, mirrored, typeOne, target, layers, penalty);
                    if (candidate != null && (best == null || candidate.Value.Cost < best.Value.Cost))
                    {
                        best = candidate;
                    }
                }
            }

            if (best == null)
            {
                throw new InvalidOperationException($"no layout for level {level}");
            }

            var (plan, layout, _) = best.Value;
            seen[plan.Shape] = seen.GetValueOrDefault(plan.Shape) + 1;
            recent.Enqueue(plan.Shape);
            if (recent.Count > 3)
            {
                recent.Dequeue();
            }

            result.Add((plan, layout));
        }

        return result;
    }

    private static (LevelPlan Plan, Layout Layout, double Cost)? Fit(int level, Shape shape, Shape plate, Style style, bool mirrored, bool typeOne, int target, int layers, double penalty)
    {
        var minLayers = level <= 6 ? 2 : Math.Max(2, layers - 1);
        var maxLayers = level <= 6 ? 2 : Math.Min(9, layers + 1);
        (LevelPlan Plan, Layout Layout, double Cost)? best = null;
        var lowest = style == Style.Outline ? 0.7 : 0.78;
        var scales = shape.IsPicture ? [1.0] : Enumerable.Range(0, 12).Select(i => lowest + i * 0.025).ToArray();
        foreach (var scale in scales)
        {
            for (var n = minLayers; n <= maxLayers; n++)
            {
                var layout = Make(shape, plate, style, mirrored, typeOne, scale, n);
                if (layout == null)
                {
                    continue;
                }

                MultipleOfThree.RemoveLoners(layout);
                MultipleOfThree.Fix(layout);
                if (layout.TileCount % 3 != 0 || layout.Layers.Any(l => !l.Contains(true)) || !layout.OffsetColumnFree())
                {
                    continue;
                }

                // Close to the target, at the preferred height, and as large a figure as that allows.
                var cost = Math.Abs(layout.TileCount - target) / (double)target + 0.05 * Math.Abs(n - layers) + penalty + (1.05 - scale) * 0.1;
                if (best == null || cost < best.Value.Cost)
                {
                    best = (new LevelPlan(level, shape.Name, style, mirrored, typeOne, target, layers), layout, cost);
                }
            }
        }

        return best;
    }

    /// <summary>Builds the layers of one candidate, or null when a layer would stay empty.</summary>
    public static Layout? Make(Shape shape, Shape plate, Style style, bool mirrored, bool typeOne, double scale, int layerCount)
    {
        var layout = new Layout(typeOne);
        var mask = MaskOf(shape, scale, mirrored, CentreX);
        for (var l = 0; l < layerCount; l++)
        {
            var taper = MaskOf(shape, scale * (1 - 0.06 * l), mirrored, CentreX);
            bool[] cells;
            switch (style)
            {
                case Style.Outline:
                    {
                        // Nested outlines: each layer traces the figure a little smaller, half over the one below.
                        var figure = Boundary(layout, l, Sample(layout, l, shape, MaskOf(shape, scale * (1 - 0.13 * l), mirrored, CentreX)));
                        cells = l == 0 ? figure : Rests(layout, l, figure, 1);
                        break;
                    }

                case Style.Pyramid:
                    cells = l == 0 ? Sample(layout, l, shape, mask) : Supported(layout, l, Sample(layout, l, shape, mask, picturesLoose: true));
                    break;
                case Style.Rim:
                    {
                        // A filled figure; every odd layer is a raised rim along its edge.
                        var filled = Sample(layout, l, shape, taper);
                        cells = l == 0 ? filled : l % 2 == 1 ? Boundary(layout, l, Supported(layout, l, filled)) : Rests(layout, l, filled, 2);
                        break;
                    }

                case Style.Tower:
                    {
                        var sampled = Sample(layout, l, shape, shape.IsPicture ? mask : taper);
                        cells = l == 0 ? sampled : Rests(layout, l, sampled, 2);
                        break;
                    }

                case Style.Badge:
                    {
                        // A plate, a rim on the plate with the crest inside it, and the crest stacked on top.
                        var plateMask = MaskOf(plate, scale, false, CentreX);
                        var crest = Sample(layout, l, shape, MaskOf(shape, scale * (0.62 - 0.05 * l), mirrored, CentreX));
                        if (l == 0)
                        {
                            cells = Sample(layout, l, plate, plateMask);
                        }
                        else if (l == 1)
                        {
                            var rim = Boundary(layout, l, Supported(layout, l, Sample(layout, l, plate, plateMask)));
                            cells = Supported(layout, l, rim.Zip(crest, (a, b) => a || b).ToArray());
                        }
                        else
                        {
                            cells = Rests(layout, l, crest, 2);
                        }

                        break;
                    }

                default:
                    {
                        var half = scale * 0.52 * (1 - 0.05 * l);
                        var left = MaskOf(shape, half, false, 2.3);
                        var right = MaskOf(shape, half, shape.Mirrorable, 6.7);
                        var sampled = Sample(layout, l, shape, (x, y) => left(x, y) || right(x, y));
                        cells = l == 0 ? sampled : Rests(layout, l, sampled, 2);
                        break;
                    }
            }

            if (!cells.Contains(true))
            {
                return null;
            }

            layout.Layers.Add(cells);
        }

        return layout;
    }
    private static Func<double, double, bool> MaskOf(Shape shape, double scale, bool mirrored, double centreX)
    {
        if (shape.Picture is { } rows)
        {
            return (x, y) =>
            {
                if (mirrored)
                {
                    x = Layout.Columns - x;
                }

                var c = (int)Math.Floor(x);
                var r = (int)Math.Floor(y);
                return r >= 0 && r < Layout.Rows && c >= 0 && c < Layout.Columns && rows[r][c] == '#';
            };
        }

        var unit = shape.Unit!;
        var w = 4.55 * shape.Width * scale;
        var h = 5.05 * shape.Height * scale;
        return (x, y) =>
        {
            var u = (x - centreX) / w;
            return unit(mirrored ? -u : u, (y - CentreY) / h);
        };
    }

    /// <summary>
    /// The cells of layer <paramref name="layer"/> that the figure covers for at least half their area.
    /// Offset cells never use column 8 or row 0, so nothing sticks out of the board. A picture's offset
    /// cell needs all four pixels around its centre (or two, when <paramref name="picturesLoose"/>).
    /// </summary>
    private static bool[] Sample(Layout layout, int layer, Shape shape, Func<double, double, bool> mask, bool picturesLoose = false)
    {
        var offset = layout.IsOffset(layer);
        var cells = new bool[Layout.Cells];
        for (var r = offset ? 1 : 0; r < Layout.Rows; r++)
        {
            for (var c = 0; c < layout.ColumnsOf(layer); c++)
            {
                var (cx, cy) = Layout.Centre(offset, r, c);
                var inside = 0;
                for (var i = 0; i < 4; i++)
                {
                    for (var j = 0; j < 4; j++)
                    {
                        if (mask(cx - 0.375 + 0.25 * i, cy - 0.375 + 0.25 * j))
                        {
                            inside++;
                        }
                    }
                }

                var need = shape.IsPicture && offset ? (picturesLoose ? 8 : 16) : 8;
                cells[r * Layout.Columns + c] = inside >= need;
            }
        }

        return cells;
    }

    /// <summary>The cells of <paramref name="cells"/> on its edge: a side neighbour in the same layer is missing.</summary>
    private static bool[] Boundary(Layout layout, int layer, bool[] cells)
    {
        var edge = new bool[Layout.Cells];
        var columns = layout.ColumnsOf(layer);
        bool At(int r, int c) => r >= 0 && r < Layout.Rows && c >= 0 && c < columns && cells[r * Layout.Columns + c];
        for (var r = 0; r < Layout.Rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                edge[r * Layout.Columns + c] = At(r, c) && !(At(r - 1, c) && At(r + 1, c) && At(r, c - 1) && At(r, c + 1));
            }
        }

        return edge;
    }

    /// <summary>The cells of <paramref name="wanted"/> that rest on all four cells below them.</summary>
    private static bool[] Supported(Layout layout, int layer, bool[] wanted)
    {
        var cells = new bool[Layout.Cells];
        for (var i = 0; i < Layout.Cells; i++)
        {
            cells[i] = wanted[i] && layout.FullySupported(layer, i / Layout.Columns, i % Layout.Columns);
        }

        return cells;
    }

    /// <summary>The cells of <paramref name="wanted"/> that rest on at least <paramref name="need"/> cells below them.</summary>
    private static bool[] Rests(Layout layout, int layer, bool[] wanted, int need)
    {
        var cells = new bool[Layout.Cells];
        for (var i = 0; i < Layout.Cells; i++)
        {
            if (wanted[i])
            {
                var under = layout.Below(layer, i / Layout.Columns, i % Layout.Columns).Count(p => layout.Has(layer - 1, p.Row, p.Column));
                cells[i] = under >= need;
            }
        }

        return cells;
    }

    /// <summary>Hands out items in a shuffled order, reshuffling after each round.</summary>
    private sealed class Cycle<T>
    {
        private readonly T[] items;
        private readonly Random random;
        private readonly Queue<T> queue = new();

        public Cycle(T[] items, Random random)
        {
            this.items = items;
            this.random = random;
        }

        public T Next()
        {
            if (queue.Count == 0)
            {
                var order = items.ToArray();
                random.Shuffle(order);
                foreach (var item in order)
                {
                    queue.Enqueue(item);
                }
            }

            return queue.Dequeue();
        }
    }
}
