namespace Vellmora.SoundGen;

/// <summary>
/// The voices the clips are made of. Everything is sums of sines shaped by smooth envelopes
/// (no raw square or saw waves), so nothing sounds harsh even before the final low-pass.
/// </summary>
internal static class Synth
{
    private const double TwoPi = 2 * Math.PI;

    /// <summary>Below this an envelope counts as silent and the voice stops.</summary>
    private const double Floor = 1e-5;

    /// <summary>
    /// A struck voice (bell, chime, wood, music box): each partial rings and decays on its own.
    /// The note is let go after <paramref name="hold"/> seconds and then fades with <paramref name="release"/>.
    /// </summary>
    public static void Strike(Track t, double start, double hz, double amp, Partial[] partials,
        double attack = 0.003, double hold = double.PositiveInfinity, double release = 0.25, double pan = 0, Track? right = null)
    {
        var longest = partials.Max(p => p.Decay);
        var length = Math.Min(longest * Math.Log(1 / Floor), hold + release * 6);
        var s0 = Track.ToSamples(start);
        var n = t.Span(s0, Track.ToSamples(length));
        var (gl, gr) = Pan(pan, right != null);
        for (var i = 0; i < n; i++)
        {
            var time = (double)i / Track.Rate;
            var env = Attack(time, attack) * Release(time, hold, release);
            var v = 0.0;
            foreach (var p in partials)
            {
                var f = hz * p.Ratio;
                if (f >= Track.Rate * 0.45)
                {
                    continue;
                }

                v += p.Amp * Math.Exp(-time / p.Decay) * Math.Sin(TwoPi * f * time);
            }

            v *= amp * env;
            t.Add(s0 + i, v * gl);
            right?.Add(s0 + i, v * gr);
        }
    }

    /// <summary>
    /// A soft electric-piano tone: a sine carrier whose brightness (the modulation index) starts
    /// at <paramref name="brightness"/> and mellows within a few tenths of a second.
    /// </summary>
    public static void Tine(Track t, double start, double hz, double amp, double hold, double decay = 1.2,
        double brightness = 1.1, double release = 0.35, double pan = 0, Track? right = null)
    {
        var length = Math.Min(decay * Math.Log(1 / Floor), hold + release * 6);
        var s0 = Track.ToSamples(start);
        var n = t.Span(s0, Track.ToSamples(length));
        var (gl, gr) = Pan(pan, right != null);
        for (var i = 0; i < n; i++)
        {
            var time = (double)i / Track.Rate;
            var index = 0.15 + brightness * Math.Exp(-time / 0.25);
            var mod = Math.Sin(TwoPi * hz * time);
            var v = Math.Sin(TwoPi * hz * time + index * mod);

            // A faint high partial that dies fast gives the struck "tine" at the attack.
            v += 0.12 * Math.Exp(-time / 0.05) * Math.Sin(TwoPi * hz * 4 * time);
            v *= amp * Attack(time, 0.006) * Math.Exp(-time / decay) * Release(time, hold, release);
            t.Add(s0 + i, v * gl);
            right?.Add(s0 + i, v * gr);
        }
    }

    /// <summary>
    /// A sustained pad note: three slightly detuned voices with a few soft harmonics, a slow
    /// swell in and a slow fade out, and a gentle breathing in level.
    /// </summary>
    public static void Pad(Track t, double start, double hz, double amp, double hold, double attack = 0.9,
        double release = 1.4, double pan = 0, Track? right = null, double phase = 0)
    {
        var s0 = Track.ToSamples(start);
        var n = t.Span(s0, Track.ToSamples(hold + release));
        var (gl, gr) = Pan(pan, right != null);
        double[] detune = [-7, 0, 6.5];
        double[] harmonics = [1, 0.28, 0.1, 0.035];
        var freqs = detune.Select(c => Pitch.Cents(hz, c)).ToArray();
        for (var i = 0; i < n; i++)
        {
            var time = (double)i / Track.Rate;
            var env = Attack(time, attack) * Fade(time, hold, release);
            if (env <= 0)
            {
                continue;
            }

            var v = 0.0;
            for (var d = 0; d < freqs.Length; d++)
            {
                for (var h = 0; h < harmonics.Length; h++)
                {
                    v += harmonics[h] * Math.Sin(TwoPi * freqs[d] * (h + 1) * time + phase * (d + 1));
                }
            }

            var breathe = 1 + 0.08 * Math.Sin(TwoPi * 0.23 * time + phase);
            v *= amp * env * breathe / freqs.Length;
            t.Add(s0 + i, v * gl);
            right?.Add(s0 + i, v * gr);
        }
    }

