using Common;

namespace Vellmora.Server.Tests.Client;

/// <summary>
/// A real server on 127.0.0.1 with the game's client pointed at it, directly or, with
/// <c>proxied</c>, through a <see cref="LoopbackProxy"/> that can lose or hold back replies.
/// </summary>
internal sealed class ClientServer : IDisposable
{
    private readonly TestDatabase database;

    public ClientServer(string token = "desktop-0001", Action<GameServerOptions>? configure = null, bool proxied = false)
    {
        // Started off the test's thread, whose context only runs posted work between frames.
        database = Task.Run(() => TestDatabase.CreateAsync("sqlite")).GetAwaiter().GetResult();
        Live = Task.Run(() => LiveServer.StartAsync(database, configure)).GetAwaiter().GetResult();
        Token = token;
        Proxy = proxied ? new LoopbackProxy(Live.BaseUrl) : null;
        HttpHelp.Configure(Proxy?.BaseUrl ?? Live.BaseUrl, LiveServer.Secret, token);
    }

    /// <summary>The relay between the game and the server, when asked for.</summary>
    public LoopbackProxy? Proxy { get; }

    public LiveServer Live { get; }

    public string Token { get; }

    public void Dispose()
    {
        Proxy?.Dispose();
        Task.Run(async () =>
        {
            await Live.DisposeAsync();
            await database.DisposeAsync();
        }).GetAwaiter().GetResult();
    }
}
