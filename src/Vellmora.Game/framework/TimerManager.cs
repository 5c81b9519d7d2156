using System.Collections;
using Common;
using GameUtils;
using Vellmora.Engine.Hosting;

namespace GameSchedule;

/// <summary>
/// The game's clock service: frame-driven timers, named one-second schedules, and
/// <see cref="CurTimestampS"/>, the Unix time of the latest one-second tick that the meta game
/// reads as "now". Everything here runs on the main thread: the host's frame step, the tick
/// routine and the pause callbacks.
/// </summary>
public sealed class TimerManager
{
    /// <summary>Finished timers kept for reuse.</summary>
    public const int PoolCapacity = 10;

    // Frame times are float seconds: three frames of 1/30 s may sum to a hair under 0.1 s,
    // and a 0.1 s clock timer must not slip a whole frame for that.
    private const float DueTolerance = 1e-4f;

    private readonly GameHost host;

    /// <summary>Active timers, in the order they were added.</summary>
    internal readonly List<Timer> _usedTimes = new();

    // The active timers as of the last change, stepped from each frame; made anew only after a change.
    private Timer[]? usedSnapshot;

    /// <summary>Finished timers waiting for reuse, oldest first.</summary>
    internal readonly Queue<Timer> _canceledTimes = new();

    /// <summary>The one-second schedules, in the order they were added.</summary>
    internal readonly List<TimeNode> mSecondsShuedlues = new();

    private long pass;
    private bool started;
    private double nextTickAt;

    /// <summary>Creates the service for <paramref name="host"/>; it does nothing until <see cref="Start"/>.</summary>
    public TimerManager(GameHost host)
    {
        this.host = host;
    }

    /// <summary>Unix time in seconds as of the latest one-second tick.</summary>
    public long CurTimestampS { get; private set; }

    /// <summary><see cref="CurTimestampS"/> when the application was last paused.</summary>
    public long pauseTimeStampS { get; private set; }

    /// <summary>The device clock, in seconds, when the application was last paused.</summary>
    public long pauseLocalTimeStampS { get; private set; }

    /// <summary>Timers currently active.</summary>
    public int ActiveTimerCount => _usedTimes.Count;

    /// <summary>Finished timers waiting for reuse.</summary>
    public int PooledTimerCount => _canceledTimes.Count;

    /// <summary>
    /// Publishes the service as <see cref="Schedule.ins"/>, runs the first one-second tick, and
    /// hooks the timers to the host's frames and the bookkeeping to its pause and resume.
    /// </summary>
    public void Start()
    {
        if (started)
        {
            return;
        }

        started = true;
        Schedule.ins = this;
        host.OnFrame(Step);
        host.OnPause(OnApplicationPause);
        host.OnResume(OnApplicationResume);
        RunSecondsTick();
        host.StartRoutine(SecondsLoop());
    }

    /// <summary>Runs <paramref name="excuteFunc"/> once, <paramref name="delayTime"/> seconds of game time from now.</summary>
    public Timer AddTimer(float delayTime, CallBack? excuteFunc) =>
        AddTimer(delayTime, 1, delayTime, false, excuteFunc, null, null);

    /// <summary>Runs <paramref name="excuteFunc"/> <paramref name="loopTimes"/> times (-1: without end), <paramref name="duration"/> apart, the first after one interval.</summary>
    public Timer AddTimer(float duration, int loopTimes, CallBack? excuteFunc) =>
        AddTimer(duration, loopTimes, duration, false, excuteFunc, null, null);

    /// <summary>As the counted form, with the first run <paramref name="delayTime"/> seconds from now.</summary>
    public Timer AddTimer(float duration, int loopTimes, float delayTime, CallBack? excuteFunc) =>
        AddTimer(duration, loopTimes, delayTime, false, excuteFunc, null, null);

    /// <summary>As the delayed form, measured in real time when <paramref name="isRealTime"/> is true.</summary>
    public Timer AddTimer(float duration, int loopTimes, float delayTime, bool isRealTime, CallBack? excuteFunc) =>
        AddTimer(duration, loopTimes, delayTime, isRealTime, excuteFunc, null, null);

