namespace LevelGen;

/// <summary>
/// Draws level layouts as the board shows them: each tile a rounded square, offset layers shifted half a
/// cell right and up, higher layers lighter, and tiles that something covers dimmed.
/// </summary>
internal static class Preview
{
    private const int Cell = 40;
    private const int Margin = 16;

    private static readonly (byte, byte, byte)[] LayerColours =
    [
        (70, 110, 170), (90, 150, 200), (95, 175, 150), (150, 190, 95), (220, 190, 90),
        (230, 150, 90), (220, 110, 120), (180, 110, 190), (140, 120, 220),
    ];

    public static int BoardWidth => Layout.Columns * Cell + 2 * Margin;

    public static int BoardHeight => Layout.Rows * Cell + 2 * Margin + Cell / 2;

    /// <summary>A sheet of boards, <paramref name="perRow"/> to a row.</summary>
    public static Png Sheet(IReadOnlyList<Layout> layouts, int perRow)
    {
        var rows = (layouts.Count + perRow - 1) / perRow;
        var png = new Png(BoardWidth * Math.Min(perRow, layouts.Count), BoardHeight * rows, (24, 26, 34));
        for (var i = 0; i < layouts.Count; i++)
        {
            Draw(png, layouts[i], i % perRow * BoardWidth, i / perRow * BoardHeight);
        }

        return png;
    }

    private static void Draw(Png png, Layout layout, int x0, int y0)
    {
        // The board's own area, so the figure can be judged against it.
        png.Rect(x0 + Margin, y0 + Margin + Cell / 2, Layout.Columns * Cell, Layout.Rows * Cell, (38, 42, 54));
        for (var l = 0; l < layout.LayerCount; l++)
        {
            var offset = layout.IsOffset(l);
            var colour = LayerColours[l % LayerColours.Length];
            for (var r = 0; r < Layout.Rows; r++)
            {
                for (var c = 0; c < Layout.Columns; c++)
                {
                    if (!layout.Layers[l][r * Layout.Columns + c])
                    {
                        continue;
                    }

                    var x = x0 + Margin + c * Cell + (offset ? Cell / 2 : 0);
                    var y = y0 + Margin + Cell / 2 + r * Cell - (offset ? Cell / 2 : 0);
                    var covered = Covered(layout, l, r, c);
                    png.RoundedRect(x + 1, y + 1, Cell - 2, 7, (20, 20, 26));
                    png.RoundedRect(x + 3, y + 3, Cell - 6, 6, covered ? Dim(colour) : colour);
                }
            }
        }
    }

    private static (byte, byte, byte) Dim((byte R, byte G, byte B) c) => ((byte)(c.R * 0.55), (byte)(c.G * 0.55), (byte)(c.B * 0.55));

    /// <summary>The covering rule of the board: any overlapping tile on any higher layer covers.</summary>
    public static bool Covered(Layout layout, int layer, int row, int column)
    {
        for (var u = layer + 1; u < layout.LayerCount; u++)
        {
            if (CoveredBy(layout, layer, row, column, u))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a tile of layer <paramref name="upper"/> overlaps the cell (row, column) of <paramref name="layer"/>.</summary>
    public static bool CoveredBy(Layout layout, int layer, int row, int column, int upper)
    {
        var k = row * Layout.Columns + column;
        IEnumerable<int> over;
        if (layout.IsOffset(upper) == layout.IsOffset(layer))
        {
            over = [k];
        }
        else if (!layout.IsOffset(layer))
        {
            over = new[] { k, k >= 1 ? k - 1 : -1, k <= 80 ? k + 9 : -1, k <= 81 ? k + 8 : -1 };
        }
        else
        {
            over = new[] { k, k <= 88 ? k + 1 : -1, k >= 9 ? k - 9 : -1, k >= 8 ? k - 8 : -1 };
        }

        return over.Any(i => i >= 0 && layout.Layers[upper][i]);
    }
}
