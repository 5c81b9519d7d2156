using System.Numerics;

namespace Vellmora.Desktop.Window;

/// <summary>
/// Where the design canvas sits in the window: scaled to fit while keeping its aspect ratio,
/// centred, with bars on the two sides (or top and bottom) that are left over.
/// </summary>
/// <param name="Scale">Window pixels per design pixel.</param>
/// <param name="OffsetX">Width of the left bar, in window pixels.</param>
/// <param name="OffsetY">Height of the top bar, in window pixels.</param>
/// <param name="DesignWidth">Width of the design canvas.</param>
/// <param name="DesignHeight">Height of the design canvas.</param>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float DesignWidth, float DesignHeight)
{
    /// <summary>Window pixels covered by the canvas, horizontally.</summary>
    public float Width => DesignWidth * Scale;

    /// <summary>Window pixels covered by the canvas, vertically.</summary>
    public float Height => DesignHeight * Scale;

    /// <summary>Fits a design canvas into a window of the given size.</summary>
    public static Letterbox Fit(float windowWidth, float windowHeight, float designWidth, float designHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || designWidth <= 0 || designHeight <= 0)
        {
            // A minimised window reports zero size; keep a usable mapping rather than dividing by zero.
            return new Letterbox(1, 0, 0, designWidth, designHeight);
        }

        var scale = MathF.Min(windowWidth / designWidth, windowHeight / designHeight);
        var ox = (windowWidth - designWidth * scale) / 2;
        var oy = (windowHeight - designHeight * scale) / 2;
        return new Letterbox(scale, ox, oy, designWidth, designHeight);
    }

    /// <summary>The design point under a window point (outside the canvas for points on the bars).</summary>
    public Vector2 WindowToDesign(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    /// <summary>The window point that shows a design point.</summary>
    public Vector2 DesignToWindow(Vector2 design) => new(design.X * Scale + OffsetX, design.Y * Scale + OffsetY);

    /// <summary>True when a window point lies on the canvas, not on a bar.</summary>
    public bool Contains(Vector2 window)
    {
        var d = WindowToDesign(window);
        return d.X >= 0 && d.Y >= 0 && d.X < DesignWidth && d.Y < DesignHeight;
    }
}
