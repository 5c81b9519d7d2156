/*
 * Holds four floats that are blended alike, whatever they stand for, with conversions to and from
 * points and colours.
 */
using System.Numerics;

namespace Vellmora.Engine.UI.Tweening;

/// <summary>A tweened value of up to four components (a number, a point, a colour).</summary>
public struct TweenValue
{
    public float X;
    public float Y;
    public float Z;
    public float W;

    public TweenValue(float x, float y = 0, float z = 0, float w = 0) => (X, Y, Z, W) = (x, y, z, w);

    public readonly Vector2 Vec2 => new(X, Y);

    /// <summary>
    /// Rounds and clamps before the byte cast, so 300 gives 255 and -4 gives 0 instead of wrapping
    /// around.
    /// </summary>
    public readonly Rgba Color => new(
        (byte)Math.Clamp(MathF.Round(X), 0, 255),
        (byte)Math.Clamp(MathF.Round(Y), 0, 255),
        (byte)Math.Clamp(MathF.Round(Z), 0, 255),
        (byte)Math.Clamp(MathF.Round(W), 0, 255));

    public static TweenValue From(Vector2 v) => new(v.X, v.Y);

    public static TweenValue From(Rgba c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// t isn't clamped: between 0 and 10, a t of 1.1 gives 11.
    /// </summary>
    public static TweenValue Lerp(TweenValue a, TweenValue b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t);
}
