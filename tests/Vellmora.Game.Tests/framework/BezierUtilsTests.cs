/*
 * Checks the quadratic and cubic Bezier formulas against points worked out by hand, including
 * values of t outside 0 to 1, which must extrapolate rather than be clamped.
 */
using System.Numerics;
using GameUtils;

namespace Vellmora.Game.Tests.Framework;

public class BezierUtilsTests
{
    private static readonly Vector3 A = new(0, 0, 0);
    private static readonly Vector3 B = new(0, 3, 0);
    private static readonly Vector3 C = new(3, 3, 0);
    private static readonly Vector3 D = new(3, 0, 6);

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 3f, 3f, 0f)]
    [InlineData(0.5f, 0.75f, 2.25f, 0f)]
    [InlineData(2f, 12f, 0f, 0f)]
    public void Quadratic_curve_blends_its_three_points(float t, float x, float y, float z)
    {
        // At t = 2 the weights are 1, -4 and 4, so x = 4 * 3 = 12 and y = -12 + 12 = 0.
        AssertClose(new Vector3(x, y, z), BezierUtils.CalculateQuadraticBezierPoint(t, A, B, C));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 3f, 0f, 6f)]
    [InlineData(0.5f, 1.5f, 2.25f, 0.75f)]
    [InlineData(-1f, 15f, -18f, -6f)]
    public void Cubic_curve_blends_its_four_points(float t, float x, float y, float z)
    {
        // At t = -1 the weights are 8, -12, 6 and -1, so y = -36 + 18 = -18.
        AssertClose(new Vector3(x, y, z), BezierUtils.CalculateCubicBezierPoint(t, A, B, C, D));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
