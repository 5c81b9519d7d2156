using System.Numerics;
using Vellmora.Engine.UI.Tweening;

namespace Vellmora.Engine.UI;

/// <summary>
/// The base of every UI object. Position is the top-left corner in the parent's coordinates,
/// or the pivot point when <see cref="PivotAsAnchor"/> is set; scale and rotation turn about the
/// pivot, given as a fraction of the size.
/// </summary>
/// <remarks>
/// Lifecycle: created (by code or a package) → added to a parent → shown while it and all its
/// parents are visible → removed or disposed. <see cref="Dispose"/> kills its tweens and those
/// of its children, and detaches it.
/// </remarks>
public class GObject
{
    // Per kind: whether its Update is its own (GObject's and GComponent's do nothing after the first frame).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FrameWork> FrameWorkOf = new();

    public GObject()
    {
        WantsFrames = FrameWorkOf.GetOrAdd(GetType(), KindWantsFrames);
        FrameSubtree = WantsFrames == FrameWork.None ? 0 : 1;
    }

    private float x;
    private float y;
    private float width;
    private float height;
    private bool visible = true;
    private int sortingOrder;

    /// <summary>The name children are found by.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>The parent component, or null while detached.</summary>
    public GComponent? Parent { get; internal set; }

    /// <summary>The holder graph showing this object (which has no parent then), or null.</summary>
    internal GObject? HeldBy { get; set; }

    /// <summary>Free slot for the code that owns the object.</summary>
    public object? Data { get; set; }

    public float X
    {
        get => x;
        set => Set(ref x, value);
    }

    public float Y
    {
        get => y;
        set => Set(ref y, value);
    }

    public Vector2 Position
    {
        get => new(x, y);
        set => SetPosition(value.X, value.Y);
    }

    public float Width
    {
        get => width;
        set => SetSize(value, height);
    }

    public float Height
    {
        get => height;
        set => SetSize(width, value);
    }

    public Vector2 Size => new(width, height);

    /// <summary>Pivot as a fraction of the size (0,0 = top-left, 0.5,0.5 = centre).</summary>
    public float PivotX { get; set => Set(ref field, value); }

    public float PivotY { get; set => Set(ref field, value); }

    /// <summary>When true, <see cref="X"/>/<see cref="Y"/> place the pivot instead of the top-left corner.</summary>
    public bool PivotAsAnchor { get; set => Set(ref field, value); }

    public float ScaleX { get; set => Set(ref field, value); } = 1;

    public float ScaleY { get; set => Set(ref field, value); } = 1;

    /// <summary>Rotation in degrees, clockwise.</summary>
    public float Rotation { get; set => Set(ref field, value); }

    /// <summary>0 to 1; multiplies with the parents' alpha.</summary>
    public float Alpha { get; set => Set(ref field, value); } = 1;

    /// <summary>Tint multiplied into everything the object draws.</summary>
    public Rgba Color { get; set => Set(ref field, value); } = Rgba.White;

    /// <summary>Grey out (the renderer draws it desaturated).</summary>
    public bool Grayed { get; set => Set(ref field, value); }

    public bool Visible
    {
        get => visible;
        set => Set(ref visible, value);
    }

    /// <summary>False makes the object and its children ignore touches.</summary>
    public bool Touchable { get; set; } = true;

