using System.Diagnostics;
using Common;
using GameArchives;
using GameData;
using GameUtils;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.Timing;
using Vellmora.Game.Tests.Home;
using Vellmora.Game.Tests.Play;
using Vellmora.Server;
using VellmoraGame;

namespace Vellmora.Game.Tests.Meta;

/// <summary>
/// The real game server on 127.0.0.1 for a game started by a test, on the test's own clock, with the
/// game's client pointed at it under the player's device token. Other players join the ranking by
/// uploading their records, as their games would.
/// </summary>
internal sealed class RankServer : IDisposable
{
    public const string Secret = "Vm7Secret0123456789abcdefGHIJKLM";

    public const string PlayerToken = "player-0001";

    private readonly string dir;

    public RankServer(Action<GameServerOptions>? configure = null)
    {
        dir = Path.Combine(Path.GetTempPath(), "vellmora-rank-test-" + Guid.NewGuid().ToString("N"));
        var options = new GameServerOptions { Secret = Secret, DataDir = dir, Urls = "http://127.0.0.1:0", Clock = new GameClock() };
        configure?.Invoke(options);
        // Started off the test's thread, whose context only runs posted work between frames.
        Server = Task.Run(() => GameServer.StartAsync(options)).GetAwaiter().GetResult();
        HttpHelp.Configure(Server.BaseUrl, Secret, PlayerToken);
    }

    public RunningGameServer Server { get; }

    private static long Now => TimeUtils.GetTimeStampS();

    /// <summary>Another player, with <paramref name="blueStars"/> blue stars won a minute ago.</summary>
    public void Seed(string token, string name, int blueStars)
    {
        var record = new MyData { name = name, stagesInfoStatus = "insert" };
        for (var level = 1; blueStars > 0; level++)
        {
            var blue = Math.Min(3, blueStars);
            record.stagesInfo.Add([level, 3, 40, 3, Now - 60, blue, blue]);
            blueStars -= blue;
            record.stage = level + 1;
        }

        HttpHelp.Configure(Server.BaseUrl, Secret, token);
        try
        {
            Assert.Contains("\"code\":200", HttpHelp.HttpPost("uploadData", record));
        }
        finally
        {
            HttpHelp.Configure(Server.BaseUrl, Secret, PlayerToken);
        }
    }

    /// <summary>
    /// The player's own part: <paramref name="blueStars"/> blue stars of this round on the levels below the
    /// current one, the record exchanged with the server as at start-up (it learns its server id), then a
    /// configuration refresh that the home page lays its buttons out from and fetches the own rank after.
    /// </summary>
    public void Join(PlayScope s, int blueStars)
    {
        for (var level = 1; blueStars > 0; level++)
        {
            var blue = Math.Min(3, blueStars);
            LevelSystem.Instance.SetGrade(new LevelGradeArchives { level = level, star = 3, newStar = 3, blueStar = (byte)blue, blueNewStar = (byte)blue, time = Now - 30 });
            blueStars -= blue;
        }

        ServerStartUp.Run();
        RefreshConfig(s);
    }

    /// <summary>
    /// Asks for the configuration as the game does and runs frames until the home page has applied it;
    /// then the home page fetches the own rank, and the frames run until its badge shows it.
    /// </summary>
    public static void RefreshConfig(PlayScope s)
    {
        Assert.True(HttpHelp.GetConfigAsync().Wait(TimeSpan.FromSeconds(20)), "no configuration");
        s.Host.StepFrames(2);
        Assert.True(s.Home().GetRankAsync().Wait(TimeSpan.FromSeconds(20)), "no rank");
        s.Host.StepFrames(2);
    }

    /// <summary>Runs frames (letting real time pass for the server) until <paramref name="done"/>.</summary>
    public static void StepUntil(PlayScope s, Func<bool> done, string what, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, what);
            s.Host.StepFrames(1);
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        Task.Run(() => Server.StopAsync()).GetAwaiter().GetResult();
        // Requests still under way (a save sync after a win, a rank refresh) end now; their replies are
        // handled on this test's host, not on the next test's.
        for (var i = 0; i < 10; i++)
        {
            Thread.Sleep(20);
            GameHost.Current?.StepFrames(1);
        }

        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
            // Litter in the temporary folder only.
        }
    }

    /// <summary>The server reads the same clock as the game, so rounds and windows end when the test moves it.</summary>
    private sealed class GameClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => EngineClock.Current.UtcNow;
    }
}
