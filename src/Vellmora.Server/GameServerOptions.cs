using Microsoft.Extensions.Logging;

namespace Vellmora.Server;

/// <summary>
/// Everything the game server needs to start. The standalone program fills it from
/// appsettings.json, "VELLMORA_SERVER_" environment variables and the command line; the desktop
/// program fills it in code when it hosts the server in its own process.
/// </summary>
public sealed class GameServerOptions
{
    /// <summary>
    /// Addresses to listen on, separated by ";" (for example "http://127.0.0.1:5080"). Port 0 picks a
    /// free port; the address actually bound is <see cref="RunningGameServer.BaseUrl"/>.
    /// </summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>The signing secret shared with the game. Required; never logged.</summary>
    public string Secret { get; set; } = "";

    /// <summary>Folder of the SQLite file "vellmora-server.db"; created when missing. Ignored with <see cref="Postgres"/>.</summary>
    public string DataDir { get; set; } = "data";

    /// <summary>A PostgreSQL connection string; when set, the server keeps its data there instead of SQLite.</summary>
    public string? Postgres { get; set; }

    /// <summary>
    /// The package name the game sends as "Bundle-Identifier"; requests naming another are refused.
    /// Empty accepts any.
    /// </summary>
    public string BundleIdentifier { get; set; } = "com.brassvale.lumbrixplay";

    /// <summary>The highest level of the game: uploaded level results and the current level must lie within it.</summary>
    public int LevelCount { get; set; } = 1060;

    /// <summary>Largest accepted request body in bytes.</summary>
    public int MaxBodyBytes { get; set; } = 256 * 1024;

    /// <summary>
    /// Milliseconds a request body may take to arrive once its headers are in; a client that stalls
    /// or trickles is answered 408 when they are up. The game sends its bodies within 3 s.
    /// </summary>
    public int BodyTimeoutMs { get; set; } = 10_000;

    /// <summary>
    /// Holds every reply of the game endpoints back by this many milliseconds. Zero in service; tests
    /// and rehearsals of a slow network set it.
    /// </summary>
    public int ReplyDelayMs { get; set; }

    /// <summary>
    /// How far ahead of the server's clock the time of an uploaded level result may lie, in seconds: a
    /// device clock may run a little fast; a result won later than that is refused.
    /// </summary>
    public int MaxClockAheadSeconds { get; set; } = 24 * 3600;

    /// <summary>
    /// Addresses of the reverse proxies whose "X-Forwarded-For" is believed, separated by ";": single
    /// addresses ("10.0.0.5") or networks ("10.0.0.0/24"). Empty: the address of the connection is the
    /// client's, and a forwarded header is ignored (anyone could send one).
    /// </summary>
    public string TrustedProxies { get; set; } = "";

    /// <summary>How many requests one address and one device may send, and how many new players one address may make.</summary>
    public RateLimitOptions RateLimit { get; set; } = new();

    /// <summary>The ranking periods, their eligibility level and reward table.</summary>
    public RankingOptions Ranking { get; set; } = new();

    /// <summary>The windows of the limited task.</summary>
    public LimitedTaskOptions LimitedTask { get; set; } = new();

    /// <summary>The clock the periods and windows are computed from; the system clock unless a test sets one.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Configures the server's log; without it the server writes warnings and errors to the console.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }

    /// <summary>Refuses settings the server cannot run with; the message names the setting.</summary>
    internal void Validate()
    {
        if (string.IsNullOrEmpty(Secret))
        {
            throw new InvalidOperationException("the signing secret is not set (setting \"Secret\", option --secret)");
        }

        if (LevelCount < 1)
        {
            throw new InvalidOperationException("LevelCount must be at least 1");
        }

        if (MaxBodyBytes < 1024)
        {
            throw new InvalidOperationException("MaxBodyBytes must be at least 1024");
        }

        if (BodyTimeoutMs < 100)
        {
            throw new InvalidOperationException("BodyTimeoutMs must be at least 100");
        }

        if (ReplyDelayMs < 0)
        {
            throw new InvalidOperationException("ReplyDelayMs must not be negative");
        }

        if (string.IsNullOrWhiteSpace(Postgres) && string.IsNullOrWhiteSpace(DataDir))
        {
            throw new InvalidOperationException("DataDir is not set and no PostgreSQL connection string is given");
        }

        if (MaxClockAheadSeconds < 0)
        {
            throw new InvalidOperationException("MaxClockAheadSeconds must not be negative");
        }

        _ = ProxyList.Parse(TrustedProxies);
        RateLimit.Validate();
        Ranking.Validate();
        LimitedTask.Validate();
    }
}

/// <summary>
/// Limits per client address and per device token, each a number of requests per
/// <see cref="WindowSeconds"/> (refilled evenly, so a burst up to the limit passes), and a cap on the
/// players one address may create in an hour. Each server instance counts for itself. Refusals are
/// answered with HTTP 429 and code 429. A limit of 0 switches that limit off.
/// </summary>
public sealed class RateLimitOptions
{
    /// <summary>Requests per window from one address (all devices behind it together).</summary>
    public int AddressRequests { get; set; } = 1200;

    /// <summary>Requests per window from one device token.</summary>
    public int TokenRequests { get; set; } = 120;

    /// <summary>The window of <see cref="AddressRequests"/> and <see cref="TokenRequests"/>, in seconds.</summary>
    public int WindowSeconds { get; set; } = 60;

    /// <summary>New players (device tokens seen for the first time) one address may create in an hour.</summary>
    public int NewPlayersPerAddressPerHour { get; set; } = 30;

