using Common;

namespace GameSchedule;

/// <summary>One named one-second schedule.</summary>
public sealed class TimeNode
{
    /// <summary>Creates a running schedule.</summary>
    public TimeNode(string id, CallBack? call)
    {
        this.id = id;
        this.call = call;
    }

    /// <summary>The schedule's name, compared exactly; as a rule the name of the view that owns it.</summary>
    public string id { get; }

    /// <summary>Called once per tick while the schedule runs.</summary>
    public CallBack? call { get; }

    /// <summary>Whether the tick calls, skips or removes the schedule.</summary>
    public TimeNodeStatus state { get; internal set; } = TimeNodeStatus.run;
}
