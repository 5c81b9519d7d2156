namespace GameData;

/// <summary>One announced window of the limited task.</summary>
public sealed class TaskInfoLimit
{
    /// <summary>Unix seconds.</summary>
    public int task_start_time;

    /// <summary>Seconds.</summary>
    public int task_period;

    public int type;
    public Dictionary<string, List<List<int>>>? info;
}
