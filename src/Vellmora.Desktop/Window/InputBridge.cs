using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Vellmora.Engine.Logging;
using Vellmora.Engine.UI;

namespace Vellmora.Desktop.Window;

/// <summary>
/// Turns raylib's mouse and keyboard into stage input: the left button is the touch (in design
/// coordinates through the letterbox; a press on a bar is ignored), the wheel scrolls the list
/// under the pointer, typed characters and Backspace go to the focused text input, Esc is the
/// back button.
/// </summary>
/// <remarks>
/// raylib keeps only the latest state of each button between two polls, so a click whose press and
/// release fall between the same two polls would vanish. Where the window system's events can be
/// had (<see cref="WindowSystemEvents"/>) every press and release is queued as it comes; otherwise
/// the frame loop polls every few milliseconds while it waits for the next frame and
/// <see cref="Sample"/> compares the button's state after each poll. <see cref="Flush"/> hands the
/// gathered input to the stage once per frame. Both run on the main thread.
/// </remarks>
public sealed class InputBridge
{
    private const float WheelStep = 120;

    /// <summary>How long the list's animated scroll runs (GList.ScrollTo).</summary>
    private const double WheelAnimationSeconds = 0.3;
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private readonly PointerQueue pointer = new();
    private readonly StringBuilder typed = new();
    private GList? wheelList;
    private Vector2 wheelTarget;
    private double wheelAt = double.NegativeInfinity;
    private bool windowEvents;
    private Vector2 lastMouse = new(float.NaN, float.NaN);
    private Vector2 lastDesign;
    private bool sampledDown;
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

    /// <summary>Writes a log line for every press and release handed to the game (<c>--log-input</c>).</summary>
    public bool LogInput { get; init; }

    /// <summary>Where the presses come from, for the log: the window system's events or sampling.</summary>
    public string Source => windowEvents ? "window system events" : "sampled between polls";

    /// <summary>Presses and releases handed to the game so far, and presses on the bars that were ignored.</summary>
    public (int Presses, int Releases, int OnBars) Counts => (pointer.Presses, pointer.Releases, pointer.DroppedPresses);

    /// <summary>
    /// Takes presses and releases from the window system's events from now on, when they can be had;
    /// otherwise they stay sampled. Call once the window is open. Answers whether the events are used.
    /// </summary>
    public bool UseWindowSystemEvents()
    {
        windowEvents = WindowSystemEvents.Install(pointer, out var reason);
        Log.Info(windowEvents
            ? "input: presses and releases come from the window system's events, every one in order"
            : $"input: presses and releases are sampled between polls ({reason}); a very short click can be missed");
        return windowEvents;
    }

    /// <summary>Gathers what happened since raylib's latest poll.</summary>
    public void Sample(Letterbox box)
    {
        var mouse = Raylib.GetMousePosition();
        lastDesign = box.WindowToDesign(mouse);
        if (!windowEvents)
        {
            if (mouse != lastMouse)
            {
                lastMouse = mouse;
                pointer.Add(PointerAction.Move, mouse);
            }

            var down = Raylib.IsMouseButtonDown(MouseButton.Left);
            if (down != sampledDown)
            {
                sampledDown = down;
                pointer.Add(down ? PointerAction.Down : PointerAction.Up, mouse);
            }
        }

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

        // With the game's callbacks on the window, F12 reaches only the game (raylib never sees it).
        screenshot |= WindowSystemEvents.TakeScreenshotKey();

        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            backspaces++;
        }
    }

    /// <summary>Queues the gathered input on the stage (it is dispatched when the host steps).</summary>
    public void Flush(Stage stage, Letterbox box)
    {
        pointer.Drain(box, stage.Pointer, LogInput ? d => Report(stage, d) : null);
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
    /// One line per press and release, for players' bug reports: its number, where it landed in the
    /// design and in the window, the object under it (the stage's hit test before the frame runs) and the frame.
    /// </summary>
    private static void Report(Stage stage, PointerQueue.Delivery d)
    {
        if (d.Action == PointerAction.Move)
        {
            return;
        }

        var word = d.Action == PointerAction.Down ? "press" : "release";
        var window = $"window {Whole(d.Window.X)}, {Whole(d.Window.Y)}";
        if (d.Dropped)
        {
            Log.Info($"input: {word} at {window} ignored (beside the canvas), frame {stage.Host.FrameCount}");
            return;
        }

        var hit = stage.HitTest(d.Design);
        var on = hit == null ? "nothing" : PathOf(hit);
        Log.Info($"input: {word} {d.Number} at {Whole(d.Design.X)}, {Whole(d.Design.Y)} ({window}) on {on}, frame {stage.Host.FrameCount}");
    }

    private static string Whole(float v) => MathF.Round(v).ToString(CultureInfo.InvariantCulture);

    private static string PathOf(GObject o)
    {
        var names = new List<string>();
        for (var p = o; p != null && p is not StageRoot; p = p.Parent)
        {
            names.Add(string.IsNullOrEmpty(p.Name) ? p.GetType().Name : p.Name);
        }

        names.Reverse();
        return string.Join("/", names);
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
