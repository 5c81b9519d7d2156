using Raylib_cs;

namespace Vellmora.Desktop.Rendering;

/// <summary>
/// A picture as the renderer draws it: a texture and the part of it the picture fills, in texture
/// coordinates, with the picture's own size in pixels (nine-slice insets are given in those).
/// </summary>
public readonly record struct Sprite(Texture2D Texture, int Width, int Height, float U0, float V0, float U1, float V1)
{
    /// <summary>The texture id the batch is drawn with.</summary>
    public uint Id => Texture.Id;

    /// <summary>The source rectangle in the texture's pixels (for raylib's own drawing calls).</summary>
    public Rectangle Source => new(U0 * Texture.Width, V0 * Texture.Height, (U1 - U0) * Texture.Width, (V1 - V0) * Texture.Height);

    /// <summary>A picture that has a texture of its own.</summary>
    public static Sprite Whole(Texture2D texture) => new(texture, texture.Width, texture.Height, 0, 0, 1, 1);

    /// <summary>The texture coordinate across the picture at <paramref name="t"/> (0 its left edge, 1 its right).</summary>
    public float U(float t) => U0 + (U1 - U0) * t;

    /// <summary>The texture coordinate down the picture at <paramref name="t"/> (0 its top, 1 its bottom).</summary>
    public float V(float t) => V0 + (V1 - V0) * t;
}
