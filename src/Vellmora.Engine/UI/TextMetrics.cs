using System.Numerics;

namespace Vellmora.Engine.UI;

/// <summary>Measures text; the desktop installs one backed by the real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Size of one line of text at a font size.</summary>
    Vector2 Measure(string text, float fontSize, float letterSpacing);
}

/// <summary>Where text fields get their measurements. Headless runs use an estimate.</summary>
public static class TextMetrics
{
    public static ITextMeasurer Measurer { get; set; } = new EstimateMeasurer();

    // Punctuation that stays with the character before it, and brackets that stay with the one after.
    private const string NoLineStart = "。，、．！？；：）」』】》〉〕…‥％～ー々!?,.;:)]}%";
    private const string NoLineEnd = "（「『【《〈〔([{";

    /// <summary>Breaks text into lines that fit <paramref name="maxWidth"/> (explicit newlines always break).</summary>
    public static List<string> Wrap(string text, float fontSize, float letterSpacing, float maxWidth)
    {
        var lines = new List<string>();
        foreach (var para in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth <= 0 || Measurer.Measure(para, fontSize, letterSpacing).X <= maxWidth)
            {
                lines.Add(para);
                continue;
            }

            var line = new System.Text.StringBuilder();
            var lastBreak = -1;
            for (var i = 0; i < para.Length; i++)
            {
                var c = para[i];
                line.Append(c);
                if (c == ' ')
                {
                    lastBreak = line.Length;
                }
                else if ((c > 0x2E80 || (i > 0 && para[i - 1] > 0x2E80)) && i > 0 && !NoLineStart.Contains(c) && !NoLineEnd.Contains(para[i - 1]))
                {
                    // CJK text may break between any two characters, but a line never starts with closing
                    // punctuation ("。", "！") nor ends with an opening bracket.
                    lastBreak = line.Length - 1;
                }

                if (line.Length > 1 && Measurer.Measure(line.ToString(), fontSize, letterSpacing).X > maxWidth)
                {
                    var cut = lastBreak > 0 && lastBreak < line.Length ? lastBreak : line.Length - 1;
                    lines.Add(line.ToString(0, cut).TrimEnd());
                    var rest = line.ToString(cut, line.Length - cut).TrimStart();
                    line.Clear().Append(rest);
                    lastBreak = -1;
                }
            }

            lines.Add(line.ToString());
        }

        return lines;
    }

    /// <summary>Half an em for Latin, a full em for CJK: close enough for layout without a font.</summary>
    private sealed class EstimateMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize, float letterSpacing)
        {
            float w = 0;
            foreach (var c in text)
            {
                w += (c > 0x2E80 ? fontSize : fontSize * 0.55f) + letterSpacing;
            }

            return new Vector2(w, fontSize * 1.2f);
        }
    }
}
