/*
 * Pins down how DataToJson writes, reads and recovers the game's JSON records. The player record
 * has a backup of the last good file, and a damaged player file is replaced from it; the named
 * records have none and read as missing, which is null, or 886 for AppOen. In both cases the
 * damaged bytes are kept under a ".corrupt" name. Each test opens a DataScope before it touches
 * UserData or a path, since that resets the static records and points the data folder at an empty
 * temporary one. The theories take their bytes from Damage, with wrong field values added for each
 * record.
 */
using GameData;
using Vellmora.Engine.Logging;

namespace Vellmora.Game.Tests.Data;

/// <summary>
/// UserData and the data folder are static, so these tests must not run beside others that use
/// them; classes in one xUnit collection run one after another.
/// </summary>
[Collection("GameState")]
public class DataToJsonTests
{
    [Fact]
    public void A_fresh_installation_has_no_player_record()
    {
        using var scope = new DataScope();

        Assert.Null(DataToJson.LoadUserJson());
        // The whole log line is compared, including the two spaces before the path.
        Assert.Contains($"Quendrel->tag:error!! Save file not found in  {scope.Folder}/player.json", scope.LogLines);
    }

    [Fact]
    public void The_player_record_round_trips_under_its_wire_names()
    {
        using var scope = new DataScope();
        UserData.data.uuid = 1234567890123;
        UserData.data.name = "Abc123";
        // The spelling of this field is also the member name in the file, so renaming it would
        // stop stored lists from being found.
        UserData.data.backgourndList[3] = 1;
        UserData.data.items.AddRange([3, 3, 3]);
        UserData.data.stagesInfo.Add([1, 3, 60, 1, 2400, 0, 0]);
        UserData.data.MustUpdated.kad = 2;

        DataToJson.SaveUserJson();
        var json = File.ReadAllText(scope.PathOf("player.json"));
        var loaded = DataToJson.LoadUserJson()!;

        // The prefix fixes the order of the first members as well as their names. Entry 0 of the
        // list is 1 without being set here, and entry 3 is the one set above.
        Assert.StartsWith("{\"uuid\":1234567890123,\"background\":0,\"backgourndList\":[1,0,0,1,", json);
        Assert.Contains("\"stagesInfoStatus\":\"insert\"", json);
        Assert.Contains("\"MustUpdated\":{\"Music\":true,\"Sound\":true,", json);
        Assert.Equal((1234567890123L, "Abc123", 2), (loaded.uuid, loaded.name, loaded.MustUpdated.kad));
        Assert.Equal([1, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], loaded.backgourndList);
        // The 1L makes the expected list one of long, the element type of a stored result.
        Assert.Equal([1L, 3, 60, 1, 2400, 0, 0], loaded.stagesInfo.Single());
    }

    [Fact]
    public void An_old_or_sparse_player_file_loads_with_initial_values()
    {
        using var scope = new DataScope();
        // Covers four gaps at once: members that are absent, a null text, a list shorter than the
        // game needs, and a member the record does not know.
        File.WriteAllText(scope.PathOf("player.json"), "{\"coin\":40,\"name\":null,\"backgourndList\":[1,1],\"extra\":true}");

        var loaded = DataToJson.LoadUserJson()!;

        Assert.Equal(40, loaded.coin);
        Assert.Equal("", loaded.name);
        Assert.Equal(1, loaded.stage);
        // The two stored entries are kept at the front and the list is filled up to full length
        // with zeros.
        Assert.Equal(MyData.BackgroundCount, loaded.backgourndList.Length);
        Assert.Equal([1, 1, 0], loaded.backgourndList[..3]);
        var settings = loaded.MustUpdated;
        Assert.True(settings.Music && settings.Sound && settings.gameAneDay);
        // The file has no MustUpdated at all, so these are the initial values of the whole nested
        // record.
        Assert.Equal((5, 5, 1, 1), (settings.kad, settings.Lucky, settings.LvBox, settings.dailybonuskk));
    }

