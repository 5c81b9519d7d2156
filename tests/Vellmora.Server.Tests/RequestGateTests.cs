/*
 * Sends a live server requests that are valid except for one flaw and checks the refusal: 400 for
 * a bad header or framing, 401 for the signature, 403 for the bundle, 413 for size. xUnit makes a
 * new instance per test case, so each case gets its own database and server from InitializeAsync.
 * Tests that call editName upload a record first, because a rename needs a stored player. What
 * LiveServer's helpers cannot express goes through RawHttp or a plain HttpClient.
 */
using System.Net;
using System.Text;

namespace Vellmora.Server.Tests;

/// <summary>What a request must carry before any endpoint looks at it.</summary>
public sealed class RequestGateTests : IAsyncLifetime
{
    private const string Token = "device-A1";
    /// <summary>
    /// Both fields are filled by InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    private TestDatabase database = null!;
    private LiveServer server = null!;

    public async Task InitializeAsync()
    {
        database = await TestDatabase.CreateAsync("sqlite");
        // The size tests depend on this limit: they send 4096 bytes, 4097 bytes, and 5000 without
        // a declared length.
        server = await LiveServer.StartAsync(database, o => o.MaxBodyBytes = 4096);
    }

    public async Task DisposeAsync()
    {
        // The server goes first because it was started on this database.
        await server.DisposeAsync();
        await database.DisposeAsync();
    }

    /// <summary>
    /// Each row spoils one property of a good signature for a GET without body. A good one is 64
    /// upper-case hexadecimal digits; the row of Z's has the right length, so a length check alone
    /// would not refuse it.
    /// </summary>
    public static TheoryData<string, string> BadSignatures => new()
    {
        { "another secret", LiveServer.Sign(Token, null, "Vm7Secret0123456789abcdefGHIJKLN") },
        { "another device's signature", LiveServer.Sign("device-B2", null) },
        { "lower-case digits", LiveServer.Sign(Token, null).ToLowerInvariant() },
        { "one digit short", LiveServer.Sign(Token, null)[..63] },
        { "signed with a body", LiveServer.Sign(Token, "") },
        { "not hexadecimal", new string('Z', 64) },
    };

    [Theory]
    [MemberData(nameof(BadSignatures))]
    public async Task A_wrong_signature_is_refused_with_401(string why, string signature)
    {
        var answer = await server.SendAsync(HttpMethod.Get, "getConfig", LiveServer.GameHeaders(Token, signature), null);

        // Assert.True is used because it takes a message, so a failure names the row.
        Assert.True(answer.Status == HttpStatusCode.Unauthorized, why);
        Assert.Equal(401, answer.Code);
    }

    [Fact]
    public async Task A_post_is_signed_over_the_exact_bytes_received()
    {
        const string signed = "{\"name\":\"Renamed01\"}";
        await server.PostAsync("uploadData", Token, Records.Upload("abcdef", []));
        var headers = LiveServer.GameHeaders(Token, LiveServer.Sign(Token, signed));

        // The same JSON value with one blank more is not what was signed.
        var reformatted = await server.SendAsync(HttpMethod.Post, "editName", headers, Encoding.UTF8.GetBytes("{\"name\": \"Renamed01\"}"));
        // Reuses the headers of the refused request, so the body bytes are the only difference
        // between 401 and 200.
        var exact = await server.SendAsync(HttpMethod.Post, "editName", headers, Encoding.UTF8.GetBytes(signed));

        Assert.Equal(401, reformatted.Code);
        Assert.Equal(200, exact.Code);
    }

    [Fact]
    public async Task Non_ascii_bodies_are_signed_as_utf8()
    {
        // A device token is ASCII, but a body may hold any text; the server hashes the bytes, the
        // game hashes the UTF-8 of its text, and both must agree.
        const string body = "{\"name\":\"名字\"}";
        await server.PostAsync("uploadData", Token, Records.Upload("abcdef", []));

        var answer = await server.PostAsync("editName", Token, body);

        Assert.Equal(422, answer.Code); // signature accepted, then the name rule refuses it
    }

    // A missing or bad header is 400; only the signature's absence or fault is 401.
    public static TheoryData<string, int> MissingHeaders => new()
    {
        { "Device-Token", 400 },
        { "Api-Signature", 401 },
        { "Bundle-Identifier", 400 },
        { "app-ver", 400 },
    };

    [Theory]
    [MemberData(nameof(MissingHeaders))]
    public async Task Every_header_is_required(string missing, int code)
    {
        var headers = LiveServer.GameHeaders(Token, LiveServer.Sign(Token, null)).ToList();
        // Both variants keep the other headers and a valid signature, so only the header under
        // test can cause the refusal.
        var absent = headers.Select(h => h.Name == missing ? (h.Name, (string?)null) : h);
        var empty = headers.Select(h => h.Name == missing ? (h.Name, (string?)"") : h);

        foreach (var (why, sent) in new[] { ("absent", absent), ("empty", empty) })
        {
            var answer = await server.SendAsync(HttpMethod.Get, "getConfig", sent, null);

            Assert.True(answer.Code == code && (int)answer.Status == code, $"{why}: {answer.Status} {answer.Body}");
            // Three of the rows share code 400, so the message has to name the header to prove the
            // right check answered.
            Assert.Contains(missing, answer.Message);
        }
    }

