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
/// The game's font: a subset of Noto Sans CJK Bold loaded with exactly the characters of
/// <c>assets/Fonts/chars.txt</c> into one atlas per script. It measures text for the toolkit's layout
/// (<see cref="ITextMeasurer"/>) and draws it, from the same glyph table, so what is measured is
/// what is drawn. The toolkit's font size is the em; raylib sizes by ascender-to-descender
/// height, so sizes are converted with the font's own metrics. Simplified and Traditional Chinese
/// write many characters differently: <see cref="Use"/> switches to the subset of a language,
/// loading it the first time it is needed and keeping it for a switch back.
/// </summary>
public sealed class FontSet : ITextMeasurer, IDisposable
{
    /// <summary>raylib's size of the atlas glyphs (ascender to descender, in pixels): about 66 px per em.</summary>
    public const int AtlasSize = 96;

    /// <summary>The subset for Simplified Chinese (and every Latin text).</summary>
    public const string SimplifiedFile = "Fonts/NotoSansSC-Vellmora-Bold.otf";

    /// <summary>The subset for Traditional Chinese.</summary>
    public const string TraditionalFile = "Fonts/NotoSansTC-Vellmora-Bold.otf";

    // The subset in use; a switch to the other script loads that one and lets this one go.
    private Face face;

    private FontSet(string resource, Face first)
    {
        face = first;
        Resource = resource;
    }

    /// <summary>File name of the font in use (for the log).</summary>
    public string Name => face.Name;

    /// <summary>The resource of the subset in use.</summary>
    public string Resource { get; private set; }

    /// <summary>The font's vertical metrics.</summary>
    public FontMetrics Metrics => face.Metrics;

    /// <summary>Glyphs in the atlas in use.</summary>
    public int GlyphCount => face.Font.GlyphCount;

    /// <summary>The atlas texture in use.</summary>
    public Texture2D Atlas => face.Font.Texture;

    /// <summary>Bytes the subset in use holds: its atlas on the graphics card and raylib's glyph images in memory.</summary>
    public long LoadedBytes => face.Bytes;

    /// <summary>The font file for a game language: Traditional for "zh-ft", Simplified for everything else.</summary>
    public static string FileFor(string gameLanguage) => GameLanguage.UsesTraditional(gameLanguage) ? TraditionalFile : SimplifiedFile;

    /// <summary>
    /// Loads the font for a game language from the assets; when that fails (logged), raylib's
    /// built-in font, which only has Latin letters, keeps the program usable.
    /// </summary>
    public static FontSet Load(string gameLanguage)
    {
        var resource = FileFor(gameLanguage);
        return new FontSet(resource, LoadFace(resource) ?? Face.Default());
    }

    /// <summary>
    /// Draws and measures from now on with the subset of <paramref name="gameLanguage"/> (main thread: the
    /// atlas goes to the graphics card, between two frames). The subset of the other script is let go: one
    /// atlas is 16 MB on the graphics card, and a switch of script, made in the language window, is rare and
    /// takes a twentieth of a second. A subset that cannot be loaded (logged) leaves the one in use. Texts
    /// laid out before keep their sizes: both subsets share the Latin glyphs and give every Chinese
    /// character the same advance of one em.
    /// </summary>
    public void Use(string gameLanguage)
    {
        var resource = FileFor(gameLanguage);
        if (resource == Resource)
        {
            return;
        }

        var before = ResidentBytes();
        var next = LoadFace(resource);
        if (next == null)
        {
            return;
        }

        var old = face;
        face = next;
        Resource = resource;
        old.Dispose();
        var change = ResidentBytes() - before;
        Log.Info($"font {next.Name} replaces {old.Name} for {gameLanguage}; resident memory {(change >= 0 ? "+" : "-")}{Mb(Math.Abs(change))} MB");
    }

    private static Face? LoadFace(string resource)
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

        var codepoints = Codepoints(chars);
        var watch = Stopwatch.StartNew();
        var f = Raylib.LoadFontEx(file, AtlasSize, codepoints, codepoints.Length);

        // raylib answers a file it cannot read with its default font and still calls it valid.
        if (!Raylib.IsFontValid(f) || f.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            Log.Error($"font {resource} could not be loaded; texts fall back to raylib's Latin-only font");
            return null;
        }

        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        var set = new Face(f, metrics, Path.GetFileName(file), owned: true);

        // raylib makes an entry for every codepoint asked for, found in the font or not; an
        // empty entry is a character the subset lacks, so it counts as missing.
        var empty = set.DropEmptyGlyphs();
        var line = $"font {set.Name}: {set.Glyphs.Count} glyphs for {codepoints.Length} codepoints, atlas {f.Texture.Width}×{f.Texture.Height} at size {AtlasSize}, {Mb(set.Bytes)} MB, {watch.ElapsedMilliseconds} ms";
        if (f.GlyphCount == codepoints.Length && empty.Count == 0)
        {
            Log.Info(line);
        }
        else
        {
            var list = string.Join(" ", empty.Take(20).Select(c => $"U+{c:X4}"));
            Log.Warn($"{line}: the font lacks {codepoints.Length - set.Glyphs.Count} of them ({list}), shown as '?'; run tools/fonts/build-fonts.sh");
        }

