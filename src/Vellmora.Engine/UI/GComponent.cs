using System.Numerics;

namespace Vellmora.Engine.UI;

/// <summary>A container of child objects with its own controllers and transitions.</summary>
public class GComponent : GObject
{
    private readonly List<GObject> children = new();
    private List<GObject>? drawOrder;

    // Made when first asked for: most components (a board's tiles among them) have neither.
    private List<Controller>? controllers;
    private List<Transition>? transitions;

    /// <summary>The children in the order they were added.</summary>
    public IReadOnlyList<GObject> Children => children;

    public int NumChildren => children.Count;

    public List<Controller> Controllers => controllers ??= new();

    public List<Transition> Transitions => transitions ??= new();

    /// <summary>True when the component's empty area catches touches (windows, panels).</summary>
    public bool Opaque { get; set; }

    /// <summary>True when children are clipped to the component's bounds (lists, masks).</summary>
    public bool ClipChildren { get; set => Set(ref field, value); }

    /// <summary>The package component this was created from, if any.</summary>
    public string? ResourceName { get; internal set; }

    /// <summary>Children sorted for drawing: by sorting order, then by index. Hit testing walks it backwards.</summary>
    public IReadOnlyList<GObject> DrawOrder
    {
        get
        {
            if (drawOrder == null)
            {
                drawOrder = children.Any(c => c.SortingOrder != 0)
                    ? children.Select((c, i) => (c, i)).OrderBy(t => t.c.SortingOrder).ThenBy(t => t.i).Select(t => t.c).ToList()
                    : children;
            }

            return drawOrder;
        }
    }

    /// <summary>Offset of the children (scrolling); zero for plain components.</summary>
    public virtual Vector2 ChildrenOffset => Vector2.Zero;

    /// <summary>The transform from the children's coordinates to this component's parent.</summary>
    public Matrix3x2 ChildrenMatrix => ChildrenOffset == Vector2.Zero ? LocalMatrix : Matrix3x2.CreateTranslation(ChildrenOffset) * LocalMatrix;

    public T AddChild<T>(T child)
        where T : GObject => AddChildAt(child, children.Count);

    public T AddChildAt<T>(T child, int index)
        where T : GObject
    {
        child.Parent?.RemoveChild(child);
        index = Math.Clamp(index, 0, children.Count);
        children.Insert(index, child);
        child.Parent = this;
        if (child.FrameSubtree != 0)
        {
            AddFrameSubtree(child.FrameSubtree);
        }

        ChildOrderChanged();
        return child;
    }

    public GObject? RemoveChild(GObject child, bool dispose = false)
    {
        if (!children.Remove(child))
        {
            return null;
        }

        child.Parent = null;
        if (child.FrameSubtree != 0)
        {
            AddFrameSubtree(-child.FrameSubtree);
        }

        ChildOrderChanged();
        if (dispose)
        {
            child.Dispose();
        }

        return child;
    }

    public GObject? RemoveChildAt(int index, bool dispose = false) =>
        index >= 0 && index < children.Count ? RemoveChild(children[index], dispose) : null;

    public void RemoveChildren(bool dispose = false)
    {
        foreach (var c in children.ToArray())
        {
            RemoveChild(c, dispose);
        }
    }

    public GObject? GetChildAt(int index) => index >= 0 && index < children.Count ? children[index] : null;

    public int GetChildIndex(GObject child) => children.IndexOf(child);

    public void SetChildIndex(GObject child, int index)
    {
        if (children.Remove(child))
        {
            children.Insert(Math.Clamp(index, 0, children.Count), child);
            ChildOrderChanged();
        }
    }

    /// <summary>The first direct child with this name, or null.</summary>
    public GObject? GetChild(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>A nested child by "a/b/c", each part a direct child of the one before; null if any part is missing.</summary>
    public GObject? GetChildByPath(string path)
    {
        GObject? current = this;
        foreach (var part in path.Split('/'))
        {
            current = (current as GComponent)?.GetChild(part);
            if (current == null)
            {
                return null;
            }
        }

        return current;
    }

    public Controller? GetController(string name) => controllers?.FirstOrDefault(c => c.Name == name);

    public Transition? GetTransition(string name) => transitions?.FirstOrDefault(t => t.Name == name);

    public void AddController(Controller controller)
    {
        controller.Owner = this;
        Controllers.Add(controller);
    }

    public void AddTransition(Transition transition)
    {
        transition.Owner = this;
        Transitions.Add(transition);
    }

    public override bool HitTest(Vector2 local) => Opaque && base.HitTest(local);

    /// <summary>A child's size changed (a list lays its items out again).</summary>
    internal virtual void ChildResized(GObject child)
    {
    }

    public override void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        if (transitions != null)
        {
            foreach (var t in transitions)
            {
                t.Stop(false, false);
            }
        }

        if (children.Count > 0)
        {
            foreach (var c in children.ToArray())
            {
                c.Dispose();
            }
        }

        base.Dispose();
    }

    /// <summary>Called when the component is added to the stage the first time; starts autoplay transitions.</summary>
    internal void StartAutoPlay()
    {
        if (transitions == null)
        {
            return;
        }

        foreach (var t in transitions)
        {
            if (t.AutoPlay && !t.Playing)
            {
                t.Play(t.AutoPlayTimes, t.AutoPlayDelay);
            }
        }
    }

    internal void ChildOrderChanged()
    {
        drawOrder = null;
        MarkDirty();
    }

    private bool autoPlayStarted;

    protected internal override void Update(double dt)
    {
        if (!autoPlayStarted)
        {
            autoPlayStarted = true;
            FirstFrameDone();
            StartAutoPlay();
        }
    }

    /// <summary>Applies every controller's page to the children's gears (a component just made).</summary>
    internal void ApplyControllers()
    {
        if (controllers == null)
        {
            return;
        }

        foreach (var controller in controllers)
        {
            ApplyController(controller);
        }
    }

    /// <summary>Re-applies every gear of the children bound to a controller (after a page change).</summary>
    internal void ApplyController(Controller controller)
    {
        foreach (var c in children)
        {
            c.ApplyGears(controller);
        }
    }
}
