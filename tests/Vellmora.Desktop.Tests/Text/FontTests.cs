/*
 * Checks the way from a language to legible text: which language the game picks, which font file
 * that means, how the font's metrics place a line, and which characters the fonts hold. The
 * shipped assets are read from disk, so a changed text, character list or font can fail these
 * tests without a code change. The character list in chars.txt is the link: the text assets are
 * checked against it, and the fonts are checked against it in turn. IsWide then splits the
 * characters between the two atlases.
 */
using System.Globalization;
using Vellmora.Desktop.Text;

namespace Vellmora.Desktop.Tests.Text;

public sealed class FontTests
{
    private static readonly string Assets = Engine.Resources.ResourceStore.FindAssetsFolder();

    [Theory]
    [InlineData("", "en-US", "en")]
    [InlineData("", "zh-CN", "zh-cn")]
    [InlineData("", "zh-TW", "zh-ft")]
    [InlineData("", "zh-Hant-HK", "zh-ft")]
    [InlineData("", "fr-FR", "fr")]
    [InlineData("zh-ft", "en-US", "zh-ft")]
    [InlineData("zh-TW", "en-US", "zh-ft")]
    [InlineData("zh_tw", "en-US", "zh-ft")]
    [InlineData("zh-cn", "zh-TW", "zh-cn")]
    [InlineData("zh", "en-US", "zh-cn")]
    [InlineData("en-us", "zh-CN", "en")]
    public void The_language_setting_or_the_system_language_picks_the_game_language_and_its_font(string setting, string system, string expected)
    {
        // A setting wins over the system language: zh-cn stays zh-cn on a zh-TW system. Spelling
        // is forgiving, as zh_tw with an underscore gives zh-ft just like zh-TW.
        var language = GameLanguage.Decide(setting, CultureInfo.GetCultureInfo(system));

        Assert.Equal(expected, language);
        // Only zh-ft takes the traditional file; the other languages, English and French included,
        // share the simplified one.
        Assert.Equal(expected == "zh-ft" ? FontSet.TraditionalFile : FontSet.SimplifiedFile, FontSet.FileFor(language));
    }

    [Theory]
    [InlineData(FontSet.SimplifiedFile)]
    [InlineData(FontSet.TraditionalFile)]
    public void The_shipped_fonts_are_single_faces_with_the_metrics_the_renderer_places_text_by(string file)
    {
        var m = FontMetrics.Read(Path.Combine(Assets, file));

        Assert.NotNull(m);
        // The divisions by 1000 below turn font units into ems and rely on this value.
        Assert.Equal(1000, m.UnitsPerEm);
        Assert.True(m.Ascender > m.TypoAscender && m.Descender < m.TypoDescender, "hhea spans more than the em box");

        // A 40 px em needs a larger raylib size (raylib sizes by ascender to descender), and the
        // glyph box starts a little above the line, so the em box sits centred in the 1.2 em line.
        Assert.Equal(40 * (m.Ascender - m.Descender) / 1000f, m.RaylibSizeForEm(40), 3);
        // The glyph box begins at the ascender and the em box at the lower typographic ascender,
        // so their difference moves the top down from the glyph top.
        var emTop = m.LineTopToGlyphTop + (m.Ascender - m.TypoAscender) / 1000f;
        var emBottom = emTop + (m.TypoAscender - m.TypoDescender) / 1000f;
        // 0.1 above, 1.0 of em box and 0.1 below make up the 1.2 em line.
        Assert.Equal(0.1f, emTop, 3);
        Assert.Equal(1.1f, emBottom, 3);
        Assert.True(File.Exists(Path.Combine(Assets, "Fonts", "OFL.txt")), "the licence travels with the fonts");
    }

    [Fact]
    public void A_collection_file_is_not_taken_for_a_font()
    {
        var ttc = new byte[64];
        "ttcf"u8.CopyTo(ttc);

        // The tag "ttcf" opens a font collection; the answer is null, not an exception.
        Assert.Null(FontMetrics.Parse(ttc));
    }

    [Fact]
    public void The_character_list_gives_each_codepoint_once_without_line_breaks()
    {
        var codepoints = FontSet.Codepoints("ab\nba\r\n你好你\t😀");

        // Order is that of first appearance. The tab is dropped along with the line breaks, and
        // the emoji, two chars in the string, counts as one codepoint.
        Assert.Equal(new[] { 'a', 'b', '你', '好', 0x1F600 }, codepoints.Select(c => c));
    }

