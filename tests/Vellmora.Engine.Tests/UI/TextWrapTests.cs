/*
 * Runs TextMetrics.Wrap on CJK and Latin samples and compares the exact lines, including which
 * characters may not begin or end one.
 */
using Vellmora.Engine.UI;

namespace Vellmora.Engine.Tests.UI;

public class TextWrapTests
{
    // The headless estimate: a CJK character is one em (10 here), a Latin one 0.55 em.
    public static TheoryData<string, string, float, string[]> Cases => new()
    {
        { "closing punctuation stays with the character before it", "这部分将在更新中开放。", 100, ["这部分将在更新中开", "放。"] },
        { "an exclamation mark too", "三个相同的图块就会消除！", 110, ["三个相同的图块就会消", "除！"] },
        { "an opening bracket goes with what follows", "点击按钮打开「商店」", 60, ["点击按钮打开", "「商店」"] },
        { "plain CJK breaks anywhere", "一二三四五六", 30, ["一二三", "四五六"] },
        { "Latin breaks at spaces", "Tap three alike", 60, ["Tap three", "alike"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lines_break_where_the_language_allows(string name, string text, float width, string[] lines)
    {
        _ = name;
        var saved = TextMetrics.Measurer;
        try
        {
            // In the first case eleven characters need 110 and ten would fit in 100, but the full
            // stop would then open the second line, so the character before it moves down too.
            Assert.Equal(lines, TextMetrics.Wrap(text, 10, 0, width));
        }
        finally
        {
            TextMetrics.Measurer = saved;
        }
    }
}
