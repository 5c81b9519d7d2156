namespace Vellmora.SoundGen;

/// <summary>
/// Second-order filter after the usual audio cookbook formulas. Coefficients can be set again
/// on every sample, which the whooshes use to sweep their band.
/// </summary>
internal sealed class Biquad
{
    private double b0, b1, b2, a1, a2;
    private double x1, x2, y1, y2;

    public static Biquad LowPass(double hz, double q = 0.707)
    {
        var f = new Biquad();
        f.SetLowPass(hz, q);
        return f;
    }

    public static Biquad HighPass(double hz, double q = 0.707)
    {
        var f = new Biquad();
        f.SetHighPass(hz, q);
        return f;
    }

    public static Biquad BandPass(double hz, double q)
    {
        var f = new Biquad();
        f.SetBandPass(hz, q);
        return f;
    }

    public void SetLowPass(double hz, double q)
    {
        var (w, alpha) = Prewarp(hz, q);
        var c = Math.Cos(w);
        Set((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + alpha, -2 * c, 1 - alpha);
    }

    public void SetHighPass(double hz, double q)
    {
        var (w, alpha) = Prewarp(hz, q);
        var c = Math.Cos(w);
        Set((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + alpha, -2 * c, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB at the centre, so a sweep keeps its loudness.</summary>
    public void SetBandPass(double hz, double q)
    {
        var (w, alpha) = Prewarp(hz, q);
        var c = Math.Cos(w);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * c, 1 - alpha);
    }

    public double Process(double x)
    {
        var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }

    /// <summary>Filters a whole buffer in place.</summary>
    public void Run(double[] data)
    {
        for (var i = 0; i < data.Length; i++)
        {
            data[i] = Process(data[i]);
        }
    }

    private static (double W, double Alpha) Prewarp(double hz, double q)
    {
        hz = Math.Clamp(hz, 10, Track.Rate * 0.45);
        var w = 2 * Math.PI * hz / Track.Rate;
        return (w, Math.Sin(w) / (2 * q));
    }

    private void Set(double nb0, double nb1, double nb2, double na0, double na1, double na2)
    {
        b0 = nb0 / na0;
        b1 = nb1 / na0;
        b2 = nb2 / na0;
        a1 = na1 / na0;
        a2 = na2 / na0;
    }
}
