/*
 * Turns the command line into one command, runs it and returns its result as the exit code.
 * Options.Parse settles the command and its folders first; Main then hands over to the generator,
 * the checker, the pictures, the preview or the benchmark. Without a command option it writes
 * levels, which empties the target folder of files first. Level N lives in the file named N − 1, a
 * rule that Write and ReadLevel must keep alike.
 */
using System.Diagnostics;
using System.Globalization;
using GameBoard;
using Vellmora.Engine.Logging;
using Vellmora.Engine.Resources;

namespace LevelGen;

/// <summary>
/// The level generator of Vellmora.
///   (no option)        write the level files "0" … "1060" into assets/Vellmora/Map
///   --check            verify every level file and print a table of layers and tiles per 50 levels
///   --preview N[-M]    write a PNG of the layout of level N (or a sheet of levels N to M)
///   --maps             write the level list's pictures GameMap0 … GameMap1059 of levels 1 … 1060 into the
///                      UI package (assets/Vellmora/FGUI/Drovanek/GameMap)
///   --bench            time loading and dealing the largest level, and re-dealing a half-cleared board
///   --count N          how many files to write (default 1061)
///   --out PATH         the folder of the level files, the PNG of --preview or the folder of --maps
/// </summary>
internal static class Program
{
    /// <summary>
    /// One more than the number of the last file, as names start at "0".
    /// </summary>
    public const int DefaultCount = 1061;

    private static int Main(string[] args)
    {
        try
        {
            var options = Options.Parse(args);
            return options.Command switch
            {
                "check" => Checker.Run(options.MapFolder),
                "preview" => RunPreview(options),
                "maps" => MapPictures.Write(options.MapFolder, options.Out ?? MapPictures.DefaultFolder()),
                "bench" => Bench.Run(),
                "help" => Help(),
                _ => Write(options),
            };
        }
        catch (ArgumentException e)
        {
            // This also catches an ArgumentException thrown inside a command, not just one from
            // parsing. Exit code 2 sets it apart from the 1 that an unreadable level gives.
            Console.Error.WriteLine(e.Message);
            Help();
            return 2;
        }
    }

    private static int Help()
    {
        Console.WriteLine("usage: LevelGen [--count N] [--out FOLDER] | --check [--out FOLDER] | --preview N[-M] [--out FILE.png] | --maps [--out FOLDER] | --bench");
        return 0;
    }

    private static int Write(Options options)
    {
        // Building comes before the deletion below, so an exception in the generator leaves the
        // old files in place.
        var levels = Generator.Build(options.Count);
        Directory.CreateDirectory(options.MapFolder);
        // Deletes the files directly in the folder whatever their names, so a smaller --count
        // leaves no stale levels behind. A folder given with --out must therefore hold nothing
        // else worth keeping.
        foreach (var old in Directory.EnumerateFiles(options.MapFolder))
        {
            File.Delete(old);
        }

        foreach (var (plan, layout) in levels)
        {
            File.WriteAllText(Path.Combine(options.MapFolder, (plan.Level - 1).ToString(CultureInfo.InvariantCulture)), LevelFile.Write(plan.Level, layout));
        }

        Console.WriteLine($"{levels.Count} levels written to {options.MapFolder}");
        // Prints a sample: the first twelve levels and each hundredth.
        foreach (var (plan, layout) in levels.Where(l => l.Plan.Level <= 12 || l.Plan.Level % 100 == 0))
        {
            Console.WriteLine($"  level {plan.Level,4}: {plan.Shape,-11} {plan.Style,-7} layers {layout.LayerCount} tiles {layout.TileCount,3} (aim {plan.Target}){(plan.Mirrored ? " mirrored" : "")}{(plan.TypeOne ? " type 1" : "")}");
        }

        return 0;
    }

