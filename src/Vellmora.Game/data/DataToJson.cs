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

        try
        {
            var value = read(File.ReadAllText(path));
            if (value != null)
            {
                return value;
            }

            throw new JsonException("the file holds null");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            var aside = SafeFile.SetAside(path);
            LogUtils.Error("record {0} could not be read ({1}); set aside as {2}", path, e.Message, aside ?? "(not moved)");
            return missing;
        }
    }

    /// <summary>
    /// Writes <see cref="UserData.data"/> to the player file. The file it replaces becomes the backup,
    /// provided it can be read; a backup is never replaced by an unreadable file.
    /// </summary>
    public static void SaveUserJson()
    {
        var path = PlayerPath;
        var json = JsonRecords.Serialize(UserData.data);
        if (File.Exists(path))
        {
            try
            {
                var current = File.ReadAllText(path);
                if (current != json && ReadPlayer(current) != null)
                {
                    SafeFile.Write(PlayerBackupPath, current);
                }
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                // The file on disk is not a good copy; the backup keeps the last one that was.
            }
        }

        SafeFile.Write(path, json);
    }

    /// <summary>
    /// Reads the player file; null when there is none (a new player starts). A player file that cannot
    /// be read is set aside with a ".corrupt" suffix and the backup takes its place when the backup can
    /// be read; only when neither can be read is the answer null.
    /// </summary>
    public static MyData? LoadUserJson()
    {
        var path = PlayerPath;
        if (!File.Exists(path))
        {
            LogUtils.Error("Save file not found in  {0}", path);
            return null;
        }

        try
        {
            return ReadPlayer(File.ReadAllText(path)) ?? throw new JsonException("the file holds null");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            LogUtils.Error("player file {0} could not be read: {1}", path, e.Message);
        }

        var aside = SafeFile.SetAside(path);
        if (aside != null)
        {
            LogUtils.Warn("player file set aside as {0}", aside);
        }

        var backup = PlayerBackupPath;
        if (File.Exists(backup))
        {
            try
            {
                var text = File.ReadAllText(backup);
                var restored = ReadPlayer(text) ?? throw new JsonException("the backup holds null");
                SafeFile.Write(path, text);

                LogUtils.Warn("player record restored from the backup {0}", backup);
                return restored;
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                LogUtils.Error("backup {0} could not be read either: {1}", backup, e.Message);
            }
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

    private static MyData? ReadPlayer(string json) => JsonRecords.Deserialize<MyData>(json)?.FillMissing();

    private static Config? FillMissing(Config? config)
    {
        if (config != null)
        {
            config.rank_reward_list ??= new();
            config.task_list ??= new TaskList();
            config.task_list.task_info ??= new();
            config.task_list.task_info_limit ??= new();
        }

        return config;
    }
}
