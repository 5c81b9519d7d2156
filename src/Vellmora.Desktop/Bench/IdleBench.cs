using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Common;
using GameBoard;
using GameUI;
using Raylib_cs;
using Vellmora.Desktop.Options;
using Vellmora.Desktop.Window;
using Vellmora.Engine.Storage;
using Vellmora.Engine.UI;
using VellmoraGame;
using WindowManager = ViewManager.Window;

namespace Vellmora.Desktop.Bench;

/// <summary>
/// The resting part of <c>--bench</c>: what a screen costs while it waits for the player. Each scene runs
/// in a process of its own through the program's real start-up and frame loop (<see cref="DesktopApp.Run"/>:
/// the window, the game server, paced at the game's rate and resting when nothing moves) for a fresh
/// player. The scene brings its screen up as a player would; a second after the screen is up, the CPU
/// time of the whole process (user + system, /proc/self/stat) and of its main thread
/// (/proc/self/task/TID/stat) is taken over ten seconds, as a share of one core. Beside it, what a drawn
/// frame costs: the main thread's CPU time and the wall time of one frame's work (input, host step,
/// drawing and presenting; the wait for the frame's turn left out), medians over the frames drawn
/// while something on the stage moved.
/// </summary>
public static partial class IdleBench
{
    private const double SettleSeconds = 1;
    private const double MeasureSeconds = 10;
    private const double MaxBringUpSeconds = 60;
    private const double QuietBeforeBackSeconds = 0.5;
    private const double LongestWaitForBackSeconds = 8;
    private static long? loadedAt;
    private const int ClockTicksName = 2;
    private const int ThreadCpuClock = 3;
    private const string ResultPrefix = "idle figures: ";
    private static readonly TimeSpan ChildLimit = TimeSpan.FromMinutes(3);

    // One method per scene below; a new scene is one more entry here.
    private static Scene[] Scenes => [PausedLevel(), HomePage(), LevelList()];

    /// <summary>The home page of a new player once its launch sequence is over: only its ambient loops move.</summary>
    private static Scene HomePage() =>
        new("home-page", "home page of a new player, left alone until its decorations settled", new CommandLineOptions(), (stage, quiet) => HomeIdle(stage) && quiet > QuietBeforeBackSeconds);

    /// <summary>
    /// The level list, scrolled without a stop at 1,800 design pixels a second (a fast fling) up and down
    /// the first hundred levels: every frame is drawn and its cost is the figure that matters.
    /// </summary>
    private static Scene LevelList() =>
        new("level-list", "level list scrolling at 1,800 px/s", new CommandLineOptions(), (stage, quiet) =>
        {
            if (!HomeIdle(stage) && Main.ins?.MainView?.CurrentPage != GameMainView.StagePage)
            {
                return false;
            }

            if (Main.ins!.MainView!.CurrentPage != GameMainView.StagePage)
            {
                EventSystem.Instance.Emit(EventType.GameViewJump, GameMainView.StagePage);
                return false;
            }

            return quiet > QuietBeforeBackSeconds;
        }, (stage, seconds) =>
        {
            if ((Main.ins?.MainView?.PageView(GameMainView.StagePage) as GameStagePage)?.klist1 is { } list)
            {
                // Down for ten seconds' worth of levels and back: a triangle wave over 30 s.
                var span = Math.Max(1, list.ContentSize.Y - list.Height);
                var travel = seconds * 1800 % (2 * span);
                list.ScrollTo(new System.Numerics.Vector2(0, (float)(travel <= span ? travel : (2 * span) - travel)));
            }
        });

    // The home page is in front, its launch sequence over and no window up.
    private static bool HomeIdle(Stage stage) =>
        Main.ins?.MainView is { Home: { } home } main && main.CurrentPage == GameMainView.HomePage
        && stage.Root.Touchable && !home.mHomeEvent.Running() && !WindowManager.AnyWindowUp();

    /// <summary>
    /// The play screen of level 1 with its pause dialog open: Esc closes the tutorial a new player
    /// meets there, the next Esc pauses the level.
    /// </summary>
    private static Scene PausedLevel() =>
        new("paused-level", "play screen of level 1, pause dialog open", new CommandLineOptions { Level = 1 }, (stage, quiet) => BackUntilShown(stage, quiet, "timeout"));

    /// <summary>
    /// Presses Esc as a player would, once the stage has stood still for a moment after loading, until the
    /// window <paramref name="window"/> is open; true once it is.
    /// </summary>
    private static bool BackUntilShown(Stage stage, double quietSeconds, string window)
    {
        if (WindowManager.IsShown(window))
        {
            return true;
        }

        if (Main.ins?.Loading is not { Done: true })
        {
            return false;
        }

        // Esc once the screen stood still for a moment, or at the latest a few seconds after loading: a
        // level's hint keeps tiles moving, so stillness may never come before the pause.
        loadedAt ??= Stopwatch.GetTimestamp();
        if (quietSeconds < QuietBeforeBackSeconds && Stopwatch.GetElapsedTime(loadedAt.Value).TotalSeconds < LongestWaitForBackSeconds)
        {
            return false;
        }

        if (WindowManager.IsShown("help") || GameLogic.Instance.AcceptsTaps)
        {
            stage.PressBack();
        }

        return false;
    }

