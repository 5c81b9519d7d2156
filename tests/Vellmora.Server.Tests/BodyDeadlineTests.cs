using System.Text;

namespace Vellmora.Server.Tests;

/// <summary>
/// Request bodies that stall or trickle: answered "time-out" once the body time-out is up, never
/// taken for bodies that are too large. A class of its own, as its cases wait seconds each.
/// </summary>
public sealed class BodyDeadlineTests : IAsyncLifetime
{
    private const string Token = "device-A1";
    private TestDatabase database = null!;
    private LiveServer server = null!;

    public async Task InitializeAsync()
    {
        database = await TestDatabase.CreateAsync("sqlite");
        server = await LiveServer.StartAsync(database, o => o.BodyTimeoutMs = 1000);
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        await database.DisposeAsync();
    }

    public static TheoryData<string> SlowBodies => ["a few bytes of the declared length, then nothing", "one chunk, then nothing", "a byte every 100 ms"];

    [Theory]
    [MemberData(nameof(SlowBodies))]
    public async Task A_body_that_does_not_arrive_in_time_is_answered_408(string how)
    {
        var body = Records.Upload("abcdef", []);
        var lines = RawHttp.GameHeaderLines(Token, body);
        lines.Add(how == "one chunk, then nothing" ? "Transfer-Encoding: chunked" : $"Content-Length: {body.Length}");
        Func<Stream, CancellationToken, Task> send = how switch
        {
            "one chunk, then nothing" => async (stream, cancel) =>
            {
                await stream.WriteAsync("a\r\n{\"uuid\":0,\r\n"u8.ToArray(), cancel);
                await Task.Delay(Timeout.Infinite, cancel);
            }
            ,
            "a byte every 100 ms" => async (stream, cancel) =>
            {
                // Steady enough for the transport's minimum data rate to let it be; the whole body
                // would take most of a minute.
                foreach (var b in Encoding.UTF8.GetBytes(body))
                {
                    await stream.WriteAsync(new[] { b }, cancel);
                    await Task.Delay(100, cancel);
                }
            }
            ,
            _ => async (stream, cancel) =>
            {
                await stream.WriteAsync(Encoding.UTF8.GetBytes(body[..10]), cancel);
                await Task.Delay(Timeout.Infinite, cancel);
            }
            ,
        };

        var reply = await RawHttp.ExchangeAsync(server.BaseUrl, RawHttp.Head(server.BaseUrl, "uploadData", lines), send);

        Assert.Equal(408, reply.Status);
        Assert.Equal(408, reply.Answer.Code);
        Assert.Equal("body not received within 1000 ms", reply.Answer.Message);
        // The rest of the body may still come: the connection is not used for another request.
        Assert.Equal("close", reply.Header("Connection"));
        // Nothing was kept of the half-sent record.
        Assert.Equal(404, (await server.PostAsync("editName", Token, "{\"name\":\"Renamed01\"}")).Code);
    }

    [Fact]
    public async Task A_stall_that_the_transport_notices_first_is_a_time_out_too()
    {
        // The body time-out far away: the transport's minimum data rate ends the stall after its
        // grace period of about 5 s.
        await using var patient = await LiveServer.StartAsync(database, o => o.BodyTimeoutMs = 120_000);
        var body = Records.Upload("abcdef", []);
        var lines = RawHttp.GameHeaderLines(Token, body);
        lines.Add($"Content-Length: {body.Length}");

        var reply = await RawHttp.ExchangeAsync(patient.BaseUrl, RawHttp.Head(patient.BaseUrl, "uploadData", lines), async (stream, cancel) =>
        {
            await stream.WriteAsync(Encoding.UTF8.GetBytes(body[..10]), cancel);
            await Task.Delay(Timeout.Infinite, cancel);
        });

        Assert.Equal(408, reply.Status);
        Assert.Equal(408, reply.Answer.Code);
        Assert.StartsWith("body arriving slower", reply.Answer.Message);
    }
}
