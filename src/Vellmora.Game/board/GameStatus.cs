namespace GameBoard;

/// <summary>The flags of the level controller's state <see cref="GameLogic.mGameState"/>; they combine.</summary>
[Flags]
public enum GameStatus
{
    /// <summary>Board built, the clock not yet running (before the first set has vanished).</summary>
    ready = 1,

    /// <summary>Playing with the clock running.</summary>
    normal = 2,

    /// <summary>An animation or dialog holds the game (board drop-in, item drop, revival).</summary>
    pause = 4,

    /// <summary>The board has been emptied.</summary>
    win = 8,

    /// <summary>The tray is full.</summary>
    fail = 16,

    /// <summary>A shop window opened from an item button is showing.</summary>
    popwindow = 32,
}
