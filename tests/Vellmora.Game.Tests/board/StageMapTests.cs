/*
 * Covers the way from a level file's text to a StageMap, and MapLoad, which finds those files
 * among the game's resources. ParseMap reads a comma-separated header of five fields, the fourth
 * being the type, and then cells in groups of 90, ten rows of nine, one group per layer.
 * MapLoad.ins reads through ResourceStore.Shared, so a test that loads levels must point that
 * store at its own folder first and put it back afterwards. The last test runs the same path over
 * the real level files.
 */
using GameBoard;
using Vellmora.Engine.Resources;
using Vellmora.Game.Tests.Data;

namespace Vellmora.Game.Tests.Board;

[Collection("GameState")]
public class StageMapTests
{
    /// <summary>
    /// Builds a level text with the given type in the fourth header field. Its name hides
    /// System.IO.File inside this class, which is why the tests below write that one out in full.
    /// </summary>
    private static string File(int type, IEnumerable<int> cells) => $"1,1,2,{type},0," + string.Join(",", cells);

    /// <summary>
    /// The layer count is the number of cells divided by 90, rounded down: 185 gives 2, and 89
    /// gives 0 while the parse still succeeds. Only type 1 is offset; type 2 is treated, and
    /// traced, as type 0.
    /// </summary>
    [Theory]
    [InlineData(1, 180, 2, false, "类型1")]
    [InlineData(0, 180, 2, true, "类型0")]
    [InlineData(2, 180, 2, true, "类型0")]
    [InlineData(0, 185, 2, true, "类型0")]   // the last 5 cells are no layer
    [InlineData(0, 89, 0, true, "类型0")]
    [InlineData(1, 0, 0, false, "类型1")]
    public void Layers_are_complete_groups_of_90_cells_and_type_1_offsets_the_even_layers(int type, int cells, int layers, bool normal, string trace)
    {
        using var scope = new DataScope();
        var map = new StageMap();

        Assert.True(map.ParseMap(File(type, Enumerable.Repeat(100, cells))));

        Assert.Equal(layers, map.layerCount);
        Assert.Equal(normal, map.normalType);
        Assert.All(map.map, l => Assert.Equal(90, l.data.Count));
        Assert.Contains("Quendrel->tag:trace!! " + trace, scope.LogLines);
        // Counting starts at 0, so the first layer is one of the even ones: it is offset for type
        // 1 and not for other types.
        Assert.Equal(!normal, map.IsOffsetLayer(0));
    }

    [Fact]
    public void Values_from_100_up_are_tiles_and_the_rest_empty()
    {
        using var scope = new DataScope();
        // The boundary lies between 99 and 100. Mind 255: it comes out empty although it is above
        // 100, while 1000 is a tile again.
        int[] values = [99, 0, 100, 101, 255, -3, 1000];
        var map = new StageMap();

        map.ParseMap(File(0, values.Concat(Enumerable.Repeat(0, 90 - values.Length))));

        Assert.Equal([0, 0, 1, 1, 1, 0, 1], map.map[0].data.Take(values.Length));
    }

    [Fact]
    public void Fields_may_carry_white_space_and_line_breaks()
    {
        using var scope = new DataScope();
        // Puts one tile in each of the ten rows, at column r % 9. Row 9 wraps to column 0, which
        // is cell 9 * 9 + 0 = 81, the one checked at the end.
        var rows = Enumerable.Range(0, 10).Select(r => string.Join(", ", Enumerable.Range(0, 9).Select(c => c == r % 9 ? " 100" : "0")));
        var map = new StageMap();

        // The type field is a 1 between a tab and a space, and the text ends in a comma and a line
        // break; neither the padding nor the empty last field may cause a refusal.
        Assert.True(map.ParseMap("1, 1,1,\t1 ,30,\r\n" + string.Join(",\r\n", rows) + ",\n"));

        Assert.False(map.normalType);
        Assert.Equal(10, map.map[0].data.Count(v => v == 1));
        Assert.Equal(1, map.map[0].data[9 * 9 + 0]);
    }

    /// <summary>
    /// Each row breaks a different rule: too few fields, a type that is no number, a space inside a
    /// number, an empty field between others, or a value too large for an int.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("1,2,3")]
    [InlineData("1,2,3,x,5,100")]
    [InlineData("1,2,3,0,5,10 0")]
    [InlineData("1,2,3,0,5,,100")]
    [InlineData("1,2,3,0,5,99999999999")]
    public void A_text_that_is_no_level_file_is_refused_and_changes_nothing(string text)
    {
        using var scope = new DataScope();
        var map = new StageMap();
        // Starts from type 1 with one layer because both differ from a cleared map. A parse that
        // reset the map before finding the error would show up below.
        map.ParseMap(File(1, Enumerable.Repeat(100, 90)));

        Assert.False(map.ParseMap(text));

        Assert.Equal(1, map.layerCount);
        Assert.False(map.normalType);
        Assert.Contains(scope.LogLines, l => l.StartsWith("Quendrel->tag:error!! 地图数据", StringComparison.Ordinal));
    }

