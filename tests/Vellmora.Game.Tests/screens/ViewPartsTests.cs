/*
 * Checks how a view looks up its parts: a failed lookup answers null, writes one error line to the
 * log and adds one entry to GameUIBase.Misses. The first two tests use a small dialog built in
 * memory, once through the static finders and once through a view bound to it. The last opens the
 * window of each registered view and lists whatever could not be found. The misses, the registry
 * and the windows are static, so each test sets up a scope first, and the shared collection keeps
 * xUnit from running these tests beside others of that collection.
 */
using GameUI;
using Vellmora.Engine.Logging;
using Vellmora.Engine.UI;
using Vellmora.Game.Tests.Data;
using Vellmora.Game.Tests.Play;
using ViewManager;

namespace Vellmora.Game.Tests.Screens;

[Collection("GameState")]
public class ViewPartsTests
{
    /// <summary>
    /// Makes the inherited Child lookup callable from a test, so that misses can be checked under a
    /// view's own name.
    /// </summary>
    private sealed class ProbeView : GameUIBase
    {
        public T? Get<T>(string path)
            where T : GObject => Child<T>(path);
    }

    // A dialog "dialog" holding a text "title" and a box "box" with a button "ok".
    private static GComponent Dialog()
    {
        var dialog = new GComponent { Name = "dialog" };
        dialog.AddChild(new GTextField { Name = "title" });
        var box = dialog.AddChild(new GComponent { Name = "box" });
        box.AddChild(new GButton { Name = "ok" });
        // The only transition, and no controller is added: "show" is found, while "hide" and "c1"
        // are misses.
        dialog.Transitions.Add(new Transition("show"));
        return dialog;
    }

    /// <summary>
    /// Each row holds a label for the failure message, the lookup, and the expected miss, null
    /// where the part is found. The path is reported whole: "title/ok" fails because a text has no
    /// children, yet the message names "title/ok" and the dialog.
    /// </summary>
    public static TheoryData<string, Func<GComponent?, object?>, string?> Lookups => new()
    {
        { "a direct child", r => GameUIBase.Find<GTextField>("Probe", r, "title"), null },
        { "a nested child", r => GameUIBase.Find<GButton>("Probe", r, "box/ok"), null },
        { "a child taken as its base type", r => GameUIBase.Find<GObject>("Probe", r, "box/ok"), null },
        { "a missing child", r => GameUIBase.Find<GObject>("Probe", r, "close"), "Probe: widget close of dialog missing" },
        { "a missing nested child", r => GameUIBase.Find<GObject>("Probe", r, "box/cancel"), "Probe: widget box/cancel of dialog missing" },
        { "a path through a text", r => GameUIBase.Find<GObject>("Probe", r, "title/ok"), "Probe: widget title/ok of dialog missing" },
        { "a child of another type", r => GameUIBase.Find<GButton>("Probe", r, "title"), "Probe: widget title of dialog is a GTextField, not a GButton" },
        { "a child of an unbound view", _ => GameUIBase.Find<GObject>("Probe", null, "title"), "Probe: widget title of (no component) missing" },
        { "a transition", r => GameUIBase.FindTransition("Probe", r, "show"), null },
        { "a missing transition", r => GameUIBase.FindTransition("Probe", r, "hide"), "Probe: transition hide of dialog missing" },
        { "a missing controller", r => GameUIBase.FindController("Probe", r, "c1"), "Probe: controller c1 of dialog missing" },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_part_not_found_answers_null_with_one_error_line_and_one_recorded_miss(string what, Func<GComponent?, object?> lookup, string? miss)
    {
        using var s = new DataScope();
        var found = lookup(Dialog());

        // True when exactly the expected case occurred: a found part needs a null miss, and a null
        // answer needs a miss text.
        Assert.True((found == null) == (miss != null), what);
        var errors = s.Framework.Logs.Lines.Where(l => l.Severity == LogSeverity.Error).Select(l => l.Line).ToArray();
        Assert.Equal(miss == null ? [] : ["Quendrel->tag:error!! " + miss], errors);
        // Compares the whole list, so a miss left over from earlier or recorded twice fails as
        // well.
        Assert.Equal(miss == null ? [] : [miss], GameUIBase.Misses.Select(m => m.ToString()));
    }

    [Fact]
    public void A_view_reports_its_misses_under_its_own_name_and_a_click_on_a_missing_child_is_one_of_them()
    {
        using var s = new DataScope();
        var view = new ProbeView();
        view.SetFGUI(Dialog(), "ProbeView");

        Assert.NotNull(view.Get<GButton>("box/ok"));
        Assert.Null(view.OnClickWithChild("btn_cancel", () => Assert.Fail("no handler for a missing child")));
        // The same path was found as a GButton above; only the requested type makes it a miss, so
        // the text says what it is instead of "missing".
        Assert.Null(view.Get<GList>("box/ok"));

        Assert.Equal(
            [
                new GameUIBase.MissingPart("ProbeView", "dialog", "widget", "btn_cancel", "missing"),
                new GameUIBase.MissingPart("ProbeView", "dialog", "widget", "box/ok", "is a GButton, not a GList"),
            ],
            GameUIBase.Misses);
        Assert.Equal(2, s.LogLines.Count(l => l.Contains("ProbeView: widget", StringComparison.Ordinal)));
    }

    [Fact]
    public void Every_registered_view_finds_every_part_it_asks_for_in_the_real_package()
    {
        using var s = new PlayScope();
        // Only the game's own views: other tests register stand-ins, and the registry outlives a test.
        ViewRegistry.ResetForTests();
        GameViews.RegisterAll();
        // A level in play, for the play screen and the dialogs that read it.
        s.Start(1);
        // The notice labels are made at start-up, so their parts have been looked up already.
        Assert.NotEmpty(GamePopUpLabel.mLabels);

        // Problems are collected rather than asserted one by one, so a single run names them all.
        var problems = new List<string>();
        foreach (var script in ViewRegistry.Names())
        {
            if (!GameViews.WindowOf.TryGetValue(script, out var window))
            {
                problems.Add($"{script}: no window is known for this view");
                continue;
            }

            // A window that is already open is not opened a second time; it is only checked and
            // closed.
            if (!Window.mUI.ContainsKey(window))
            {
                Window.ViewOpen(window, script);
                s.Host.StepFrames(2);
            }

            // Also true when there is no view at all, as a null type name differs from the
            // script's.
            if (Window.ViewOf(window)?.GetType().Name != script)
            {
                problems.Add($"{script}: window {window} could not be made (no component {window} in the package?)");
            }

            Window.ViewClose(window);
        }

        // Read after the loop, so it holds the misses of all the views opened there.
        problems.AddRange(GameUIBase.Misses.Select(m => m.ToString()));
        Assert.True(problems.Count == 0, "Parts the views ask for and the package lacks:\n" + string.Join("\n", problems));
    }
}