    /// <summary>
    /// A tone whose pitch glides from <paramref name="hz0"/> to <paramref name="hz1"/> (exponentially,
    /// as the ear hears pitch), with a struck decay: pops, boings, thumps.
    /// </summary>
    public static void Glide(Track t, double start, double hz0, double hz1, double glide, double amp, double decay,
        double attack = 0.002, double second = 0, double vibrato = 0)
    {
        var s0 = Track.ToSamples(start);
        var n = t.Span(s0, Track.ToSamples(decay * Math.Log(1 / Floor)));
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var time = (double)i / Track.Rate;
            var k = Math.Min(1, time / glide);
            var hz = hz0 * Math.Pow(hz1 / hz0, 1 - (1 - k) * (1 - k));
            hz *= 1 + vibrato * Math.Sin(TwoPi * 9 * time);
            phase += hz / Track.Rate;
            var v = Math.Sin(TwoPi * phase) + second * Math.Sin(TwoPi * 2 * phase);
            t.Add(s0 + i, v * amp * Attack(time, attack) * Math.Exp(-time / decay));
        }
    }

    /// <summary>
    /// Filtered noise through a band that sweeps from <paramref name="hz0"/> to <paramref name="hz1"/>:
    /// whooshes, swishes, the air of a sparkle, the body of a thump. The level rises over
    /// <paramref name="attack"/> and dies with <paramref name="decay"/>.
    /// </summary>
    public static void Noise(Track t, Rng rng, double start, double length, double hz0, double hz1, double q,
        double amp, double attack, double decay)
    {
        var s0 = Track.ToSamples(start);
        var n = t.Span(s0, Track.ToSamples(length));
        var band = new Biquad();
        for (var i = 0; i < n; i++)
        {
            var time = (double)i / Track.Rate;
            var k = (double)i / n;
            band.SetBandPass(hz0 * Math.Pow(hz1 / hz0, k), q);
            var env = Attack(time, attack) * Math.Exp(-Math.Max(0, time - attack) / decay);

            // A short cosine tail so the burst never stops on a step.
            var tail = Math.Min(1, (n - i) / (0.01 * Track.Rate));
            t.Add(s0 + i, band.Process(rng.Noise()) * amp * env * tail);
        }
    }

    /// <summary>
    /// A shower of tiny high chimes at random times and pitches from a scale: the glitter on top of
    /// rewards and reveals.
    /// </summary>
    public static void Sparkle(Track t, Rng rng, double start, double length, int count, double[] notes, double amp,
        double density = 1.6)
    {
        for (var i = 0; i < count; i++)
        {
            // Denser at the start, thinning out: a sparkle settles rather than stops.
            var at = start + length * Math.Pow(rng.Next(), density);
            var note = notes[(int)(rng.Next() * notes.Length)];
            var level = amp * rng.Range(0.4, 1.0) * (1 - 0.6 * (at - start) / length);
            Strike(t, at, Pitch.Hz(note), level, Bells.Glass, attack: 0.001);
        }
    }

    /// <summary>
    /// A soft brass tone for fanfares: harmonics that enter one after another (the upper ones
    /// later, as a horn speaks) and mellow again, with a slow vibrato once the note stands.
    /// </summary>
    public static void Brass(Track t, double start, double hz, double amp, double hold, double release = 0.35)
    {
        var s0 = Track.ToSamples(start);
        var n = t.Span(s0, Track.ToSamples(hold + release));
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var time = (double)i / Track.Rate;
            var vib = 1 + 0.003 * Math.Sin(TwoPi * 5.2 * time) * Math.Min(1, Math.Max(0, time - 0.2) / 0.3);
            phase += hz * vib / Track.Rate;
            var v = 0.0;
            for (var h = 1; h <= 9; h++)
            {
                if (hz * h >= Track.Rate * 0.45)
                {
                    break;
                }

                var level = Math.Pow(h, -1.6) * Attack(time, 0.012 + 0.012 * h) * Math.Exp(-time * (h - 1) * 0.5);
                v += level * Math.Sin(TwoPi * h * phase);
            }

            t.Add(s0 + i, v * amp * Fade(time, hold, release));
        }
    }

    /// <summary>Raised-cosine rise: no click at the start and no corner at the top.</summary>
    public static double Attack(double time, double attack) =>
        attack <= 0 || time >= attack ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * time / attack);

    /// <summary>Exponential fade after the note is let go.</summary>
    public static double Release(double time, double hold, double release) =>
        time <= hold ? 1 : Math.Exp(-(time - hold) / release);

    /// <summary>Raised-cosine fall to exactly zero after the hold.</summary>
    public static double Fade(double time, double hold, double release) =>
        time <= hold ? 1 : time >= hold + release ? 0 : 0.5 + 0.5 * Math.Cos(Math.PI * (time - hold) / release);

    /// <summary>Constant-power panning; a mono clip keeps its full level.</summary>
    private static (double L, double R) Pan(double pan, bool stereo)
    {
        if (!stereo)
        {
            return (1, 0);
        }

        var a = (pan + 1) * Math.PI / 4;
        return (Math.Cos(a), Math.Sin(a));
    }
}
