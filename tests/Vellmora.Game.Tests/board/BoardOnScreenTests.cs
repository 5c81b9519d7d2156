using GameBoard;
using VellmoraGame;

namespace Vellmora.Game.Tests.Board;

/// <summary>The board and tray as the play screen shows them: covering after undo, hints on flying tiles, which tiles vanish, boards that cannot be made.</summary>
[Collection("GameState")]
public class BoardOnScreenTests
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

    [Fact]
    public void A_hint_that_needs_a_tile_still_flying_back_lands_it_first_and_sends_it_once()
    {
        using var scope = new BoardScope();
        scope.Level(1, [0, 1, 2, 3, 4, 5]);
        LevelSystem.Instance.SetCurLevel(10);
        ItemSystem.Instance.Set(ITEM_TYPE.revoke, 1);
        ItemSystem.Instance.Set(ITEM_TYPE.hint, 1);
        var runner = scope.Runner();
        runner.Start(1);
        scope.Paint((0, 0, 1), (0, 1, 1), (0, 2, 1), (0, 3, 2), (0, 4, 3), (0, 5, 4));
        runner.Play(0, 0);
        runner.Play(0, 1);

        // The second tile flies back; a hint on the one left in the tray needs it.
        var back = runner.Undo().Tile!;
        runner.Step();
        Assert.True(back.mFly);
        Assert.Equal((true, false), runner.Hint());

        // On its way to the tray it is never a tile to tap.
        for (var i = 0; i < 20; i++)
        {
            runner.Step();
            Assert.False(back.mClickEnable && !back.mFly, $"frame {i}: tappable on its way to the tray");
        }

        runner.Settle();
        for (var i = 0; i < 30; i++)
        {
            runner.Step();
        }

        // The set of three vanished; nothing of kind 1 is left anywhere, and no tile went twice.
        Assert.Empty(runner.TrayKinds);
        Assert.DoesNotContain(runner.Logic.mMap!.map[0].data, k => k == 1);
        Assert.Equal(3, runner.Logic.mBlockCount);
    }

    [Fact]
    public void A_board_whose_tiles_cannot_be_made_is_no_board_at_all()
    {
        using var scope = new BoardScope();
        scope.Level(1, [0, 1, 2, 3, 4, 5]);
        File.WriteAllText(Path.Combine(scope.Play.Assets, "Vellmora", "FGUI", "Drovanek", "card.json"), "{ \"children\": [ ");
        var runner = scope.Runner();

        Assert.Equal(RunOutcome.NoBoard, runner.Start(1));
        Assert.Empty(runner.Layers);
        Assert.False(runner.Logic.AcceptsTaps);
        Assert.Contains(scope.LogLines, l => l.Contains("tiles could not be made", StringComparison.Ordinal));
    }

    [Fact]
    public void The_tiles_that_vanish_are_the_three_the_tray_took_out_even_when_a_later_one_lands_first()
    {
        using var scope = new BoardScope();
        scope.Level(1, [0, 81, 82, 83, 84, 85]);
        var runner = scope.Runner();
        runner.Start(1);
        scope.Paint((0, 0, 1), (0, 81, 1), (0, 82, 1), (0, 83, 1), (0, 84, 2), (0, 85, 3));
        var far = runner.TileAt(0, 0)!;
        var fourth = runner.TileAt(0, 83)!;

        // The far tile flies longest; the three near ones land before it, the last of them after the set was taken.
        runner.Tap(0, 0);
        runner.Step();
        runner.Tap(0, 81);
        runner.Step();
        runner.Tap(0, 82);
        runner.Step();
        runner.Tap(0, 83);
        runner.Settle();
        for (var i = 0; i < 30; i++)
        {
            runner.Step();
        }

        Assert.Equal(new byte[] { 1 }, runner.TrayKinds);
        Assert.Same(fourth, runner.Tray.logic_list.Single());
        Assert.Same(fourth, Assert.Single(runner.Tray.mUI, t => t != null));
        Assert.False(fourth.mFnode!.IsDisposed);
        Assert.True(far.mFnode == null || far.mFnode.IsDisposed || !far.mFnode.Visible);

        // The one left is the one an undo takes back.
        LevelSystem.Instance.SetCurLevel(5);
        ItemSystem.Instance.Set(ITEM_TYPE.revoke, 1);
        runner.View!.RefreshItemButtons();
        Assert.Same(fourth, runner.Undo().Tile);
    }
}