    /// <summary>
    /// Adds a timer: <paramref name="excuteFunc"/> runs first <paramref name="delayTime"/> seconds from now,
    /// then every <paramref name="duration"/> seconds, <paramref name="loopTimes"/> times in all (-1: without end);
    /// <paramref name="completeFunc"/> runs after the last run. <paramref name="finishFunc"/> is only kept.
    /// Keep the returned timer to cancel it.
    /// </summary>
    public Timer AddTimer(float duration, int loopTimes, float delayTime, bool isRealTime, CallBack? excuteFunc, CallBack? completeFunc, CallBack? finishFunc)
    {
        var timer = _canceledTimes.Count > 0 ? _canceledTimes.Dequeue() : new Timer(this);
        timer.duration = duration;
        timer.loopTimes = loopTimes;
        timer.delayTime = delayTime;
        timer.isRealTime = isRealTime;
        timer.excuteFunc = excuteFunc;
        timer.completeFunc = completeFunc;
        timer.finishFunc = finishFunc;
        timer._lastDoneTime = -1;
        timer._startTime = ClockOf(timer) + delayTime;
        timer.addedInPass = pass;
        timer.generation++;
        timer.IsActive = true;
        _usedTimes.Add(timer);
        usedSnapshot = null;
        return timer;
    }

    /// <summary>
    /// Stops <paramref name="timer"/> at once and keeps it for reuse while the pool has room.
    /// A timer that is not active (already finished or cancelled) is ignored.
    /// </summary>
    public void CancelTimer(Timer? timer)
    {
        // Cancelling twice must not put one timer in the pool twice: two later callers would share it.
        if (timer == null || !timer.IsActive || !ReferenceEquals(timer.timerManager, this))
        {
            return;
        }

        _usedTimes.Remove(timer);
        usedSnapshot = null;
        timer.IsActive = false;
        timer.generation++;
        if (_canceledTimes.Count < PoolCapacity)
        {
            timer._lastDoneTime = -1;
            timer._startTime = 0;

            // A pooled timer must not keep a closed view alive through its callbacks.
            timer.excuteFunc = null;
            timer.completeFunc = null;
            timer.finishFunc = null;
            _canceledTimes.Enqueue(timer);
        }
    }

    /// <summary>
    /// Adds the one-second schedule <paramref name="id"/>. An existing schedule of that id keeps its
    /// callback and <paramref name="cb"/> is dropped; one that was stopped runs again.
    /// </summary>
    public void AddSecondsSchedule(string id, CallBack? cb)
    {
        var node = Find(id);
        if (node == null)
        {
            mSecondsShuedlues.Add(new TimeNode(id, cb));
            return;
        }

        if (node.state == TimeNodeStatus.die)
        {
            node.state = TimeNodeStatus.run;
        }
    }

    /// <summary>Keeps the schedule <paramref name="id"/> but stops calling it, unless it was stopped.</summary>
    public void HangUpSecondsSchedule(string id)
    {
        var node = Find(id);
        if (node != null && node.state != TimeNodeStatus.die)
        {
            node.state = TimeNodeStatus.hangup;
        }
    }

    /// <summary>Calls the schedule <paramref name="id"/> again on each tick, unless it was stopped.</summary>
    public void ResumeSechondsSchedule(string id)
    {
        var node = Find(id);
        if (node != null && node.state != TimeNodeStatus.die)
        {
            node.state = TimeNodeStatus.run;
        }
    }

    /// <summary>Stops the schedule <paramref name="id"/>; it is removed at the end of the next tick.</summary>
    public void StopSechondsSchedule(string id)
    {
        var node = Find(id);
        if (node != null)
        {
            node.state = TimeNodeStatus.die;
        }
    }

    /// <summary>The state of the schedule <paramref name="id"/>, or null when there is none.</summary>
    public TimeNodeStatus? GetSecondsScheduleState(string id) => Find(id)?.state;

