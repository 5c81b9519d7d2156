/*
 * Specifies how the shared event bus registers, delivers and reports. A listener is kept per event
 * under a name, and Emit calls those whose argument count fits, in order of registration; a
 * failure becomes a log line instead of an exception for the emitter. Each test opens a
 * FrameworkScope first, which resets the static bus and swaps in a memory log, so lines can be
 * compared exactly. The shared collection keeps xUnit from running these tests in parallel with
 * other classes of that collection, which would disturb the same static state.
 */
using Common;
using Vellmora.Engine.Logging;

namespace Vellmora.Game.Tests.Framework;

[Collection("GameState")]
public class EventSystemTests
{
    private static EventSystem Bus => EventSystem.Instance;

    [Fact]
    public void Emit_without_listeners_does_nothing_and_writes_nothing()
    {
        using var scope = new FrameworkScope();

        Bus.Emit(EventType.GameQuit);
        Bus.Emit(EventType.GameLoad, 886);
        Bus.Off(EventType.GameQuit, "Nobody");
        // The event now has a listener, but one without arguments, so the two-argument emit below
        // passes it by quietly. Removing an unknown name is harmless too.
        Bus.On(EventType.GameBox, "Main", () => { });
        Bus.Off(EventType.GameBox, "Nobody");
        Bus.Emit(EventType.GameBox, true, (byte)1);

        Assert.Empty(scope.Logs.Lines);
    }

    [Fact]
    public void A_name_registered_twice_keeps_its_first_callback()
    {
        using var scope = new FrameworkScope();
        var calls = new List<string>();

        Bus.On(EventType.GameQuit, "GameHomePage", () => calls.Add("f"));
        Bus.On(EventType.GameQuit, "GameHomePage", () => calls.Add("g"));
        // The name is taken for the whole event, whatever the callback's argument count, so this
        // one is refused as well and the emit with an argument reaches nobody.
        Bus.On<int>(EventType.GameQuit, "GameHomePage", _ => calls.Add("h"));
        Bus.Emit(EventType.GameQuit);
        Bus.Emit(EventType.GameQuit, 1);

        Assert.Equal(["f"], calls);
        Assert.Empty(scope.Logs.Lines);
    }

    [Fact]
    public void Listeners_hear_only_emits_with_their_number_of_arguments()
    {
        using var scope = new FrameworkScope();
        var calls = new List<string>();
        Bus.On(EventType.GameLoad, "Zero", () => calls.Add("zero"));
        Bus.On<int>(EventType.GameLoad, "One", cmd => calls.Add($"one {cmd}"));
        Bus.On<bool, byte>(EventType.GameRemoveMsg, "Two", (empty, kind) => calls.Add($"two {empty} {kind}"));

        Bus.Emit(EventType.GameLoad);
        Bus.Emit(EventType.GameLoad, 886);
        // Two arguments fit neither listener of this event. A wrong count is skipped silently,
        // unlike a wrong type, which is logged.
        Bus.Emit(EventType.GameLoad, 1, 2);
        Bus.Emit(EventType.GameRemoveMsg, true, (byte)7);

        Assert.Equal(["zero", "one 886", "two True 7"], calls);
        Assert.Empty(scope.Logs.Lines);
    }

    [Fact]
    public void Listeners_are_called_in_the_order_they_registered()
    {
        using var scope = new FrameworkScope();
        var calls = new List<string>();
        foreach (var name in new[] { "C", "A", "B" })
        {
            Bus.On(EventType.GameCoins, name, () => calls.Add(name));
        }

        Bus.Emit(EventType.GameCoins);

        Assert.Equal(["C", "A", "B"], calls);
    }

    // The failure line carries no tag, names the event and gives the error's text; the listener after it still runs.
    [Fact]
    public void A_failing_listener_is_reported_and_the_next_one_still_runs()
    {
        using var scope = new FrameworkScope();
        var calls = new List<string>();
        Bus.On(EventType.GameQuit, "Broken", () => throw new InvalidOperationException("boom"));
        Bus.On(EventType.GameQuit, "GameHomePage", () => calls.Add("home"));

        Bus.Emit(EventType.GameQuit);

        Assert.Equal(["home"], calls);
        Assert.Equal([(LogSeverity.Information, "发送消息失败:GameQuit, msg:boom")], scope.Logs.Lines);
    }

    [Fact]
    public void Listeners_of_other_argument_types_or_without_callback_are_reported_not_called()
    {
        using var scope = new FrameworkScope();
        var calls = new List<string>();
        // This callback has the right number of arguments but takes an int where a bool is
        // emitted. It therefore counts as a failed delivery and is logged, and the listener after
        // it must still be called.
        Bus.On<int>(EventType.GameTouchEnable, "WrongType", _ => calls.Add("int"));
        Bus.On<bool>(EventType.GameTouchEnable, "Main", on => calls.Add($"touch {on}"));
        // Registering a null callback raises no error here; the problem shows only when the event
        // is emitted.
        Bus.On(EventType.GameClose, "Empty", (CallBack?)null);

        Bus.Emit(EventType.GameTouchEnable, false);
        Bus.Emit(EventType.GameClose);

        Assert.Equal(["touch False"], calls);
        var lines = scope.LogLines;
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("发送消息失败:GameTouchEnable, msg:", lines[0]);
        Assert.Contains("WrongType", lines[0]);
        Assert.StartsWith("发送消息失败:GameClose, msg:", lines[1]);
        Assert.All(scope.Logs.Lines, l => Assert.Equal(LogSeverity.Information, l.Severity));
    }

