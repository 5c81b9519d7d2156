/*
 * Checks the game's HTTP client, HttpHelp, over loopback sockets: the bytes it sends, its time and
 * size limits, and how failures reach the caller. The blocking calls answer a failure text in
 * JSON, the asynchronous ones null. A test first makes a GameScope, which resets the game's static
 * state and captures the log, and then points the client at a server. WireRecorder keeps requests
 * as they arrived, CannedServer writes a fixed reply, and ClientServer runs the real server and
 * configures the client itself. The scope has to come first, because its reset would otherwise
 * follow the configuration.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Common;
using GameData;
using Xunit.Abstractions;

namespace Vellmora.Server.Tests.Client;

/// <summary>The game's HTTP client: what it puts on the wire, its time-outs and its failures.</summary>
[Collection("GameState")]
public sealed class HttpHelpTests(ITestOutputHelper output)
{
    private const string Token = "desktop-0001";

    [Fact]
    public void The_signature_is_sha256_in_upper_case_hexadecimal()
    {
        Assert.Equal("BA7816BF8F01CFEA414140DE5DAE2223B00361A396177A9CB410FF61F20015AD", HttpHelp.Sha256("abc"));
        // A character outside ASCII pins the encoding: it is hashed as its three UTF-8 bytes.
        // ToHexString writes upper case, so the letter case is checked too.
        Assert.Equal(HttpHelp.Sha256("名"), Convert.ToHexString(System.Security.Cryptography.SHA256.HashData("名"u8)));
    }

    [Fact]
    public void Every_form_sends_the_four_headers_in_order_and_signs_the_exact_body()
    {
        using var scope = new GameScope();
        using var wire = new WireRecorder();
        HttpHelp.Configure(wire.BaseUrl, LiveServer.Secret, Token);
        // The last character takes three bytes in UTF-8, so the name has 7 characters but 9 bytes,
        // and a length or signature based on characters would show up below.
        var record = new MyData { name = "Abc123名" };

        // Each call is finished before the next begins, so the recorded requests come in the order
        // of the expected list.
        HttpHelp.HttpGet("getConfig");
        HttpHelp.HttpPost("uploadData", record);
        GameScope.Await(HttpHelp.GetAsync("getRankData"));
        GameScope.Await(HttpHelp.PostAsync("uploadData", record));

        Assert.Equal(4, wire.Requests.Count);
        var expected = new[] { ("GET", "getConfig"), ("POST", "uploadData"), ("GET", "getRankData"), ("POST", "uploadData") };
        for (var i = 0; i < expected.Length; i++)
        {
            var (method, endpoint) = expected[i];
            var request = wire.Requests[i];
            var body = Encoding.UTF8.GetString(request.Body);
            Assert.Equal($"{method} /api/{endpoint} HTTP/1.1", request.StartLine);
            // Other headers, such as Host, are dropped and the arrival order is kept, so the
            // comparison fails on a header that is missing, doubled, out of order or in another
            // letter case.
            var names = request.Headers.Select(h => h.Name).Where(n => Game.Contains(n)).ToList();
            Assert.Equal(Game, names);
            Assert.Equal(UserData.mPackageName, request.Header("Bundle-Identifier"));
            Assert.Equal(Token, request.Header("Device-Token"));
            Assert.Equal("version-1", request.Header("app-ver"));
            Assert.Null(request.Header("User-Agent"));
            // The signature covers exactly the bytes that travelled.
            Assert.Equal(LiveServer.Sign(Token, method == "GET" ? null : body), request.Header("Api-Signature"));
            if (method == "POST")
            {
                // The name is read from the parsed JSON, because a serializer may write the last
                // character as an escape.
                Assert.Equal("Abc123名", System.Text.Json.JsonDocument.Parse(body).RootElement.GetProperty("name").GetString());
            }
            else
            {
                Assert.Empty(body);
            }
        }

        // Requests 1 and 3 are the blocking and the asynchronous upload of one record: the bodies
        // must be equal byte for byte, although their content types differ.
        Assert.Equal(wire.Requests[1].Body, wire.Requests[3].Body);
        // The blocking forms announce a form body, as the game always has.
        Assert.Equal("application/x-www-form-urlencoded", wire.Requests[0].Header("Content-Type"));
        Assert.Equal("application/x-www-form-urlencoded", wire.Requests[1].Header("Content-Type"));
        Assert.Equal("text/plain; charset=utf-8", wire.Requests[3].Header("Content-Type"));
    }

    [Fact]
    public void A_reply_slower_than_the_limit_yields_nothing_for_the_ranking_and_the_body_for_the_configuration()
    {
        using var scope = new GameScope();
        // A delay of 2 s lies between the two limits of 1.5 s and 3 s, so one server setting shows
        // both outcomes.
        using var server = new ClientServer(Token, o => o.ReplyDelayMs = 2000);

        // Both at once: the ranking's limit is 1.5 s, the configuration's 3 s.
        var rank = HttpHelp.GetAsync("getRankData");
        var config = HttpHelp.GetAsync("getConfig");

        Assert.Null(GameScope.Await(rank));
        Assert.Contains("\"code\":200", GameScope.Await(config));
        Assert.Equal(1, scope.LinesWith("异步服务器错误"));
    }

    [Fact]
    public void Offline_every_form_fails_quietly_with_one_log_line_each()
    {
        using var scope = new GameScope();
        HttpHelp.Configure($"http://127.0.0.1:{ClosedPort()}/api/", LiveServer.Secret, Token);

        var get = HttpHelp.HttpGet("getConfig");
        var post = HttpHelp.HttpPost("editName", new Dictionary<string, string> { ["name"] = "Abc123" });
        // Counted before the asynchronous calls, because their log text contains this one; after
        // them the count would be 4.
        Assert.Equal(2, scope.LinesWith("服务器错误"));
        var asyncGet = GameScope.Await(HttpHelp.GetAsync("getRankData"));
        var asyncPost = GameScope.Await(HttpHelp.PostAsync("uploadData", new MyData()));

        Assert.Equal("{\"code\":500}", get);
        Assert.Equal("{\"code\":500}", post);
        Assert.Null(asyncGet);
        Assert.Null(asyncPost);
        Assert.Equal(2, scope.LinesWith("异步服务器错误"));
    }

    [Fact]
    public void Without_a_token_of_its_own_the_client_identifies_itself_by_the_host_bridge()
    {
        using var scope = new GameScope();

        // Given without a final slash, which Configure has to add, as endpoint names are appended
        // straight to the address.
        HttpHelp.Configure("http://127.0.0.1:9/api", LiveServer.Secret);

        Assert.Equal("http://127.0.0.1:9/api/", HttpHelp.host);
        Assert.Equal(VellmoraGame.Native.UUID(), HttpHelp.Token);
        Assert.NotEmpty(HttpHelp.Token);
        Assert.Equal((UserData.mPackageName, "version-1"), (HttpHelp.PackageName, HttpHelp.AppTag));
    }

    [Fact]
    public void Before_a_server_is_configured_requests_fail_like_offline_ones()
    {
        // The test configures nothing and relies on the scope's reset to leave the client without
        // a server.
        using var scope = new GameScope();

        Assert.Equal("{\"code\":500}", HttpHelp.HttpGet("getConfig"));
        Assert.Null(GameScope.Await(HttpHelp.GetAsync("getConfig")));
    }

    [Fact]
    public void The_secret_never_reaches_the_log()
    {
        using var scope = new GameScope();
        HttpHelp.Configure($"http://127.0.0.1:{ClosedPort()}/api/", LiveServer.Secret, Token);

        HttpHelp.HttpGet("getConfig");
        GameScope.Await(HttpHelp.GetAsync("getConfig"));

        // Without a logged line the next check would pass on an empty log and prove nothing; the
        // failed requests provide the lines.
        Assert.NotEmpty(scope.Logs.Lines);
        Assert.DoesNotContain(scope.Logs.Lines, l => l.Line.Contains(LiveServer.Secret, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row names a canned reply and a text its log line must contain. 1048576 bytes is 1 MiB,
    /// half of the first reply. The last row expects just the general error text.
    /// </summary>
    public static TheoryData<string, string> UnreadableReplies => new()
    {
        { "2 MiB with its length", "1048576" },
        { "endless, without a length", "1048576" },
        { "an HTML page", "not JSON" },
        { "a proxy's HTML error page", "服务器错误" },
    };

    [Theory]
    [MemberData(nameof(UnreadableReplies))]
    public void A_reply_too_large_or_not_json_fails_like_a_network_failure_with_one_line_each(string reply, string logged)
    {
        using var scope = new GameScope();
        // The first HTML page comes with status 200, so only its content gives it away; the
        // default arm sends the same page with a 502.
        using var canned = new CannedServer(reply switch
        {
            "2 MiB with its length" => Canned.Json(2 * 1024 * 1024),
            "endless, without a length" => Canned.Endless,
            "an HTML page" => Canned.Html("200 OK"),
            _ => Canned.Html("502 Bad Gateway"),
        });
        HttpHelp.Configure(canned.BaseUrl, LiveServer.Secret, Token);

        // The four entries run one after another, each on a connection of its own, since a canned
        // reply closes the connection.
        var answers = new List<(string Endpoint, string? Reply)>
        {
            ("getConfig", HttpHelp.HttpGet("getConfig")),
            ("editName", HttpHelp.HttpPost("editName", new Dictionary<string, string> { ["name"] = "Abc123" })),
            ("getRankData", GameScope.Await(HttpHelp.GetAsync("getRankData"))),
            ("uploadData", GameScope.Await(HttpHelp.PostAsync("uploadData", new MyData()))),
        };

        Assert.Equal([HttpHelp.FailureReply, HttpHelp.FailureReply, null, null], answers.Select(a => a.Reply));
        // This text is also part of the asynchronous error line, so the count covers both forms:
        // two blocking and two asynchronous failures.
        Assert.Equal(4, scope.LinesWith("服务器错误"));
        Assert.Equal(4, scope.LinesWith(logged));
        // Skipped for the general text, where the log line is not required to name the endpoint.
        if (logged != "服务器错误")
        {
            // The line says which exchange it was.
            Assert.All(answers, a => Assert.Equal(1, scope.Logs.Lines.Count(l => l.Line.Contains(logged) && l.Line.Contains(a.Endpoint))));
        }
    }

    [Fact]
    public void A_reply_just_within_the_limit_is_read_whole()
    {
        using var scope = new GameScope();
        // Exactly at the limit: the largest size still accepted, so a check that refused an equal
        // size would fail here.
        using var canned = new CannedServer(Canned.Json(HttpHelp.MaxReplyBytes));
        HttpHelp.Configure(canned.BaseUrl, LiveServer.Secret, Token);

        var blocking = HttpHelp.HttpGet("getConfig");
        var async = GameScope.Await(HttpHelp.GetAsync("getConfig"));

        Assert.Equal(HttpHelp.MaxReplyBytes, Encoding.UTF8.GetByteCount(blocking));
        Assert.Equal(blocking, async);
        Assert.Equal(0, scope.LinesWith("服务器错误"));
    }

    [Fact]
    public void The_largest_replies_of_the_server_are_read_whole_with_room_to_spare()
    {
        using var scope = new GameScope();
        using var server = new ClientServer(Token);
        // Every level won, each number at its widest: the largest record the server takes back. A
        // result's time is at most the server's clock (a ten-digit number of seconds).
        var won = LiveServer.DefaultStart.ToUnixTimeSeconds();
        var record = new MyData
        {
            name = "ABCDEFGHIJKLMNO",
            coin = 100_000_000,
            items = [1_000_000, 1_000_000, 1_000_000],
            stage = 1060,
            stagesInfo = Enumerable.Range(1, 1060).Select(level => new List<long> { level, 3, 8_640_000, 3, won, 3, 3 }).ToList(),
        };
        record.MustUpdated.date = record.MustUpdated.kdate = "2024-03-06";
        // A full table of 15-letter names.
        GameScope.WaitOnly(Task.Run(async () =>
        {
            // One player more than the 100 the ranking returns, so the table is full. "Ranked" and
            // nine digits make 15 letters, as in "Ranked000000007", and the star counts 300 to 400
            // are all different.
            for (var i = 0; i < 101; i++)
            {
                await server.Live.PostAsync("uploadData", $"rank-{i}", Records.WithBlueStars($"Ranked{i:000000000}", 300 + i, won));
            }
        }));

        var upload = HttpHelp.HttpPost("uploadData", record);
        var sync = GameScope.Await(HttpHelp.PostAsync("uploadData", record));
        var ranking = GameScope.Await(HttpHelp.GetAsync("getRankData"));

        using (var reply = System.Text.Json.JsonDocument.Parse(upload))
        {
            Assert.Equal(200, reply.RootElement.GetProperty("code").GetInt32());
            Assert.Equal(1060, reply.RootElement.GetProperty("data").GetProperty("stagesInfo").GetArrayLength());
        }

        // Uploading the same record a second time has to bring the same reply, whichever form
        // sends it.
        Assert.Equal(upload, sync);
        using (var reply = System.Text.Json.JsonDocument.Parse(ranking!))
        {
            Assert.Equal(100, reply.RootElement.GetProperty("data").GetProperty("rank_list").GetArrayLength());
        }

        // Four times over, so that a game with many more levels or a larger table still fits.
        output.WriteLine($"player record: {Encoding.UTF8.GetByteCount(upload)} bytes, ranking: {Encoding.UTF8.GetByteCount(ranking!)} bytes, limit {HttpHelp.MaxReplyBytes}");
        Assert.InRange(Encoding.UTF8.GetByteCount(upload), 1, HttpHelp.MaxReplyBytes / 4);
        Assert.InRange(Encoding.UTF8.GetByteCount(ranking!), 1, HttpHelp.MaxReplyBytes / 4);
    }

    /// <summary>
    /// The order matters: it is compared with the order in which the headers arrived.
    /// </summary>
    private static readonly string[] Game = ["Bundle-Identifier", "Device-Token", "app-ver", "Api-Signature"];

    /// <summary>
    /// Binding to port 0 lets the system pick a free port. Once the listener stops, nothing listens
    /// there and a connection is refused, which stands for being offline.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>A loopback socket that records each request as it arrived and answers a fixed reply.</summary>
    private sealed class WireRecorder : LoopbackServer
    {
        private readonly List<RawRequest> requests = new();

        public WireRecorder() => Listen();

        /// <summary>
        /// Gives a copy made under the lock, because connections add to the list from other threads
        /// while the test reads.
        /// </summary>
        public List<RawRequest> Requests
        {
            get
            {
                lock (requests)
                {
                    return requests.ToList();
                }
            }
        }

        /// <summary>
        /// Serves any number of requests on one connection. The buffer holds bytes that have
        /// arrived but are not used yet; each pass either takes one complete request out of it or
        /// reads more.
        /// </summary>
        protected override async Task ServeAsync(TcpClient client)
        {
            using (client)
            {
                var stream = client.GetStream();
                var buffer = new List<byte>();
                var chunk = new byte[8192];
                while (true)
                {
                    // Searches the whole buffer each time, so a blank line split between two reads
                    // is still found.
                    var headEnd = IndexOf(buffer, "\r\n\r\n"u8.ToArray());
                    if (headEnd >= 0)
                    {
                        var head = Encoding.ASCII.GetString(buffer.GetRange(0, headEnd).ToArray()).Split("\r\n");
                        var headers = head.Skip(1).Select(l => (Name: l[..l.IndexOf(':')], Value: l[(l.IndexOf(':') + 1)..].Trim())).ToList();
                        // With no such header the default tuple has a null value, which counts as
                        // a body of length 0.
                        var length = int.Parse(headers.FirstOrDefault(h => h.Name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value ?? "0");
                        // The 4 is the blank line that ends the head. With the head ending at 200
                        // and a body of 50, the request is complete at 254 bytes.
                        while (buffer.Count < headEnd + 4 + length)
                        {
                            var n = await stream.ReadAsync(chunk);
                            if (n == 0)
                            {
                                return;
                            }

                            buffer.AddRange(chunk.AsSpan(0, n).ToArray());
                        }

                        // Recorded before the reply is written, so a client that has its answer
                        // can count on finding the request in the list.
                        lock (requests)
                        {
                            requests.Add(new RawRequest(head[0], headers, buffer.GetRange(headEnd + 4, length).ToArray()));
                        }

                        // Removes this request only; bytes of a following one stay for the next
                        // pass.
                        buffer.RemoveRange(0, headEnd + 4 + length);
                        // The declared length of 12 is the exact size of the body and has to
                        // change with it, or the client would wait for more or cut the reply
                        // short.
                        await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 12\r\n\r\n{\"code\":200}"u8.ToArray());
                        continue;
                    }

                    var read = await stream.ReadAsync(chunk);
                    if (read == 0)
                    {
                        return;
                    }

                    buffer.AddRange(chunk.AsSpan(0, read).ToArray());
                }
            }
        }

        /// <summary>
        /// Returns the first position of the pattern, or -1 when it is absent or longer than the
        /// data. For "ab" followed by the blank line the answer is 2.
        /// </summary>
        private static int IndexOf(List<byte> data, byte[] pattern)
        {
            for (var i = 0; i + pattern.Length <= data.Count; i++)
            {
                var match = true;
                for (var j = 0; j < pattern.Length && match; j++)
                {
                    match = data[i + j] == pattern[j];
                }

                if (match)
                {
                    return i;
                }
            }

            return -1;
        }
    }

    /// <summary>Replies a canned server gives, written on the connection as they are.</summary>
    private static class Canned
    {
        /// <summary>Keeps the connection writing until the client goes away: no length, no end.</summary>
        public static readonly Func<Stream, Task> Endless = async stream =>
        {
            // Without a length the body lasts until the connection closes, so the client can learn
            // its size only by counting what it reads.
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n{\"code\":200,\"data\":\""u8.ToArray());
            var filler = Encoding.ASCII.GetBytes(new string('x', 64 * 1024));
            // Left only by an exception, when a write fails after the client has closed;
            // ServeAsync of CannedServer catches the IOException.
            while (true)
            {
                await stream.WriteAsync(filler);
            }
        };

        /// <summary>A JSON reply of exactly <paramref name="bytes"/> bytes, with its length.</summary>
        public static Func<Stream, Task> Json(int bytes)
        {
            var prefix = "{\"code\":200,\"data\":\"";
            // The prefix has 20 characters and the ending 2, all ASCII, so characters equal bytes:
            // 1048576 bytes need 1048554 fillers. Fewer than 22 bytes would make the count
            // negative, and the string constructor throws.
            var body = prefix + new string('x', bytes - prefix.Length - 2) + "\"}";
            return Reply("200 OK", "application/json", body);
        }

        /// <summary>What a web server or proxy shows instead of the game server.</summary>
        public static Func<Stream, Task> Html(string status) =>
            Reply(status, "text/html", "<!DOCTYPE html><html><head><title>Error</title></head><body><h1>Service unavailable</h1></body></html>");

        /// <summary>
        /// Returns a function that writes the reply anew for each connection, so one canned reply
        /// can answer several requests. The length is taken from the encoded bytes, not from the
        /// characters.
        /// </summary>
        private static Func<Stream, Task> Reply(string status, string type, string body) => async stream =>
        {
            var bytes = Encoding.UTF8.GetBytes(body);
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Type: {type}\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n"));
            await stream.WriteAsync(bytes);
        };
    }

    /// <summary>A loopback socket that reads each request's head and body, then writes one canned reply and closes.</summary>
    private sealed class CannedServer : LoopbackServer
    {
        private readonly Func<Stream, Task> reply;

        public CannedServer(Func<Stream, Task> reply)
        {
            // Set before listening starts, as a connection may need it from then on.
            this.reply = reply;
            Listen();
        }

        protected override async Task ServeAsync(TcpClient client)
        {
            using (client)
            {
                try
                {
                    var stream = client.GetStream();
                    var head = new List<byte>();
                    var one = new byte[1];
                    // Reads one byte at a time, so the loop stops right after the blank line and
                    // leaves the body in the stream.
                    while (head.Count < 4 || !head.TakeLast(4).SequenceEqual("\r\n\r\n"u8.ToArray()))
                    {
                        if (await stream.ReadAsync(one) == 0)
                        {
                            return;
                        }

                        head.Add(one[0]);
                    }

                    // Gives 0 when the request declares no length, as a GET may.
                    var length = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n")
                        .Where(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                        .Select(l => int.Parse(l["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture))
                        .FirstOrDefault();
                    var body = new byte[length];
                    // The request is read to its end before the reply, since closing a socket with
                    // unread data can reset the connection and lose the reply. A body cut short
                    // throws EndOfStreamException, which is an IOException and is caught below.
                    await stream.ReadExactlyAsync(body);
                    await reply(stream);
                }
                catch (IOException)
                {
                    // The client gave up on the reply, as it should on an endless one.
                }
            }
        }
    }

    private sealed record RawRequest(string StartLine, List<(string Name, string Value)> Headers, byte[] Body)
    {
        /// <summary>
        /// Ignores letter case, takes the first match and answers null when the header is absent,
        /// which the User-Agent check relies on.
        /// </summary>
        public string? Header(string name) =>
            Headers.Where(h => h.Name.Equals(name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();
    }
}
