using Common;
using GameOnline;
using GameUtils;

namespace GameData;

/// <summary>
/// The exchange with the game server during loading, after the local records are read: upload the
/// player record and take the server's copy, apply it to the live state, then fetch the
/// configuration. Blocking, on the main thread, at most a few seconds when the server is away.
/// </summary>
public static class ServerStartUp
{
    /// <summary>Shortest and longest random name of a new player.</summary>
    public const int NameMinLength = 6, NameMaxLength = 14;

    /// <summary>Runs the exchange; a failure of any step leaves the local records in force.</summary>
    public static void Run()
    {
        try
        {
            if (string.IsNullOrEmpty(UserData.data.name))
            {
                UserData.data.name = GameDataSync.RandomName(RandomUtils.Random(NameMinLength, NameMaxLength + 1));
            }

            var reply = HttpHelp.HttpPost("uploadData", UserData.data);
            if (ServerReply.IsOk(reply, out var node) && node != null)
            {
                var received = JsonRecords.Deserialize<MyData>(node.ToJsonString())?.FillMissing();
                if (received != null)
                {
                    UserData.data = received;
                    LogUtils.Log("服务器返回");
                }
            }

            GameDataSync.newData();
        }
        catch (Exception e)
        {
            // Whatever went wrong, the game starts with the record as it now stands.
            try
            {
                GameDataSync.newData();
            }
            catch (Exception again)
            {
                LogUtils.Error("player record could not be applied: {0}", again.Message);
            }

            LogUtils.Log("内层catch" + e.Message);
        }

        ConfigReply.FetchAtStartUp();
    }
}
