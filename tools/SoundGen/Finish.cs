namespace Vellmora.SoundGen;

/// <summary>The last steps every clip goes through before it is written.</summary>
internal static class Finish
{
    /// <summary>
    /// Adds a little room to a one-shot effect: <paramref name="wet"/> of reverb, mixed over the
    /// dry sound (the track must have room for the tail).
    /// </summary>
    public static void Room(Track t, double wet, double room = 0.55, double damping = 0.5)
    {
        var r = new Reverb(room, damping);
        t.Process(x => x + wet * r.Step(x));
    }

    /// <summary>Adds echoes to a one-shot effect.</summary>
    public static void Echoes(Track t, double seconds, double feedback, double wet)
    {
        var e = new Echo(seconds, feedback);
        t.Process(x => x + wet * e.Step(x));
    }

    /// <summary>A gentle low-pass: takes the edge off the highest partials.</summary>
    public static void Soften(Track t, double hz)
    {
        var f = Biquad.LowPass(hz);
        t.Process(f.Process);
    }

    /// <summary>
    /// Removes any offset from silence (a 20 Hz high-pass), so the clip starts and ends at zero
    /// and many effects played together do not push the output to one side.
    /// </summary>
    public static void RemoveDc(Track t)
    {
        var f = Biquad.HighPass(20, 0.6);
        t.Process(f.Process);
    }

    /// <summary>Scales the peak of one or more channels (together) to <paramref name="peak"/> of full scale.</summary>
    public static void Normalise(double peak, params Track[] channels)
    {
        var max = channels.Max(c => c.Data.Max(Math.Abs));
        if (max <= 0)
        {
            return;
        }

        var g = peak / max;
        foreach (var c in channels)
        {
            for (var i = 0; i < c.Length; i++)
            {
                c.Data[i] *= g;
            }
        }
    }

    /// <summary>
    /// Drops the silent end of a one-shot (below -70 dB of its peak) and fades its end, so a clip
    /// is no longer than it sounds and never stops on a step. A clip still ringing when its
    /// allotted time runs out is damped over its last third, as a hand on a bell would.
    /// </summary>
    public static void Trim(Track t)
    {
        var peak = t.Data.Max(Math.Abs);
        var threshold = peak * Math.Pow(10, -70 / 20.0);
        var end = t.Length;
        while (end > 1 && Math.Abs(t.Data[end - 1]) < threshold)
        {
            end--;
        }

        var damp = Math.Min(Track.ToSamples(0.35), t.Length / 3);
        int fade;
        if (end > t.Length - damp)
        {
            end = t.Length;
            fade = damp;
        }
        else
        {
            fade = Math.Min(end, Track.ToSamples(0.006));
            end = Math.Min(t.Length, end + fade);
        }

        t.Resize(end);
        for (var i = 0; i < fade; i++)
        {
            var k = (double)i / fade;
            t.Data[end - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * k);
        }

        // The very first samples start from silence too.
        var rise = Math.Min(t.Length, Track.ToSamples(0.001));
        for (var i = 0; i < rise; i++)
        {
            t.Data[i] *= (double)i / rise;
        }
    }
}
