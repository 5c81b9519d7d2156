using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vellmora.Server.Api;

/// <summary>Compiled JSON contracts of everything the server reads and writes.</summary>
[JsonSourceGenerationOptions(GenerationMode = JsonSourceGenerationMode.Default)]
[JsonSerializable(typeof(PlayerRecord))]
[JsonSerializable(typeof(EditNameRequest))]
[JsonSerializable(typeof(ConfigData))]
[JsonSerializable(typeof(RankData))]
[JsonSerializable(typeof(HistoryRankData))]
[JsonSerializable(typeof(ClaimData))]
[JsonSerializable(typeof(NameData))]
[JsonSerializable(typeof(List<int[]>))]
internal sealed partial class WireJson : JsonSerializerContext
{
    /// <summary>
    /// Strict reading: a member given twice is refused rather than letting the later one silently win.
    /// </summary>
    public static readonly WireJson Strict = new(new JsonSerializerOptions
    {
        AllowDuplicateProperties = false,
    });
}
