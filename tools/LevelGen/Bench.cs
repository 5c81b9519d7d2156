using System.Diagnostics;
using GameBoard;
using Vellmora.Engine.Logging;

namespace LevelGen;

/// <summary>
/// Times the deal of a level as the game does it: <c>MapLoad.LoadMap</c> + <c>DecideMapData</c> on the
/// level with the most tiles, and <c>RefreshMapData</c> (the shuffle) on that board half cleared with
/// two tiles in the tray. Prints medians; the aim is a whole deal under 100 µs.
/// </summary>
internal static class Bench
{
    private const int Rounds = 3000;

    public static int Run()
    {
        // Log lines go nowhere here: the numbers are the game's, not the console's.
        Log.Sink = new NullSink();
        var count = MapLoad.ins.GetMapCount();
        if (count == 0)
        {
            Console.Error.WriteLine("no level files found");
            return 1;
        }

        var (level, tiles) = Enumerable.Range(1, count)
            .Select(l => (Level: l, Tiles: MapLoad.ins.LoadMap(l) is { } m ? new MapControllerInAction().GetFormatMapData(m).allCount : 0))
            .MaxBy(x => x.Tiles);
        var controller = new MapControllerInAction();

        // The very first deal runs before the JIT has optimised anything: what a player's first level costs.
        var cold0 = Stopwatch.GetTimestamp();
        controller.DecideMapData(level, MapLoad.ins.LoadMap(level), 0);
        var cold = Micro(Stopwatch.GetTimestamp() - cold0);

        // Then warm up for two seconds, so the medians are those of a game that has been running a while.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < TimeSpan.FromSeconds(2))
        {
            controller.DecideMapData(level, MapLoad.ins.LoadMap(level), 0);
        }

        var load = new List<double>();
        var deal = new List<double>();
        var whole = new List<double>();
        for (var i = 0; i < Rounds + 200; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            var map = MapLoad.ins.LoadMap(level)!;
            var t1 = Stopwatch.GetTimestamp();
            controller.DecideMapData(level, map, 0);
            var t2 = Stopwatch.GetTimestamp();
            if (i >= 200)
            {
                load.Add(Micro(t1 - t0));
                deal.Add(Micro(t2 - t1));
                whole.Add(Micro(t2 - t0));
            }
        }

        // Half the board cleared from the top down, as play clears it, and two tiles in the tray.
        var board = controller.DecideMapData(level, MapLoad.ins.LoadMap(level)!, 0)!;
        var tray = new List<byte>();
        var left = tiles;
        for (var l = board.layerCount - 1; l >= 0 && left > tiles / 2; l--)
        {
            for (var c = 0; c < 90 && left > tiles / 2; c++)
            {
                if (board.map[l].data[c] != 0)
                {
                    if (tray.Count < 2 && (tray.Count == 0 || tray[0] != board.map[l].data[c]))
                    {
                        tray.Add(board.map[l].data[c]);
                    }

                    board.map[l].data[c] = 0;
                    left--;
                }
            }
        }

        // Board plus tray must make whole sets: clear up to two more tiles.
        for (var l = 0; l < board.layerCount && (left + tray.Count) % 3 != 0; l++)
        {
            for (var c = 0; c < 90 && (left + tray.Count) % 3 != 0; c++)
            {
                if (board.map[l].data[c] != 0)
                {
                    board.map[l].data[c] = 0;
                    left--;
                }
            }
        }

        warm.Restart();
        while (warm.Elapsed < TimeSpan.FromSeconds(1))
        {
            controller.RefreshMapData(1, board, tray);
        }

        var refresh = new List<double>();
        for (var i = 0; i < Rounds + 200; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            controller.RefreshMapData(1, board, tray);
            var t1 = Stopwatch.GetTimestamp();
            if (i >= 200)
            {
                refresh.Add(Micro(t1 - t0));
            }
        }

        Console.WriteLine($"largest level: {level} ({tiles} tiles, {MapLoad.ins.LoadMap(level)!.layerCount} layers); {Rounds} rounds each");
        Console.WriteLine($"  first deal after start (JIT not warm) {cold,7:F1} µs");
        Console.WriteLine($"  LoadMap                    median {Median(load),7:F1} µs");
        Console.WriteLine($"  DecideMapData              median {Median(deal),7:F1} µs");
        Console.WriteLine($"  LoadMap + DecideMapData    median {Median(whole),7:F1} µs   (aim: under 100 µs)");
        Console.WriteLine($"  RefreshMapData ({left} on the board, {tray.Count} in the tray) median {Median(refresh),7:F1} µs");
        return 0;
    }

    private static double Micro(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
