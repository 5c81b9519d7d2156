using GameBoard;
using Vellmora.Game.Tests.Data;

namespace Vellmora.Game.Tests.Board;

/// <summary>
/// Random layouts and levels: the promises of a deal that the tray and the board rely on must hold for
/// every board, not just for hand-picked ones. Each case prints its seed when it fails.
/// </summary>
[Collection("GameState")]
public class DealPropertyTests
{
    private const int Cases = 300;

    /// <summary>A random board: 1 to 8 layers of random cells, at least 9 tiles, a whole number of sets.</summary>
    private static StageMap RandomBoard(Random random)
    {
        var map = new StageMap { normalType = random.Next(2) == 0 };
        var layers = random.Next(1, 9);
        for (var l = 0; l < layers; l++)
        {
            var density = random.NextDouble();
            var layer = new StageMapLayerData();
            layer.data.AddRange(Enumerable.Range(0, 90).Select(_ => random.NextDouble() < density ? (byte)1 : (byte)0));
            map.map.Add(layer);
        }

        var cells = map.map.SelectMany((l, li) => l.data.Select((v, i) => (li, i, v))).ToList();
        var tiles = cells.Count(c => c.v != 0);
        // Clear or fill cells until the count is a whole number of sets of at least three sets.
        foreach (var (li, i, v) in cells.OrderBy(_ => random.Next()))
        {
            if (tiles % 3 == 0 && tiles >= 9)
            {
                break;
            }

            if (v != 0 && tiles > 9)
            {
                map.map[li].data[i] = 0;
                tiles--;
            }
            else if (v == 0)
            {
                map.map[li].data[i] = 1;
                tiles++;
            }
        }

        return map;
    }

    /// <summary>Deals and checks what every deal must give; returns the placements in order.</summary>
    private static List<(int Layer, int Cell, byte Kind)> DealAndCheck(MapControllerInAction controller, Func<StageMap> deal, StageMap map, string seed)
    {
        var placed = new List<(int, int, byte)>();
        var before = map.map.Select(l => l.data.Select(v => v != 0).ToArray()).ToList();
        controller.mSpread.OnPlace = (layer, cell, kind) => placed.Add((layer, cell, kind));
        deal();
        controller.mSpread.OnPlace = null;

        // The same cells hold tiles, each got a kind.
        for (var l = 0; l < map.layerCount; l++)
        {
            Assert.True(before[l].SequenceEqual(map.map[l].data.Select(v => v != 0)), $"{seed}: layer {l} changed shape");
        }

        Assert.Equal(before.Sum(l => l.Count(x => x)), placed.Count);

        // Each layer is filled completely before the one below receives a tile.
        for (var i = 1; i < placed.Count; i++)
        {
            Assert.True(placed[i].Item1 <= placed[i - 1].Item1, $"{seed}: layer {placed[i].Item1} after layer {placed[i - 1].Item1}");
        }

        // At most 12 kinds are in play at once: a kind is in play from its first tile to its last.
        var first = new Dictionary<byte, int>();
        var last = new Dictionary<byte, int>();
        for (var i = 0; i < placed.Count; i++)
        {
            first.TryAdd(placed[i].Item3, i);
            last[placed[i].Item3] = i;
        }

        for (var i = 0; i < placed.Count; i++)
        {
            var inPlay = first.Keys.Count(k => first[k] <= i && i <= last[k]);
            Assert.True(inPlay <= 12, $"{seed}: {inPlay} kinds in play at tile {i}");
        }

        return placed;
    }

    [Fact]
    public void Every_deal_gives_whole_sets_layer_by_layer_with_at_most_12_kinds_in_play()
    {
        using var scope = new DataScope();
        var controller = new MapControllerInAction();
        for (var n = 0; n < Cases; n++)
        {
            var seed = Environment.TickCount ^ (n * 7919);
            var random = new Random(seed);
            var map = RandomBoard(random);
            var level = random.Next(-5, 1100);
            var fails = random.Next(0, 3);
            var tiles = controller.GetFormatMapData(map).allCount;
            var where = $"seed {seed}, level {level}, {tiles} tiles";

            DealAndCheck(controller, () => controller.DecideMapData(level, map, fails)!, map, where);

            var counts = MapControllerTests.Counts(map);
            Assert.Equal(tiles, counts.Values.Sum());
            Assert.All(counts, c => Assert.True(c.Value % 3 == 0, $"{where}: kind {c.Key} has {c.Value}"));
            Assert.True(counts.Count >= 3, where);
            Assert.True(counts.Count <= Math.Max(3, tiles < 84 ? tiles / 3 : 27), where);
        }
    }

    [Fact]
    public void Every_re_deal_gives_the_trays_unfinished_sets_exactly_their_missing_tiles()
    {
        using var scope = new DataScope();
        var controller = new MapControllerInAction();
        for (var n = 0; n < Cases; n++)
        {
            var seed = Environment.TickCount ^ (n * 104729);
            var random = new Random(seed);
            var map = RandomBoard(random);
            controller.DecideMapData(random.Next(1, 1062), map, 0);

            // Play goes on: random tiles leave the board for the tray, three alike vanish, and the tray
            // never reaches seven, so the board still holds every partner of the tray's tiles.
            var tray = new List<byte>();
            var onBoard = map.map.SelectMany((l, li) => l.data.Select((v, i) => (li, i, v))).Where(c => c.v != 0).OrderBy(_ => random.Next()).ToList();
            var keep = onBoard.Count;
            var taps = random.Next(0, onBoard.Count);
            foreach (var (li, i, kind) in onBoard.Take(taps))
            {
                if (tray.Count == 6 && tray.Count(t => t == kind) < 2)
                {
                    break;
                }

                map.map[li].data[i] = 0;
                keep--;
                tray.Add(kind);
                if (tray.Count(t => t == kind) == 3)
                {
                    tray.RemoveAll(t => t == kind);
                }
            }

            var where = $"seed {seed}, {keep} on the board, tray {string.Join(" ", tray)}";
            DealAndCheck(controller, () => controller.RefreshMapData(1, map, tray)!, map, where);

            var counts = MapControllerTests.Counts(map);
            Assert.Equal(keep, counts.Values.Sum());
            foreach (var kind in counts.Keys.Union(tray).Distinct())
            {
                var inTray = tray.Count(t => t == kind);
                var missing = (3 - inTray % 3) % 3;
                Assert.True(counts.GetValueOrDefault(kind) % 3 == missing, $"{where}: kind {kind} has {counts.GetValueOrDefault(kind)} on the board, {inTray} in the tray");
            }

            // The shuffle deals the new sets of level 1: at most 5 kinds of its own.
            Assert.True(counts.Keys.Count(k => !tray.Contains(k)) <= 5, where);
        }
    }

    [Fact]
    public void On_a_two_layer_board_the_upper_layer_is_filled_before_the_lower()
    {
        using var scope = new DataScope();
        var controller = new MapControllerInAction();
        var map = MapControllerTests.Board(30, 18);

        var placed = DealAndCheck(controller, () => controller.DecideMapData(5, map, 0)!, map, "two layers");

        Assert.All(placed.Take(18), p => Assert.Equal(1, p.Layer));
        Assert.All(placed.Skip(18), p => Assert.Equal(0, p.Layer));
    }
}
