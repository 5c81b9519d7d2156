/*
 * Pins down two signals of the stage: Version, which moves when something visible changes, and
 * Animating, which tells whether work such as a tween is running. The tests note the version, act,
 * step the host and compare. Together they cover both directions, since a missed change and a
 * version that moves while nothing happens both fail. Objects off the stage count only from the
 * moment they are added.
 */
using System.Numerics;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;

namespace Vellmora.Engine.Tests.UI;

public sealed class StageChangeTests : IDisposable
{
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A small tree on the stage: a component holding a text, an image, a loader, a graph and a bar.</summary>
    private sealed class Scene
    {
        /// <summary>
        /// Puts everything under one panel on the stage, so changes to a child, to its parent and
        /// to a controller can all be tried on the same tree.
        /// </summary>
        public Scene(Stage stage)
        {
            Stage = stage;
            Panel = stage.Root.AddChild(new GComponent { Name = "panel" });
            Text = Panel.AddChild(new GTextField { Text = "12.3" });
            Image = Panel.AddChild(new GImage { Texture = "ui/star" });
            Loader = Panel.AddChild(new GLoader { Url = "ui/coin" });
            Graph = Panel.AddChild(new GGraph());
            Bar = Panel.AddChild(new GProgressBar());
            Page = new Controller("state", ["up", "down"]);
            Panel.AddController(Page);
        }

        public Stage Stage { get; }

        public GComponent Panel { get; }

        public GTextField Text { get; }

        public GImage Image { get; }

        public GLoader Loader { get; }

        public GGraph Graph { get; }

        public GProgressBar Bar { get; }

        public Controller Page { get; }
    }

    /// <summary>
    /// The theory passes only the name, which keeps the test cases readable; the test looks up the
    /// action by it.
    /// </summary>
    public static TheoryData<string> Changes => new(VisibleChanges.Keys);

    /// <summary>
    /// An entry must set something that differs from what Scene built, such as "12.2" against
    /// "12.3", because setting an equal value does not count as a change.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene>> VisibleChanges = new()
    {
        ["x"] = s => s.Image.X = 5,
        ["y"] = s => s.Image.Y = 5,
        ["position"] = s => s.Image.SetPosition(3, 4),
        ["size"] = s => s.Image.SetSize(40, 50),
        ["scale"] = s => s.Image.SetScale(2, 2),
        ["rotation"] = s => s.Image.Rotation = 15,
        ["pivot"] = s => s.Image.SetPivot(0.5f, 0.5f, true),
        ["alpha"] = s => s.Panel.Alpha = 0.5f,
        ["visible"] = s => s.Graph.Visible = false,
        ["color"] = s => s.Image.Color = new Rgba(200, 10, 10),
        ["grayed"] = s => s.Panel.Grayed = true,
        ["text"] = s => s.Text.Text = "12.2",
        ["text colour"] = s => s.Text.TextColor = new Rgba(255, 0, 0),
        ["font size"] = s => s.Text.FontSize = 60,
        ["texture"] = s => s.Image.Texture = "ui/moon",
        ["url"] = s => s.Loader.Url = "ui/gem",
        ["fill"] = s => s.Graph.FillColor = new Rgba(1, 2, 3),
        ["progress"] = s => s.Bar.Value = 40,
        ["child added"] = s => s.Panel.AddChild(new GObject()),
        ["child removed"] = s => s.Graph.RemoveFromParent(),
        ["sorting order"] = s => s.Image.SortingOrder = 3,
        ["child index"] = s => s.Panel.SetChildIndex(s.Text, 3),
        ["page"] = s => s.Page.SelectedIndex = 1,
        ["held object moved"] = s =>
        {
            var held = new GObject();
            s.Graph.SetHeld(held);
            held.X = 0; // counted already by the holding itself; a move is one more
            held.X = 9;
        },
        ["touch"] = s => s.Stage.Pointer(PointerAction.Down, new Vector2(1, 1)),
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_visible_change_moves_the_version(string change)
    {
        var scene = new Scene(host.Stage);
        // Building the scene moves the version too, so it gets two frames to settle before the
        // version is noted.
        host.StepFrames(2);
        var before = host.Stage.Version;

        VisibleChanges[change](scene);
        // A frame alone leaves a settled stage's version as it is, so a difference after this step
        // comes from the action.
        host.Step(1 / 30.0);

        Assert.NotEqual(before, host.Stage.Version);
    }

    [Fact]
    public void Frames_with_nothing_changing_leave_the_version_and_the_stage_at_rest()
    {
        var scene = new Scene(host.Stage);
        host.StepFrames(2);
        var before = host.Stage.Version;

        // Setting what is already there is no change either.
        scene.Text.Text = "12.3";
        // The assignments in this group repeat the present value, and the setters have to notice
        // that and not report a change.
        scene.Image.X = scene.Image.X;
        scene.Panel.Alpha = 1;
        scene.Page.SelectedIndex = 0;
        // Two seconds of idle frames also show that stepping time does not move the version by
        // itself.
        host.StepSeconds(2);

        Assert.Equal(before, host.Stage.Version);
        Assert.False(host.Stage.Animating);
    }

    [Fact]
    public void Changes_off_the_stage_do_not_count_until_the_object_is_added()
    {
        var loose = new GComponent();
        var child = loose.AddChild(new GImage());
        var before = host.Stage.Version;

        child.X = 30;
        loose.Alpha = 0.2f;
        Assert.Equal(before, host.Stage.Version);

        // Neither earlier change was counted, so adding the component has to move the version by
        // itself, without a frame being stepped.
        host.Stage.Root.AddChild(loose);
        Assert.NotEqual(before, host.Stage.Version);
    }

    [Fact]
    public void A_running_tween_is_work_until_it_completes()
    {
        var o = host.Stage.Root.AddChild(new GObject());
        Assert.False(host.Stage.Animating);

        // The fade lasts 0.5 s, so after the two single steps of 1/30 s it is still running, and
        // one further second is sure to finish it.
        o.TweenFade(0, 0.5f);
        host.Step(1 / 30.0);
        Assert.True(host.Stage.Animating);

        var before = host.Stage.Version;
        host.Step(1 / 30.0);
        Assert.NotEqual(before, host.Stage.Version);

        host.StepSeconds(1);
        Assert.False(host.Stage.Animating);
        // Noted again because the fade moved the version up to its end; from here on it must stand
        // still.
        before = host.Stage.Version;
        host.StepSeconds(1);
        Assert.Equal(before, host.Stage.Version);
    }

    [Fact]
    public void Living_particles_change_every_frame_and_rest_once_they_are_gone()
    {
        // The fixed seed makes the particles repeatable, and the short duration lets the effect
        // run out within the test.
        var p = host.Stage.Root.AddChild(new GParticles(new ParticleEffect { Duration = 0.2f }, seed: 1));
        p.Play();
        var before = host.Stage.Version;
        host.Step(1 / 30.0);
        Assert.NotEqual(before, host.Stage.Version);

        // Five seconds give the 0.2 s effect and the particles it left behind time to end before
        // rest is checked.
        host.StepSeconds(5);
        before = host.Stage.Version;
        host.StepSeconds(1);
        Assert.Equal(before, host.Stage.Version);
    }
}
