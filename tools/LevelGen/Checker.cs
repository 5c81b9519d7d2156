/*
 * Checks a folder of level files and prints a size table, returning 0 when nothing is wrong and 1
 * otherwise. Run first sorts out the file names, then reads the levels in order, parsing each with
 * the game's own StageMap and measuring the Layout rebuilt from it. Findings collect in one list
 * and sizes in another, so a bad level does not stop the run and everything is reported at the
 * end.
 */
using System.Globalization;
using GameBoard;
using Vellmora.Engine.Logging;

namespace LevelGen;

/// <summary>
/// Verifies every file of the level folder: names "0" to "N − 1" without gaps, parseable by the game,
/// at least one layer, a tile count that is a multiple of three, column 8 of every offset layer empty and
/// a header that matches the cells. Prints the layers and tiles of every block of 50 levels.
/// </summary>
internal static class Checker
{
    public static int Run(string folder)
    {
        Log.Sink = new NullSink();
        if (!Directory.Exists(folder))
        {
            Console.Error.WriteLine($"no level folder {folder}");
            return 1;
        }

        // Only the top level of the folder is listed, so subfolders go unnoticed, and names
        // starting with a dot are skipped.
        var names = Directory.EnumerateFiles(folder).Select(Path.GetFileName).Where(n => n != null && !n.StartsWith('.')).ToList();
        var problems = new List<string>();
        // NumberStyles.None admits digits only, and the round trip through int rejects padded
        // names: "07" parses to 7, prints as "7" and so counts as stray.
        foreach (var stray in names.Where(n => !int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v.ToString(CultureInfo.InvariantCulture) != n))
        {
            problems.Add($"{stray}: not a level file name (the folder must hold only level files)");
        }

        // The count sets which names are expected. With files 0, 1 and 3 it is 3, so level 3 looks
        // for "2" and reports it missing, while "3" is not opened.
        var count = names.Count(n => int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v.ToString(CultureInfo.InvariantCulture) == n);
        var stats = new List<(int Level, int Layers, int Tiles)>();
        for (var level = 1; level <= count; level++)
        {
            var path = Path.Combine(folder, (level - 1).ToString(CultureInfo.InvariantCulture));
            if (!File.Exists(path))
            {
                problems.Add($"level {level}: file \"{level - 1}\" missing (names must run from 0 without gaps)");
                continue;
            }

            var text = File.ReadAllText(path);
            var map = new StageMap();
            if (!map.ParseMap(text))
            {
                problems.Add($"level {level}: not parseable");
                continue;
            }

            // Layers and tiles are counted from the parsed cells, which lets the header be
            // compared with them below.
            var layout = LevelFile.FromStageMap(map);
            var tiles = layout.TileCount;
            if (layout.LayerCount == 0)
            {
                problems.Add($"level {level}: no complete layer");
            }

            // Zero tiles pass this test, since 0 % 3 is 0; the layer checks catch such a level.
            if (tiles % 3 != 0)
            {
                problems.Add($"level {level}: {tiles} tiles, not a multiple of 3");
            }

            if (!layout.OffsetColumnFree())
            {
                problems.Add($"level {level}: a tile in column 8 of an offset layer");
            }

            if (layout.Layers.Any(l => !l.Contains(true)))
            {
                problems.Add($"level {level}: an empty layer");
            }

            // Fields 0 and 3, version and type, are not compared. The indexing relies on Header
            // giving either null or at least five fields.
            var header = LevelFile.Header(text);
            if (header == null || header[1] != level || header[2] != layout.LayerCount || header[4] != tiles)
            {
                problems.Add($"level {level}: header does not match (want version,{level},{layout.LayerCount},type,{tiles})");
            }

            // Levels with problems still enter the table, provided they parsed.
            stats.Add((level, layout.LayerCount, tiles));
        }

        // Only a shortage is reported; extra levels are accepted.
        if (count < Program.DefaultCount)
        {
            problems.Add($"{count} level files; the level list needs {Program.DefaultCount} (\"0\" to \"{Program.DefaultCount - 1}\")");
        }

        Console.WriteLine($"{count} level files in {folder}");
        Console.WriteLine();
        Console.WriteLine("  levels      | layers min med max | tiles min med max");
        Console.WriteLine("  ------------+--------------------+------------------");
        // Levels 1 to 50 give key 0 and 51 gives 1. Levels were added in ascending order, so the
        // first and last entries label the row.
        foreach (var block in stats.GroupBy(s => (s.Level - 1) / 50))
        {
            var b = block.ToList();
            Console.WriteLine($"  {b[0].Level,4} - {b[^1].Level,4} |   {Min(b, s => s.Layers),3} {Median(b, s => s.Layers),3} {Max(b, s => s.Layers),3}     |   {Min(b, s => s.Tiles),3} {Median(b, s => s.Tiles),3} {Max(b, s => s.Tiles),3}");
        }

        // Min, Max and Median all throw on an empty list.
        if (stats.Count > 0)
        {
            Console.WriteLine("  ------------+--------------------+------------------");
            Console.WriteLine($"  {"all",11} |   {Min(stats, s => s.Layers),3} {Median(stats, s => s.Layers),3} {Max(stats, s => s.Layers),3}     |   {Min(stats, s => s.Tiles),3} {Median(stats, s => s.Tiles),3} {Max(stats, s => s.Tiles),3}");
        }

        Console.WriteLine();
        if (problems.Count == 0)
        {
            Console.WriteLine("check passed: every file parses, every tile count is a multiple of 3, column 8 of every offset layer is empty");
            return 0;
        }

        foreach (var p in problems)
        {
            Console.WriteLine("  FAIL " + p);
        }

        Console.WriteLine($"check failed: {problems.Count} problem(s)");
        return 1;
    }

    private static int Min<T>(List<T> items, Func<T, int> f) => items.Min(f);

    private static int Max<T>(List<T> items, Func<T, int> f) => items.Max(f);

    private static int Median<T>(List<T> items, Func<T, int> f)
    {
        // An even count yields the upper middle value: 3, 4, 5, 6 gives index 2, which is 5.
        var sorted = items.Select(f).Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
