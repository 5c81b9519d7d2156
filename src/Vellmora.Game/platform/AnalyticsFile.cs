using System.Globalization;
using System.Text.Json;
using GameUtils;
using Vellmora.Engine.Storage;
using Vellmora.Engine.Timing;

namespace SDK;

/// <summary>
/// The desktop's analytics back end: both services append their events as JSON lines
/// (<c>{"time":…,"service":…,"name":…,"data":…}</c>) to "analytics.jsonl" in the data folder, so
/// a play session can be read back afterwards. Safe from any thread.
/// </summary>
public sealed class AnalyticsFile : IStatisticsService, IAppAnalyticsService
{
    /// <summary>The file name in the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    /// <summary>The service name of the statistics lines.</summary>
    public const string StatsService = "stats";

    /// <summary>The service name of the app-analytics lines.</summary>
    public const string AppService = "analytics";

    private readonly object gate = new();
    private readonly string? path;
    private bool failed;

    /// <summary>Writes to <paramref name="filePath"/>, or to "analytics.jsonl" in the data folder.</summary>
    public AnalyticsFile(string? filePath = null)
    {
        path = filePath;
    }

    /// <summary>The file the lines go to.</summary>
    public string FilePath => path ?? DataFolder.File(FileName);

    /// <inheritdoc/>
    public void Start(string appKey, string channel) => Append(StatsService, "start", channel);

    /// <inheritdoc/>
    public void Event(string eventId, string? data) => Append(StatsService, eventId, data);

    /// <summary>A local file needs nothing: always "available".</summary>
    public Task<string> CheckAndFixDependenciesAsync() => Task.FromResult(AnalyticsTool.Available);

    /// <inheritdoc/>
    public void LogEvent(string name) => Append(AppService, name, null);

    private void Append(string service, string name, string? data)
    {
        // The key is not written: the file is the player's, and the key belongs to the game.
        var line = JsonSerializer.Serialize(new Line(
            EngineClock.Current.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
            service, name, data)) + "\n";
        lock (gate)
        {
            try
            {
                File.AppendAllText(FilePath, line);
                failed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // One line per run of failures, not one per event.
                if (!failed)
                {
                    LogUtils.Warn("analytics file {0} could not be written: {1}", FilePath, e.Message);
                }

                failed = true;
            }
        }
    }

    private sealed record Line(
        [property: System.Text.Json.Serialization.JsonPropertyName("time")] string Time,
        [property: System.Text.Json.Serialization.JsonPropertyName("service")] string Service,
        [property: System.Text.Json.Serialization.JsonPropertyName("name")] string Name,
        [property: System.Text.Json.Serialization.JsonPropertyName("data")] string? Data);
}
