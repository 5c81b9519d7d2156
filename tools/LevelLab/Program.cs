/*
 * Measures how hard the levels are by letting a bot play them, and writes the result as a CSV
 * table and a chart. Without a mode switch the process is the parent: it deals the levels out to
 * child processes, sends each its list over standard input and collects the result lines from
 * standard output. A child runs Worker, while "--bench" times one level in this process through
 * Bench. Both call Start to bring the game up on a temporary folder, loop over Choose and Play
 * until an attempt ends, and finish with Cleanup.
 */
using System.Diagnostics;
using System.Globalization;
using GameBoard;
using LevelLab;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.Logging;
using Vellmora.Engine.Resources;
using Vellmora.Engine.Storage;
using Vellmora.Game;
using VellmoraGame;

// The level lab: a bot plays every level N times through the headless runner on the real controller and
// tray and reports, per level, its win rate and the mean tiles left on a loss. The game's services are
// one per process, so each core gets a worker process of its own.
var inv = CultureInfo.InvariantCulture;
if (args.Length >= 4 && args[0] == "--worker")
{
    return Worker(int.Parse(args[1], inv), int.Parse(args[2], inv), int.Parse(args[3], inv));
}

if (args.Length >= 2 && args[0] == "--bench")
{
    // One level played many times in this process: the exact attempts per second of one core.
    return Bench(int.Parse(args[1], inv), Option("--n", 2000), Array.IndexOf(args, "--profile") >= 0);
}

var n = Option("--n", 5);
var first = Option("--from", 1);
var last = Option("--to", 1060);
var cores = Option("--workers", Environment.ProcessorCount);
var outDir = OptionText("--out", Path.Combine(FindRepo(), "docs"));

var results = new SortedDictionary<int, (int Wins, int Attempts, long LeftSum, int Losses)>();
var rates = new List<double>();
// Both ends are included: 1 to 1060 gives 1060 levels.
var levels = Enumerable.Range(first, last - first + 1).ToList();
var self = typeof(Bot).Assembly.Location;
var watch = Stopwatch.StartNew();
var procs = new List<Process>();
for (var w = 0; w < cores; w++)
{
    // Interleaved blocks, so every worker gets small and large levels alike.
    var mine = levels.Where((_, i) => i % cores == w).ToList();
    // With fewer levels than workers the surplus ones get nothing and are not started: 3 levels on
    // 8 cores make 3 processes.
    if (mine.Count == 0)
    {
        continue;
    }

    var info = new ProcessStartInfo(Environment.ProcessPath!, [self, "--worker", "0", "0", n.ToString(inv)])
    {
        RedirectStandardOutput = true,
        RedirectStandardInput = true,
        UseShellExecute = false,
    };
    // Each worker reserves little address space, so one per core fits where address space is capped.
    info.Environment["DOTNET_GCHeapHardLimit"] = "0x20000000";
    // The runtime reads these values as hexadecimal: a heap limit of 512 MiB and a first
    // generation of 64 MiB.
    info.Environment["DOTNET_GCgen0size"] = "0x4000000";
    var p = Process.Start(info)!;
    // Worker reads a single line, so the whole list must go out as one.
    p.StandardInput.WriteLine(string.Join(",", mine));
    p.StandardInput.Close();
    procs.Add(p);
}

// The children already run side by side, so reading them in turn does not serialize the work.
// Output is read to its end before WaitForExit, so a child cannot hang on a full pipe while the
// parent waits for it.
foreach (var p in procs)
{
    string? line;
    while ((line = p.StandardOutput.ReadLine()) != null)
    {
        // A line is either "rate,x" or the five fields of a level: level, wins, attempts, sum of
        // tiles left, losses. The order must match what Worker prints.
        var f = line.Split(',');
        if (f[0] == "rate")
        {
            rates.Add(double.Parse(f[1], inv));
            continue;
        }

        results[int.Parse(f[0], inv)] = (int.Parse(f[1], inv), int.Parse(f[2], inv), long.Parse(f[3], inv), int.Parse(f[4], inv));
    }

    p.WaitForExit();
}

