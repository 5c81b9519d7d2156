/*
 * Turns the linear progress of a tween into the eased factor used between its start and end
 * values. GTweener.Step passes the normalized time of the current run to Evaluate and feeds the
 * result to TweenValue.Lerp. The three bounce curves share the BounceOut helper. The code keeps no
 * state, so a backwards yoyo run, which passes falling progress, retraces the same curve.
 */
namespace Vellmora.Engine.UI.Tweening;

public enum EaseType
{
    Linear,
    SineIn,
    SineOut,
    SineInOut,
    QuadIn,
    QuadOut,
    QuadInOut,
    CubicIn,
    CubicOut,
    CubicInOut,
    QuartIn,
    QuartOut,
    QuartInOut,
    QuintIn,
    QuintOut,
    QuintInOut,
    ExpoIn,
    ExpoOut,
    ExpoInOut,
    CircIn,
    CircOut,
    CircInOut,
    ElasticIn,
    ElasticOut,
    ElasticInOut,
    BackIn,
    BackOut,
    BackInOut,
    BounceIn,
    BounceOut,
    BounceInOut,
}

/// <summary>Easing curves: progress 0..1 in, eased progress out (may overshoot for Back and Elastic).</summary>
public static class Ease
{
    public static float Evaluate(EaseType type, float t)
    {
        // The clamp keeps the square roots of the Circ curves off negative numbers and lets the
        // exact 0 and 1 tests below catch out-of-range input too.
        t = Math.Clamp(t, 0, 1);
        const float back = 1.70158f;
        switch (type)
        {
            case EaseType.Linear: return t;
            case EaseType.SineIn: return 1 - MathF.Cos(t * MathF.PI / 2);
            case EaseType.SineOut: return MathF.Sin(t * MathF.PI / 2);
            case EaseType.SineInOut: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case EaseType.QuadIn: return t * t;
            // QuadOut is fast first and slow at the end: t = 0.25 gives 1 - 0.75 * 0.75 = 0.4375.
            case EaseType.QuadOut: return 1 - (1 - t) * (1 - t);
            case EaseType.QuadInOut: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case EaseType.CubicIn: return t * t * t;
            case EaseType.CubicOut: return 1 - MathF.Pow(1 - t, 3);
            case EaseType.CubicInOut: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case EaseType.QuartIn: return t * t * t * t;
            case EaseType.QuartOut: return 1 - MathF.Pow(1 - t, 4);
            case EaseType.QuartInOut: return t < 0.5f ? 8 * MathF.Pow(t, 4) : 1 - MathF.Pow(-2 * t + 2, 4) / 2;
            case EaseType.QuintIn: return MathF.Pow(t, 5);
            case EaseType.QuintOut: return 1 - MathF.Pow(1 - t, 5);
            case EaseType.QuintInOut: return t < 0.5f ? 16 * MathF.Pow(t, 5) : 1 - MathF.Pow(-2 * t + 2, 5) / 2;
            // The power alone gives 2^-10, about 0.001, at t = 0, so the exact end is returned
            // separately to start without a small jump.
            case EaseType.ExpoIn: return t == 0 ? 0 : MathF.Pow(2, 10 * t - 10);
            case EaseType.ExpoOut: return t == 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case EaseType.ExpoInOut:
                return t == 0 ? 0 : t == 1 ? 1 : t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            case EaseType.CircIn: return 1 - MathF.Sqrt(1 - t * t);
            case EaseType.CircOut: return MathF.Sqrt(1 - MathF.Pow(t - 1, 2));
            case EaseType.CircInOut:
                return t < 0.5f ? (1 - MathF.Sqrt(1 - MathF.Pow(2 * t, 2))) / 2 : (MathF.Sqrt(1 - MathF.Pow(-2 * t + 2, 2)) + 1) / 2;
            case EaseType.ElasticIn:
                return t == 0 ? 0 : t == 1 ? 1 : -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * (2 * MathF.PI / 3));
            case EaseType.ElasticOut:
                return t == 0 ? 0 : t == 1 ? 1 : MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            case EaseType.ElasticInOut:
                {
                    // At t = 0.5 the sine's argument is -1.125 * c5 = -π/2, so both branches give
                    // 0.5 and the halves join.
                    const float c5 = 2 * MathF.PI / 4.5f;
                    return t == 0 ? 0 : t == 1 ? 1 : t < 0.5f
                        ? -(MathF.Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * c5)) / 2
                        : MathF.Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * c5) / 2 + 1;
                }

            // The result is below 0 until t reaches back / (back + 1), about 0.63, which makes the
            // pull back before the move.
            case EaseType.BackIn: return (back + 1) * t * t * t - back * t * t;
            case EaseType.BackOut: return 1 + (back + 1) * MathF.Pow(t - 1, 3) + back * MathF.Pow(t - 1, 2);
            case EaseType.BackInOut:
                {
                    const float c2 = back * 1.525f;
                    return t < 0.5f
                        ? MathF.Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) / 2
                        : (MathF.Pow(2 * t - 2, 2) * ((c2 + 1) * (t * 2 - 2) + c2) + 2) / 2;
                }

            case EaseType.BounceIn: return 1 - BounceOut(1 - t);
            case EaseType.BounceOut: return BounceOut(t);
            case EaseType.BounceInOut: return t < 0.5f ? (1 - BounceOut(1 - 2 * t)) / 2 : (1 + BounceOut(2 * t - 1)) / 2;
            // A number cast to EaseType without a matching member runs linearly.
            default: return t;
        }
    }

    private static float BounceOut(float t)
    {
        // Four parabolas of equal steepness: n1 is d1 squared, so the first reaches 1 at t = 1 /
        // d1, and the later ones also meet at 1.
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1 / d1)
        {
            return n1 * t * t;
        }

        if (t < 2 / d1)
        {
            // Moves the parabola's low point to t = 1.5 / d1, where the result dips to 0.75; the
            // next two dip to 0.9375 and 0.984375.
            t -= 1.5f / d1;
            return n1 * t * t + 0.75f;
        }

        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return n1 * t * t + 0.9375f;
        }

        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