    /// <summary>Runs every scene, each in a child process, and prints their figures; answers the exit code.</summary>
    public static int RunAll()
    {
        if (!OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("bench: the resting figures are read from /proc, which only Linux has; they are missing");
            return 0;
        }

        var all = new List<IdleFigures>();
        var code = 0;
        foreach (var scene in Scenes)
        {
            if (RunChild(scene) is { } figures)
            {
                all.Add(figures);
            }
            else
            {
                code = 1;
            }
        }

        Print(all);
        return code;
    }

    /// <summary>Runs the scene <paramref name="name"/> in this process (<c>--bench-idle</c>) and prints its figures; answers the exit code.</summary>
    public static int RunScene(string name, Settings settings)
    {
        var scene = Scenes.FirstOrDefault(s => s.Name == name);
        if (scene == null)
        {
            Console.Error.WriteLine($"bench: there is no resting scene \"{name}\"; the scenes are {string.Join(", ", Scenes.Select(s => s.Name))}");
            return CommandLineResult.UsageExitCode;
        }

        if (!OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("bench: the resting figures are read from /proc, which only Linux has");
            return 1;
        }

        // A fresh player in a throw-away folder: the bench neither reads nor overwrites the real player's files.
        var folder = Path.Combine(Path.GetTempPath(), $"vellmora-bench-idle-{Environment.ProcessId}");
        DataFolder.Use(folder);
        try
        {
            var watch = new Watch(scene);
            var code = DesktopApp.Run(scene.Options, settings, watch);
            if (watch.Figures is not { } figures)
            {
                Console.Error.WriteLine($"bench: the scene {scene.Name} did not come up ({watch.Failure ?? $"the program ended with exit code {code}"})");
                return code != 0 ? code : 1;
            }

            Print([figures]);
            Console.WriteLine(ResultPrefix + JsonSerializer.Serialize(figures));
            return 0;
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

    private static IdleFigures? RunChild(Scene scene)
    {
        var program = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(program) == "dotnet")
        {
            start.ArgumentList.Add(typeof(IdleBench).Assembly.Location);
        }

        foreach (var arg in new[] { "--bench-idle", scene.Name, "--lang", "en" })
        {
            start.ArgumentList.Add(arg);
        }

        using var child = Process.Start(start);
        if (child == null)
        {
            Console.Error.WriteLine($"bench: the resting scene {scene.Name} could not be started");
            return null;
        }

        var errors = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEndAsync();
        if (!child.WaitForExit(ChildLimit))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }

        var figures = output.Result.Split('\n')
            .Where(l => l.StartsWith(ResultPrefix, StringComparison.Ordinal))
            .Select(l => JsonSerializer.Deserialize<IdleFigures>(l[ResultPrefix.Length..]))
            .LastOrDefault();
        if (figures == null)
        {
            var last = errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).TakeLast(5);
            Console.Error.WriteLine($"bench: the resting scene {scene.Name} gave no figures (exit code {child.ExitCode}); it said:");
            foreach (var line in last)
            {
                Console.Error.WriteLine($"  {line}");
            }
        }

