using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using GameData;
using GameOnline;
using GameUtils;
using VellmoraGame;

namespace Common;

/// <summary>
/// The game's one HTTP client. Every request to the game server carries four headers in a fixed
/// order ("Bundle-Identifier", "Device-Token", "app-ver", "Api-Signature"); the signature is the
/// SHA-256 of the device token, the shared secret and, for a POST, the exact JSON text sent. No
/// caller ever sees an exception from the network: the blocking forms answer
/// <see cref="FailureReply"/>, the asynchronous ones no text. A reply larger than
/// <see cref="MaxReplyBytes"/> or one that is not JSON (a proxy's error page, say) fails the same
/// way, with one log line.
/// </summary>
public static class HttpHelp
{
    /// <summary>What a blocking request answers when it fails: a reply whose "code" is not 200.</summary>
    public const string FailureReply = "{\"code\":500}";

    /// <summary>
    /// The largest reply body the client reads, in bytes. The game server's largest replies, a
    /// player record with a result for every level and a ranking table of 100 rows, stay under
    /// 100 KB; a bigger reply is not one of them and is given up without reading it whole.
    /// </summary>
    public const int MaxReplyBytes = 1024 * 1024;

    private const string FormContentType = "application/x-www-form-urlencoded";
    private const string BlockingError = "服务器错误";
    private const string AsyncError = "异步服务器错误";
    private static readonly TimeSpan BlockingTimeout = TimeSpan.FromMilliseconds(3000);
    private static readonly TimeSpan RankTimeout = TimeSpan.FromSeconds(1.5);
    private static readonly TimeSpan AsyncTimeout = TimeSpan.FromSeconds(3);
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    // One connection pool for every request; each asynchronous request still gets a client of its
    // own, with its own time-out and headers. No user agent is ever set.
    private static readonly SocketsHttpHandler Handler = new()
    {
        ConnectTimeout = BlockingTimeout,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    };

    private static readonly HttpClient BlockingClient = new(Handler, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };

    // Replaced whole by Configure and only read by requests, so a request sees one consistent set.
    private static volatile Settings settings = Settings.Unset;

    /// <summary>The server base URL; each request URL is this followed by the endpoint name.</summary>
    public static string host => settings.Host;

    /// <summary>The device identifier sent as "Device-Token".</summary>
    public static string Token => settings.Token;

    /// <summary>The package name sent as "Bundle-Identifier".</summary>
    public static string PackageName => settings.PackageName;

    /// <summary>The version text sent as "app-ver".</summary>
    public static string AppTag => settings.AppTag;

    /// <summary>
    /// Sets the server of every later request; the program calls it once at start, on the main
    /// thread, before the first request. <paramref name="baseUrl"/> is the server's address ending in
    /// "api/" (a missing final "/" is added); <paramref name="secret"/> is the signing secret shared
    /// with the server, never sent and never logged. The identity headers come from the host bridge:
    /// the device identifier (unless <paramref name="deviceToken"/> gives one), the package name and
    /// the version tag.
    /// </summary>
    public static void Configure(string baseUrl, string secret, string? deviceToken = null)
    {
        ArgumentNullException.ThrowIfNull(baseUrl);
        ArgumentException.ThrowIfNullOrEmpty(secret);
        var url = baseUrl.Length == 0 || baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/";
        var token = string.IsNullOrEmpty(deviceToken) ? Native.UUID() : deviceToken;
        settings = new Settings(url, secret, token, Native.PackageName(), Native.AppTag());
        LogUtils.Trace("game server: {0}", url);
    }

