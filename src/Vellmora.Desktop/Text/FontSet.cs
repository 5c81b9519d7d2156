using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Vellmora.Desktop.Rendering;
using Vellmora.Engine.Logging;
using Vellmora.Engine.Resources;
using Vellmora.Engine.UI;

namespace Vellmora.Desktop.Text;

/// <summary>
/// The game's font: a subset of Noto Sans CJK Bold with exactly the characters of
/// <c>assets/Fonts/chars.txt</c>, in two atlases: one of the Latin letters, digits and signs (about 130
/// glyphs, a small texture) that every language uses, and one of the Chinese characters and punctuation
/// (about 560 glyphs, the large one), loaded for a Chinese language, or in another language the first
/// time a Chinese character is measured or drawn (a language name in the language window), and kept from
/// then on. It measures text for the toolkit's layout (<see cref="ITextMeasurer"/>) and draws it, from
/// the same glyph tables, so what is measured is what is drawn. The toolkit's font size is the em;
/// raylib sizes by ascender-to-descender height, so sizes are converted with the font's own metrics.
/// Simplified and Traditional Chinese write many characters differently: <see cref="Use"/> switches to
/// the subset of a language. Main thread only (atlases go to the graphics card).
/// </summary>
public sealed class FontSet : ITextMeasurer, IDisposable
{
    /// <summary>raylib's size of the atlas glyphs (ascender to descender, in pixels): about 66 px per em.</summary>
    public const int AtlasSize = 96;

    /// <summary>The subset for Simplified Chinese (and every Latin text).</summary>
    public const string SimplifiedFile = "Fonts/NotoSansSC-Vellmora-Bold.otf";

    /// <summary>The subset for Traditional Chinese.</summary>
    public const string TraditionalFile = "Fonts/NotoSansTC-Vellmora-Bold.otf";

    /// <summary>The first codepoint of the Chinese atlas: CJK radicals, punctuation, ideographs and full-width forms lie above it.</summary>
    public const int FirstWideCodepoint = 0x2E80;

    // The Latin glyphs of the subset in use, and its Chinese ones once they are needed.
    private Face latin;
    private Face? wide;
    private bool wideFailed;
    private readonly HashSet<int> reportedMissing = new();

    private FontSet(string resource, Face first)
    {
        latin = first;
        Resource = resource;
    }

    /// <summary>File name of the font in use (for the log).</summary>
    public string Name => latin.Name;

    /// <summary>The resource of the subset in use.</summary>
    public string Resource { get; private set; }

    /// <summary>The font's vertical metrics.</summary>
    public FontMetrics Metrics => latin.Metrics;

    /// <summary>Glyphs in the atlases loaded now.</summary>
    public int GlyphCount => latin.Glyphs.Count + (wide?.Glyphs.Count ?? 0);

    /// <summary>The Latin atlas texture in use.</summary>
    public Texture2D Atlas => latin.Font.Texture;

    /// <summary>Whether the Chinese atlas is loaded.</summary>
    public bool HasWideGlyphs => wide != null;

    /// <summary>Bytes the atlases loaded now hold on the graphics card.</summary>
    public long LoadedBytes => latin.Bytes + (wide?.Bytes ?? 0);

    /// <summary>The font file for a game language: Traditional for "zh-ft", Simplified for everything else.</summary>
    public static string FileFor(string gameLanguage) => GameLanguage.UsesTraditional(gameLanguage) ? TraditionalFile : SimplifiedFile;

    /// <summary>Whether a game language is written in Chinese characters (its atlas is loaded with the font).</summary>
    public static bool WritesChinese(string gameLanguage) => gameLanguage.StartsWith("zh", StringComparison.Ordinal);

    /// <summary>Whether a codepoint belongs in the Chinese atlas.</summary>
    public static bool IsWide(int codepoint) => codepoint >= FirstWideCodepoint;

    /// <summary>
    /// Loads the font for a game language from the assets; when that fails (logged), raylib's
    /// built-in font, which only has Latin letters, keeps the program usable.
    /// </summary>
    public static FontSet Load(string gameLanguage)
    {
        var resource = FileFor(gameLanguage);
        var set = new FontSet(resource, LoadFace(resource, wide: false) ?? Face.Default());
        if (WritesChinese(gameLanguage))
        {
            set.LoadWide();
        }

        set.latin.CheckAgainstRaylib(set.wide);
        return set;
    }

