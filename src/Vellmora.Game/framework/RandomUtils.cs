namespace GameUtils;

/// <summary>Uniform random integers for picks and percentages; no caller relies on a sequence.</summary>
public static class RandomUtils
{
    /// <summary>
    /// A uniformly distributed integer r with <paramref name="min"/> &lt;= r &lt; <paramref name="max"/>;
    /// <paramref name="min"/> when both are equal.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="min"/> is greater than <paramref name="max"/>.</exception>
    public static int Random(int min, int max)
    {
        // The shared generator is seeded from the system's strong source and is safe on any thread,
        // so a fresh generator per call buys nothing.
        return System.Random.Shared.Next(min, max);
    }
}
