using Vellmora.Engine.UI;

namespace Vellmora.Desktop.Window;

/// <summary>
/// Decides whether a frame has to be drawn: only when the tree changed since the last drawn frame,
/// something on it is animating, or the window changed. Otherwise the last frame stays on screen.
/// </summary>
public sealed class RestTracker
{
    /// <summary>Seconds between two showings of the kept frame while the window rests.</summary>
    public const double ShowAgainSeconds = 1;

    private long drawnVersion = -1;
    private Letterbox drawnBox;
    private bool drawnMinimised;
    private double sinceShown;

    /// <summary>Frames drawn and frames rested so far.</summary>
    public (long Drawn, long Rested) Counts { get; private set; }

    /// <summary>True when the frame about to be shown differs from the last one drawn.</summary>
    public bool MustDraw(Stage stage, Letterbox box, bool minimised, bool busy) =>
        busy || stage.Animating || stage.Version != drawnVersion || box != drawnBox || minimised != drawnMinimised;

    /// <summary>A frame was drawn with the stage as it is now.</summary>
    public void Drawn(Stage stage, Letterbox box, bool minimised)
    {
        drawnVersion = stage.Version;
        drawnBox = box;
        drawnMinimised = minimised;
        sinceShown = 0;
        Counts = (Counts.Drawn + 1, Counts.Rested);
    }

    /// <summary>A frame was left undrawn; true when the kept frame is due to be shown again.</summary>
    public bool Rested(double frameSeconds)
    {
        Counts = (Counts.Drawn, Counts.Rested + 1);
        sinceShown += frameSeconds;
        if (sinceShown < ShowAgainSeconds)
        {
            return false;
        }

        sinceShown = 0;
        return true;
    }
}
