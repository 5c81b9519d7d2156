/*
 * Proves that damage to one stored file costs only the records in that file. Each case fills a
 * fresh data folder with good values, overwrites one file with damaged bytes, and reads everything
 * back as a starting process would. The damaged file must then give its value from Initial, the
 * others theirs from Good, and its bytes must survive in a ".corrupt" file. The keys of Good, of
 * Initial and of the dictionary that ReadAllAsAtStart returns have to stay the same set.
 */
using GameArchives;
using GameData;
using Vellmora.Engine.Storage;

namespace Vellmora.Game.Tests.Data;

/// <summary>
/// The tests work on static game state, so they share one collection, whose classes xUnit does not
/// run in parallel.
/// </summary>
[Collection("GameState")]
public class DamagedRecordTests
{
    /// <summary>What each stored file gives a fresh start when it is good.</summary>
    private static readonly Dictionary<string, object?> Good = new()
    {
        ["player.json"] = 40,
        ["task.json"] = 7,
        ["task2.json"] = 8,
        ["countdown.json"] = 99,
        ["config.json"] = 25,
        ["AppOen.json"] = 2,
        ["prefs.json"] = (12, 17),
        ["GameDailyTaskStarSave.save"] = "3,2",
    };

    /// <summary>What each stored file gives when it cannot be read: the same as a new player gets.</summary>
    private static readonly Dictionary<string, object?> Initial = new()
    {
        ["player.json"] = null,
        ["task.json"] = null,
        ["task2.json"] = null,
        ["countdown.json"] = null,
        ["config.json"] = null,
        ["AppOen.json"] = 886,
        ["prefs.json"] = (1, 0),
        ["GameDailyTaskStarSave.save"] = "",
    };

    public static TheoryData<string> Files => new(Good.Keys);

    [Theory]
    [MemberData(nameof(Files))]
    public void A_damaged_file_starts_its_own_records_over_and_every_other_record_is_read(string damagedFile)
    {
        using var scope = new DataScope();
        UserData.data.coin = 40;
        // Saved only once, so there is no player backup yet; a damaged player.json therefore reads
        // as null and not as an older record.
        DataToJson.SaveUserJson();
        DataToJson.SaveJson("task", new MyTask { coin = 7 });
        DataToJson.SaveJson("task2", new MyTask { coin = 8 });
        DataToJson.SaveJson("countdown", new MyCountdown { AdEndTime = 99 });
        DataToJson.SaveJson("config", new Config { rank_user_level = 25 });
        DataToJson.SaveJson("AppOen", 2);
        Archives.ins.Save(GameAchivesKey.Level, new LevelArchives { level = 12 });
        Archives.ins.Save(GameAchivesKey.Star, 17);
        Archives.ins.SaveFile(GameAchivesKey.GameDailyTaskStarSave, new List<int> { 3, 2 });
        var damaged = Damage.Utf8("{\"coin\": 1, \"coin\": 2}");
        File.WriteAllBytes(scope.PathOf(damagedFile), damaged);

        var read = ReadAllAsAtStart(scope);

        foreach (var file in Good.Keys)
        {
            // Equals compares boxed values, so a number in Good must also have the type of the
            // field it stands for: an int never equals a long of the same value.
            Assert.True(Equals(file == damagedFile ? Initial[file] : Good[file], read[file]), $"{file}: {read[file]}");
        }

        Assert.Equal(damaged, File.ReadAllBytes(scope.PathOf(damagedFile + ".corrupt")));
    }

    private static Dictionary<string, object?> ReadAllAsAtStart(DataScope scope)
    {
        // A new store on the same folder makes the values come from the file and not from the
        // instance the saves went through.
        KeyValueStore.Shared = new KeyValueStore(scope.PathOf(KeyValueStore.DefaultFileName));
        Archives.ResetForTests();
        // Load leaves this starting level in place when nothing can be read, which is the 1 in the
        // initial pair (1, 0).
        var level = new LevelArchives { level = 1 };
        Archives.ins.Load(GameAchivesKey.Level, ref level);
        var stars = new List<int>();
        Archives.ins.LoadFromFile(GameAchivesKey.GameDailyTaskStarSave, ref stars);

        return new Dictionary<string, object?>
        {
            ["player.json"] = DataToJson.LoadUserJson()?.coin,
            ["task.json"] = (DataToJson.LoadJson("task") as MyTask)?.coin,
            ["task2.json"] = (DataToJson.LoadJson("task2") as MyTask)?.coin,
            ["countdown.json"] = (DataToJson.LoadJson("countdown") as MyCountdown)?.AdEndTime,
            ["config.json"] = (DataToJson.LoadJson("config") as Config)?.rank_user_level,
            ["AppOen.json"] = DataToJson.LoadJson("AppOen"),
            ["prefs.json"] = (level.level, Archives.ins.Load(GameAchivesKey.Star, 0)),
            ["GameDailyTaskStarSave.save"] = string.Join(",", stars),
        };
    }
}
