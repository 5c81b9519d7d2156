using System.Diagnostics;
using System.Globalization;
using GameBoard;
using Raylib_cs;
using Vellmora.Desktop.Audio;
using Vellmora.Desktop.Options;
using Vellmora.Desktop.Rendering;
using Vellmora.Desktop.Screens;
using Vellmora.Desktop.Text;
using Vellmora.Desktop.Window;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.Logging;
using Vellmora.Engine.Storage;
using Vellmora.Engine.UI;
using VellmoraGame;
using WindowManager = ViewManager.Window;

namespace Vellmora.Desktop.Bench;

/// <summary>
/// The play part of <c>--bench</c>: the level with the most tiles played to its end by the autoplay bot
/// in the real window, through the real play screen. A frame's figure is the CPU time of the host step
/// (game logic, tweens, sound) plus building and handing over the draw batch; the driver's drawing and
/// the buffer swap are left out, as they belong to the graphics card. The peak working set is the
/// process's, read at the end.
/// </summary>
public static class LevelBench
{
    /// <summary>Frames stepped before measuring: the board's entrance and the JIT's first passes.</summary>
    private const int WarmupFrames = 60;

    /// <summary>A bot that stalls must not hang the bench: two minutes of game time at most.</summary>
    private const int MaxFrames = 7200;

    /// <summary>Frames kept going after the end, so the win or loss dialog's entrance is measured too.</summary>
    private const int AfterEndFrames = 120;

    /// <summary>Attempts before the bench stops at a loss.</summary>
    private const int MaxAttempts = 4;

    /// <summary>The level with the most tiles and its tile count, or (0, 0) when no level file is found.</summary>
    public static (int Level, int Tiles) LargestLevel()
    {
        var count = MapLoad.ins.GetMapCount();
        if (count == 0)
        {
            return (0, 0);
        }

        var controller = new MapControllerInAction();
        return Enumerable.Range(1, count)
            .Select(l => (Level: l, Tiles: MapLoad.ins.LoadMap(l) is { } m ? controller.GetFormatMapData(m).allCount : 0))
            .MaxBy(x => x.Tiles);
    }

    /// <summary>Plays the largest level in <paramref name="window"/> and prints the figures; answers the exit code.</summary>
    public static int Run(GameWindow window)
    {
        var (level, tiles) = LargestLevel();
        if (level == 0)
        {
            Console.Error.WriteLine("bench: no level files found; the level figures are missing");
            return 1;
        }

        // A throw-away player: the bench must neither read nor overwrite the real player's record.
        var folder = Path.Combine(Path.GetTempPath(), $"vellmora-bench-{Environment.ProcessId}");
        DataFolder.Use(folder);
        var (settings, _) = Settings.Load(new CommandLineOptions(), Settings.ProcessEnvironment(), Path.Combine(AppContext.BaseDirectory, "appsettings.json"));
        var options = new CommandLineOptions { Level = level, Autoplay = true };
        try
        {
            return Play(window, settings, options, level, tiles);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A file still held open only leaves a temporary folder behind.
            }
        }
    }

    private static int Play(GameWindow window, Settings settings, CommandLineOptions options, int level, int tiles)
    {
        using var host = new GameHost();
        host.UseAudio(RaylibAudioBackend.Open());
        using var ads = DesktopApp.InstallPlatforms(host, settings);
        using var font = FontSet.Load("en");
        TextMetrics.Measurer = font;
        using var textures = new TextureCache();
        using var renderer = new UiRenderer(textures, font);

        var screen = new GameScreen();
        screen.Enter(new ScreenContext(host, settings, options, "en"));
        var bot = screen.Bot!;
        bot.ContinueAfterWin = false;
        var dt = 1.0 / host.TargetFrameRate;
        var times = new List<double>(MaxFrames);
        var steps = new List<double>(MaxFrames);
        var draws = new List<double>(MaxFrames);
        var frames = 0;
        var loadingFrames = 0;
        var endedAt = -1;
        var losses = 0;
        var before = Environment.WorkingSet / (1024.0 * 1024.0);
        while (!window.CloseRequested && frames < loadingFrames + MaxFrames && (endedAt < 0 || frames < endedAt + AfterEndFrames))
        {
            frames++;
            window.Measure();
            host.Stage.ContentScale = window.Box.Scale;
            var start = Stopwatch.GetTimestamp();
            host.Step(dt);
            var step = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var draw = 0.0;
            window.Present(() =>
            {
                var inner = Stopwatch.GetTimestamp();
                GameWindow.DrawTree(renderer, host.Stage.Root, host.RealTime);
                draw = Stopwatch.GetElapsedTime(inner).TotalMilliseconds;
            });
            // The loading screen comes first; the level's figures start once it has opened the level.
            if (Main.ins?.Loading is { Done: false })
            {
                loadingFrames = frames;
            }
            else if (frames > loadingFrames + WarmupFrames)
            {
                times.Add(step + draw);
                steps.Add(step);
                draws.Add(draw);
            }

            if (endedAt < 0 && bot.Outcome == RunOutcome.Won)
            {
                endedAt = frames;
            }
            else if (bot.Outcome == RunOutcome.Lost && WindowManager.IsShown("hint") && WindowManager.mUI["hint"].GetChild("btn_again02") is { } again)
            {
                // A loss is retried as a player would, with the kind count eased, until the level is won.
                if (++losses >= MaxAttempts)
                {
                    endedAt = frames;
                }
                else
                {
                    again.OnClick.Call(new TouchEvent(again, default));
                }
            }
        }

        screen.Leave();
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        var peak = process.PeakWorkingSet64 / (1024.0 * 1024.0);
        var outcome = bot.Outcome switch
        {
            RunOutcome.Won => "won",
            RunOutcome.Lost => "lost",
            _ => "not finished",
        };
        outcome += losses > 0 ? $" after {losses} lost attempts" : string.Empty;
        var sorted = times.Order().ToArray();
        Console.WriteLine(F($"level {level} ({tiles} tiles, autoplay, {outcome}, {frames} frames): frame median {Percentile(sorted, 0.5):0.000} ms (goal < 2), p99 {Percentile(sorted, 0.99):0.000} ms (goal < 8), worst {Percentile(sorted, 1):0.000} ms; update + draw submission, {sorted.Length} frames"));
        Console.WriteLine(F($"  of which host step median {Percentile(steps.Order().ToArray(), 0.5):0.000} ms, p99 {Percentile(steps.Order().ToArray(), 0.99):0.000} ms; draw submission median {Percentile(draws.Order().ToArray(), 0.5):0.000} ms, p99 {Percentile(draws.Order().ToArray(), 0.99):0.000} ms"));
        Console.WriteLine(F($"peak working set: {peak:0.0} MB (goal < 200); {before:0.0} MB before the level"));
        return 0;
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[(int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