Directory.CreateDirectory(outDir);
using (var csv = new StreamWriter(Path.Combine(outDir, "levellab.csv")))
{
    csv.WriteLine("level,win_rate,mean_tiles_left_at_loss");
    foreach (var (level, r) in results)
    {
        // Level 12 with 3 wins in 5 attempts and 30 tiles left over its 2 losses gives
        // "12,0.6,15". The last field stays empty when nothing was lost, which also avoids
        // dividing by zero. The invariant culture keeps a decimal comma from splitting a field.
        csv.WriteLine(string.Format(inv, "{0},{1:0.###},{2}", level, r.Wins / (double)r.Attempts, r.Losses == 0 ? "" : (r.LeftSum / (double)r.Losses).ToString("0.#", inv)));
    }
}

File.WriteAllBytes(Path.Combine(outDir, "levellab.png"), Draw(results));
var total = results.Values.Sum(r => r.Attempts);
Console.WriteLine(string.Format(inv, "{0} levels, {1} attempts in {2:0.0} s on {3} workers; {4:0} attempts/s per core (mean of workers)",
    results.Count, total, watch.Elapsed.TotalSeconds, procs.Count, rates.Count == 0 ? 0 : rates.Average()));
Console.WriteLine(string.Format(inv, "never won: {0}", string.Join(" ", results.Where(r => r.Value.Wins == 0).Select(r => r.Key))));
Console.WriteLine(string.Format(inv, "always won: {0} levels", results.Count(r => r.Value.Wins == r.Value.Attempts)));
return 0;

// Takes the argument after the first occurrence of the name. A missing name, or one with nothing
// after it, gives the fallback; text that is not a number makes int.Parse throw.
int Option(string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], inv) : fallback;
}

string OptionText(string name, string fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
}

// Climbs from the program's own folder to the first one holding the solution file, so the result
// does not depend on where the program was started, unless no such folder exists.
static string FindRepo()
{
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
    {
        if (File.Exists(Path.Combine(d.FullName, "Vellmora.slnx")))
        {
            return d.FullName;
        }
    }

    return Directory.GetCurrentDirectory();
}

// A throw-away player brought up by the game's own start-up, with the tutorial read, and a runner that
// plays through the real play screen in the lab's long frames.
static (string Folder, LevelRunner Runner) Start()
{
    // Setup has to come before Boot, because it points the process-wide data folder, key-value
    // store and assets at the temporary folder.
    var folder = Setup();
    var host = new GameHost();
    var main = Main.Boot(host, new GameStartOptions { OpenFirstScreen = false });
    if (!main.StepUntilLoaded(TimeSpan.FromSeconds(30)))
    {
        throw new InvalidOperationException("the game did not finish loading");
    }

    var read = GameData.UserData.data.MustUpdated;
    read.guide0 = read.guide4 = read.guide5 = read.guide6 = true;
    return (folder, new LevelRunner(host, LevelRunner.LabFrameSeconds));
}

static string Setup()
{
    // On Linux /dev/shm is held in memory, which keeps the saves off the disk. The process id in
    // the folder name keeps workers running at the same time apart.
    var shm = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
    var folder = Path.Combine(shm, "levellab-" + Environment.ProcessId);
    Directory.CreateDirectory(folder);
    DataFolder.Use(folder);
    KeyValueStore.Shared = new KeyValueStore(Path.Combine(folder, KeyValueStore.DefaultFileName));
    // The lab's saves are thrown away with its folder: no flush to the disk on each of them.
    AtomicFile.Durable = false;
    ResourceStore.Shared = new ResourceStore(HeadlessAssets(folder));
    Log.Sink = new NullSink();
    GameReset.ResetAll();
    return folder;
}

// The game's assets as the headless lab needs them: the level files and configuration as they are, the
// UI package's components without its pictures. A tile's icon then resolves to "no picture" in memory
// instead of opening a picture file for its size each time a tile is made, which nothing headless looks at.
static string HeadlessAssets(string folder)
{
    var real = ResourceStore.FindAssetsFolder();
    var root = Path.Combine(folder, "assets");
    var game = Path.Combine(root, "Vellmora");
    Directory.CreateDirectory(game);
    // Folders are linked rather than copied, except FGUI, which is rebuilt below with its
    // packages' JSON files alone. The target must be new, since neither linking nor copying here
    // replaces what exists.
    foreach (var dir in Directory.GetDirectories(Path.Combine(real, "Vellmora")))
    {
        if (Path.GetFileName(dir) != "FGUI")
        {
            Directory.CreateSymbolicLink(Path.Combine(game, Path.GetFileName(dir)), dir);
        }
    }

    foreach (var package in Directory.GetDirectories(Path.Combine(real, "Vellmora", "FGUI")))
    {
        var copy = Path.Combine(game, "FGUI", Path.GetFileName(package));
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(package, "*.json"))
        {
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        }
    }

    return root;
}

