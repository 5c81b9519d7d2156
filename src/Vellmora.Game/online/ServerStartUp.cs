using System.Diagnostics;
using Common;
using GameOnline;
using GameUtils;

namespace GameData;

/// <summary>
/// The exchange with the game server during loading, after the local records are read: upload the
/// player record and take the server's copy, apply it to the live state, then fetch the configuration.
/// The requests run on a worker while the loading screen goes on drawing; the whole exchange has one
/// deadline, after which the local records stay in force. Everything else runs on the main thread.
/// </summary>
public static class ServerStartUp
{
    /// <summary>Shortest and longest random name of a new player.</summary>
    public const int NameMinLength = 6, NameMaxLength = 14;

    /// <summary>The whole exchange's deadline.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Starts the exchange (main thread): a player without a name gets a random one, the record is brought
    /// up to the live stores (a level won after the record was last written goes up with it) and copied as
    /// it then stands, and a worker uploads the copy and then asks for the configuration.
    /// </summary>
    public static Pending Begin()
    {
        if (!PlayerRecordRules.IsValidName(UserData.data.name))
        {
            // The server takes only names of the rename rule; an older save may hold a shorter one.
            if (!string.IsNullOrEmpty(UserData.data.name))
            {
                LogUtils.Warn("player name \"{0}\" does not keep to the name rule; a new one is drawn", UserData.data.name);
            }

            UserData.data.name = GameDataSync.RandomName(RandomUtils.Random(NameMinLength, NameMaxLength + 1));
        }

        GameDataSync.BringRecordUpToDate();

        // The worker sends a copy: the live record stays the main thread's alone.
        var copy = JsonRecords.Deserialize<MyData>(JsonRecords.Serialize(UserData.data)) ?? new MyData();
        var replies = Task.Run(() => (Upload: HttpHelp.HttpPost("uploadData", copy), Config: HttpHelp.HttpGet("getConfig")));

        // An "update" comes back as it went, stocks included; an "insert" may be answered with the
        // server's own older copy, whose stocks are then the oldest there are.
        return new Pending(replies, Stopwatch.StartNew()) { EchoStamp = copy.stagesInfoStatus == "update" ? copy.itemsStamp : 0 };
    }

    /// <summary>
    /// Applies what the exchange brought (main thread): the server's copy of the player record when it
    /// answered 200, then the record to the services, then the configuration. Without an answer by the
    /// deadline nothing of the server is taken; a late answer is dropped.
    /// </summary>
    public static void Finish(Pending pending)
    {
        string? upload = null, config = null;
        if (pending.Replies.IsCompletedSuccessfully)
        {
            (upload, config) = pending.Replies.Result;
        }
        else
        {
            LogUtils.Warn("game server gave no answer within {0} s; playing on the local records", Deadline.TotalSeconds);
        }

        Apply(upload, pending.EchoStamp);
        // The ranking finds the player's own row by this id: the server's answer now, or the one the
        // saved record kept from an earlier start.
        VellmoraGame.PlayerSystem.Instance.SyncServerUUID(UserData.data.uuid);
        ConfigReply.ApplyAtStartUp(config);
    }

    /// <summary>
    /// Runs the whole exchange at once, waiting on this thread up to the deadline: for tests and tools that
    /// have no screen to keep drawing. The game itself waits frame by frame (<see cref="Pending.Over"/>).
    /// </summary>
    public static void Run()
    {
        var pending = Begin();
        pending.Replies.Wait(Deadline);
        Finish(pending);
    }

    // The upload's answer becomes the record when it is a 200 that keeps to the rules of a record (one
    // that does not is logged and left); whatever goes wrong, the record as it then stands is applied to
    // the services, which keep whatever progress of theirs is further on.
    private static void Apply(string? reply, int echoStamp)
    {
        try
        {
            if (ServerReply.IsOk(reply, out var node) && node != null)
            {
                var received = GameDataSync.ReadReply(node);
                if (received != null)
                {
                    received.itemsStamp = echoStamp;
                    UserData.data = received;
                    LogUtils.Log("服务器返回");
                }
            }

            GameDataSync.newData();
        }
        catch (Exception e)
        {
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
    }

    /// <summary>An exchange under way.</summary>
    /// <param name="Replies">The upload's and the configuration's answers, once both came.</param>
    /// <param name="Clock">Time since the exchange began.</param>
    public sealed record Pending(Task<(string Upload, string Config)> Replies, Stopwatch Clock)
    {
        /// <summary>The change count of the item stocks that the upload's answer stands at when it echoes the upload.</summary>
        public int EchoStamp { get; init; }

        /// <summary>Both answers came, or the deadline passed.</summary>
        public bool Over => Replies.IsCompleted || Clock.Elapsed >= Deadline;
    }
}
