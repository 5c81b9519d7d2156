using System.Numerics;

namespace Vellmora.Engine.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum TextVAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>How a text field sizes itself to its text.</summary>
public enum TextAutoSize
{
    None,
    Both,
    Height,

    /// <summary>Shrink the font until the text fits the box.</summary>
    Shrink,
}

/// <summary>Text with alignment, wrapping, outline and shadow.</summary>
public class GTextField : GObject
{
    private string text = string.Empty;
    private float fontSize = 40;

    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (text != value)
            {
                text = value;
                MarkDirty();
            }

            Relayout();
        }
    }

    public float FontSize
    {
        get => fontSize;
        set
        {
            Set(ref fontSize, value);
            Relayout();
        }
    }

    public Rgba TextColor { get; set => Set(ref field, value); } = Rgba.Black;

    public TextAlign Align { get; set => Set(ref field, value); } = TextAlign.Left;

    public TextVAlign VAlign { get; set => Set(ref field, value); } = TextVAlign.Top;

    public TextAutoSize AutoSize { get; set => Set(ref field, value); } = TextAutoSize.None;

    /// <summary>True keeps the text on one line; otherwise it wraps to the width.</summary>
    public bool SingleLine { get; set => Set(ref field, value); }

    public float LineSpacing { get; set => Set(ref field, value); } = 4;

    public float LetterSpacing { get; set => Set(ref field, value); }

    /// <summary>Outline thickness in design pixels; 0 for none.</summary>
    public float Outline { get; set => Set(ref field, value); }

    public Rgba OutlineColor { get; set => Set(ref field, value); } = Rgba.Black;

    /// <summary>Shadow offset; zero for none.</summary>
    public Vector2 ShadowOffset { get; set => Set(ref field, value); }

    public Rgba ShadowColor { get; set => Set(ref field, value); } = new(0, 0, 0, 128);

    /// <summary>Lines as laid out, and the font size after shrinking.</summary>
    public IReadOnlyList<string> Lines => lines;

    public float EffectiveFontSize { get; private set; } = 40;

    public Vector2 TextSize { get; private set; }

    private List<string> lines = new();

    protected override void OnSizeChanged() => Relayout(false);

    /// <summary>Recomputes the lines (and the size for auto-sized fields).</summary>
    public void Relayout(bool resize = true)
    {
        EffectiveFontSize = fontSize;
        var m = TextMetrics.Measurer;
        var wrapWidth = SingleLine || AutoSize == TextAutoSize.Both ? 0 : Width;
        lines = TextMetrics.Wrap(text, EffectiveFontSize, LetterSpacing, wrapWidth);
        if (AutoSize == TextAutoSize.Shrink)
        {
            while (EffectiveFontSize > 8 && (Measure(m).X > Width + 0.5f || Measure(m).Y > Height + 0.5f))
            {
                EffectiveFontSize -= 1;
                lines = TextMetrics.Wrap(text, EffectiveFontSize, LetterSpacing, SingleLine ? 0 : Width);
            }
        }

        TextSize = Measure(m);
        if (resize)
        {
            if (AutoSize == TextAutoSize.Both)
            {
                base.SetSize(TextSize.X, TextSize.Y);
            }
            else if (AutoSize == TextAutoSize.Height)
            {
                base.SetSize(Width, TextSize.Y);
            }
        }
    }

    private Vector2 Measure(ITextMeasurer m)
    {
        float w = 0;
        foreach (var l in lines)
        {
            w = MathF.Max(w, m.Measure(l, EffectiveFontSize, LetterSpacing).X);
        }

        var lineHeight = EffectiveFontSize * 1.2f;
        var h = lines.Count * lineHeight + Math.Max(0, lines.Count - 1) * LineSpacing;
        return new Vector2(w, h);
    }
}

/// <summary>A text field the player can type into (while it has the focus).</summary>
public class GTextInput : GTextField
{
    public int MaxLength { get; set; } = 32;

    /// <summary>Greyed hint shown while the text is empty.</summary>
    public string Prompt { get; set => Set(ref field, value); } = string.Empty;

    public bool Focused { get; internal set; }

    /// <summary>Runs after each change of the text by typing.</summary>
    public event Action<GTextInput>? Changed;

    /// <summary>Typed characters arrive here (from the desktop's keyboard).</summary>
    public void Type(string typed)
    {
        foreach (var c in typed)
        {
            if (char.IsControl(c) || Text.Length >= MaxLength)
            {
                continue;
            }

            Text += c;
        }

        Changed?.Invoke(this);
    }

    public void Backspace()
    {
        if (Text.Length > 0)
        {
            Text = Text[..^1];
            Changed?.Invoke(this);
        }
    }
}
