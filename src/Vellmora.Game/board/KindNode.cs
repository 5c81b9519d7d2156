namespace GameBoard;

/// <summary>One tile kind of a deal and the tiles of it still to be placed.</summary>
public sealed class KindNode
{
    /// <summary>Kind number, 1 and upwards.</summary>
    public byte type;

    /// <summary>Tiles of this kind still to be placed.</summary>
    public byte count;
}
