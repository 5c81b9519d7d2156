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
/// in the real window, through the real play screen. A frame's figure is the main thread's CPU time
/// (the thread's own clock, so waits for the software renderer do not count) of the host step (game
/// logic, tweens, sound) plus building and handing over the draw batch; wall time is printed beside it,
/// and the whole frame with the present and the buffer swap. The level runs first in the bench's
/// window, so the peak working set, the process's read at the end, is that of a game playing it.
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
        var cpu = new Figures();
        var wall = new Figures();
        var frames = 0;
        var loadingFrames = 0;
        var endedAt = -1;
        var losses = 0;
        var before = Environment.WorkingSet / (1024.0 * 1024.0);
        long allocatedAtStart = 0;
        while (!window.CloseRequested && frames < loadingFrames + MaxFrames && (endedAt < 0 || frames < endedAt + AfterEndFrames))
        {
            frames++;
            window.Measure();
            host.Stage.ContentScale = window.Box.Scale;

            // The main thread's CPU time is the figure: the software renderer's flushes make the main thread
            // wait for its drawing threads, which a stopwatch would count. Wall time is kept beside it.
            var cpuStart = IdleBench.ThreadCpuMs();
            var wallStart = Stopwatch.GetTimestamp();
            host.Step(dt);
            var stepCpu = IdleBench.ThreadCpuMs() - cpuStart;
            var stepWall = Stopwatch.GetElapsedTime(wallStart).TotalMilliseconds;
            double drawCpu = 0, drawWall = 0;
            window.Present(() =>
            {
                var innerCpu = IdleBench.ThreadCpuMs();
                var inner = Stopwatch.GetTimestamp();
                GameWindow.DrawTree(renderer, host.Stage.Root, host.RealTime);
                drawCpu = IdleBench.ThreadCpuMs() - innerCpu;
                drawWall = Stopwatch.GetElapsedTime(inner).TotalMilliseconds;
            });
            var frameCpu = IdleBench.ThreadCpuMs() - cpuStart;
            var frameWall = Stopwatch.GetElapsedTime(wallStart).TotalMilliseconds;

            // The loading screen comes first; the level's figures start once it has opened the level.
            if (Main.ins?.Loading is { Done: false })
            {
                loadingFrames = frames;
            }
            else if (frames > loadingFrames + WarmupFrames)
            {
                if (cpu.Count == 0)
                {
                    allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                }

                cpu.Add(stepCpu, drawCpu, frameCpu);
                cpu.QuadCount.Add(renderer.Quads);
                cpu.Switches.Add(renderer.TextureSwitches);
                cpu.Flushes.Add(renderer.StateFlushes);
                wall.Add(stepWall, drawWall, frameWall);
            }

            // Once the run has ended only the dialog's entrance is left to measure.
            if (endedAt >= 0)
            {
                continue;
            }

            if (bot.Outcome == RunOutcome.Won)
            {
                endedAt = frames;
            }
            else if (bot.Outcome == RunOutcome.Lost && WindowManager.IsShown("hint") && WindowManager.mUI["hint"].GetChild("btn_again02") is { } again)
            {
                // A loss is retried as a player would, with the kind count eased, until the level is won
                // or the attempts are spent.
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

        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        screen.Leave();
        var peak = PeakWorkingSetMb();
        var outcome = bot.Outcome switch
        {
            RunOutcome.Won => "won",
            RunOutcome.Lost => "lost",
            _ => "not finished",
        };
        outcome += losses > 0 ? $" after {losses} lost attempts" : string.Empty;
        Console.WriteLine(F($"level {level} ({tiles} tiles, autoplay, {outcome}, {frames} frames): frame CPU median {cpu.Update.Median:0.000} ms (goal < 2), p99 {cpu.Update.P99:0.000} ms (goal < 8), worst {cpu.Update.Worst:0.000} ms; main thread CPU of the host step and the draw submission, {cpu.Count} frames"));
        Console.WriteLine(F($"  of which host step CPU median {cpu.Step.Median:0.000} ms, p99 {cpu.Step.P99:0.000} ms; draw submission CPU median {cpu.Draw.Median:0.000} ms, p99 {cpu.Draw.P99:0.000} ms"));
        Console.WriteLine(F($"  wall time of the same: median {wall.Update.Median:0.000} ms, p99 {wall.Update.P99:0.000} ms (host step median {wall.Step.Median:0.000}, p99 {wall.Step.P99:0.000}; draw submission median {wall.Draw.Median:0.000}, p99 {wall.Draw.P99:0.000})"));
        Console.WriteLine(F($"  whole frame with the present and the swap: main thread CPU median {cpu.Frame.Median:0.000} ms, p99 {cpu.Frame.P99:0.000} ms; wall median {wall.Frame.Median:0.000} ms, p99 {wall.Frame.P99:0.000} ms"));
        Console.WriteLine(F($"  a frame's batch, median (most): {cpu.QuadCount.Median:0} quads ({cpu.QuadCount.Worst:0}), {cpu.Switches.Median:0} texture switches ({cpu.Switches.Worst:0}), {cpu.Flushes.Median:0} blend, scissor or shader changes ({cpu.Flushes.Worst:0})"));
        Console.WriteLine(F($"peak working set: {peak:0.0} MB (goal < 200); {before:0.0} MB before the level; sound: {host.Audio.Name}"));
        var gc = GC.GetGCMemoryInfo();
        Console.WriteLine(F($"  at the end: textures {textures.LoadedBytes / 1048576.0:0.0} MB in {textures.Count} ({textures.SharedCount} pictures on {textures.Pages} shared pages, {textures.SharedBytes / 1048576.0:0.0} MB of them used, {textures.Unloaded} let go), font atlases {font.LoadedBytes / 1048576.0:0.0} MB, managed heap {gc.HeapSizeBytes / 1048576.0:0.0} MB ({gc.TotalCommittedBytes / 1048576.0:0.0} MB committed), {allocated / Math.Max(1, cpu.Count) / 1024.0:0.0} KB allocated per measured frame on the main thread, {GC.CollectionCount(0)} collections"));
        Console.WriteLine("  own textures: " + string.Join(", ", textures.OwnTextures.Select(t => $"{t.Path} {t.Width}x{t.Height}")));
        return 0;
    }

    /// <summary>The process's peak resident memory in MB.</summary>
    public static double PeakWorkingSetMb()
    {
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        return process.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>The measured frames' times: the host step, the draw submission, both (the goal's figure), the whole frame.</summary>
    private sealed class Figures
    {
        public Series QuadCount { get; } = new();

        public Series Switches { get; } = new();

        public Series Flushes { get; } = new();

        public Series Step { get; } = new();

        public Series Draw { get; } = new();

        public Series Update { get; } = new();

        public Series Frame { get; } = new();

        public int Count => Update.Count;

        public void Add(double step, double draw, double frame)
        {
            Step.Add(step);
            Draw.Add(draw);
            Update.Add(step + draw);
            Frame.Add(frame);
        }
    }

    private sealed class Series
    {
        private readonly List<double> values = new(MaxFrames);

        public int Count => values.Count;

        public double Median => Percentile(0.5);

        public double P99 => Percentile(0.99);

        public double Worst => Percentile(1);

        public void Add(double v) => values.Add(v);

        private double Percentile(double p) => LevelBench.Percentile(values.Order().ToArray(), p);
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[(int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
