/*
 * Writes component JSON into temporary assets, registers the folder as a package and creates
 * objects from it, to check that instances stay independent and that unreadable values fail only
 * where they are read. Both tests follow the same order: Component writes the files, Load adds the
 * package, and only then are objects created. The host and assets are fields, and xUnit builds a
 * new instance of the class per test case, so each case has its own files and collected log lines.
 */
using System.Numerics;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.Logging;
using Vellmora.Engine.UI;

namespace Vellmora.Engine.Tests.UI;

/// <summary>
/// A component file is read once; every creation after that makes new objects with the values it gave, and
/// a value that cannot be read breaks a creation only where building from the file would have read it.
/// </summary>
[Collection("EngineState")]
public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// Serves both as the folder the files are written to and as the path the package is registered
    /// by; its last segment, Test, is the package name passed to CreateObject.
    /// </summary>
    private const string Pkg = "Vellmora/FGUI/Test";
    private readonly TempAssets assets = new();
    private readonly GameHost host = new();

    public void Dispose()
    {
        // Reverse of the field order: the host, created after the assets, goes before them.
        host.Dispose();
        assets.Dispose();
    }

    [Fact]
    public void Two_components_made_from_one_file_share_nothing_and_both_look_as_the_file_says()
    {
        Component("btn", """
            { "type": "button", "width": 200, "height": 80,
              "children": [ { "type": "text", "name": "title", "width": 200, "height": 80 } ] }
            """);
        // Page "a" has no gear entry, so on it the icon keeps its file position (12, 8); page "b"
        // moves it to (50, 60). The ok child takes its layout from btn and its title from here.
        Component("panel", """
            { "width": 600, "height": 400,
              "controllers": [ { "name": "c1", "pages": ["a", "b"] } ],
              "children": [
                { "type": "image", "name": "bg", "src": "panel_bg", "width": 600, "height": 400 },
                { "type": "loader", "name": "icon", "x": 12, "y": 8, "width": 96, "height": 96, "url": "nothing", "gears": { "c1": { "xy": { "b": [50, 60] } } } },
                { "type": "button", "name": "ok", "src": "btn", "x": 200, "y": 300, "title": "OK" }
              ],
              "transitions": [ { "name": "pop", "items": [ { "time": 0.25, "target": "icon", "action": "alpha", "duration": 0.5, "to": 0 } ] } ] }
            """);
        Load();

        var first = Create("panel");
        var second = Create("panel");

        // Change everything of the first that could be shared.
        first.GetController("c1")!.SelectedIndex = 1;
        // The file gives 0.25, so a transition item shared between the instances would show 9 in
        // the second one below.
        first.GetTransition("pop")!.Items[0].Time = 9;
        ((GButton)first.GetChild("ok")!).Title = "Cancel";
        // Moved before it is removed, so that a shared picture would betray itself either by its
        // position or by missing from the second panel's children.
        first.GetChild("bg")!.SetPosition(5, 5);
        first.RemoveChild(first.GetChild("bg")!, dispose: true);

        Assert.Equal(new Vector2(50, 60), first.GetChild("icon")!.Position);
        Assert.Equal(["bg", "icon", "ok"], second.Children.Select(c => c.Name));
        Assert.Equal(0, second.GetController("c1")!.SelectedIndex);
        var icon = (GLoader)second.GetChild("icon")!;
        Assert.Equal((new Vector2(12, 8), new Vector2(96, 96), "nothing"), (icon.Position, icon.Size, icon.Url));
        Assert.Equal(Vector2.Zero, second.GetChild("bg")!.Position);
        Assert.EndsWith("/panel_bg", ((GImage)second.GetChild("bg")!).Texture);
        // Read from the text field inside the button rather than from Title, which shows that the
        // parent's title reached the child built from btn.
        Assert.Equal("OK", ((GTextField)((GButton)second.GetChild("ok")!).GetChild("title")!).Text);
        Assert.Equal(0.25f, second.GetTransition("pop")!.Items[0].Time);

        // The gear of the second follows its own controller only.
        second.GetController("c1")!.SelectedIndex = 1;
        Assert.Equal(new Vector2(50, 60), icon.Position);
        second.GetController("c1")!.SelectedIndex = 0;
        Assert.Equal(new Vector2(12, 8), icon.Position);
        // The second panel is back on page "a" while the first is still on "b", so its icon must
        // not have followed.
        Assert.Equal(new Vector2(50, 60), first.GetChild("icon")!.Position);
    }

    /// <summary>
    /// Each error is a fragment to be found in the log line at the same position, and an empty list
    /// means that no error may be logged. A creation can succeed and still log one, as when a
    /// child's file is missing and only that child is left out.
    /// </summary>
    public static TheoryData<string, string, string?, bool, string[]> Files => new()
    {
        // Case, the file "outer", a file "inner" (or none), whether outer is made, the errors in the order written.
        {
            "a child whose own file is missing is left out before its place is read",
            """{ "children": [ { "type": "component", "name": "a", "src": "inner", "x": "left" }, { "type": "text", "name": "t" } ] }""",
            null, true, ["has no component inner"]
        },
        {
            "a picture is never opaque, so an opaque that is not a flag does no harm there",
            """{ "children": [ { "type": "image", "name": "a", "opaque": "yes" } ] }""",
            null, true, []
        },
        {
            "but on a component it is read",
            """{ "children": [ { "type": "component", "name": "a", "opaque": "yes" } ] }""",
            null, false, ["component outer) is broken"]
        },
        {
            "a bar's maximum is read only when the child made is a bar",
            """{ "children": [ { "type": "progress", "name": "a", "src": "inner", "max": "lots" } ] }""",
            """{ "width": 10 }""", true, []
        },
        {
            "and then it breaks the parent",
            """{ "children": [ { "type": "progress", "name": "a", "src": "inner", "max": "lots" } ] }""",
            """{ "type": "progress", "width": 10 }""", false, ["component outer) is broken"]
        },
        {
            "a broken child file is reported before the parent's own fault further down",
            """{ "children": [ { "type": "component", "name": "a", "src": "inner" }, { "type": "text", "name": "t", "fontSize": "big" } ] }""",
            """{ "width": "wide" }""", false, ["component inner) is broken", "component outer) is broken"]
        },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_value_breaks_a_creation_only_where_it_is_read(string @case, string outer, string? inner, bool made, string[] errors)
    {
        Component("outer", outer);
        if (inner != null)
        {
            Component("inner", inner);
        }

        Load();

        // The second attempt must end like the first but add no error lines, because the count
        // below covers both: the last case expects two lines in all, not four.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var o = UIPackage.CreateObject("Test", "outer");
            Assert.True(made == (o != null), @case);
        }

        var written = assets.LogLines.Lines.Where(l => l.Severity == LogSeverity.Error).Select(l => l.Line).ToList();
        // Comes before the loop so that a missing line fails with the whole log in the message
        // instead of an index out of range.
        Assert.True(written.Count == errors.Length, $"{@case}: {string.Join(" | ", written)}");
        for (var i = 0; i < errors.Length; i++)
        {
            Assert.Contains(errors[i], written[i]);
        }
    }

    private GComponent Create(string name)
    {
        // The cast gives null both when nothing was created and when the object is no GComponent;
        // the assertion then shows all log lines as the reason.
        var com = UIPackage.CreateObject("Test", name) as GComponent;
        Assert.True(com != null, string.Join("\n", assets.LogLines.Lines.Select(l => l.Line)));
        return com;
    }

    private void Component(string name, string json) => assets.Write($"{Pkg}/{name}.json", json);

    private void Load() => UIPackage.AddPackage(Pkg);
}
