using Vellmora.Desktop.Rendering;

namespace Vellmora.Desktop.Tests.Rendering;

public sealed class DrawnRecentlyTests
{
    [Fact]
    public void Within_the_budget_nothing_is_let_go_however_long_it_was_not_drawn()
    {
        var use = new DrawnRecently<string>(300);
        use.BeginFrame();
        use.Add("a", 100);
        use.Add("b", 100);
        use.Add("c", 100);
        Assert.Empty(use.EndFrame());
        for (var f = 0; f < 1000; f++)
        {
            use.BeginFrame();
            Assert.Empty(use.EndFrame());
        }

        Assert.Equal(300, use.Bytes);
        Assert.Equal(3, use.Count);
    }

    [Fact]
    public void Beyond_the_budget_the_least_recently_drawn_go_first_until_the_rest_fit()
    {
        var use = new DrawnRecently<string>(250);
        foreach (var k in new[] { "p0", "p1", "p2" })
        {
            use.BeginFrame();
            use.Add(k, 100);
            var gone = use.EndFrame();

            // p2 takes the total to 300: p0, drawn longest ago, goes.
            Assert.Equal(k == "p2" ? ["p0"] : [], gone);
        }

        Assert.Equal(200, use.Bytes);

        // p1 drawn again, then two new ones: p2 is now the oldest, then p1.
        use.BeginFrame();
        use.Touch("p1");
        Assert.Empty(use.EndFrame());
        use.BeginFrame();
        use.Add("p3", 100);
        use.Add("p4", 100);
        Assert.Equal(["p2", "p1"], use.EndFrame());
        Assert.Equal(200, use.Bytes);
        Assert.Equal(2, use.Count);

        // A key let go is unknown until added again: touching it keeps nothing alive.
        use.BeginFrame();
        use.Touch("p1");
        use.Add("p5", 100);
        Assert.Equal(["p3"], use.EndFrame());
    }

    [Fact]
    public void What_a_frame_draws_stays_even_beyond_the_budget_and_goes_once_a_frame_no_longer_draws_it()
    {
        var use = new DrawnRecently<string>(150);
        use.BeginFrame();
        use.Add("old", 100);
        Assert.Empty(use.EndFrame());

        // One frame draws all four, more than twice the budget: none may go while it is drawn.
        use.BeginFrame();
        use.Add("a", 100);
        use.Add("b", 100);
        use.Touch("old");
        use.Add("c", 100);
        Assert.Empty(use.EndFrame());
        Assert.Equal(400, use.Bytes);

        use.BeginFrame();
        use.Touch("b");
        Assert.Equal(["a", "c", "old"], use.EndFrame().Order(StringComparer.Ordinal));
        Assert.Equal(100, use.Bytes);
    }

    [Fact]
    public void Adding_a_key_again_replaces_its_size_and_removing_one_gives_its_bytes_back()
    {
        var use = new DrawnRecently<string>(1000);
        use.BeginFrame();
        use.Add("a", 400);
        use.Add("a", 300);
        use.Add("b", 200);
        Assert.Equal(500, use.Bytes);
        use.Remove("a");
        use.Remove("missing");
        Assert.Equal(200, use.Bytes);
        Assert.Equal(1, use.Count);
        use.Clear();
        Assert.Equal(0, use.Bytes);
        Assert.Equal(0, use.Count);
    }

    [Fact]
    public void With_a_longest_idle_time_what_goes_undrawn_that_long_is_let_go_within_the_budget()
    {
        var use = new DrawnRecently<string>(1_000_000, maxIdleFrames: 10);
        use.BeginFrame();
        use.Add("loading", 100);
        use.Add("home", 100);
        Assert.Empty(use.EndFrame());

        // "home" is drawn every third frame; "loading" never again; "late" comes at frame 6.
        var gone = new List<(int Frame, string Key)>();
        for (var f = 2; f <= 40; f++)
        {
            use.BeginFrame();
            if (f % 3 == 0)
            {
                use.Touch("home");
            }

            if (f == 6)
            {
                use.Add("late", 50);
            }

            gone.AddRange(use.EndFrame().Select(k => (f, k)));
        }

        // Unused in frames 2..11, ten frames: "loading" goes at the end of frame 12; "late" is idle after frame 6 and goes at 17.
        Assert.Equal([(12, "loading"), (17, "late")], gone);
        Assert.Equal(100, use.Bytes);
        Assert.Equal(1, use.Count);
    }
}
