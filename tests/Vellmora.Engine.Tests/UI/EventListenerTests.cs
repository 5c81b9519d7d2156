/*
 * Pins down the order and timing of the callbacks in an EventListener. Each test records the
 * callbacks that ran in a list and compares it with the expected sequence. A callback added twice
 * runs once, and changes made during a call take effect from the next one.
 */
using Vellmora.Engine.UI;

namespace Vellmora.Engine.Tests.UI;

public class EventListenerTests
{
    public static TheoryData<string, int, string[]> Cases => new()
    {
        // Case, callbacks added before the first call (a, b, c…), what runs on the first and second call.
        { "one callback", 1, ["a", "|", "a"] },
        { "three callbacks, in the order added", 3, ["a", "b", "c", "|", "a", "b", "c"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Callbacks_run_in_the_order_added_and_a_change_during_a_call_counts_from_the_next_call(string @case, int count, string[] expected)
    {
        var listener = new EventListener();
        var ran = new List<string>();
        var e = new TouchEvent(new GObject(), default);
        for (var i = 0; i < count; i++)
        {
            // Declared inside the loop so that each callback captures its own letter.
            var name = ((char)('a' + i)).ToString();
            Action<TouchEvent> cb = _ => ran.Add(name);
            listener.Add(cb);
            // The same delegate is added a second time on purpose. The expected list for one
            // callback is "a | a", so the repeat must be ignored.
            listener.Add(cb);
        }

        listener.Call(e);
        ran.Add("|");
        listener.Call(e);

        Assert.True(expected.SequenceEqual(ran), $"{@case}: {string.Join(" ", ran)}");
    }

    [Fact]
    public void Adding_and_removing_from_inside_a_call_waits_for_the_next_call()
    {
        var listener = new EventListener();
        var ran = new List<string>();
        var e = new TouchEvent(new GObject(), default);
        Action<TouchEvent> late = _ => ran.Add("late");
        // Assigned first because the lambda below refers to this variable in order to remove
        // itself.
        Action<TouchEvent> self = null!;
        self = _ =>
        {
            ran.Add("self");
            listener.Remove(self);
            listener.Add(late);
        };
        listener.Add(self);

        listener.Call(e);
        listener.Call(e);
        // Set replaces what was there. The first call ran "self", which swapped itself for "late";
        // the second ran "late"; the third now runs only "set". Removing "late" afterwards finds
        // nothing and must do no harm, and the call after Clear adds nothing.
        listener.Set(() => ran.Add("set"));
        listener.Call(e);
        listener.Remove(late);
        listener.Clear();
        listener.Call(e);

        Assert.Equal(["self", "late", "set"], ran);
        Assert.True(listener.IsEmpty);
    }
}
