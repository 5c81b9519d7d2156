using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Vellmora.Server;

// The game server alone. Settings, later ones winning: appsettings.json beside the program and in
// the working folder, environment variables "VELLMORA_SERVER_<Setting>" (nested settings with
// "__", e.g. VELLMORA_SERVER_Ranking__PeriodSeconds), then the command line.
var switches = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
{
    ["--urls"] = "Urls",
    ["--secret"] = "Secret",
    ["--data-dir"] = "DataDir",
    ["--postgres"] = "Postgres",
    ["--level-count"] = "LevelCount",
    ["--reply-delay-ms"] = "ReplyDelayMs",
};

if (args.Any(a => a is "--help" or "-h"))
{
    Console.WriteLine("""
        Vellmora game server
          --urls URLS          addresses to listen on, ";"-separated (default http://127.0.0.1:5080)
          --secret SECRET      the signing secret shared with the game (required; or VELLMORA_SERVER_Secret)
          --data-dir DIR       folder of the SQLite database (default ./data)
          --postgres CONNSTR   keep the data in PostgreSQL instead of SQLite
          --level-count N      the game's highest level (default 1060)
          --reply-delay-ms MS  hold every reply back (rehearsing a slow network)
        Every setting of appsettings.json may also be given as --Setting value or --Section:Setting value.
        """);
    return 0;
}

IConfigurationRoot configuration;
GameServerOptions options;
try
{
    configuration = new ConfigurationBuilder()
        .AddInMemoryCollection(new Dictionary<string, string?> { ["Urls"] = "http://127.0.0.1:5080" })
        .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
        .AddJsonFile(Path.Combine(Directory.GetCurrentDirectory(), "appsettings.json"), optional: true)
        .AddEnvironmentVariables("VELLMORA_SERVER_")
        .AddCommandLine(args, switches)
        .Build();
    options = SettingsBinder.Bind(configuration);
}
catch (Exception e) when (e is SettingsException or FormatException or InvalidDataException)
{
    // One line: the setting (or the file, or the argument) and what is wrong with it.
    var message = e.InnerException is { } inner ? $"{e.Message.TrimEnd('.')}: {inner.Message}" : e.Message;
    Console.Error.WriteLine("vellmora server: " + message.ReplaceLineEndings(" "));
    return 2;
}

options.ConfigureLogging = logging => logging
    .AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "yyyy-MM-dd HH:mm:ss "; })
    .AddConfiguration(configuration.GetSection("Logging"))
    .SetMinimumLevel(LogLevel.Information);

RunningGameServer server;
try
{
    server = await GameServer.StartAsync(options);
}
catch (Exception e) when (e is InvalidOperationException or IOException or System.Data.Common.DbException or ArgumentException)
{
    // Messages name the setting or the database, never the secret.
    Console.Error.WriteLine("vellmora server: " + e.Message);
    return 2;
}

using var stop = new CancellationTokenSource();
void OnSignal(PosixSignalContext context)
{
    // Stop in order (running requests finish, the database closes) instead of dying mid-write.
    context.Cancel = true;
    stop.Cancel();
}

using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
try
{
    await Task.Delay(Timeout.Infinite, stop.Token);
}
catch (OperationCanceledException)
{
    // Ctrl+C or SIGTERM: stop below.
}

await server.StopAsync();
return 0;