    [Fact]
    public void Clear_empties_the_map_and_restores_the_default_type()
    {
        var map = new StageMap();
        map.ParseMap(File(1, Enumerable.Repeat(100, 90)));

        map.Clear();

        Assert.Equal(0, map.layerCount);
        Assert.True(map.normalType);
    }

    /// <summary>
    /// The files have no extension and are named by a zero-based index, so level 1 is "0" and level
    /// 12 is "11". The failure log names the index too: level 6 is reported as Map/5 and level 0 as
    /// Map/-1.
    /// </summary>
    [Fact]
    public void Level_n_reads_the_resource_named_n_minus_1()
    {
        using var scope = new DataScope();
        var folder = Path.Combine(scope.UseAssets(), "Vellmora", "Map");
        Directory.CreateDirectory(folder);
        System.IO.File.WriteAllText(Path.Combine(folder, "0"), File(0, Enumerable.Repeat(100, 90)));
        System.IO.File.WriteAllText(Path.Combine(folder, "11"), File(1, Enumerable.Repeat(100, 180)));
        System.IO.File.WriteAllText(Path.Combine(folder, "3"), "1,2,3,0,5,oops");

        Assert.Equal(1, MapLoad.ins.LoadMap(1)!.layerCount);
        Assert.Equal((2, false), (MapLoad.ins.LoadMap(12)!.layerCount, MapLoad.ins.LoadMap(12)!.normalType));
        Assert.Null(MapLoad.ins.LoadMap(6));
        Assert.Null(MapLoad.ins.LoadMap(4)); // a broken file plays like a missing one
        Assert.Null(MapLoad.ins.LoadMap(0));
        Assert.Contains("加载地图失败:Vellmora/Map/5", scope.LogLines);
        Assert.Contains("加载地图失败:Vellmora/Map/3", scope.LogLines);
        Assert.Contains("加载地图失败:Vellmora/Map/-1", scope.LogLines);
    }

    [Fact]
    public void The_level_count_comes_from_the_folder_listing_of_level_names()
    {
        using var scope = new DataScope();
        var folder = Path.Combine(scope.UseAssets(), "Vellmora", "Map");
        // Asked before the folder exists, the count is 0; the same MapLoad.ins must answer 4 once
        // the files are there, so that first answer may not be kept.
        Assert.Equal(0, MapLoad.ins.GetMapCount());

        Directory.CreateDirectory(folder);
        // Only plain numbers without a leading zero count, which rules out "07". The result is how
        // many such names there are, not the highest one plus one: with the gap after 2 it is 4,
        // not 11.
        foreach (var name in new[] { "0", "1", "2", "10", "README.md", "07", ".hidden" })
        {
            System.IO.File.WriteAllText(Path.Combine(folder, name), "unread");
        }

        Assert.Equal(4, MapLoad.ins.GetMapCount());
    }

    [Fact]
    public void Every_authored_level_loads_with_whole_sets_and_nothing_beyond_the_board()
    {
        // The game's own level files, read as the game reads them.
        var previous = ResourceStore.Shared;
        ResourceStore.Shared = new ResourceStore(ResourceStore.FindAssetsFolder());
        try
        {
            var count = MapLoad.ins.GetMapCount();
            Assert.True(count >= 1061, $"{count} level files; levels 1 to 1060 must all be playable");
            var controller = new MapControllerInAction();
            for (var level = 1; level <= count; level++)
            {
                var map = MapLoad.ins.LoadMap(level);
                Assert.True(map != null && map.layerCount >= 2, $"level {level}");
                var tiles = controller.GetFormatMapData(map!).allCount;
                // DecideMapData refuses a board whose tiles do not divide by three, so a level
                // file that failed here could not be dealt.
                Assert.True(tiles % 3 == 0, $"level {level}: {tiles} tiles");
                for (var l = 0; l < map!.layerCount; l++)
                {
                    if (map.IsOffsetLayer(l))
                    {
                        // Index r * 9 + 8 is the last column of row r. An offset layer must keep
                        // it empty, since the shift would carry a tile there beyond the board.
                        Assert.True(Enumerable.Range(0, 10).All(r => map.map[l].data[r * 9 + 8] == 0), $"level {level}, layer {l}: column 8");
                    }
                }
            }

            Assert.Equal(30, controller.GetFormatMapData(MapLoad.ins.LoadMap(1)!).allCount);
            Assert.Equal(2, MapLoad.ins.LoadMap(1)!.layerCount);
        }
        finally
        {
            // Runs even when an assertion above fails, so that later tests do not read the real
            // assets. MapLoad is reset after the store has been put back.
            ResourceStore.Shared = previous;
            MapLoad.ResetForTests();
        }
    }
}
