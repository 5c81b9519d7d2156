/*
 * Builds user interface objects from JSON component files and checks what they do on a running
 * stage. Most tests write files with Component or the TempAssets helper, register the folder
 * through Load, create an object by package and component name, and then step the host or send it
 * touches. Broken input must cost only the component concerned and leave one line in the log. Two
 * tests near the end switch the shared resource store to the shipped assets instead. Packages and
 * the resource store are static, so this class shares a test collection with others that touch
 * engine state.
 */
using System.Numerics;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.Logging;
using Vellmora.Engine.Resources;
using Vellmora.Engine.UI;

namespace Vellmora.Engine.Tests.UI;

/// <summary>
/// Keeps this class from running beside others in the collection, since loaded packages and
/// ResourceStore.Shared are common to the whole process.
/// </summary>
[Collection("EngineState")]
public sealed class PackageTests : IDisposable
{
    private const string Pkg = "Vellmora/FGUI/Test";
    /// <summary>
    /// Initialisers run in the order written, so the temporary assets exist before the host is
    /// created. Dispose goes the other way round.
    /// </summary>
    private readonly TempAssets assets = new();
    private readonly GameHost host = new();

    public void Dispose()
    {
        host.Dispose();
        assets.Dispose();
    }

    private void Component(string name, string json) => assets.Write($"{Pkg}/{name}.json", json);

    private UIPackage Load() => UIPackage.AddPackage(Pkg)!;

    [Fact]
    public void A_window_is_built_from_its_file_with_nested_components_controllers_and_gears()
    {
        // The gear on "bg" is tied to the controller called "button" and gives a colour for its
        // "down" page alone. The press at the end of the test relies on it.
        Component("btn", """
            { "type": "button", "width": 200, "height": 80,
              "controllers": [ { "name": "button", "pages": ["up", "down", "selected"] } ],
              "children": [
                { "type": "graph", "name": "bg", "shape": "roundRect", "width": 200, "height": 80, "fill": "#44aa44",
                  "gears": { "button": { "color": { "down": "#226622" } } } },
                { "type": "text", "name": "title", "width": 200, "height": 80, "align": "center", "valign": "middle" }
              ] }
            """);
        // Gears may name a page by index, as in "display": [0] and "xy": {"1": ...}, or by name,
        // as in ["over"]. "btn_ok" takes its content from the btn file through "src", while
        // "result" has its children written in place.
        Component("win", """
            { "width": 1080, "height": 1920, "opaque": true,
              "controllers": [ { "name": "c1", "pages": ["running", "over"], "selected": 0 } ],
              "children": [
                { "type": "text", "name": "time_num", "x": 10, "y": 20, "text": "00:10", "fontSize": 50,
                  "gears": { "c1": { "display": [0], "xy": { "1": [500, 600] } } } },
                { "type": "text", "name": "over", "text": "Over", "gears": { "c1": { "display": ["over"] } } },
                { "type": "button", "name": "btn_ok", "src": "btn", "x": 440, "y": 1500, "title": "OK" },
                { "type": "component", "name": "result", "children": [ { "type": "loader", "name": "icon", "url": "nothing_here" } ] }
              ] }
            """);
        Load();

        var win = UIPackage.CreateObject("Test", "win") as GComponent;
        // The log lines serve as the failure message, so a file that did not load says why.
        Assert.True(win != null, string.Join("\n", assets.LogLines.Lines.Select(l => l.Line)));
        var button = (GButton)win.GetChild("btn_ok")!;
        // The title given in the window's file must reach the text called "title" inside the
        // button.
        Assert.Equal("OK", ((GTextField)button.GetChild("title")!).Text);
        Assert.Equal(new Vector2(440, 1500), button.Position);
        // A path with a slash goes down into the nested component. A picture that cannot be found
        // marks the loader as missing and does not stop the window from being built.
        Assert.True(win.GetChildByPath("result/icon") is GLoader { IsMissing: true });
        Assert.True(win.GetChild("time_num")!.Visible);
        Assert.False(win.GetChild("over")!.Visible);

        // Index 1 is the page "over": the display gears swap which text is visible, and the xy
        // gear moves "time_num" even while it is hidden.
        win.GetController("c1")!.SelectedIndex = 1;
        Assert.False(win.GetChild("time_num")!.Visible);
        Assert.Equal(new Vector2(500, 600), win.GetChild("time_num")!.Position);
        Assert.True(win.GetChild("over")!.Visible);

        // The xy gear has no entry for this page, so the object must return to the 10, 20 of its
        // file and not stay at 500, 600.
        win.GetController("c1")!.SelectedPage = "running";
        Assert.Equal(new Vector2(10, 20), win.GetChild("time_num")!.Position);

        // The button's own controller drives its background colour while pressed.
        host.Stage.Root.AddChild(win);
        // (100, 40) is the middle of the 200 by 80 button. No Up follows, so the button is still
        // pressed when its colour is read.
        host.Stage.Pointer(PointerAction.Down, button.LocalToGlobal(new Vector2(100, 40)));
        host.Step(0.03);
        Assert.Equal(Rgba.TryParse("#226622"), button.GetChild("bg")!.Color);
    }