    /// <summary>
    /// Draws and measures from now on with the subset of <paramref name="gameLanguage"/> (main thread: the
    /// atlas goes to the graphics card, between two frames). A switch of script, made in the language
    /// window, is rare: the subset of the other script is let go. A Chinese language has its Chinese atlas
    /// loaded now; another language keeps it if it is loaded. A subset that cannot be loaded (logged)
    /// leaves the one in use. Texts laid out before keep their sizes: both subsets share the Latin glyphs
    /// and give every Chinese character the same advance of one em.
    /// </summary>
    public void Use(string gameLanguage)
    {
        var resource = FileFor(gameLanguage);
        if (resource != Resource)
        {
            var before = ResidentBytes();
            var next = LoadFace(resource, wide: false);
            if (next == null)
            {
                return;
            }

            var old = latin;
            var hadWide = wide != null;
            latin = next;
            Resource = resource;
            old.Dispose();
            wide?.Dispose();
            wide = null;
            wideFailed = false;
            if (hadWide || WritesChinese(gameLanguage))
            {
                LoadWide();
            }

            var change = ResidentBytes() - before;
            Log.Info($"font {next.Name} replaces {old.Name} for {gameLanguage}; resident memory {(change >= 0 ? "+" : "-")}{Mb(Math.Abs(change))} MB");
        }
        else if (WritesChinese(gameLanguage) && wide == null)
        {
            LoadWide();
        }
    }

    private void LoadWide()
    {
        if (wide != null || wideFailed || !latin.Owned)
        {
            return;
        }

        wide = LoadFace(Resource, wide: true);
        wideFailed = wide == null;
    }

