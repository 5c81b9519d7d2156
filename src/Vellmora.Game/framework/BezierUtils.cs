using System.Numerics;

namespace GameUtils;

/// <summary>Points on Bezier curves, for curved flights of animated objects.</summary>
public static class BezierUtils
{
    /// <summary>(1-t)² p0 + 2t(1-t) p1 + t² p2; <paramref name="t"/> is not clamped.</summary>
    public static Vector3 CalculateQuadraticBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var u = 1 - t;
        return (u * u * p0) + (2 * t * u * p1) + (t * t * p2);
    }

    /// <summary>(1-t)³ p0 + 3(1-t)² t p1 + 3(1-t) t² p2 + t³ p3; <paramref name="t"/> is not clamped.</summary>
    public static Vector3 CalculateCubicBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var u = 1 - t;
        return (u * u * u * p0) + (3 * u * u * t * p1) + (3 * u * t * t * p2) + (t * t * t * p3);
    }
}
