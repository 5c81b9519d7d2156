using Vellmora.Engine.UI;

namespace Vellmora.Desktop.Window;

/// <summary>
/// Follows the desktop's frame loop from outside without changing it (the idle bench): told when a
/// frame's work starts, after the wait for its turn, and how it ended.
/// </summary>
public interface IFrameWatch
{
    /// <summary>The wait for the frame is over; its work (input, host step, drawing or resting) starts.</summary>
    void FrameStarting();

    /// <summary>The frame's work is done; <paramref name="drawn"/> when the tree was drawn. False ends the loop.</summary>
    bool FrameDone(Stage stage, bool drawn);
}