    private static int RunPreview(Options options)
    {
        Log.Sink = new NullSink();
        var (from, to) = options.Range;
        var layouts = new List<Layout>();
        for (var level = from; level <= to; level++)
        {
            // One unreadable level ends the run before any picture is written.
            var map = ReadLevel(options.MapFolder, level);
            if (map == null)
            {
                Console.Error.WriteLine($"level {level}: no readable file");
                return 1;
            }

            layouts.Add(LevelFile.FromStageMap(map));
        }

        // Parse guarantees at least one level, so the sheet never has zero boards to a row. 25
        // levels give ten to a row and three rows.
        var png = Preview.Sheet(layouts, Math.Min(10, layouts.Count));
        var path = options.Out ?? (from == to ? $"level-{from}.png" : $"levels-{from}-{to}.png");
        File.WriteAllBytes(path, png.Encode());
        Console.WriteLine($"{path}: levels {from} to {to}, {png.Width} × {png.Height}");
        return 0;
    }

    /// <summary>A level read through the game's own parser.</summary>
    public static StageMap? ReadLevel(string folder, int level)
    {
        // A missing file and a text that the parser refuses both give null, and callers report
        // them alike. MapPictures calls this from several threads at once, so keep to locals and a
        // new StageMap for each call.
        var path = Path.Combine(folder, (level - 1).ToString(CultureInfo.InvariantCulture));
        if (!File.Exists(path))
        {
            return null;
        }

        var map = new StageMap();
        return map.ParseMap(File.ReadAllText(path)) ? map : null;
    }

    private sealed class Options
    {
        public string Command { get; private set; } = "write";

        public int Count { get; private set; } = DefaultCount;

        public string? Out { get; private set; }

        public (int From, int To) Range { get; private set; } = (1, 1);

        /// <summary>
        /// --out means the level folder only for commands that don't use it for their pictures;
        /// preview and maps read levels from the default folder. Being worked out on reading, it
        /// doesn't depend on whether --out came before or after the command.
        /// </summary>
        public string MapFolder => Command is not ("preview" or "maps") && Out != null ? Out : DefaultMapFolder();

        public static Options Parse(string[] args)
        {
            // Options are taken left to right, so a repeated option or a second command replaces
            // the earlier one.
            var o = new Options();
            for (var i = 0; i < args.Length; i++)
            {
                // Moves i on to the value, so the loop doesn't take it for an option. When nothing
                // follows, i hasn't moved and the message names the option itself.
                string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--check":
                        o.Command = "check";
                        break;
                    case "--maps":
                        o.Command = "maps";
                        break;
                    case "--bench":
                        o.Command = "bench";
                        break;
                    case "--help" or "-h":
                        o.Command = "help";
                        break;
                    case "--preview":
                        o.Command = "preview";
                        var parts = Value().Split('-');
                        // Splitting at the dash also turns "-5" into an empty first part, which is
                        // refused. Levels below 1 are refused because their file number would be
                        // negative.
                        if (!int.TryParse(parts[0], out var from) || from < 1 || (parts.Length > 1 && !int.TryParse(parts[1], out _)))
                        {
                            throw new ArgumentException("--preview takes a level N or a range N-M");
                        }

                        var to = parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : from;
                        // The difference is one less than the number of levels: 1-200 gives 199
                        // and passes, 1-201 gives 200 and fails.
                        if (to < from || to - from >= 200)
                        {
                            throw new ArgumentException("--preview: a range of at most 200 levels, N-M with N <= M");
                        }

                        o.Range = (from, to);
                        break;
                    case "--count":
                        // Zero, negative numbers and text that isn't a whole number end in the
                        // same message; a missing value throws from Value first.
                        o.Count = int.TryParse(Value(), out var n) && n > 0 ? n : throw new ArgumentException("--count takes a positive number");
                        break;
                    case "--out":
                        o.Out = Value();
                        break;
                    default:
                        throw new ArgumentException($"unknown option {args[i]}");
                }
            }

            return o;
        }

        private static string DefaultMapFolder() => Path.Combine(ResourceStore.FindAssetsFolder(), "Vellmora", "Map");
    }
}

/// <summary>Swallows log lines, so timing and previews measure the game and not the console.</summary>
internal sealed class NullSink : ILogSink
{
    /// <summary>
    /// Drops lines of every severity, so while this sink is set a level that fails to parse shows
    /// only through ReadLevel's null and the caller's own message.
    /// </summary>
    public void Write(LogSeverity severity, string line)
    {
    }
}
