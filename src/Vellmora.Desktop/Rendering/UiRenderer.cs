using System.Numerics;
using System.Text;
using Raylib_cs;
using Vellmora.Desktop.Text;
using Vellmora.Engine.Logging;
using Vellmora.Engine.UI;

namespace Vellmora.Desktop.Rendering;

/// <summary>
/// Draws the UI tree into the current render target (the design-size render texture). It walks
/// each component's children in draw order, composing transforms, alpha and tint down the tree,
/// and turns every object into quads of raylib's batch: consecutive objects that share a
/// texture become one draw call. Clipping components set a scissor (nested clips intersect;
/// a rotated clip uses its axis-aligned bounds), greyed subtrees draw through a desaturating
/// shader, additive particles switch the blend mode.
/// </summary>
public sealed partial class UiRenderer : IDisposable
{
    private const string GrayFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(vec3(l), c.a);
        }
        """;

    private readonly TextureCache textures;
    private readonly FontSet font;
    private readonly List<ClipRect> clips = new();
    private Shader grayShader;
    private bool grayAvailable;
    private int grayDepth;
    private bool additive;
    private double time;
    private string? lastPath;
    private Sprite? lastTexture;

    /// <summary>Creates a renderer that takes pictures from <paramref name="textures"/> and texts from <paramref name="font"/>.</summary>
    public UiRenderer(TextureCache textures, FontSet font)
    {
        this.textures = textures;
        this.font = font;
        Gfx.UseWhite(textures.White);
        LoadGrayShader();
    }

    /// <summary>Objects drawn in the latest frame (leaves only).</summary>
    public int DrawnObjects { get; private set; }

    /// <summary>Quads the latest frame sent to the batch.</summary>
    public int Quads { get; private set; }

    /// <summary>Texture changes between consecutive quads in the latest frame: each one starts a draw call.</summary>
    public int TextureSwitches { get; private set; }

    /// <summary>Changes of blend mode, scissor or shader in the latest frame: each one hands the batch to the GPU.</summary>
    public int StateFlushes { get; private set; }

    /// <summary>
    /// Draws <paramref name="root"/> and everything under it. Call between BeginTextureMode and
    /// EndTextureMode of a target of <paramref name="width"/> × <paramref name="height"/> pixels.
    /// <paramref name="realTime"/> drives the caret's blinking.
    /// </summary>
    public void Draw(GObject root, float width, float height, double realTime)
    {
        time = realTime;
        DrawnObjects = 0;
        StateFlushes = 0;
        Gfx.ResetCounts();

        // A texture of an earlier frame may have been unloaded since: the first use of each path asks the cache.
        textures.BeginFrame();
        lastPath = null;
        lastTexture = null;
        clips.Clear();
        clips.Add(new ClipRect(0, 0, width, height));
        Rlgl.DrawRenderBatchActive();

        // Mirrored objects (negative scale, flips) wind their quads the other way.
        Rlgl.DisableBackfaceCulling();
        SetBlend(false, force: true);
        DrawObject(root, Matrix3x2.Identity, 1, Rgba.White);
        Rlgl.DrawRenderBatchActive();
        if (clips.Count > 1)
        {
            Raylib.EndScissorMode();
        }

        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        textures.EndFrame();
        Quads = Gfx.Quads;
        TextureSwitches = Gfx.TextureSwitches;
    }

    /// <summary>Releases the shader.</summary>
    public void Dispose()
    {
        if (grayAvailable)
        {
            Raylib.UnloadShader(grayShader);
            grayAvailable = false;
        }
    }

    private void DrawObject(GObject o, in Matrix3x2 parent, float alpha, Rgba tint)
    {
        if (!o.Visible)
        {
            return;
        }

        var a = alpha * o.Alpha;
        if (a <= 1f / 512)
        {
            return;
        }

        var t = o.Color == Rgba.White ? tint : tint.Multiply(o.Color);
        var m = o.LocalMatrix * parent;
        if (o.Grayed)
        {
            EnterGray();
        }

        switch (o)
        {
            case GComponent c:
                DrawComponent(c, m, a, t);
                break;
            case GImage image:
                DrawImage(image, m, a, t);
                break;
            case GTextField text:
                DrawText(text, m, a, t);
                break;
            case GLoader loader:
                DrawLoader(loader, m, a, t);
                break;
            case GGraph graph:
                DrawGraph(graph, m, a, t);
                break;
            case GParticles particles:
                DrawParticles(particles, m, a, t);
                break;
            case GClip clip:
                DrawClip(clip, m, a, t);
                break;
        }

        if (o.Grayed)
        {
            LeaveGray();
        }
    }

    private void DrawComponent(GComponent c, in Matrix3x2 m, float alpha, Rgba tint)
    {
        var clipped = false;
        if (c.ClipChildren)
        {
            if (!PushClip(Gfx.Bounds(m, 0, 0, c.Width, c.Height)))
            {
                return;
            }

            clipped = true;
        }

        var offset = c.ChildrenOffset;
        var cm = offset == Vector2.Zero ? m : Matrix3x2.CreateTranslation(offset) * m;
        var order = c.DrawOrder;
        for (var i = 0; i < order.Count; i++)
        {
            DrawObject(order[i], cm, alpha, tint);
        }

        if (clipped)
        {
            PopClip();
        }
    }

    /// <summary>A colour tinted and faded for drawing.</summary>
    private static Color Mix(Rgba c, Rgba tint, float alpha)
    {
        var a = (int)(c.A * tint.A * alpha / 255f + 0.5f);
        return new Color((byte)((c.R * tint.R + 127) / 255), (byte)((c.G * tint.G + 127) / 255), (byte)((c.B * tint.B + 127) / 255), (byte)Math.Clamp(a, 0, 255));
    }

    /// <summary>True when a local rectangle (with a margin) can be seen inside the current clip.</summary>
    private bool InView(in Matrix3x2 m, float x0, float y0, float x1, float y1, float margin = 2)
    {
        var b = Gfx.Bounds(m, x0, y0, x1, y1);
        var c = clips[^1];
        return b.X1 + margin > c.X0 && b.X0 - margin < c.X1 && b.Y1 + margin > c.Y0 && b.Y0 - margin < c.Y1;
    }

    private Sprite? Texture(string path)
    {
        // Runs of objects with the same picture skip the dictionary.
        if (ReferenceEquals(path, lastPath))
        {
            return lastTexture;
        }

        lastTexture = textures.Get(path);
        lastPath = path;
        return lastTexture;
    }

    private bool PushClip((float X0, float Y0, float X1, float Y1) bounds)
    {
        var c = clips[^1];
        var r = new ClipRect(MathF.Max(c.X0, bounds.X0), MathF.Max(c.Y0, bounds.Y0), MathF.Min(c.X1, bounds.X1), MathF.Min(c.Y1, bounds.Y1));
        if (r.X1 <= r.X0 || r.Y1 <= r.Y0)
        {
            return false;
        }

        clips.Add(r);
        ApplyScissor(r);
        return true;
    }

    private void PopClip()
    {
        clips.RemoveAt(clips.Count - 1);
        if (clips.Count == 1)
        {
            StateFlushes++;
            Raylib.EndScissorMode();
        }
        else
        {
            ApplyScissor(clips[^1]);
        }
    }

    private void ApplyScissor(ClipRect r)
    {
        StateFlushes++;
        var x0 = (int)MathF.Floor(r.X0);
        var y0 = (int)MathF.Floor(r.Y0);
        Raylib.BeginScissorMode(x0, y0, (int)MathF.Ceiling(r.X1) - x0, (int)MathF.Ceiling(r.Y1) - y0);
    }

    /// <summary>
    /// Normal drawing keeps the target's alpha opaque (the colour blends, the alpha adds up), so
    /// the render texture and its screenshots have no see-through holes where translucent
    /// objects were drawn. Additive drawing adds light and leaves the alpha alone.
    /// </summary>
    private void SetBlend(bool add, bool force = false)
    {
        if (add == additive && !force)
        {
            return;
        }

        additive = add;
        StateFlushes++;
        if (add)
        {
            Rlgl.SetBlendFactorsSeparate(Rl.GlSrcAlpha, Rl.GlOne, Rl.GlZero, Rl.GlOne, Rl.GlFuncAdd, Rl.GlFuncAdd);
        }
        else
        {
            Rlgl.SetBlendFactorsSeparate(Rl.GlSrcAlpha, Rl.GlOneMinusSrcAlpha, Rl.GlOne, Rl.GlOneMinusSrcAlpha, Rl.GlFuncAdd, Rl.GlFuncAdd);
        }

        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private void EnterGray()
    {
        if (grayDepth++ == 0 && grayAvailable)
        {
            StateFlushes++;
            Raylib.BeginShaderMode(grayShader);
        }
    }

    private void LeaveGray()
    {
        if (--grayDepth == 0 && grayAvailable)
        {
            StateFlushes++;
            Raylib.EndShaderMode();
        }
    }

    private unsafe void LoadGrayShader()
    {
        var bytes = Encoding.UTF8.GetBytes(GrayFragmentShader + "\0");
        fixed (byte* fs = bytes)
        {
            grayShader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        }

        grayAvailable = Raylib.IsShaderValid(grayShader) && grayShader.Id != Rlgl.GetShaderIdDefault();
        if (!grayAvailable)
        {
            Log.Warn("the grey shader could not be compiled; greyed objects keep their colours");
        }
    }

    private readonly record struct ClipRect(float X0, float Y0, float X1, float Y1);
}
