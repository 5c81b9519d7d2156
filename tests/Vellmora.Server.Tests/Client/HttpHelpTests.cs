/*
 * Checks the client's HTTP calls against three kinds of peer: a socket that records raw requests,
 * a real server made slow on purpose, and a port with no listener. Each test that sends something
 * opens a GameScope first, which resets the static client state, and then points HttpHelp at its
 * peer; a reset after that step would undo it. WireRecorder accepts connections in the background,
 * stores a request before answering it, and hands out copies of its list. That state is static, so
 * the class joins the GameState collection, whose tests xUnit does not run in parallel with one
 * another.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Common;
using GameData;

namespace Vellmora.Server.Tests.Client;

/// <summary>The game's HTTP client: what it puts on the wire, its time-outs and its failures.</summary>
[Collection("GameState")]
public sealed class HttpHelpTests
{
    private const string Token = "desktop-0001";

    [Fact]
    public void The_signature_is_sha256_in_upper_case_hexadecimal()
    {
        // A fixed digest pins the algorithm and the letter case together; a lower-case result
        // would fail this ordinal comparison.
        Assert.Equal("BA7816BF8F01CFEA414140DE5DAE2223B00361A396177A9CB410FF61F20015AD", HttpHelp.Sha256("abc"));
        // The character takes three bytes in UTF-8, so this fails if the text is hashed in another
        // encoding, which the ASCII input above could not reveal.
        Assert.Equal(HttpHelp.Sha256("名"), Convert.ToHexString(System.Security.Cryptography.SHA256.HashData("名"u8)));
    }

    [Fact]
    public void Every_form_sends_the_four_headers_in_order_and_signs_the_exact_body()
    {
        using var scope = new GameScope();
        using var wire = new WireRecorder();
        HttpHelp.Configure(wire.BaseUrl, LiveServer.Secret, Token);
        // The name mixes ASCII with a multi-byte character, so a signature or length computed over
        // characters instead of UTF-8 bytes would show up.
        var record = new MyData { name = "Abc123名" };

        // The four calls run strictly one after another, each finished before the next starts, so
        // the recorder's indexes 0 to 3 match the expected list.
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
            // Filtering by the expected names ignores transport headers such as Host but keeps the
            // arrival order. A missing, repeated, reordered or differently cased name makes the
            // lists differ.
            var names = request.Headers.Select(h => h.Name).Where(n => Game.Contains(n)).ToList();
            Assert.Equal(Game, names);
            Assert.Equal(UserData.mPackageName, request.Header("Bundle-Identifier"));
            Assert.Equal(Token, request.Header("Device-Token"));
            Assert.Equal("version-1", request.Header("app-ver"));
            Assert.Null(request.Header("User-Agent"));
            // The signature covers exactly the bytes that travelled.
            Assert.Equal(LiveServer.Sign(Token, method == "GET" ? null : body), request.Header("Api-Signature"));
            // Parsing the JSON compares the decoded name, so the check holds whether the
            // serializer wrote the last character literally or as an escape.
            if (method == "POST")
            {
                Assert.Equal("Abc123名", System.Text.Json.JsonDocument.Parse(body).RootElement.GetProperty("name").GetString());
            }
            else
            {
                Assert.Empty(body);
            }
        }

        // Requests 1 and 3 carry the same record through the blocking and the asynchronous form,
        // so both must serialize it to identical bytes.
        Assert.Equal(wire.Requests[1].Body, wire.Requests[3].Body);
        // The blocking forms announce a form body, as the game always has.
        Assert.Equal("application/x-www-form-urlencoded", wire.Requests[0].Header("Content-Type"));
        Assert.Equal("application/x-www-form-urlencoded", wire.Requests[1].Header("Content-Type"));
        Assert.Equal("text/plain; charset=utf-8", wire.Requests[3].Header("Content-Type"));
    }

    /// <summary>
    /// The 2 s delay lies between the two limits: 1.5 s has run out before the reply comes, while 3
    /// s has not. The same server setting therefore gives null for one endpoint and a body for the
    /// other.
    /// </summary>
    [Fact]
    public void A_reply_slower_than_the_limit_yields_nothing_for_the_ranking_and_the_body_for_the_configuration()
    {
        using var scope = new GameScope();
        // Created after the scope because its constructor configures HttpHelp, and disposed before
        // it because using declarations unwind in reverse order.
        using var server = new ClientServer(Token, o => o.ReplyDelayMs = 2000);

        // Both at once: the ranking's limit is 1.5 s, the configuration's 3 s.
        var rank = HttpHelp.GetAsync("getRankData");
        // Started before either result is awaited, so the two waits overlap and the test lasts
        // about one delay instead of two.
        var config = HttpHelp.GetAsync("getConfig");

        Assert.Null(GameScope.Await(rank));
        Assert.Contains("\"code\":200", GameScope.Await(config));
        // Exactly one error line shows that the ranking's time-out was logged and the
        // configuration request added no failure of its own.
        Assert.Equal(1, scope.LinesWith("异步服务器错误"));
    }

    [Fact]
    public void Offline_every_form_fails_quietly_with_one_log_line_each()
    {
        using var scope = new GameScope();
        HttpHelp.Configure($"http://127.0.0.1:{ClosedPort()}/api/", LiveServer.Secret, Token);

        var get = HttpHelp.HttpGet("getConfig");
        var post = HttpHelp.HttpPost("editName", new Dictionary<string, string> { ["name"] = "Abc123" });
        // Counted before the asynchronous calls on purpose: LinesWith matches substrings, and the
        // asynchronous message contains this text too, so a later count would be 4.
        Assert.Equal(2, scope.LinesWith("服务器错误"));
        var asyncGet = GameScope.Await(HttpHelp.GetAsync("getRankData"));
        var asyncPost = GameScope.Await(HttpHelp.PostAsync("uploadData", new MyData()));

        // The blocking forms turn a failed connection into a JSON body with code 500, which
        // callers can parse like any reply; the asynchronous forms signal the same failure with
        // null.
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

        // The base address lacks its final slash and the token argument is left out, so the
        // assertions below cover both the slash being added and the fallback token.
        HttpHelp.Configure("http://127.0.0.1:9/api", LiveServer.Secret);

        Assert.Equal("http://127.0.0.1:9/api/", HttpHelp.host);
        Assert.Equal(VellmoraGame.Native.UUID(), HttpHelp.Token);
        Assert.NotEmpty(HttpHelp.Token);
        Assert.Equal((UserData.mPackageName, "version-1"), (HttpHelp.PackageName, HttpHelp.AppTag));
    }

    /// <summary>
    /// Relies on the reset in GameScope: nothing here calls Configure, so an address left by an
    /// earlier test would change the outcome.
    /// </summary>
    [Fact]
    public void Before_a_server_is_configured_requests_fail_like_offline_ones()
    {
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

        // Guards the next assertion, which would pass trivially on an empty log.
        Assert.NotEmpty(scope.Logs.Lines);
        Assert.DoesNotContain(scope.Logs.Lines, l => l.Line.Contains(LiveServer.Secret, StringComparison.Ordinal));
    }

    /// <summary>
    /// Serves as both the filter and the expected sequence in the header test, so the order of its
    /// elements matters.
    /// </summary>
    private static readonly string[] Game = ["Bundle-Identifier", "Device-Token", "app-ver", "Api-Signature"];

    /// <summary>
    /// Binds to port 0 so that the system picks a free port, reads the number while the socket is
    /// still bound, then closes it. A connection to that number is then refused quickly instead of
    /// waiting for a time-out.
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
    private sealed class WireRecorder : IDisposable
    {
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource stop = new();
        private readonly Task loop;
        /// <summary>
        /// Guarded by locking the list itself, since connection tasks add to it while the test
        /// thread reads.
        /// </summary>
        private readonly List<RawRequest> requests = new();

        public WireRecorder()
        {
            // Must come before the address is built: port 0 becomes a real number only once the
            // listener is bound.
            listener.Start();
            BaseUrl = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/api/";
            loop = Task.Run(AcceptAsync);
        }

        public string BaseUrl { get; }

        public List<RawRequest> Requests
        {
            get
            {
                // Returns a copy, so a caller can index and enumerate it without holding the lock
                // while further requests arrive.
                lock (requests)
                {
                    return requests.ToList();
                }
            }
        }

        public void Dispose()
        {
            // Cancelling and stopping both end a pending accept, and the loop treats either
            // outcome as a normal exit. The wait below is bounded and covers the accept loop, not
            // the connection tasks.
            stop.Cancel();
            listener.Stop();
            try
            {
                loop.Wait(TimeSpan.FromSeconds(5));
            }
            catch (AggregateException)
            {
                // The accept loop ends with the listener.
            }
        }

        private async Task AcceptAsync()
        {
            while (!stop.IsCancellationRequested)
            {
                TcpClient client;
                try
                {
                    client = await listener.AcceptTcpClientAsync(stop.Token);
                }
                catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
                {
                    return;
                }

                // Not awaited, because a client may keep its connection open between requests;
                // serving it inline would block the next connection.
                _ = Task.Run(() => ServeAsync(client));
            }
        }

        /// <summary>
        /// Serves one connection until the peer closes it. Bytes collect in a buffer because a read
        /// may end anywhere, even inside the blank line that closes the headers, and one connection
        /// may carry several requests.
        /// </summary>
        private async Task ServeAsync(TcpClient client)
        {
            using (client)
            {
                var stream = client.GetStream();
                var buffer = new List<byte>();
                var chunk = new byte[8192];
                while (true)
                {
                    var headEnd = IndexOf(buffer, "\r\n\r\n"u8.ToArray());
                    if (headEnd >= 0)
                    {
                        var head = Encoding.ASCII.GetString(buffer.GetRange(0, headEnd).ToArray()).Split("\r\n");
                        var headers = head.Skip(1).Select(l => (Name: l[..l.IndexOf(':')], Value: l[(l.IndexOf(':') + 1)..].Trim())).ToList();
                        // When the header is absent, FirstOrDefault yields a tuple whose Value is
                        // null, so the length becomes 0, as for a GET without a body.
                        var length = int.Parse(headers.FirstOrDefault(h => h.Name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value ?? "0");
                        // The 4 is the length of the blank-line separator. With headEnd 100 and
                        // length 20, reading goes on until 124 bytes are buffered; a peer that
                        // closes earlier leaves no record.
                        while (buffer.Count < headEnd + 4 + length)
                        {
                            var n = await stream.ReadAsync(chunk);
                            if (n == 0)
                            {
                                return;
                            }

                            buffer.AddRange(chunk.AsSpan(0, n).ToArray());
                        }

                        // Recorded before the reply is written, so once the client has its answer
                        // the request is already visible to the test.
                        lock (requests)
                        {
                            requests.Add(new RawRequest(head[0], headers, buffer.GetRange(headEnd + 4, length).ToArray()));
                        }

                        // Drops just the bytes of this request, so whatever follows begins at
                        // index 0 for the next search.
                        buffer.RemoveRange(0, headEnd + 4 + length);
                        // The announced length must equal the byte count of the body, here the 12
                        // characters of {"code":200}; changing one means changing the other.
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
        /// Returns the first index where the pattern fits whole, or -1, also when the data is
        /// shorter than the pattern. For "A: 1" followed by the blank line it returns 4.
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

    private sealed record RawRequest(string StartLine, List<(string Name, string Value)> Headers, byte[] Body)
    {
        /// <summary>
        /// Ignores case, takes the first of repeated headers and gives null for a missing one,
        /// which the User-Agent check relies on.
        /// </summary>
        public string? Header(string name) =>
            Headers.Where(h => h.Name.Equals(name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();
    }
}
