using Common;

namespace GameSchedule;

/// <summary>
/// A frame-driven timer of the <see cref="TimerManager"/>: a callback after a delay, optionally
/// repeated. Finished timers are pooled and handed out again, so drop the reference once it is cancelled.
/// </summary>
public sealed class Timer
{
    internal Timer(TimerManager owner)
    {
        timerManager = owner;
    }

    /// <summary>Seconds between runs after the first.</summary>
    public float duration { get; internal set; }

    /// <summary>Runs still to go; -1 (any negative count) runs without end.</summary>
    public int loopTimes { get; internal set; }

    /// <summary>Seconds from creation to the first run.</summary>
    public float delayTime { get; internal set; }

    /// <summary>True measures real time since start; false game time, which stands still while paused.</summary>
    public bool isRealTime { get; internal set; }

    /// <summary>Called on each run.</summary>
    public CallBack? excuteFunc { get; internal set; }

    /// <summary>Called once after the last run of a counted timer.</summary>
    public CallBack? completeFunc { get; internal set; }

    /// <summary>Kept with the timer for its creator; no step of the timer calls it.</summary>
    public CallBack? finishFunc { get; internal set; }

    /// <summary>The manager that steps this timer.</summary>
    public TimerManager timerManager { get; }

    /// <summary>True while the timer is in its manager's active list.</summary>
    public bool IsActive { get; internal set; }

    /// <summary>Clock value of the latest run; -1 while the timer has not run yet.</summary>
    internal float _lastDoneTime = -1;

    /// <summary>Clock value at which the first run is due.</summary>
    internal float _startTime;

    /// <summary>The manager's pass number when the timer was (re)activated; a pass skips timers added during it.</summary>
    internal long addedInPass;

    /// <summary>Counts activations and cancellations, so a step can tell that its timer was recycled under it.</summary>
    internal int generation;
}
