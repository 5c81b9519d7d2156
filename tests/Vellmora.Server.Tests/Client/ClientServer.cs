using Common;

namespace Vellmora.Server.Tests.Client;

/// <summary>A real server on 127.0.0.1 with the game's client pointed at it.</summary>
internal sealed class ClientServer : IDisposable
{
    private readonly TestDatabase database;

    public ClientServer(string token = "desktop-0001", Action<GameServerOptions>? configure = null)
    {
        // Started off the test's thread, whose context only runs posted work between frames.
        database = Task.Run(() => TestDatabase.CreateAsync("sqlite")).GetAwaiter().GetResult();
        Live = Task.Run(() => LiveServer.StartAsync(database, configure)).GetAwaiter().GetResult();
        Token = token;
        HttpHelp.Configure(Live.BaseUrl, LiveServer.Secret, token);
    }

    public LiveServer Live { get; }

    public string Token { get; }

    public void Dispose()
    {
        Task.Run(async () =>
        {
            await Live.DisposeAsync();
            await database.DisposeAsync();
        }).GetAwaiter().GetResult();
    }
}
