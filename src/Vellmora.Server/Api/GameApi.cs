using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Vellmora.Server.Ranking;
using Vellmora.Server.Storage;

namespace Vellmora.Server.Api;

/// <summary>The six endpoints of the game under "/api/".</summary>
internal sealed class GameApi
{
    private readonly GameServerOptions options;
    private readonly IGameStore store;
    private readonly RequestGate gate;
    private readonly Throttle throttle;
    private readonly Periods periods;
    private readonly List<List<string>> rewardList;
    /// <summary>
    /// Replaced as a whole and never edited in place, so a reader sees either the old pair of
    /// second and body or the new one; volatile makes the newest pair visible to other threads
    /// without a lock.
    /// </summary>
    private volatile CachedReply? configCache;

    // The top table of each period, made at most once a second for everyone who asks (see TopOf).
    private readonly System.Collections.Concurrent.ConcurrentDictionary<long, CachedTable> tableCache = new();
    private long tableVersion;

    public GameApi(GameServerOptions options, IGameStore store, Throttle throttle)
    {
        this.options = options;
        this.store = store;
        this.throttle = throttle;
        gate = new RequestGate(options);
        periods = new Periods(options.Ranking, options.LimitedTask);
        // The game reads element 1 of each band as a JSON text holding [item id, count] pairs.
        rewardList = options.Ranking.Rewards
            .Select(b => new List<string> { b.Label, JsonSerializer.Serialize(PairsOf(b), WireJson.Default.ListInt32Array) })
            .ToList();
    }

    private long NowSeconds => options.Clock.GetUtcNow().ToUnixTimeSeconds();

