/*
 * Maps a tweened property to the matching setter of a UI object. Single-number properties read the
 * X component, pairs read X and Y, and colours use all four components. A property without a
 * matching case, None among them, writes nothing.
 */
namespace Vellmora.Engine.UI.Tweening;

/// <summary>Writes a tween value into the property of a UI object.</summary>
internal static class TweenTargets
{
    public static void Write(GObject o, TweenPropType prop, TweenValue v)
    {
        switch (prop)
        {
            case TweenPropType.X:
                o.X = v.X;
                break;
            // Reads v.X although it sets Y: a one-number tween keeps its number in the first
            // component, so moving Y to 50 arrives as (50, 0, 0, 0).
            case TweenPropType.Y:
                o.Y = v.X;
                break;
            case TweenPropType.XY:
                o.SetPosition(v.X, v.Y);
                break;
            case TweenPropType.Width:
                o.Width = v.X;
                break;
            case TweenPropType.Height:
                o.Height = v.X;
                break;
            case TweenPropType.Size:
                o.SetSize(v.X, v.Y);
                break;
            case TweenPropType.ScaleX:
                o.ScaleX = v.X;
                break;
            case TweenPropType.ScaleY:
                o.ScaleY = v.X;
                break;
            case TweenPropType.Scale:
                o.SetScale(v.X, v.Y);
                break;
            case TweenPropType.Rotation:
                o.Rotation = v.X;
                break;
            case TweenPropType.Alpha:
                o.Alpha = v.X;
                break;
            // On an object that isn't a progress bar the guard fails, no other case matches, and
            // the object stays as it was.
            case TweenPropType.Progress when o is GProgressBar bar:
                bar.Value = v.X;
                break;
            case TweenPropType.Color:
                if (o is GTextField tf)
                {
                    tf.TextColor = v.Color;
                }
                else
                {
                    o.Color = v.Color;
                }

                break;
        }
    }
}
