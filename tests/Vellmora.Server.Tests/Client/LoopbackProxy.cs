using System.Net;
using System.Net.Sockets;

namespace Vellmora.Server.Tests.Client;

/// <summary>
/// A TCP relay on 127.0.0.1 between the game's client and the real server that can lose or hold back
/// the server's replies, as a bad network does: with <see cref="DropReplies"/> the server takes every
/// request and its reply never reaches the game (the connection is cut instead); after
/// <see cref="HoldNextReply"/> the next reply waits until <see cref="Release"/>.
/// </summary>
internal sealed class LoopbackProxy : LoopbackServer
{
    private readonly IPEndPoint target;
    private readonly List<TcpClient> open = [];
    private TaskCompletionSource released = NewSignal();
    private TaskCompletionSource holding = NewSignal();
    private int holdArmed;

    public LoopbackProxy(string serverBaseUrl)
    {
        var uri = new Uri(serverBaseUrl);
        target = new IPEndPoint(IPAddress.Loopback, uri.Port);
        Listen();
    }

    /// <summary>While set, every reply of the server is thrown away and its connection cut.</summary>
    public volatile bool DropReplies;

    /// <summary>Holds the next reply back until <see cref="Release"/>; the task completes once a reply is held.</summary>
    public Task HoldNextReply()
    {
        released = NewSignal();
        holding = NewSignal();
        Volatile.Write(ref holdArmed, 1);
        return holding.Task;
    }

    /// <summary>Lets the held reply go on.</summary>
    public void Release() => released.TrySetResult();

    public override void Dispose()
    {
        released.TrySetResult();
        base.Dispose();
        lock (open)
        {
            foreach (var c in open)
            {
                c.Dispose();
            }
        }
    }

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    protected override async Task ServeAsync(TcpClient client)
    {
        using var server = new TcpClient();
        lock (open)
        {
            open.Add(client);
            open.Add(server);
        }

        try
        {
            await server.ConnectAsync(target, Stopping);
            var up = CopyAsync(client.GetStream(), server.GetStream(), replies: false);
            var down = CopyAsync(server.GetStream(), client.GetStream(), replies: true);
            await Task.WhenAny(up, down);
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or IOException or ObjectDisposedException)
        {
        }
        finally
        {
            client.Dispose();
        }
    }

    private async Task CopyAsync(Stream from, Stream to, bool replies)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            int read;
            while ((read = await from.ReadAsync(buffer, Stopping)) > 0)
            {
                if (replies && DropReplies)
                {
                    // The server answered; the game never hears of it.
                    return;
                }

                if (replies && Interlocked.Exchange(ref holdArmed, 0) == 1)
                {
                    holding.TrySetResult();
                    await released.Task;
                }

                await to.WriteAsync(buffer.AsMemory(0, read), Stopping);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException or SocketException)
        {
        }
    }
}