    [Fact]
    public void Every_character_of_the_text_assets_has_a_glyph_in_the_shipped_fonts()
    {
        // This compares texts with the list alone; that the fonts really draw the listed
        // characters is checked by Each_shipped_font_has_a_glyph_for_every_listed_character.
        var listed = new HashSet<int>(FontSet.Codepoints(File.ReadAllText(Path.Combine(Assets, "Fonts", "chars.txt"))));
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Assets, "Vellmora"), "*", SearchOption.AllDirectories)
                     .Where(f => f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".txt", StringComparison.Ordinal)))
        {
            foreach (var rune in File.ReadAllText(file).EnumerateRunes())
            {
                // Control characters such as line breaks and tabs need no glyph.
                if (rune.Value >= 0x20 && !listed.Contains(rune.Value))
                {
                    // The set keeps one entry per character and file, however often the character
                    // occurs there.
                    missing.Add($"U+{rune.Value:X4} {rune} in {Path.GetRelativePath(Assets, file)}");
                }
            }
        }

        Assert.True(missing.Count == 0, "characters without a glyph; run tools/fonts/build-fonts.sh:\n" + string.Join("\n", missing.Take(40)));
    }

    [Theory]
    [InlineData(FontSet.SimplifiedFile)]
    [InlineData(FontSet.TraditionalFile)]
    public void Each_shipped_font_has_a_glyph_for_every_listed_character(string file)
    {
        var listed = FontSet.Codepoints(File.ReadAllText(Path.Combine(Assets, "Fonts", "chars.txt")));
        var covered = FontCoverage.Read(File.ReadAllBytes(Path.Combine(Assets, file)));

        var lacking = listed.Where(c => !covered.Contains(c)).Select(c => $"U+{c:X4} {char.ConvertFromUtf32(c)}").ToList();

        Assert.True(lacking.Count == 0, $"{file} lacks {lacking.Count} listed characters (a stale subset?); run tools/fonts/build-fonts.sh:\n" + string.Join(" ", lacking.Take(40)));
        // One character that must be covered and one that must not be: a reader that reported
        // everything as covered would pass the check above but fail here.
        Assert.Contains('A', covered);
        Assert.DoesNotContain(0x1F600, covered);
    }

    /// <summary>
    /// Curly quotes, dashes and arrows count as narrow although Chinese text uses them too; the
    /// ideographic space and full-width punctuation count as wide.
    /// </summary>
    [Theory]
    [InlineData("Vellmora 0123 ~", false)]
    [InlineData("×÷–—‘’“”•…€™←↑→↓★☆♥♪✓¢£¥©«®°±·»", false)]
    [InlineData("一七万中你好", true)]
    [InlineData("　、。「」『』【】〜・", true)]
    [InlineData("！（），：；？", true)]
    public void Latin_letters_and_signs_go_in_the_small_atlas_and_Chinese_characters_and_punctuation_in_the_other(string characters, bool wide)
    {
        Assert.All(FontSet.Codepoints(characters), c => Assert.True(FontSet.IsWide(c) == wide, $"U+{c:X4} {char.ConvertFromUtf32(c)}"));
    }

    [Fact]
    public void English_texts_need_the_Chinese_atlas_only_for_the_names_of_the_Chinese_languages()
    {
        // An English screen draws from the Latin atlas alone; the Chinese one loads when the language window
        // shows "简体中文" and "繁體中文" in their own script.
        var english = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "Vellmora", "Localize", "en.json")));
        // One wide character is enough to pick a text, since drawing it would already need the
        // Chinese atlas.
        var wide = english.RootElement.EnumerateObject()
            .Where(p => p.Value.ValueKind == System.Text.Json.JsonValueKind.String && p.Value.GetString()!.EnumerateRunes().Any(r => FontSet.IsWide(r.Value)))
            .Select(p => p.Value.GetString())
            .ToList();

        // Ordinal order goes by code unit: 简 (U+7B80) comes before 繁 (U+7E41).
        Assert.Equal(new[] { "简体中文", "繁體中文" }, wide.Order(StringComparer.Ordinal));
        Assert.True(FontSet.WritesChinese("zh-cn") && FontSet.WritesChinese("zh-ft") && !FontSet.WritesChinese("en"));
    }
}