    [Fact]
    public void Named_records_load_typed_after_their_name()
    {
        using var scope = new DataScope();
        UserData.task.title = "每日任务";
        UserData.task.taskMax = 2.5f;
        DataToJson.SaveJson("task", UserData.task);
        UserData.countdown.AdEndTime = 99;
        CountdownData.save();
        UserData.Config.rank_user_level = 25;
        ConfigData.save();
        // Valid JSON under a name that belongs to no record type; LoadJson picks the type by name,
        // so the file's presence is not enough.
        File.WriteAllText(scope.PathOf("other.json"), "{}");

        Assert.Equal(("每日任务", 2.5f), (((MyTask)DataToJson.LoadJson("task")!).title, ((MyTask)DataToJson.LoadJson("task")!).taskMax));
        Assert.Equal(99, ((MyCountdown)DataToJson.LoadJson("countdown")!).AdEndTime);
        Assert.Equal(25, ((Config)DataToJson.LoadJson("config")!).rank_user_level);
        // Both results are null, for different reasons: "other" has a file but no type, while
        // "task2" has a type but no file, and logs that.
        Assert.Null(DataToJson.LoadJson("other"));
        Assert.Null(DataToJson.LoadJson("task2"));
        Assert.Contains($"Quendrel->tag:Log!! Save file not found in  {scope.Folder}/task2.json", scope.LogLines);
    }

    [Fact]
    public void The_app_open_counter_is_886_until_it_is_written()
    {
        using var scope = new DataScope();
        Assert.Equal(886, DataToJson.LoadJson("AppOen"));

        UserData.AppOen = 2;
        AppOenData.save();

        // The counter is stored as a bare number, not as an object with a member.
        Assert.Equal("2", File.ReadAllText(scope.PathOf("AppOen.json")));
        Assert.Equal(2, DataToJson.LoadJson("AppOen"));
    }

    [Fact]
    public void A_new_game_writes_five_fresh_records_and_leaves_the_app_open_counter()
    {
        using var scope = new DataScope();
        UserData.data.coin = 500;
        UserData.task.coin = 200;
        UserData.AppOen = 1;
        // Written before the new game starts, so that the 1 read at the end shows the file was
        // left alone.
        AppOenData.save();

        DataToJson.newGameJson();

        foreach (var name in new[] { "player", "config", "countdown", "task", "task2" })
        {
            Assert.True(File.Exists(scope.PathOf(name + ".json")), name);
        }

        // The record in memory starts over too, not just the file; otherwise the next save would
        // bring the 500 coins back.
        Assert.Equal(0, UserData.data.coin);
        Assert.Equal(0, DataToJson.LoadUserJson()!.coin);
        Assert.Equal(0, ((MyTask)DataToJson.LoadJson("task")!).coin);
        Assert.Equal(1, DataToJson.LoadJson("AppOen"));
    }

    [Fact]
    public void Every_save_keeps_the_previous_good_player_file_as_backup()
    {
        using var scope = new DataScope();
        UserData.data.coin = 10;
        DataToJson.SaveUserJson();
        // The first save finds no earlier file, so there is nothing to back up.
        Assert.False(File.Exists(DataToJson.PlayerBackupPath));

        UserData.data.coin = 20;
        DataToJson.SaveUserJson();
        // The backup is one save behind: the file with 10 moved there when 20 was written.
        Assert.Contains("\"coin\":10,", File.ReadAllText(DataToJson.PlayerBackupPath));

        // A damaged player file never replaces the good backup.
        File.WriteAllText(DataToJson.PlayerPath, "{\"coin\":");
        UserData.data.coin = 30;
        DataToJson.SaveUserJson();
        Assert.Contains("\"coin\":10,", File.ReadAllText(DataToJson.PlayerBackupPath));
        Assert.Equal(30, DataToJson.LoadUserJson()!.coin);
        // No temporary file may be left in the folder after the saves.
        Assert.Empty(Directory.GetFiles(scope.Folder, "*.tmp"));
    }

