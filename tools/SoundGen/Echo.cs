namespace Vellmora.SoundGen;

/// <summary>
/// A feedback delay whose repeats get darker (a low-pass in the loop), as a tape echo does, so
/// the echoes sit behind the dry sound instead of ringing beside it.
/// </summary>
internal sealed class Echo(double seconds, double feedback, double toneHz = 3000)
{
    private readonly double[] line = new double[Math.Max(1, Track.ToSamples(seconds))];
    private readonly Biquad tone = Biquad.LowPass(toneHz);
    private int pos;

    /// <summary>Takes a dry sample, answers the echo alone.</summary>
    public double Step(double input)
    {
        var delayed = line[pos];
        line[pos] = input + tone.Process(delayed) * feedback;
        pos = (pos + 1) % line.Length;
        return delayed;
    }
}
