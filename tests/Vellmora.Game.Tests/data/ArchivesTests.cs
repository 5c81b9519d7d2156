/*
 * Exercises Archives.ins, which keeps saved state in two forms: values under a key, and JSON files
 * with the ending .save in the data folder. Typed loads take the caller's object by ref, and one
 * that finds nothing usable leaves it alone, so what the caller put there beforehand serves as the
 * default. Damaged content is moved to a .corrupt key or file and reported in one warning, so the
 * next save cannot overwrite it. Each test opens a DataScope first, because its folder and log are
 * what the assertions read.
 */
using GameArchives;
using GameData;
using Vellmora.Engine.Logging;

namespace Vellmora.Game.Tests.Data;

[Collection("GameState")]
public class ArchivesTests
{
    [Fact]
    public void A_record_round_trips_with_its_field_names_in_field_order()
    {
        using var scope = new DataScope();
        var grade = new LevelGradeArchives { level = 12, star = 3, newStar = 1, blueStar = 2, blueNewStar = 1, time = 2400, playTime = 60, score = 199200.5 };

        // The record is saved under the constant plus the level number and loaded by the literal
        // name, which pins the stored key: renaming it would orphan existing saves.
        Archives.ins.Save(GameAchivesKey.LevelGrade + 12, grade);
        var loaded = new LevelGradeArchives();
        Archives.ins.Load("levelgrade12", ref loaded);

        // The whole text is compared, so a renamed, reordered or added field fails here even if it
        // would still load.
        Assert.Equal(
            "{\"level\":12,\"star\":3,\"newStar\":1,\"blueStar\":2,\"blueNewStar\":1,\"time\":2400,\"playTime\":60,\"score\":199200.5}",
            Archives.ins.Load("levelgrade12"));
        // Being another object, the loaded record can only have its values from the stored text.
        Assert.NotSame(grade, loaded);
        Assert.Equal((12, 3, 2400L, 199200.5), (loaded.level, (int)loaded.star, loaded.time, loaded.score));
    }

    [Fact]
    public void Load_replaces_the_record_whole_and_tolerates_missing_extra_and_null_members()
    {
        using var scope = new DataScope();
        // The unknown member holds an array, so skipping it must pass over a nested value. Here
        // score and playTime are absent, while time is present but null.
        Archives.ins.Save("levelgrade7", "{\"star\":2,\"unknown\":[1,2],\"time\":null,\"level\":7}");
        var grade = new LevelGradeArchives { score = 99, time = 5, playTime = 8 };

        Archives.ins.Load("levelgrade7", ref grade);

        // Absent and null members take the initial values, not those the caller's object held.
        Assert.Equal((7, 2, 0L, 0L, 0.0), (grade.level, (int)grade.star, grade.time, grade.playTime, grade.score));
    }