    internal void Validate()
    {
        if (AddressRequests < 0 || TokenRequests < 0 || NewPlayersPerAddressPerHour < 0)
        {
            throw new InvalidOperationException("RateLimit:AddressRequests, TokenRequests and NewPlayersPerAddressPerHour must be 0 (off) or more");
        }

        if (WindowSeconds < 1)
        {
            throw new InvalidOperationException("RateLimit:WindowSeconds must be at least 1");
        }
    }
}

/// <summary>The parsed form of <see cref="GameServerOptions.TrustedProxies"/>.</summary>
internal static class ProxyList
{
    /// <summary>The addresses and networks of the list; throws naming the setting when an entry is neither.</summary>
    public static (List<System.Net.IPAddress> Addresses, List<System.Net.IPNetwork> Networks) Parse(string list)
    {
        var addresses = new List<System.Net.IPAddress>();
        var networks = new List<System.Net.IPNetwork>();
        foreach (var entry in list.Split(';', ',').Select(e => e.Trim()).Where(e => e.Length > 0))
        {
            if (entry.Contains('/'))
            {
                if (!System.Net.IPNetwork.TryParse(entry, out var network))
                {
                    throw new InvalidOperationException($"TrustedProxies: \"{entry}\" is not a network (expected the form 10.0.0.0/24)");
                }

                networks.Add(network);
            }
            else if (System.Net.IPAddress.TryParse(entry, out var address))
            {
                addresses.Add(address);
            }
            else
            {
                throw new InvalidOperationException($"TrustedProxies: \"{entry}\" is not an IP address (expected the form 10.0.0.5 or 10.0.0.0/24)");
            }
        }

        return (addresses, networks);
    }
}

/// <summary>
/// Ranking periods follow one another without gaps: period n runs from
/// <see cref="Start"/> + n × <see cref="PeriodSeconds"/> for <see cref="PeriodSeconds"/> seconds.
/// </summary>
public sealed class RankingOptions
{
    /// <summary>Unix seconds at which period 0 starts; by default Monday 2024-01-01 00:00 UTC.</summary>
    public long Start { get; set; } = 1704067200;

    /// <summary>Length of one period in seconds; a week by default.</summary>
    public int PeriodSeconds { get; set; } = 7 * 24 * 3600;

    /// <summary>Level from which the game shows the ranking.</summary>
    public int UserLevel { get; set; } = 30;

    /// <summary>Rows of the ranking tables.</summary>
    public int TableSize { get; set; } = 100;

    /// <summary>
    /// Reward bands in order: rank 1, rank 2, rank 3, ranks 4 to 10. The game grants coins for the
    /// first three and undo items for the fourth, and reads the count of each band's first item.
    /// </summary>
    public List<RewardBand> Rewards { get; set; } =
    [
        new() { Label = "1", Items = [new() { ItemId = 1, Count = 1000 }] },
        new() { Label = "2", Items = [new() { ItemId = 1, Count = 600 }] },
        new() { Label = "3", Items = [new() { ItemId = 1, Count = 300 }] },
        new() { Label = "4-10", Items = [new() { ItemId = 2, Count = 3 }] },
    ];

    internal void Validate()
    {
        if (PeriodSeconds < 1)
        {
            throw new InvalidOperationException("Ranking:PeriodSeconds must be at least 1");
        }

        if (TableSize < 10)
        {
            throw new InvalidOperationException("Ranking:TableSize must be at least 10");
        }

        // The game reads bands 0 to 3 and the count of each band's first item without checking.
        if (Rewards.Count < 4 || Rewards.Any(b => b.Items.Count == 0 || b.Items.Any(i => i.Count < 0)))
        {
            throw new InvalidOperationException("Ranking:Rewards needs 4 bands, each with at least one item of a count of 0 or more");
        }
    }
}

/// <summary>One band of the ranking reward table.</summary>
public sealed class RewardBand
{
    /// <summary>Free text sent as element 0 of the band (the ranks it covers); the game does not read it.</summary>
    public string Label { get; set; } = "";

    /// <summary>The items of the band; the game grants the count of the first.</summary>
    public List<RewardItem> Items { get; set; } = [];
}

/// <summary>An item id and a count.</summary>
public sealed class RewardItem
{
    /// <summary>The game's item kind (1 coins, 2 undo).</summary>
    public int ItemId { get; set; }

    /// <summary>How many.</summary>
    public int Count { get; set; }
}

/// <summary>
/// Limited-task windows recur: window n opens at <see cref="Start"/> + n × <see cref="CycleSeconds"/>
/// and lasts <see cref="DurationSeconds"/>.
/// </summary>
public sealed class LimitedTaskOptions
{
    /// <summary>Unix seconds at which window 0 opens.</summary>
    public long Start { get; set; } = 1704067200;

    /// <summary>Seconds from one window's opening to the next.</summary>
    public int CycleSeconds { get; set; } = 7 * 24 * 3600;

    /// <summary>How long a window stays open.</summary>
    public int DurationSeconds { get; set; } = 3 * 24 * 3600;

    /// <summary>Sent as "type"; the game stores it.</summary>
    public int Type { get; set; } = 1;

    /// <summary>Sent as the daily "task_period"; the game stores it.</summary>
    public int DailyPeriodSeconds { get; set; } = 24 * 3600;

    /// <summary>Sent as "user_level"; the game stores it.</summary>
    public int UserLevel { get; set; } = 40;

    internal void Validate()
    {
        if (CycleSeconds < 1 || DurationSeconds < 1 || DurationSeconds > CycleSeconds)
        {
            throw new InvalidOperationException("LimitedTask needs 0 < DurationSeconds <= CycleSeconds");
        }
    }
}
