namespace GameUtils;

/// <summary>Uniform random integers for picks and percentages; no caller relies on a sequence.</summary>
public static class RandomUtils
{
    // Draws a test decides, for the thread that set them; null draws from the shared generator.
    [ThreadStatic]
    private static Func<int, int, int>? decided;

    /// <summary>
    /// A uniformly distributed integer r with <paramref name="min"/> &lt;= r &lt; <paramref name="max"/>;
    /// <paramref name="min"/> when both are equal.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="min"/> is greater than <paramref name="max"/>.</exception>
    public static int Random(int min, int max)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(min, max);
        if (decided is { } pick)
        {
            return Math.Clamp(pick(min, max), min, Math.Max(min, max - 1));
        }

        // The shared generator is seeded from the system's strong source and is safe on any thread,
        // so a fresh generator per call buys nothing.
        return System.Random.Shared.Next(min, max);
    }

    /// <summary>
    /// Lets <paramref name="pick"/> answer the draws of the calling thread (kept within each draw's range)
    /// until the answer is disposed; for tests.
    /// </summary>
    internal static IDisposable Decide(Func<int, int, int> pick)
    {
        var before = decided;
        decided = pick;
        return new Undo(() => decided = before);
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        private Action? undo = undo;

        public void Dispose()
        {
            undo?.Invoke();
            undo = null;
        }
    }
}
