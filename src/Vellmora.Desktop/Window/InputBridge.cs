using System.Numerics;
using System.Text;
using Raylib_cs;
using Vellmora.Engine.UI;

namespace Vellmora.Desktop.Window;

/// <summary>
/// Turns raylib's mouse and keyboard into stage input: the left button is the touch (in design
/// coordinates through the letterbox; a press on a bar is ignored), the wheel scrolls the list
/// under the pointer, typed characters and Backspace go to the focused text input, Esc is the
/// back button.
/// </summary>
/// <remarks>
/// raylib keeps only the latest state of each button between two polls, so a click whose press
/// and release fall between the same two polls would vanish. The frame loop therefore polls
/// every few milliseconds while it waits for the next frame and calls <see cref="Sample"/>
/// after each poll; <see cref="Flush"/> hands the gathered input to the stage once per frame.
/// Both run on the main thread.
/// </remarks>
public sealed class InputBridge
{
    private const float WheelStep = 120;

    /// <summary>How long the list's animated scroll runs (GList.ScrollTo).</summary>
    private const double WheelAnimationSeconds = 0.3;
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private GList? wheelList;
    private Vector2 wheelTarget;
    private double wheelAt = double.NegativeInfinity;
    private readonly List<(PointerAction Action, Vector2 Position)> pointer = new();
    private readonly StringBuilder typed = new();
    private Vector2 lastMouse = new(float.NaN, float.NaN);
    private Vector2 lastDesign;
    private bool pressed;
    private float wheel;
    private int backspaces;
    private bool enter;
    private bool back;
    private bool fullscreen;
    private bool screenshot;

    /// <summary>Set when F12 was pressed in the latest flushed frame.</summary>
    public bool ScreenshotRequested { get; private set; }

    /// <summary>Set when F11 was pressed in the latest flushed frame.</summary>
    public bool FullscreenRequested { get; private set; }

    /// <summary>Gathers what happened since raylib's latest poll.</summary>
    public void Sample(Letterbox box)
    {
        var mouse = Raylib.GetMousePosition();
        var design = box.WindowToDesign(mouse);
        if (mouse != lastMouse)
        {
            lastMouse = mouse;
            pointer.Add((PointerAction.Move, design));
        }

        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (!pressed && down && box.Contains(mouse))
        {
            pressed = true;
            pointer.Add((PointerAction.Down, design));
        }
        else if (pressed && !down)
        {
            pressed = false;
            pointer.Add((PointerAction.Up, design));
        }

        lastDesign = design;
        wheel += Raylib.GetMouseWheelMove();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c >= 0x20 && c <= 0x10FFFF && c is < 0xD800 or > 0xDFFF)
            {
                typed.Append(char.ConvertFromUtf32(c));
            }
        }

        // Presses come from raylib's key queue, which keeps a tap even when the key is already
        // up again by the time of the poll; held Backspace repeats.
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (key)
            {
                case KeyboardKey.Backspace:
                    backspaces++;
                    break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter:
                    enter = true;
                    break;
                case KeyboardKey.Escape:
                    back = true;
                    break;
                case KeyboardKey.F11:
                    fullscreen = true;
                    break;
                case KeyboardKey.F12:
                    screenshot = true;
                    break;
            }
        }

        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            backspaces++;
        }
    }

    /// <summary>Queues the gathered input on the stage (it is dispatched when the host steps).</summary>
    public void Flush(Stage stage, Letterbox box)
    {
        foreach (var (action, position) in pointer)
        {
            stage.Pointer(action, position);
        }

        pointer.Clear();
        if (wheel != 0 && box.Contains(box.DesignToWindow(lastDesign)))
        {
            Scroll(stage, lastDesign, wheel);
        }

        wheel = 0;
        if (stage.FocusedInput is { } input)
        {
            if (typed.Length > 0)
            {
                input.Type(typed.ToString());
            }

            for (var i = 0; i < backspaces; i++)
            {
                input.Backspace();
            }

            if (enter)
            {
                stage.FocusedInput = null;
            }
        }

        if (back)
        {
            stage.PressBack();
        }

        FullscreenRequested = fullscreen;
        ScreenshotRequested = screenshot;
        typed.Clear();
        backspaces = 0;
        enter = back = fullscreen = screenshot = false;
    }

    /// <summary>
    /// Scrolls the list under the pointer. Notches that come while an earlier one still animates
    /// add to where that one was going, so a fast spin of the wheel goes the whole way.
    /// </summary>
    private void Scroll(Stage stage, Vector2 design, float notches)
    {
        for (var o = stage.HitTest(design); o != null; o = o.Parent)
        {
            if (o is not GList { Scrollable: true } list)
            {
                continue;
            }

            if (list.PageMode)
            {
                list.ScrollToPage(Math.Clamp(list.CurrentPage - Math.Sign(notches), 0, list.PageCount - 1), true);
                return;
            }

            var now = clock.Elapsed.TotalSeconds;
            var from = list == wheelList && now - wheelAt < WheelAnimationSeconds ? wheelTarget : list.ScrollPosition;
            var delta = -notches * WheelStep;
            var target = from + (list.Horizontal ? new Vector2(delta, 0) : new Vector2(0, delta));
            var max = Vector2.Max(Vector2.Zero, list.ContentSize - list.Size);
            target = Vector2.Clamp(target, Vector2.Zero, max);
            list.ScrollTo(target, true);
            (wheelList, wheelTarget, wheelAt) = (list, target, now);
            return;
        }
    }
}
