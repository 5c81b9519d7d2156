namespace GameBoard;

/// <summary>One layer of a board: 90 cells, index = row × 9 + column; 0 is empty, otherwise the tile's kind.</summary>
public sealed class StageMapLayerData
{
    /// <summary>Cells of a layer.</summary>
    public const int CellCount = 90;

    public List<byte> data = new(CellCount);
}
