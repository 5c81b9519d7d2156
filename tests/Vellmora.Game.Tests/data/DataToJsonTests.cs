/*
 * Tests DataToJson, which keeps the player record and several smaller named records as JSON files
 * in the data folder. The tests set the static UserData, save, and then load again or inspect the
 * files. The player file gets special care: each save keeps the last readable version as a backup,
 * and a load that meets a damaged file sets it aside and restores that backup. The other records
 * have no such fallback here; when damaged they are set aside and count as missing.
 */
using GameData;

namespace Vellmora.Game.Tests.Data;

[Collection("GameState")]
public class DataToJsonTests
{
    [Fact]
    public void A_fresh_installation_has_no_player_record()
    {
        using var scope = new DataScope();

        Assert.Null(DataToJson.LoadUserJson());
        // The double space after "in" is part of the logged text, and the whole line is compared.
        Assert.Contains($"Quendrel->tag:error!! Save file not found in  {scope.Folder}/player.json", scope.LogLines);
    }

    [Fact]
    public void The_player_record_round_trips_under_its_wire_names()
    {
        using var scope = new DataScope();
        UserData.data.uuid = 1234567890123;
        UserData.data.name = "Abc123";
        // Entry 0 is already 1 in a new record, so the saved list begins 1,0,0,1. The odd spelling
        // of the field is also its name in the file, so correcting it would cut the link to
        // players' existing saves.
        UserData.data.backgourndList[3] = 1;
        UserData.data.items.AddRange([3, 3, 3]);
        UserData.data.stagesInfo.Add([1, 3, 60, 1, 2400, 0, 0]);
        UserData.data.MustUpdated.kad = 2;

        DataToJson.SaveUserJson();
        var json = File.ReadAllText(scope.PathOf("player.json"));
        var loaded = DataToJson.LoadUserJson()!;

        Assert.StartsWith("{\"uuid\":1234567890123,\"background\":0,\"backgourndList\":[1,0,0,1,", json);
        Assert.Contains("\"stagesInfoStatus\":\"insert\"", json);
        Assert.Contains("\"MustUpdated\":{\"Music\":true,\"Sound\":true,", json);
        Assert.Equal((1234567890123L, "Abc123", 2), (loaded.uuid, loaded.name, loaded.MustUpdated.kad));
        Assert.Equal([1, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], loaded.backgourndList);
        Assert.Equal([1L, 3, 60, 1, 2400, 0, 0], loaded.stagesInfo.Single());
    }

    [Fact]
    public void An_old_or_sparse_player_file_loads_with_initial_values()
    {
        using var scope = new DataScope();
        // Covers three gaps at once: members that are absent, a null where a text belongs, and a
        // list shorter than the current number of backgrounds.
        File.WriteAllText(scope.PathOf("player.json"), "{\"coin\":40,\"name\":null,\"backgourndList\":[1,1],\"extra\":true}");

        var loaded = DataToJson.LoadUserJson()!;

        Assert.Equal(40, loaded.coin);
        Assert.Equal("", loaded.name);
        Assert.Equal(1, loaded.stage);
        // The two stored entries are kept and the list is filled up with zeros to BackgroundCount,
        // so code that indexes by background does not run past the end of an older save.
        Assert.Equal(MyData.BackgroundCount, loaded.backgourndList.Length);
        Assert.Equal([1, 1, 0], loaded.backgourndList[..3]);
        var settings = loaded.MustUpdated;
        Assert.True(settings.Music && settings.Sound && settings.gameAneDay);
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
        // A valid file whose name is not one of the known records. LoadJson picks the type by
        // name, so it returns null here although the file exists.
        File.WriteAllText(scope.PathOf("other.json"), "{}");

        // LoadJson returns object, so the caller has to cast to the type that belongs to the name;
        // a wrong pairing fails only at run time.
        Assert.Equal(("每日任务", 2.5f), (((MyTask)DataToJson.LoadJson("task")!).title, ((MyTask)DataToJson.LoadJson("task")!).taskMax));
        Assert.Equal(99, ((MyCountdown)DataToJson.LoadJson("countdown")!).AdEndTime);
        Assert.Equal(25, ((Config)DataToJson.LoadJson("config")!).rank_user_level);
        Assert.Null(DataToJson.LoadJson("other"));
        // This null has a different cause: the file is missing, which is logged with the Log tag,
        // not as an error.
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

        // The file holds the bare number, not an object with a field.
        Assert.Equal("2", File.ReadAllText(scope.PathOf("AppOen.json")));
        Assert.Equal(2, DataToJson.LoadJson("AppOen"));
    }