    /// <summary>
    /// Each case pairs a file with words that its error line must contain. In the two "unknown
    /// page" cases the controller has the single page "a", so both the name "b" and the index 1
    /// point at nothing.
    /// </summary>
    [Theory]
    [InlineData("{ \"children\": [ { \"type\": \"sprite3d\", \"name\": \"x\" } ] }", "unknown object kind")]
    [InlineData("{ \"children\": [ { \"type\": \"text\", \"name\": \"x\" }, ", "broken")]
    [InlineData("{ \"type\": \"window\" }", "unknown component kind")]
    [InlineData("{ \"children\": [ { \"type\": \"text\", \"gears\": { \"nope\": {} } } ] }", "unknown controller")]
    [InlineData("{ \"width\": \"wide\" }", "not a number")]
    [InlineData("{ \"children\": [ { \"type\": \"button\", \"relatedController\": \"tabs\" } ] }", "unknown controller")]
    [InlineData("{ \"controllers\": [ { \"name\": \"c\", \"pages\": [\"a\"] } ], \"children\": [ { \"type\": \"button\", \"relatedController\": \"c\", \"relatedPage\": \"b\" } ] }", "unknown page")]
    [InlineData("{ \"controllers\": [ { \"name\": \"c\", \"pages\": [\"a\"] } ], \"children\": [ { \"type\": \"button\", \"relatedController\": \"c\", \"relatedPage\": 1 } ] }", "unknown page")]
    [InlineData("{ \"children\": [ { \"type\": \"list\", \"pageController\": \"page\" } ] }", "unknown controller")]
    public void A_broken_file_writes_one_error_line_and_only_that_component_is_not_created(string json, string reason)
    {
        Component("bad", json);
        // Uses the broken component next to a healthy text, to show that the damage stays with the
        // one child.
        Component("outer", """{ "children": [ { "type": "component", "name": "inner", "src": "bad" }, { "type": "text", "name": "ok" } ] }""");
        Load();

        Assert.Null(UIPackage.CreateObject("Test", "bad"));
        // Asked for twice here and a third time through "outer", yet the check below allows a
        // single error line, so a known broken file must not be reported again.
        Assert.Null(UIPackage.CreateObject("Test", "bad"));
        var outer = (GComponent)UIPackage.CreateObject("Test", "outer")!;

        Assert.NotNull(outer.GetChild("ok"));
        Assert.Null(outer.GetChild("inner"));
        var errors = assets.LogLines.Lines.Where(l => l.Severity == LogSeverity.Error).ToList();
        Assert.Single(errors);
        Assert.Contains($"{Pkg}/bad.json", errors[0].Line);
        Assert.Contains("component bad", errors[0].Line);
        Assert.Contains(reason, errors[0].Line);

        // The program learns which file is broken, once, so it can say so instead of drawing nothing.
        var (file, problem) = Assert.Single(UIPackage.BrokenFiles);
        Assert.Equal($"{Pkg}/bad.json", file);
        Assert.Contains(reason, errors[0].Line);
        Assert.NotEmpty(problem);
        // Removing the packages must also clear the static list of broken files, or it would carry
        // over into later use.
        UIPackage.RemoveAllPackages();
        Assert.Empty(UIPackage.BrokenFiles);
    }