static void Cleanup(string folder)
{
    try
    {
        // A recursive delete removes the symbolic links themselves and does not follow them, so
        // the real assets stay. If it fails with an IOException, the folder is left behind and the
        // results still count.
        Directory.Delete(folder, true);
    }
    catch (IOException)
    {
    }
}

static int Bench(int level, int n, bool profile)
{
    const double WarmUpSeconds = 3;
    var inv = CultureInfo.InvariantCulture;
    var (folder, runner) = Start();
    // The seed is fixed, yet the timed warm-up uses up a varying number of random draws, so the
    // wins of the measured round can differ between runs.
    var bot = new Bot(new Random(1));
    var build = new Stopwatch();
    var choose = new Stopwatch();
    var play = new Stopwatch();
    int wins = 0, taps = 0, tiles = 0;

    // Attempts for a few seconds first, so the figure is of warm code: the runtime keeps recompiling the
    // hot methods with what it learns for the first seconds of a run.
    for (var round = 0; round < 2; round++)
    {
        var count = round == 0 ? int.MaxValue : n;
        wins = taps = 0;
        build.Reset();
        choose.Reset();
        play.Reset();
        var watch = Stopwatch.StartNew();
        var frames0 = runner.Frames;
        // Round 1 plays exactly n attempts. Round 0 goes on until 3 seconds have passed and at
        // least 50 attempts are done: at 0.1 s an attempt, it stops after 50, not 30.
        for (var a = 0; a < count && (round == 1 || watch.Elapsed.TotalSeconds < WarmUpSeconds || a < 50); a++)
        {
            build.Start();
            // Start loads the level once; later attempts, including the whole measured round, use
            // Restart.
            var outcome = round == 0 && a == 0 ? runner.Start(level) : runner.Restart();
            build.Stop();
            tiles = runner.Logic.mBlockCount;
            while (outcome == RunOutcome.Playing)
            {
                choose.Start();
                var b = bot.Choose(runner);
                choose.Stop();
                // With no free tile the attempt ends here and counts as not won.
                if (b == null)
                {
                    break;
                }

                play.Start();
                outcome = runner.Play(b.GetLayer(), b.GetIndex());
                play.Stop();
                taps++;
            }

            wins += outcome == RunOutcome.Won ? 1 : 0;
        }

        if (round == 1)
        {
            var s = watch.Elapsed.TotalSeconds;
            Console.WriteLine(string.Format(inv, "level {0} ({1} tiles): {2} attempts in {3:0.00} s = {4:0} attempts/s on one core; {5} won, {6:0.0} taps per attempt",
                level, tiles, count, s, count / s, wins, taps / (double)count));
            // The shares are of the whole round's time, so they need not add up to 100 %.
            if (profile)
            {
                Console.WriteLine(string.Format(inv, "board build {0:0.0} %, bot {1:0.0} %, tap and settle {2:0.0} %; {3:0.00} frames per tap, {4} objects on the stage",
                    100 * build.Elapsed.TotalSeconds / s, 100 * choose.Elapsed.TotalSeconds / s, 100 * play.Elapsed.TotalSeconds / s,
                    (runner.Frames - frames0) / (double)Math.Max(1, taps), CountTree(runner.Host.Stage.Root)));
            }
        }
    }

    Cleanup(folder);
    return 0;
}

// Counts the node itself and, for a component, everything below it.
static int CountTree(Vellmora.Engine.UI.GObject node) =>
    1 + (node is Vellmora.Engine.UI.GComponent c ? c.Children.Sum(CountTree) : 0);