    /// <summary>Higher orders draw above siblings with lower ones and are hit first.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder != value)
            {
                sortingOrder = value;
                Parent?.ChildOrderChanged();
                MarkDirty();
            }
        }
    }

    /// <summary>Gears: property values chosen by a controller page.</summary>
    public List<Gear> Gears => gears ??= new();

    // The gears and listeners are made when first asked for: most objects have none of them, and a
    // board makes hundreds of objects at every attempt.
    private List<Gear>? gears;

    public EventListener OnClick => onClick ??= new();

    public EventListener OnTouchBegin => onTouchBegin ??= new();

    public EventListener OnTouchEnd => onTouchEnd ??= new();

    public EventListener OnRollOut => onRollOut ??= new();

    // The listeners as they are, without making one: input dispatch asks every ancestor of a touch.
    internal EventListener? ClickListener => onClick;

    internal EventListener? TouchBeginListener => onTouchBegin;

    internal EventListener? TouchEndListener => onTouchEnd;

    internal EventListener? RollOutListener => onRollOut;

    private EventListener? onClick;
    private EventListener? onTouchBegin;
    private EventListener? onTouchEnd;
    private EventListener? onRollOut;

    /// <summary>Tweens aimed at this object that are in a tween manager's list (completed ones until the manager drops them).</summary>
    internal int TweenCount { get; set; }

    /// <summary>True once disposed.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>True when this object and all its parents are visible and it is attached to the stage.</summary>
    public bool OnStage
    {
        get
        {
            GObject? o = this;
            while (o != null)
            {
                if (!o.visible)
                {
                    return false;
                }

                if (o is StageRoot)
                {
                    return true;
                }

                o = o.Parent;
            }

            return false;
        }
    }

    public GComponent? AsCom => this as GComponent;

    public GButton? AsButton => this as GButton;

    public GTextField? AsTextField => this as GTextField;

    public GLoader? AsLoader => this as GLoader;

    public GList? AsList => this as GList;

    public GGraph? AsGraph => this as GGraph;

    public GProgressBar? AsProgress => this as GProgressBar;

    public GImage? AsImage => this as GImage;

    public void SetPosition(float px, float py)
    {
        if (px != x || py != y)
        {
            (x, y) = (px, py);
            MarkDirty();
        }
    }

    public virtual void SetSize(float w, float h)
    {
        if (w == width && h == height)
        {
            return;
        }

        width = w;
        height = h;
        MarkDirty();
        OnSizeChanged();
        Parent?.ChildResized(this);
    }

    public void SetScale(float sx, float sy) => (ScaleX, ScaleY) = (sx, sy);

    public void SetPivot(float px, float py, bool asAnchor = false)
    {
        // Keep the object where it is on screen when the pivot moves as an anchor.
        if (asAnchor && !PivotAsAnchor)
        {
            SetPosition(x + (px * width), y + (py * height));
        }
        else if (!asAnchor && PivotAsAnchor)
        {
            SetPosition(x - (PivotX * width), y - (PivotY * height));
        }

        (PivotX, PivotY, PivotAsAnchor) = (px, py, asAnchor);
    }

    /// <summary>Places the object in the middle of its parent.</summary>
    public void Center()
    {
        if (Parent == null)
        {
            return;
        }

        var px = (Parent.Width - width) / 2;
        var py = (Parent.Height - height) / 2;
        if (PivotAsAnchor)
        {
            px += PivotX * width;
            py += PivotY * height;
        }

        SetPosition(px, py);
    }

    /// <summary>The transform from this object's own coordinates to its parent's.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var pivot = new Vector2(PivotX * width, PivotY * height);
            var topLeft = PivotAsAnchor ? new Vector2(x, y) - pivot : new Vector2(x, y);
            if (ScaleX == 1 && ScaleY == 1 && Rotation == 0)
            {
                return Matrix3x2.CreateTranslation(topLeft);
            }

            return Matrix3x2.CreateTranslation(-pivot)
                * Matrix3x2.CreateScale(ScaleX, ScaleY)
                * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f)
                * Matrix3x2.CreateTranslation(pivot + topLeft);
        }
    }

    /// <summary>The transform from this object's coordinates to the stage's.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p != null; p = p.Parent)
            {
                m *= p.ChildrenMatrix;
            }

            return m;
        }
    }

    public Vector2 LocalToGlobal(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 GlobalToLocal(Vector2 global)
    {
        return Matrix3x2.Invert(WorldMatrix, out var inv) ? Vector2.Transform(global, inv) : Vector2.Zero;
    }

    /// <summary>Converts a point of this object into another object's coordinates.</summary>
    public Vector2 LocalToOther(Vector2 local, GObject other) => other.GlobalToLocal(LocalToGlobal(local));

    /// <summary>True when a point of this object's own coordinates lies on it.</summary>
    public virtual bool HitTest(Vector2 local) => local.X >= 0 && local.Y >= 0 && local.X < width && local.Y < height;

    public void RemoveFromParent() => Parent?.RemoveChild(this);

    /// <summary>Kills the object's tweens and detaches it; it must not be used again.</summary>
    public virtual void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;

        // A component's children are disposed before it, so only tweens aimed at the object itself
        // can be left; without any there is nothing to look for.
        if (TweenCount > 0)
        {
            GTween.Kill(this);
        }

        RemoveFromParent();
    }

    /// <summary>Moves to a position over <paramref name="duration"/> seconds of game time.</summary>
    public GTweener TweenMove(Vector2 to, float duration) =>
        GTween.To(Position, to, duration).SetTarget(this, TweenPropType.XY);

    public GTweener TweenScale(Vector2 to, float duration) =>
        GTween.To(new Vector2(ScaleX, ScaleY), to, duration).SetTarget(this, TweenPropType.Scale);

    public GTweener TweenFade(float to, float duration) =>
        GTween.To(Alpha, to, duration).SetTarget(this, TweenPropType.Alpha);

    public GTweener TweenRotate(float to, float duration) =>
        GTween.To(Rotation, to, duration).SetTarget(this, TweenPropType.Rotation);

    /// <summary>Called every frame while the object is in the tree (particles, clips, scrolling).</summary>
    protected internal virtual void Update(double dt)
    {
    }

    /// <summary>
    /// Whether the stage calls <see cref="Update"/> on this object every frame: always for a kind that has
    /// per-frame work of its own, until its first frame for a plain component (which starts its autoplay
    /// transitions then), never for the others, whose <see cref="Update"/> does nothing.
    /// </summary>
    internal FrameWork WantsFrames { get; private set; }

    /// <summary>Objects of this subtree, this one included, that want frames: the stage walks only into those.</summary>
    internal int FrameSubtree { get; private set; }

    /// <summary>A plain component has had its first frame: it wants no more.</summary>
    internal void FirstFrameDone()
    {
        if (WantsFrames == FrameWork.UntilFirst)
        {
            WantsFrames = FrameWork.None;
            AddFrameSubtree(-1);
        }
    }

    /// <summary>Adds <paramref name="delta"/> to the count of this object and of every parent up to the root.</summary>
    internal void AddFrameSubtree(int delta)
    {
        for (GObject? o = this; o != null; o = o.Parent)
        {
            o.FrameSubtree += delta;
        }
    }

    protected virtual void OnSizeChanged()
    {
    }

    /// <summary>
    /// Something this object draws has changed: the stage it is on counts one more change, so the window
    /// knows its last frame is out of date. Off the stage it does nothing (being added counts then).
    /// </summary>
    protected internal void MarkDirty()
    {
        var o = this;
        while ((o.Parent ?? o.HeldBy) is { } p)
        {
            o = p;
        }

        if (o is StageRoot root)
        {
            root.Changes++;
        }
    }

    /// <summary>Sets a field that affects drawing, counting a change when the value is a new one.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkDirty();
        }
    }

    /// <summary>Applies the value of each gear bound to <paramref name="controller"/>.</summary>
    internal void ApplyGears(Controller controller)
    {
        if (gears == null)
        {
            return;
        }

        foreach (var gear in gears)
        {
            if (gear.Controller == controller)
            {
                gear.Apply(this);
            }
        }
    }

    public override string ToString() => $"{GetType().Name}({Name})";

    private static FrameWork KindWantsFrames(Type type)
    {
        var update = type.GetMethod(nameof(Update), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, [typeof(double)]);
        var declaring = update?.DeclaringType;
        return declaring == typeof(GObject) ? FrameWork.None : declaring == typeof(GComponent) ? FrameWork.UntilFirst : FrameWork.Always;
    }
}
