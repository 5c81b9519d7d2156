/*
 * Checks how MapControllerInAction turns a level number and a board of occupied cells into tile
 * kinds. DecideDiff picks the number of kinds and a second value, cd; DecideMapData deals kinds
 * over a fresh board; RefreshMapData deals again around tiles already in the tray. The boards come
 * from Board, which marks occupied cells with kind 1, and Counts reads the result back as tiles
 * per kind. The deals are random, so the tests assert totals, multiples of three and ranges
 * instead of exact layouts.
 */
using GameBoard;
using Vellmora.Game.Tests.Data;

namespace Vellmora.Game.Tests.Board;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. That matters here
/// because DataScope swaps process-wide statics such as the data folder and the shared stores.
/// </summary>
[Collection("GameState")]
public class MapControllerTests
{
    /// <summary>A board of the given tile counts per layer, filled from cell 0 (the kinds all 1).</summary>
    internal static StageMap Board(params int[] tilesPerLayer)
    {
        var map = new StageMap();
        foreach (var tiles in tilesPerLayer)
        {
            var layer = new StageMapLayerData();
            layer.data.AddRange(Enumerable.Range(0, 90).Select(i => i < tiles ? (byte)1 : (byte)0));
            map.map.Add(layer);
        }

        return map;
    }

    /// <summary>
    /// Empty cells (0) are left out and the layers are added together, so the sum of the values is
    /// the number of tiles on the whole board.
    /// </summary>
    internal static Dictionary<byte, int> Counts(StageMap map) =>
        map.map.SelectMany(l => l.data).Where(v => v != 0).GroupBy(v => v).ToDictionary(g => g.Key, g => g.Count());

    /// <summary>
    /// The expected kinds are the table value minus the failures, held between 2 and maxKind. Level
    /// 3 gives 6 - 2 = 4; level 1 with four failures gives 5 - 4 = 1, which is raised to 2; level
    /// 20 is cut to 4 by maxKind. The rows for 440 and 441 pin the step of cd from 10 to 12.
    /// </summary>
    [Theory]
    [InlineData(1, 27, 0, 5, 10)]
    [InlineData(3, 27, 2, 4, 10)]     // table value 6, two failures
    [InlineData(3, 27, -1, 6, 10)]    // a negative count of failures does not count
    [InlineData(20, 4, 0, 4, 10)]     // table value 10, a board of 12 tiles
    [InlineData(482, 27, 0, 22, 12)]  // the largest table value
    [InlineData(1, 27, 4, 2, 10)]     // never below 2
    [InlineData(440, 27, 0, 18, 10)]
    [InlineData(441, 27, 1, 17, 12)]
    [InlineData(1061, 27, 0, 15, 12)]
    public void The_kind_count_follows_the_table_eased_by_failures(int level, int maxKind, int fails, int kinds, int cd)
    {
        using var scope = new DataScope();

        var diff = new MapControllerInAction().DecideDiff(level, maxKind, fails);

        Assert.Equal((kinds, cd), (diff.kindCount, diff.cd));
        Assert.Contains($"Quendrel->tag:trace!! 难度属性 {kinds}:{cd}", scope.LogLines);
    }

    /// <summary>
    /// The warning carries the level minus one, the zero-based table index: 1062 is logged as 1061,
    /// the first index past the end, and 0 as -1. Both ends fall back to 3 kinds with a cd of 2 and
    /// do not throw.
    /// </summary>
    [Theory]
    [InlineData(1062, 1061)]
    [InlineData(5000, 4999)]
    [InlineData(0, -1)]
    public void A_level_outside_the_table_plays_with_three_kinds(int level, int logged)
    {
        using var scope = new DataScope();

        var diff = new MapControllerInAction().DecideDiff(level, 27, 0);

        Assert.Equal((3, 2), (diff.kindCount, diff.cd));
        Assert.Contains($"Quendrel->tag:warn!! 关卡错误！！lv:{logged}", scope.LogLines);
    }

    /// <summary>
    /// The largest kind count a board allows is its tiles divided by three, so 12 tiles cap level
    /// 20 at 4 kinds. In the last row, 0 is a marker that skips the kind checks below; only the
    /// tile total is compared there.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 30 }, 5)]
    [InlineData(20, new[] { 12 }, 4)]          // at most a kind per set on a small board
    [InlineData(482, new[] { 81 }, 22)]        // 81 tiles still allow 27 kinds
    [InlineData(482, new[] { 90, 45 }, 22)]
    [InlineData(1062, new[] { 60 }, 3)]
    [InlineData(20, new[] { 6 }, 0)]           // 3 kinds of 3 would need 9 cells: the 6 cells get two kinds at most
    public void A_deal_uses_the_decided_kinds_in_whole_sets(int level, int[] layers, int kinds)
    {
        using var scope = new DataScope();
        var map = Board(layers);

        var dealt = new MapControllerInAction().DecideMapData(level, map, 0)!;

        var counts = Counts(dealt);
        // The deal writes into the map it was given and returns that same object, so a caller's
        // reference sees the new kinds.
        Assert.Same(map, dealt);
        // A cell overwritten with 0 would drop out of Counts, so equal sums show that the deal
        // neither loses nor adds tiles.
        Assert.Equal(layers.Sum(), counts.Values.Sum());
        if (kinds > 0)
        {
            Assert.Equal(kinds, counts.Count);
            Assert.All(counts, c => Assert.True(c.Value % 3 == 0, $"kind {c.Key}: {c.Value}"));
            Assert.All(counts.Keys, k => Assert.InRange(k, 1, kinds));
            Assert.Contains($"Quendrel->tag:trace!! 当前种类:{kinds}", scope.LogLines);
        }
    }