    [Fact]
    public void A_new_game_writes_five_fresh_records_and_leaves_the_app_open_counter()
    {
        using var scope = new DataScope();
        UserData.data.coin = 500;
        UserData.task.coin = 200;
        // Saved as 1 so that it differs from the 886 a missing file would give. Reading 1 at the
        // end shows that the new game neither deleted nor rewrote the counter.
        UserData.AppOen = 1;
        AppOenData.save();

        DataToJson.newGameJson();

        foreach (var name in new[] { "player", "config", "countdown", "task", "task2" })
        {
            Assert.True(File.Exists(scope.PathOf(name + ".json")), name);
        }

        // Both sides are checked: the record in memory is reset as well as the file, so the next
        // save cannot bring the old coins back.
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
        // The first save has no earlier file to keep, so there is no backup yet. After the second,
        // the backup holds 10 and the player file 20.
        Assert.False(File.Exists(DataToJson.PlayerBackupPath));

        UserData.data.coin = 20;
        DataToJson.SaveUserJson();
        Assert.Contains("\"coin\":10,", File.ReadAllText(DataToJson.PlayerBackupPath));

        // A damaged player file never replaces the good backup.
        File.WriteAllText(DataToJson.PlayerPath, "{\"coin\":");
        UserData.data.coin = 30;
        DataToJson.SaveUserJson();
        Assert.Contains("\"coin\":10,", File.ReadAllText(DataToJson.PlayerBackupPath));
        Assert.Equal(30, DataToJson.LoadUserJson()!.coin);
        Assert.Empty(Directory.GetFiles(scope.Folder, "*.tmp"));
    }

    /// <summary>
    /// Besides broken JSON, an empty file, a bare null and a member of the wrong type all count as
    /// unreadable.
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

        // The backup is one save behind, so the player gets 10 back and the 20 of the latest save
        // is lost.
        Assert.Equal(10, loaded!.coin);
        // The damaged text is kept unchanged next to the player file, so it can still be examined
        // or repaired by hand.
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
        // Occupies the usual name for a file set aside, so the load has to choose another one and
        // may not overwrite the older file.
        File.WriteAllText(DataToJson.PlayerPath + ".corrupt", "an older damaged file");

        Assert.Null(DataToJson.LoadUserJson());
        DataToJson.SaveUserJson(); // the new player's first write

        // The pattern needs something between two dots, so it does not match player.json.corrupt
        // itself. Single also fails if more than one such file turns up.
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
        // Valid JSON, but a text where a number is expected. It is handled like the truncated task
        // file, and the counter falls back to 886 as if it had never been written.
        File.WriteAllText(scope.PathOf("AppOen.json"), "\"two\"");

        Assert.Null(DataToJson.LoadJson("task"));
        Assert.Equal(886, DataToJson.LoadJson("AppOen"));
        Assert.True(File.Exists(scope.PathOf("task.json.corrupt")));
        Assert.True(File.Exists(scope.PathOf("AppOen.json.corrupt")));
        // The file was moved, not copied, so the next load finds none and does not stumble over
        // the same damage again.
        Assert.False(File.Exists(scope.PathOf("task.json")));
    }
}
