namespace Vellmora.Engine.Hosting;

/// <summary>A call scheduled for a later moment of game (or real) time. Cancel it to drop it.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(double dueAt, bool realTime, Action action)
    {
        DueAt = dueAt;
        RealTime = realTime;
        Action = action;
    }

    public double DueAt { get; }

    public bool RealTime { get; }

    internal Action Action { get; }

    public bool IsCancelled { get; private set; }

    public bool HasRun { get; internal set; }

    public void Cancel() => IsCancelled = true;
}
