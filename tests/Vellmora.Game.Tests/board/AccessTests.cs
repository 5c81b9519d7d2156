using GameBoard;
using VellmoraGame;

namespace Vellmora.Game.Tests.Board;

/// <summary>
/// After a tap only the tiles the tapped one lay on are looked at again; every tile must still end as the
/// full pass over the board leaves it, whatever came before the tap (undo, shuffle, more taps).
/// </summary>
[Collection("GameState")]
public class AccessTests
{
    // Four stacked layers over the same area, so that every layer is partly covered by every other; the cells
    // of a layer are a block of rows and columns. Tile counts are whole sets.
    private static int[] Block(int firstRow, int rows, int firstCol, int cols) =>
        Enumerable.Range(firstRow, rows).SelectMany(r => Enumerable.Range(firstCol, cols).Select(c => r * 9 + c)).ToArray();

    public static TheoryData<string, int, int[][], string> Boards => new()
    {
        // Name, map type, layers bottom first, what the player does: t = tap a free tile, u = undo, s = shuffle.
        { "normal map, four layers", 0, [Block(0, 4, 0, 6), Block(0, 3, 1, 5), Block(1, 3, 1, 4), Block(1, 2, 2, 3)], "ttttuttsttttuuttttttttttt" },
        { "offset first layer, four layers", 1, [Block(0, 4, 0, 6), Block(0, 3, 1, 5), Block(1, 3, 1, 4), Block(1, 2, 2, 3)], "tttutttsttuttttttttttttt" },
        { "one layer over another, edge cells", 0, [[0, 8, 9, 17, 72, 80, 81, 89, 40], [0, 8, 9, 17, 72, 80, 81, 89, 40, 1, 7, 10]], "tutututtsttttttttttttt" },
        { "tall narrow stack", 1, [Block(2, 3, 3, 3), Block(2, 3, 3, 3), Block(2, 3, 3, 3), Block(3, 1, 3, 3)], "ttuuttsttttttttttttttttt" },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void After_every_tap_each_tile_is_as_the_full_pass_leaves_it(string name, int type, int[][] layers, string moves)
    {
        using var scope = new BoardScope();
        scope.Level(1, type, layers);
        LevelSystem.Instance.SetCurLevel(20);
        ItemSystem.Instance.Set(ITEM_TYPE.revoke, 20);
        ItemSystem.Instance.Set(ITEM_TYPE.refresh, 20);
        var runner = scope.Runner(fast: true);
        Assert.Equal(RunOutcome.Playing, runner.Start(1));
        var taps = 0;
        var random = new Random(7);

        foreach (var move in moves)
        {
            // The deal is random: a lost or won attempt is followed by a new one.
            if (runner.Outcome != RunOutcome.Playing)
            {
                runner.Restart();
            }

            switch (move)
            {
                case 't':
                    var free = FreeTiles(runner);
                    Assert.NotEmpty(free);
                    var tile = free[random.Next(free.Count)];
                    runner.Play(tile.GetLayer(), tile.GetIndex());
                    taps++;
                    var after = Tiles(runner);
                    Assert.All(after, t => Assert.True(t.Enabled == runner.Logic.CheckBlockClickEnable(t.Layer, t.Cell) && t.Grayed == !t.Enabled,
                        $"{name}, tap {taps}: tile ({t.Layer}, {t.Cell}) shows {(t.Enabled ? "free" : "covered")}, {(t.Grayed ? "dimmed" : "lit")}"));
                    runner.Logic.CheckEnableWithMapMatching();
                    Assert.Equal(Tiles(runner), after);
                    break;
                case 'u':
                    runner.Undo();
                    runner.Settle();
                    break;
                case 's':
                    Assert.True(runner.Shuffle().Ok);
                    break;
            }
        }
    }

    // The free tiles, any of which the test may tap next, in an order that does not depend on the deal.
    private static List<BlockControl> FreeTiles(LevelRunner runner) =>
        runner.Layers.SelectMany(l => l.Children).Select(c => c.Data).OfType<BlockControl>().Where(b => b.mClickEnable)
            .OrderBy(b => b.GetLayer()).ThenBy(b => b.GetIndex()).ToList();

    private static List<(int Layer, int Cell, bool Enabled, bool Grayed)> Tiles(LevelRunner runner) =>
        runner.Layers.SelectMany((l, i) => l.Children.Select(c => c.Data).OfType<BlockControl>().Select(b => (i, b.GetIndex(), b.mClickEnable, b.grayed))).ToList();
}
