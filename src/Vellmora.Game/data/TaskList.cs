namespace GameData;

/// <summary>The task part of the server configuration.</summary>
public sealed class TaskList
{
    public int task_period;
    public int user_level;
    public List<Dictionary<string, List<List<int>>>> task_info = new();
    public List<TaskInfoLimit> task_info_limit = new();
}
