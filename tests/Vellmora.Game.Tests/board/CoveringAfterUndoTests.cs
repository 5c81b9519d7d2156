using GameBoard;
using VellmoraGame;

namespace Vellmora.Game.Tests.Board;

/// <summary>Which tiles may be tapped once tiles taken back by undo have landed.</summary>
[Collection("GameState")]
public class CoveringAfterUndoTests
{
    [Fact]
    public void A_tile_taken_back_while_another_flies_back_covers_it_again_when_both_have_landed()
    {
        using var scope = new BoardScope();
        scope.Level(1, [0, 1, 2, 3, 4, 5], [9]);
        LevelSystem.Instance.SetCurLevel(5);
        ItemSystem.Instance.Set(ITEM_TYPE.revoke, 2);
        var runner = scope.Runner();
        runner.Start(1);

        // The top tile at cell 9 lies over cells 0, 1, 9 and 10 of the layer below.
        scope.Paint((1, 9, 1), (0, 0, 2), (0, 1, 3), (0, 2, 4), (0, 3, 5), (0, 4, 6), (0, 5, 7));
        Assert.False(runner.TileAt(0, 0)!.mClickEnable);
        runner.Play(1, 9);
        runner.Play(0, 0);

        // The lower tile flies back first; the upper one is taken back before it lands.
        Assert.NotNull(runner.Undo().Tile);
        runner.Step();
        Assert.NotNull(runner.Undo().Tile);
        runner.Settle();
        for (var i = 0; i < 30; i++)
        {
            runner.Step();
        }

        Assert.True(runner.TileAt(1, 9)!.mClickEnable);
        Assert.False(runner.TileAt(0, 0)!.mClickEnable);
        Assert.False(runner.TileAt(0, 1)!.mClickEnable);
        Assert.False(runner.Tap(0, 0));
    }
}
