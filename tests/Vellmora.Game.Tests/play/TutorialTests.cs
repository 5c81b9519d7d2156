/*
 * Checks the tutorial window by running its script frame by frame and comparing the demo board,
 * tray and buttons at given ticks. OpenAt starts a level and opens the window, RunTo steps the
 * host until the script's tick counter reaches a value, and the small helpers read titles, tiles
 * and positions. The script state sits in one GamePlayHelpSystem instance shared by the tests, so
 * each test resets it first, through OpenAt or directly. The tick numbers follow the script's
 * schedule, so a change to its timing has to be matched here.
 */
using System.Numerics;
using GameBoard;
using GameData;
using GameLocalize;
using GameUI;
using Vellmora.Engine.UI;
using ViewManager;

namespace Vellmora.Game.Tests.Play;

/// <summary>The tutorial window on the real play screen: when it opens, its lessons, and the timed demonstration.</summary>
[Collection("GameState")]
public class TutorialTests
{
    private const string Help = GamePlayHelpWindow.WindowName;

    /// <summary>
    /// This property hides the System namespace inside the class: System.mTime is a member of the
    /// tutorial, and a framework type written in full needs global:: in front.
    /// </summary>
    private static GamePlayHelpSystem System => GamePlayHelpSystem.Instance;

    private static GamePlayHelpWindow View => (GamePlayHelpWindow)Window.ViewOf(Help)!;

    private static string Title(PlayScope s) => ((GTextField)s.Widget(Help, "title")).Text;

    private static string Lesson(int step) => LocalizeSystem.Instance.Get(GamePlayHelpSystem.ktitle(step));

    /// <summary>A player on the play screen of <paramref name="level"/> with every lesson read, the tutorial opened as <paramref name="windowType"/> says.</summary>
    private static PlayScope OpenAt(int level, int windowType = 0)
    {
        GamePlayHelpSystem.ResetForTests();
        var s = new PlayScope();
        s.Start(level);
        UserData.WindowType = windowType;
        Window.ViewOpen(Help, nameof(GamePlayHelpWindow));
        return s;
    }

    /// <summary>Runs frames until the script reaches <paramref name="tick"/>, then one more so what it started has begun.</summary>
    private static void RunTo(PlayScope s, int tick)
    {
        // The loop waits for equality, not for "at least", because the counter goes back when a
        // lesson starts over: RunTo(s, 1) called at tick 49 runs on into the next round. If the
        // tick already matches, just the one extra frame is run. The limit of 600 frames turns a
        // stopped script into a failure instead of an endless loop.
        for (var frames = 0; System.mTime != tick; frames++)
        {
            Assert.True(frames < 600, $"the script never reached tick {tick} (at {System.mTime})");
            s.Host.StepFrames(1);
        }

        s.Host.StepFrames(1);
    }

    private static GComponent Node(int layer, int cell) => View.TileAt(layer, cell)?.mFnode ?? throw new Xunit.Sdk.XunitException($"no demo tile at {layer}/{cell}");

    /// <summary>
    /// A tile's position is relative to its layer, and the layers are offset from each other, so
    /// the layer's position is added before comparing with a tray slot.
    /// </summary>
    private static Vector2 InLayer(GComponent tile) => tile.Position + tile.Parent!.Position;

