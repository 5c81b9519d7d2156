/*
 * Exercises a tab page built from JSON: a controller holds the current page index, radio buttons
 * select a page and mirror it, and a paged list scrolls to it and reports back when it settles
 * elsewhere. The constructor writes the package files, and a test then registers the package,
 * builds a view and drives it with taps, drags or code while stepping the host's clock. Change
 * events are collected to prove that the links between the three parts do not echo. UIPackage is
 * static, so the class sits in an xUnit collection whose classes do not run in parallel.
 */
using System.Numerics;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;

namespace Vellmora.Engine.Tests.UI;

/// <summary>Tabs made of radio buttons linked to a controller, and a paged list that keeps the controller on its page.</summary>
[Collection("EngineState")]
public sealed class PageControllerTests : IDisposable
{
    /// <summary>
    /// The last segment, Test, is the package name that CreateObject takes.
    /// </summary>
    private const string Pkg = "Vellmora/FGUI/Test";
    private readonly TempAssets assets = new();
    private readonly GameHost host = new();

    public PageControllerTests()
    {
        // The files must exist before AddPackage runs, so they are written here and not in the
        // tests.
        assets.Write($"{Pkg}/tab.json", """
            { "type": "button", "mode": "radio", "width": 200, "height": 100,
              "controllers": [ { "name": "button", "pages": ["up", "down", "selected"] } ],
              "children": [ { "type": "graph", "name": "bg", "shape": "rect", "width": 200, "height": 100 } ] }
            """);
        assets.Write($"{Pkg}/card.json", """{ "width": 1080, "height": 1600, "children": [ { "type": "text", "name": "title" } ] }""");
        // relatedPage is given both as an index and as a page name; "stage" has to resolve to
        // index 1. The pages are 1080 wide, so page 2 rests at scroll position 2160.
        assets.Write($"{Pkg}/main.json", """
            { "width": 1080, "height": 1920,
              "controllers": [ { "name": "page", "pages": ["shop", "stage", "home"], "selected": 0 } ],
              "children": [
                { "type": "list", "name": "pages", "width": 1080, "height": 1600, "layout": "row", "paged": true,
                  "item": "card", "numItems": 3, "pageController": "page" },
                { "type": "button", "name": "btn_shop", "src": "tab", "x": 0, "y": 1700, "relatedController": "page", "relatedPage": 0 },
                { "type": "button", "name": "btn_stage", "src": "tab", "x": 300, "y": 1700, "relatedController": "page", "relatedPage": "stage" },
                { "type": "button", "name": "btn_home", "src": "tab", "x": 600, "y": 1700, "relatedController": "page", "relatedPage": 2 }
              ] }
            """);
    }

    public void Dispose()
    {
        host.Dispose();
        assets.Dispose();
    }

    /// <summary>
    /// Registers the package, builds the main view and hands back the parts the tests touch, with
    /// the tabs in page order so that a tab's array index equals its page index. If the view can't
    /// be built, the captured log lines become the failure message.
    /// </summary>
    private (GComponent View, Controller Page, GList List, GButton[] Tabs) Main(bool onStage = true)
    {
        UIPackage.AddPackage(Pkg);
        var view = UIPackage.CreateObject("Test", "main") as GComponent;
        Assert.True(view != null, string.Join("\n", assets.LogLines.Lines.Select(l => l.Line)));
        if (onStage)
        {
            host.Stage.Root.AddChild(view);
        }

        var tabs = new[] { "btn_shop", "btn_stage", "btn_home" }.Select(n => (GButton)view.GetChild(n)!).ToArray();
        return (view, view.GetController("page")!, (GList)view.GetChild("pages")!, tabs);
    }

    /// <summary>
    /// Returns the indices of all selected tabs, so comparing with a one-element array also proves
    /// that the other tabs are off.
    /// </summary>
    private static int[] SelectedTabs(GButton[] tabs) => tabs.Select((t, i) => (t, i)).Where(p => p.t.Selected).Select(p => p.i).ToArray();

    [Fact]
    public void A_tab_selects_its_page_after_its_click_callbacks_and_the_list_follows_with_one_change()
    {
        var (_, page, list, tabs) = Main();
        Assert.Same(page, tabs[1].RelatedController);
        Assert.Equal(1, tabs[1].RelatedPageIndex);
        Assert.Equal(new[] { 0 }, SelectedTabs(tabs));
        Assert.Equal("selected", tabs[0].GetController("button")!.SelectedPage);

        var changes = new List<int>();
        page.Changed += c => changes.Add(c.SelectedIndex);
        // -1 is no page index, so reading 0 later proves both that the callback ran and that the
        // page had not changed yet.
        var seenInClick = -1;
        tabs[2].OnClick.Add(() => seenInClick = page.SelectedIndex);

        host.Stage.Tap(tabs[2]);
        host.Step(1 / 30.0);
        Assert.Equal(0, seenInClick); // the click sound of the game plays before the page changes
        Assert.Equal(2, page.SelectedIndex);
        Assert.Equal(new[] { 2 }, SelectedTabs(tabs));
        // Only one frame of 1/30 s has passed, so a slide must still be short of 2160, while a
        // jump would already be there.
        Assert.True(list.ScrollPosition.X < 2160, "the list slides to the page instead of jumping");

        host.StepSeconds(1);
        Assert.Equal(2160, list.ScrollPosition.X);
        Assert.Equal(2, list.CurrentPage);

        // Clicking the selected tab again changes nothing; a tab whose callbacks were replaced still works.
        host.Stage.Tap(tabs[2]);
        // Set replaces the callbacks where Add appends, so this shows that page selection does not
        // depend on the button's own callback list.
        tabs[0].OnClick.Set(() => { });
        host.Stage.Tap(tabs[0]);
        host.StepSeconds(1);
        // Three taps give two changes: the second tap on tab 2 finds its page already selected and
        // adds no entry.
        Assert.Equal(new[] { 2, 0 }, changes);
        Assert.Equal(0, list.ScrollPosition.X);
        Assert.Equal(new[] { 0 }, SelectedTabs(tabs));
    }

