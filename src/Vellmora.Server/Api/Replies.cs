using System.Text.Json.Serialization;

namespace Vellmora.Server.Api;

/// <summary>The "data" of "getConfig".</summary>
internal sealed class ConfigData
{
    [JsonPropertyName("time")] public long Time { get; set; }

    [JsonPropertyName("rank_start_time")] public long RankStartTime { get; set; }

    [JsonPropertyName("rank_period")] public long RankPeriod { get; set; }

    [JsonPropertyName("rank_user_level")] public int RankUserLevel { get; set; }

    /// <summary>One entry per band: element 0 the band's label, element 1 a JSON text of [item id, count] pairs.</summary>
    [JsonPropertyName("rank_reward_list")] public List<List<string>> RankRewardList { get; set; } = [];

    [JsonPropertyName("task_list")] public TaskListData TaskList { get; set; } = new();
}

/// <summary>The "task_list" of the configuration.</summary>
internal sealed class TaskListData
{
    [JsonPropertyName("task_period")] public int TaskPeriod { get; set; }

    [JsonPropertyName("user_level")] public int UserLevel { get; set; }

    [JsonPropertyName("task_info")] public List<Dictionary<string, List<List<int>>>> TaskInfo { get; set; } = [];

    [JsonPropertyName("task_info_limit")] public List<TaskInfoLimitData> TaskInfoLimit { get; set; } = [];
}

/// <summary>One limited-task window.</summary>
internal sealed class TaskInfoLimitData
{
    [JsonPropertyName("task_start_time")] public long TaskStartTime { get; set; }

    [JsonPropertyName("task_period")] public int TaskPeriod { get; set; }

    [JsonPropertyName("type")] public int Type { get; set; }

    [JsonPropertyName("info")] public Dictionary<string, List<List<int>>> Info { get; set; } = [];
}

/// <summary>A row of a ranking table.</summary>
internal sealed class RankEntry
{
    [JsonPropertyName("user_id")] public long UserId { get; set; }

    [JsonPropertyName("name")] public string Name { get; set; } = "";

    [JsonPropertyName("star_num")] public int StarNum { get; set; }
}

/// <summary>The asking player's own row.</summary>
internal sealed class SelfRankEntry
{
    [JsonPropertyName("rank")] public long Rank { get; set; }

    [JsonPropertyName("user_id")] public long UserId { get; set; }

    [JsonPropertyName("name")] public string Name { get; set; } = "";

    [JsonPropertyName("star_num")] public int StarNum { get; set; }
}

/// <summary>The "data" of "getRankData".</summary>
internal sealed class RankData
{
    [JsonPropertyName("rank_list")] public List<RankEntry> RankList { get; set; } = [];

    /// <summary>Empty when the player has no rank in the period.</summary>
    [JsonPropertyName("self_rank")] public List<SelfRankEntry> SelfRank { get; set; } = [];
}

/// <summary>The "data" of "getHistoryRank".</summary>
internal sealed class HistoryRankData
{
    [JsonPropertyName("period_start_time")] public long PeriodStartTime { get; set; }

    [JsonPropertyName("rank_list")] public List<RankEntry> RankList { get; set; } = [];
}

/// <summary>The "data" of "getRankReward": what was recorded for the claim.</summary>
internal sealed class ClaimData
{
    [JsonPropertyName("period_start_time")] public long PeriodStartTime { get; set; }

    /// <summary>The final rank of the period; 0 when the player had none.</summary>
    [JsonPropertyName("rank")] public long Rank { get; set; }

    /// <summary>[item id, count] pairs; empty for ranks without a reward.</summary>
    [JsonPropertyName("reward")] public List<int[]> Reward { get; set; } = [];

    /// <summary>True when the claim had been recorded before and this answer repeats it.</summary>
    [JsonPropertyName("repeat")] public bool Repeat { get; set; }
}

/// <summary>The "data" of "editName".</summary>
internal sealed class NameData
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
}