        return figures;
    }

    private static void Print(IReadOnlyList<IdleFigures> all)
    {
        foreach (var f in all)
        {
            Console.WriteLine(F($"resting: {f.Shows} ({f.Scene}; sound device {(f.Sound ? "open" : "none")})"));
            Console.WriteLine(F($"  process CPU  {f.ProcessPercent,6:0.0} % of one core (user + system of every thread, /proc/self/stat, over {f.Seconds:0.0} s, {SettleSeconds:0} s after the screen was up)"));
            Console.WriteLine(F($"  main thread  {f.MainThreadPercent,6:0.0} % of one core (/proc/self/task/{f.MainThreadId}/stat, the same {f.Seconds:0.0} s)"));
            Console.WriteLine(F($"  frames       {f.FramesDrawn} drawn, {f.FramesRested} rested in those seconds"));
            Console.WriteLine(F($"  drawn frame  main-thread CPU median {f.FrameCpuMs:0.00} ms, wall median {f.FrameWallMs:0.00} ms (one frame's work without its wait; {f.AnimatedFrames} frames drawn while something moved)"));
            if (f.MeasuredFramesDrawn > 0)
            {
                Console.WriteLine(F($"  measured     {f.MeasuredFramesDrawn} frames drawn: main-thread CPU median {f.MeasuredFrameCpuMs:0.00} ms, max {f.MeasuredFrameCpuMaxMs:0.00} ms; wall median {f.MeasuredFrameWallMs:0.00} ms"));
            }
        }
    }

    private static double Median(List<double> v) => v.Count == 0 ? 0 : v.Order().ElementAt((v.Count - 1) / 2);

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>User + system clock ticks of a /proc stat file (the 14th and 15th fields).</summary>
    private static long StatTicks(string path)
    {
        var text = File.ReadAllText(path);

        // The command name in brackets may hold spaces; the fields after it start with the 3rd.
        var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[14 - 3], CultureInfo.InvariantCulture) + long.Parse(fields[15 - 3], CultureInfo.InvariantCulture);
    }

    /// <summary>The calling thread's CPU time in milliseconds.</summary>
    internal static double ThreadCpuMs() =>
        ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;

    [LibraryImport("libc", EntryPoint = "sysconf")]
    private static partial long SysConf(int name);

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    /// <summary>A resting screen: its name on the command line, what it shows, the options it starts with, and how it is brought up.</summary>
    /// <param name="BringUp">Called each frame with the stage and the seconds it has stood still; true once the screen is up.</param>
    /// <param name="Drive">Called each measured frame with the stage and the seconds since measuring began, or null.</param>
    private sealed record Scene(string Name, string Shows, CommandLineOptions Options, Func<Stage, double, bool> BringUp, Action<Stage, double>? Drive = null);

    /// <summary>The figures of one scene, as the child process hands them over.</summary>
    public sealed record IdleFigures(
        string Scene,
        string Shows,
        bool Sound,
        int MainThreadId,
        double Seconds,
        double ProcessPercent,
        double MainThreadPercent,
        long FramesDrawn,
        long FramesRested,
        int AnimatedFrames,
        double FrameCpuMs,
        double FrameWallMs,
        int MeasuredFramesDrawn,
        double MeasuredFrameCpuMs,
        double MeasuredFrameCpuMaxMs,
        double MeasuredFrameWallMs);

    /// <summary>Follows the frame loop: brings the scene up, lets it settle, then measures.</summary>
    private sealed class Watch : IFrameWatch
    {
        private readonly Scene scene;
        private readonly int mainThread;
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private readonly List<double> frameCpu = new();
        private readonly List<double> frameWall = new();
        private readonly List<double> measuredCpu = new();
        private readonly List<double> measuredWall = new();
        private double cpuAtStart;
        private long wallAtStart;
        private long lastVersion = -1;
        private double quietSince;
        private double upAt = -1;
        private double measureFrom = -1;
        private (long Process, long Main) ticksFrom;
        private long drawn;
        private long rested;

        public Watch(Scene scene)
        {
            this.scene = scene;

            // /proc/thread-self names the calling thread: "PID/task/TID". The watch is made on the main thread.
            mainThread = int.Parse(Path.GetFileName(new DirectoryInfo("/proc/thread-self").LinkTarget ?? "0"), CultureInfo.InvariantCulture);
        }

        public IdleFigures? Figures { get; private set; }

        public string? Failure { get; private set; }

        public void FrameStarting()
        {
            cpuAtStart = ThreadCpuMs();
            wallAtStart = Stopwatch.GetTimestamp();
        }

        public bool FrameDone(Stage stage, bool drawnNow)
        {
            var now = clock.Elapsed.TotalSeconds;
            var loaded = Main.ins?.Loading is { Done: true };
            if (drawnNow && loaded && stage.Animating)
            {
                frameCpu.Add(ThreadCpuMs() - cpuAtStart);
                frameWall.Add(Stopwatch.GetElapsedTime(wallAtStart).TotalMilliseconds);
            }

            if (stage.Animating || stage.Version != lastVersion)
            {
                quietSince = now;
                lastVersion = stage.Version;
            }

            if (upAt < 0)
            {
                if (scene.BringUp(stage, now - quietSince))
                {
                    upAt = now;
                }
                else if (now > MaxBringUpSeconds)
                {
                    Failure = $"not up after {MaxBringUpSeconds:0} s";
                    return false;
                }

                return true;
            }

            if (measureFrom < 0)
            {
                if (now - upAt >= SettleSeconds)
                {
                    measureFrom = now;
                    ticksFrom = Ticks();
                }

                return true;
            }

            if (drawnNow)
            {
                drawn++;
                measuredCpu.Add(ThreadCpuMs() - cpuAtStart);
                measuredWall.Add(Stopwatch.GetElapsedTime(wallAtStart).TotalMilliseconds);
            }
            else
            {
                rested++;
            }

            scene.Drive?.Invoke(stage, now - measureFrom);

            if (now - measureFrom < MeasureSeconds)
            {
                return true;
            }

            var ticksTo = Ticks();
            var seconds = clock.Elapsed.TotalSeconds - measureFrom;
            var perSecond = (double)SysConf(ClockTicksName);
            double Percent(long ticks) => ticks / perSecond / seconds * 100;
            Figures = new IdleFigures(
                scene.Name,
                scene.Shows,
                Raylib.IsAudioDeviceReady(),
                mainThread,
                seconds,
                Percent(ticksTo.Process - ticksFrom.Process),
                Percent(ticksTo.Main - ticksFrom.Main),
                drawn,
                rested,
                frameCpu.Count,
                Median(frameCpu),
                Median(frameWall),
                measuredCpu.Count,
                Median(measuredCpu),
                measuredCpu.Count == 0 ? 0 : measuredCpu.Max(),
                Median(measuredWall));
            return false;
        }

        private (long Process, long Main) Ticks() =>
            (StatTicks("/proc/self/stat"), StatTicks($"/proc/self/task/{mainThread}/stat"));
    }
}