    [Fact]
    public void Dragging_or_scrolling_the_list_by_code_moves_the_controller_and_the_tabs_once_per_page()
    {
        var (_, page, list, tabs) = Main();
        var changes = new List<int>();
        page.Changed += c => changes.Add(c.SelectedIndex);

        // A slow drag to the left settles on the next page.
        host.Stage.Pointer(PointerAction.Down, new Vector2(900, 300));
        host.Step(1 / 30.0);
        host.Stage.Pointer(PointerAction.Move, new Vector2(700, 300));
        host.Step(0.5);
        host.Stage.Pointer(PointerAction.Move, new Vector2(200, 300));
        host.Step(0.5);
        Assert.Empty(changes); // nothing while the finger is down
        host.Stage.Pointer(PointerAction.Up, new Vector2(200, 300));
        host.StepSeconds(1);
        Assert.Equal(new[] { 1 }, changes);
        Assert.Equal(new[] { 1 }, SelectedTabs(tabs));

        // The animated scroll reports page 2 and the jump reports page 0. The last call asks for
        // the page already shown and must add nothing, which leaves 1, 2, 0.
        list.ScrollToView(2, animated: true);
        host.StepSeconds(1);
        list.ScrollToPage(0);
        list.ScrollToPage(0, animated: true);
        host.StepSeconds(1);
        Assert.Equal(new[] { 1, 2, 0 }, changes);

        // The code sets the page: the list follows, and its settling does not report the page again.
        page.SelectedPage = "home";
        host.StepSeconds(1);
        Assert.Equal(2160, list.ScrollPosition.X);
        // Just one more 2 is expected; a second one would mean that the list wrote the page back
        // to the controller after following it.
        Assert.Equal(new[] { 1, 2, 0, 2 }, changes);
        Assert.Equal(new[] { 2 }, SelectedTabs(tabs));
    }

    [Fact]
    public void A_page_chosen_before_the_list_is_filled_is_kept_and_shown_once_the_items_exist()
    {
        // This list has a page controller but no item or count, so page 2 is selected while there
        // is nothing to scroll to.
        assets.Write($"{Pkg}/late.json", """
            { "width": 1080, "height": 1920,
              "controllers": [ { "name": "page", "pages": ["shop", "stage", "home"], "selected": 2 } ],
              "children": [ { "type": "list", "name": "pages", "width": 1080, "height": 1600, "layout": "row", "paged": true,
                              "pageController": "page" } ] }
            """);
        UIPackage.AddPackage(Pkg);
        var view = (GComponent)UIPackage.CreateObject("Test", "late")!;
        var page = view.GetController("page")!;
        var list = (GList)view.GetChild("pages")!;
        Assert.Same(page, list.PageController);
        var changes = 0;
        page.Changed += _ => changes++;

        // The file names no item for this list, so the provider has to be in place before the
        // count asks for three items.
        list.ItemProvider = () => new GComponent { Width = 1080, Height = 1600 };
        list.NumItems = 3;
        // An empty or half-filled list must not pull the controller back to page 0; the final
        // count of one change confirms that filling raised no event.
        Assert.Equal(2, page.SelectedIndex);
        Assert.Equal(2160, list.ScrollPosition.X);

        // Off the stage the list follows the controller at once.
        page.SelectedIndex = 1;
        // No frame is stepped in this test, so the position has to be right as soon as the setter
        // returns.
        Assert.Equal(1080, list.ScrollPosition.X);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void A_button_linked_in_code_follows_its_controller_and_lets_go_of_it_when_disposed()
    {
        var owner = host.Stage.Root.AddChild(new GComponent());
        var c = new Controller("c", ["a", "b"]);
        owner.AddController(c);
        var check = owner.AddChild(new GButton { Mode = ButtonMode.Check, Width = 100, Height = 100 });
        var changed = 0;
        check.Changed += _ => changed++;

        // Linking takes over the controller's state at once: the current page is not 1, so the
        // check button stays off.
        check.SetRelatedPage(c, 1);
        Assert.False(check.Selected);
        check.FireClick();
        check.FireClick(); // a linked toggle is not unselected by a second click
        Assert.True(check.Selected);
        Assert.Equal(1, c.SelectedIndex);
        Assert.Equal(1, changed);

        c.SelectedIndex = 0;
        Assert.False(check.Selected);
        // Unlinking must detach the button from the controller, or the move to page 1 below would
        // select it.
        check.RelatedController = null;
        c.SelectedIndex = 1;
        Assert.False(check.Selected);

        // The related page 1 outlives the unlinking, and the controller is on page 1 now, so
        // relinking selects the button immediately.
        check.RelatedController = c;
        Assert.True(check.Selected);
        check.Dispose();
        c.SelectedIndex = 0; // reaches no disposed button
        // Selected keeps its last value here; a button still listening would have been cleared by
        // the move to page 0.
        Assert.True(check.Selected);
    }
}
