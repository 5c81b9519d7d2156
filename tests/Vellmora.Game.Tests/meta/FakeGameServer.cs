using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Common;

namespace Vellmora.Game.Tests.Meta;

/// <summary>
/// A game server on 127.0.0.1 for one test: it keeps every request it gets and answers each by
/// <see cref="Answer"/>. By default a name is accepted and an upload is echoed back as the stored record,
/// as the real server does. The game's HTTP client points at it while it lives.
/// </summary>
internal sealed class FakeGameServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly List<(string Endpoint, JsonObject Body)> requests = new();
    private readonly Task serving;

    public FakeGameServer()
    {
        var port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/api/");
        listener.Start();
        serving = Task.Run(Serve);
        HttpHelp.Configure($"http://127.0.0.1:{port}/api/", "0123456789abcdef0123456789abcdef", "device-1");
    }

    /// <summary>The reply to a request: endpoint and body in, the JSON text to send back out.</summary>
    public Func<string, JsonObject, string> Answer { get; set; } = Default;

    /// <summary>The bodies received for <paramref name="endpoint"/>, oldest first.</summary>
    public JsonObject[] Received(string endpoint)
    {
        lock (requests)
        {
            return requests.Where(r => r.Endpoint == endpoint).Select(r => r.Body).ToArray();
        }
    }

    /// <summary>Every endpoint asked for, oldest first.</summary>
    public string[] Endpoints()
    {
        lock (requests)
        {
            return requests.Select(r => r.Endpoint).ToArray();
        }
    }

    /// <summary>
    /// From now on every upload is answered with the player record as it is now: the reply to a sync that
    /// was on its way while the player changed something.
    /// </summary>
    public void AnswerUploadsWithTheRecordOfNow()
    {
        var now = JsonNode.Parse(GameData.JsonRecords.Serialize(GameData.UserData.data))!.AsObject();
        Answer = (endpoint, body) => endpoint == "uploadData"
            ? new JsonObject { ["code"] = 200, ["data"] = now.DeepClone() }.ToJsonString()
            : Default(endpoint, body);
    }

    public static string Default(string endpoint, JsonObject body) => endpoint switch
    {
        "editName" => new JsonObject { ["code"] = 200, ["data"] = new JsonObject { ["name"] = body["name"]?.DeepClone() } }.ToJsonString(),
        "uploadData" => new JsonObject { ["code"] = 200, ["data"] = body.DeepClone() }.ToJsonString(),
        _ => """{"code":404}""",
    };

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        serving.Wait(TimeSpan.FromSeconds(5));
    }

    private static int FreePort()
    {
        using var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var text = await reader.ReadToEndAsync();
            var endpoint = context.Request.Url!.AbsolutePath.Split('/').Last();
            var body = (text.Length > 0 ? JsonNode.Parse(text) as JsonObject : null) ?? new JsonObject();
            lock (requests)
            {
                requests.Add((endpoint, body));
            }

            var reply = Encoding.UTF8.GetBytes(Answer(endpoint, body));
            context.Response.ContentType = "application/json";
            context.Response.ContentLength64 = reply.Length;
            await context.Response.OutputStream.WriteAsync(reply);
            context.Response.Close();
        }
    }
}
