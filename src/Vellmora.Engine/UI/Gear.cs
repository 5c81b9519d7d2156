using System.Numerics;

namespace Vellmora.Engine.UI;

/// <summary>Which property a gear drives.</summary>
public enum GearKind
{
    /// <summary>Visible only on the listed pages.</summary>
    Display,
    XY,
    Size,
    Scale,
    Alpha,
    Rotation,
    Color,
    Text,
    Icon,
}

/// <summary>
/// Binds one property of a child to a controller: a value per page and a default for the pages
/// not listed. <see cref="GearKind.Display"/> shows the child on the listed pages only.
/// </summary>
public sealed class Gear
{
    public Gear(Controller controller, GearKind kind)
    {
        Controller = controller;
        Kind = kind;
    }

    public Controller Controller { get; }

    public GearKind Kind { get; }

    /// <summary>Value per page index (for Display: the pages on which the child shows).</summary>
    public Dictionary<int, object?> Values { get; } = new();

    /// <summary>Value for pages without their own; captured from the child when null.</summary>
    public object? Default { get; set; }

    public void Apply(GObject target)
    {
        var page = Controller.SelectedIndex;
        if (Kind == GearKind.Display)
        {
            target.Visible = Values.ContainsKey(page);
            return;
        }

        var value = Values.TryGetValue(page, out var v) ? v : Default;
        if (value == null)
        {
            return;
        }

        switch (Kind)
        {
            case GearKind.XY when value is Vector2 p:
                target.SetPosition(p.X, p.Y);
                break;
            case GearKind.Size when value is Vector2 s:
                target.SetSize(s.X, s.Y);
                break;
            case GearKind.Scale when value is Vector2 k:
                target.SetScale(k.X, k.Y);
                break;
            case GearKind.Alpha when value is float a:
                target.Alpha = a;
                break;
            case GearKind.Rotation when value is float r:
                target.Rotation = r;
                break;
            case GearKind.Color when value is Rgba c:
                if (target is GTextField tf)
                {
                    tf.TextColor = c;
                }
                else
                {
                    target.Color = c;
                }

                break;
            case GearKind.Text when value is string t:
                switch (target)
                {
                    case GTextField field:
                        field.Text = t;
                        break;
                    case GButton button:
                        button.Title = t;
                        break;
                }

                break;
            case GearKind.Icon when value is string i:
                switch (target)
                {
                    case GLoader loader:
                        loader.Url = i;
                        break;
                    case GButton button:
                        button.Icon = i;
                        break;
                }

                break;
        }
    }

    /// <summary>The child's current value of this gear's property (the default for unlisted pages).</summary>
    public static object? Capture(GObject target, GearKind kind) => kind switch
    {
        GearKind.XY => target.Position,
        GearKind.Size => target.Size,
        GearKind.Scale => new Vector2(target.ScaleX, target.ScaleY),
        GearKind.Alpha => target.Alpha,
        GearKind.Rotation => target.Rotation,
        GearKind.Color => target is GTextField tf ? tf.TextColor : target.Color,
        GearKind.Text => target is GTextField f ? f.Text : (target as GButton)?.Title,
        GearKind.Icon => target is GLoader l ? l.Url : (target as GButton)?.Icon,
        _ => null,
    };
}
