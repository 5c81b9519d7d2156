using System.Collections.Concurrent;
using System.Numerics;
using Vellmora.Engine.Hosting;

namespace Vellmora.Engine.UI;

/// <summary>The root of the UI tree: the design-resolution canvas every window is added to.</summary>
public sealed class StageRoot : GComponent
{
    internal StageRoot()
    {
        Name = "root";
    }

    /// <summary>Changes to what the tree draws, counted since the stage was made.</summary>
    internal long Changes { get; set; }
}

/// <summary>The kinds of pointer input the desktop (or a test) feeds in.</summary>
public enum PointerAction
{
    Down,
    Move,
    Up,
}

/// <summary>
/// The UI stage: the root object, the design resolution and input dispatch. Touches are given
/// in design coordinates; they go to the top-most touchable object (by sorting order, then by
/// child order), bubble up through its parents, and drag lists when they move far enough.
/// </summary>
public sealed class Stage
{
    /// <summary>Pixels a touch must move before a list under it starts to scroll instead of clicking.</summary>
    public const float DragThreshold = 18;

    private readonly ConcurrentQueue<(PointerAction Action, Vector2 Position)> input = new();
    private GObject? pressed;
    private GButton? pressedButton;
    private GList? dragList;
    private bool dragging;
    private bool clickCancelled;
    private bool rolledOut;
    private Vector2 downPosition;
    private Vector2 lastPosition;
    private GTextInput? focused;

    public Stage(GameHost host)
    {
        Host = host;
        Root = new StageRoot();
        Root.SetSize(DesignWidth, DesignHeight);
    }

    public const float DesignWidth = 1080;

    public const float DesignHeight = 1920;

    public GameHost Host { get; }

    public StageRoot Root { get; }

    /// <summary>Window pixels per design pixel (set by the desktop when the window resizes).</summary>
    public float ContentScale { get; set; } = 1;

    /// <summary>The latest pointer position in design coordinates.</summary>
    public Vector2 PointerPosition => lastPosition;

    /// <summary>The text input that receives typed characters, if any.</summary>
    public GTextInput? FocusedInput
    {
        get => focused;
        set
        {
            if (focused != null)
            {
                focused.Focused = false;
            }

            focused = value;
            if (focused != null)
            {
                focused.Focused = true;
            }
        }
    }

    /// <summary>The back key (Esc on the desktop) was pressed.</summary>
    public event Action? BackPressed;

    /// <summary>Queues a pointer event; it is dispatched at the start of the next frame. Any thread.</summary>
    public void Pointer(PointerAction action, Vector2 designPosition) => input.Enqueue((action, designPosition));

    /// <summary>A whole click at a design position (tests): down and up in the same frame.</summary>
    public void Tap(Vector2 designPosition)
    {
        Pointer(PointerAction.Down, designPosition);
        Pointer(PointerAction.Up, designPosition);
    }

    /// <summary>A whole click on the middle of an object.</summary>
    public void Tap(GObject target) => Tap(target.LocalToGlobal(target.Size / 2));

    public void PressBack()
    {
        Woken();
        BackPressed?.Invoke();
    }

    /// <summary>The object a touch at this design position would reach, or null.</summary>
    public GObject? HitTest(Vector2 designPosition) => Root.Touchable ? Hit(Root, designPosition) : null;

    /// <summary>
    /// Seconds without input after which the endless decorations settle (null, the default: never): a
    /// transition played for ever holds at the end of its run and an endless particle effect stops emitting,
    /// so a screen nobody touches comes to rest and the window can stop drawing. The next input (a press, a
    /// move of the pointer, the back key) starts them again.
    /// </summary>
    public double? CalmAfterSeconds { get; set; }

    /// <summary>True once <see cref="CalmAfterSeconds"/> have passed since the last input.</summary>
    public bool Calm => CalmAfterSeconds is { } after && Host.RealTime - lastInputAt >= after;

    /// <summary>Runs <paramref name="resume"/> at the next input: how a settled decoration starts again.</summary>
    public void ResumeOnInput(Action resume) => calmed.Add(resume);

    /// <summary>Starts the settled decorations again as an input would (a screen came back into view).</summary>
    public void Wake() => Woken();

    // The first input after a calm wakes the decorations that settled.
    private void Woken()
    {
        lastInputAt = Host.RealTime;
        if (calmed.Count == 0)
        {
            return;
        }

        var resume = calmed.ToArray();
        calmed.Clear();
        foreach (var r in resume)
        {
            r();
        }
    }

    internal void ProcessInput()
    {
        while (input.TryDequeue(out var e))
        {
            Woken();
            Root.Changes++;
            switch (e.Action)
            {
                case PointerAction.Down:
                    Down(e.Position);
                    break;
                case PointerAction.Move:
                    Move(e.Position);
                    break;
                case PointerAction.Up:
                    Up(e.Position);
                    break;
            }

            lastPosition = e.Position;
        }
    }

    private readonly List<Action> calmed = new();
    private double lastInputAt;

    internal void UpdateFrame(double dt) => UpdateTree(Root, dt);

    /// <summary>
    /// Counts every change to what the tree draws (a moved, resized, faded, hidden, recoloured or retitled
    /// object, a child added or removed, a new page, a touch): while it stands still and
    /// <see cref="Animating"/> is false, the last drawn frame is still the right one.
    /// </summary>
    public long Version => Root.Changes;

