using Vellmora.Engine.UI.Tweening;

namespace Vellmora.Engine.UI;

/// <summary>What the "title" child of a progress bar shows.</summary>
public enum ProgressTitle
{
    Percent,
    ValueAndMax,
    Value,
    Max,
}

/// <summary>
/// A bar between <see cref="Min"/> and <see cref="Max"/>. Its "bar" child is stretched (or
/// filled) to the ratio; its "title" child, if any, shows the value.
/// </summary>
public class GProgressBar : GComponent
{
    private double min;
    private double max = 100;
    private double value;
    private float barFullWidth = -1;

    public double Min
    {
        get => min;
        set
        {
            min = value;
            Refresh();
        }
    }

    public double Max
    {
        get => max;
        set
        {
            max = value;
            Refresh();
        }
    }

    public double Value
    {
        get => value;
        set
        {
            this.value = value;
            Refresh();
        }
    }

    public ProgressTitle TitleType { get; set => Set(ref field, value); } = ProgressTitle.Percent;

    /// <summary>0 to 1 after clamping.</summary>
    public float Ratio => max > min ? (float)Math.Clamp((value - min) / (max - min), 0, 1) : 0;

    /// <summary>Moves the value over <paramref name="duration"/> seconds.</summary>
    public GTweener TweenValue(double to, float duration) =>
        GTween.To((float)value, (float)to, duration).SetTarget(this, TweenPropType.Progress);

    /// <summary>Lays out the bar and the title for the current value.</summary>
    public void Refresh()
    {
        MarkDirty();
        var bar = GetChild("bar");
        if (bar != null)
        {
            if (barFullWidth < 0)
            {
                barFullWidth = bar.Width;
            }

            if (bar is GImage img && img.Scale9 == null)
            {
                img.FillAmount = Ratio;
            }
            else
            {
                bar.Width = barFullWidth * Ratio;
                bar.Visible = Ratio > 0.001f || bar is not GGraph;
            }
        }

        if (GetChild("title") is GTextField title)
        {
            title.Text = TitleType switch
            {
                ProgressTitle.ValueAndMax => $"{Math.Round(value)}/{Math.Round(max)}",
                ProgressTitle.Value => $"{Math.Round(value)}",
                ProgressTitle.Max => $"{Math.Round(max)}",
                _ => $"{Math.Round(Ratio * 100)}%",
            };
        }
    }
}
