namespace Vellmora.Engine.UI.Tweening;

/// <summary>The property of a target object that a tween writes each frame.</summary>
public enum TweenPropType
{
    None,
    X,
    Y,
    XY,
    Width,
    Height,
    Size,
    ScaleX,
    ScaleY,
    Scale,
    Rotation,
    Alpha,
    Progress,
    Color,
}
