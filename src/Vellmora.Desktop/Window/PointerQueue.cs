using System.Numerics;
using Vellmora.Engine.UI;

namespace Vellmora.Desktop.Window;

/// <summary>
/// The left button's presses and releases and the pointer's moves as the window system reported them
/// since the last frame, in window coordinates and in their order, however many fall into one frame.
/// Once a frame <see cref="Drain"/> hands them to the stage through the frame's letterbox: a press on
/// a bar beside the canvas is dropped together with its release, and a run of moves with nothing
/// between them counts as its last one. Main thread only.
/// </summary>
public sealed class PointerQueue
{
    private readonly List<(PointerAction Action, Vector2 Window)> pending = new();
    private bool held;

    /// <summary>One event as <see cref="Drain"/> handed it over (or dropped it).</summary>
    /// <param name="Action">Press, move or release.</param>
    /// <param name="Window">Where, in window pixels.</param>
    /// <param name="Design">Where, in design coordinates.</param>
    /// <param name="Number">The press's count since the start (a release carries its press's); 0 for moves.</param>
    /// <param name="Dropped">True for a press on a bar, and its release, which the stage never sees.</param>
    public readonly record struct Delivery(PointerAction Action, Vector2 Window, Vector2 Design, int Number, bool Dropped);

    /// <summary>Presses handed to the stage since the start.</summary>
    public int Presses { get; private set; }

    /// <summary>Releases handed to the stage since the start.</summary>
    public int Releases { get; private set; }

    /// <summary>Presses dropped because they fell on a bar beside the canvas.</summary>
    public int DroppedPresses { get; private set; }

    /// <summary>Events waiting for the next frame.</summary>
    public int Count => pending.Count;

    /// <summary>Adds an event as the window system reported it.</summary>
    public void Add(PointerAction action, Vector2 window)
    {
        if (action == PointerAction.Move && pending.Count > 0 && pending[^1].Action == PointerAction.Move)
        {
            pending[^1] = (action, window);
            return;
        }

        pending.Add((action, window));
    }

    /// <summary>
    /// Hands every waiting event, in order, to <paramref name="deliver"/> in design coordinates, and
    /// reports each one (moves too, and the dropped ones) to <paramref name="report"/> when given.
    /// </summary>
    public void Drain(Letterbox box, Action<PointerAction, Vector2> deliver, Action<Delivery>? report = null)
    {
        // A callback that feeds the queue again (a poll inside a frame) adds to the next frame, not this one.
        var events = pending.ToArray();
        pending.Clear();
        foreach (var (action, window) in events)
        {
            var design = box.WindowToDesign(window);
            switch (action)
            {
                case PointerAction.Down when !box.Contains(window):
                    DroppedPresses++;
                    held = false;
                    report?.Invoke(new Delivery(action, window, design, 0, true));
                    continue;
                case PointerAction.Down:
                    held = true;
                    Presses++;
                    deliver(action, design);
                    report?.Invoke(new Delivery(action, window, design, Presses, false));
                    continue;
                case PointerAction.Up when !held:
                    report?.Invoke(new Delivery(action, window, design, 0, true));
                    continue;
                case PointerAction.Up:
                    held = false;
                    Releases++;
                    deliver(action, design);
                    report?.Invoke(new Delivery(action, window, design, Presses, false));
                    continue;
                default:
                    deliver(action, design);
                    report?.Invoke(new Delivery(action, window, design, 0, false));
                    continue;
            }
        }
    }
}
