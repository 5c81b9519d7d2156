namespace GameSchedule;

/// <summary>Where the running timer service publishes itself when it starts.</summary>
public static class Schedule
{
    private static TimerManager? current;

    /// <summary>The game's timer service.</summary>
    /// <exception cref="InvalidOperationException">The service has not started yet.</exception>
    public static TimerManager ins
    {
        get => current ?? throw new InvalidOperationException("the timer service has not started yet");
        internal set => current = value;
    }

    /// <summary>True once the timer service has started.</summary>
    public static bool IsStarted => current != null;

    /// <summary>Forgets the published service, for tests.</summary>
    internal static void ResetForTests() => current = null;
}
