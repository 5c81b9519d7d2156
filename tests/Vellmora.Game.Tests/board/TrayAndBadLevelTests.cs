/*
 * Plays moves on a real board to check the tray's matching, losing, undo and flight, and opens a
 * level whose map cannot be loaded. Each test writes a level, starts it through the runner and
 * then paints known kinds on the cells, which needs the board that Start builds. Play makes a
 * whole move and returns the outcome, while Tap only begins one, so that Step or Settle can bring
 * it on. Three tiles of a kind leave the tray, and seven without a set lose the level.
 */
using GameBoard;
using VellmoraGame;

namespace Vellmora.Game.Tests.Board;

[Collection("GameState")]
public class TrayAndBadLevelTests
{
    private static readonly int[] Row0 = [0, 1, 2, 3, 4, 5, 6, 7, 8];

    private static readonly int[] Rows0To2 = Enumerable.Range(0, 27).ToArray();

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not a level file")]
    [InlineData("1,2,3,x,5,100")]
    public void A_missing_or_broken_level_file_gives_no_board_and_leaves_the_controller_out_of_play(string? text)
    {
        using var scope = new BoardScope();
        scope.Level(1, Row0);
        if (text == null)
        {
            // Map files count from zero: level 2 is read from Map/1, so deleting that file still
            // lets level 1 start. The expected log line names the same path.
            File.Delete(Path.Combine(scope.Data.Folder, "assets", "Vellmora", "Map", "1"));
        }
        else
        {
            scope.RawLevel(2, text);
        }

        // Level 1 is under way with the clock running, a tile in the tray, when level 2 is opened.
        var runner = scope.Runner(fast: true);
        runner.Start(1);
        scope.Paint((0, 0, 1), (0, 1, 1), (0, 2, 1), (0, 3, 2), (0, 4, 2), (0, 5, 2), (0, 6, 3), (0, 7, 3), (0, 8, 3));
        // Cells 0 to 2 form a set and clear; the tile of cell 3 stays, so the failed start has
        // something to empty.
        runner.Play(0, 0);
        runner.Play(0, 1);
        runner.Play(0, 2);
        runner.Play(0, 3);
        Assert.Equal((int)GameStatus.normal, runner.Logic.mGameState);

        var outcome = runner.Start(2);

        Assert.Equal(RunOutcome.NoBoard, outcome);
        Assert.Null(runner.Logic.mMap);
        Assert.Contains(scope.LogLines, l => l.Contains("加载地图失败:Vellmora/Map/1"));
        Assert.False(runner.Logic.AcceptsTaps);
        Assert.Empty(runner.TrayKinds);
        Assert.Equal((false, false), runner.Hint());
        // No assertion follows: with mMap null, a clock tick and further frames only have to pass
        // without throwing.
        runner.Logic.TimeCount();
        runner.Settle();
    }

    [Fact]
    public void A_B_B_then_B_completes_the_set_of_B_and_A_stays()
    {
        using var scope = new BoardScope();
        scope.Level(1, Row0);
        var runner = scope.Runner(fast: true);
        runner.Start(1);
        scope.Paint((0, 0, 1), (0, 1, 2), (0, 2, 2), (0, 3, 2), (0, 4, 1), (0, 5, 1), (0, 6, 3), (0, 7, 3), (0, 8, 3));

        runner.Play(0, 0);
        runner.Play(0, 1);
        runner.Play(0, 2);
        Assert.Equal(new byte[] { 1, 2, 2 }, runner.TrayKinds);

        runner.Play(0, 3);
        Assert.Equal(new byte[] { 1 }, runner.TrayKinds);
        // mUI has to shrink together with the kinds. The remaining tile was tapped first, so the
        // set behind it must go without moving it from slot 0.
        var a = Assert.Single(runner.Tray.mUI);
        Assert.Equal(1, a!.mData);
        Assert.Equal(runner.Tray.GetPosition(0, a.mFnode!.Size), a.mFnode.Position);
        Assert.Equal(RunOutcome.Playing, runner.Outcome);
    }

    [Theory]
    // Six different-but-paired tiles wait; a seventh that completes a set clears it, any other fills the tray.
    [InlineData(1, RunOutcome.Playing, new byte[] { 2, 3, 4, 5 })]
    [InlineData(6, RunOutcome.Lost, new byte[] { 1, 1, 2, 3, 4, 5, 6 })]
    public void The_seventh_tile_loses_only_when_it_completes_no_set(byte seventh, RunOutcome outcome, byte[] tray)
    {
        using var scope = new BoardScope();
        scope.Level(1, Rows0To2);
        var runner = scope.Runner(fast: true);
        runner.Start(1);
        // With 1 as the seventh, the tray holds three of kind 1, which clear and leave 2, 3, 4, 5.
        // With 6 there is no set and all seven stay. The two waiting 1 tiles show that a pair
        // alone clears nothing.
        byte[] kinds = [1, 1, 2, 3, 4, 5, seventh];
        // Cells from 7 on are never tapped; they get i % 9 + 1, so cell 7 gets kind 8 and cell 26
        // kind 9.
        scope.Paint(Rows0To2.Select(i => (0, i, i < kinds.Length ? kinds[i] : (byte)(i % 9 + 1))).ToArray());

        for (var cell = 0; cell < 6; cell++)
        {
            Assert.Equal(RunOutcome.Playing, runner.Play(0, cell));
        }

        Assert.Equal(outcome, runner.Play(0, 6));
        Assert.Equal(tray, runner.TrayKinds);
    }

