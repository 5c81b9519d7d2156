namespace Vellmora.Desktop.Screens;

/// <summary>
/// One thing the window shows: it builds its part of the UI tree when entered and takes it
/// down when left. The gallery is one; the game's start-up will be another.
/// </summary>
public interface IScreen
{
    /// <summary>Short name for the log.</summary>
    string Name { get; }

    /// <summary>Builds the screen into the stage. Runs on the main thread, before the first frame.</summary>
    void Enter(ScreenContext context);

    /// <summary>Removes the screen from the stage. Runs on the main thread, after the last frame.</summary>
    void Leave();
}
