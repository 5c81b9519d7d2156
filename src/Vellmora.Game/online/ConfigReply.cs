using System.Text.Json;
using System.Text.Json.Nodes;
using Common;
using GameData;
using GameUtils;

namespace GameOnline;

/// <summary>What the game does with the server configuration ("getConfig").</summary>
internal static class ConfigReply
{
    /// <summary>
    /// The asynchronous refresh: a reply with "code" 200 becomes <see cref="UserData.Config"/>, then
    /// "ReFreshRank" is emitted, "获取游戏配置" logged and the record "config" saved. Any other reply
    /// changes nothing. Runs on the worker thread; the record is replaced and saved on the main
    /// thread, where every other reader of it runs.
    /// </summary>
    public static void OnAsyncReply(string? reply)
    {
        var config = Parse(reply);
        if (config == null)
        {
            return;
        }

        MainThread.Run(() =>
        {
            UserData.Config = config;
            EventSystem.Instance.Emit(EventType.ReFreshRank);
            LogUtils.Log("获取游戏配置");
            ConfigData.save();
        });
    }

    /// <summary>
    /// The start-up's configuration answer, on the main thread: a reply with "code" 200 becomes the
    /// configuration and is saved; otherwise (no answer in time, a failure, an unreadable answer) the
    /// stored "config" stays in force, or the default one is saved when nothing is stored.
    /// </summary>
    public static void ApplyAtStartUp(string? reply)
    {
        var config = Parse(reply);
        if (config != null)
        {
            UserData.Config = config;
            LogUtils.Log("获取游戏配置");
            ConfigData.save();
            return;
        }

        if (DataToJson.LoadJson("config") is Config stored)
        {
            UserData.Config = stored;
        }
        else
        {
            ConfigData.save();
        }
    }

    /// <summary>The "data" of a successful reply as a <see cref="Config"/>; null for any failure.</summary>
    internal static Config? Parse(string? reply)
    {
        if (!ServerReply.IsOk(reply, out var data) || data is not JsonObject)
        {
            return null;
        }

        try
        {
            var config = JsonRecords.Deserialize<Config>(data.ToJsonString());
            if (config == null)
            {
                return null;
            }

            // Members the reply lacks keep their defaults (0, empty lists).
            config.rank_reward_list ??= new();
            config.task_list ??= new TaskList();
            config.task_list.task_info ??= new();
            config.task_list.task_info_limit ??= new();
            return config;
        }
        catch (JsonException e)
        {
            LogUtils.Warn("server configuration could not be read: {0}", e.Message);
            return null;
        }
    }
}
