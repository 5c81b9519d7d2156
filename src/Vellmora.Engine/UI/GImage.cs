namespace Vellmora.Engine.UI;

/// <summary>Nine-slice insets in texture pixels.</summary>
public readonly record struct Insets(float Left, float Top, float Right, float Bottom);

/// <summary>A picture from a resource path, optionally nine-sliced, flipped or partly filled.</summary>
public class GImage : GObject
{
    /// <summary>Resource path of the texture (without extension), e.g. "Vellmora/FGUI/Drovanek/panel".</summary>
    public string? Texture { get; set => Set(ref field, value); }

    /// <summary>When set, the corners keep their size and the middle stretches.</summary>
    public Insets? Scale9 { get; set => Set(ref field, value); }

    public bool FlipX { get; set => Set(ref field, value); }

    public bool FlipY { get; set => Set(ref field, value); }

    /// <summary>0 to 1 of the picture shown from the left (progress fills); 1 shows all.</summary>
    public float FillAmount { get; set => Set(ref field, value); } = 1;
}