    private static void AssertAt(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, at {actual}");

    [Fact]
    public void A_new_player_sees_each_lesson_once_at_the_level_that_unlocks_it()
    {
        GamePlayHelpSystem.ResetForTests();
        using var s = new PlayScope(tutorialRead: false);
        // (level, lesson that opens or 0): the first level, then the undo, hint and shuffle levels, each played twice.
        var plays = new[] { (1, 1), (1, 0), (2, 0), (5, 2), (5, 0), (10, 3), (10, 0), (18, 4), (18, 0), (19, 0) };
        foreach (var (level, lesson) in plays)
        {
            s.Start(level);
            // Both operators have the same precedence and group from the left, so this reads
            // (lesson != 0) == IsShown.
            Assert.True(lesson != 0 == Window.IsShown(Help), $"level {level}: tutorial shown {Window.IsShown(Help)}");
            if (lesson == 0)
            {
                Assert.True(s.Logic.AcceptsTaps, $"level {level} does not take taps");
                continue;
            }

            Assert.Equal(Lesson(lesson), Title(s));
            Assert.True(s.Logic.CheckState(GameStatus.popwindow));
            s.Press(Help, "btn_cancel");
            Assert.False(Window.IsShown(Help));
            Assert.True(s.Logic.CheckState(GameStatus.ready));
        }

        var d = UserData.data.MustUpdated;
        Assert.True(d.guide0 && d.guide4 && d.guide5 && d.guide6);
    }

    /// <summary>
    /// With window type 0, a level that unlocks a lesson shows that one alone, as 10 gives 3; level
    /// 7 unlocks none, so it walks those reached so far, 1 and 2. Type 1 starts from lesson 1 even
    /// at level 18, giving 1 to 4.
    /// </summary>
    [Theory]
    [InlineData(1, 0, new[] { 1 })]
    [InlineData(5, 0, new[] { 2 })]
    [InlineData(10, 0, new[] { 3 })]
    [InlineData(18, 0, new[] { 4 })]
    [InlineData(12, 1, new[] { 1, 2, 3 })]
    [InlineData(18, 1, new[] { 1, 2, 3, 4 })]
    [InlineData(7, 0, new[] { 1, 2 })]
    public void Continue_walks_the_lessons_unlocked_so_far_and_then_closes(int level, int windowType, int[] lessons)
    {
        using var s = OpenAt(level, windowType);
        foreach (var lesson in lessons)
        {
            Assert.True(Window.IsShown(Help), $"closed before lesson {lesson}");
            Assert.Equal(Lesson(lesson), Title(s));
            RunTo(s, 6);
            s.Press(Help, "continue");
        }

        Assert.False(Window.IsShown(Help));
        Assert.True(s.Logic.CheckState(GameStatus.ready));
    }

    [Theory]
    [InlineData(5, true, false, false)]
    [InlineData(10, true, true, false)]
    [InlineData(18, true, true, true)]
    [InlineData(3, false, false, false)]
    public void Item_buttons_show_from_their_unlock_level_and_their_locks_before(int level, bool undo, bool hint, bool shuffle)
    {
        using var s = OpenAt(level, 1);
        foreach (var (button, lockName, open) in new[] { ("btn_game_revoke", "revoke_lock", undo), ("btn_game_hint", "hint_lock", hint), ("btn_refresh", "refresh_lock", shuffle) })
        {
            Assert.Equal(open, s.Widget(Help, button).Visible);
            Assert.Equal(!open, s.Widget(Help, lockName).Visible);
            // The count is checked on a hidden button too: it reads 10 whether the item is
            // unlocked or not.
            Assert.Equal("10", ((GTextField)((GComponent)s.Widget(Help, button)).GetChild("num")!).Text);
        }
    }

    [Fact]
    public void The_script_ticks_every_tenth_of_a_second_from_half_a_second_after_opening_and_stands_still_once_closed()
    {
        using var s = OpenAt(1);
        Assert.True(s.Logic.CheckState(GameStatus.popwindow));
        // The sample times lie half a tick away from the changes, so frame rounding cannot tip
        // them: 0.45 s is before the first tick at 0.5, 0.55 s is after it, and by 1.55 s ten more
        // have come, from 0.6 to 1.5, making 11.
        s.Host.StepSeconds(0.45);
        Assert.Equal(0, System.mTime);
        s.Host.StepSeconds(0.1);
        Assert.Equal(1, System.mTime);
        s.Host.StepSeconds(1);
        Assert.Equal(11, System.mTime);

        s.Press(Help, "btn_cancel");
        var at = System.mTime;
        s.Host.StepSeconds(1);
        Assert.Equal(at, System.mTime);
        Assert.Empty(View.mLayerNodes);
        Assert.True(s.Logic.AcceptsTaps);

        // Opening again starts the lesson from its first tick on a whole board.
        Window.ViewOpen(Help, nameof(GamePlayHelpWindow));
        Assert.Equal(0, System.mTime);
        Assert.Equal(GamePlayHelpSystem.FirstBoard, System.mMap);
        Assert.Equal(2, View.mLayerNodes.Count);
        s.Host.StepSeconds(0.55);
        Assert.Equal(1, System.mTime);
    }

    [Fact]
    public void The_play_lesson_flies_three_sets_into_the_tray_uncovers_the_tiles_below_and_loops_every_five_seconds()
    {
        using var s = OpenAt(1);
        var layers = View.mLayerNodes;
        Assert.Equal(Vector2.Zero, layers[0].Position);
        // The upper layer is moved half a cell right and half a cell up (y grows downwards), which
        // is why one upper tile can lie over four lower ones.
        Assert.Equal(new Vector2(GamePlayHelpWindow.Cell / 2, -GamePlayHelpWindow.Cell / 2), layers[1].Position);
        Assert.Equal(GamePlayHelpSystem.FirstBoard.Select(l => l.Count(k => k != 0)), layers.Select(l => l.NumChildren));

        // The second round shows that the restart puts back what the script changed. A round ends
        // at tick 1 of the next loop, where the starting board can be checked again.
        for (var round = 0; round < 2; round++)
        {
            // (1, 19) lies over (0, 10), (0, 11), (0, 19) and (0, 20); only (0, 10) has nothing else above it.
            var under = View.TileAt(0, 10)!;
            var stillCovered = View.TileAt(0, 11)!;
            Assert.True(under.grayed && !under.mClickEnable && stillCovered.grayed);
            Assert.True(View.TileAt(1, 19)!.mClickEnable && !View.TileAt(1, 19)!.grayed);
            Assert.Equal(GamePlayHelpWindow.SCALE, Node(1, 19).ScaleX);
            // Kept now, because TileAt gives null for a tile once it has left the board.
            var second = new[] { 29, 30, 31 }.Select(c => Node(1, c)).ToArray();

            RunTo(s, 5);
            // Single also checks that just one tile is in flight; its sorting order goes back to 0
            // on landing.
            var first = layers[1].Children.Single(c => c.SortingOrder == GamePlayHelpWindow.FlyingOrder);
            Assert.Null(View.TileAt(1, 19));
            Assert.Equal(0, System.mMap[1][19]);
            // The cell is emptied when the flight starts, but the cover is lifted later, so the
            // two are separate events. Cell 10 then opens, while cell 11 stays covered by another
            // upper tile.
            Assert.True(under.grayed, "uncovered before the tile left");

            s.Host.StepSeconds(0.5);
            AssertAt(View.SlotPosition(0), InLayer((GComponent)first));
            Assert.Equal(0, first.SortingOrder);
            Assert.True(under.mClickEnable && !under.grayed);
            Assert.True(stillCovered.grayed && !stillCovered.mClickEnable);

            RunTo(s, 14);
            // A set leaves in stages: at tick 14 the list holds all three, at 17 the list is empty
            // while the pictures are still there, and by 21 they are hidden.
            Assert.Equal(new byte[] { 2, 2, 2 }, View.mBottomList.Select(b => b.mData));
            RunTo(s, 17);
            Assert.Empty(View.mBottomList);
            Assert.True(first.Visible, "the set vanished before its last tile landed");
            RunTo(s, 21);
            Assert.False(first.Visible);

            RunTo(s, 34);
            for (var slot = 0; slot < 3; slot++)
            {
                AssertAt(View.SlotPosition(slot), InLayer(second[slot]));
            }

            Assert.All(second, t => Assert.True(t.Visible));
            RunTo(s, 37);
            Assert.All(second, t => Assert.False(t.Visible));

            RunTo(s, 49);
            Assert.Equal(9, GamePlayHelpSystem.FirstBoard[1].Count(k => k != 0) - System.mMap[1].Count(k => k != 0));
            RunTo(s, 1);
            Assert.Equal(GamePlayHelpSystem.FirstBoard, System.mMap);
            Assert.Empty(View.mBottomList);
            Assert.True(Window.IsShown(Help));
        }
    }

    [Fact]
    public void The_undo_lesson_presses_undo_and_flies_the_tile_back_covering_the_tile_below_again()
    {
        using var s = OpenAt(5);
        var revoke = (GComponent)s.Widget(Help, "btn_game_revoke");
        var under = View.TileAt(0, 10)!;
        RunTo(s, 13);
        Assert.True(under.mClickEnable, "the tapped tile did not uncover (0, 10)");
        var tile = View.mBottomList.Single();

        // Press and effect are a tick apart: at 14 the count drops from 10 to 9 and the button
        // grows; at 15 the tile leaves the tray and owns its cell again, though it is still in the
        // air.
        RunTo(s, 14);
        Assert.Equal("9", ((GTextField)revoke.GetChild("num")!).Text);
        Assert.True(revoke.ScaleX > 1, "the undo button was not pressed");
        RunTo(s, 15);
        Assert.Empty(View.mBottomList);
        Assert.NotEqual(0, System.mMap[1][19]);
        Assert.Equal(GamePlayHelpWindow.FlyingOrder, tile.mFnode!.SortingOrder);
        Assert.Same(tile, View.TileAt(1, 19));

        // The flight back takes the five ticks left before the lesson starts over.
        var from = Vector2.Distance(View.CellPosition(19), tile.mFnode.Position);
        RunTo(s, 19);
        Assert.True(Vector2.Distance(View.CellPosition(19), tile.mFnode.Position) < from / 4, "the undone tile is not on its way back");
        Assert.Equal(1f, revoke.ScaleX, 3);
        RunTo(s, 1);
        Assert.Equal(2, System.mStep);
        Assert.True(View.TileAt(0, 10)!.grayed && View.TileAt(1, 19)!.mFnode!.Visible);
    }

    [Fact]
    public void The_hint_lesson_fills_the_tray_with_two_hinted_sets_and_pops_them()
    {
        using var s = OpenAt(10);
        var hint = (GComponent)s.Widget(Help, "btn_game_hint");
        RunTo(s, 10);
        Assert.Equal("9", ((GTextField)hint.GetChild("num")!).Text);
        RunTo(s, 11);
        // Copied to an array, since the list is empty by tick 16 while these three tiles still
        // have to be watched.
        var first = View.mBottomList.ToArray();
        Assert.Equal(new byte[] { 3, 3, 3 }, first.Select(b => b.mData));
        RunTo(s, 16);
        Assert.Empty(View.mBottomList);
        Assert.True(first.All(b => b.mFnode!.Visible), "the hinted set vanished at once");
        RunTo(s, 21);
        Assert.All(first, b => Assert.False(b.mFnode!.Visible));

        RunTo(s, 24);
        Assert.Equal("8", ((GTextField)hint.GetChild("num")!).Text);
        RunTo(s, 26);
        Assert.Equal(new byte[] { 5, 5, 5 }, View.mBottomList.Select(b => b.mData));
        RunTo(s, 30);
        Assert.Empty(View.mBottomList);
        RunTo(s, 34);
        Assert.Equal(3, System.mStep);
        RunTo(s, 1);
        Assert.Equal(GamePlayHelpSystem.FirstBoard, System.mMap);
    }

    [Fact]
    public void The_shuffle_lesson_drops_in_the_second_board_layer_by_layer_keeping_the_tint()
    {
        using var s = OpenAt(18);
        var layers = View.mLayerNodes;
        var below = View.TileAt(0, 10)!;
        RunTo(s, 6);
        Assert.Equal("9", ((GTextField)((GComponent)s.Widget(Help, "btn_refresh")).GetChild("num")!).Text);

        RunTo(s, 7);
        Assert.Equal(GamePlayHelpSystem.SecondBoard, System.mMap);
        // The tile is reused: the same object gets a new kind and picture, so a reference taken
        // before the shuffle still points at the cell's tile.
        Assert.Same(below, View.TileAt(0, 10));
        Assert.True(layers.All(l => !l.Visible));
        Assert.Equal(new[] { new Vector2(-200, 0), new Vector2(0, 200) }, layers.Select(l => l.Position));
        for (var layer = 0; layer < 2; layer++)
        {
            for (var k = 0; k < 90; k++)
            {
                if (GamePlayHelpSystem.SecondBoard[layer][k] is var kind and not 0)
                {
                    var tile = View.TileAt(layer, k)!;
                    Assert.Equal(kind, tile.mData);
                    Assert.Equal("ui://" + CardPool.PackageName + "/" + BlockControl.IconOf(kind), ((GLoader)tile.mFnode!.GetChild("load")!).Url);
                    // No tile can be tapped while the layers drop in, and the tint goes by layer:
                    // the lower one gray, the upper one not.
                    Assert.False(tile.mClickEnable);
                    Assert.Equal(layer == 0, tile.grayed);
                }
            }
        }

        // The layers come in one after the other: at 0.55 s only the lower one shows, at 1.05 s
        // the upper one too, and at 1.4 s both are at rest with mAniCount at 2.
        s.Host.StepSeconds(0.55);
        Assert.True(layers[0].Visible && !layers[1].Visible);
        s.Host.StepSeconds(0.5);
        Assert.True(layers[1].Visible);
        s.Host.StepSeconds(0.35);
        Assert.Equal(2, View.mAniCount);
        AssertAt(Vector2.Zero, layers[0].Position);
        AssertAt(GamePlayHelpWindow.LayerDisplacement(1), layers[1].Position);

        RunTo(s, 1);
        Assert.Equal(GamePlayHelpSystem.FirstBoard, System.mMap);
        Assert.Equal((byte)GamePlayHelpSystem.FirstBoard[0][10], View.TileAt(0, 10)!.mData);
    }

    /// <summary>
    /// Cells are numbered nine to a row, so 20 is row 2, column 2 (2 * 9 + 2). A tile there covers
    /// 11, 12, 20 and 21 below; the free cases are neighbours just outside that square and the tile
    /// itself, which has no layer above.
    /// </summary>
    [Theory]
    [InlineData(0, 20, false)]
    [InlineData(0, 21, false)]
    [InlineData(0, 11, false)]
    [InlineData(0, 12, false)]
    [InlineData(0, 19, true)]
    [InlineData(0, 22, true)]
    [InlineData(0, 29, true)]
    [InlineData(0, 13, true)]
    [InlineData(0, 3, true)]
    [InlineData(1, 20, true)]
    public void A_demo_tile_is_covered_by_the_offset_tile_above_right_of_it(int layer, int cell, bool free)
    {
        // One tile on the offset layer at row 2, column 2: it lies over rows 1 and 2, columns 2 and 3 below.
        GamePlayHelpSystem.ResetForTests();
        // The lower layer is left empty, so the answer tells whether a cell is covered, not
        // whether it holds a tile.
        System.mMap = new[] { new byte[90], new byte[90] };
        System.mMap[1][20] = 4;
        Assert.Equal(free, System.CheckBlockClickEnable(layer, cell));
    }
}
