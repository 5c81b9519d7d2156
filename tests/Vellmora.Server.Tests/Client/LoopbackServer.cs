using System.Net;
using System.Net.Sockets;

namespace Vellmora.Server.Tests.Client;

/// <summary>A socket on a free loopback port whose connections are served one task each, until disposed.</summary>
internal abstract class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private Task loop = Task.CompletedTask;

    /// <summary>The game's base URL for this socket.</summary>
    public string BaseUrl { get; private set; } = string.Empty;

    /// <summary>Cancelled when the socket is disposed.</summary>
    protected CancellationToken Stopping => stop.Token;

    public virtual void Dispose()
    {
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

    /// <summary>Starts accepting; the subclass calls it once its own fields are set.</summary>
    protected void Listen()
    {
        listener.Start();
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/api/";
        loop = Task.Run(AcceptAsync);
    }

    protected abstract Task ServeAsync(TcpClient client);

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

            _ = Task.Run(() => ServeAsync(client));
        }
    }
}