    private static Face? LoadFace(string resource, bool wide)
    {
        var file = ResourceStore.Shared.Resolve(resource);
        var chars = ResourceStore.Shared.LoadText("Fonts/chars");
        if (file == null || chars == null)
        {
            Log.Error($"font {resource} or Fonts/chars.txt is missing from the assets; texts fall back to raylib's Latin-only font");
            return null;
        }

        var metrics = FontMetrics.Read(file);
        if (metrics == null)
        {
            Log.Error($"font {resource} has no readable metrics; texts fall back to raylib's Latin-only font");
            return null;
        }

        var codepoints = Codepoints(chars).Where(c => IsWide(c) == wide).ToArray();
        var part = wide ? "Chinese" : "Latin";
        var watch = Stopwatch.StartNew();
        var f = Raylib.LoadFontEx(file, AtlasSize, codepoints, codepoints.Length);

        // raylib answers a file it cannot read with its default font and still calls it valid.
        if (!Raylib.IsFontValid(f) || f.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            Log.Error($"font {resource} ({part}) could not be loaded; " + (wide ? "Chinese characters show as '?'" : "texts fall back to raylib's Latin-only font"));
            return null;
        }

        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        var set = new Face(f, metrics, Path.GetFileName(file), owned: true);

        // raylib makes an entry for every codepoint asked for, found in the font or not; an
        // empty entry is a character the subset lacks, so it counts as missing.
        var empty = set.DropEmptyGlyphs();
        var line = $"font {set.Name} ({part}): {set.Glyphs.Count} glyphs for {codepoints.Length} codepoints, atlas {f.Texture.Width}×{f.Texture.Height} at size {AtlasSize}, {Mb(set.Bytes)} MB, {watch.ElapsedMilliseconds} ms";
        if (f.GlyphCount == codepoints.Length && empty.Count == 0)
        {
            Log.Info(line);
        }
        else
        {
            var list = string.Join(" ", empty.Take(20).Select(c => $"U+{c:X4}"));
            Log.Warn($"{line}: the font lacks {codepoints.Length - set.Glyphs.Count} of them ({list}), shown as '?'; run tools/fonts/build-fonts.sh");
        }

        return set;
    }

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);

    // The process's resident memory (Linux), or 0 where it cannot be read.
    private static long ResidentBytes()
    {
        try
        {
            using var process = Process.GetCurrentProcess();
            process.Refresh();
            return process.WorkingSet64;
        }
        catch (Exception e) when (e is InvalidOperationException or PlatformNotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }

    /// <summary>The codepoints of a character list: every character once, line breaks left out.</summary>
    public static int[] Codepoints(string chars)
    {
        var seen = new HashSet<int>();
        var list = new List<int>();
        foreach (var rune in chars.EnumerateRunes())
        {
            if (rune.Value < 0x20 || (rune.Value >= 0x7F && rune.Value < 0xA0))
            {
                continue;
            }

            if (seen.Add(rune.Value))
            {
                list.Add(rune.Value);
            }
        }

        return list.ToArray();
    }

    /// <inheritdoc/>
    public Vector2 Measure(string text, float fontSize, float letterSpacing)
    {
        if (string.IsNullOrEmpty(text))
        {
            return new Vector2(0, fontSize * 1.2f);
        }

        float advance = 0;
        var count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            advance += Find(rune.Value).Glyph.Advance;
            count++;
        }

        var scale = Metrics.RaylibSizeForEm(fontSize) / latin.Font.BaseSize;
        return new Vector2(advance * scale + (count - 1) * letterSpacing, fontSize * 1.2f);
    }

    /// <summary>
    /// Draws one line of text whose line box starts at (x, y) in local coordinates, through a
    /// transform, as quads of the atlases.
    /// </summary>
    public void DrawLine(string text, float x, float y, float fontSize, float letterSpacing, Color color, in Matrix3x2 m)
    {
        if (color.A == 0 || string.IsNullOrEmpty(text))
        {
            return;
        }

        // Both atlases are baked at the same size from the same font, so one scale serves both.
        var scale = Metrics.RaylibSizeForEm(fontSize) / latin.Font.BaseSize;
        var top = y + Metrics.LineTopToGlyphTop * fontSize;
        var pen = x;
        foreach (var rune in text.EnumerateRunes())
        {
            var (g, face) = Find(rune.Value);
            if (rune.Value != ' ' && rune.Value != '\t' && rune.Value != 0x3000)
            {
                var font = face.Font;
                var pad = font.GlyphPadding;
                float iw = 1f / font.Texture.Width, ih = 1f / font.Texture.Height;
                var r = g.Rec;
                var x0 = pen + (g.OffsetX - pad) * scale;
                var y0 = top + (g.OffsetY - pad) * scale;
                var x1 = x0 + (r.Width + 2 * pad) * scale;
                var y1 = y0 + (r.Height + 2 * pad) * scale;
                Gfx.Rect(font.Texture.Id, m, x0, y0, x1, y1, (r.X - pad) * iw, (r.Y - pad) * ih, (r.X + r.Width + pad) * iw, (r.Y + r.Height + pad) * ih, color);
            }

            pen += g.Advance * scale + letterSpacing;
        }
    }

    /// <summary>Unloads the atlases (raylib's own font stays).</summary>
    public void Dispose()
    {
        latin.Dispose();
        wide?.Dispose();
        wide = null;
    }

    private (Glyph Glyph, Face Face) Find(int codepoint)
    {
        if (IsWide(codepoint))
        {
            if (wide == null && !wideFailed && latin.Owned)
            {
                Log.Info($"font: first Chinese character (U+{codepoint:X4}) in a Latin language; loading the Chinese atlas");
                LoadWide();
            }

            if (wide != null && wide.Glyphs.TryGetValue(codepoint, out var w))
            {
                return (w, wide);
            }
        }
        else if (latin.Glyphs.TryGetValue(codepoint, out var g))
        {
            return (g, latin);
        }

        if (reportedMissing.Add(codepoint))
        {
            var shown = codepoint >= 0x20 ? new Rune(codepoint).ToString() : "?";
            Log.Warn($"font {Name} has no glyph for U+{codepoint:X4} \"{shown}\"; showing '?' (run tools/fonts/build-fonts.sh after adding texts)");
        }

        return (latin.Fallback, latin);
    }

    /// <summary>One subset: its atlas, metrics and glyph table.</summary>
    private sealed class Face : IDisposable
    {

        public Face(Font font, FontMetrics metrics, string name, bool owned)
        {
            Font = font;
            Owned = owned;
            Metrics = metrics;
            Name = name;
            Glyphs = ReadGlyphs(font);
            Fallback = Glyphs.TryGetValue('?', out var q) ? q : Glyphs.Values.FirstOrDefault();
            Bytes = (long)font.Texture.Width * font.Texture.Height * 2;
            if (owned)
            {
                DropGlyphImages(font);
            }
        }

        /// <summary>Whether the atlas is this program's (raylib's built-in font is not).</summary>
        public bool Owned { get; }

        /// <summary>The glyph drawn for a character the font lacks.</summary>
        public Glyph Fallback { get; }

        public Font Font { get; private set; }

        public FontMetrics Metrics { get; }

        public string Name { get; }

        public Dictionary<int, Glyph> Glyphs { get; }

        // The atlas: grey and alpha, two bytes a pixel.
        public long Bytes { get; }

        public static Face Default()
        {
            // raylib's built-in font is 10 px tall with no descender to speak of.
            return new Face(Raylib.GetFontDefault(), new FontMetrics(10, 10, 0, 8, -1), "raylib default font", owned: false);
        }

        public void Dispose()
        {
            if (Owned && Font.Texture.Id != 0)
            {
                Raylib.UnloadFont(Font);
            }

            Font = default;
        }

        /// <summary>Removes the entries raylib made for characters the font does not have; answers their codepoints.</summary>
        public List<int> DropEmptyGlyphs()
        {
            var empty = Glyphs.Where(g => g.Value.Advance <= 0 && g.Value.Rec.Width <= 0 && !IsBlank(g.Key)).Select(g => g.Key).OrderBy(c => c).ToList();
            foreach (var c in empty)
            {
                Glyphs.Remove(c);
            }

            return empty;
        }

        /// <summary>
        /// Compares the glyph tables with raylib's MeasureTextEx once, so a drift between layout and drawing
        /// shows in the log: each atlas measures its own characters.
        /// </summary>
        public void CheckAgainstRaylib(Face? wide)
        {
            const float em = 40;
            Check(this, "Vellmora 123 ×…");
            if (wide != null)
            {
                Check(wide, "「一二三」！");
            }

            void Check(Face face, string sample)
            {
                var scale = face.Metrics.RaylibSizeForEm(em) / face.Font.BaseSize;
                var ours = sample.EnumerateRunes().Sum(r => face.Glyphs.TryGetValue(r.Value, out var g) ? g.Advance : face.Fallback.Advance) * scale;
                var theirs = Raylib.MeasureTextEx(face.Font, sample, face.Metrics.RaylibSizeForEm(em), 0).X;
                if (MathF.Abs(ours - theirs) > 0.5f)
                {
                    Log.Warn($"font {face.Name}: text width {ours:0.0} differs from raylib's {theirs:0.0}");
                }
            }
        }

        private static unsafe Dictionary<int, Glyph> ReadGlyphs(Font f)
        {
            var d = new Dictionary<int, Glyph>(f.GlyphCount);
            for (var i = 0; i < f.GlyphCount; i++)
            {
                var info = f.Glyphs[i];
                var rec = f.Recs[i];

                // The same advance rule as raylib's MeasureTextEx, so layout agrees with raylib too.
                var advance = info.AdvanceX > 0 ? info.AdvanceX : rec.Width + info.OffsetX;
                d[info.Value] = new Glyph(info.OffsetX, info.OffsetY, advance, rec);
            }

            return d;
        }

        // raylib keeps each glyph's bitmap beside the atlas; text is drawn from the atlas alone, so they go
        // (several MB for the Chinese characters). UnloadFont later frees nothing twice: the images are empty.
        private static unsafe void DropGlyphImages(Font f)
        {
            for (var i = 0; i < f.GlyphCount; i++)
            {
                Raylib.UnloadImage(f.Glyphs[i].Image);
                f.Glyphs[i].Image = default;
            }
        }

        private static bool IsBlank(int codepoint) => codepoint is ' ' or '\t' or 0x3000 or 0xA0;
    }

    internal readonly record struct Glyph(float OffsetX, float OffsetY, float Advance, Rectangle Rec);
}
