using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace Vellmora.Server.Tests;

/// <summary>
/// HTTP/1.1 written by hand on a socket, for what HttpClient will not send: a body that stalls or
/// trickles, a header given twice, broken chunked framing.
/// </summary>
internal static class RawHttp
{
    /// <summary>Generous bound on a whole exchange, so that a server that never answers fails the test instead of hanging it.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The head of a POST to <paramref name="endpoint"/>: request line, the given header lines, and
    /// the blank line. Header lines are "Name: value" without line ends.
    /// </summary>
    public static string Head(string baseUrl, string endpoint, IEnumerable<string> headerLines)
    {
        var uri = new Uri(baseUrl + endpoint);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"POST {uri.AbsolutePath} HTTP/1.1\r\nHost: {uri.Authority}\r\n");
        foreach (var line in headerLines)
        {
            sb.Append(line).Append("\r\n");
        }

        return sb.Append("\r\n").ToString();
    }

    /// <summary>The game's four headers as lines, signed over <paramref name="signedBody"/>.</summary>
    public static List<string> GameHeaderLines(string token, string signedBody) =>
        LiveServer.GameHeaders(token, LiveServer.Sign(token, signedBody)).Select(h => $"{h.Name}: {h.Value}").ToList();

    /// <summary>
    /// Connects to the server of <paramref name="baseUrl"/>, writes <paramref name="head"/>, then lets
    /// <paramref name="send"/> write the body while the reply is read; <paramref name="send"/> is
    /// stopped once the reply is in.
    /// </summary>
    public static async Task<RawReply> ExchangeAsync(string baseUrl, string head, Func<Stream, CancellationToken, Task>? send = null)
    {
        var uri = new Uri(baseUrl);
        using var patience = new CancellationTokenSource(Patience);
        using var client = new TcpClient();
        await client.ConnectAsync(uri.Host, uri.Port, patience.Token);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), patience.Token);

        using var stopSending = CancellationTokenSource.CreateLinkedTokenSource(patience.Token);
        var sending = send == null ? Task.CompletedTask : Task.Run(() => send(stream, stopSending.Token));
        try
        {
            return await ReadReplyAsync(stream, patience.Token);
        }
        finally
        {
            await stopSending.CancelAsync();
            try
            {
                await sending;
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
                // The sender was stopped, or the server had closed the connection under it.
            }
        }
    }

    private static async Task<RawReply> ReadReplyAsync(Stream stream, CancellationToken cancel)
    {
        var data = new List<byte>();
        var chunk = new byte[4096];
        int headEnd;
        while ((headEnd = IndexOfBlankLine(data)) < 0)
        {
            var n = await ReadAsync(stream, chunk, cancel);
            if (n == 0)
            {
                throw new IOException("the server closed the connection without a reply");
            }

            data.AddRange(chunk.AsSpan(0, n).ToArray());
        }

        var lines = Encoding.ASCII.GetString(data.GetRange(0, headEnd).ToArray()).Split("\r\n");
        var status = int.Parse(lines[0].Split(' ')[1], CultureInfo.InvariantCulture);
        var headers = lines.Skip(1)
            .Select(l => (Name: l[..l.IndexOf(':')].Trim(), Value: l[(l.IndexOf(':') + 1)..].Trim()))
            .ToList();
        var length = int.Parse(headers.First(h => h.Name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value,
            CultureInfo.InvariantCulture);
        while (data.Count < headEnd + 4 + length)
        {
            var n = await ReadAsync(stream, chunk, cancel);
            if (n == 0)
            {
                throw new IOException("the server closed the connection in the middle of the reply");
            }

            data.AddRange(chunk.AsSpan(0, n).ToArray());
        }

        var body = Encoding.UTF8.GetString(data.GetRange(headEnd + 4, length).ToArray());
        return new RawReply(status, headers, new Answer((System.Net.HttpStatusCode)status, body));
    }

    /// <summary>A read that treats a reset connection as its end.</summary>
    private static async Task<int> ReadAsync(Stream stream, byte[] buffer, CancellationToken cancel)
    {
        try
        {
            return await stream.ReadAsync(buffer, cancel);
        }
        catch (IOException e) when (e.InnerException is SocketException)
        {
            return 0;
        }
    }

    private static int IndexOfBlankLine(List<byte> data)
    {
        for (var i = 0; i + 3 < data.Count; i++)
        {
            if (data[i] == '\r' && data[i + 1] == '\n' && data[i + 2] == '\r' && data[i + 3] == '\n')
            {
                return i;
            }
        }

        return -1;
    }
}

/// <summary>A reply read off the socket: status, header lines and the body as an answer.</summary>
internal sealed record RawReply(int Status, List<(string Name, string Value)> Headers, Answer Answer)
{
    public string? Header(string name) =>
        Headers.Where(h => h.Name.Equals(name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();
}
