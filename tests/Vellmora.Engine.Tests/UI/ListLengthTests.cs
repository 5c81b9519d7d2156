/*
 * Tests how a GList scrolls and lays out when its items differ in height or are resized by code.
 * LevelList builds a virtual list whose renderer sets the real height, so the list learns an
 * item's length only by rendering it. StartOf and End work out the expected positions by plain
 * arithmetic, apart from the list, and the tests compare the two. Stepping the host lets scroll
 * animations and pending layout finish.
 */
using System.Numerics;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;

namespace Vellmora.Engine.Tests.UI;

/// <summary>Lists whose items differ in length: a level list of tall items ending in short spacers.</summary>
public sealed class ListLengthTests : IDisposable
{
    private const int Levels = 1060;
    private const float Tall = 552;
    private const float Spacer = 60;
    private const float Gap = 8;
    private const float View = 1700;
    private readonly GameHost host = new();
    /// <summary>
    /// Takes the index at each call of the renderer, so a test can count how many items were
    /// rendered to reach a place.
    /// </summary>
    private readonly List<int> rendered = new();

    public void Dispose() => host.Dispose();

    // Made at 500 high, as the item's file says; the renderer sets the real height of each item.
    private GList LevelList(bool spacersOnly = false)
    {
        var list = host.Stage.Root.AddChild(new GList { LineGap = Gap });
        list.SetSize(1080, View);
        list.SetVirtual();
        list.ItemProvider = () => new GComponent { Width = 1080, Height = 500 };
        list.ItemRenderer = (i, item) =>
        {
            rendered.Add(i);
            if (i >= Levels)
            {
                // The last three indices, 1060 to 1062, are the spacers.
                item.Height = Spacer;
            }
            else if (!spacersOnly)
            {
                // With spacersOnly a level item is left at the height it arrives with, which
                // exposes a height left over from earlier use as a spacer.
                item.Height = Tall;
            }
        };
        // Set last, once the provider and the renderer that it relies on are in place.
        list.NumItems = Levels + 3;
        return list;
    }

    /// <summary>
    /// A level takes 552 + 8 = 560 and a spacer 60 + 8 = 68. Index 1060 therefore starts at 593600
    /// and index 1062 at 593600 + 2 * 68 = 593736.
    /// </summary>
    private static float StartOf(int index) => index <= Levels ? index * (Tall + Gap) : (Levels * (Tall + Gap)) + ((index - Levels) * (Spacer + Gap));

    /// <summary>
    /// No gap follows the last item, so one is taken off: 593600 + 3 * 68 - 8 = 593796.
    /// </summary>
    private static readonly float End = StartOf(Levels + 3) - Gap;

    /// <summary>
    /// The furthest scroll position is 593796 - 1700 = 592096. Index 1057 starts at 591920 and
    /// still reaches the top, while 1059 would start at 593040 and is held at 592096.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(500, false)]
    [InlineData(1057, false)]
    [InlineData(1059, true)]
    [InlineData(1060, false)]
    [InlineData(1062, true)]
    public void An_item_scrolled_to_comes_to_the_top_or_the_list_ends_at_its_last_item(int index, bool animated)
    {
        var list = LevelList();
        // Forgets the items rendered while the list was built, so the count covers the scroll
        // alone.
        rendered.Clear();
        list.ScrollToView(index, animated, setFirst: true);

        // Only about a view's worth of items is rendered to find the place (and the start again when animated).
        Assert.InRange(rendered.Count, 0, 16);
        // Gives the animated cases time to arrive; the others are there already.
        host.StepSeconds(0.5);

        var expected = MathF.Min(StartOf(index), End - View);
        Assert.Equal(expected, list.ScrollPosition.Y, 0.01f);
        var item = list.GetItem(index)!;
        Assert.Equal(StartOf(index), item.Y, 0.01f);

        // Near the end the spacers have been measured: the content ends at the last one.
        if (list.GetItem(Levels + 2) is { } last)
        {
            Assert.Equal(End, list.ContentSize.Y, 0.01f);
            Assert.Equal(End, last.Y + last.Height, 0.01f);
        }
    }

    [Fact]
    public void An_item_below_the_view_is_brought_in_at_the_bottom_and_one_above_at_the_top()
    {
        var list = LevelList();
        list.ScrollToView(10);
        // Item 10 ends at 6160 - 8 = 6152, so the view of 1700 has to start at 4452 to show it
        // whole at the bottom.
        Assert.Equal(StartOf(11) - Gap - View, list.ScrollPosition.Y, 0.01f);
        list.ScrollToView(9); // in view already
        Assert.Equal(StartOf(11) - Gap - View, list.ScrollPosition.Y, 0.01f);
        list.ScrollToView(5);
        Assert.Equal(StartOf(5), list.ScrollPosition.Y, 0.01f);
    }

    [Fact]
    public void A_recycled_spacer_is_back_at_the_default_height_for_an_item_the_renderer_does_not_size()
    {
        var list = LevelList(spacersOnly: true);
        // Brings the spacers into view first, so that item objects with a height of 60 exist to be
        // used again.
        list.ScrollToView(Levels + 2, setFirst: true);
        Assert.Equal(Spacer, list.GetItem(Levels + 1)!.Height);

        list.ScrollToView(3, setFirst: true);
        foreach (var child in list.Children)
        {
            Assert.Equal(500, child.Height);
        }

        // At the default height each item takes 500 + 8, so item 3 starts at 1524.
        Assert.Equal(3 * 508, list.GetItem(3)!.Y);
    }

    [Fact]
    public void A_list_lays_out_again_when_code_resizes_its_items()
    {
        var list = host.Stage.Root.AddChild(new GList { Layout = ListLayout.SingleRow, PageMode = true });
        list.SetSize(1080, 1920);
        list.ItemProvider = () => new GComponent { Width = 400, Height = 400 };
        list.NumItems = 5;
        // Five items of 400 make 2000, which needs two pages of 1080.
        Assert.Equal(2, list.PageCount);

        // The pages are sized to the screen after the list made them.
        foreach (var page in list.Children)
        {
            page.SetSize(1080, 1920);
        }

        list.ScrollToPage(3);
        // No frame has been stepped since the pages were resized, so ScrollToPage itself must work
        // with the new sizes: five pages of 1080 are 5400 wide.
        Assert.Equal(new Vector2(5 * 1080, 1920), list.ContentSize);
        Assert.Equal(3 * 1080, list.GetChildAt(3)!.X);
        Assert.Equal(3240, list.ScrollPosition.X);
        Assert.Equal(5, list.PageCount);

        list.GetChildAt(0)!.Width = 540;
        // After this resize nothing asks the list to scroll, so a frame is stepped to let it lay
        // out again. The second page then starts where the narrowed first one ends.
        host.Step(1 / 30.0);
        Assert.Equal(540, list.GetChildAt(1)!.X);
    }
}