    [Fact]
    public void A_component_that_contains_itself_is_refused_instead_of_recursing()
    {
        // The file names itself as the source of its child. The outer object is still created;
        // only the inner reference is refused, with a line in the log.
        Component("loop", """{ "children": [ { "type": "component", "name": "again", "src": "loop" } ] }""");
        Load();
        var loop = (GComponent)UIPackage.CreateObject("Test", "loop")!;
        Assert.Null(loop.GetChild("again"));
        Assert.True(assets.LogLines.Contains("contains itself"));
    }

    [Fact]
    public void Pictures_resolve_by_package_name_by_url_and_by_resource_path()
    {
        assets.Write($"{Pkg}/iconCoin.png", Png());
        // Lies outside the package folder, so it can be found only by its full resource path.
        assets.Write("Vellmora/Other/pic.png", Png());
        Load();

        // A short name is looked up in the loaded package, and the result is the resource path
        // without its extension. An address that leads nowhere gives null.
        Assert.Equal($"{Pkg}/iconCoin", UIPackage.ResolvePicture("iconCoin"));
        Assert.Equal($"{Pkg}/iconCoin", UIPackage.ResolvePicture("ui://Test/iconCoin"));
        Assert.Equal("Vellmora/Other/pic", UIPackage.ResolvePicture("Vellmora/Other/pic"));
        Assert.Null(UIPackage.ResolvePicture("ui://Test/none"));

        var loader = new GLoader { AutoSize = true, Url = "iconCoin" };
        // The 4 by 2 comes from the header that Png writes, so the loader has taken its size from
        // the picture.
        Assert.Equal(new Vector2(4, 2), loader.Size);
    }

    [Fact]
    public void An_autoplay_transition_starts_when_shown_runs_hooks_and_repeats_for_ever()
    {
        // One run lasts 0.5 s and its hook fires half-way, at 0.25 s. Times of -1 repeats it
        // without end.
        Component("logo", """
            { "width": 400, "height": 400,
              "children": [ { "type": "graph", "name": "leaf", "shape": "ellipse", "width": 100, "height": 100 } ],
              "transitions": [ { "name": "leaf", "autoPlay": true, "times": -1, "items": [
                  { "time": 0, "target": "leaf", "action": "rotation", "duration": 0.5, "from": 0, "to": 90, "ease": "Linear" },
                  { "time": 0.25, "action": "hook", "value": "half" } ] } ] }
            """);
        Load();
        var logo = (GComponent)UIPackage.CreateObject("Test", "logo")!;
        var hooks = 0;
        logo.GetTransition("leaf")!.SetHook("half", () => hooks++);

        // A full second passes while the component is off the stage, to show that autoPlay waits
        // until it is shown.
        host.StepSeconds(1);
        Assert.False(logo.GetTransition("leaf")!.Playing); // not on the stage yet

        host.Stage.Root.AddChild(logo);
        host.StepSeconds(2.1);
        Assert.True(logo.GetTransition("leaf")!.Playing);
        // In 2.1 s the hook is due at 0.25, 0.75, 1.25 and 1.75 s. The next is due at 2.25 s, so a
        // count of 5 only leaves room for frame timing.
        Assert.InRange(hooks, 4, 5);
        Assert.InRange(logo.GetChild("leaf")!.Rotation, 0, 90);
    }

