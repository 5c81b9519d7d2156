/*
 * Draws text fields line by line and, for a focused input, a blinking caret. DrawText picks the
 * field's lines or the prompt, places the block vertically and each line horizontally, then layers
 * shadow, outline and fill. Outlines are made by repeating a line at the offsets in outlineRing,
 * which PrepareOutline must fill for the current size before DrawOutlined reads it.
 */
using System.Numerics;
using Raylib_cs;
using Vellmora.Engine.UI;

namespace Vellmora.Desktop.Rendering;

/// <summary>Text fields and inputs: alignment, shadow, outline, the prompt and the caret.</summary>
public sealed partial class UiRenderer
{
    private static readonly Rgba PromptColor = new(150, 150, 150);
    private readonly List<Vector2> outlineRing = new();
    /// <summary>
    /// Size the ring was built for. It starts at -1, which no drawn outline can equal, so the first
    /// one builds the ring.
    /// </summary>
    private float outlineRingSize = -1;

    private void DrawText(GTextField field, in Matrix3x2 m, float alpha, Rgba tint)
    {
        var input = field as GTextInput;
        var fs = field.EffectiveFontSize;
        IReadOnlyList<string> lines = field.Lines;
        var textColor = field.TextColor;
        var showPrompt = input != null && field.Text.Length == 0 && input.Prompt.Length > 0;
        if (showPrompt)
        {
            lines = TextMetrics.Wrap(input!.Prompt, fs, field.LetterSpacing, field.SingleLine ? 0 : field.Width);
            textColor = PromptColor;
        }

        DrawnObjects++;
        var lineHeight = fs * 1.2f;
        var step = lineHeight + field.LineSpacing;
        // Spacing counts only between lines: 3 lines at size 20 with spacing 4 take 72 + 8 = 80,
        // so in a field 100 high the middle alignment starts at 10.
        var blockHeight = lines.Count * lineHeight + Math.Max(0, lines.Count - 1) * field.LineSpacing;
        var top = field.VAlign switch
        {
            TextVAlign.Middle => (field.Height - blockHeight) / 2,
            TextVAlign.Bottom => field.Height - blockHeight,
            _ => 0,
        };

        var hasShadow = field.ShadowOffset != Vector2.Zero && field.ShadowColor.A > 0 && !showPrompt;
        var hasOutline = field.Outline > 0 && field.OutlineColor.A > 0 && !showPrompt;
        if (hasOutline)
        {
            PrepareOutline(field.Outline);
        }

        var fill = Mix(textColor, tint, alpha);
        var outline = Mix(field.OutlineColor, tint, alpha);
        var shadow = Mix(field.ShadowColor, tint, alpha);
        // Starting at top gives the caret a place even when there are no lines.
        float lastX = 0, lastY = top, lastWidth = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var width = font.Measure(line, fs, field.LetterSpacing).X;
            var x = field.Align switch
            {
                TextAlign.Center => (field.Width - width) / 2,
                TextAlign.Right => field.Width - width,
                _ => 0,
            };
            var y = top + i * step;
            (lastX, lastY, lastWidth) = (x, y, width);
            if (line.Length == 0)
            {
                continue;
            }

            if (hasShadow)
            {
                var s = field.ShadowOffset;
                // The shadow repeats the outline too, in the shadow colour, so that it is as thick
                // as the outlined text casting it.
                if (hasOutline)
                {
                    DrawOutlined(line, x + s.X, y + s.Y, fs, field.LetterSpacing, shadow, m);
                }

                font.DrawLine(line, x + s.X, y + s.Y, fs, field.LetterSpacing, shadow, m);
            }

            if (hasOutline)
            {
                DrawOutlined(line, x, y, fs, field.LetterSpacing, outline, m);
            }

            font.DrawLine(line, x, y, fs, field.LetterSpacing, fill, m);
        }

        // Shown in the first half of each second and hidden in the second: 1.2 gives 2, which is
        // even, and 1.7 gives 3.
        if (input is { Focused: true } && (long)(time * 2) % 2 == 0)
        {
            // The caret stands after the last character (or where the first one will go).
            var caretX = showPrompt || field.Text.Length == 0
                ? field.Align switch { TextAlign.Center => field.Width / 2, TextAlign.Right => field.Width - 2, _ => 0 }
                : lastX + lastWidth + 2;
            // A prompt may wrap over several lines, but typing begins on the first, so the caret
            // stays there.
            var caretTop = (showPrompt ? top : lastY) + lineHeight * 0.1f;
            var caret = Mix(field.TextColor, tint, alpha);
            Gfx.Fill(m, caretX, caretTop, caretX + MathF.Max(2, fs * 0.07f), caretTop + lineHeight * 0.8f, caret);
        }
    }

    /// <summary>The line drawn at offsets all around, which leaves a rim of the outline colour.</summary>
    private void DrawOutlined(string line, float x, float y, float fs, float spacing, Color color, in Matrix3x2 m)
    {
        // Each offset costs a full drawing of the line, so thick outlines are the dearest text:
        // size 4 takes 21 passes, and as many again with a shadow.
        foreach (var o in outlineRing)
        {
            font.DrawLine(line, x + o.X, y + o.Y, fs, spacing, color, m);
        }
    }

    /// <summary>
    /// Offsets on a circle no more than about two pixels apart, and an inner circle for thick
    /// outlines, so the rim has no gaps at any thickness.
    /// </summary>
    private void PrepareOutline(float size)
    {
        // Runs of fields with the same outline size reuse the ring.
        if (size == outlineRingSize)
        {
            return;
        }

        outlineRingSize = size;
        outlineRing.Clear();
        // The circumference divided by 2: size 4 gives 13 points. Small sizes keep 8, and above
        // about 10 the count stays at 32.
        var count = Math.Clamp((int)MathF.Ceiling(MathF.PI * 2 * size / 2), 8, 32);
        AddRing(size, count, 0);
        if (size > 3)
        {
            // For size 4 this adds 8 points at radius 2.2, turned by half an outer step so that
            // the two circles do not start in line.
            AddRing(size * 0.55f, Math.Max(8, count / 2), MathF.PI / count);
        }

        void AddRing(float radius, int n, float phase)
        {
            for (var i = 0; i < n; i++)
            {
                var a = phase + MathF.PI * 2 * i / n;
                outlineRing.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        }
    }
}
