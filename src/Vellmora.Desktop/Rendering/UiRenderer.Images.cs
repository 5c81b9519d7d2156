using System.Numerics;
using Raylib_cs;
using Vellmora.Engine.UI;

namespace Vellmora.Desktop.Rendering;

/// <summary>Pictures: images (plain, nine-sliced, flipped, partly filled), loaders and the placeholder.</summary>
public sealed partial class UiRenderer
{
    private void DrawImage(GImage image, in Matrix3x2 m, float alpha, Rgba tint)
    {
        var path = image.Texture;
        float w = image.Width, h = image.Height;
        if (path == null || w <= 0 || h <= 0 || !InView(m, 0, 0, w, h))
        {
            return;
        }

        DrawnObjects++;
        if (Texture(path) is not { } tex)
        {
            DrawPlaceholder(m, w, h, alpha);
            return;
        }

        var fill = Math.Clamp(image.FillAmount, 0, 1);
        if (fill <= 0)
        {
            return;
        }

        var color = Mix(Rgba.White, tint, alpha);
        if (!image.FlipX && !image.FlipY && image.Scale9 == null)
        {
            // The common case: one quad, the left part of the picture when partly filled.
            Gfx.Rect(tex.Id, m, 0, 0, w * fill, h, tex.U0, tex.V0, tex.U(fill), tex.V1, color);
            return;
        }

        // Draw in the picture's own orientation through a mirroring transform, so nine-slice
        // insets stay with their edges; the fill still runs from the object's left.
        var mm = m;
        float clipFrom = 0, clipTo = w * fill;
        if (image.FlipX)
        {
            mm = new Matrix3x2(-1, 0, 0, 1, w, 0) * mm;
            (clipFrom, clipTo) = (w - clipTo, w);
        }

        if (image.FlipY)
        {
            mm = new Matrix3x2(1, 0, 0, -1, 0, h) * mm;
        }

        if (image.Scale9 is { } s9)
        {
            NineSlice(tex, mm, w, h, s9, clipFrom, clipTo, color);
        }
        else
        {
            ClippedRect(tex.Id, mm, 0, 0, w, h, tex.U0, tex.V0, tex.U1, tex.V1, clipFrom, clipTo, color);
        }
    }

    private void DrawLoader(GLoader loader, in Matrix3x2 m, float alpha, Rgba tint)
    {
        float w = loader.Width, h = loader.Height;
        if (w <= 0 || h <= 0 || !InView(m, 0, 0, w, h))
        {
            return;
        }

        if (loader.IsMissing)
        {
            DrawnObjects++;
            DrawPlaceholder(m, w, h, alpha);
            return;
        }

        if (loader.Texture == null)
        {
            return;
        }

        DrawnObjects++;
        if (Texture(loader.Texture) is not { } tex)
        {
            DrawPlaceholder(m, w, h, alpha);
            return;
        }

        var (x, y, cw, ch) = loader.ContentRect();
        Gfx.Rect(tex.Id, m, x, y, x + cw, y + ch, tex.U0, tex.V0, tex.U1, tex.V1, Mix(Rgba.White, tint, alpha));
    }

    /// <summary>The magenta and grey checker with a cross, so a missing picture is seen at once.</summary>
    private void DrawPlaceholder(in Matrix3x2 m, float w, float h, float alpha)
    {
        var a = (byte)Math.Clamp(alpha * 255, 0, 255);
        var p = textures.Placeholder;
        Gfx.Rect(p.Id, m, 0, 0, w, h, p.U0, p.V0, p.U1, p.V1, new Color((byte)255, (byte)255, (byte)255, a));
    }

    /// <summary>
    /// Nine pieces: the corners keep their size, the edges stretch one way, the middle both.
    /// When the object is smaller than its insets, the corners shrink in proportion.
    /// </summary>
    private static void NineSlice(in Sprite tex, in Matrix3x2 m, float w, float h, Insets s9, float clipFrom, float clipTo, Color color)
    {
        float tw = tex.Width, th = tex.Height;
        float left = s9.Left, right = s9.Right, top = s9.Top, bottom = s9.Bottom;
        var kx = left + right > w ? w / (left + right) : 1;
        var ky = top + bottom > h ? h / (top + bottom) : 1;
        Span<float> xs = stackalloc float[] { 0, left * kx, w - right * kx, w };
        Span<float> us = stackalloc float[] { tex.U0, tex.U(left / tw), tex.U((tw - right) / tw), tex.U1 };
        Span<float> ys = stackalloc float[] { 0, top * ky, h - bottom * ky, h };
        Span<float> vs = stackalloc float[] { tex.V0, tex.V(top / th), tex.V((th - bottom) / th), tex.V1 };
        for (var row = 0; row < 3; row++)
        {
            if (ys[row + 1] <= ys[row])
            {
                continue;
            }

            for (var col = 0; col < 3; col++)
            {
                ClippedRect(tex.Id, m, xs[col], ys[row], xs[col + 1], ys[row + 1], us[col], vs[row], us[col + 1], vs[row + 1], clipFrom, clipTo, color);
            }
        }
    }

    /// <summary>A textured rectangle cut to the horizontal range [clipFrom, clipTo], its texture region cut alike.</summary>
    private static void ClippedRect(uint texture, in Matrix3x2 m, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, float clipFrom, float clipTo, Color color)
    {
        if (x1 <= x0)
        {
            return;
        }

        var cx0 = MathF.Max(x0, clipFrom);
        var cx1 = MathF.Min(x1, clipTo);
        if (cx1 <= cx0)
        {
            return;
        }

        var du = (u1 - u0) / (x1 - x0);
        Gfx.Rect(texture, m, cx0, y0, cx1, y1, u0 + (cx0 - x0) * du, v0, u0 + (cx1 - x0) * du, v1, color);
    }
}
