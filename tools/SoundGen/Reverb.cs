namespace Vellmora.SoundGen;

/// <summary>
/// A small room: eight damped feedback combs in parallel and four all-passes in series (the
/// well-known Schroeder-Moorer layout). <see cref="Step"/> takes a dry sample and answers the
/// wet one; the caller decides the mix.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] CombTunings = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassTunings = [556, 441, 341, 225];

    private readonly double[][] combs;
    private readonly int[] combPos;
    private readonly double[] combStore;
    private readonly double[][] allPasses;
    private readonly int[] allPassPos;
    private readonly double feedback;
    private readonly double damp;

    /// <param name="room">0..1: how long the tail rings.</param>
    /// <param name="damping">0..1: how fast the highs die in the tail.</param>
    /// <param name="spread">Extra samples of delay, so the right channel's room differs from the left.</param>
    public Reverb(double room, double damping, int spread = 0)
    {
        feedback = 0.7 + 0.28 * room;
        damp = 0.4 * damping;
        combs = CombTunings.Select(n => new double[n + spread]).ToArray();
        combPos = new int[combs.Length];
        combStore = new double[combs.Length];
        allPasses = AllPassTunings.Select(n => new double[n + spread]).ToArray();
        allPassPos = new int[allPasses.Length];
    }

    public double Step(double input)
    {
        var x = input * 0.015;
        var sum = 0.0;
        for (var c = 0; c < combs.Length; c++)
        {
            var buf = combs[c];
            var y = buf[combPos[c]];
            combStore[c] = y * (1 - damp) + combStore[c] * damp;
            buf[combPos[c]] = x + combStore[c] * feedback;
            combPos[c] = (combPos[c] + 1) % buf.Length;
            sum += y;
        }

        for (var a = 0; a < allPasses.Length; a++)
        {
            var buf = allPasses[a];
            var b = buf[allPassPos[a]];
            buf[allPassPos[a]] = sum + b * 0.5;
            sum = b - sum;
            allPassPos[a] = (allPassPos[a] + 1) % buf.Length;
        }

        return sum;
    }
}
