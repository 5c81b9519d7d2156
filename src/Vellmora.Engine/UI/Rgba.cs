/*
 * Holds a colour as four bytes and converts it to and from hex text, with tinting, fading and
 * blending that return new values.
 */
using System.Globalization;

namespace Vellmora.Engine.UI;

/// <summary>An 8-bit-per-channel colour.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Transparent = new(0, 0, 0, 0);

    /// <summary>Parses "#rgb", "#rrggbb" or "#rrggbbaa"; null when the text is not a colour.</summary>
    public static Rgba? TryParse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        var s = text.Trim().TrimStart('#');
        if (s.Length == 3)
        {
            // Doubles each digit, so "f80" becomes "ff8800".
            s = string.Concat(s.Select(c => new string(c, 2)));
        }

        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return null;
        }

        // The byte casts keep the low eight bits of each shift; six digits leave alpha at its
        // default of 255.
        return s.Length == 6
            ? new Rgba((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new Rgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>Component-wise product (tinting).</summary>
    public Rgba Multiply(Rgba o) => new((byte)(R * o.R / 255), (byte)(G * o.G / 255), (byte)(B * o.B / 255), (byte)(A * o.A / 255));

    /// <summary>
    /// Scales the existing alpha instead of replacing it: 128 with 0.5 gives 64.
    /// </summary>
    public Rgba WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(MathF.Round(A * alpha), 0, 255) };

    /// <summary>
    /// A t outside 0 to 1 extrapolates, and the clamp stops the channels wrapping round.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) => new(
        (byte)Math.Clamp(MathF.Round(a.R + (b.R - a.R) * t), 0, 255),
        (byte)Math.Clamp(MathF.Round(a.G + (b.G - a.G) * t), 0, 255),
        (byte)Math.Clamp(MathF.Round(a.B + (b.B - a.B) * t), 0, 255),
        (byte)Math.Clamp(MathF.Round(a.A + (b.A - a.A) * t), 0, 255));

    /// <summary>
    /// Writes eight digits with alpha last, a form TryParse reads back.
    /// </summary>
    public override string ToString() => $"#{R:x2}{G:x2}{B:x2}{A:x2}";
}
