namespace Vellmora.SoundGen;

/// <summary>
/// A small seeded generator (xorshift64*), so every run writes the same samples and a changed
/// recipe shows up as a changed file in review, never as noise from a new seed.
/// </summary>
internal sealed class Rng(ulong seed)
{
    private ulong state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    /// <summary>Uniform in [0, 1).</summary>
    public double Next()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        var v = state * 0x2545F4914F6CDD1DUL;
        return (v >> 11) * (1.0 / (1UL << 53));
    }

    /// <summary>Uniform in [min, max).</summary>
    public double Range(double min, double max) => min + (max - min) * Next();

    /// <summary>White noise in [-1, 1).</summary>
    public double Noise() => Next() * 2 - 1;
}
