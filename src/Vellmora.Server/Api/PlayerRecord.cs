using System.Text.Json.Serialization;

namespace Vellmora.Server.Api;

/// <summary>
/// The player record as the game uploads it and gets it back: the body of "uploadData" and the
/// "data" of its reply. Member names and order are the game's; absent members keep the game's
/// initial values, unknown members are dropped.
/// </summary>
internal sealed class PlayerRecord
{
    /// <summary>Number of backgrounds the game knows.</summary>
    public const int BackgroundCount = 15;

    [JsonPropertyName("uuid")] public long Uuid { get; set; }

    [JsonPropertyName("background")] public int Background { get; set; }

    [JsonPropertyName("backgourndList")] public List<int>? BackgroundList { get; set; }

    [JsonPropertyName("name")] public string? Name { get; set; } = "";

    [JsonPropertyName("rename")] public bool Rename { get; set; }

    [JsonPropertyName("stagesInfoStatus")] public string? StagesInfoStatus { get; set; } = "insert";

    [JsonPropertyName("onlyGold")] public bool OnlyGold { get; set; }

    [JsonPropertyName("levelReward")] public int LevelReward { get; set; } = 1;

    [JsonPropertyName("starReward")] public int StarReward { get; set; }

    [JsonPropertyName("coin")] public int Coin { get; set; }

    [JsonPropertyName("stage")] public int Stage { get; set; } = 1;

    [JsonPropertyName("is_get_rank")] public int IsGetRank { get; set; }

    [JsonPropertyName("starSchedule")] public int StarSchedule { get; set; }

    [JsonPropertyName("items")] public List<int>? Items { get; set; }

    [JsonPropertyName("stagesInfo")] public List<long[]>? StagesInfo { get; set; }

    [JsonPropertyName("MustUpdated")] public PlayerSettings? MustUpdated { get; set; }

    /// <summary>A copy whose members can be set without changing this record; lists and settings are shared, not copied.</summary>
    public PlayerRecord ShallowCopy() => (PlayerRecord)MemberwiseClone();
}

/// <summary>The settings and daily state nested in the player record; the server keeps and returns them.</summary>
internal sealed class PlayerSettings
{
    [JsonPropertyName("Music")] public bool Music { get; set; } = true;

    [JsonPropertyName("Sound")] public bool Sound { get; set; } = true;

    [JsonPropertyName("Language")] public int Language { get; set; }

    [JsonPropertyName("Fivestar")] public bool Fivestar { get; set; }

    [JsonPropertyName("date")] public string? Date { get; set; } = "";

    [JsonPropertyName("kdate")] public string? KDate { get; set; } = "";

    [JsonPropertyName("dailybonus")] public int DailyBonus { get; set; }

    [JsonPropertyName("dailybonuskk")] public int DailyBonusKk { get; set; } = 1;

    [JsonPropertyName("gameAneDay")] public bool GameAneDay { get; set; } = true;

    [JsonPropertyName("LvBox")] public int LvBox { get; set; } = 1;

    [JsonPropertyName("LvBox2")] public int LvBox2 { get; set; } = 1;

    [JsonPropertyName("StarBox")] public int StarBox { get; set; }

    [JsonPropertyName("kad")] public int Kad { get; set; } = 5;

    [JsonPropertyName("Lucky")] public int Lucky { get; set; } = 5;

    [JsonPropertyName("Crown")] public int Crown { get; set; }

    [JsonPropertyName("guide0")] public bool Guide0 { get; set; }

    [JsonPropertyName("guide1")] public bool Guide1 { get; set; }

    [JsonPropertyName("guide2")] public bool Guide2 { get; set; }

    [JsonPropertyName("guide3")] public bool Guide3 { get; set; }

    [JsonPropertyName("guide4")] public bool Guide4 { get; set; }

    [JsonPropertyName("guide5")] public bool Guide5 { get; set; }

    [JsonPropertyName("guide6")] public bool Guide6 { get; set; }

    [JsonPropertyName("guide7")] public bool Guide7 { get; set; }
}

/// <summary>The body of "editName".</summary>
internal sealed class EditNameRequest
{
    [JsonPropertyName("name")] public string? Name { get; set; }
}
