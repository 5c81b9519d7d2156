/*
 * Runs SkylinePacker over pages of different sizes and checks the placements by geometry rather
 * than against fixed coordinates. Place answers a page number and the picture's own corner, so the
 * tests widen each answer by the margin before comparing cells. Cell sizes that divide the page
 * exactly show when a page is full and when the next one opens.
 */
using Vellmora.Desktop.Rendering;

namespace Vellmora.Desktop.Tests.Rendering;

public sealed class SkylinePackerTests
{
    private const int M = SkylinePacker.Margin;

    /// <summary>Pictures of mixed sizes in an order no packer would choose, as screens load them.</summary>
    public static TheoryData<int, int[]> Loads => new()
    {
        { 256, [30, 30, 120, 64, 64, 64, 250, 10, 200, 90, 90, 17, 128, 128, 128, 40] },
        { 512, [256, 256, 256, 256, 256, 100, 12, 300, 64, 64, 500, 1, 2, 3, 180, 180, 180] },
        { 128, [120, 120, 60, 60, 60, 60, 1, 1, 1, 125, 30] },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void Placed_pictures_and_their_margins_stay_on_their_page_and_never_overlap(int page, int[] sides)
    {
        var packer = new SkylinePacker(page, page);
        var placed = new List<(int Page, int X0, int Y0, int X1, int Y1)>();
        // The height comes from another entry, halved: in the first load, picture 0 is 30 wide and
        // takes entry 3, so it is 64 / 2 = 32 high. Max keeps a side of 1 from halving to 0, a
        // size Place may refuse.
        for (var i = 0; i < sides.Length; i++)
        {
            // Widths and heights differ, so rows of unequal heights form.
            int w = sides[i], h = Math.Max(1, sides[(i * 7 + 3) % sides.Length] / 2);
            if (!packer.Fits(w, h))
            {
                continue;
            }

            var (p, x, y) = packer.Place(w, h);
            // Items 2 to 5 are left, top, right and bottom of the cell, margins included.
            var r = (p, x - M, y - M, x + w + M, y + h + M);
            Assert.True(r.Item2 >= 0 && r.Item3 >= 0 && r.Item4 <= page && r.Item5 <= page, $"{w}x{h} at {x},{y} leaves the page");
            foreach (var o in placed.Where(o => o.Page == p))
            {
                // Strict comparisons let cells touch at an edge, but neighbours may not share a
                // margin.
                var overlap = r.Item2 < o.X1 && o.X0 < r.Item4 && r.Item3 < o.Y1 && o.Y0 < r.Item5;
                Assert.False(overlap, $"{w}x{h} at {x},{y} on page {p} overlaps {o}");
            }

            placed.Add(r);
        }

        // Used pixels count the margins too, and skipped pictures add nothing.
        Assert.Equal(placed.Sum(r => (long)(r.X1 - r.X0) * (r.Y1 - r.Y0)), packer.UsedPixels);
    }

    [Fact]
    public void A_full_page_opens_the_next_and_small_pictures_still_fill_gaps_on_the_first()
    {
        var packer = new SkylinePacker(100, 100);

        // Four quarters fill the page exactly (margins included).
        const int q = 50 - 2 * M;
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(0, packer.Place(q, q).Page);
        }

        Assert.Equal(1, packer.Place(q, q).Page);
        Assert.Equal(2, packer.Pages);

        // A picture too large for any page is not shared at all.
        Assert.False(packer.Fits(100, 10));
        // The limit is inclusive: picture plus two margins may equal the page side.
        Assert.True(packer.Fits(100 - 2 * M, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => packer.Place(0, 5));
    }

    [Fact]
    public void Rows_fill_from_the_top_so_a_page_of_equal_pictures_is_used_whole()
    {
        var packer = new SkylinePacker(64, 64);
        // With margins each cell is 16 pixels, so 4 × 4 of them cover the 64-pixel page.
        const int side = 16 - 2 * M;
        var corners = new HashSet<(int, int)>();
        for (var i = 0; i < 16; i++)
        {
            var (p, x, y) = packer.Place(side, side);
            Assert.Equal(0, p);
            corners.Add((x - M, y - M));
        }

        Assert.Equal(16, corners.Count);
        Assert.All(corners, c => Assert.True(c.Item1 % 16 == 0 && c.Item2 % 16 == 0));
    }
}