    /// <summary>
    /// The cases are a cut-off object, an empty file, a valid null that holds no record, and a text
    /// where a number belongs.
    /// </summary>
    [Theory]
    [InlineData("{\"coin\":")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"coin\":\"many\"}")]
    public void An_unreadable_player_file_is_set_aside_and_the_backup_restored(string damaged)
    {
        using var scope = new DataScope();
        UserData.data.coin = 10;
        DataToJson.SaveUserJson();
        UserData.data.coin = 20;
        DataToJson.SaveUserJson();
        File.WriteAllText(DataToJson.PlayerPath, damaged);

        var loaded = DataToJson.LoadUserJson();

        // The result is 10 and not 20, because 20 was only in the file that got damaged.
        Assert.Equal(10, loaded!.coin);
        Assert.Equal(damaged, File.ReadAllText(DataToJson.PlayerPath + ".corrupt"));
        Assert.Equal(10, DataToJson.LoadUserJson()!.coin); // the restored copy is the player file again
        var lines = scope.LogLines;
        Assert.Contains(lines, l => l.StartsWith($"Quendrel->tag:error!! player file {DataToJson.PlayerPath} could not be read", StringComparison.Ordinal));
        Assert.Contains($"Quendrel->tag:warn!! player file set aside as {DataToJson.PlayerPath}.corrupt", lines);
        Assert.Contains($"Quendrel->tag:warn!! player record restored from the backup {DataToJson.PlayerBackupPath}", lines);
    }

    [Fact]
    public void Without_a_backup_an_unreadable_player_file_is_kept_and_a_new_player_starts()
    {
        using var scope = new DataScope();
        File.WriteAllText(DataToJson.PlayerPath, "{\"coin\":12");
        // Occupies the usual name for a damaged file, so the next one has to be set aside under
        // another.
        File.WriteAllText(DataToJson.PlayerPath + ".corrupt", "an older damaged file");

        Assert.Null(DataToJson.LoadUserJson());
        DataToJson.SaveUserJson(); // the new player's first write

        // The pattern needs something between "player.json." and ".corrupt", so it does not match
        // the older file; Single shows that exactly one new name was made.
        var aside = Directory.GetFiles(scope.Folder, "player.json.*.corrupt").Single();
        Assert.Equal("{\"coin\":12", File.ReadAllText(aside));
        Assert.Equal("an older damaged file", File.ReadAllText(DataToJson.PlayerPath + ".corrupt"));
        Assert.Contains("Quendrel->tag:warn!! no readable player record; a new player starts", scope.LogLines);
    }

    [Fact]
    public void An_unreadable_record_counts_as_missing_and_is_set_aside()
    {
        using var scope = new DataScope();
        File.WriteAllText(scope.PathOf("task.json"), "{\"taskValue\":");
        // Well-formed JSON, but a text where the counter needs a number, so it counts as
        // unreadable as well.
        File.WriteAllText(scope.PathOf("AppOen.json"), "\"two\"");

        Assert.Null(DataToJson.LoadJson("task"));
        Assert.Equal(886, DataToJson.LoadJson("AppOen"));
        Assert.True(File.Exists(scope.PathOf("task.json.corrupt")));
        Assert.True(File.Exists(scope.PathOf("AppOen.json.corrupt")));
        // The file is moved aside, not copied, so the next load finds it missing and does not meet
        // the same damage again.
        Assert.False(File.Exists(scope.PathOf("task.json")));
    }

    /// <summary>Every named record with every kind of damage, and the wrong values of each one's fields.</summary>
    public static TheoryData<string, string, byte[]> DamagedRecords()
    {
        var table = new TheoryData<string, string, byte[]>();
        foreach (var name in new[] { "task", "task2", "countdown", "config", "AppOen" })
        {
            foreach (var (kind, bytes) in Damage.OfAnyRecord)
            {
                table.Add(name, kind, bytes);
            }

            // Null is not among the shared kinds but is damage for a named record too. Five names
            // with nine shared kinds and this one make 50 rows, and the list below adds nine more.
            table.Add(name, "null", Damage.Utf8("null"));
        }

        // Values that parse as JSON but do not fit the field: a text for a number, a number for a
        // text, a fraction for a whole number, 4294967296, which is 2 to the power 32 and too big
        // for 32 bits, and an array for an object. The nested task_info_limit case shows that a
        // repeated name is refused at depth too.
        foreach (var (name, text) in new[]
                 {
                     ("task", "{\"taskMax\": \"much\"}"),
                     ("task2", "{\"title\": 5}"),
                     ("countdown", "{\"AdEndTime\": 1.5}"),
                     ("countdown", "{\"LuckyEndTime\": 4294967296}"),
                     ("config", "{\"task_list\": []}"),
                     ("config", "{\"rank_reward_list\": [1]}"),
                     ("config", "{\"task_list\": {\"task_info_limit\": [{\"type\": 1, \"type\": 2}]}}"),
                     ("AppOen", "2.5"),
                     ("AppOen", "{\"AppOen\": 2}"),
                 })
        {
            table.Add(name, text, Damage.Utf8(text));
        }

        return table;
    }

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_damaged_named_record_reads_as_missing_and_is_kept_aside_as_it_was(string name, string kind, byte[] damaged)
    {
        using var scope = new DataScope();
        var path = DataToJson.PathOf(name);
        File.WriteAllBytes(path, damaged);

        var loaded = DataToJson.LoadJson(name);

        // AppOen falls back to its initial 886; the other names give null.
        Assert.Equal(name == "AppOen" ? 886 : null, loaded);
        Assert.False(File.Exists(path), kind);
        Assert.Equal(damaged, File.ReadAllBytes(path + ".corrupt"));
        // A named record reports its damage in a single error line that also says where the file
        // went, whereas the player file uses an error followed by warnings.
        var error = Assert.Single(scope.Framework.Logs.Lines, l => l.Severity == LogSeverity.Error);
        Assert.StartsWith($"Quendrel->tag:error!! record {path} could not be read (", error.Line, StringComparison.Ordinal);
        Assert.EndsWith($"); set aside as {path}.corrupt", error.Line, StringComparison.Ordinal);
    }

    [Fact]
    public void Null_entries_in_the_lists_of_the_configuration_stand_for_nothing()
    {
        using var scope = new DataScope();
        File.WriteAllText(
            DataToJson.PathOf("config"),
            "{\"rank_reward_list\": [null, [1, \"coin\"]], \"task_list\": {\"task_info\": [null], \"task_info_limit\": [null, {\"type\": 2}]}}");

        var config = (Config)DataToJson.LoadJson("config")!;

        // Null entries are dropped and the rest kept: [null, [1, "coin"]] leaves one reward, and a
        // list holding just null becomes empty.
        Assert.Equal("[1,\"coin\"]", JsonRecords.Serialize(config.rank_reward_list.Single()));
        Assert.Empty(config.task_list.task_info);
        Assert.Equal(2, config.task_list.task_info_limit.Single().type);
        // No error means the file was accepted as good. This holds for the configuration's lists;
        // a null in the player's items is damage, as DamagedPlayerFiles has it.
        Assert.DoesNotContain(scope.Framework.Logs.Lines, l => l.Severity == LogSeverity.Error);
    }

    /// <summary>Every kind of damage, and the wrong values of the player record's fields.</summary>
    public static TheoryData<string, byte[]> DamagedPlayerFiles => Damage.Table(
        "null",
        "{\"coin\": \"many\"}",
        "{\"items\": [1, null]}",
        "{\"backgourndList\": {\"0\": 1}}",
        "{\"stagesInfo\": [[1, 3.5]]}",
        "{\"MustUpdated\": {\"kad\": 1, \"kad\": 2}}");

    [Theory]
    [MemberData(nameof(DamagedPlayerFiles))]
    public void A_damaged_player_file_is_kept_aside_and_a_good_backup_takes_its_place(string kind, byte[] damaged)
    {
        _ = kind; // names the case in the test list
        using var scope = new DataScope();
        SaveTwiceThenDamage(damaged);

        var loaded = DataToJson.LoadUserJson();

        Assert.Equal(10, loaded?.coin);
        Assert.Equal(damaged, File.ReadAllBytes(DataToJson.PlayerPath + ".corrupt"));
        // The second load reads the restored file. It must add no error of its own, since the
        // check below allows one for both loads.
        Assert.Equal(10, DataToJson.LoadUserJson()!.coin);
        var error = Assert.Single(scope.Framework.Logs.Lines, l => l.Severity == LogSeverity.Error);
        Assert.StartsWith($"Quendrel->tag:error!! player file {DataToJson.PlayerPath} could not be read: ", error.Line, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(DamagedPlayerFiles))]
    public void A_damaged_player_file_with_a_damaged_backup_gives_a_new_player_and_both_stay_kept(string kind, byte[] damaged)
    {
        _ = kind; // names the case in the test list
        using var scope = new DataScope();
        File.WriteAllBytes(DataToJson.PlayerPath, damaged);
        // With the backup damaged as well, neither file can supply a record.
        File.WriteAllBytes(DataToJson.PlayerBackupPath, damaged);

        Assert.Null(DataToJson.LoadUserJson());

        // The new player's first saves write fresh files; neither damaged one is written over.
        DataToJson.SaveUserJson();
        UserData.data.coin = 5;
        DataToJson.SaveUserJson();
        Assert.Equal(damaged, File.ReadAllBytes(DataToJson.PlayerPath + ".corrupt"));
        Assert.Equal(damaged, File.ReadAllBytes(DataToJson.PlayerBackupPath + ".corrupt"));
        Assert.Equal(5, DataToJson.LoadUserJson()!.coin);
        // The second save moved the new player's first file, with 0 coins, into the backup, so the
        // backup is good again.
        Assert.Equal(0, JsonRecords.Deserialize<MyData>(File.ReadAllText(DataToJson.PlayerBackupPath))!.coin);
        var errors = scope.Framework.Logs.Lines.Where(l => l.Severity == LogSeverity.Error).Select(l => l.Line).ToArray();
        // Both errors come from the first load, the player file before the backup. The saves and
        // loads after it meet only fresh files and add none.
        Assert.Equal(2, errors.Length);
        Assert.StartsWith($"Quendrel->tag:error!! player file {DataToJson.PlayerPath} could not be read: ", errors[0], StringComparison.Ordinal);
        Assert.StartsWith($"Quendrel->tag:error!! backup {DataToJson.PlayerBackupPath} could not be read either (", errors[1], StringComparison.Ordinal);
        Assert.Contains("Quendrel->tag:warn!! no readable player record; a new player starts", scope.LogLines);
    }

    [Theory]
    [MemberData(nameof(DamagedPlayerFiles))]
    public void A_save_over_a_damaged_player_file_keeps_it_aside_and_leaves_the_backup(string kind, byte[] damaged)
    {
        _ = kind; // names the case in the test list
        using var scope = new DataScope();
        SaveTwiceThenDamage(damaged);

        UserData.data.coin = 30;
        // No load comes first, so it is the save itself that has to notice the damage.
        DataToJson.SaveUserJson();

        Assert.Equal(30, DataToJson.LoadUserJson()!.coin);
        // The damaged file is not taken as the new backup, which still holds the last good record
        // of 10 coins.
        Assert.Contains("\"coin\":10,", File.ReadAllText(DataToJson.PlayerBackupPath));
        Assert.Equal(damaged, File.ReadAllBytes(DataToJson.PlayerPath + ".corrupt"));
        var error = Assert.Single(scope.Framework.Logs.Lines, l => l.Severity == LogSeverity.Error);
        // The wording differs from that of a failed load, so the log tells whether a save or a
        // load found the damage.
        Assert.StartsWith($"Quendrel->tag:error!! player file {DataToJson.PlayerPath} could not be read before it was replaced (", error.Line, StringComparison.Ordinal);
    }

    // A good backup (10 coins) under a player file that was saved with 20 and is then damaged.
    private static void SaveTwiceThenDamage(byte[] damaged)
    {
        UserData.data.coin = 10;
        DataToJson.SaveUserJson();
        UserData.data.coin = 20;
        DataToJson.SaveUserJson();
        // Writes past SaveUserJson on purpose, since a third save would have moved the file with
        // 20 into the backup.
        File.WriteAllBytes(DataToJson.PlayerPath, damaged);
    }
}
