/*
 * Pins how StringUtils.Format fills %d and %s markers: from left to right, with surplus arguments
 * dropped, markers without an argument emptied and other percent signs kept.
 */
using GameUtils;

namespace Vellmora.Game.Tests.Framework;

public class StringUtilsTests
{
    /// <summary>
    /// In "%d%%s" the second percent sign stays literal and the third begins %s, hence "7%8".
    /// </summary>
    [Theory]
    [InlineData("no markers", "no markers", 1)]
    [InlineData("第%d关", "第12关", 12)]
    [InlineData("%s-%s-%s", "x-y-z", "x", "y", "z")]
    [InlineData("a%db", "a1b2", 1, 2)]
    [InlineData("%d%d", "123", 1, 2, 3, 4)]
    [InlineData("a%db%s", "a1b", 1)]
    [InlineData("%d coins", " coins")]
    [InlineData("%d%%s", "7%8", 7, 8)]
    [InlineData("%x%d", "%x5", 5)]
    [InlineData("100%", "100%", 1)]
    [InlineData("%", "%", 1)]
    [InlineData("", "", 1)]
    [InlineData("%d", "1.5", 1.5)]
    public void Markers_take_the_arguments_in_order(string text, string expected, params object[] args)
    {
        Assert.Equal(expected, StringUtils.Format(text, args));
    }

    [Fact]
    public void Null_argument_is_an_empty_replacement()
    {
        Assert.Equal("ab", StringUtils.Format("a%sb", (object?)null));
        // A bare null becomes the params array itself, not an array holding one null.
        Assert.Equal("ab", StringUtils.Format("a%sb", null));
    }
}
