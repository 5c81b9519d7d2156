using Raylib_cs;
using Vellmora.Engine.Logging;
using Vellmora.Engine.Resources;
using Vellmora.Engine.UI;

namespace Vellmora.Desktop.Rendering;

/// <summary>
/// Textures by resource path, loaded on first use with the bilinear filter. The renderer marks each
/// frame (<see cref="BeginFrame"/>, <see cref="EndFrame"/>); once the loaded textures add up to more
/// than <see cref="BudgetBytes"/>, the ones drawn least recently are unloaded at the end of a frame
/// (never one drawn in that frame) and loaded again when they are next asked for, so a player who
/// scrolls through the level pictures does not keep them all. A picture that cannot be loaded is
/// remembered as missing (the renderer draws the placeholder) and reported with one log line per path.
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>
    /// The default budget: every picture of the game besides the level pictures comes to about 43 MB as
    /// textures, a level picture to 0.7 MB, so a hundred or so of those stay loaded with them.
    /// </summary>
    public const long DefaultBudgetBytes = 128L << 20;

    private readonly Dictionary<string, Texture2D?> byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> byName = new(StringComparer.Ordinal);
    private readonly DrawnRecently<string> use;

    /// <summary>Creates the cache and the generated textures (placeholder, particle shapes).</summary>
    public TextureCache(long budgetBytes = DefaultBudgetBytes)
    {
        use = new DrawnRecently<string>(budgetBytes, StringComparer.Ordinal);
        Placeholder = Generated.Placeholder();
        Particles = Generated.ParticleSheet();
    }

    /// <summary>The bytes of loaded textures kept beyond those drawn in the current frame.</summary>
    public long BudgetBytes => use.Budget;

    /// <summary>The bytes of the textures loaded now.</summary>
    public long LoadedBytes => use.Bytes;

    /// <summary>Textures unloaded so far because they had not been drawn for a while (for the log).</summary>
    public int Unloaded { get; private set; }

    /// <summary>The magenta and grey checker with a cross drawn where a picture is missing.</summary>
    public Texture2D Placeholder { get; }

    /// <summary>The sheet of particle shapes: circle, square, star, spark, side by side.</summary>
    public Texture2D Particles { get; }

    /// <summary>Textures loaded now (for the log).</summary>
    public int Count => use.Count;

    /// <summary>Starts a frame: the textures asked for from now on are the ones drawn in it.</summary>
    public void BeginFrame() => use.BeginFrame();

    /// <summary>
    /// Ends a frame: beyond the budget, the textures drawn least recently, and not in this frame, are
    /// unloaded. Call after the frame's drawing has been handed to the GPU.
    /// </summary>
    public void EndFrame()
    {
        foreach (var path in use.EndFrame())
        {
            if (byPath.Remove(path, out var t) && t is { } tex)
            {
                Raylib.UnloadTexture(tex);
                Unloaded++;
            }
        }
    }

    /// <summary>
    /// The texture of a resource path ("Vellmora/FGUI/Gallery/star"), or null when it cannot be loaded;
    /// it counts as drawn in the current frame. Hold it no longer than the frame: it may be unloaded after.
    /// </summary>
    public Texture2D? Get(string resourcePath)
    {
        if (byPath.TryGetValue(resourcePath, out var cached))
        {
            if (cached != null)
            {
                use.Touch(resourcePath);
            }

            return cached;
        }

        Texture2D? texture = null;
        var file = ResourceStore.Shared.Resolve(resourcePath, ResourceKind.Image);
        if (file == null)
        {
            Log.Warn($"texture not found: {resourcePath}; drawing a placeholder");
        }
        else
        {
            var t = Raylib.LoadTexture(file);
            if (Raylib.IsTextureValid(t))
            {
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                texture = t;
                use.Add(resourcePath, Raylib.GetPixelDataSize(t.Width, t.Height, t.Format));
            }
            else
            {
                Log.Error($"texture {resourcePath} could not be loaded from {file}; drawing a placeholder");
            }
        }

        byPath[resourcePath] = texture;
        return texture;
    }

    /// <summary>
    /// The texture of a picture named the way effects and clips name them: a package picture,
    /// "ui://Package/name" or a resource path. The name is resolved once.
    /// </summary>
    public Texture2D? GetByName(string name)
    {
        if (!byName.TryGetValue(name, out var path))
        {
            path = UIPackage.ResolvePicture(name) ?? name;
            byName[name] = path;
        }

        return path == null ? null : Get(path);
    }

    /// <summary>Unloads every texture.</summary>
    public void Dispose()
    {
        foreach (var t in byPath.Values)
        {
            if (t is { } tex)
            {
                Raylib.UnloadTexture(tex);
            }
        }

        byPath.Clear();
        use.Clear();
        Raylib.UnloadTexture(Placeholder);
        Raylib.UnloadTexture(Particles);
    }

    /// <summary>Textures made in code rather than read from the assets.</summary>
    private static class Generated
    {
        public static Texture2D Placeholder()
        {
            const int size = 64;
            var px = new Color[size * size];
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var check = ((x / 8) + (y / 8)) % 2 == 0;
                    var c = check ? new Color(255, 0, 255, 255) : new Color(128, 128, 128, 255);
                    var onCross = Math.Abs(x - y) <= 2 || Math.Abs(x - (size - 1 - y)) <= 2;
                    var onBorder = x < 3 || y < 3 || x >= size - 3 || y >= size - 3;
                    px[y * size + x] = onCross || onBorder ? new Color(40, 40, 40, 255) : c;
                }
            }

            // Point filter keeps the checker crisp when it is stretched.
            return Upload(px, size, size, TextureFilter.Point);
        }

        /// <summary>Four 64 × 64 cells with soft edges: circle, square, star, spark.</summary>
        public static Texture2D ParticleSheet()
        {
            const int cell = 64;
            var px = new Color[cell * 4 * cell];
            for (var y = 0; y < cell; y++)
            {
                for (var x = 0; x < cell; x++)
                {
                    // Centre-based coordinates in -1..1.
                    var u = (x + 0.5f) / cell * 2 - 1;
                    var v = (y + 0.5f) / cell * 2 - 1;
                    var edge = 2f / cell;
                    Set(px, 0, x, y, Coverage(1 - MathF.Sqrt(u * u + v * v), edge));
                    Set(px, 1, x, y, Coverage(1 - MathF.Max(MathF.Abs(u), MathF.Abs(v)), edge));
                    Set(px, 2, x, y, Coverage(StarDistance(u, v), edge));
                    // A spark is a long thin diamond along the cell's x axis.
                    Set(px, 3, x, y, Coverage(1 - (MathF.Abs(u) + MathF.Abs(v) * 4f), edge * 3));
                }
            }

            return Upload(px, cell * 4, cell, TextureFilter.Bilinear);

            static void Set(Color[] px, int index, int x, int y, float coverage)
            {
                var a = (byte)Math.Clamp(MathF.Round(coverage * 255), 0, 255);
                px[y * cell * 4 + index * cell + x] = new Color((byte)255, (byte)255, (byte)255, a);
            }
        }

        private static float Coverage(float signedDistance, float edge) => Math.Clamp(signedDistance / edge + 0.5f, 0, 1);

        /// <summary>Positive inside a five-pointed star of radius 1, roughly the distance to its edge.</summary>
        private static float StarDistance(float u, float v)
        {
            var angle = MathF.Atan2(v, u) + MathF.PI / 2;
            var r = MathF.Sqrt(u * u + v * v);
            const float outer = 0.98f;
            const float inner = 0.42f;
            var sector = MathF.PI * 2 / 5;
            var a = ((angle % sector) + sector) % sector;
            var t = MathF.Abs(a - sector / 2) / (sector / 2); // 0 at an inner corner, 1 at a tip
            var edge = inner + (outer - inner) * t * t;
            return edge - r;
        }

        private static unsafe Texture2D Upload(Color[] pixels, int width, int height, TextureFilter filter)
        {
            fixed (Color* p = pixels)
            {
                var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var texture = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(texture, filter);
                return texture;
            }
        }
    }
}