    /// <summary>
    /// The check is on the sum over the layers: 31 leaves a remainder of 1, and 20 + 9 = 29 leaves
    /// 2. The deal is then refused with a log line, and the board still holds only the placeholder
    /// kind 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 31 })]
    [InlineData(new[] { 20, 9 })]
    public void A_board_that_is_no_whole_number_of_sets_is_left_as_it_is(int[] layers)
    {
        using var scope = new DataScope();
        var map = Board(layers);

        new MapControllerInAction().DecideMapData(1, map, 0);

        Assert.Equal([(byte)1], Counts(map).Keys);
        Assert.Contains("Quendrel->tag:error!! 地图格子总数不合法", scope.LogLines);
    }

    [Fact]
    public void A_missing_or_empty_map_is_handed_back()
    {
        using var scope = new DataScope();
        var controller = new MapControllerInAction();
        var empty = new StageMap();

        Assert.Null(controller.DecideMapData(1, null, 0));
        Assert.Same(empty, controller.DecideMapData(1, empty, 0));
        // The tray holds a tile here, yet with no cells to deal into the empty map still comes
        // back as it was.
        Assert.Same(empty, controller.RefreshMapData(1, empty, [2]));
    }

    [Fact]
    public void A_re_deal_completes_the_trays_sets_and_deals_the_rest_anew()
    {
        using var scope = new DataScope();
        var map = Board(21);

        // The tray needs two more sevens and one more two, which takes 3 of the 21 cells. The
        // other 18 make six whole sets, shared among level 1's five kinds.
        new MapControllerInAction().RefreshMapData(1, map, [7, 2, 2]);

        var counts = Counts(map);
        Assert.Equal(21, counts.Values.Sum());
        Assert.Equal(2, counts[7]);                 // two more sevens complete the tray's one
        Assert.Equal(1, counts[2] % 3);             // one more two, on top of its own sets
        Assert.All(counts.Keys, k => Assert.True(k is >= 1 and <= 5 or 7, $"kind {k}"));
        Assert.Equal(5, counts.Keys.Count(k => k <= 5));
        // Without the two sevens 19 tiles remain; taking off the single two that completes the
        // tray's pair leaves the 18 of the fresh sets.
        Assert.Equal(18, counts.Where(c => c.Key != 7).Sum(c => c.Value) - 1);
        Assert.Contains("Quendrel->tag:trace!! tag:trace!! 当前种类:5", scope.LogLines);
    }

    [Fact]
    public void A_re_deal_of_six_tiles_gives_two_kinds_and_refuses_broken_sets()
    {
        using var scope = new DataScope();
        var controller = new MapControllerInAction();
        var six = Board(6);
        // Seven tiles with a 3 in the tray cannot work out: two go to complete the 3, and the
        // remaining 5 are no whole number of sets. The six tiles with an empty tray make exactly
        // two sets, hence two kinds although level 1 asks for five.
        var seven = Board(7);

        controller.RefreshMapData(1, six, []);
        controller.RefreshMapData(1, seven, [3]);

        Assert.Equal([3, 3], Counts(six).Values.Order());
        Assert.Equal([(byte)1], Counts(seven).Keys);
        Assert.Contains("Quendrel->tag:error!! 地图格子总数不合法", scope.LogLines);
    }

    [Fact]
    public void Kinds_are_shuffled_without_loss()
    {
        var controller = new MapControllerInAction();
        controller.Kinds = Enumerable.Range(1, 20).Select(k => new KindNode { type = (byte)k, count = 3 }).ToList();
        // A copy of the list, so that reordering Kinds in place cannot change what it is compared
        // with.
        var before = controller.Kinds.ToList();
        var orders = new HashSet<string>();

        for (var i = 0; i < 20; i++)
        {
            controller.RandKinds();
            Assert.Equal(before.ToHashSet(), controller.Kinds.ToHashSet());
            orders.Add(string.Join(",", controller.Kinds.Select(k => k.type)));
        }

        // With 20 entries a repeated order is practically impossible, so the bound leaves ample
        // room for chance while still catching a shuffle that does nothing or cycles through a few
        // orders.
        Assert.True(orders.Count > 15);
        controller.Kinds.Clear();
        controller.RandKinds();
        Assert.Empty(controller.Kinds);
    }
}