        set.CheckAgainstRaylib();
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
    public Vector2 Measure(string text, float fontSize, float letterSpacing) => face.Measure(text, fontSize, letterSpacing);

    /// <summary>
    /// Draws one line of text whose line box starts at (x, y) in local coordinates, through a
    /// transform, as quads of the atlas.
    /// </summary>
    public void DrawLine(string text, float x, float y, float fontSize, float letterSpacing, Color color, in Matrix3x2 m) =>
        face.DrawLine(text, x, y, fontSize, letterSpacing, color, m);

    /// <summary>Unloads the atlas (raylib's own font stays).</summary>
    public void Dispose() => face.Dispose();

    /// <summary>One subset: its atlas, metrics and glyph table.</summary>
    private sealed class Face : IDisposable
    {
        private readonly HashSet<int> reportedMissing = new();
        private readonly bool owned;
        private readonly Glyph fallback;

        public Face(Font font, FontMetrics metrics, string name, bool owned)
        {
            Font = font;
            this.owned = owned;
            Metrics = metrics;
            Name = name;
            Glyphs = ReadGlyphs(font);
            fallback = Glyphs.TryGetValue('?', out var q) ? q : Glyphs.Values.FirstOrDefault();
            Bytes = CountBytes(font);
        }

        public Font Font { get; private set; }

        public FontMetrics Metrics { get; }

        public string Name { get; }

        public Dictionary<int, Glyph> Glyphs { get; }

        // The atlas (grey and alpha, two bytes a pixel) and the glyph images raylib keeps (one byte a pixel).
        public long Bytes { get; }

        public static Face Default()
        {
            // raylib's built-in font is 10 px tall with no descender to speak of.
            return new Face(Raylib.GetFontDefault(), new FontMetrics(10, 10, 0, 8, -1), "raylib default font", owned: false);
        }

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
                advance += Find(rune.Value).Advance;
                count++;
            }

            var scale = Metrics.RaylibSizeForEm(fontSize) / Font.BaseSize;
            return new Vector2(advance * scale + (count - 1) * letterSpacing, fontSize * 1.2f);
        }

        public void DrawLine(string text, float x, float y, float fontSize, float letterSpacing, Color color, in Matrix3x2 m)
        {
            if (color.A == 0 || string.IsNullOrEmpty(text))
            {
                return;
            }

            var font = Font;
            var scale = Metrics.RaylibSizeForEm(fontSize) / font.BaseSize;
            var top = y + Metrics.LineTopToGlyphTop * fontSize;
            var pad = font.GlyphPadding;
            var id = font.Texture.Id;
            float iw = 1f / font.Texture.Width, ih = 1f / font.Texture.Height;
            var pen = x;
            foreach (var rune in text.EnumerateRunes())
            {
                var g = Find(rune.Value);
                if (rune.Value != ' ' && rune.Value != '\t' && rune.Value != 0x3000)
                {
                    var r = g.Rec;
                    var x0 = pen + (g.OffsetX - pad) * scale;
                    var y0 = top + (g.OffsetY - pad) * scale;
                    var x1 = x0 + (r.Width + 2 * pad) * scale;
                    var y1 = y0 + (r.Height + 2 * pad) * scale;
                    Gfx.Rect(id, m, x0, y0, x1, y1, (r.X - pad) * iw, (r.Y - pad) * ih, (r.X + r.Width + pad) * iw, (r.Y + r.Height + pad) * ih, color);
                }

                pen += g.Advance * scale + letterSpacing;
            }
        }

        public void Dispose()
        {
            if (owned && Font.Texture.Id != 0)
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

        /// <summary>Compares this measurer with raylib's MeasureTextEx once, so a drift between layout and drawing shows in the log.</summary>
        public void CheckAgainstRaylib()
        {
            const string sample = "Vellmora 123 ×…「一二三」！";
            const float em = 40;
            var ours = Measure(sample, em, 0).X;
            var theirs = Raylib.MeasureTextEx(Font, sample, Metrics.RaylibSizeForEm(em), 0).X;
            if (MathF.Abs(ours - theirs) > 0.5f)
            {
                Log.Warn($"font {Name}: text width {ours:0.0} differs from raylib's {theirs:0.0}");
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

        private static unsafe long CountBytes(Font f)
        {
            long bytes = (long)f.Texture.Width * f.Texture.Height * 2;
            for (var i = 0; i < f.GlyphCount; i++)
            {
                bytes += (long)f.Glyphs[i].Image.Width * f.Glyphs[i].Image.Height;
            }

            return bytes;
        }

        private static bool IsBlank(int codepoint) => codepoint is ' ' or '\t' or 0x3000 or 0xA0;

        private Glyph Find(int codepoint)
        {
            if (Glyphs.TryGetValue(codepoint, out var g))
            {
                return g;
            }

            if (reportedMissing.Add(codepoint))
            {
                var shown = codepoint >= 0x20 ? new Rune(codepoint).ToString() : "?";
                Log.Warn($"font {Name} has no glyph for U+{codepoint:X4} \"{shown}\"; showing '?' (run tools/fonts/build-fonts.sh after adding texts)");
            }

            return fallback;
        }
    }

    private readonly record struct Glyph(float OffsetX, float OffsetY, float Advance, Rectangle Rec);
}