    [Fact]
    public void Stopping_a_transition_can_jump_to_its_end_and_run_or_skip_the_callback()
    {
        Component("card", """
            { "children": [ { "type": "graph", "name": "face", "shape": "rect", "width": 10, "height": 10 } ],
              "transitions": [ { "name": "ani", "items": [
                  { "time": 0, "target": "face", "action": "scale", "duration": 1, "from": [0, 0], "to": [1.5, 1.5] },
                  { "time": 0.5, "target": "face", "action": "visible", "value": "false" } ] } ] }
            """);
        Load();
        var card = (GComponent)UIPackage.CreateObject("Test", "card")!;
        host.Stage.Root.AddChild(card);
        var ani = card.GetTransition("ani")!;
        var done = 0;

        ani.Play(() => done++);
        // Stops well before the change of visibility at 0.5 s. The hidden face and the scale of
        // 1.5 can then come only from the jump to the end.
        host.StepSeconds(0.2);
        ani.Stop(setToComplete: true, processCallback: false);
        Assert.Equal(1.5f, card.GetChild("face")!.ScaleX);
        Assert.False(card.GetChild("face")!.Visible);
        // The jump to the end must not count as finishing, because processCallback was false.
        Assert.Equal(0, done);

        // Two runs of 1 s fit into the 2.3 s stepped below. The callback must come once, after the
        // last run, and not once per run.
        ani.Play(2, 0, () => done++);
        host.StepSeconds(2.3);
        Assert.Equal(1, done);
        Assert.False(ani.Playing);
    }

    [Fact]
    public void A_virtual_list_makes_only_the_items_in_view_and_recycles_them_as_it_scrolls()
    {
        // Rows of 100 in a view of 400: four fill it exactly, and a fifth can be needed when the
        // scroll position falls between rows.
        Component("row", """{ "width": 500, "height": 100, "children": [ { "type": "text", "name": "title" } ] }""");
        Component("page", """{ "width": 500, "height": 400, "children": [ { "type": "list", "name": "list", "width": 500, "height": 400, "item": "row", "virtual": true, "lineGap": 0 } ] }""");
        Load();
        var page = (GComponent)UIPackage.CreateObject("Test", "page")!;
        host.Stage.Root.AddChild(page);
        var list = (GList)page.GetChild("list")!;
        var rendered = new List<int>();
        list.ItemRenderer = (i, item) =>
        {
            rendered.Add(i);
            ((GTextField)((GComponent)item).GetChild("title")!).Text = $"Level {i + 1}";
        };
        list.NumItems = 1000;

        Assert.InRange(list.NumChildren, 4, 5);
        // The content length counts the 1000 rows at 100 each, though only a handful of them exist
        // as objects.
        Assert.Equal(new Vector2(500, 100_000), list.ContentSize);

        list.ScrollToView(500, setFirst: true);
        Assert.InRange(list.NumChildren, 4, 5);
        var shown = (GComponent)list.GetItem(500)!;
        // Row 500 reuses an item object, so its text shows that the renderer ran again for the new
        // index.
        Assert.Equal("Level 501", ((GTextField)shown.GetChild("title")!).Text);
        // The hit test may return something inside the row, so Owner climbs to the row itself
        // before the two are compared.
        Assert.Same(shown, host.Stage.HitTest(new Vector2(250, 50)) is { } hit ? Owner(hit) : null);

        // A drag scrolls the list and cancels the click on the row under the finger.
        var clicks = 0;
        list.OnClickItem.Add(() => clicks++);
        // The finger moves up from 300 to 200 with frames stepped in between, so the list sees a
        // drag and not a tap. The position must pass the 50,000 at which row 500 stood at the top.
        host.Stage.Pointer(PointerAction.Down, new Vector2(250, 300));
        host.Step(1 / 30.0);
        host.Stage.Pointer(PointerAction.Move, new Vector2(250, 250));
        host.Step(1 / 30.0);
        host.Stage.Pointer(PointerAction.Move, new Vector2(250, 200));
        host.Stage.Pointer(PointerAction.Up, new Vector2(250, 200));
        host.Step(1 / 30.0);
        Assert.Equal(0, clicks);
        Assert.True(list.ScrollPosition.Y > 50_000);

        host.StepSeconds(2); // inertia settles
        // A plain tap after the drag must still click, which shows that only the dragged touch was
        // cancelled.
        host.Stage.Tap(new Vector2(250, 50));
        host.Step(1 / 30.0);
        Assert.Equal(1, clicks);

        // Stops at the direct child of the list. It expects an object that lies inside a list,
        // because it follows Parent upwards without a check for null.
        static GObject Owner(GObject o) => o.Parent is GList ? o : Owner(o.Parent!);
    }