    /// <summary>
    /// True while something changes by itself from frame to frame: a running tween or transition, or the
    /// caret blinking in a focused text input.
    /// </summary>
    public bool Animating => Host.Tweens.ActiveCount > 0 || FocusedInput != null;

    // Every visible object is updated in tree order; the walk leaves out subtrees where no object has
    // work in a frame (most of a board after its first frame), whose updates would do nothing.
    private static void UpdateTree(GObject o, double dt)
    {
        if (!o.Visible)
        {
            return;
        }

        if (o.WantsFrames != FrameWork.None)
        {
            o.Update(dt);
        }

        // Its own count (a plain component's ends with its first frame) aside, any left is a child's.
        if (o is GComponent c && o.FrameSubtree > (o.WantsFrames != FrameWork.None ? 1 : 0))
        {
            var children = c.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i].FrameSubtree != 0)
                {
                    UpdateTree(children[i], dt);
                }
            }
        }
    }

    private void Down(Vector2 pos)
    {
        ReleasePress();
        if (!Root.Touchable)
        {
            return;
        }

        var target = Hit(Root, pos);
        downPosition = lastPosition = pos;
        pressed = target;
        clickCancelled = false;
        rolledOut = false;
        dragging = false;
        if (target == null)
        {
            FocusedInput = null;
            return;
        }

        FocusedInput = target as GTextInput;
        pressedButton = Ancestors(target).OfType<GButton>().FirstOrDefault();
        pressedButton?.SetDown(true);
        dragList = Ancestors(target).OfType<GList>().FirstOrDefault(l => l.Scrollable);
        Bubble(target, pos, o => o.TouchBeginListener);
    }

    private void Move(Vector2 pos)
    {
        var delta = pos - lastPosition;
        lastPosition = pos;
        if (pressed == null)
        {
            return;
        }

        if (dragList != null && !dragging)
        {
            var moved = pos - downPosition;
            var along = dragList.Horizontal ? MathF.Abs(moved.X) : MathF.Abs(moved.Y);
            if (along > DragThreshold)
            {
                dragging = true;
                dragList.DragBegin();
                CancelPress();
                delta = moved;
            }
        }

        if (dragging)
        {
            dragList!.DragMove(delta, Host.UnscaledDeltaTime);
            return;
        }

        // Leaving the pressed object raises the button and means no click on release.
        if (!rolledOut && !Contains(pressed, pos))
        {
            CancelPress();
        }
    }

    private void Up(Vector2 pos)
    {
        lastPosition = pos;
        var target = pressed;
        if (target == null)
        {
            return;
        }

        if (dragging)
        {
            dragList?.DragEnd();
        }

        pressedButton?.SetDown(false);
        Bubble(target, pos, o => o.TouchEndListener);
        var releasedOnTarget = !clickCancelled && !target.IsDisposed && Contains(target, pos);
        ReleasePress();
        if (releasedOnTarget && Root.Touchable)
        {
            Bubble(target, pos, o => o.ClickListener);
        }
    }

    private void CancelPress()
    {
        if (pressed == null || rolledOut)
        {
            return;
        }

        rolledOut = true;
        clickCancelled = true;
        pressedButton?.SetDown(false);
        Bubble(pressed, lastPosition, o => o.RollOutListener);
    }

    private void ReleasePress()
    {
        pressedButton?.SetDown(false);
        pressed = null;
        pressedButton = null;
        dragList = null;
        dragging = false;
    }

    private bool Contains(GObject target, Vector2 pos)
    {
        var hit = Hit(Root, pos);
        return hit != null && Ancestors(hit).Contains(target);
    }

    private static IEnumerable<GObject> Ancestors(GObject o)
    {
        for (GObject? p = o; p != null; p = p.Parent)
        {
            yield return p;
        }
    }

    private static void Bubble(GObject target, Vector2 pos, Func<GObject, EventListener?> which)
    {
        var e = new TouchEvent(target, pos);
        foreach (var o in Ancestors(target).ToArray())
        {
            var listener = which(o);
            if (listener == null || listener.IsEmpty)
            {
                continue;
            }

            e.Sender = o;
            listener.Call(e);
            if (e.IsPropagationStopped)
            {
                break;
            }
        }
    }

    /// <summary>Finds the top-most touchable object at a point given in <paramref name="o"/>'s parent's coordinates.</summary>
    private static GObject? Hit(GObject o, Vector2 parentPoint)
    {
        if (!o.Visible || !o.Touchable || o.Alpha <= 0)
        {
            return null;
        }

        if (!Matrix3x2.Invert(o.LocalMatrix, out var inv))
        {
            return null;
        }

        var local = Vector2.Transform(parentPoint, inv);
        if (o is GComponent c)
        {
            var inside = local.X >= 0 && local.Y >= 0 && local.X < c.Width && local.Y < c.Height;
            if (!c.ClipChildren || inside)
            {
                var childPoint = local - c.ChildrenOffset;
                var order = c.DrawOrder;
                for (var i = order.Count - 1; i >= 0; i--)
                {
                    var hit = Hit(order[i], childPoint);
                    if (hit != null)
                    {
                        return hit;
                    }
                }
            }
        }

        return o.HitTest(local) ? o : null;
    }
}