    /// <summary>Steps every active timer once; the host calls it every frame.</summary>
    internal void Step()
    {
        pass++;

        // Last added first; a timer added during this pass waits for the next frame and one
        // cancelled during it is not stepped again.
        var snapshot = usedSnapshot ??= _usedTimes.ToArray();
        for (var i = snapshot.Length - 1; i >= 0; i--)
        {
            var timer = snapshot[i];
            if (timer.IsActive && timer.addedInPass < pass)
            {
                StepTimer(timer);
            }
        }
    }

    private void StepTimer(Timer timer)
    {
        var now = ClockOf(timer);
        var due = timer._lastDoneTime < 0
            ? now >= timer._startTime - DueTolerance
            : now - timer._lastDoneTime >= timer.duration - DueTolerance;
        if (!due)
        {
            return;
        }

        var generation = timer.generation;
        Invoke(timer.excuteFunc, "excuteFunc");
        if (timer.generation != generation)
        {
            // The callback cancelled its own timer (and maybe got it back from the pool): it is done.
            return;
        }

        timer._lastDoneTime = now;
        if (timer.loopTimes < 0)
        {
            return;
        }

        // A count of 0 would otherwise step past zero and run for ever; it ends after this run, as 1 does.
        timer.loopTimes = Math.Max(0, timer.loopTimes - 1);
        if (timer.loopTimes == 0)
        {
            Invoke(timer.completeFunc, "completeFunc");
            if (timer.generation == generation)
            {
                CancelTimer(timer);
            }
        }
    }

    private IEnumerator SecondsLoop()
    {
        // Waits one second of game time after each tick; the wait ends on the first frame past it.
        while (true)
        {
            while (host.Time < nextTickAt - 1e-9)
            {
                yield return null;
            }

            RunSecondsTick();
        }
    }

    private void RunSecondsTick()
    {
        CurTimestampS = TimeUtils.GetTimeStampS();

        // Schedules added by a callback of this tick wait for the next one.
        var count = mSecondsShuedlues.Count;
        for (var i = 0; i < count; i++)
        {
            var node = mSecondsShuedlues[i];
            if (node.state == TimeNodeStatus.run)
            {
                Invoke(node.call, node.id);
            }
        }

        for (var i = count - 1; i >= 0; i--)
        {
            if (mSecondsShuedlues[i].state == TimeNodeStatus.die)
            {
                mSecondsShuedlues.RemoveAt(i);
            }
        }

        nextTickAt = host.Time + 1;
    }

    private void OnApplicationPause()
    {
        pauseTimeStampS = CurTimestampS;
        pauseLocalTimeStampS = TimeUtils.GetLocalTimeStampS();
    }

    private void OnApplicationResume()
    {
        var offset = TimeUtils.GetLocalTimeStampS() - pauseLocalTimeStampS;
        if (TimeUtils.GetTimeStampS() - pauseTimeStampS == offset)
        {
            LogUtils.Trace("暂停时间进度正常，不需要新计算");
            return;
        }

        CurTimestampS = TimeUtils.GetTimeStampS();
        LogUtils.Trace("产生了时间差:{0} 更新后时间:{1}", offset, CurTimestampS);
        EventSystem.Instance.Emit(EventType.GameTimeSyncMsg);
    }

    private float ClockOf(Timer timer) => (float)(timer.isRealTime ? host.RealTime : host.Time);

    private TimeNode? Find(string id)
    {
        foreach (var node in mSecondsShuedlues)
        {
            if (string.Equals(node.id, id, StringComparison.Ordinal))
            {
                return node;
            }
        }

        return null;
    }

    /// <summary>
    /// One failing callback must not stop the others: left alone it would end the tick routine
    /// for good, or make its timer fail again on every frame.
    /// </summary>
    private static void Invoke(CallBack? callback, string what)
    {
        if (callback == null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            LogUtils.Error("定时回调失败:{0}, {1}", what, e.Message);
        }
    }
}