    [Fact]
    public void A_paged_list_snaps_to_the_nearest_page_after_a_drag()
    {
        var list = host.Stage.Root.AddChild(new GList { Layout = ListLayout.SingleRow, PageMode = true });
        list.SetSize(1080, 600);
        list.ItemProvider = () => new GGraph { Shape = GraphShape.Rect, Width = 1080, Height = 600 };
        list.NumItems = 5;

        // The finger goes from 900 to 200, which is 700 of a page 1080 wide. That is more than
        // half, so the nearest page is the second one, index 1.
        host.Stage.Pointer(PointerAction.Down, new Vector2(900, 300));
        host.Step(1 / 30.0);
        host.Stage.Pointer(PointerAction.Move, new Vector2(700, 300));
        host.Step(0.5);
        host.Stage.Pointer(PointerAction.Move, new Vector2(200, 300));
        host.Step(0.5);
        host.Stage.Pointer(PointerAction.Up, new Vector2(200, 300));
        host.StepSeconds(1);

        Assert.Equal(1, list.CurrentPage);
        Assert.Equal(1080, list.ScrollPosition.X);
        Assert.Equal(5, list.PageCount);
    }

    [Fact]
    public void Particles_and_clips_load_by_path_and_play_on_game_time()
    {
        // With a duration of 0 the 20 particles come at once, and each lives exactly 0.5 s.
        assets.Write("Vellmora/FXPrefab/Burst.json", """{ "burst": 20, "duration": 0, "lifetime": [0.5, 0.5], "speed": [100, 100] }""");
        assets.Write("Vellmora/Prefab/chest.json", """
            { "width": 300, "height": 300,
              "parts": [ { "name": "lid", "width": 300, "height": 100, "y": 0 } ],
              "animations": {
                "open": { "tracks": { "lid": [ { "t": 0, "y": 0 }, { "t": 1, "y": -100 } ] },
                          "events": [ { "t": 0.5, "name": "StarChest_open" } ] },
                "open_idle": { "duration": 0.5 } } }
            """);
        // Found by its short name in the FXPrefab folder, while the clip further down is asked for
        // by its full path.
        var burst = Effects.CreateParticles("Burst", seed: 1)!;
        var holder = host.Stage.Root.AddChild(new GGraph());
        // The effect is placed on the stage through a graph that holds it, and it must run there
        // as an ordinary child would.
        holder.SetHeld(burst);
        burst.Play();
        host.Step(0.1);
        // At 0.1 s the 20 particles are still within their 0.5 s of life; after one more second
        // none is left.
        Assert.Equal(20, burst.Particles.Count);
        host.StepSeconds(1);
        Assert.False(burst.IsAlive);

        var clip = host.Stage.Root.AddChild(Effects.CreateClip("Vellmora/Prefab/chest")!);
        var seen = new List<string>();
        clip.AnimationStart += n => seen.Add("start " + n);
        clip.AnimationEvent += (_, e) => seen.Add("event " + e);
        clip.AnimationComplete += n => seen.Add("complete " + n);
        clip.Play("open");
        // Waits for "open" to finish, which takes 1 s because its last key is at t = 1.
        clip.Queue("open_idle", loop: true);
        host.StepSeconds(0.5);
        // Half-way between y 0 and y -100 the lid is at -50, compared as a whole number.
        Assert.Equal(-50, clip.PoseOf(clip.Clip.Parts[0]).Y, 0);
        host.StepSeconds(1.6);

        // "open" ends at 1 s and the looping "open_idle" completes a round at 1.5 s and 2 s. The
        // 2.1 s stepped in total therefore give two completions after one start. Take(6) ignores
        // whatever might follow.
        Assert.Equal(new[] { "start open", "event StarChest_open", "complete open", "start open_idle", "complete open_idle", "complete open_idle" }, seen.Take(6));
        Assert.Equal("open_idle", clip.CurrentAnimation);
        Assert.Null(Effects.CreateClip("Vellmora/Prefab/none"));
    }

