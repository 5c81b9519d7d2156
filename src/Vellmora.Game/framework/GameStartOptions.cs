namespace VellmoraGame;

/// <summary>What the driver of the game (the desktop, a test, the level lab, a bench) asks of the start-up.</summary>
public sealed class GameStartOptions
{
    /// <summary>The language to show ("en", "zh-cn", "zh-ft"); null follows the system.</summary>
    public string? Language { get; init; }

    /// <summary>A level to open instead of the current one (<c>--level N</c>); null for the current level.</summary>
    public int? Level { get; init; }

    /// <summary>
    /// Whether the end of loading opens the first screen. Tests and the level lab that open their levels
    /// themselves say no; everything up to that point runs all the same.
    /// </summary>
    public bool OpenFirstScreen { get; init; } = true;

    /// <summary>
    /// Called once the stored records are read and before any screen shows them: where a tool (the
    /// screenshot scenes) puts the player in the state it wants to show. Null for the game itself.
    /// </summary>
    public Action? PrepareData { get; init; }
}
