/*
 * Tests the order, the refusal of ids and the end of a run in HomeEventPiple. AddEvent queues an
 * action under an id and a class, and each Step moves the queue on by one event, so the tests call
 * Step by hand and compare what ran.
 */
using GameUI;
using Vellmora.Game.Tests.Framework;

namespace Vellmora.Game.Tests.Home;

[Collection("GameState")]
public class HomeEventPipleTests
{
    [Fact]
    public void Events_run_by_class_then_in_order_added_and_a_queued_id_is_refused()
    {
        using var scope = new FrameworkScope();
        var q = new HomeEventPiple();
        var ran = new List<string>();
        Assert.True(q.AddEvent("A", () => ran.Add("A"), EventOrder.second));
        Assert.True(q.AddEvent("B", () => ran.Add("B"), EventOrder.first));
        Assert.True(q.AddEvent("C", () => ran.Add("C"), EventOrder.second));
        Assert.True(q.AddEvent("D", () => ran.Add("D"), EventOrder.third));
        // The id alone decides: another action and an earlier class do not get it in.
        Assert.False(q.AddEvent("A", () => ran.Add("A again"), EventOrder.first));
        Assert.Equal(["B", "A", "C", "D"], q.mEvents.Select(e => e.id));

        var completed = 0;
        // Four steps run the four events and one is left to end the run, which reports completion
        // once.
        for (var i = 0; i < 5; i++)
        {
            q.Step(() => completed++);
        }

        Assert.Equal(["B", "A", "C", "D"], ran);
        Assert.Equal(1, completed);
        Assert.False(q.Running());
        Assert.Equal(0, q.EventsCount());
    }

    [Fact]
    public void Events_added_during_a_run_continue_it_but_an_id_of_the_run_is_refused_even_when_done()
    {
        using var scope = new FrameworkScope();
        var q = new HomeEventPiple();
        var ran = new List<string>();
        q.AddEvent("A", () => ran.Add("A"), EventOrder.second);
        // Runs inside B's own step, when A is done but still belongs to the run.
        q.AddEvent("B", () =>
        {
            ran.Add("B");
            Assert.False(q.AddEvent("A", () => ran.Add("A again"), EventOrder.second));
            Assert.True(q.AddEvent("C", () => ran.Add("C"), EventOrder.second));
            Assert.False(q.AddEvent("C", () => ran.Add("C again"), EventOrder.second));
        }, EventOrder.second);

        q.Step(null);
        // A's action has returned, yet A counts as running until the next Step.
        Assert.True(q.CheckEventRunning("A"));
        q.Step(null);
        // The count covers the whole run: A done, B current and C waiting; only C is idle.
        Assert.Equal(3, q.EventsCount());
        Assert.Equal(1, q.IdleEventCount());
        q.Step(null);
        Assert.True(q.CheckEventRunning("C"));
        q.Step(null);

        Assert.Equal(["A", "B", "C"], ran);
        Assert.False(q.Running());

        // A finished run clears its ids: the next run may use them again.
        Assert.True(q.AddEvent("A", null, EventOrder.second));
    }
}
