using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Vellmora.Desktop.Rendering;

/// <summary>
/// Quads and triangles in design pixels, appended to raylib's batch. Consecutive shapes with the
/// same texture end up in one draw call; changing texture, blend, shader or scissor flushes.
/// </summary>
internal static class Gfx
{
    /// <summary>The texture untextured shapes are drawn with: a white square on the first shared page.</summary>
    public static uint WhiteTexture { get; private set; }

    /// <summary>The texture coordinates of the white square's middle.</summary>
    public static Vector2 WhiteUv { get; private set; } = new(0.5f, 0.5f);

    /// <summary>Untextured shapes take the middle of <paramref name="white"/>.</summary>
    public static void UseWhite(Sprite white)
    {
        WhiteTexture = white.Id;
        WhiteUv = new Vector2(white.U(0.5f), white.V(0.5f));
    }

    /// <summary>A rectangle of one colour through a transform.</summary>
    public static void Fill(in Matrix3x2 m, float x0, float y0, float x1, float y1, Color c) =>
        Rect(WhiteTexture, m, x0, y0, x1, y1, WhiteUv.X, WhiteUv.Y, WhiteUv.X, WhiteUv.Y, c);

    /// <summary>Quads appended since <see cref="ResetCounts"/>.</summary>
    public static int Quads { get; private set; }

    /// <summary>Changes of texture between consecutive quads since <see cref="ResetCounts"/> (each starts a draw call).</summary>
    public static int TextureSwitches { get; private set; }

    private static uint current;

    /// <summary>Starts counting a frame's quads and texture switches.</summary>
    public static void ResetCounts()
    {
        Quads = 0;
        TextureSwitches = 0;
        current = uint.MaxValue;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Use(uint texture)
    {
        Quads++;
        if (texture != current)
        {
            current = texture;
            TextureSwitches++;
        }

        Rl.SetTexture(texture);
    }

    /// <summary>
    /// One textured quad given by its four corners: top-left, bottom-left, bottom-right,
    /// top-right, and the matching texture coordinates (u0,v0 top-left, u1,v1 bottom-right).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Quad(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float v0, float u1, float v1, Color c)
    {
        Use(texture);
        Rl.Begin(Rl.Quads);
        Rl.Color4ub(c.R, c.G, c.B, c.A);
        Rl.TexCoord2f(u0, v0);
        Rl.Vertex2f(tl.X, tl.Y);
        Rl.TexCoord2f(u0, v1);
        Rl.Vertex2f(bl.X, bl.Y);
        Rl.TexCoord2f(u1, v1);
        Rl.Vertex2f(br.X, br.Y);
        Rl.TexCoord2f(u1, v0);
        Rl.Vertex2f(tr.X, tr.Y);
        Rl.End();
    }

    /// <summary>A rectangle of local coordinates through a transform, with a texture region.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Rect(uint texture, in Matrix3x2 m, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color c)
    {
        // Corners from the transform's axes: cheaper than four full transforms.
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        var o = new Vector2(m.M31, m.M32);
        var tl = o + ax * x0 + ay * y0;
        var dx = ax * (x1 - x0);
        var dy = ay * (y1 - y0);
        Quad(texture, tl, tl + dy, tl + dx + dy, tl + dx, u0, v0, u1, v1, c);
    }

    /// <summary>An untextured quad with a colour per corner (gradients, feathered edges).</summary>
    public static void ColorQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color ca, Color cb, Color cc, Color cd)
    {
        Use(WhiteTexture);
        Rl.Begin(Rl.Quads);
        Rl.TexCoord2f(WhiteUv.X, WhiteUv.Y);
        Rl.Color(ca);
        Rl.Vertex2f(a.X, a.Y);
        Rl.Color(cb);
        Rl.Vertex2f(b.X, b.Y);
        Rl.Color(cc);
        Rl.Vertex2f(c.X, c.Y);
        Rl.Color(cd);
        Rl.Vertex2f(d.X, d.Y);
        Rl.End();
    }

    /// <summary>An untextured triangle (sent as a quad whose last corner repeats, so the batch keeps one mode).</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color ca, Color cb, Color cc) => ColorQuad(a, b, c, c, ca, cb, cc, cc);

    /// <summary>The axis-aligned bounds of a local rectangle after a transform.</summary>
    public static (float X0, float Y0, float X1, float Y1) Bounds(in Matrix3x2 m, float x0, float y0, float x1, float y1)
    {
        var a = Vector2.Transform(new Vector2(x0, y0), m);
        var b = Vector2.Transform(new Vector2(x1, y0), m);
        var c = Vector2.Transform(new Vector2(x0, y1), m);
        var d = Vector2.Transform(new Vector2(x1, y1), m);
        return (MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }
}
