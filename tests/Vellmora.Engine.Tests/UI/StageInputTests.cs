/*
 * Checks how the stage routes pointer input: which object a point hits, which events follow and in
 * what order, and how buttons and child lookup behave. xUnit builds a new instance for each test,
 * so the headless host and the events list start fresh and are never shared between tests. Box
 * creates a rectangle whose listeners write "name:event" to that list. Input tests send a tap or
 * pointer actions, step the host so that they have been handled, and only then read the list or
 * the button; geometry tests ask HitTest directly and need no step.
 */
using System.Numerics;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;

namespace Vellmora.Engine.Tests.UI;

public sealed class StageInputTests : IDisposable
{
    private readonly GameHost host = new();
    private readonly List<string> events = new();

    public void Dispose() => host.Dispose();

    private GComponent Root => host.Stage.Root;

    /// <summary>
    /// The listeners are added here, before a test can add its own, so the box's record of an event
    /// does not depend on what the test does later. The order argument becomes SortingOrder; at the
    /// default 0, boxes are ranked by the order in which they were added.
    /// </summary>
    private GGraph Box(GComponent parent, string name, float x, float y, float w, float h, int order = 0)
    {
        var g = parent.AddChild(new GGraph { Name = name, Shape = GraphShape.Rect, SortingOrder = order });
        g.SetPosition(x, y);
        g.SetSize(w, h);
        g.OnTouchBegin.Add(() => events.Add($"{name}:begin"));
        g.OnTouchEnd.Add(() => events.Add($"{name}:end"));
        g.OnRollOut.Add(() => events.Add($"{name}:rollout"));
        g.OnClick.Add(() => events.Add($"{name}:click"));
        return g;
    }

    [Fact]
    public void A_touch_goes_to_the_top_most_object_by_sorting_order_then_child_order()
    {
        // Added first, so child order alone would put it below "later"; only its sorting order of
        // 5 lifts it. The third box spans x 200 to 300 and must stay silent for a tap at 50.
        var high = Box(Root, "high", 0, 0, 100, 100, order: 5);
        Box(Root, "later", 0, 0, 100, 100);
        Box(Root, "other", 200, 0, 100, 100);

        host.Stage.Tap(new Vector2(50, 50));
        host.Step(0.03);

        Assert.Equal(new[] { "high:begin", "high:end", "high:click" }, events);
        // With both orders at 0 the tie falls to child order, and the later child wins.
        high.SortingOrder = 0;
        Assert.Equal("later", host.Stage.HitTest(new Vector2(50, 50))?.Name);
    }

    [Fact]
    public void Hit_testing_follows_nested_position_scale_rotation_and_pivot()
    {
        var panel = Root.AddChild(new GComponent { Name = "panel" });
        panel.SetSize(200, 200);
        panel.SetPosition(500, 500);
        panel.SetPivot(0.5f, 0.5f);
        panel.Rotation = 90;
        panel.SetScale(2, 2);
        var corner = Box(panel, "corner", 0, 0, 50, 50);

        // The panel's top-left corner turns about its centre (600, 600) to the top-right, doubled.
        var centre = corner.LocalToGlobal(new Vector2(25, 25));
        // Worked through: (25, 25) lies (-75, -75) from the panel's centre, doubled (-150, -150),
        // turned 90 degrees clockwise with y pointing down (150, -150), which added to (600, 600)
        // gives (750, 450).
        Assert.Equal(new Vector2(750, 450), centre);
        Assert.Same(corner, host.Stage.HitTest(centre));
        // This is where the same point would land if the scale were applied but the rotation
        // forgotten. It is still within the panel's area, so null also shows that a panel which is
        // not opaque catches nothing itself.
        Assert.Null(host.Stage.HitTest(new Vector2(450, 450)));
        Assert.Equal(new Vector2(25, 25), corner.GlobalToLocal(centre));
    }

    [Fact]
    public void Invisible_untouchable_and_transparent_objects_let_touches_through()
    {
        // Lowest of four boxes covering the same area. The three above are each disabled by a
        // different property, so if one still caught the point its name would come back instead.
        Box(Root, "bottom", 0, 0, 100, 100);
        Box(Root, "hidden", 0, 0, 100, 100).Visible = false;
        Box(Root, "untouchable", 0, 0, 100, 100).Touchable = false;
        Box(Root, "clear", 0, 0, 100, 100).Alpha = 0;

        Assert.Equal("bottom", host.Stage.HitTest(new Vector2(10, 10))?.Name);
    }

