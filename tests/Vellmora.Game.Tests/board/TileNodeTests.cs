/*
 * Builds a two-layer level of nine tiles and compares the nodes on screen with what GameLogic
 * holds. The tests go from the layer nodes to each BlockControl through Data, and back through
 * mFnode and TileAt, so a link broken in either direction fails. Touches are raised on the node's
 * own listeners, not through the runner, which puts the wiring from node to tile under test as
 * well. Settle runs after a touch, before the tray or the uncovered tiles are read.
 */
using System.Numerics;
using GameBoard;
using Vellmora.Engine.UI;

namespace Vellmora.Game.Tests.Board;

/// <summary>
/// Every tile of a board gets a node of its own made from the package's "card" file (read once, not once a
/// tile), set up from its cell, and answers touches for itself.
/// </summary>
[Collection("GameState")]
public class TileNodeTests
{
    /// <summary>
    /// Rows are nine cells wide, so these are two rows of three. The upper layer lies half a cell
    /// right and up: its tile 0 covers cells 0 and 1, its tile 1 covers 1 and 2. Cell 0 is thus
    /// under one tile, cell 1 under two, and cells 9 to 11 are free.
    /// </summary>
    private static readonly int[] Bottom = [0, 1, 2, 9, 10, 11];
    private static readonly int[] Top = [0, 1, 2];

    [Fact]
    public void Each_tile_node_is_its_own_card_set_up_from_its_cell()
    {
        using var scope = new BoardScope();
        scope.Level(1, 0, Bottom, Top);
        var runner = scope.Runner(fast: true);
        runner.Start(1);
        var logic = runner.Logic;
        var tiles = runner.Layers.SelectMany(l => l.Children).Select(c => (BlockControl)c.Data!).ToList();

        Assert.Equal(Bottom.Length + Top.Length, tiles.Count);
        // A node or child shared between tiles would shrink the distinct counts, which must be 9
        // nodes and 18 children.
        Assert.Equal(tiles.Count, tiles.Select(t => t.mFnode).Distinct().Count());
        Assert.Equal(tiles.Count * 2, tiles.SelectMany(t => t.mFnode!.Children).Distinct().Count());
        foreach (var tile in tiles)
        {
            var (layer, cell) = (tile.GetLayer(), tile.GetIndex());
            var node = tile.mFnode!;
            var where = $"tile ({layer}, {cell})";
            Assert.True(node.ResourceName == CardPool.CardName && node.Size == new Vector2(120, 120), where);
            Assert.True(node is { PivotX: 0.5f, PivotY: 0.5f, PivotAsAnchor: true, ScaleX: GameLogic.BlockScale, ScaleY: GameLogic.BlockScale }, where);
            // The layer is no input here, so the half-cell shift of layer 1 is not part of the
            // node's own position.
            Assert.Equal(logic.GetCellPosition(cell), node.Position);
            Assert.Equal((GameLogic.mBlockName + cell, cell + layer), (node.Name, node.SortingOrder));
            Assert.Same(tile, node.Data);
            Assert.Same(tile, runner.TileAt(layer, cell));
            Assert.Equal(logic.mMap!.map[layer].data[cell], tile.mData);

            var bg = Assert.IsType<GImage>(node.GetChild("bg"));
            Assert.Equal((new Vector2(0, 0), new Vector2(120, 120)), (bg.Position, bg.Size));
            Assert.EndsWith("/card_bg", bg.Texture);
            var load = Assert.IsType<GLoader>(node.GetChild("load"));
            Assert.Equal((new Vector2(12, 8), new Vector2(96, 96), LoaderFill.Scale), (load.Position, load.Size, load.Fill));
            Assert.Equal("ui://" + CardPool.PackageName + "/" + BlockControl.IconOf(tile.mData), load.Url);

            // The bottom tiles under the top row are covered: not tappable and both children grey.
            var covered = layer == 0 && Top.Contains(cell);
            var tint = covered ? tile.mGrayed : tile.mNormal;
            Assert.True(tile.mClickEnable == !covered && tile.grayed == covered && bg.Color == tint && load.Color == tint, where);
        }
    }

    [Fact]
    public void A_touch_on_a_tile_node_moves_that_tile_only_and_a_covered_tile_stays()
    {
        using var scope = new BoardScope();
        scope.Level(1, 0, Bottom, Top);
        var runner = scope.Runner(fast: true);
        runner.Start(1);
        var covered = runner.TileAt(0, 0)!;
        // Only upper tiles at 9, 10, 18 or 19 could cover cell 10, and the upper layer has none of
        // them.
        var free = runner.TileAt(0, 10)!;

        Touch(covered);
        runner.Settle();
        Assert.Same(covered, runner.TileAt(0, 0));
        Assert.Empty(runner.TrayKinds);

        Touch(free);
        runner.Settle();
        Assert.Null(runner.TileAt(0, 10));
        // The same tile and node move on to the tray; no copy is made for it.
        Assert.Same(free, runner.Tray.logic_list.Single());
        Assert.Same(runner.Tray.parent, free.mFnode!.Parent);
        // A tile in the tray is not tappable but not dimmed either, so grayed cannot be derived
        // from mClickEnable alone.
        Assert.Equal((false, false), (free.mClickEnable, free.grayed));

        // The only tile over it gone, the covered tile lights up; its neighbour, under two, stays dimmed.
        Touch(runner.TileAt(1, 0)!);
        runner.Settle();
        Assert.Null(runner.TileAt(1, 0));
        Assert.Equal((true, false), (covered.mClickEnable, covered.grayed));
        Assert.Equal((false, true), (runner.TileAt(0, 1)!.mClickEnable, runner.TileAt(0, 1)!.grayed));
    }

    [Fact]
    public void A_new_attempt_gets_new_tile_nodes_and_the_old_ones_are_disposed()
    {
        using var scope = new BoardScope();
        scope.Level(1, 0, Bottom, Top);
        var runner = scope.Runner(fast: true);
        runner.Start(1);
        var first = runner.TileAt(0, 10)!;
        runner.Play(0, 10);
        // The tapped tile's node has left its layer for the tray, so it is appended by hand.
        // ToList fixes the set before Restart; a lazy query would list the new nodes instead.
        var before = runner.Layers.SelectMany(l => l.Children).Append(first.mFnode!).ToList();

        runner.Restart();

        Assert.All(before, n => Assert.True(n.IsDisposed));
        var again = runner.Layers.SelectMany(l => l.Children).ToList();
        Assert.Equal(Bottom.Length + Top.Length, again.Count);
        Assert.DoesNotContain(again, before.Contains);
        // The lookup by layer and cell must lead to the new tiles, not to those of the previous
        // attempt.
        Assert.All(again, n => Assert.Same(n.Data, runner.TileAt(((BlockControl)n.Data!).GetLayer(), ((BlockControl)n.Data!).GetIndex())));
        Assert.Empty(runner.TrayKinds);
    }

    /// <summary>
    /// Sends press and release to the node's listeners with one event at one point, so the pointer
    /// does not move between them.
    /// </summary>
    private static void Touch(BlockControl tile)
    {
        var node = tile.mFnode!;
        var touch = new TouchEvent(node, node.LocalToGlobal(node.Size / 2));
        node.OnTouchBegin.Call(touch);
        node.OnTouchEnd.Call(touch);
    }
}