    [Fact]
    public void A_listener_taking_a_wider_argument_type_is_called()
    {
        using var scope = new FrameworkScope();
        object? heard = null;
        // The emitted string is assignable to object, so the types need not be identical for a
        // delivery to succeed.
        Bus.On<object>(EventType.ItemAdd, "Shop", item => heard = item);

        Bus.Emit(EventType.ItemAdd, "coin");

        Assert.Equal("coin", heard);
    }

    [Fact]
    public void Off_then_On_makes_the_new_callback_the_listener()
    {
        using var scope = new FrameworkScope();
        var calls = new List<string>();
        Bus.On(EventType.ReFreshTask, "GameHomePage", () => calls.Add("f"));

        // Without this removal the second On would be ignored, because a registered name keeps its
        // first callback. The emit in between shows that nobody listens after Off.
        Bus.Off(EventType.ReFreshTask, "GameHomePage");
        Bus.Emit(EventType.ReFreshTask);
        Bus.On(EventType.ReFreshTask, "GameHomePage", () => calls.Add("g"));
        Bus.Emit(EventType.ReFreshTask);

        Assert.Equal(["g"], calls);
    }

    [Fact]
    public void A_listener_may_emit_another_event_which_is_delivered_inside_it()
    {
        using var scope = new FrameworkScope();
        var calls = new List<string>();
        Bus.On<int>(EventType.GameSetBackground2, "GameBackgroundPage", id =>
        {
            calls.Add($"equip {id}");
            // The nested emit runs to its end before this callback goes on, which is why "show 4"
            // must land between "equip 4" and "saved".
            Bus.Emit(EventType.GameSetBackground, id);
            calls.Add("saved");
        });
        Bus.On<int>(EventType.GameSetBackground, "GameHomePage", id => calls.Add($"show {id}"));

        Bus.Emit(EventType.GameSetBackground2, 4);

        Assert.Equal(["equip 4", "show 4", "saved"], calls);
    }

    // Delivery works on the listeners present when it starts: newcomers wait, removed ones are skipped.
    [Fact]
    public void Registering_and_removing_during_a_delivery_takes_effect_from_the_next_emit()
    {
        using var scope = new FrameworkScope();
        var calls = new List<string>();
        Bus.On(EventType.GameClose, "A", () =>
        {
            calls.Add("A");
            Bus.Off(EventType.GameClose, "B");
            Bus.On(EventType.GameClose, "C", () => calls.Add("C"));
        });
        Bus.On(EventType.GameClose, "B", () => calls.Add("B"));

        Bus.Emit(EventType.GameClose);
        Assert.Equal(["A"], calls);

        calls.Clear();
        // On this second delivery A removes B and registers C again. Both calls change nothing,
        // since B is already gone and the name C is taken, so C is heard exactly once.
        Bus.Emit(EventType.GameClose);
        Assert.Equal(["A", "C"], calls);
        Assert.Empty(scope.Logs.Lines);
    }

    [Fact]
    public void An_emit_from_a_worker_thread_is_delivered_on_the_main_thread_at_the_next_frame()
    {
        using var scope = new FrameworkScope();
        // The scope creates its host on first use, so reading it here makes the host exist, built
        // on the test's own thread, before the worker emits.
        var host = scope.Host;
        var mainThread = Environment.CurrentManagedThreadId;
        var heard = new List<(string What, int Thread)>();
        Bus.On(EventType.ReFreshRank, "GameHomePage", () => heard.Add(("rank", Environment.CurrentManagedThreadId)));
        Bus.On<bool>(EventType.GameTouchEnable, "Main", on => heard.Add(($"touch {on}", Environment.CurrentManagedThreadId)));

        var worker = new Thread(() =>
        {
            Bus.Emit(EventType.ReFreshRank);
            Bus.Emit(EventType.GameTouchEnable, true);
        });
        worker.Start();
        // Joining first guarantees that both emits have returned. The empty list below then proves
        // that they were held back, not that they had yet to happen.
        worker.Join();

        Assert.Empty(heard);
        host.Step(1.0 / 30);
        Assert.Equal([("rank", mainThread), ("touch True", mainThread)], heard);

        // A second frame must add nothing: each queued emit is delivered once and then dropped.
        host.Step(1.0 / 30);
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void Destroy_forgets_every_listener()
    {
        using var scope = new FrameworkScope();
        var calls = 0;
        Bus.On(EventType.GameQuit, "GameHomePage", () => calls++);
        Bus.On<int>(EventType.GameSuccessful, "GameHomePage", _ => calls++);

        Bus.Destroy();
        Bus.Emit(EventType.GameQuit);
        Bus.Emit(EventType.GameSuccessful, 3);

        Assert.Equal(0, calls);
        // The table itself must be empty, so no event may stay behind with an empty listener list.
        Assert.Empty(Bus.mEvents);
    }
}