    [Fact]
    public void A_root_that_is_not_touchable_swallows_every_touch()
    {
        Box(Root, "b", 0, 0, 100, 100);
        Root.Touchable = false;
        host.Stage.Tap(new Vector2(50, 50));
        host.Step(0.03);
        Assert.Empty(events);

        // The second tap proves that the box can be reached, so the empty list above is due to the
        // root's flag alone.
        Root.Touchable = true;
        host.Stage.Tap(new Vector2(50, 50));
        host.Step(0.03);
        Assert.Contains("b:click", events);
    }

    [Fact]
    public void Dragging_off_an_object_rolls_out_and_releasing_there_is_no_click()
    {
        Box(Root, "b", 0, 0, 100, 100);
        host.Stage.Pointer(PointerAction.Down, new Vector2(50, 50));
        // x = 150 is outside the box, which ends at 100. All three actions are sent before a
        // single step, so none may be lost or merged away.
        host.Stage.Pointer(PointerAction.Move, new Vector2(150, 50));
        host.Stage.Pointer(PointerAction.Up, new Vector2(150, 50));
        host.Step(0.03);
        // The release is still reported to the object on which the touch began, though the pointer
        // has left it.
        Assert.Equal(new[] { "b:begin", "b:rollout", "b:end" }, events);
    }

    [Fact]
    public void Clicks_bubble_to_the_parents_until_one_stops_them()
    {
        var panel = Root.AddChild(new GComponent { Name = "panel", Opaque = true });
        panel.SetSize(300, 300);
        panel.OnClick.Add(() => events.Add("panel:click"));
        var child = Box(panel, "child", 0, 0, 50, 50);

        host.Stage.Tap(new Vector2(10, 10));
        host.Step(0.03);
        Assert.Equal(new[] { "child:begin", "child:end", "child:click", "panel:click" }, events);

        // The first tap has already recorded "panel:click", which would make the check below fail.
        events.Clear();
        child.OnClick.Add(e => e.StopPropagation());
        host.Stage.Tap(new Vector2(10, 10));
        host.Step(0.03);
        Assert.DoesNotContain("panel:click", events);
    }

    [Fact]
    public void A_button_is_down_while_pressed_and_a_toggle_flips_on_each_click()
    {
        var toggle = Root.AddChild(new GButton { Name = "t", Mode = ButtonMode.Check });
        toggle.SetSize(100, 100);
        toggle.AddController(new Controller("button", new[] { "up", "down", "selected" }));
        var changes = 0;
        toggle.Changed += _ => changes++;

        // Press and release are stepped separately, so that the state in between can be observed.
        host.Stage.Pointer(PointerAction.Down, new Vector2(50, 50));
        host.Step(0.03);
        Assert.True(toggle.IsDown);
        Assert.Equal("down", toggle.GetController("button")!.SelectedPage);

        host.Stage.Pointer(PointerAction.Up, new Vector2(50, 50));
        host.Step(0.03);
        Assert.True(toggle.Selected);
        Assert.Equal("selected", toggle.GetController("button")!.SelectedPage);
        Assert.Equal(1f, toggle.ScaleX);

        host.Stage.Tap(new Vector2(50, 50));
        host.Step(0.03);
        Assert.False(toggle.Selected);
        // One change for switching on and one for switching off; pressing alone does not count.
        Assert.Equal(2, changes);
    }

    [Fact]
    public void Children_are_found_by_name_and_by_path()
    {
        var a = Root.AddChild(new GComponent { Name = "a" });
        var b = a.AddChild(new GComponent { Name = "b" });
        var c = b.AddChild(new GTextField { Name = "c" });

        Assert.Same(c, Root.GetChildByPath("a/b/c"));
        Assert.Same(b, a.GetChild("b"));
        // A missing name in the middle and a path running on past its last object both give null
        // rather than an exception.
        Assert.Null(Root.GetChildByPath("a/x/c"));
        Assert.Null(Root.GetChildByPath("a/b/c/d"));
    }
}
