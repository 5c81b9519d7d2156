using System.Globalization;
using System.Text.Json;
using GameUtils;
using Vellmora.Engine.Storage;

namespace GameData;

/// <summary>
/// Writes and reads the player's JSON records in the data folder: the player record in "player.json"
/// and the named records "task", "task2", "countdown", "config" and "AppOen" in name + ".json".
/// Every file is replaced atomically, and the player file keeps its previous good copy in
/// "player.json.bak". A stored file that cannot be read is never written over: it is set aside with
/// a ".corrupt" suffix. Main thread only.
/// </summary>
public static class DataToJson
{
    /// <summary>What <see cref="LoadJson"/> answers for a missing "AppOen" file.</summary>
    public const int MissingAppOen = 886;

    /// <summary>The player file.</summary>
    public static string PlayerPath => DataFolder.Path + "/player.json";

    /// <summary>The previous good copy of the player file.</summary>
    public static string PlayerBackupPath => PlayerPath + ".bak";

    /// <summary>The file of a named record: the data folder + "/{name}.json".</summary>
    public static string PathOf(string name) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}.json", DataFolder.Path, name);

    /// <summary>Writes <paramref name="value"/> as JSON to the file of <paramref name="name"/>, replacing it.</summary>
    public static void SaveJson(string name, object? value)
    {
        if (!SafeFile.IsPlainName(name))
        {
            LogUtils.Error("存储失败:{0}", name ?? string.Empty);
            return;
        }

        SafeFile.Write(PathOf(name), value == null ? "null" : JsonRecords.Serialize(value));
    }

    /// <summary>
    /// Reads the file of <paramref name="name"/>: "task" and "task2" give a <see cref="MyTask"/>, "countdown"
    /// a <see cref="MyCountdown"/>, "config" a <see cref="Config"/>, "AppOen" an int; other names give null.
    /// A missing file gives null (886 for "AppOen"); so does one that cannot be read, which is set aside.
    /// </summary>
    public static object? LoadJson(string name)
    {
        Func<string, object?>? read = name switch
        {
            "task" or "task2" => json => JsonRecords.Deserialize<MyTask>(json),
            "countdown" => json => JsonRecords.Deserialize<MyCountdown>(json),
            "config" => json => FillMissing(JsonRecords.Deserialize<Config>(json)),
            "AppOen" => json => JsonRecords.Deserialize<int?>(json),
            _ => null,
        };
        if (read == null)
        {
            return null;
        }

        var path = PathOf(name);
        var missing = name == "AppOen" ? (object)MissingAppOen : null;
        if (!File.Exists(path))
        {
            LogUtils.Log("Save file not found in  " + path);
            return missing;
        }

        if (SafeFile.TryRead(path, json => read(json) ?? throw new JsonException("the file holds null"), out var value, out var error))
        {
            return value;
        }

        SafeFile.SetAside(path, out var note);
        LogUtils.Error("record {0} could not be read ({1}); {2}", path, error, note);
        return missing;
    }

    /// <summary>
    /// Writes <see cref="UserData.data"/> to the player file. The file it replaces becomes the backup,
    /// provided it can be read; a backup is never replaced by an unreadable file, and an unreadable
    /// player file is set aside rather than written over.
    /// </summary>
    public static void SaveUserJson()
    {
        var path = PlayerPath;
        var json = JsonRecords.Serialize(UserData.data);
        if (File.Exists(path))
        {
            if (SafeFile.TryRead(path, current => (Text: current, Player: ReadPlayerOrFail(current)), out var read, out var error))
            {
                if (read.Text != json)
                {
                    SafeFile.Write(PlayerBackupPath, read.Text);
                }
            }
            else
            {
                // The file on disk is not a good copy: the backup keeps the last one that was, and the
                // damaged file is kept aside instead of being written over.
                SafeFile.SetAside(path, out var note);
                LogUtils.Error("player file {0} could not be read before it was replaced ({1}); {2}", path, error, note);
            }
        }

        SafeFile.Write(path, json);
    }

    /// <summary>
    /// Reads the player file; null when there is none (a new player starts). A player file that cannot
    /// be read is set aside with a ".corrupt" suffix and the backup takes its place when the backup can
    /// be read; a backup that cannot be read is set aside too, and the answer is null.
    /// </summary>
    public static MyData? LoadUserJson()
    {
        var path = PlayerPath;
        if (!File.Exists(path))
        {
            LogUtils.Error("Save file not found in  {0}", path);
            return null;
        }

        if (SafeFile.TryRead(path, ReadPlayerOrFail, out var player, out var error))
        {
            return InRange(player, path);
        }

        LogUtils.Error("player file {0} could not be read: {1}", path, error);
        var aside = SafeFile.SetAside(path, out var note);
        LogUtils.Warn("player file {0}", aside != null ? note : $"{path} {note}; it stays in place");

        var backup = PlayerBackupPath;
        if (File.Exists(backup))
        {
            if (SafeFile.TryRead(backup, text => (Text: text, Player: ReadPlayerOrFail(text)), out var restored, out var backupError))
            {
                // Only a file that was kept aside may be replaced by the backup.
                if (aside != null)
                {
                    SafeFile.Write(path, restored.Text);
                }

                LogUtils.Warn("player record restored from the backup {0}", backup);
                return InRange(restored.Player, backup);
            }

            SafeFile.SetAside(backup, out var backupNote);
            LogUtils.Error("backup {0} could not be read either ({1}); {2}", backup, backupError, backupNote);
        }

        LogUtils.Warn("no readable player record; a new player starts");
        return null;
    }

    /// <summary>Replaces the player record, the configuration, the cool-downs and both tasks with new records and writes them.</summary>
    public static void newGameJson()
    {
        UserData.data = new MyData();
        UserData.Config = new Config();
        UserData.countdown = new MyCountdown();
        UserData.task = new MyTask();
        UserData.task2 = new MyTask();
        SaveUserJson();
        SaveJson("config", UserData.Config);
        SaveJson("countdown", UserData.countdown);
        SaveJson("task", UserData.task);
        SaveJson("task2", UserData.task2);
    }

    // A record read back is used as the game's own: every value out of range (a level below 1, a negative
    // stock) is moved to the nearest one allowed, and one line names what had to move.
    private static MyData InRange(MyData player, string path)
    {
        var mended = PlayerRecordRules.Clamp(player, PlayerRecordRules.LevelCount());
        if (mended.Count > 0)
        {
            var members = mended.Select(m => m.Split(':', '[')[0]).Distinct();
            LogUtils.Warn("player record {0} held values out of range, moved to the nearest allowed: {1}", path, string.Join(", ", members));
        }

        return player;
    }

    private static MyData? ReadPlayer(string json) => JsonRecords.Deserialize<MyData>(json)?.FillMissing();

    private static MyData ReadPlayerOrFail(string json) => ReadPlayer(json) ?? throw new JsonException("the file holds null");

    private static Config? FillMissing(Config? config)
    {
        if (config != null)
        {
            config.rank_reward_list ??= new();
            config.task_list ??= new TaskList();
            config.task_list.task_info ??= new();
            config.task_list.task_info_limit ??= new();

            // A null entry in a list stands for nothing; the screens that walk these lists expect entries.
            config.rank_reward_list.RemoveAll(entry => entry == null);
            config.task_list.task_info.RemoveAll(entry => entry == null);
            config.task_list.task_info_limit.RemoveAll(entry => entry == null);
        }

        return config;
    }
}