    [Fact]
    public void Undo_while_the_tile_still_flies_takes_nothing_back_and_costs_nothing()
    {
        using var scope = new BoardScope();
        scope.Level(1, Row0);
        // Without the fast mode a flight spans several frames, so the tile can be caught in the
        // air after one Step.
        var runner = scope.Runner(fast: false);
        // Items are refused below their unlock level; the undo that succeeds further down shows
        // that 5 is enough for revoke.
        LevelSystem.Instance.SetCurLevel(5);
        ItemSystem.Instance.Set(ITEM_TYPE.revoke, 1);
        runner.Start(1);
        scope.Paint((0, 0, 1), (0, 1, 2), (0, 2, 3), (0, 3, 1), (0, 4, 2), (0, 5, 3), (0, 6, 1), (0, 7, 2), (0, 8, 3));

        Assert.True(runner.Tap(0, 4));
        runner.Step();
        Assert.True(runner.Tray.mUI.Single()!.mFly);
        // The undo names no tile and no ad. The stock stays at 1 and the cell stays empty, so the
        // flight simply goes on.
        Assert.Equal((null, false), runner.Undo());
        Assert.Equal(1, ItemSystem.Instance.Get(ITEM_TYPE.revoke));
        Assert.Null(runner.TileAt(0, 4));

        // Landed, it can be taken back: it returns to its cell and the stock pays.
        runner.Settle();
        var (tile, viaAd) = runner.Undo();
        Assert.False(viaAd);
        Assert.NotNull(tile);
        Assert.Equal(0, ItemSystem.Instance.Get(ITEM_TYPE.revoke));
        Assert.Empty(runner.TrayKinds);

        // The flight back takes 0.6 s; on arrival the tile is tappable again.
        for (var i = 0; i < 30; i++)
        {
            runner.Step();
        }

        // The tile object that left comes back, and TileAt finds it again under its old cell.
        Assert.Same(tile, runner.TileAt(0, 4));
        Assert.True(tile!.mClickEnable);
    }

    [Fact]
    public void Two_taps_in_one_frame_both_reach_the_tray_in_tap_order_and_a_tile_is_taken_once()
    {
        using var scope = new BoardScope();
        scope.Level(1, Row0);
        var runner = scope.Runner(fast: false);
        runner.Start(1);
        scope.Paint((0, 0, 1), (0, 1, 2), (0, 2, 3), (0, 3, 1), (0, 4, 2), (0, 5, 3), (0, 6, 1), (0, 7, 2), (0, 8, 3));

        Assert.True(runner.Tap(0, 1));
        Assert.True(runner.Tap(0, 0));
        // The tile left the board at the first tap, though it has not landed, so a second tap
        // finds nothing to take.
        Assert.False(runner.Tap(0, 1));
        // The count falls at the tap, not on landing: 9 - 2 = 7 before any frame has run.
        Assert.Equal(7, runner.Logic.mBlockCount);
        runner.Settle();

        // The tray keeps the order of the taps, not of the cells: cell 1 holds kind 2 and was
        // tapped first.
        Assert.Equal(new byte[] { 2, 1 }, runner.TrayKinds);
        Assert.Equal(2, runner.Tray.mUI.Count);
        Assert.All(runner.Tray.mUI, t => Assert.False(t!.mFly));
    }

    [Fact]
    public void After_a_set_empties_the_tray_the_next_tile_settles_at_once()
    {
        using var scope = new BoardScope();
        scope.Level(1, Row0);
        var runner = scope.Runner(fast: true);
        runner.Start(1);
        scope.Paint((0, 0, 1), (0, 1, 1), (0, 2, 1), (0, 3, 2), (0, 4, 2), (0, 5, 2), (0, 6, 3), (0, 7, 3), (0, 8, 3));
        runner.Play(0, 0);
        runner.Play(0, 1);
        runner.Play(0, 2);
        Assert.Empty(runner.TrayKinds);

        // The tile lands within its flight's few lab frames: no slide flag is left up to keep it waiting.
        Assert.True(runner.Tap(0, 3));
        // The limit of 4 frames is the point of the test; Settled then tells whether the tray came
        // to rest within it.
        runner.Settle(maxFrames: 4);

        Assert.True(runner.Settled);
        Assert.False(runner.Tray.Refreshing);
    }
}
