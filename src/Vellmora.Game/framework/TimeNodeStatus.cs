namespace GameSchedule;

/// <summary>The state of a one-second schedule.</summary>
public enum TimeNodeStatus
{
    /// <summary>Called on every tick.</summary>
    run = 0,

    /// <summary>Kept, but not called.</summary>
    hangup = 1,

    /// <summary>Removed at the end of the next tick.</summary>
    die = 2,
}
