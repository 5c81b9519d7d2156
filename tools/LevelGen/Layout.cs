namespace LevelGen;

/// <summary>
/// A level layout being designed: layers of 9 × 10 cells, bottom first. With <see cref="TypeOne"/> false the
/// odd layers are offset (drawn half a cell right and up), with it true the even ones. A cell of a normal
/// layer at (row r, column c) has its centre at (c + 0.5, r + 0.5) in board units; a cell of an offset
/// layer at (c + 1, r), so an offset layer uses columns 0 to 7 only.
/// </summary>
internal sealed class Layout
{
    public const int Columns = 9;
    public const int Rows = 10;
    public const int Cells = Columns * Rows;

    public Layout(bool typeOne)
    {
        TypeOne = typeOne;
    }

    public bool TypeOne { get; }

    public List<bool[]> Layers { get; } = new();

    public int LayerCount => Layers.Count;

    public int TileCount => Layers.Sum(l => l.Count(c => c));

    public bool IsOffset(int layer) => TypeOne ? layer % 2 == 0 : layer % 2 == 1;

    public int ColumnsOf(int layer) => IsOffset(layer) ? Columns - 1 : Columns;

    public static (double X, double Y) Centre(bool offset, int row, int column) =>
        offset ? (column + 1.0, row) : (column + 0.5, row + 0.5);

    /// <summary>The mirror column of <paramref name="column"/> in a layer of this class.</summary>
    public static int Mirror(bool offset, int column) => (offset ? Columns - 2 : Columns - 1) - column;

    /// <summary>The cells of layer <paramref name="layer"/> − 1 that the cell (row, column) of <paramref name="layer"/> lies over.</summary>
    public IEnumerable<(int Row, int Column)> Below(int layer, int row, int column)
    {
        if (IsOffset(layer))
        {
            return new[] { (row - 1, column), (row - 1, column + 1), (row, column), (row, column + 1) };
        }

        return new[] { (row, column - 1), (row, column), (row + 1, column - 1), (row + 1, column) };
    }

    /// <summary>The cells of layer <paramref name="layer"/> + 1 that lie over the cell (row, column) of <paramref name="layer"/>.</summary>
    public IEnumerable<(int Row, int Column)> Above(int layer, int row, int column)
    {
        if (IsOffset(layer))
        {
            return new[] { (row - 1, column), (row - 1, column + 1), (row, column), (row, column + 1) };
        }

        return new[] { (row, column - 1), (row, column), (row + 1, column - 1), (row + 1, column) };
    }

    public bool Has(int layer, int row, int column)
    {
        if (layer < 0 || layer >= Layers.Count || row < 0 || row >= Rows || column < 0 || column >= ColumnsOf(layer))
        {
            return false;
        }

        return Layers[layer][row * Columns + column];
    }

    /// <summary>Whether every cell below (row, column) of <paramref name="layer"/> holds a tile.</summary>
    public bool FullySupported(int layer, int row, int column) =>
        layer == 0 || Below(layer, row, column).All(p => Has(layer - 1, p.Row, p.Column));

    public bool IsMirrorSymmetric()
    {
        for (var l = 0; l < Layers.Count; l++)
        {
            var offset = IsOffset(l);
            for (var r = 0; r < Rows; r++)
            {
                for (var c = 0; c < ColumnsOf(l); c++)
                {
                    if (Has(l, r, c) != Has(l, r, Mirror(offset, c)))
                    {
                        return false;
                    }
                }
            }
        }

        return true;
    }

    /// <summary>Column 8 of every offset layer is empty.</summary>
    public bool OffsetColumnFree()
    {
        for (var l = 0; l < Layers.Count; l++)
        {
            if (IsOffset(l))
            {
                for (var r = 0; r < Rows; r++)
                {
                    if (Layers[l][r * Columns + Columns - 1])
                    {
                        return false;
                    }
                }
            }
        }

        return true;
    }
}