    /// <summary>
    /// The text null is valid JSON that yields no object, so it counts as nothing stored and does
    /// not warn. A word in place of a number, or an array in place of an object, is an error and
    /// does.
    /// </summary>
    [Theory]
    [InlineData(null, false)]            // fresh installation: nothing stored
    [InlineData("not json", true)]
    [InlineData("{\"level\":\"twelve\"}", true)]
    [InlineData("[1,2]", true)]
    [InlineData("null", false)]
    public void A_load_that_yields_no_record_leaves_the_callers_object(string? stored, bool warns)
    {
        using var scope = new DataScope();
        if (stored != null)
        {
            Archives.ins.Save(GameAchivesKey.Level, stored);
        }

        // Load may replace what record refers to, so a second reference is kept to tell an
        // untouched object from an equal new one.
        var original = new LevelArchives { level = 4 };
        var record = original;
        Archives.ins.Load(GameAchivesKey.Level, ref record);

        Assert.Same(original, record);
        Assert.Equal(4, record.level);
        // Only the start of the line is compared, as the error text after err: differs from case
        // to case.
        Assert.Equal(warns, scope.LogLines.Any(l => l.StartsWith("Quendrel->tag:warn!! 读取失败:level err:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Texts_and_integers_read_back_or_fall_back_and_DeleteAll_clears_them()
    {
        using var scope = new DataScope();
        Archives.ins.Save(GameAchivesKey.Star, 17);
        Archives.ins.Save(GameAchivesKey.BlueStarTab, "1709296496");

        // The fallback 7 differs from the stored 17, so a failed read cannot pass for a good one.
        // For a text the fallback is the empty string.
        Assert.Equal(17, Archives.ins.Load("Star", 7));
        Assert.Equal("1709296496", Archives.ins.Load("BlueStarTab"));
        Assert.Equal(7, Archives.ins.Load("Crown", 7));
        Assert.Equal("", Archives.ins.Load("PersonalRank"));

        Archives.ins.Delete("Star");
        Assert.Equal(7, Archives.ins.Load("Star", 7));
        Assert.Contains("Quendrel->tag:warn!! 删除存档:Star !!", scope.LogLines);

        Archives.ins.DeleteAll();
        Assert.Equal(7, Archives.ins.Load("BlueStarTab", 7));
        Assert.Equal("", Archives.ins.Load("BlueStarTab"));
        Assert.Contains("Quendrel->tag:warn!! 删除所有存档！！", scope.LogLines);
    }

    [Fact]
    public void DeleteAll_removes_its_save_files_and_life_but_not_the_players_json_records()
    {
        using var scope = new DataScope();
        // DeleteAll works from a set of names and does not sweep the folder: Other.save has the
        // same ending and survives. A new save file that should go with the rest has to be made
        // known to it.
        var doomed = new[] { "GameServerConfig", "GameMapLoadConfig", "GameDailyTaskStarSave", "GameFiveStarSave", "NewPlayerFlag", "WinChestRewardRandomSave" };
        foreach (var name in doomed.Append("Other"))
        {
            Archives.ins.SaveFile(name, "[]");
        }

        File.WriteAllText(scope.PathOf("life.json"), "{}");
        // This call writes player.json, which has to outlive DeleteAll, while life.json beside it
        // is removed.
        DataToJson.SaveUserJson();

        Archives.ins.DeleteAll();

        Assert.All(doomed, n => Assert.False(File.Exists(scope.PathOf(n + ".save")), n));
        Assert.False(File.Exists(scope.PathOf("life.json")));
        Assert.True(File.Exists(scope.PathOf("Other.save")));
        Assert.True(File.Exists(scope.PathOf("player.json")));
    }

    [Fact]
    public void Save_files_live_in_the_data_folder_and_read_back()
    {
        using var scope = new DataScope();
        Archives.ins.SaveFile(GameAchivesKey.GameDailyTaskStarSave, new List<int> { 3, 2 });
        var stars = new List<int>();
        Archives.ins.LoadFromFile("GameDailyTaskStarSave", ref stars);

        // The path is joined with a forward slash on every platform, and the log messages checked
        // below contain it in this form.
        Assert.Equal($"{scope.Folder}/GameDailyTaskStarSave.save", Archives.ins.SavePath("GameDailyTaskStarSave"));
        Assert.Equal([3, 2], stars);
        Assert.Equal("[3,2]", Archives.ins.LoadFile("GameDailyTaskStarSave"));
        // A temporary file used while writing must not be left behind.
        Assert.Empty(Directory.GetFiles(scope.Folder, "*.tmp"));

        Archives.ins.SaveFile("GameDailyTaskStarSave", "[]");
        // The list still holds 3 and 2 here. Loading an empty array has to replace them, since
        // adding to the list would leave both in place.
        Archives.ins.LoadFromFile("GameDailyTaskStarSave", ref stars);
        Assert.Empty(stars);

        Archives.ins.DeleteFile("GameDailyTaskStarSave");
        Archives.ins.DeleteFile("GameDailyTaskStarSave"); // a missing file is no error
        Assert.False(File.Exists(scope.PathOf("GameDailyTaskStarSave.save")));
    }

    [Fact]
    public void Missing_and_broken_save_files_leave_the_value_and_say_why()
    {
        using var scope = new DataScope();
        var path = $"{scope.Folder}/Broken.save";
        var stars = new List<int> { 1 };

        Assert.Equal("", Archives.ins.LoadFile("Broken"));
        Archives.ins.LoadFromFile("Broken", ref stars);
        File.WriteAllText(path, "[1,");
        Archives.ins.LoadFromFile("Broken", ref stars);

        // The value passes through both failures, the missing file and the broken one, unchanged.
        Assert.Equal([1], stars);
        // The two reads before the file exists, one as text and one typed, each log this line. The
        // third read finds the file and fails on its cut-off JSON, which gives the other message.
        Assert.Equal(2, scope.LogLines.Count(l => l == "Quendrel->tag:warn!! 文件不存在:" + path));
        Assert.Contains(scope.LogLines, l => l.StartsWith("Quendrel->tag:warn!! 读取文件失败:" + path + " e:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("sub/inner")]
    [InlineData("")]
    public void A_save_file_name_cannot_leave_the_data_folder(string name)
    {
        using var scope = new DataScope();
        // A refused name does not throw; the call writes nothing, and SavePath returns null for
        // the same name.
        Archives.ins.SaveFile(name, "[1]");

        Assert.Null(Archives.ins.SavePath(name));
        Assert.False(File.Exists(Path.Combine(scope.Folder, "..", "outside.save")));
        // The search goes through subfolders, so it would catch sub/inner.save as well as the bare
        // .save that an empty name would produce. The check before it looks one folder up, for
        // ../outside.
        Assert.Empty(Directory.GetFiles(scope.Folder, "*.save", SearchOption.AllDirectories));
    }

    /// <summary>
    /// A repeated member name counts as damage, even inside a member the record does not know
    /// (second row). A fraction is not rounded, and 4294967296 is 2 to the power 32, too large for
    /// a 32-bit level, so it is refused and not wrapped to 0.
    /// </summary>
    [Theory]
    [InlineData("{\"level\": 1, \"level\": 2}")]
    [InlineData("{\"level\": 1, \"more\": {\"a\": 1, \"a\": 2}}")]
    [InlineData("{\"level\": 1")]
    [InlineData("\"12\"")]
    [InlineData("{\"level\": true}")]
    [InlineData("{\"level\": 1.5}")]
    [InlineData("{\"level\": 4294967296}")]
    [InlineData("\u0000\u009c\u00ff")]
    public void A_damaged_record_text_leaves_the_callers_object_and_moves_to_a_key_of_its_own(string stored)
    {
        using var scope = new DataScope();
        Archives.ins.Save(GameAchivesKey.Level, stored);
        var original = new LevelArchives { level = 4 };
        var record = original;

        Archives.ins.Load(GameAchivesKey.Level, ref record);

        Assert.Same(original, record);
        Assert.Equal(4, record.level);
        Assert.Equal(stored, Archives.ins.Load("level.corrupt"));
        // The text is moved, not copied: the old key reads as empty, so a later load finds nothing
        // stored and does not report the same damage again.
        Assert.Equal("", Archives.ins.Load("level"));
        // A single line has to cover both the failed read and the move; a separate warning for the
        // move would fail here.
        var line = Assert.Single(scope.Framework.Logs.Lines, l => l.Severity >= LogSeverity.Warning);
        Assert.StartsWith("Quendrel->tag:warn!! 读取失败:level err:", line.Line, StringComparison.Ordinal);
        Assert.EndsWith("; kept under the key level.corrupt", line.Line, StringComparison.Ordinal);

        // The owner's next save writes a fresh record; the damaged text stays where it was put.
        Archives.ins.Save(GameAchivesKey.Level, new LevelArchives { level = 5 });
        Archives.ins.Load(GameAchivesKey.Level, ref record);
        Assert.Equal((5, stored), (record.level, Archives.ins.Load("level.corrupt")));
    }

    /// <summary>
    /// The first load moves its text to level.corrupt. The second finds that key taken and goes on
    /// to level.corrupt2, so the earliest evidence is never overwritten.
    /// </summary>
    [Fact]
    public void A_second_damaged_record_text_does_not_replace_the_first_one_kept()
    {
        using var scope = new DataScope();
        var record = new LevelArchives();
        Archives.ins.Save(GameAchivesKey.Level, "first");
        Archives.ins.Load(GameAchivesKey.Level, ref record);
        Archives.ins.Save(GameAchivesKey.Level, "second");
        Archives.ins.Load(GameAchivesKey.Level, ref record);

        Assert.Equal(("first", "second"), (Archives.ins.Load("level.corrupt"), Archives.ins.Load("level.corrupt2")));
    }

    /// <summary>Every kind of damage, and the wrong values of the fields of the record read from the save file.</summary>
    public static TheoryData<string, byte[]> DamagedSaveFiles => Damage.Table(
        "{\"lang\": 5}",
        "{\"useDefault\": \"yes\"}",
        "{\"lang\": \"en\", \"lang\": \"zh\"}");

    [Theory]
    [MemberData(nameof(DamagedSaveFiles))]
    public void A_damaged_save_file_leaves_the_callers_value_and_is_kept_aside_as_it_was(string kind, byte[] damaged)
    {
        using var scope = new DataScope();
        var path = Archives.ins.SavePath("Language")!;
        File.WriteAllBytes(path, damaged);
        // The value fr occurs in none of the damaged texts listed above, so finding it afterwards
        // shows that nothing was taken over from them.
        var original = new LanguageArchives { lang = "fr" };
        var record = original;

        Archives.ins.LoadFromFile("Language", ref record);

        Assert.Same(original, record);
        Assert.Equal("fr", record.lang);
        Assert.False(File.Exists(path), kind);
        // Bytes are compared, not text, because decoding damaged content could alter it and hide a
        // change made while setting it aside.
        Assert.Equal(damaged, File.ReadAllBytes(path + ".corrupt"));
        var line = Assert.Single(scope.Framework.Logs.Lines, l => l.Severity >= LogSeverity.Warning);
        Assert.StartsWith($"Quendrel->tag:warn!! 读取文件失败:{path} e:", line.Line, StringComparison.Ordinal);
        Assert.EndsWith($"; set aside as {path}.corrupt", line.Line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_save_file_read_as_text_must_be_utf8_and_one_that_is_not_is_kept_aside()
    {
        using var scope = new DataScope();
        var path = Archives.ins.SavePath("NewPlayerFlag")!;
        // The byte 0xff cannot occur in UTF-8. A lenient decoder would put a replacement character
        // in its place and return a text that looks complete.
        byte[] damaged = [(byte)'[', 0xff, (byte)']'];
        // The three leading bytes are the UTF-8 byte order mark; it is accepted and must not
        // appear in the returned text.
        File.WriteAllBytes(path, [0xef, 0xbb, 0xbf, .. Damage.Utf8("[\"小明\"]")]);
        Assert.Equal("[\"小明\"]", Archives.ins.LoadFile("NewPlayerFlag"));

        File.WriteAllBytes(path, damaged);

        Assert.Equal("", Archives.ins.LoadFile("NewPlayerFlag"));
        // Reading as plain text sets a damaged file aside just as the typed load does, with its
        // bytes unchanged.
        Assert.Equal(damaged, File.ReadAllBytes(path + ".corrupt"));
        Assert.Single(scope.LogLines, l => l.StartsWith($"Quendrel->tag:warn!! 读取文件失败:{path} e:", StringComparison.Ordinal));
    }
}