    /// <summary>
    /// A repeated Api-Signature is 400 here, although a missing one is 401.
    /// </summary>
    [Theory]
    [InlineData("Bundle-Identifier")]
    [InlineData("Device-Token")]
    [InlineData("app-ver")]
    [InlineData("Api-Signature")]
    public async Task A_header_given_twice_is_a_bad_header(string repeated)
    {
        const string body = "{\"name\":\"Renamed01\"}";
        await server.PostAsync("uploadData", Token, Records.Upload("abcdef", []));
        var lines = RawHttp.GameHeaderLines(Token, body);
        // Puts an identical copy right after the original, so even two equal values must be
        // refused. The header has to be in the list already, or First throws.
        lines.Insert(lines.FindIndex(l => l.StartsWith(repeated + ":", StringComparison.Ordinal)) + 1,
            lines.First(l => l.StartsWith(repeated + ":", StringComparison.Ordinal)));
        // RawHttp.Head adds only the Host line itself, so the length must be given here, in bytes
        // rather than characters.
        lines.Add($"Content-Length: {Encoding.UTF8.GetByteCount(body)}");

        var reply = await RawHttp.ExchangeAsync(server.BaseUrl, RawHttp.Head(server.BaseUrl, "editName", lines),
            async (stream, cancel) => await stream.WriteAsync(Encoding.UTF8.GetBytes(body), cancel));

        Assert.Equal(400, reply.Status);
        Assert.Equal(400, reply.Answer.Code);
        Assert.Contains(repeated, reply.Answer.Message);
    }

    [Theory]
    [InlineData("com.other.game", 403)]
    [InlineData(LiveServer.Bundle, 200)]
    public async Task The_bundle_identifier_must_name_this_game(string bundle, int code)
    {
        // The bundle is swapped after signing; the signature does not cover it, so it stays valid
        // and the bundle check alone decides.
        var headers = LiveServer.GameHeaders(Token, LiveServer.Sign(Token, null))
            .Select(h => h.Name == "Bundle-Identifier" ? (h.Name, (string?)bundle) : h);

        var answer = await server.SendAsync(HttpMethod.Get, "getConfig", headers, null);

        Assert.Equal(code, answer.Code);
    }

    [Theory]
    [InlineData("has space")]
    [InlineData("semi;colon")]
    public async Task A_device_token_outside_its_alphabet_is_refused_even_when_signed(string token)
    {
        // Signed with the same odd token, so the 400 comes from the token rule and not from the
        // signature.
        var answer = await server.SendAsync(HttpMethod.Get, "getConfig", LiveServer.GameHeaders(token, LiveServer.Sign(token, null)), null);

        Assert.Equal(400, answer.Code);
    }

    [Fact]
    public async Task A_body_over_the_limit_is_refused_before_it_is_parsed()
    {
        var record = Records.Upload("abcdef", []);
        // Trailing spaces are legal JSON whitespace, so the padded record still parses at exactly
        // 4096 bytes; a 400-byte record would get 3696 spaces.
        var atLimit = record + new string(' ', 4096 - Encoding.UTF8.GetByteCount(record));
        var overLimit = atLimit + " ";

        var accepted = await server.PostAsync("uploadData", Token, atLimit);
        var refused = await server.PostAsync("uploadData", Token, overLimit);

        Assert.Equal(200, accepted.Code);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, refused.Status);
        Assert.Equal(413, refused.Code);
    }

    [Fact]
    public async Task A_body_over_the_limit_without_a_length_is_refused_too()
    {
        // Chunked: no Content-Length to refuse up front, so the reader must stop at the limit.
        var headers = LiveServer.GameHeaders(Token, LiveServer.Sign(Token, new string(' ', 5000)));
        using var request = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + "uploadData");
        foreach (var (name, value) in headers)
        {
            request.Headers.TryAddWithoutValidation(name, value);
        }

        // The same 5000 spaces that were signed, so the signature matches and size is the only
        // fault.
        request.Content = new StreamContent(new NoLengthStream(new string(' ', 5000)));
        using var http = new HttpClient();
        using var response = await http.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    [Fact]
    public async Task Broken_chunked_framing_is_a_bad_request_not_a_large_one()
    {
        var lines = RawHttp.GameHeaderLines(Token, "{}");
        lines.Add("Transfer-Encoding: chunked");

        // A chunk must open with its size in hexadecimal, and "zz" is not a number in that base,
        // so the framing breaks at the first line.
        var reply = await RawHttp.ExchangeAsync(server.BaseUrl, RawHttp.Head(server.BaseUrl, "uploadData", lines),
            async (stream, cancel) => await stream.WriteAsync("zz\r\n{}\r\n0\r\n\r\n"u8.ToArray(), cancel));

        Assert.Equal(400, reply.Status);
        Assert.Equal(400, reply.Answer.Code);
        Assert.Equal("malformed request body", reply.Answer.Message);
    }

    [Fact]
    public async Task The_health_endpoint_answers_without_signature()
    {
        using var http = new HttpClient();
        // The base address ends in /api/, and the health endpoint sits beside that path.
        // GetStringAsync throws on a non-success status, so the status is checked as well.
        var text = await http.GetStringAsync(server.BaseUrl.Replace("/api/", "/health"));

        Assert.Equal("{\"code\":200}", text);
    }

    /// <summary>A stream that hides its length, so the client sends the body chunked.</summary>
    private sealed class NoLengthStream(string text) : MemoryStream(Encoding.UTF8.GetBytes(text))
    {
        /// <summary>
        /// StreamContent works out a Content-Length only for a seekable stream; without one,
        /// HttpClient falls back to chunked transfer over HTTP/1.1.
        /// </summary>
        public override bool CanSeek => false;
    }
}