    private long NowMs => options.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Maps the endpoints.</summary>
    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/api/getConfig", GetConfigAsync);
        routes.MapPost("/api/uploadData", UploadDataAsync);
        routes.MapPost("/api/editName", EditNameAsync);
        routes.MapGet("/api/getRankData", GetRankDataAsync);
        routes.MapGet("/api/getHistoryRank", GetHistoryRankAsync);
        routes.MapGet("/api/getRankReward", GetRankRewardAsync);
    }

    /// <summary>The configuration the game runs with: ranking period, reward table and limited-task window.</summary>
    internal ConfigData BuildConfig(long now)
    {
        // Both starts are worked out from the same second that is sent as Time, so no period
        // change can fall between the values of one reply.
        var period = periods.RankPeriodAt(now);
        var limitedStart = periods.LimitedWindowStart(now);
        return new ConfigData
        {
            Time = now,
            // Before the first period the game sees its future start and keeps the ranking hidden.
            RankStartTime = periods.RankPeriodStart(Math.Max(period, 0)),
            RankPeriod = options.Ranking.PeriodSeconds,
            RankUserLevel = options.Ranking.UserLevel,
            RankRewardList = rewardList,
            TaskList = new TaskListData
            {
                TaskPeriod = options.LimitedTask.DailyPeriodSeconds,
                UserLevel = options.LimitedTask.UserLevel,
                TaskInfoLimit =
                [
                    new TaskInfoLimitData
                    {
                        TaskStartTime = limitedStart,
                        TaskPeriod = options.LimitedTask.DurationSeconds,
                        Type = options.LimitedTask.Type,
                    },
                ],
            },
        };
    }

    private async Task GetConfigAsync(HttpContext context)
    {
        // Only the admission counts here: the reply is the same for every caller, so the caller's
        // identity is not kept.
        if (await gate.AdmitAsync(context, withBody: false) == null)
        {
            return;
        }

        await Reply.WriteAsync(context, StatusCodes.Status200OK, ConfigReplyAt(NowSeconds));
    }

    /// <summary>
    /// The whole reply of "getConfig" at a second. It changes only with the clock's second, so it is
    /// made once per second rather than once per request; every server makes the same one.
    /// </summary>
    private ReadOnlyMemory<byte> ConfigReplyAt(long now)
    {
        // Read into a local once, because another request may replace the field between the check
        // and the return.
        var cached = configCache;
        if (cached != null && cached.Second == now)
        {
            return cached.Body;
        }

        var buffer = new System.Buffers.ArrayBufferWriter<byte>(1024);
        // The writer must be disposed before the buffer is read below: disposing flushes the JSON
        // it still holds.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("code", ReplyCode.Ok);
            writer.WritePropertyName("data");
            JsonSerializer.Serialize(writer, BuildConfig(now), WireJson.Default.ConfigData);
            writer.WriteEndObject();
        }

        var made = new CachedReply(now, buffer.WrittenMemory.ToArray());
        // Two requests in a new second may both get here; their bodies are equal, so it does not
        // matter which one stays.
        configCache = made;
        return made.Body;
    }

    private async Task UploadDataAsync(HttpContext context)
    {
        var caller = await gate.AdmitAsync(context, withBody: true);
        if (caller == null)
        {
            return;
        }

        var record = await ParseAsync(context, caller.Body, WireJson.Strict.PlayerRecord);
        if (record == null)
        {
            return;
        }

        var now = NowSeconds;
        var problem = RecordRules.CheckAndComplete(record, options.LevelCount, now + options.MaxClockAheadSeconds);
        if (problem != null)
        {
            await Reply.FailAsync(context, ReplyCode.Invalid, problem);
            return;
        }

        var period = periods.RankPeriodAt(now);
        var score = period < 0
            ? 0
            : RecordRules.BlueStarsWithin(record.StagesInfo!, periods.RankPeriodStart(period), periods.RankPeriodEnd(period));
        var address = Throttle.AddressOf(context);
        var kept = await store.UploadAsync(caller.DeviceToken, record, period, score, NowMs,
            () => throttle.AdmitNewPlayer(address), context.RequestAborted);
        if (kept == null)
        {
            context.Response.Headers.RetryAfter = "3600";
            await Reply.FailAsync(context, ReplyCode.TooManyRequests, string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"too many new players from this address: at most {options.RateLimit.NewPlayersPerAddressPerHour} an hour"));
            return;
        }

        ForgetTablesChangedBy(period, score, kept);
        await Reply.OkAsync(context, kept, WireJson.Default.PlayerRecord);
    }

    private async Task EditNameAsync(HttpContext context)
    {
        var caller = await gate.AdmitAsync(context, withBody: true);
        if (caller == null)
        {
            return;
        }

        var request = await ParseAsync(context, caller.Body, WireJson.Strict.EditNameRequest);
        if (request == null)
        {
            return;
        }

        if (!RecordRules.IsValidNewName(request.Name))
        {
            await Reply.FailAsync(context, ReplyCode.Invalid, "name: 6 to 15 ASCII letters and digits");
            return;
        }

        if (!await store.RenameAsync(caller.DeviceToken, request.Name!, NowMs, context.RequestAborted))
        {
            await Reply.FailAsync(context, ReplyCode.NotFound, "unknown player: upload a record first");
            return;
        }

        // Renames are rare; the player may be in any period's table.
        ForgetTables();
        await Reply.OkAsync(context, new NameData { Name = request.Name! }, WireJson.Default.NameData);
    }

    private async Task GetRankDataAsync(HttpContext context)
    {
        var caller = await gate.AdmitAsync(context, withBody: false);
        if (caller == null)
        {
            return;
        }

        var data = new RankData();
        var period = periods.RankPeriodAt(NowSeconds);
        if (period >= 0)
        {
            data.RankList = await TopOf(period);
            // The own row is always read now, so it is never older than the table beside it.
            var self = await store.SelfRankAsync(period, caller.DeviceToken, context.RequestAborted);
            if (self != null)
            {
                data.SelfRank.Add(self);
            }
        }

        await Reply.OkAsync(context, data, WireJson.Default.RankData);
    }

    private async Task GetHistoryRankAsync(HttpContext context)
    {
        if (await gate.AdmitAsync(context, withBody: false) == null)
        {
            return;
        }

        var ended = periods.RankPeriodAt(NowSeconds) - 1;
        var data = new HistoryRankData { PeriodStartTime = ended >= 0 ? periods.RankPeriodStart(ended) : 0 };
        if (ended >= 0)
        {
            data.RankList = await TopOf(ended);
        }

        await Reply.OkAsync(context, data, WireJson.Default.HistoryRankData);
    }

    private async Task GetRankRewardAsync(HttpContext context)
    {
        var caller = await gate.AdmitAsync(context, withBody: false);
        if (caller == null)
        {
            return;
        }

        var ended = periods.RankPeriodAt(NowSeconds) - 1;
        if (ended < 0)
        {
            await Reply.FailAsync(context, ReplyCode.NotFound, "no ranking period has ended yet");
            return;
        }

        // Every player may close the period once, with or without a reward: a device that believed
        // itself in the top ten while the final table put it eleventh must still be able to clear
        // its waiting reward. A claim made again (its first reply was lost on the way) is answered
        // with what the first recorded, so the device can finish it; "repeat" tells it apart.
        var result = await store.ClaimAsync(caller.DeviceToken, ended, RewardOfRank, NowMs, context.RequestAborted);
        if (result.Status == ClaimStatus.UnknownPlayer)
        {
            await Reply.FailAsync(context, ReplyCode.NotFound, "unknown player: upload a record first");
            return;
        }

        await Reply.OkAsync(context,
            new ClaimData
            {
                PeriodStartTime = periods.RankPeriodStart(ended),
                Rank = result.Rank,
                Reward = result.Reward,
                Repeat = result.Status == ClaimStatus.AlreadyClaimed,
            },
            WireJson.Default.ClaimData);
    }

    /// <summary>The reward of a final rank: bands 1, 2, 3 and 4 to 10; nothing for the rest.</summary>
    private List<int[]> RewardOfRank(long rank)
    {
        // Turns a rank into an index of the reward bands: 1 gives 0, 3 gives 2, 7 gives 3, and 11
        // gives -1, which means an empty list. Ranks 4 to 10 therefore need at least four
        // configured bands.
        var band = rank switch
        {
            >= 1 and <= 3 => (int)rank - 1,
            >= 4 and <= 10 => 3,
            _ => -1,
        };
        return band < 0 ? [] : PairsOf(options.Ranking.Rewards[band]);
    }

    private sealed record CachedReply(long Second, byte[] Body);

    /// <summary>A period's table as read at <paramref name="MadeMs"/> (process ticks), while the tables were at <paramref name="Version"/>.</summary>
    private sealed record CachedTable(long MadeMs, long Version, Task<List<RankEntry>> Rows);

    /// <summary>
    /// The best rows of a period. Every caller within a second shares one read, so the table costs
    /// one query a second however many players look at it. An upload or rename through this server
    /// that changes the table drops it at once; changes made through other servers on the same
    /// database show up to a second late.
    /// </summary>
    private async Task<List<RankEntry>> TopOf(long period)
    {
        var now = Environment.TickCount64;
        var version = Interlocked.Read(ref tableVersion);
        if (tableCache.TryGetValue(period, out var cached) && cached.Version == version && now - cached.MadeMs < TableLifetimeMs)
        {
            return await cached.Rows;
        }

        // Read on behalf of everyone: one caller going away must not fail the others' read.
        var made = new CachedTable(now, version, store.TopAsync(period, options.Ranking.TableSize, CancellationToken.None));
        tableCache[period] = made;
        try
        {
            return await made.Rows;
        }
        catch
        {
            tableCache.TryRemove(new KeyValuePair<long, CachedTable>(period, made));
            throw;
        }
    }

    /// <summary>Drops the tables an upload may have changed: its score reaches the table, or its player's name there changed.</summary>
    private void ForgetTablesChangedBy(long period, int score, PlayerRecord kept)
    {
        if (period < 0 || !tableCache.TryGetValue(period, out var cached) || !cached.Rows.IsCompletedSuccessfully)
        {
            // Nothing kept, or a read still running: a running read may predate the upload.
            ForgetTables();
            return;
        }

        var rows = cached.Rows.Result;
        var reaches = score > 0 && (rows.Count < options.Ranking.TableSize || score >= rows[^1].StarNum);
        if (reaches || rows.Exists(r => r.UserId == kept.Uuid && r.Name != kept.Name))
        {
            ForgetTables();
        }
    }

    private void ForgetTables()
    {
        Interlocked.Increment(ref tableVersion);
        tableCache.Clear();
    }

    private const long TableLifetimeMs = 1000;

    /// <summary>
    /// The order inside a pair is fixed, item id first and count second; the configuration's reward
    /// table and the claim reply both depend on it.
    /// </summary>
    private static List<int[]> PairsOf(RewardBand band) => band.Items.Select(i => new[] { i.ItemId, i.Count }).ToList();

    /// <summary>
    /// Returns the parsed value, or null after having sent a BadRequest reply itself, so callers
    /// must not write another one.
    /// </summary>
    private static async Task<T?> ParseAsync<T>(HttpContext context, byte[] body, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type)
        where T : class
    {
        try
        {
            var value = JsonSerializer.Deserialize(body, type);
            if (value != null)
            {
                return value;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // The path and position say where the text went wrong.
            await Reply.FailAsync(context, ReplyCode.BadRequest, $"malformed JSON at {(e as JsonException)?.Path ?? "$"}: {FirstLine(e.Message)}");
            return null;
        }

        // Reached when the body is the JSON literal null, which deserializes to null without an
        // exception.
        await Reply.FailAsync(context, ReplyCode.BadRequest, "malformed JSON: a JSON object is expected");
        return null;
    }

    private static string FirstLine(string text)
    {
        // Cuts at whichever line-break character comes first, so "a\r\nb" gives "a" and the error
        // reply stays on one line.
        var end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }
}
