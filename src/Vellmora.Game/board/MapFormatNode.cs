namespace GameBoard;

/// <summary>The tile cells of a board that a deal fills.</summary>
public sealed class MapFormatNode
{
    /// <summary>Number of layers that hold at least one tile cell.</summary>
    public int layer;

    /// <summary>Total number of tile cells.</summary>
    public int allCount;

    /// <summary>For each layer with tile cells, their indices in ascending order; the spread takes cells out as it fills them.</summary>
    public Dictionary<int, List<int>> validIndex = new();
}
