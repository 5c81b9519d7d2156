using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;

namespace Vellmora.Engine.Tests.UI;

/// <summary>Endless decorations settle once nobody has touched the screen for a while, and the next input starts them again.</summary>
public sealed class CalmTests : IDisposable
{
    private const double Frame = 1 / 30.0;
    private readonly GameHost host = new();

    public CalmTests() => host.MakeCurrent();

    public void Dispose() => host.Dispose();

    [Fact]
    public void An_endless_transition_holds_at_the_end_of_a_run_once_calm_and_plays_again_at_the_next_touch()
    {
        host.Stage.CalmAfterSeconds = 2;
        var owner = host.Stage.Root.AddChild(new GComponent());
        owner.AddChild(new GObject { Name = "face" });
        var bob = new Transition("bob");
        bob.Items.Add(new TransitionItem { Time = 0, Target = "face", Action = TransitionAction.Rotation, Duration = 0.9f, To = new(40f) });
        owner.AddTransition(bob);
        var once = new Transition("once");
        once.Items.Add(new TransitionItem { Time = 0, Target = "face", Action = TransitionAction.Alpha, Duration = 4f, To = new(0.5f) });
        owner.AddTransition(once);

        bob.Play(-1);
        host.StepSeconds(1.9);
        Assert.True(host.Stage.Animating);

        // Past 2 s the current run ends at 2.7 s and the next does not begin; the finite one plays on to its end.
        once.Play();
        host.StepSeconds(1.2);
        Assert.True(bob.Playing);
        Assert.True(host.Stage.Animating, "the finite transition still runs");
        host.StepSeconds(3);
        Assert.False(host.Stage.Animating);
        var version = host.Stage.Version;
        host.StepSeconds(2);
        Assert.Equal(version, host.Stage.Version);

        host.Stage.Tap(new System.Numerics.Vector2(5, 5));
        host.StepFrames(2);
        Assert.True(host.Stage.Animating);

        // Stopped by the code, it stays stopped whatever the input.
        bob.Stop();
        host.StepSeconds(4);
        host.Stage.Tap(new System.Numerics.Vector2(5, 5));
        host.StepFrames(2);
        Assert.False(bob.Playing);
    }

    [Fact]
    public void An_endless_particle_effect_stops_emitting_once_calm_and_only_the_stage_restarts_what_it_stopped()
    {
        var effect = new ParticleEffect { Duration = -1, Rate = 20, Burst = 0, Lifetime = new(0.2f, 0.3f) };
        var ambient = host.Stage.Root.AddChild(new GParticles(effect, seed: 1));
        var stopped = host.Stage.Root.AddChild(new GParticles(effect, seed: 2));
        ambient.Play();
        stopped.Play();

        // Without a calm setting it never settles.
        host.StepSeconds(3);
        Assert.True(ambient.Emitting);

        host.Stage.CalmAfterSeconds = 2;
        host.StepFrames(2);
        Assert.False(ambient.Emitting);
        stopped.Stop();
        host.StepSeconds(1);
        Assert.False(ambient.IsAlive);

        host.Stage.PressBack();
        host.StepFrames(1);
        Assert.True(ambient.Emitting);
        Assert.False(stopped.Emitting);
    }

    [Fact]
    public void An_endless_transition_out_of_sight_holds_at_the_end_of_its_run_and_waits_to_be_seen_again()
    {
        host.Stage.CalmAfterSeconds = 60;
        var page = host.Stage.Root.AddChild(new GComponent());
        var owner = page.AddChild(new GComponent());
        owner.AddChild(new GObject { Name = "face" });
        var loop = new Transition("loop");
        loop.Items.Add(new TransitionItem { Time = 0, Target = "face", Action = TransitionAction.Rotation, Duration = 0.5f, To = new(30f) });
        owner.AddTransition(loop);
        loop.Play(-1);
        host.StepSeconds(1);
        Assert.True(host.Stage.Animating);

        // Covered (its page hidden): the run ends and no other begins, whatever the input.
        page.Visible = false;
        host.StepSeconds(1);
        Assert.False(host.Stage.Animating);
        host.Stage.Tap(new System.Numerics.Vector2(5, 5));
        host.StepFrames(2);
        Assert.False(host.Stage.Animating);

        // Seen again, it plays on at the wake.
        page.Visible = true;
        host.Stage.Wake();
        host.StepFrames(2);
        Assert.True(host.Stage.Animating);
        Assert.True(loop.Playing);
    }
}