static int Worker(int unused1, int unused2, int n)
{
    var inv = CultureInfo.InvariantCulture;
    var levels = (Console.ReadLine() ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(s => int.Parse(s, inv)).ToList();
    var (folder, runner) = Start();
    // Seeding by process id makes the workers break ties differently, so win rates vary a little
    // from run to run.
    var bot = new Bot(new Random(Environment.ProcessId));
    var attempts = 0;
    // The clock starts after the game is up, so the reported rate leaves out the start-up.
    var watch = Stopwatch.StartNew();
    foreach (var level in levels)
    {
        int wins = 0, losses = 0;
        long left = 0;
        for (var a = 0; a < n; a++)
        {
            var outcome = a == 0 ? runner.Start(level) : runner.Restart();
            // The cap keeps an attempt that does not end from holding up the worker; one still
            // playing after 2000 taps counts as a loss.
            for (var taps = 0; outcome == RunOutcome.Playing && taps < 2000; taps++)
            {
                var b = bot.Choose(runner);
                if (b == null)
                {
                    // No tile can be tapped, so the game is left to settle before the outcome is
                    // read; anything but a win is then a loss.
                    runner.Settle();
                    outcome = runner.Outcome;
                    break;
                }

                outcome = runner.Play(b.GetLayer(), b.GetIndex());
            }

            attempts++;
            if (outcome == RunOutcome.Won)
            {
                wins++;
            }
            else
            {
                losses++;
                left += runner.Logic.mBlockCount;
            }
        }

        // The parent parses this output line by line, so printing anything else to standard output
        // here would break it.
        Console.WriteLine(string.Format(inv, "{0},{1},{2},{3},{4}", level, wins, n, left, losses));
    }

    Console.WriteLine(string.Format(inv, "rate,{0:0.0}", attempts / watch.Elapsed.TotalSeconds));
    Cleanup(folder);
    return 0;
}

static byte[] Draw(SortedDictionary<int, (int Wins, int Attempts, long LeftSum, int Losses)> results)
{
    const int W = 1100, H = 440, L = 60, R = 20, T = 30, B = 50;
    var plot = new Plot(W, H);
    var black = ((byte)0, (byte)0, (byte)0);
    var grey = ((byte)210, (byte)210, (byte)210);
    var maxLevel = results.Count == 0 ? 1 : results.Keys.Max();
    // X spreads levels 1 to the highest over the plot's width: with 1060 levels, level 1 is at 60
    // and level 1060 at 1080. Max avoids a division by zero when level 1 is the highest.
    int X(int level) => L + (int)((W - L - R) * (level - 1) / (double)Math.Max(1, maxLevel - 1));
    // Pixel rows count downwards, so the rate is subtracted: 0 is at row 390, 0.5 at 210 and 1 at
    // 30.
    int Y(double rate) => H - B - (int)((H - T - B) * rate);
    for (var p = 0; p <= 100; p += 25)
    {
        plot.Line(L, Y(p / 100.0), W - R, Y(p / 100.0), grey);
        plot.Text(8, Y(p / 100.0) - 5, p.ToString(CultureInfo.InvariantCulture) + "%", black);
    }

    for (var lv = 100; lv <= maxLevel; lv += 100)
    {
        plot.Line(X(lv), H - B, X(lv), H - B + 6, black);
        plot.Text(X(lv) - 12, H - B + 12, lv.ToString(CultureInfo.InvariantCulture), black);
    }

    plot.Line(L, T, L, H - B, black);
    plot.Line(L, H - B, W - R, H - B, black);
    plot.Text(W / 2 - 20, H - 18, "LEVEL", black);
    plot.Text(L + 8, 8, "WIN RATE", black);
    foreach (var (level, r) in results)
    {
        var rate = r.Wins / (double)r.Attempts;
        // Red for never won, green for always won, blue between. The exact comparison with 1 holds
        // because equal counts divide to exactly 1.
        var c = rate == 0 ? ((byte)220, (byte)30, (byte)30) : rate == 1 ? ((byte)30, (byte)150, (byte)30) : ((byte)30, (byte)80, (byte)200);
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dy = -1; dy <= 1; dy++)
            {
                plot.Set(X(level) + dx, Y(rate) + dy, c);
            }
        }
    }

    return plot.Encode();
}

internal sealed class NullSink : ILogSink
{
    public void Write(LogSeverity severity, string line)
    {
    }
}
