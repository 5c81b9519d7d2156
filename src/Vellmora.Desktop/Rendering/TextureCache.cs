using Raylib_cs;
using Vellmora.Engine.Logging;
using Vellmora.Engine.Resources;
using Vellmora.Engine.UI;

namespace Vellmora.Desktop.Rendering;

/// <summary>
/// Pictures by resource path, loaded on first use with the bilinear filter. Pictures of up to
/// <see cref="SharedMaxSide"/> pixels a side (buttons, icons, tiles, badges: most of what a screen
/// draws) are copied onto shared <see cref="PageSize"/>-pixel square pages, so a screen of them is drawn in a few draw calls
/// instead of one per change of picture, which the software renderer pays for dearly; they stay
/// loaded. Larger ones (backgrounds, level pictures, panels) get textures of their own. The renderer marks each
/// frame (<see cref="BeginFrame"/>, <see cref="EndFrame"/>); once those own textures add up to more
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

    /// <summary>Pictures up to this many pixels on each side share pages; larger ones get textures of their own.</summary>
    public const int SharedMaxSide = 256;

    /// <summary>
    /// Drawn frames after which a picture with a texture of its own that was not drawn in them is let go
    /// however much room is left: about half a minute of animation (a screen at rest draws no frames, so
    /// its pictures do not age). The loading screen's pictures go this way, and a screen's large pictures
    /// while a level is played over it.
    /// </summary>
    public const long IdleFrames = 900;

    /// <summary>The side of a shared page.</summary>
    public const int PageSize = 1024;

    private readonly Dictionary<string, Loaded?> byPath = new(StringComparer.Ordinal);
    private readonly SkylinePacker packer = new(PageSize, PageSize);
    private readonly List<Texture2D> pages = new();
    private readonly Dictionary<string, string?> byName = new(StringComparer.Ordinal);
    private readonly DrawnRecently<string> use;

    /// <summary>Creates the cache and the generated textures (placeholder, particle shapes).</summary>
    public TextureCache(long budgetBytes = DefaultBudgetBytes)
    {
        use = new DrawnRecently<string>(budgetBytes, StringComparer.Ordinal, IdleFrames);
        Placeholder = Sprite.Whole(Generated.Placeholder());
        Particles = Share(Generated.ParticleSheet(), Generated.SheetWidth, Generated.SheetHeight);
        Span<Color> white = stackalloc Color[16];
        white.Fill(Color.White);
        White = Share(white, 4, 4);
    }

    /// <summary>The bytes of loaded textures kept beyond those drawn in the current frame.</summary>
    public long BudgetBytes => use.Budget;

    /// <summary>The bytes of the pictures loaded now (on shared pages, the part they fill).</summary>
    public long LoadedBytes => use.Bytes + SharedBytes;

    /// <summary>Textures unloaded so far because they had not been drawn for a while (for the log).</summary>
    public int Unloaded { get; private set; }

    /// <summary>The magenta and grey checker with a cross drawn where a picture is missing.</summary>
    public Sprite Placeholder { get; }

    /// <summary>The sheet of particle shapes: circle, square, star, spark, side by side.</summary>
    public Sprite Particles { get; }

    /// <summary>A white square on the first shared page: untextured shapes take its middle, so they join the pictures' draw calls.</summary>
    public Sprite White { get; }

    /// <summary>Pictures with textures of their own loaded now, and shared pages (for the log).</summary>
    public int Count => use.Count + pages.Count;

    /// <summary>The pictures with textures of their own loaded now, with their sizes (for the bench).</summary>
    public IEnumerable<(string Path, int Width, int Height)> OwnTextures =>
        byPath.Where(e => e.Value is { Shared: false }).Select(e => (e.Key, e.Value!.Sprite.Width, e.Value.Sprite.Height));

    /// <summary>The bytes of the shared pages that pictures fill.</summary>
    public long SharedBytes => packer.UsedPixels * 4;

    /// <summary>Shared pages made so far.</summary>
    public int Pages => pages.Count;

    /// <summary>Pictures loaded onto shared pages.</summary>
    public int SharedCount { get; private set; }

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
            if (byPath.Remove(path, out var t) && t is { Shared: false } own)
            {
                Raylib.UnloadTexture(own.Sprite.Texture);
                Unloaded++;
            }
        }
    }

    /// <summary>
    /// The picture of a resource path ("Vellmora/FGUI/Gallery/star"), or null when it cannot be loaded;
    /// it counts as drawn in the current frame. Hold it no longer than the frame: a picture with a
    /// texture of its own may be unloaded after.
    /// </summary>
    public Sprite? Get(string resourcePath)
    {
        if (byPath.TryGetValue(resourcePath, out var cached))
        {
            if (cached is { Shared: false })
            {
                use.Touch(resourcePath);
            }

            return cached?.Sprite;
        }

        Loaded? loaded = null;
        var file = ResourceStore.Shared.Resolve(resourcePath, ResourceKind.Image);
        if (file == null)
        {
            Log.Warn($"texture not found: {resourcePath}; drawing a placeholder");
        }
        else
        {
            loaded = Load(resourcePath, file);
            if (loaded == null)
            {
                Log.Error($"texture {resourcePath} could not be loaded from {file}; drawing a placeholder");
            }
        }

        byPath[resourcePath] = loaded;
        return loaded?.Sprite;
    }

    /// <summary>A small picture goes onto a shared page, a larger one into a texture of its own.</summary>
    private unsafe Loaded? Load(string resourcePath, string file)
    {
        var image = Raylib.LoadImage(file);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            Raylib.UnloadImage(image);
            return null;
        }

        try
        {
            if (image.Width <= SharedMaxSide && image.Height <= SharedMaxSide)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                return new Loaded(Share(new ReadOnlySpan<Color>(image.Data, image.Width * image.Height), image.Width, image.Height), Shared: true);
            }

            var t = Raylib.LoadTextureFromImage(image);
            if (!Raylib.IsTextureValid(t))
            {
                return null;
            }

            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            use.Add(resourcePath, Raylib.GetPixelDataSize(t.Width, t.Height, t.Format));
            return new Loaded(Sprite.Whole(t), Shared: false);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Copies a picture onto a shared page with its edge pixels repeated into the margin, and answers
    /// where it lies. A page is an empty texture until pictures are copied onto it.
    /// </summary>
    private unsafe Sprite Share(ReadOnlySpan<Color> pixels, int width, int height)
    {
        var (page, x, y) = packer.Place(width, height);
        while (pages.Count <= page)
        {
            var texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = PageSize,
                Height = PageSize,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            pages.Add(texture);
        }

        const int m = SkylinePacker.Margin;
        int pw = width + 2 * m, ph = height + 2 * m;
        var padded = new Color[pw * ph];
        for (var row = 0; row < ph; row++)
        {
            var sy = Math.Clamp(row - m, 0, height - 1);
            var src = pixels.Slice(sy * width, width);
            var dst = padded.AsSpan(row * pw, pw);
            src.CopyTo(dst.Slice(m, width));
            for (var i = 0; i < m; i++)
            {
                dst[i] = src[0];
                dst[m + width + i] = src[width - 1];
            }
        }

        SharedCount++;
        var target = pages[page];
        fixed (Color* p = padded)
        {
            Raylib.UpdateTextureRec(target, new Rectangle(x - m, y - m, pw, ph), p);
        }

        float size = PageSize;
        return new Sprite(target, width, height, x / size, y / size, (x + width) / size, (y + height) / size);
    }

    /// <summary>
    /// The texture of a picture named the way effects and clips name them: a package picture,
    /// "ui://Package/name" or a resource path. The name is resolved once.
    /// </summary>
    public Sprite? GetByName(string name)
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
            if (t is { Shared: false } own)
            {
                Raylib.UnloadTexture(own.Sprite.Texture);
            }
        }

        foreach (var page in pages)
        {
            Raylib.UnloadTexture(page);
        }

        byPath.Clear();
        pages.Clear();
        use.Clear();
        Raylib.UnloadTexture(Placeholder.Texture);
    }

    /// <summary>A loaded picture, on a shared page or with a texture of its own.</summary>
    private sealed record Loaded(Sprite Sprite, bool Shared);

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

        private const int Cell = 64;

        /// <summary>The particle sheet's size.</summary>
        public const int SheetWidth = Cell * 4, SheetHeight = Cell;

        /// <summary>Four 64 × 64 cells with soft edges: circle, square, star, spark.</summary>
        public static Color[] ParticleSheet()
        {
            const int cell = Cell;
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

            return px;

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
