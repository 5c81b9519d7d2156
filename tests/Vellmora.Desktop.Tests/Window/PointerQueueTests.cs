/*
 * Feeds PointerQueue window positions and checks what Drain hands to the stage in canvas
 * coordinates. Add only stores events; Drain converts them through the letterbox, merges runs of
 * moves and drops presses that began on a bar. The queue remembers between drains whether a press
 * was handed on, because that decides the fate of its release.
 */
using System.Numerics;
using Vellmora.Desktop.Window;
using Vellmora.Engine.UI;

namespace Vellmora.Desktop.Tests.Window;

public sealed class PointerQueueTests
{
    // A 540 × 960 window shows the whole canvas at half size; a 740 × 960 one has 100-pixel bars left and right.
    private static readonly Letterbox Half = Letterbox.Fit(540, 960, 1080, 1920);
    /// <summary>
    /// Canvas x is (window x - 100) * 2 and y is doubled: window (370, 400) becomes (540, 800), and
    /// x = 50 on the left bar becomes -100.
    /// </summary>
    private static readonly Letterbox Barred = Letterbox.Fit(740, 960, 1080, 1920);

    private static List<string> Drain(PointerQueue q, Letterbox box)
    {
        var got = new List<string>();
        q.Drain(box, (a, p) => got.Add($"{a} {p.X:0},{p.Y:0}"));
        return got;
    }

    [Fact]
    public void Several_clicks_within_one_frame_reach_the_stage_each_in_order_at_its_own_place()
    {
        var q = new PointerQueue();
        q.Add(PointerAction.Move, new(100, 100));
        q.Add(PointerAction.Down, new(100, 100));
        q.Add(PointerAction.Up, new(100, 100));
        q.Add(PointerAction.Move, new(200, 300));
        q.Add(PointerAction.Down, new(200, 300));
        q.Add(PointerAction.Up, new(200, 300));
        q.Add(PointerAction.Down, new(200, 300));
        q.Add(PointerAction.Up, new(200, 300));

        Assert.Equal(
            ["Move 200,200", "Down 200,200", "Up 200,200", "Move 400,600", "Down 400,600", "Up 400,600", "Down 400,600", "Up 400,600"],
            Drain(q, Half));
        Assert.Equal((3, 3, 0), (q.Presses, q.Releases, q.DroppedPresses));
        // A drain takes the events out, so a second one finds nothing.
        Assert.Empty(Drain(q, Half));
    }

    [Fact]
    public void A_run_of_moves_counts_as_its_last_but_a_move_between_press_and_release_is_kept()
    {
        var q = new PointerQueue();
        for (var x = 0; x <= 50; x += 10)
        {
            q.Add(PointerAction.Move, new(x, 10));
        }

        q.Add(PointerAction.Down, new(50, 10));
        q.Add(PointerAction.Move, new(60, 10));
        q.Add(PointerAction.Move, new(90, 10));
        q.Add(PointerAction.Up, new(90, 10));

        // The six moves up to x = 50 shrink to one, and so do 60 and 90. Merging stops at a press
        // or release; otherwise the drag from 100 to 180 would be lost or come before its press.
        Assert.Equal(["Move 100,20", "Down 100,20", "Move 180,20", "Up 180,20"], Drain(q, Half));
    }

    /// <summary>
    /// The place of the press decides. From the bar, even a release on the canvas is dropped, while
    /// the move still goes through; from the canvas, a release on the bar arrives with a negative
    /// x.
    /// </summary>
    [Theory]
    [InlineData(50f, 60f, new[] { "Move -80,800" })]
    [InlineData(50f, 370f, new[] { "Move 540,800" })]
    [InlineData(370f, 50f, new[] { "Down 540,800", "Move -100,800", "Up -100,800" })]
    public void A_press_on_a_bar_is_dropped_with_its_release_but_one_on_the_canvas_keeps_its_release_anywhere(
        float pressX, float releaseX, string[] expected)
    {
        var q = new PointerQueue();
        q.Add(PointerAction.Down, new(pressX, 400));
        q.Add(PointerAction.Move, new(releaseX, 400));
        q.Add(PointerAction.Up, new(releaseX, 400));

        Assert.Equal(expected, Drain(q, Barred));
        // The canvas begins at window x = 100, so a press left of that is the dropped one.
        Assert.Equal(pressX < 100 ? 1 : 0, q.DroppedPresses);
    }

    [Fact]
    public void A_release_whose_press_came_before_the_queue_is_not_handed_on_and_the_report_says_what_was_dropped()
    {
        var q = new PointerQueue();
        var reports = new List<PointerQueue.Delivery>();
        q.Add(PointerAction.Up, new(270, 480));
        q.Add(PointerAction.Down, new(20, 480));
        q.Add(PointerAction.Up, new(20, 480));
        q.Add(PointerAction.Down, new(270, 480));
        q.Add(PointerAction.Up, new(270, 480));

        var got = new List<PointerAction>();
        q.Drain(Barred, (a, _) => got.Add(a), reports.Add);

        Assert.Equal([PointerAction.Down, PointerAction.Up], got);
        // Dropped events carry number 0. The first press handed on gets 1, and its release carries
        // the same number.
        Assert.Equal(
            [(PointerAction.Up, 0, true), (PointerAction.Down, 0, true), (PointerAction.Up, 0, true), (PointerAction.Down, 1, false), (PointerAction.Up, 1, false)],
            reports.Select(r => (r.Action, r.Number, r.Dropped)));
        // A report holds both the raw window position and the converted one.
        Assert.Equal(new Vector2(270, 480), reports[^1].Window);
        Assert.Equal(Barred.WindowToDesign(new Vector2(270, 480)), reports[^1].Design);
    }

    [Fact]
    public void Events_that_arrive_while_the_stage_is_fed_wait_for_the_next_frame()
    {
        var q = new PointerQueue();
        q.Add(PointerAction.Down, new(100, 100));
        var got = new List<PointerAction>();

        q.Drain(Half, (a, _) =>
        {
            got.Add(a);
            // Adding from inside the callback must neither disturb the running drain nor extend
            // it.
            q.Add(PointerAction.Up, new(100, 100));
        });

        Assert.Equal([PointerAction.Down], got);
        Assert.Equal(1, q.Count);
        q.Drain(Half, (a, _) => got.Add(a));
        // The release is accepted although its press went out in the earlier drain.
        Assert.Equal([PointerAction.Down, PointerAction.Up], got);
    }
}
