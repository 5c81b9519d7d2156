namespace LevelGen;

/// <summary>
/// Makes a layout's tile count a multiple of three, the way a designer would: by taking away or adding
/// a tile (or a mirrored pair, so a symmetric figure stays symmetric) where it changes the figure least —
/// high up, on a tile that nothing rests on, or in a spot that rests fully on the layer below.
/// </summary>
internal static class MultipleOfThree
{
    private sealed record Change(int Layer, (int Row, int Column)[] Cells, bool Add, double Cost)
    {
        public int Delta => Add ? Cells.Length : -Cells.Length;
    }

    public static void Fix(Layout layout)
    {
        for (var round = 0; round < 6 && layout.TileCount % 3 != 0; round++)
        {
            var need = (3 - layout.TileCount % 3) % 3; // the change must be ≡ need (mod 3)
            var symmetric = layout.IsMirrorSymmetric();
            var changes = Changes(layout, symmetric).ToList();
            var exact = changes.Where(c => Mod3(c.Delta) == need).OrderBy(c => c.Cost).FirstOrDefault();
            var chosen = exact ?? changes.Where(c => Mod3(c.Delta) != 0).OrderBy(c => c.Cost).FirstOrDefault();
            if (chosen == null)
            {
                break;
            }

            foreach (var (r, c) in chosen.Cells)
            {
                layout.Layers[chosen.Layer][r * Layout.Columns + c] = chosen.Add;
            }
        }

        // Last resort, never needed by the figures of the game: thin out the top layer.
        var top = layout.LayerCount - 1;
        for (var i = Layout.Cells - 1; i >= 0 && layout.TileCount % 3 != 0; i--)
        {
            if (layout.Layers[top][i] && layout.Layers[top].Count(x => x) > 1)
            {
                layout.Layers[top][i] = false;
            }
        }
    }

    /// <summary>Takes away tiles that stand alone in their layer (no neighbour, nothing on top): they read as noise.</summary>
    public static void RemoveLoners(Layout layout)
    {
        for (var l = 0; l < layout.LayerCount; l++)
        {
            for (var r = 0; r < Layout.Rows; r++)
            {
                for (var c = 0; c < Layout.Columns; c++)
                {
                    if (layout.Has(l, r, c) && Neighbours(layout, l, r, c) == 0 && IsFree(layout, l, r, c) && layout.Layers[l].Count(x => x) > 1)
                    {
                        layout.Layers[l][r * Layout.Columns + c] = false;
                    }
                }
            }
        }
    }

    private static int Neighbours(Layout layout, int l, int r, int c)
    {
        var n = 0;
        for (var dr = -1; dr <= 1; dr++)
        {
            for (var dc = -1; dc <= 1; dc++)
            {
                if ((dr != 0 || dc != 0) && layout.Has(l, r + dr, c + dc))
                {
                    n++;
                }
            }
        }

        return n;
    }

    private static bool IsFree(Layout layout, int l, int r, int c) => layout.Above(l, r, c).All(a => !layout.Has(l + 1, a.Row, a.Column));

    private static int Mod3(int delta) => ((delta % 3) + 3) % 3;

    private static IEnumerable<Change> Changes(Layout layout, bool symmetric)
    {
        for (var l = 0; l < layout.LayerCount; l++)
        {
            var offset = layout.IsOffset(l);
            var height = layout.LayerCount - 1 - l; // 0 for the top layer
            var size = layout.Layers[l].Count(x => x);
            for (var r = offset ? 1 : 0; r < Layout.Rows; r++)
            {
                for (var c = 0; c < layout.ColumnsOf(l); c++)
                {
                    var m = Layout.Mirror(offset, c);
                    if (symmetric && m < c)
                    {
                        continue;
                    }

                    var cells = symmetric && m != c ? new[] { (r, c), (r, m) } : new[] { (r, c) };
                    var (cx, cy) = Layout.Centre(offset, r, c);
                    var fromCentre = Math.Abs(cx - 4.5) + Math.Abs(cy - 5);
                    if (cells.All(p => layout.Has(l, p.Item1, p.Item2)))
                    {
                        var free = cells.All(p => IsFree(layout, l, p.Item1, p.Item2));
                        if (free && size > cells.Length)
                        {
                            // Take away high up and at the rim first, loose ends before all.
                            var loose = cells.All(p => Neighbours(layout, l, p.Item1, p.Item2) <= 1) ? -8 : 0;
                            yield return new Change(l, cells, false, height * 10 + (6 - fromCentre) * 0.3 + loose);
                        }
                    }
                    else if (cells.All(p => !layout.Has(l, p.Item1, p.Item2)) && l > 0)
                    {
                        if (cells.All(p => layout.FullySupported(l, p.Item1, p.Item2)))
                        {
                            // Add where the tile rests fully on the layer below, near the middle.
                            var alone = cells.Any(p => Neighbours(layout, l, p.Item1, p.Item2) < 2) ? 12 : 0;
                            yield return new Change(l, cells, true, height * 10 + 4 + fromCentre * 0.3 + alone);
                        }
                    }
                }
            }
        }
    }
}
