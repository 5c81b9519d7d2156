/*
 * Checks how the 1080 × 1920 design canvas is scaled and centred in a window, and how points are
 * mapped between the two. The tests build a box with Letterbox.Fit and compare it with
 * hand-computed cases, which the two theories share through Windows.
 */
using System.Numerics;
using Vellmora.Desktop.Window;

namespace Vellmora.Desktop.Tests.Window;

public sealed class LetterboxTests
{
    private const float W = 1080;
    private const float H = 1920;

    /// <summary>Window size, and where the canvas lands: scale, left bar, top bar.</summary>
    public static TheoryData<float, float, float, float, float> Windows => new()
    {
        { 540, 960, 0.5f, 0, 0 },        // the default window: no bars
        { 1080, 1920, 1, 0, 0 },
        { 1080, 960, 0.5f, 270, 0 },     // too wide: bars left and right
        { 540, 1200, 0.5f, 0, 120 },     // too tall: bars above and below
        { 1920, 1080, 0.5625f, 656.25f, 0 }, // a landscape monitor in full screen
        { 2160, 3840, 2, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_canvas_fits_the_window_centred_with_its_aspect_kept(float ww, float wh, float scale, float left, float top)
    {
        var box = Letterbox.Fit(ww, wh, W, H);

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(left, box.OffsetX, 3);
        Assert.Equal(top, box.OffsetY, 3);
        // Equal bars on both sides and the canvas must refill the window: 1080 × 960 gives a width
        // of 540 + 2 × 270.
        Assert.Equal(ww, box.Width + 2 * box.OffsetX, 3);
        Assert.Equal(wh, box.Height + 2 * box.OffsetY, 3);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Window_points_and_design_points_map_onto_each_other(float ww, float wh, float scale, float left, float top)
    {
        var box = Letterbox.Fit(ww, wh, W, H);

        Assert.Equal(new Vector2(left, top), box.DesignToWindow(Vector2.Zero));
        Assert.Equal(new Vector2(ww / 2, wh / 2), box.DesignToWindow(new Vector2(W / 2, H / 2)));
        // Corner and near-edge points are included because rounding there could push a mapped
        // point off the canvas and make Contains fail.
        foreach (var design in new[] { new Vector2(0, 0), new Vector2(702, 700), new Vector2(1079, 1919), new Vector2(540, 1) })
        {
            var window = box.DesignToWindow(design);
            var back = box.WindowToDesign(window);
            Assert.Equal(design.X, back.X, 2);
            Assert.Equal(design.Y, back.Y, 2);
            Assert.True(box.Contains(window));
        }

        // One window pixel is 1 / scale design pixels.
        var step = box.WindowToDesign(new Vector2(left + 10, top + 10)) - box.WindowToDesign(new Vector2(left, top));
        // At scale 0.5, for example, 10 window pixels are 20 design pixels.
        Assert.Equal(10 / scale, step.X, 2);
    }

    [Fact]
    public void Points_on_the_bars_are_not_on_the_canvas()
    {
        var wide = Letterbox.Fit(1080, 960, W, H);
        var tall = Letterbox.Fit(540, 1200, W, H);

        // The canvas is 540 wide here and covers x from 270 to 810.
        Assert.False(wide.Contains(new Vector2(100, 480)));   // left bar
        Assert.False(wide.Contains(new Vector2(1000, 480)));  // right bar
        Assert.True(wide.Contains(new Vector2(540, 480)));
        // The canvas is 960 high here and covers y from 120 to 1080.
        Assert.False(tall.Contains(new Vector2(270, 60)));    // top bar
        Assert.False(tall.Contains(new Vector2(270, 1150)));  // bottom bar
        // A point on a bar is still mapped, not clamped: (100 - 270) / 0.5 gives -340.
        Assert.True(wide.WindowToDesign(new Vector2(100, 480)).X < 0);
    }

    [Fact]
    public void A_minimised_window_of_no_size_still_maps_without_dividing_by_zero()
    {
        // The fitted scale of an empty window would be 0, and mapping back to design points
        // divides by the scale.
        var box = Letterbox.Fit(0, 0, W, H);

        var p = box.WindowToDesign(new Vector2(10, 10));

        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }
}
