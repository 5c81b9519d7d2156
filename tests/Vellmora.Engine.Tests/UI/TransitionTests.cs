using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;

namespace Vellmora.Engine.Tests.UI;

/// <summary>When the items of a transition begin and its runs end, frame by frame on game time.</summary>
public sealed class TransitionTests : IDisposable
{
    private const double Frame = 1 / 30.0;
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Items_begin_at_the_first_frame_past_their_time_in_list_order_and_the_next_run_follows_the_end()
    {
        var owner = host.Stage.Root.AddChild(new GComponent());
        owner.AddChild(new GObject { Name = "face" });
        var t = new Transition("t");
        t.Items.Add(Hook(0.51f, "c"));
        t.Items.Add(Hook(0f, "a"));
        t.Items.Add(Hook(0.26f, "b"));
        t.Items.Add(Hook(0.51f, "d"));
        t.Items.Add(new TransitionItem { Time = 0.2f, Target = "face", Action = TransitionAction.Alpha, Duration = 0.61f, To = new(0f) });
        owner.AddTransition(t);
        var fired = new List<(string Label, long Frame, double Time)>();
        foreach (var label in new[] { "a", "b", "c", "d" })
        {
            t.SetHook(label, () => fired.Add((label, host.FrameCount, host.Time)));
        }

        var done = 0;
        host.Step(Frame);
        var played = host.Time;
        t.Play(2, 0.11f, () => done++);
        for (var i = 0; i < 60 && done == 0; i++)
        {
            host.Step(Frame);
        }

        Assert.Equal(1, done);
        Assert.Equal(["a", "b", "c", "d", "a", "b", "c", "d"], fired.Select(f => f.Label));

        // Each begins at the first frame at or past its time; the second run counts from the frame the first ended.
        var firstEnd = FirstFrameAt(played, 0.11 + 0.81);
        foreach (var (label, frame, time) in fired)
        {
            var at = label switch { "a" => 0.0, "b" => 0.26, _ => 0.51 };
            var run = fired.TakeWhile(f => f.Frame != frame || f.Label != label).Count(f => f.Label == label);
            var due = run == 0 ? FirstFrameAt(played, 0.11 + at) : Math.Max(FirstFrameAt(firstEnd, at), firstEnd + Frame);
            Assert.True(Math.Abs(time - due) < 1e-6, $"{label} of run {run + 1} began at {time:0.000} s, due at {due:0.000} s");
        }

        // c and d are due in the same frame: c, listed first, begins first.
        Assert.Equal(fired[2].Frame, fired[3].Frame);
    }

    [Fact]
    public void A_hook_that_stops_its_transition_keeps_the_items_due_with_it_from_beginning()
    {
        var owner = host.Stage.Root.AddChild(new GComponent());
        var t = new Transition("t");
        t.Items.Add(Hook(0.1f, "stop"));
        t.Items.Add(Hook(0.1f, "after"));
        owner.AddTransition(t);
        var fired = new List<string>();
        t.SetHook("stop", () =>
        {
            fired.Add("stop");
            t.Stop(false, false);
        });
        t.SetHook("after", () => fired.Add("after"));

        t.Play(-1);
        for (var i = 0; i < 30; i++)
        {
            host.Step(Frame);
        }

        Assert.Equal(["stop"], fired);
        Assert.False(t.Playing);
        Assert.Equal(0, host.Tweens.ActiveCount);
    }

    private static TransitionItem Hook(float time, string label) => new() { Time = time, Action = TransitionAction.Hook, Value = label };

    // The game time of the first frame of 1/30 s, counted from start, at which at least seconds have passed
    // (the times above lie well between frames).
    private static double FirstFrameAt(double start, double seconds)
    {
        var time = start;
        while (time - start < seconds - 1e-6)
        {
            time += Frame;
        }

        return time;
    }
}
