namespace Vellmora.SoundGen;

/// <summary>
/// Measures a written clip, since nobody listens in the build: its peak (no clipping), its
/// offset from zero (no DC), its loudness, its length, and that it starts and ends in silence.
/// For the loop it also measures the step across the join against the steps inside it.
/// </summary>
internal static class ClipCheck
{
    public static List<string> Check(string name, double[][] channels, double minSeconds, double maxSeconds, bool loop)
    {
        var problems = new List<string>();
        var frames = channels[0].Length;
        var seconds = (double)frames / Track.Rate;
        var peak = channels.Max(c => c.Max(Math.Abs));
        var dc = channels.Max(c => Math.Abs(c.Average()));
        var rms = Math.Sqrt(channels.Average(c => c.Average(x => x * x)));
        var line = $"{name,-20} {seconds,6:0.000} s  peak {Db(peak),6:0.0} dB  rms {Db(rms),6:0.0} dB  dc {dc:0.00000}";
        if (peak >= 0.99)
        {
            problems.Add($"{name}: peak {peak:0.000} clips");
        }

        if (peak < 0.05)
        {
            problems.Add($"{name}: peak {peak:0.000} is nearly silent");
        }

        if (dc > 0.002)
        {
            problems.Add($"{name}: offset {dc:0.0000} from zero");
        }

        if (seconds < minSeconds || seconds > maxSeconds)
        {
            problems.Add($"{name}: {seconds:0.000} s is outside {minSeconds}..{maxSeconds} s");
        }

        if (loop)
        {
            // The join is a step like any other when the largest step inside the loop is at least as big.
            var join = channels.Max(c => Math.Abs(c[0] - c[^1]));
            var typical = channels.Max(c => Percentile(Steps(c), 0.999));
            line += $"  join {join:0.00000} (99.9 % of steps below {typical:0.00000})";
            if (join > typical)
            {
                problems.Add($"{name}: the step across the loop's join ({join:0.0000}) is larger than the steps inside it");
            }
        }
        else
        {
            var edge = channels.Max(c => Math.Max(Math.Abs(c[0]), Math.Abs(c[^1])));
            if (edge > 0.01)
            {
                problems.Add($"{name}: starts or ends on {edge:0.000}, not in silence");
            }
        }

        Console.WriteLine(line);
        return problems;
    }

    private static double Db(double v) => 20 * Math.Log10(Math.Max(v, 1e-9));

    private static double[] Steps(double[] c) => c.Zip(c.Skip(1), (a, b) => Math.Abs(b - a)).ToArray();

    private static double Percentile(double[] values, double p)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[(int)Math.Min(sorted.Length - 1, p * sorted.Length)];
    }
}