    /// <summary>
    /// SHA-256 of the UTF-8 bytes of <paramref name="data"/> as 64 upper-case hexadecimal digits.
    /// </summary>
    public static string Sha256(string data) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(data)));

    /// <summary>
    /// Blocking GET of <see cref="host"/> + <paramref name="Url"/>: the reply body, or
    /// <see cref="FailureReply"/> (also for a reply too large or not JSON).
    /// </summary>
    public static string HttpGet(string Url) => SendBlocking(HttpMethod.Get, Url, null);

    /// <summary>
    /// Blocking POST of <paramref name="param"/> as JSON to <see cref="host"/> + <paramref name="Url"/>:
    /// the reply body, or <see cref="FailureReply"/>.
    /// </summary>
    public static string HttpPost(string Url, object param) => SendBlocking(HttpMethod.Post, Url, JsonRecords.Serialize(param));

    /// <summary>
    /// Asynchronous GET: the reply body, or null when the request failed or the reply is too large
    /// or not JSON (logged). 1.5 s for "getRankData", 3 s for every other endpoint, the reading of
    /// the body included. The task never faults.
    /// </summary>
    public static Task<string?> GetAsync(string url)
    {
        var s = settings;
        if (NoServer(s, url))
        {
            return Task.FromResult<string?>(null);
        }

        var signature = Sha256(SignedText(s, null));
        var timeout = url == "getRankData" ? RankTimeout : AsyncTimeout;
        return Task.Run(async () =>
        {
            try
            {
                // The whole exchange, the body's reading too, within the limit.
                using var limit = new CancellationTokenSource(timeout);
                using var client = NewClient(s, signature, timeout);
                using var response = await client.GetAsync(s.Host + url, HttpCompletionOption.ResponseHeadersRead, limit.Token)
                    .ConfigureAwait(false);
                response.EnsureSuccessStatusCode();
                return Accept(AsyncError, url, await ReadCappedAsync(response, limit.Token).ConfigureAwait(false));
            }
            catch (Exception e) when (IsNetworkFailure(e))
            {
                LogUtils.Log(AsyncError + e.Message);
                return null;
            }
        });
    }

    /// <summary>
    /// Asynchronous POST of <paramref name="param"/> as JSON (serialised now, on the caller's thread):
    /// the reply body whatever its HTTP status, or null when no reply came or it is too large or not
    /// JSON (logged). 3 s. The task never faults.
    /// </summary>
    public static Task<string?> PostAsync(string url, object param)
    {
        var s = settings;
        if (NoServer(s, url))
        {
            return Task.FromResult<string?>(null);
        }

        var json = JsonRecords.Serialize(param);
        var signature = Sha256(SignedText(s, json));
        return Task.Run(async () =>
        {
            try
            {
                using var limit = new CancellationTokenSource(AsyncTimeout);
                using var client = NewClient(s, signature, AsyncTimeout);
                // UTF-8 text, exactly the characters that were hashed.
                using var request = new HttpRequestMessage(HttpMethod.Post, s.Host + url) { Content = new StringContent(json, Encoding.UTF8) };
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token)
                    .ConfigureAwait(false);
                return Accept(AsyncError, url, await ReadCappedAsync(response, limit.Token).ConfigureAwait(false));
            }
            catch (Exception e) when (IsNetworkFailure(e))
            {
                LogUtils.Log(AsyncError + e.Message);
                return null;
            }
        });
    }

    /// <summary>
    /// Refreshes the server configuration in the background and returns at once; a reply with
    /// "code" 200 replaces <see cref="UserData.Config"/> on the main thread (see <see cref="ConfigReply"/>).
    /// </summary>
    public static void getConfig() => _ = GetConfigAsync();

    /// <summary>The refresh of <see cref="getConfig"/>, for callers that want to know when the reply was handled.</summary>
    internal static Task GetConfigAsync() =>
        GetAsync("getConfig").ContinueWith(t => ConfigReply.OnAsyncReply(t.Result), CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default);

    /// <summary>Forgets the server settings; for tests.</summary>
    internal static void ResetForTests() => settings = Settings.Unset;

    private static string SignedText(Settings s, string? json) =>
        json == null
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1}", s.Token, s.Secret)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", s.Token, s.Secret, json);

    private static void AddHeaders(HttpHeaders headers, Settings s, string signature)
    {
        // The server reads them by name; the order is the game's all the same.
        headers.TryAddWithoutValidation("Bundle-Identifier", s.PackageName);
        headers.TryAddWithoutValidation("Device-Token", s.Token);
        headers.TryAddWithoutValidation("app-ver", s.AppTag);
        headers.TryAddWithoutValidation("Api-Signature", signature);
    }

    private static HttpClient NewClient(Settings s, string signature, TimeSpan timeout)
    {
        var client = new HttpClient(Handler, disposeHandler: false) { Timeout = timeout };
        AddHeaders(client.DefaultRequestHeaders, s, signature);
        return client;
    }

    // Playing offline (or before the server is known) a request fails at once, quietly: there is nobody to ask.
    private static bool NoServer(Settings s, string url)
    {
        if (!string.IsNullOrEmpty(s.Host))
        {
            return false;
        }

        LogUtils.Trace("没有服务器，请求未发送:{0}", url);
        return true;
    }

    private static string SendBlocking(HttpMethod method, string url, string? json)
    {
        var s = settings;
        if (NoServer(s, url))
        {
            return FailureReply;
        }

        var signature = Sha256(SignedText(s, json));
        try
        {
            using var request = new HttpRequestMessage(method, s.Host + url);
            AddHeaders(request.Headers, s, signature);
            // The form content type is sent even with a GET, and with the JSON body of a POST.
            request.Content = new ByteArrayContent(json == null ? [] : Encoding.UTF8.GetBytes(json));
            request.Content.Headers.ContentType = new MediaTypeHeaderValue(FormContentType);

            // 3 s to connect, send and get the reply's head; 3 s more to read its body.
            using var sendLimit = new CancellationTokenSource(BlockingTimeout);
            using var response = BlockingClient.Send(request, HttpCompletionOption.ResponseHeadersRead, sendLimit.Token);
            response.EnsureSuccessStatusCode();
            using var readLimit = new CancellationTokenSource(BlockingTimeout);
            // A stalled body read is ended by dropping the connection.
            using var stop = readLimit.Token.Register(response.Dispose);
            return Accept(BlockingError, url, ReadCapped(response, readLimit.Token)) ?? FailureReply;
        }
        catch (Exception e) when (IsNetworkFailure(e))
        {
            LogUtils.Log(BlockingError + e.Message);
            return FailureReply;
        }
    }

    /// <summary>The reply body, or null when it is larger than <see cref="MaxReplyBytes"/>; what is past the limit is never read.</summary>
    private static byte[]? ReadCapped(HttpResponseMessage response, CancellationToken cancel)
    {
        if (response.Content.Headers.ContentLength > MaxReplyBytes)
        {
            return null;
        }

        using var stream = response.Content.ReadAsStream(cancel);
        using var body = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = stream.Read(chunk)) > 0)
        {
            if (body.Length + read > MaxReplyBytes)
            {
                return null;
            }

            body.Write(chunk, 0, read);
        }

        return body.ToArray();
    }

    /// <inheritdoc cref="ReadCapped"/>
    private static async Task<byte[]?> ReadCappedAsync(HttpResponseMessage response, CancellationToken cancel)
    {
        if (response.Content.Headers.ContentLength > MaxReplyBytes)
        {
            return null;
        }

        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var body = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > MaxReplyBytes)
            {
                return null;
            }

            body.Write(chunk, 0, read);
        }

        return body.ToArray();
    }

    /// <summary>
    /// The reply as text when it was read whole and is JSON; otherwise one log line naming the
    /// endpoint, and null. The callers read "code" themselves: this only keeps what cannot be a
    /// reply of the game server (an oversized answer, an HTML page) from reaching them unlogged.
    /// </summary>
    private static string? Accept(string prefix, string url, byte[]? body)
    {
        if (body == null)
        {
            LogUtils.Log(string.Format(CultureInfo.InvariantCulture, "{0}{1}: reply larger than {2} bytes, given up", prefix, url, MaxReplyBytes));
            return null;
        }

        // A byte-order mark is not part of the text, as a text reader would have it.
        var text = body.AsSpan();
        if (text.StartsWith(Utf8Bom))
        {
            text = text[Utf8Bom.Length..];
        }

        if (!IsJson(text))
        {
            LogUtils.Log(string.Format(CultureInfo.InvariantCulture, "{0}{1}: reply is not JSON ({2} bytes)", prefix, url, body.Length));
            return null;
        }

        return Encoding.UTF8.GetString(text);
    }

    private static bool IsJson(ReadOnlySpan<byte> text)
    {
        try
        {
            var reader = new Utf8JsonReader(text);
            while (reader.Read())
            {
            }

            return reader.BytesConsumed > 0;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Refused, unreachable, timed out, an error status, a connection dropped while reading, or no
    /// server configured yet. Anything else is a fault of the program and is not hidden.
    /// </summary>
    private static bool IsNetworkFailure(Exception e) =>
        e is HttpRequestException or OperationCanceledException or IOException or ObjectDisposedException
            or InvalidOperationException or UriFormatException;

    private sealed record Settings(string Host, string Secret, string Token, string PackageName, string AppTag)
    {
        public static readonly Settings Unset = new("", "", "", UserData.mPackageName, "version-1");

        // The secret must never reach a log line through a record's printed form.
        public override string ToString() => $"Settings {{ Host = {Host}, Token = {Token} }}";
    }
}
