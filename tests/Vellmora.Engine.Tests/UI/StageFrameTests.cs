using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;

namespace Vellmora.Engine.Tests.UI;

/// <summary>
/// The stage updates every object with per-frame work of its own each frame while it and its parents show,
/// however deep it sits and wherever it moves; objects without such work are not walked frame after frame.
/// </summary>
public sealed class StageFrameTests : IDisposable
{
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Objects_with_work_are_updated_each_frame_while_they_and_their_parents_show()
    {
        var panel = host.Stage.Root.AddChild(new GComponent());
        var box = panel.AddChild(new GComponent());
        var deep = box.AddChild(new Ticker());
        var spinner = panel.AddChild(new Spinner());
        var other = host.Stage.Root.AddChild(new GComponent());
        for (var i = 0; i < 20; i++)
        {
            box.AddChild(new GObject());
        }

        Steps(3);
        Assert.Equal((3, 3), (deep.Frames, spinner.Frames));

        box.Visible = false;
        Steps(2);
        Assert.Equal((3, 5), (deep.Frames, spinner.Frames));

        box.Visible = true;
        other.AddChild(deep);
        Steps(2);
        Assert.Equal(5, deep.Frames);

        other.RemoveChild(deep);
        Steps(1);
        Assert.Equal(5, deep.Frames);

        // A component that gains one deep down is walked into again; a disposed one is gone.
        var late = new Ticker();
        var holder = new GComponent();
        holder.AddChild(new GComponent()).AddChild(late);
        box.AddChild(holder);
        Steps(2);
        Assert.Equal(2, late.Frames);
        holder.Dispose();
        spinner.Dispose();
        Steps(1);
        Assert.Equal((2, 10), (late.Frames, spinner.Frames));
    }

    [Fact]
    public void A_component_starts_its_autoplay_at_its_first_frame_on_show_and_not_after_it()
    {
        var early = host.Stage.Root.AddChild(new GComponent());
        Steps(1);
        early.AddTransition(new Transition("late") { AutoPlay = true });

        var hidden = host.Stage.Root.AddChild(new GComponent { Visible = false });
        hidden.AddTransition(new Transition("wait") { AutoPlay = true, Items = { new TransitionItem { Time = 5, Action = TransitionAction.Hook } } });
        Steps(2);
        Assert.False(hidden.GetTransition("wait")!.Playing);

        hidden.Visible = true;
        Steps(1);
        Assert.True(hidden.GetTransition("wait")!.Playing);
        Assert.False(early.GetTransition("late")!.Playing);
    }

    private void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            host.Step(1 / 30.0);
        }
    }

    // An object with work of its own every frame.
    private sealed class Ticker : GObject
    {
        public int Frames { get; private set; }

        protected override void Update(double dt) => Frames++;
    }

    // A component with work of its own, besides what every component does at its first frame.
    private sealed class Spinner : GComponent
    {
        public int Frames { get; private set; }

        protected override void Update(double dt)
        {
            base.Update(dt);
            Frames++;
        }
    }
}
