/*
 * Measures a game server's throughput and latency for SQLite, PostgreSQL or both, and exits with 0
 * when the goals are met, 1 when a run misses them and 2 on bad arguments. For each store
 * LoadRun.RunAsync starts a ServerProcess, seeds players, measures the scenarios one after another
 * and judges the figures. The child is this same program started with "--serve"; it prints its two
 * addresses on standard output and serves until its standard input closes. Tokens, signatures and
 * records come from the same helpers in seeding and measuring, so measured requests can refer to
 * seeded players.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Vellmora.Server;

// Load test of the game server: starts it on 127.0.0.1 (a free port) in a child process of its own,
// so that the generator never shares the server's thread pool, seeds players through "uploadData",
// then drives each endpoint with a fixed number of connections for a fixed time and prints requests
// per second and latency percentiles beside the bare "/health" endpoint.
// The server runs with its rate limiter on, its limits raised far above what this generator sends
// from its one address (so the limiter's work is measured, never its refusals); a second server on
// the same data without the limiter answers "/health" and "getConfig" beside it, showing what the
// limiter costs. Loopback only, bounded in time; nothing is left running.
if (args is ["--serve", var serveDir, var servePostgres])
{
    // The child: the two servers of a run, until the parent closes standard input.
    return await ServerProcess.ServeAsync(serveDir, servePostgres.Length == 0 ? null : servePostgres);
}

var settings = LoadSettings.Parse(args);
if (settings == null)
{
    Console.WriteLine("""
        LoadTest [--store sqlite|postgres|both] [--postgres CONNSTR] [--players N] [--connections N]
                 [--seconds S] [--warmup S] [--results N]
        Defaults: 100000 players, 64 connections, 10 s per endpoint after 2 s of warm-up, 500 level
        results per upload; PostgreSQL from --postgres or VELLMORA_TEST_POSTGRES (skipped without).
        """);
    return 2;
}

var stores = new List<(string Name, string? Postgres)>();
if (settings.Store is "sqlite" or "both")
{
    stores.Add(("SQLite", null));
}

if (settings.Store is "postgres" or "both")
{
    if (string.IsNullOrWhiteSpace(settings.Postgres))
    {
        // A skipped store is not a failure: it is left out of the list and does not affect the
        // exit code.
        Console.WriteLine("PostgreSQL skipped: give --postgres or VELLMORA_TEST_POSTGRES");
    }
    else
    {
        stores.Add(("PostgreSQL", settings.Postgres));
    }
}

var failed = false;
foreach (var (name, postgres) in stores)
{
    // The await stands on the right of a non-short-circuit |=, so the second store is measured
    // even when the first has missed its goals.
    failed |= !await LoadRun.RunAsync(name, postgres, settings);
}

return failed ? 1 : 0;

/// <summary>Command-line settings of a run.</summary>
internal sealed record LoadSettings(string Store, string? Postgres, int Players, int Connections, double Seconds, double Warmup, int Results)
{
    /// <summary>
    /// Returns null, which makes the caller print the usage, for an unknown option, a missing value
    /// or one out of range. A failed guard falls through to the default case: "--connections 2000"
    /// ends there because the limit is 1024.
    /// </summary>
    public static LoadSettings? Parse(string[] args)
    {
        var store = "both";
        // The environment variable is the starting value, and "--postgres" replaces it.
        var postgres = Environment.GetEnvironmentVariable("VELLMORA_TEST_POSTGRES");
        int players = 100_000, connections = 64, results = 500;
        double seconds = 10, warmup = 2;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                // Each option takes the argument after it, and the extra i++ steps over that value
                // so that it is not read as an option.
                case "--store" when value is "sqlite" or "postgres" or "both": store = value; i++; break;
                case "--postgres" when value != null: postgres = value; i++; break;
                case "--players" when int.TryParse(value, out var p) && p > 0: players = p; i++; break;
                case "--connections" when int.TryParse(value, out var c) && c is > 0 and <= 1024: connections = c; i++; break;
                case "--results" when int.TryParse(value, out var r) && r is > 0 and <= 1060: results = r; i++; break;
                // Parsed with the invariant culture, so "2.5" means the same on any machine.
                case "--seconds" when double.TryParse(value, CultureInfo.InvariantCulture, out var s) && s is > 0 and <= 120: seconds = s; i++; break;
                case "--warmup" when double.TryParse(value, CultureInfo.InvariantCulture, out var w) && w is >= 0 and <= 30: warmup = w; i++; break;
                default: return null;
            }
        }

        return new LoadSettings(store, postgres, players, connections, seconds, warmup, results);
    }
}

/// <summary>The servers of a run in a child process: the program itself started with "--serve".</summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process process;
    /// <summary>
    /// An int rather than a bool, for Interlocked.Exchange in DisposeAsync.
    /// </summary>
    private int disposed;

    private ServerProcess(Process process, string baseUrl, string bareUrl)
    {
        this.process = process;
        BaseUrl = baseUrl;
        BareUrl = bareUrl;
    }

    /// <summary>The measured server, rate limiter on with limits never reached.</summary>
    public string BaseUrl { get; }

    /// <summary>The server on the same data without the rate limiter.</summary>
    public string BareUrl { get; }

    /// <summary>
    /// Starts the child and returns once it has announced both addresses, so the caller can send
    /// requests at once.
    /// </summary>
    public static async Task<ServerProcess> StartAsync(string dataDir, string? postgres)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no program path");
        var start = new ProcessStartInfo(self) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        // Under the dotnet host the process path is the host itself, which needs the assembly as
        // its first argument; a program with its own executable needs none.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(typeof(ServerProcess).Assembly.Location);
        }

        // The "--serve" pattern matches exactly three arguments, so a missing connection string is
        // passed as an empty one and turned back into null there.
        start.ArgumentList.Add("--serve");
        start.ArgumentList.Add(dataDir);
        // The connection string travels as an argument of a loopback test's own child process.
        start.ArgumentList.Add(postgres ?? "");
        var process = Process.Start(start) ?? throw new InvalidOperationException("the server process did not start");
        string? baseUrl = null, bareUrl = null;
        // ServeAsync prints SERVER first and BARE second, so the loop can stop at BARE with both
        // known. Other lines printed before that are dropped.
        while (await process.StandardOutput.ReadLineAsync() is { } line)
        {
            if (line.StartsWith("SERVER ", StringComparison.Ordinal))
            {
                baseUrl = line[7..];
            }
            else if (line.StartsWith("BARE ", StringComparison.Ordinal))
            {
                bareUrl = line[5..];
                break;
            }
        }

        // Reached without both addresses when the child's output has ended, for instance because a
        // server failed to start.
        if (baseUrl == null || bareUrl == null)
        {
            process.Kill();
            throw new InvalidOperationException("the server process ended before it served");
        }

        // Whatever else the child prints is passed on.
        _ = Task.Run(async () =>
        {
            // Reading on also keeps the pipe from filling up, which would block the child at its
            // next write.
            while (await process.StandardOutput.ReadLineAsync() is { } line)
            {
                Console.WriteLine("   server: " + line);
            }
        });
        return new ServerProcess(process, baseUrl, bareUrl);
    }

    /// <summary>
    /// Runs in the child. Both servers ask for port 0, so the system picks free ports and the real
    /// addresses are known after the start; that is why they are printed rather than agreed
    /// beforehand.
    /// </summary>
    public static async Task<int> ServeAsync(string dataDir, string? postgres)
    {
        await using var server = await GameServer.StartAsync(new GameServerOptions
        {
            Secret = LoadRun.Secret,
            Urls = "http://127.0.0.1:0",
            DataDir = dataDir,
            Postgres = postgres,
            // Every request of the generator comes from 127.0.0.1: limits it never reaches.
            RateLimit = new RateLimitOptions { AddressRequests = 1_000_000_000, TokenRequests = 1_000_000_000, NewPlayersPerAddressPerHour = 1_000_000_000 },
        });
        await using var bare = await GameServer.StartAsync(new GameServerOptions
        {
            Secret = LoadRun.Secret,
            Urls = "http://127.0.0.1:0",
            DataDir = dataDir,
            Postgres = postgres,
            RateLimit = new RateLimitOptions { AddressRequests = 0, TokenRequests = 0, NewPlayersPerAddressPerHour = 0 },
        });
        // Printed once both servers are up, in the order StartAsync relies on: BARE ends its wait.
        Console.WriteLine("SERVER " + server.BaseUrl);
        Console.WriteLine("BARE " + bare.BaseUrl);
        // The parent closing standard input (or ending) stops the servers.
        while (await Console.In.ReadLineAsync() != null)
        {
        }

        await bare.StopAsync();
        await server.StopAsync();
        return 0;
    }

    public async ValueTask DisposeAsync()
    {
        // RunAsync disposes the child itself before deleting the data folder, and its "await
        // using" does so again at the end. The exchange lets the first call through and turns
        // later ones into no-ops.
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        if (process.HasExited)
        {
            process.Dispose();
            return;
        }

        // Closing standard input ends the read loop in ServeAsync, which then stops both servers
        // in order. After 30 seconds without an exit the whole process tree is killed.
        process.StandardInput.Close();
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            await process.WaitForExitAsync(wait.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
        }

        process.Dispose();
    }
}

/// <summary>One server, seeded and measured.</summary>
internal static class LoadRun
{
    /// <summary>
    /// Shared by the servers' options and Sign; the two must agree for the signatures to match.
    /// </summary>
    public const string Secret = "LoadTestSecret0123456789abcdefGH";
    private const string Bundle = "com.brassvale.lumbrixplay";

    /// <summary>
    /// Returns true when all goals are met. The order matters: empty store, server start, seeding,
    /// measuring, and the server's end before its folder is deleted.
    /// </summary>
    public static async Task<bool> RunAsync(string storeName, string? postgres, LoadSettings settings)
    {
        // A new folder name for each run gives SQLite an empty store; PostgreSQL is emptied by
        // dropping its tables, before the servers start rather than under them.
        var dataDir = Path.Combine(Path.GetTempPath(), "vellmora-load-" + Guid.NewGuid().ToString("N"));
        if (postgres != null)
        {
            await ResetPostgresAsync(postgres);
        }

        await using var child = await ServerProcess.StartAsync(dataDir, postgres);
        var baseUrl = child.BaseUrl;
        var bareUrl = child.BareUrl;
        // One connection for each worker, since a worker has one request under way at a time. The
        // unlimited lifetime avoids reconnecting in the middle of a measurement.
        using var http = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = settings.Connections,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            UseProxy = false,
        })
        { Timeout = TimeSpan.FromSeconds(30) };

        Console.WriteLine();
        Console.WriteLine($"== {storeName}: seeding {settings.Players:N0} players through uploadData ({settings.Connections} connections)");
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var seedWatch = Stopwatch.StartNew();
        var seeded = await SeedAsync(http, baseUrl, settings, now);
        Console.WriteLine($"   seeded in {seedWatch.Elapsed.TotalSeconds:F1} s ({settings.Players / seedWatch.Elapsed.TotalSeconds:N0} uploads/s), {seeded.Errors} errors");

        // Requests prepared ahead: the generator should measure the server, not its own hashing.
        var random = new Random(7);
        // The fixed seed asks for the same players on each run with the same player count, and the
        // numbers stay below that count, so the tokens belong to seeded players.
        var rankTokens = Enumerable.Range(0, 4096).Select(_ => Token(random.Next(settings.Players))).ToArray();
        var rankSignatures = rankTokens.Select(t => Sign(t, null)).ToArray();
        var uploadTokens = Enumerable.Range(0, 1024).Select(i => Token(i)).ToArray();
        // The signature covers the body text, so body and signature are built as a pair and picked
        // by the same index below.
        var uploadBodies = uploadTokens.Select((t, i) => Encoding.UTF8.GetBytes(Record($"Load{i:D6}", settings.Results, now, i))).ToArray();
        var uploadSignatures = uploadTokens.Select((t, i) => Sign(t, Encoding.UTF8.GetString(uploadBodies[i]))).ToArray();
        var configToken = Token(0);
        var configSignature = Sign(configToken, null);
        var healthUrl = baseUrl.Replace("/api/", "/health", StringComparison.Ordinal);
        var bareHealthUrl = bareUrl.Replace("/api/", "/health", StringComparison.Ordinal);

        // The request factories get a running number and take it modulo the prepared arrays, so
        // requests cycle through them. The order of the entries matters, because the goals below
        // pick results by position.
        var scenarios = new (string Name, Func<int, HttpRequestMessage> Request)[]
        {
            // The same four headers as a game request, so that only the server's work differs.
            ("trivial (/health)", _ => Signed(HttpMethod.Get, healthUrl, configToken, configSignature, null)),
            ("getConfig", n => Signed(HttpMethod.Get, baseUrl + "getConfig", rankTokens[n % rankTokens.Length], rankSignatures[n % rankTokens.Length], null)),
            ("trivial, no rate limiter", _ => Signed(HttpMethod.Get, bareHealthUrl, configToken, configSignature, null)),
            ("getConfig, no rate limiter", n => Signed(HttpMethod.Get, bareUrl + "getConfig", rankTokens[n % rankTokens.Length],
                rankSignatures[n % rankTokens.Length], null)),
            ($"uploadData ({settings.Results} results)", n => Signed(HttpMethod.Post, baseUrl + "uploadData", uploadTokens[n % uploadTokens.Length],
                uploadSignatures[n % uploadTokens.Length], uploadBodies[n % uploadTokens.Length])),
            ($"getRankData ({settings.Players:N0} players)", n => Signed(HttpMethod.Get, baseUrl + "getRankData", rankTokens[n % rankTokens.Length],
                rankSignatures[n % rankTokens.Length], null)),
        };

        Console.WriteLine($"   {"endpoint",-32} {"req/s",10} {"p50 ms",8} {"p90 ms",8} {"p99 ms",8} {"max ms",8} {"errors",7}");
        var results = new Dictionary<string, Measurement>();
        foreach (var (name, request) in scenarios)
        {
            var m = await MeasureAsync(http, request, settings);
            results[name] = m;
            Console.WriteLine($"   {name,-32} {m.Rate,10:N0} {m.P50,8:F2} {m.P90,8:F2} {m.P99,8:F2} {m.Max,8:F2} {m.Errors,7}");
        }

        // Positions follow the scenarios array: 0 is health, 1 getConfig, 3 getConfig without the
        // limiter, 5 getRankData. Adding or moving a scenario means adjusting these numbers, and
        // names must stay distinct because they are the keys.
        var trivial = results.Values.ElementAt(0);
        var config = results.Values.ElementAt(1);
        var bareConfig = results.Values.ElementAt(3);
        var rank = results.Values.ElementAt(5);
        var ratio = config.Rate / trivial.Rate;
        var errors = results.Values.Sum(m => m.Errors) + seeded.Errors;
        // Failed seed uploads count as errors too. A scenario without samples has NaN percentiles,
        // and since a comparison with NaN is false, a getRankData run without samples cannot pass.
        var ok = ratio >= 0.7 && rank.P99 < 20 && errors == 0;
        Console.WriteLine($"   rate limiter: getConfig {config.Rate:N0} req/s with it, {bareConfig.Rate:N0} without ({config.Rate / bareConfig.Rate:P0}); " +
                          $"p50 {config.P50:F2} ms against {bareConfig.P50:F2} ms");
        Console.WriteLine($"   goals: getConfig at {ratio:P0} of trivial (>= 70 %), getRankData p99 {rank.P99:F2} ms (< 20 ms), " +
                          $"{errors} errors at {settings.Connections} connections (0): {(ok ? "met" : "NOT MET")}");

        // The servers have to be gone before the folder is deleted, as they may still hold files
        // in it.
        await child.DisposeAsync();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
            // A PostgreSQL run made no folder; otherwise a temporary folder is left behind.
        }

        return ok;
    }

    /// <summary>
    /// The workers share one counter that starts at -1, so Increment hands out 0, 1, 2 and so on,
    /// each number once, until the player count is reached. A failed upload is counted and not
    /// retried.
    /// </summary>
    private static async Task<(int Errors, int Done)> SeedAsync(HttpClient http, string baseUrl, LoadSettings settings, long now)
    {
        var next = -1;
        var errors = 0;
        await Task.WhenAll(Enumerable.Range(0, settings.Connections).Select(async _ =>
        {
            var random = new Random(Environment.CurrentManagedThreadId);
            int i;
            while ((i = Interlocked.Increment(ref next)) < settings.Players)
            {
                // Scores spread over 1 to 600 blue stars, so ranks differ and ties are common.
                var body = Record($"P{i:D7}", 1 + random.Next(200), now, i);
                var token = Token(i);
                using var request = Signed(HttpMethod.Post, baseUrl + "uploadData", token, Sign(token, body), Encoding.UTF8.GetBytes(body));
                if (!await SucceedsAsync(http, request))
                {
                    Interlocked.Increment(ref errors);
                }
            }
        }));
        return (errors, settings.Players);
    }

    /// <summary>
    /// Each worker sends its next request when the previous one has been answered, so the load is a
    /// fixed number of requests in flight, not a fixed rate. All share one stopwatch and therefore
    /// the same warm-up and end.
    /// </summary>
    private static async Task<Measurement> MeasureAsync(HttpClient http, Func<int, HttpRequestMessage> request, LoadSettings settings)
    {
        var counter = 0;
        var errors = 0;
        var stopwatch = Stopwatch.StartNew();
        var warmEnd = settings.Warmup;
        var end = settings.Warmup + settings.Seconds;
        var perWorker = await Task.WhenAll(Enumerable.Range(0, settings.Connections).Select(async _ =>
        {
            // A list for each worker needs no lock; the lists are merged after the last worker has
            // returned.
            var latencies = new List<double>(1 << 16);
            while (true)
            {
                var start = stopwatch.Elapsed.TotalSeconds;
                if (start >= end)
                {
                    return latencies;
                }

                using var message = request(Interlocked.Increment(ref counter));
                var ok = await SucceedsAsync(http, message);
                var done = stopwatch.Elapsed.TotalSeconds;
                // The start time decides: a request begun during the warm-up is left out even if
                // it ends later, and one begun just before the end is finished and counted. Failed
                // requests stay in the latencies and the rate as well as in the errors.
                if (start >= warmEnd)
                {
                    latencies.Add((done - start) * 1000);
                    if (!ok)
                    {
                        Interlocked.Increment(ref errors);
                    }
                }
            }
        }));

        var all = perWorker.SelectMany(l => l).ToArray();
        Array.Sort(all);
        // Nearest-rank percentile on the sorted values: with 5 samples the median is ceil(2.5) - 1
        // = index 2, the third smallest.
        double At(double q) => all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)Math.Ceiling(q * all.Length) - 1)];
        return new Measurement(all.Length / settings.Seconds, At(0.5), At(0.9), At(0.99), all.Length == 0 ? double.NaN : all[^1], errors);
    }

    /// <summary>
    /// Success needs both HTTP status 200 and a body that starts with code 200. The body is read in
    /// full, so the latency includes its transfer. A timeout surfaces as TaskCanceledException and
    /// counts as a failure, like a broken connection.
    /// </summary>
    private static async Task<bool> SucceedsAsync(HttpClient http, HttpRequestMessage request)
    {
        try
        {
            using var response = await http.SendAsync(request);
            var body = await response.Content.ReadAsStringAsync();
            return response.StatusCode == HttpStatusCode.OK && body.StartsWith("{\"code\":200", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return false;
        }
    }

    /// <summary>
    /// Builds a new message for each call, since HttpClient refuses to send the same one twice; the
    /// prepared byte arrays are reused. The signature must have been made for this token and body.
    /// </summary>
    private static HttpRequestMessage Signed(HttpMethod method, string url, string token, string signature, byte[]? body)
    {
        var message = new HttpRequestMessage(method, url);
        message.Headers.TryAddWithoutValidation("Bundle-Identifier", Bundle);
        message.Headers.TryAddWithoutValidation("Device-Token", token);
        message.Headers.TryAddWithoutValidation("app-ver", "version-1");
        message.Headers.TryAddWithoutValidation("Api-Signature", signature);
        if (body != null)
        {
            message.Content = new ByteArrayContent(body);
        }

        return message;
    }

    /// <summary>
    /// A player number gives the same token everywhere: 42 is "load-0000042".
    /// </summary>
    private static string Token(int player) => "load-" + player.ToString("D7", CultureInfo.InvariantCulture);

    /// <summary>
    /// Hex SHA-256 in upper case over token, secret and, if there is one, the body, joined by
    /// colons. The body must be exactly the text that is sent.
    /// </summary>
    private static string Sign(string token, string? body) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(body == null ? $"{token}:{Secret}" : $"{token}:{Secret}:{body}")));

    /// <summary>A player record with <paramref name="levels"/> level results won at <paramref name="time"/>.</summary>
    private static string Record(string name, int levels, long time, int seed)
    {
        // Sized ahead for the results: 500 levels reserve 32512 characters, which saves regrowing
        // the buffer.
        var sb = new StringBuilder(64 * levels + 512);
        sb.Append(CultureInfo.InvariantCulture,
            $"{{\"uuid\":0,\"background\":0,\"backgourndList\":[1,0,0,0,0,0,0,0,0,0,0,0,0,0,0],\"name\":\"{name}\",\"rename\":false,\"stagesInfoStatus\":\"update\",");
        // The totals follow the number of levels: for 500 of them starReward is 1000 and stage is
        // 501, one past the last level won.
        sb.Append(CultureInfo.InvariantCulture,
            $"\"onlyGold\":false,\"levelReward\":1,\"starReward\":{levels * 2},\"coin\":{seed % 5000},\"stage\":{levels + 1},\"is_get_rank\":0,\"starSchedule\":0,\"items\":[3,3,3],\"stagesInfo\":[");
        for (var level = 1; level <= levels; level++)
        {
            // Stars run from 1 to 3 and depend on level and seed alone, so the same arguments give
            // the same record. Level 1 with seed 0 has 2 stars, blue is min(2, 7 % 4) = 2, and the
            // entry reads [1,2,61,2,time,2,2].
            var stars = 1 + (level + seed) % 3;
            // Blue stars of a level are at most its stars, as the server requires.
            var blue = Math.Min(stars, (level * 7 + seed) % 4);
            sb.Append(CultureInfo.InvariantCulture, $"{(level > 1 ? "," : "")}[{level},{stars},{60 + level % 90},{stars},{time},{blue},{blue}]");
        }

        sb.Append("],\"MustUpdated\":{\"Music\":true,\"Sound\":true,\"Language\":0,\"date\":\"2024-03-06\",\"kad\":5,\"Lucky\":5,\"guide7\":true}}");
        return sb.ToString();
    }

    /// <summary>
    /// Deletes whatever these tables hold in the database it is given, so the connection string
    /// must name one whose contents can go. IF EXISTS lets it work on an empty database too.
    /// </summary>
    private static async Task ResetPostgresAsync(string connectionString)
    {
        // The run owns its tables: drop the server's tables so that every run seeds the same database.
        await using var connection = new Npgsql.NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var drop = new Npgsql.NpgsqlCommand(
            "DROP TABLE IF EXISTS claims, rank_buckets, period_scores, level_results, players, schema_version CASCADE", connection);
        await drop.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Rate is in requests per second over the measured time, the percentiles and the maximum are
    /// in milliseconds; without samples the latter are NaN.
    /// </summary>
    private sealed record Measurement(double Rate, double P50, double P90, double P99, double Max, int Errors);
}
