/*
 * Tests the geometry that leaves a hole in an overlay and the touches that land there.
 * MaskGeometry.Around cuts a box around a given hole, HoleIn works out the hole from where the
 * mask lies relative to the overlay, and Pieces gives the resulting rectangles for a graph. The
 * last test shows that the hole affects these pieces but not hit testing.
 */
using System.Numerics;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;

namespace Vellmora.Engine.Tests.UI;

/// <summary>A dark overlay with a hole where its reversed mask lies.</summary>
public sealed class ReversedMaskTests : IDisposable
{
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Around fills the caller's buffer and returns how many pieces it wrote. The slice drops the
    /// unused rest, and ToArray copies it because a stackalloc span can't leave the method.
    /// </summary>
    private static RectF[] Around(float w, float h, RectF? hole)
    {
        Span<RectF> pieces = stackalloc RectF[MaskGeometry.MaxPieces];
        return pieces[..MaskGeometry.Around(w, h, hole, pieces)].ToArray();
    }

    private static RectF[] Pieces(GGraph g)
    {
        Span<RectF> pieces = stackalloc RectF[MaskGeometry.MaxPieces];
        return pieces[..MaskGeometry.Pieces(g, pieces)].ToArray();
    }

    /// <summary>
    /// The four numbers are left, top, right and bottom edges, not a size. The bands come as top,
    /// bottom, left, right, with empty ones left out: the top-left corner case keeps only the
    /// bottom and right bands.
    /// </summary>
    public static TheoryData<string, RectF?, RectF[]> Holes => new()
    {
        { "no mask", null, [new(0, 0, 1000, 2000)] },
        { "inside", new(100, 200, 300, 500), [new(0, 0, 1000, 200), new(0, 500, 1000, 2000), new(0, 200, 100, 500), new(300, 200, 1000, 500)] },
        { "over the top-left corner", new(-50, -50, 150, 150), [new(0, 150, 1000, 2000), new(150, 0, 1000, 150)] },
        { "across the right edge", new(900, 1000, 1200, 1100), [new(0, 0, 1000, 1000), new(0, 1100, 1000, 2000), new(0, 1000, 900, 1100)] },
        { "outside", new(1100, 100, 1300, 300), [new(0, 0, 1000, 2000)] },
        { "touching an edge from outside", new(-200, 100, 0, 300), [new(0, 0, 1000, 2000)] },
        { "over everything", new(-10, -10, 1010, 2010), [] },
    };

    [Theory]
    [MemberData(nameof(Holes))]
    public void The_box_is_cut_into_the_bands_around_the_hole_clipped_to_the_box(string what, RectF? hole, RectF[] expected)
    {
        // SequenceEqual makes the order of the bands part of the check.
        Assert.True(expected.SequenceEqual(Around(1000, 2000, hole)), what);
    }

    [Fact]
    public void The_hole_follows_the_mask_on_screen_as_it_and_its_parents_move_and_scale()
    {
        var overlay = host.Stage.Root.AddChild(new GGraph { Shape = GraphShape.Rect, FillColor = Rgba.TryParse("#000000b0")!.Value });
        overlay.SetSize(1080, 1920);
        var panel = host.Stage.Root.AddChild(new GComponent());
        panel.SetPosition(100, 300);
        var target = panel.AddChild(new GComponent());
        target.SetSize(200, 100);
        target.SetPosition(50, 20);
        Assert.Equal([new(0, 0, 1080, 1920)], Pieces(overlay));

        overlay.ReversedMask = target;
        // Panel (100, 300) plus target (50, 20) gives the corner (150, 320), and the size 200 by
        // 100 gives the far edges.
        Assert.Equal(new RectF(150, 320, 350, 420), MaskGeometry.HoleIn(overlay, target));
        Assert.Equal(4, Pieces(overlay).Length);

        // Scaled about its centre and moved with its parent; the overlay itself is offset.
        target.SetPivot(0.5f, 0.5f);
        target.SetScale(2, 2);
        panel.X = 200;
        overlay.SetPosition(0, 20);
        // The unscaled target spans 250 to 450 across and 320 to 420 down. Doubling about its
        // centre (350, 370) gives 150 to 550 and 270 to 470, and subtracting the overlay's y of 20
        // gives 250 to 450.
        Assert.Equal(new RectF(150, 250, 550, 450), MaskGeometry.HoleIn(overlay, target));
        Assert.Contains(new RectF(550, 250, 1080, 450), Pieces(overlay));

        target.Dispose();
        // The overlay still had the target as its mask when it was disposed, and has to become
        // whole again by itself.
        Assert.Equal([new(0, 0, 1080, 1920)], Pieces(overlay));
    }

    [Fact]
    public void A_tap_in_the_hole_still_reaches_the_overlay()
    {
        var button = host.Stage.Root.AddChild(new GButton());
        button.SetSize(200, 100);
        button.SetPosition(400, 900);
        // Added after the button, so it lies on top and is hit first, even inside the hole.
        var overlay = host.Stage.Root.AddChild(new GGraph { Shape = GraphShape.Rect, ReversedMask = button });
        overlay.SetSize(1080, 1920);
        var taps = new List<Vector2>();
        overlay.OnClick.Add(e => taps.Add(e.Position));

        host.Stage.Tap(new Vector2(500, 950));
        host.Stage.Tap(new Vector2(10, 10));
        host.Step(1 / 30.0);
        Assert.Equal([new(500, 950), new(10, 10)], taps);

        overlay.Touchable = false;
        Assert.Same(button, host.Stage.HitTest(new Vector2(500, 950)));
    }
}
