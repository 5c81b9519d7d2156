/*
 * Checks that RandomUtils.Random draws from a range that includes its lower bound and excludes its
 * upper one.
 */
using GameUtils;

namespace Vellmora.Game.Tests.Framework;

public class RandomUtilsTests
{
    [Theory]
    [InlineData(5, 5)]
    [InlineData(0, 1)]
    [InlineData(-3, -2)]
    public void A_range_of_one_value_always_gives_its_lower_bound(int min, int max)
    {
        for (var i = 0; i < 100; i++)
        {
            Assert.Equal(min, RandomUtils.Random(min, max));
        }
    }

    [Fact]
    public void Every_value_below_the_exclusive_bound_turns_up_and_the_bound_never_does()
    {
        var seen = new HashSet<int>();
        // With even draws, the chance that 2000 of them miss a given value is 0.9^2000, about
        // 10^-92, so this does not fail by bad luck.
        for (var i = 0; i < 2000; i++)
        {
            var r = RandomUtils.Random(0, 10);
            Assert.InRange(r, 0, 9);
            seen.Add(r);
        }

        Assert.Equal(10, seen.Count);
    }

    [Fact]
    public void Lower_bound_above_the_upper_one_is_an_argument_error()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => RandomUtils.Random(3, 2));
    }
}
