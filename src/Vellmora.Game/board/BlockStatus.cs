namespace GameBoard;

/// <summary>The flags of a tile's <see cref="BlockControl.state"/>; they combine.</summary>
[Flags]
public enum BlockStatus
{
    /// <summary>No flag.</summary>
    none = 0,

    /// <summary>Reserved; never set.</summary>
    bottom = 1,

    /// <summary>The tile is flying into or along the tray.</summary>
    moving = 2,

    /// <summary>The tile belongs to a set of three that is vanishing.</summary>
    removing = 4,
}
