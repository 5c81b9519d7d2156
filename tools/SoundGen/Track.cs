namespace Vellmora.SoundGen;

/// <summary>
/// One channel of samples being built. A looping track wraps: whatever is written past its end
/// (a note's tail, a release) lands at its start, so the loop joins without a seam.
/// </summary>
internal sealed class Track
{
    /// <summary>Samples per second of every clip.</summary>
    public const int Rate = 44100;

    public Track(int length, bool wrap = false)
    {
        Data = new double[length];
        Wrap = wrap;
    }

    public double[] Data { get; private set; }

    public bool Wrap { get; }

    public int Length => Data.Length;

    public double Seconds => (double)Data.Length / Rate;

    public static Track OfSeconds(double seconds, bool wrap = false) => new((int)Math.Round(seconds * Rate), wrap);

    public static int ToSamples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>
    /// How many of <paramref name="n"/> samples from <paramref name="start"/> are worth computing:
    /// a one-shot ends at its last sample, a loop at one full turn.
    /// </summary>
    public int Span(int start, int n) => Wrap ? Math.Min(n, Length) : Math.Max(0, Math.Min(n, Length - start));

    /// <summary>Adds to one sample; outside a non-looping track the value is dropped.</summary>
    public void Add(int index, double value)
    {
        if (Wrap)
        {
            index %= Data.Length;
            if (index < 0)
            {
                index += Data.Length;
            }
        }
        else if ((uint)index >= (uint)Data.Length)
        {
            return;
        }

        Data[index] += value;
    }

    /// <summary>Mixes another track in, scaled.</summary>
    public void Mix(Track other, double gain = 1)
    {
        var n = Math.Min(Length, other.Length);
        for (var i = 0; i < n; i++)
        {
            Data[i] += other.Data[i] * gain;
        }
    }

    /// <summary>Cuts the track to a new length (used to drop silent tails).</summary>
    public void Resize(int length) => Data = Data.Take(length).Concat(new double[Math.Max(0, length - Data.Length)]).ToArray();

    /// <summary>
    /// Runs a stateful process over the samples. On a looping track the process first runs over
    /// one whole pass to warm up, so its state at the start is the state the end leaves behind
    /// (a reverb's tail at the join is the tail of the last bars, as it is while looping).
    /// </summary>
    public void Process(Func<double, double> step)
    {
        if (Wrap)
        {
            for (var i = 0; i < Data.Length; i++)
            {
                step(Data[i]);
            }
        }

        for (var i = 0; i < Data.Length; i++)
        {
            Data[i] = step(Data[i]);
        }
    }
}
