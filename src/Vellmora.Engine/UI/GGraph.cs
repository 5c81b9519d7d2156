using System.Numerics;

namespace Vellmora.Engine.UI;

public enum GraphShape
{
    /// <summary>Draws nothing: a holder for an effect or a marker of a position.</summary>
    Empty,
    Rect,
    RoundRect,
    Ellipse,
    Polygon,
}

/// <summary>
/// A shape (rectangle, rounded rectangle, ellipse, polygon) with a fill, an optional vertical
/// gradient and an outline; or, as an empty holder, a place that shows another object such as
/// a particle effect or a clip animation.
/// </summary>
public class GGraph : GObject
{
    private GObject? held;

    public GraphShape Shape { get; set => Set(ref field, value); } = GraphShape.Empty;

    public Rgba FillColor { get; set => Set(ref field, value); } = Rgba.White;

    /// <summary>When set, the fill runs from <see cref="FillColor"/> at the top to this at the bottom.</summary>
    public Rgba? FillColor2 { get; set => Set(ref field, value); }

    public float LineSize { get; set => Set(ref field, value); }

    public Rgba LineColor { get; set => Set(ref field, value); } = Rgba.Black;

    public float CornerRadius { get; set => Set(ref field, value); }

    /// <summary>
    /// When set, the graph is drawn everywhere in its box except the rectangle <c>ReversedMask</c> covers on
    /// screen (its bounds, followed as it moves or scales), as a rectangle fill without an outline: a dark
    /// overlay with a hole that shows the object. Touches in the hole still reach the graph.
    /// </summary>
    public GObject? ReversedMask { get; set => Set(ref field, value); }

    /// <summary>Polygon points in the graph's coordinates.</summary>
    public List<Vector2> Points { get; } = new();

    /// <summary>The object shown in this holder (drawn at the holder's origin), or null.</summary>
    public GObject? Held => held;

    /// <summary>Puts an object into the holder, replacing the one before (which is disposed).</summary>
    public void SetHeld(GObject? obj)
    {
        if (held == obj)
        {
            return;
        }

        held?.Dispose();
        held = obj;
        if (obj != null)
        {
            obj.Parent = null;
            obj.HeldBy = this;
        }

        MarkDirty();
    }

    public void DrawRect(float w, float h, Rgba fill, float lineSize = 0, Rgba? line = null, float radius = 0)
    {
        SetSize(w, h);
        Shape = radius > 0 ? GraphShape.RoundRect : GraphShape.Rect;
        FillColor = fill;
        LineSize = lineSize;
        LineColor = line ?? Rgba.Black;
        CornerRadius = radius;
    }

    protected internal override void Update(double dt) => held?.Update(dt);

    public override bool HitTest(Vector2 local) => Shape != GraphShape.Empty && base.HitTest(local);

    public override void Dispose()
    {
        held?.Dispose();
        held = null;
        base.Dispose();
    }
}