    [Theory]
    [InlineData("Vellmora/FGUI/Loading", "Loading", "loading")]
    [InlineData("Vellmora/FGUI/Drovanek", "Drovanek", "load")]
    public void The_shipped_loading_screen_and_wait_window_find_every_picture_and_keep_their_animation_running(string path, string package, string component)
    {
        // Points the shared store at the real assets folder, so this test reads the shipped files
        // and not the temporary ones.
        ResourceStore.Shared = new ResourceStore(ResourceStore.FindAssetsFolder());
        UIPackage.AddPackage(path);

        var com = UIPackage.CreateObject(package, component) as GComponent;

        Assert.True(com != null, string.Join("\n", assets.LogLines.Lines.Select(l => l.Line)));
        Assert.Equal(new Vector2(Stage.DesignWidth, Stage.DesignHeight), com.Size);
        Assert.True(com.Opaque, "the screen takes the touches meant for what lies below");
        Assert.IsType<GTextField>(com.GetChild("title"));
        // Walks the whole tree and gathers the names of objects without a picture. An image is
        // looked up in the store by its texture, while a loader answers for itself through
        // IsMissing. The names appear in the message when the check fails.
        var missing = Descendants(com).Where(o => o switch
        {
            GImage i => !ResourceStore.Shared.Exists(i.Texture ?? "", ResourceKind.Image),
            GLoader l => l.IsMissing,
            _ => false,
        }).Select(o => o.Name);
        Assert.Empty(missing);

        host.Stage.Root.AddChild(com);
        // Five seconds are stepped so that a transition which merely plays once and is short would
        // have ended by the check.
        host.StepSeconds(5);
        Assert.Contains(com.Transitions, t => t.Playing);
    }

    [Fact]
    public void The_shipped_loading_bar_runs_from_empty_to_the_full_width_of_its_track()
    {
        ResourceStore.Shared = new ResourceStore(ResourceStore.FindAssetsFolder());
        UIPackage.AddPackage("Vellmora/FGUI/Loading");
        var bar = (GProgressBar)((GComponent)UIPackage.CreateObject("Loading", "loading")!).GetChild("loading_pro")!;
        var fill = bar.GetChild("bar")!;
        var track = bar.GetChild("track")!;

        // The bar must start empty by its own file, before any code sets a value.
        Assert.Equal((0d, 100d, 0d), (bar.Min, bar.Max, bar.Value));
        Assert.Equal(0, fill.Width);
        bar.Value = 100;
        // At 100 the fill must lie inside the track and cover more than 90 percent of it, which
        // leaves room for a margin at the ends. The numbers are in the message because a bare
        // false would not tell which part failed.
        Assert.True(fill.X >= track.X && fill.X + fill.Width <= track.X + track.Width && fill.Width > track.Width * 0.9f, $"bar {fill.X}+{fill.Width} in track {track.X}+{track.Width}");
    }

    /// <summary>
    /// Lists each component before its own descendants, at whatever depth they lie. The component
    /// passed in is not part of the result.
    /// </summary>
    private static IEnumerable<GObject> Descendants(GComponent com) =>
        com.Children.SelectMany(c => c is GComponent inner ? Descendants(inner).Prepend(c) : [c]);

    private static byte[] Png()
    {
        // 4 × 2 header is all the loader reads for its size.
        var bytes = new byte[33];
        // The 24 bytes written here end with the width 4 and the height 2, each as four bytes with
        // the highest first. The other 9 of the 33 stay zero, so this serves for reading a size
        // but is no picture that could be drawn.
        new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 4, 0, 0, 0, 2 }.CopyTo(bytes, 0);
        return bytes;
    }
}
