using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Vellmora.Server.Tests;

/// <summary>
/// The real game server on 127.0.0.1 with a hand-moved clock, and a plain HTTP client that signs
/// requests the way the game does (written here from the rule, not borrowed from the game).
/// </summary>
public sealed class LiveServer : IAsyncDisposable
{
    /// <summary>32 letters and digits, like a deployment's secret.</summary>
    public const string Secret = "Vm7Secret0123456789abcdefGHIJKLM";

    /// <summary>The game's package name.</summary>
    public const string Bundle = "com.brassvale.lumbrixplay";

    /// <summary>
    /// 2024-03-06 12:00 UTC: inside ranking period 9 of the default weekly schedule (period 0 starts
    /// Monday 2024-01-01).
    /// </summary>
    public static readonly DateTimeOffset DefaultStart = new(2024, 3, 6, 12, 0, 0, TimeSpan.Zero);

    private static readonly HttpClient Http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(1) })
    {
        Timeout = TimeSpan.FromSeconds(30),
    };

    private LiveServer(RunningGameServer server, ManualTimeProvider clock, GameServerOptions options)
    {
        Server = server;
        Clock = clock;
        Options = options;
    }

    public RunningGameServer Server { get; }

    public ManualTimeProvider Clock { get; }

    public GameServerOptions Options { get; }

    /// <summary>"http://127.0.0.1:PORT/api/".</summary>
    public string BaseUrl => Server.BaseUrl;

    /// <summary>Starts a server on <paramref name="database"/>; several may share one database (and one clock).</summary>
    public static async Task<LiveServer> StartAsync(TestDatabase database, Action<GameServerOptions>? configure = null, ManualTimeProvider? clock = null)
    {
        clock ??= new ManualTimeProvider(DefaultStart);
        var options = new GameServerOptions { Secret = Secret, Urls = "http://127.0.0.1:0", Clock = clock };
        // Every test client comes from 127.0.0.1: the limits are off unless a test sets them.
        options.RateLimit = new RateLimitOptions { AddressRequests = 0, TokenRequests = 0, NewPlayersPerAddressPerHour = 0 };
        database.Apply(options);
        configure?.Invoke(options);
        var server = await GameServer.StartAsync(options);
        return new LiveServer(server, clock, options);
    }

    /// <summary>The signature of a request: SHA-256 of "token:secret" or "token:secret:body", upper-case hexadecimal.</summary>
    public static string Sign(string token, string? body, string secret = Secret) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(body == null ? $"{token}:{secret}" : $"{token}:{secret}:{body}")));

    /// <summary>A correctly signed GET.</summary>
    public Task<Answer> GetAsync(string endpoint, string token) =>
        SendAsync(HttpMethod.Get, endpoint, GameHeaders(token, Sign(token, null)), null);

    /// <summary>A correctly signed POST of <paramref name="body"/>.</summary>
    public Task<Answer> PostAsync(string endpoint, string token, string body) =>
        SendAsync(HttpMethod.Post, endpoint, GameHeaders(token, Sign(token, body)), Encoding.UTF8.GetBytes(body));

    /// <summary>Any request: the given headers (null values are left out) and body bytes.</summary>
    public async Task<Answer> SendAsync(HttpMethod method, string endpoint, IEnumerable<(string Name, string? Value)> headers, byte[]? body)
    {
        using var request = new HttpRequestMessage(method, BaseUrl + endpoint);
        foreach (var (name, value) in headers)
        {
            if (value != null)
            {
                request.Headers.TryAddWithoutValidation(name, value);
            }
        }

        if (body != null)
        {
            request.Content = new ByteArrayContent(body);
        }

        using var response = await Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return new Answer(response.StatusCode, text);
    }

    /// <summary>The four headers in the game's order.</summary>
    public static List<(string Name, string? Value)> GameHeaders(string token, string signature) =>
    [
        ("Bundle-Identifier", Bundle),
        ("Device-Token", token),
        ("app-ver", "version-1"),
        ("Api-Signature", signature),
    ];

    public async ValueTask DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>A reply: HTTP status and body.</summary>
public sealed record Answer(HttpStatusCode Status, string Body)
{
    /// <summary>The envelope's "code"; -1 when the body is not an object with a code.</summary>
    public int Code
    {
        get
        {
            try
            {
                using var doc = JsonDocument.Parse(Body);
                return doc.RootElement.TryGetProperty("code", out var code) ? code.GetInt32() : -1;
            }
            catch (JsonException)
            {
                return -1;
            }
        }
    }

    /// <summary>The envelope's "data", cloned out of the parsed body.</summary>
    public JsonElement Data
    {
        get
        {
            using var doc = JsonDocument.Parse(Body);
            return doc.RootElement.GetProperty("data").Clone();
        }
    }

    /// <summary>The refusal's "msg".</summary>
    public string Message
    {
        get
        {
            using var doc = JsonDocument.Parse(Body);
            return doc.RootElement.TryGetProperty("msg", out var msg) ? msg.GetString() ?? "" : "";
        }
    }
}
