using System.Security.Cryptography;
using Common;
using Vellmora.Desktop.Options;
using Vellmora.Engine.Logging;
using Vellmora.Engine.Storage;
using Vellmora.Server;

namespace Vellmora.Desktop;

/// <summary>
/// Points the game's HTTP client at a server: by default a game server started inside this process
/// on a free loopback port with its data in the player's data folder, so every online feature works
/// on one machine; <c>--server URL</c> uses a remote one with the configured signing secret;
/// <c>--offline</c> none, so every request answers like a missing network.
/// </summary>
public sealed class OnlineStart : IDisposable
{
    /// <summary>File in the data folder holding the secret shared with the in-process server.</summary>
    public const string LocalSecretFile = "server-secret";

    private readonly RunningGameServer? server;

    private OnlineStart(RunningGameServer? server, string description)
    {
        this.server = server;
        Description = description;
    }

    /// <summary>The server the game talks to, for the settings line: its address and whose secret signs, or none.</summary>
    public string Description { get; }

    /// <summary>Configures the client for these settings; starts the in-process server when that is the choice.</summary>
    public static OnlineStart Connect(Settings settings, CommandLineOptions options)
    {
        if (settings.Offline)
        {
            Log.Info("online: offline, no game server");
            return new OnlineStart(null, "none (offline)");
        }

        if (options.Server != null)
        {
            var url = ApiUrl(settings.ServerUrl);
            if (settings.SigningSecret.Length == 0)
            {
                // Unsigned requests would all be refused: play offline and say why, once.
                Log.Warn($"online: --server {url} needs the signing secret it shares with the game (setting SigningSecret, VELLMORA_SIGNINGSECRET); playing offline");
                return new OnlineStart(null, $"none (offline: no signing secret for {url})");
            }

            HttpHelp.Configure(url, settings.SigningSecret);
            Log.Info($"online: remote game server {url}");
            return new OnlineStart(null, $"{url} (signing secret {(settings.SigningSecret.Length == 0 ? "not set" : "set")})");
        }

        try
        {
            var secret = LocalSecret();
            var serverOptions = new GameServerOptions
            {
                Secret = secret,
                DataDir = Path.Combine(DataFolder.Path, "server"),
                Urls = "http://127.0.0.1:0",
            };
            // A screenshot scene may need a round that ends soon or a slow server.
            Screens.Scenes.ServerOptions(options.Scene)?.Invoke(serverOptions);
            var running = GameServer.StartAsync(serverOptions).GetAwaiter().GetResult();
            HttpHelp.Configure(running.BaseUrl, secret);
            Log.Info($"online: game server started in this process at {running.BaseUrl}");
            return new OnlineStart(running, $"{running.BaseUrl} in this process (its own secret)");
        }
        catch (Exception e)
        {
            // The game plays on without its online features; requests answer like a missing network.
            Log.Error($"online: the in-process game server could not start ({e.Message}); playing offline");
            return new OnlineStart(null, "none (the server in this process could not start)");
        }
    }

    /// <summary>The server's API address: the configured one, ending in "api/".</summary>
    public static string ApiUrl(string serverUrl)
    {
        var url = serverUrl.TrimEnd('/') + "/";
        return url.EndsWith("/api/", StringComparison.Ordinal) ? url : url + "api/";
    }

    /// <summary>
    /// The secret shared with the in-process server: made once from the system's random source and
    /// kept in the data folder, so no key is built into the program.
    /// </summary>
    private static string LocalSecret()
    {
        var path = DataFolder.File(LocalSecretFile);
        if (File.Exists(path))
        {
            var kept = File.ReadAllText(path).Trim();
            if (kept.Length >= 32)
            {
                return kept;
            }
        }

        var secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        AtomicFile.WriteAllText(path, secret);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        return secret;
    }

    /// <summary>Stops the in-process server, if one runs.</summary>
    public void Dispose()
    {
        if (server != null)
        {
            server.StopAsync().GetAwaiter().GetResult();
            Log.Info("online: game server stopped");
        }
    }
}
