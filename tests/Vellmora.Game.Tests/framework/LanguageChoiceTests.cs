/*
 * Checks which language LocalizeSystem settles on and how its static texts reach a component. Each
 * test opens a DataScope, sets the system culture through Native.Configure and saves any stored
 * choice, and only then touches LocalizeSystem.Instance, because the choice depends on both. The
 * result is read from the instance and, for the stored side, from the archive.
 */
using GameArchives;
using GameLocalize;
using Vellmora.Engine.UI;
using Vellmora.Game.Tests.Data;
using Vellmora.Game.Tests.Platform;
using VellmoraGame;

namespace Vellmora.Game.Tests.Framework;

/// <summary>How the language is chosen without a command-line override: the stored choice, the system's, the fall-back.</summary>
[Collection("GameState")]
public class LanguageChoiceTests
{
    [Theory]
    // System culture, stored choice (null: none), → language used, stored afterwards.
    [InlineData("zh-TW", null, "zh-ft", "zh-ft")]
    [InlineData("zh-CN", null, "zh-cn", "zh-cn")]
    [InlineData("zh-SG", null, "zh-cn", "zh-cn")]
    [InlineData("en-GB", null, "en", "en")]
    // A language without a file is stored as the system's, but English is shown.
    [InlineData("fr-FR", null, "en", "fr")]
    // A choice the player made is kept whatever the system says.
    [InlineData("en-US", "zh-ft", "zh-ft", "zh-ft")]
    [InlineData("zh-CN", "en", "en", "en")]
    public void The_system_language_is_followed_unless_the_player_chose_one(string culture, string? chosen, string used, string stored)
    {
        using var scope = new DataScope();
        Native.Configure(new FakeHost { CultureName = culture });
        // With null nothing is saved, so the start finds no record. useDefault = false marks the
        // record as the player's own choice.
        if (chosen != null)
        {
            Archives.ins.Save(LocalizeSystem.ArchiveKey, new LanguageArchives { lang = chosen, useDefault = false });
        }

        var loc = LocalizeSystem.Instance;

        Assert.Equal(used, loc.mCurLang);
        // Key 3 reads differently in the three languages, so this shows that the matching table is
        // in use as well as the name: fr-FR expects "Level".
        Assert.Equal(used switch { "zh-cn" => "关卡", "zh-ft" => "關卡", _ => "Level" }, loc.Get("3"));
        // A fresh record is filled from the archive. For fr-FR it must hold ("fr", true): the
        // system's language, not the one shown.
        var record = new LanguageArchives();
        Archives.ins.Load(LocalizeSystem.ArchiveKey, ref record);
        Assert.Equal((stored, chosen == null), (record.lang, record.useDefault));
    }

    [Fact]
    public void A_system_that_cannot_say_its_language_leaves_english()
    {
        using var scope = new DataScope();
        Native.Configure(new FakeHost { CultureFails = true });

        Assert.Equal("en", LocalizeSystem.Instance.mCurLang);
        Assert.Equal("Level", LocalizeSystem.Instance.Get("3"));
    }

    [Fact]
    public void Fixed_texts_skip_a_widget_the_component_lacks_and_fill_the_others()
    {
        using var scope = new DataScope();
        Native.Configure(new FakeHost { CultureName = "en-US" });
        var loc = LocalizeSystem.Instance;
        // Two entries are the minimum: one widget is left out and at least one remains to be
        // checked.
        var (name, table) = loc.mStaticConfig!.First(kv => kv.Value is System.Text.Json.Nodes.JsonArray { Count: >= 2 });
        var entries = table!.AsArray();
        var paths = entries.Select(e => (string)e!["path"]!).ToList();

        // A component with every widget but the first.
        var ui = new GComponent();
        foreach (var path in paths.Skip(1))
        {
            var parent = ui;
            var parts = path.Split('/');
            // All parts but the last become nested components, reused when an earlier path made
            // them. "a/b/c" gives a, then b inside it, then the text field c.
            foreach (var part in parts[..^1])
            {
                parent = parent.GetChild(part) as GComponent ?? parent.AddChild(new GComponent { Name = part });
            }

            parent.AddChild(new GTextField { Name = parts[^1] });
        }

        loc.ChangeStaticLang(name, ui);

        // Starts at 1 because widget 0 was never built; paths and entries share their indexes.
        for (var i = 1; i < paths.Count; i++)
        {
            var field = (GTextField)ui.GetChildByPath(paths[i])!;
            Assert.Equal(loc.Get((string)entries[i]!["lang"]!), field.Text);
        }
    }
}
