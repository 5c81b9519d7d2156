using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Vellmora.Server.Api;
using Vellmora.Server.Storage;

namespace Vellmora.Server;

/// <summary>
/// Starts the game server, alone (the program's entry point) or inside another program: the
/// desktop game hosts it on a free loopback port so that its online features work without set-up.
/// </summary>
public static class GameServer
{
    private static readonly byte[] HealthReply = "{\"code\":200}"u8.ToArray();

    /// <summary>
    /// Creates or migrates the database, starts listening and returns once requests are served. It
    /// never needs the calling thread again, so a program may also wait for it in a blocking way.
    /// Throws when the settings are unusable or the database cannot be reached.
    /// </summary>
    /// <example>
    /// <code>
    /// await using var server = await GameServer.StartAsync(new GameServerOptions
    /// {
    ///     Secret = secret, DataDir = Path.Combine(dataFolder, "server"), Urls = "http://127.0.0.1:0",
    /// });
    /// HttpHelp.Configure(server.BaseUrl, secret); // "http://127.0.0.1:PORT/api/"
    /// </code>
    /// </example>
    public static Task<RunningGameServer> StartAsync(GameServerOptions options, CancellationToken cancel = default)
    {
        options.Validate();
        // On the thread pool: the caller may be a game's main thread whose context runs posted work
        // only between frames.
        return Task.Run(() => StartOnPoolAsync(options, cancel), cancel);
    }

    private static async Task<RunningGameServer> StartOnPoolAsync(GameServerOptions options, CancellationToken cancel)
    {

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            // Another program may host the server: nothing is read from its folder or arguments.
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = "Production",
        });
        // The host program owns Ctrl+C and the process's end; the server stops when told to.
        builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        builder.Logging.ClearProviders();
        if (options.ConfigureLogging != null)
        {
            options.ConfigureLogging(builder.Logging);
        }
        else
        {
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Warning);
        }

        builder.WebHost.UseUrls(options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // The endpoints stop reading at the game's own limit; the transport's only stops abuse.
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes + 1;
        });

        var (store, describe) = await OpenStoreAsync(options, cancel).ConfigureAwait(false);
        builder.Services.AddSingleton(store);
        var throttle = new Throttle(options.RateLimit);
        // Made by a factory, so the container disposes it with the server.
        builder.Services.AddSingleton(_ => throttle);
        throttle.AddServices(builder.Services);

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Vellmora.Server");
        try
        {
            _ = app.Services.GetRequiredService<Throttle>();
            throttle.Use(app, options.TrustedProxies);
            if (options.ReplyDelayMs > 0)
            {
                var delay = TimeSpan.FromMilliseconds(options.ReplyDelayMs);
                app.Use(async (context, next) =>
                {
                    if (context.Request.Path.StartsWithSegments("/api"))
                    {
                        await Task.Delay(delay, context.RequestAborted);
                    }

                    await next(context);
                });
            }

            // Unsigned, no storage: for load balancers and for measuring the bare server.
            app.MapGet("/health", static context => Reply.WriteAsync(context, StatusCodes.Status200OK, HealthReply));
            new GameApi(options, store, throttle).Map(app);

            await app.StartAsync(cancel).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses
                        ?? throw new InvalidOperationException("the server reports no address");
        var first = addresses.First().TrimEnd('/');
        // The secret never appears here: only where the data is and where requests go.
        log.LogInformation("Vellmora game server on {Addresses}, data in {Store}", string.Join(", ", addresses), describe);
        return new RunningGameServer(app, store, first + "/api/", addresses.Select(a => a.TrimEnd('/') + "/api/").ToList());
    }

    private static async Task<(IGameStore Store, string Describe)> OpenStoreAsync(GameServerOptions options, CancellationToken cancel)
    {
        if (!string.IsNullOrWhiteSpace(options.Postgres))
        {
            var pg = new PostgresGameStore(options.Postgres);
            try
            {
                await pg.MigrateAsync(cancel).ConfigureAwait(false);
            }
            catch
            {
                await pg.DisposeAsync().ConfigureAwait(false);
                throw;
            }

            return (pg, pg.Describe);
        }

        var sqlite = new SqliteGameStore(options.DataDir);
        await sqlite.PrepareFileAsync(cancel).ConfigureAwait(false);
        await sqlite.MigrateAsync(cancel).ConfigureAwait(false);
        return (sqlite, "SQLite file " + sqlite.Path);
    }
}

/// <summary>A started game server; dispose it (or call <see cref="StopAsync"/>) to stop it.</summary>
public sealed class RunningGameServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly IGameStore store;
    private int stopped;

    internal RunningGameServer(WebApplication app, IGameStore store, string baseUrl, IReadOnlyList<string> baseUrls)
    {
        this.app = app;
        this.store = store;
        BaseUrl = baseUrl;
        BaseUrls = baseUrls;
    }

    /// <summary>
    /// The base URL of the game's requests on the first bound address, ending in "api/" (for example
    /// "http://127.0.0.1:41234/api/"): a request URL is this followed by the endpoint name.
    /// </summary>
    public string BaseUrl { get; }

    /// <summary>The base URL of every bound address.</summary>
    public IReadOnlyList<string> BaseUrls { get; }

    /// <summary>Completes when the server has stopped (after <see cref="StopAsync"/>, or Ctrl+C when run alone).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancel = default) => app.WaitForShutdownAsync(cancel);

    /// <summary>Stops taking requests, lets running ones finish and closes the database.</summary>
    public Task StopAsync(CancellationToken cancel = default)
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0)
        {
            return Task.CompletedTask;
        }

        return Task.Run(() => StopOnPoolAsync(cancel), CancellationToken.None);
    }

    private async Task StopOnPoolAsync(CancellationToken cancel)
    {

        try
        {
            await app.StopAsync(cancel).ConfigureAwait(false);
        }
        finally
        {
            await app.DisposeAsync().ConfigureAwait(false);
            await store.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <inheritdoc />
    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}

/// <summary>A host lifetime that leaves signals to the program around the server.</summary>
internal sealed class QuietLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
