using System.Text.Json.Nodes;

namespace GameData;

/// <summary>The server configuration ("config"), fetched at start-up.</summary>
public sealed class Config
{
    public int time;
    public int rank_start_time;
    public int rank_period;

    /// <summary>Level from which the ranking opens.</summary>
    public int rank_user_level = 30;

    /// <summary>Rewards by rank; entries mix numbers and texts, so their elements stay JSON values.</summary>
    public List<List<JsonNode?>> rank_reward_list = new();

    public TaskList task_list = new();
}
