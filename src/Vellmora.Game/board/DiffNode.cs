namespace GameBoard;

/// <summary>The difficulty decision of a deal.</summary>
public sealed class DiffNode
{
    /// <summary>Number of kinds.</summary>
    public byte kindCount = 3;

    /// <summary>Cool-down figure (10 for levels 1 to 440, 12 from 441); only written to the trace line.</summary>
    public byte cd = 2;
}
