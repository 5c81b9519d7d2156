using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Common;
using GameArchives;
using GameOnline;
using GameUtils;
using VellmoraGame;

namespace GameData;

/// <summary>
/// Keeps the player record and the server's copy in step: before an upload the live state is
/// copied into the record, after a download the record is copied back. Also makes up random names
/// for new players.
/// </summary>
public static class GameDataSync
{
    private const string NameAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    private const int FirstDigit = 52;

    private static IPlayerProgress? progress;

    // Every upload is numbered; a reply to an upload older than the one whose reply was last taken is
    // stale (replies may arrive out of order) and is not taken. Main thread.
    private static int lastSent;
    private static int lastTaken;

    /// <summary>Where the live level, stars, stocks and results are read and written: the game's services unless set otherwise.</summary>
    public static IPlayerProgress Progress
    {
        get => progress ??= new LivePlayerProgress();
        set => progress = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Refreshes the record from the live state, saves it and uploads it in the background. A reply
    /// with "code" 200 becomes <see cref="UserData.data"/> on the main thread, merged with what changed
    /// there while the upload was under way (<see cref="MergeReply"/>); <see cref="UserData.knetwork"/>
    /// records whether any reply came.
    /// </summary>
    public static void DataSync() => _ = DataSyncAsync();

    /// <summary>The synchronisation of <see cref="DataSync"/>, for callers that want to know when its reply was handled.</summary>
    internal static Task DataSyncAsync()
    {
        getNewData();
        DataToJson.SaveUserJson();
        // The reply echoes the stocks sent, so it stands at their change count.
        var stamp = UserData.data.itemsStamp;
        // The record as sent: what the reply answers, against which later local changes are told apart.
        var sent = JsonRecords.Serialize(UserData.data);
        var serial = ++lastSent;
        return HttpHelp.PostAsync("uploadData", UserData.data)
            .ContinueWith(t => OnSyncReply(t.Result, stamp, sent, serial), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Copies the live state into the player record (the upload side).</summary>
    public static void getNewData()
    {
        var data = UserData.data;
        var live = Progress;
        data.stagesInfoStatus = "update";
        data.onlyGold = false;
        data.stage = live.CurrentLevel;
        data.starReward = live.StarTotal;
        data.coin = live.Coins;
        data.items.Clear();
        data.items.AddRange([live.Undo, live.Hint, live.Shuffle]);
        data.itemsStamp = ItemSystem.Instance.mStamp;
        data.stagesInfo.Clear();
        for (var level = 1; level < data.stage; level++)
        {
            // The list ends at the first level without a result, so the server never sees a hole.
            var grade = live.LoadGrade(level);
            if (grade == null)
            {
                break;
            }

            data.stagesInfo.Add([level, grade.star, grade.playTime, grade.newStar, grade.time, grade.blueStar, grade.blueNewStar]);
        }
    }

    /// <summary>
    /// Copies the player record into the live state (the download side), never moving progress back: the
    /// level and every level result become the better of record and stores, the star total covers the best
    /// stars of every level, and the item stocks are the record's only when they are newer than the stores'
    /// (<see cref="ProgressMerge.StoresHoldNewerStocks"/>). The record is then brought up to the stores.
    /// </summary>
    public static void newData()
    {
        // Every level result goes into the store: one write of the file for all of them.
        using var batch = Vellmora.Engine.Storage.KeyValueStore.Shared.Batch();
        var data = UserData.data;
        var live = Progress;
        var raised = new List<string>();
        if (data.items.Count == 0)
        {
            // A new player's starting stocks.
            data.items.AddRange([3, 3, 3]);
        }

        if (ProgressMerge.StoresHoldNewerStocks(data))
        {
            // Spent or earned since the record was written (a reward taken after the last save, say).
            ProgressMerge.CopyStocks(data, live);
        }
        else if (data.items.Count >= 3)
        {
            var items = ItemSystem.Instance;
            if (items.mStored || data.itemsStamp > 0)
            {
                // Stocks that were once the stores' own come back (a new player's first ones do not count).
                raised.Add("item stocks");
            }

            items.SetStocks(data.coin, data.items[0], data.items[1], data.items[2], data.itemsStamp);
        }
        else
        {
            LogUtils.Error("player record holds {0} item counts instead of 3; stocks left as they are", data.items.Count);
        }

        var level = live.CurrentLevel;
        if (data.stage > level)
        {
            raised.Add(string.Format(CultureInfo.InvariantCulture, "level {0} → {1}", level, data.stage));
        }

        // A win writes the level at once and the record only later: the stores may be ahead, never behind.
        live.SetCurrentLevel(Math.Max(data.stage, level));

        var blueSince = ProgressMerge.BlueStarsSince();
        var lastLevel = live.CurrentLevel;
        var results = 0;
        foreach (var entry in data.stagesInfo)
        {
            if (entry.Count < PlayerRecordRules.ResultLength)
            {
                LogUtils.Error("level result with {0} numbers instead of 7 skipped", entry.Count);
                continue;
            }

            if (ProgressMerge.FromEntry(entry, blueSince) is not { } grade)
            {
                LogUtils.Error("level result for level {0} skipped", entry[0]);
                continue;
            }

            var stored = live.LoadGrade(grade.level);
            var better = ProgressMerge.Better(stored, grade);
            if (stored == null || !ProgressMerge.Same(stored, better))
            {
                live.SetGrade(better);
                results++;
            }

            lastLevel = Math.Max(lastLevel, grade.level);
        }

        if (results > 0)
        {
            raised.Add(string.Format(CultureInfo.InvariantCulture, "{0} level results", results));
        }

        // Each win adds the stars it gains over the level's best, so the total is at least the sum of the
        // best stars; a store that lost its total (a damaged prefs file) gets it back from the results.
        var stars = StarSystem.Instance;
        var counted = ProgressMerge.StoredStars(live, lastLevel);
        if (counted > stars.mStarAmount)
        {
            raised.Add(string.Format(CultureInfo.InvariantCulture, "star total {0} → {1}, rebuilt from the level results", stars.mStarAmount, counted));
            stars.SyncStarAmount(counted);
        }

        if (raised.Count > 0)
        {
            LogUtils.Warn("the stores held less than the player record; taken from the record: {0}", string.Join(", ", raised));
        }

        BringRecordUpTo(data, live, blueSince);
        if (data.stagesInfoStatus == "insert")
        {
            data.stagesInfoStatus = "update";
            DataToJson.SaveUserJson();
        }
    }

    /// <summary>
    /// Brings the player record up to the live stores without writing them (before the start-up upload,
    /// and for a new record): the level and the results become the better of the two, the item stocks the
    /// stores' when they are newer. A record without stocks is a new player's and gets 3, 3 and 3.
    /// </summary>
    public static void BringRecordUpToDate()
    {
        var data = UserData.data;
        if (data.items.Count == 0)
        {
            data.items.AddRange([3, 3, 3]);
        }

        BringRecordUpTo(data, Progress, ProgressMerge.BlueStarsSince());
    }

    /// <summary>
    /// A random name of <paramref name="Length"/> letters and digits that holds at least one digit;
    /// the empty text for a length of 0 or less.
    /// </summary>
    public static string RandomName(int Length)
    {
        if (Length <= 0)
        {
            return string.Empty;
        }

        var name = new char[Length];
        var hasDigit = false;
        for (var i = 0; i < Length; i++)
        {
            var index = RandomUtils.Random(0, NameAlphabet.Length);
            if (i == Length - 1 && !hasDigit && index < FirstDigit)
            {
                index = RandomUtils.Random(FirstDigit, NameAlphabet.Length);
            }

            hasDigit |= index >= FirstDigit;
            name[i] = NameAlphabet[index];
        }

        return new string(name);
    }

    /// <summary>
    /// The "data" of a successful reply as a player record, when it keeps to the rules of a record
    /// (<see cref="PlayerRecordRules.Check"/>); otherwise null, and one log line says what was wrong.
    /// Main thread: the rules read the level files.
    /// </summary>
    internal static MyData? ReadReply(JsonNode node)
    {
        MyData? received;
        try
        {
            received = JsonRecords.Deserialize<MyData>(node.ToJsonString());
        }
        catch (JsonException e)
        {
            LogUtils.Warn("player record from the server could not be read, the local one stays: {0}", e.Message);
            return null;
        }

        if (received == null)
        {
            return null;
        }

        var fault = PlayerRecordRules.Check(received, PlayerRecordRules.LevelCount());
        if (fault != null)
        {
            LogUtils.Warn("player record from the server refused, the local one stays: {0}", fault);
            return null;
        }

        return received.FillMissing();
    }

    /// <summary>
    /// What the player chose on this device stays as chosen whatever a reply says: the music, sound and
    /// language settings, and a name once renamed. A reply to a sync sent before the choice (a slow one, or
    /// one still under way when the player renamed) holds the old values.
    /// </summary>
    internal static void KeepLocalChoices(MyData local, MyData received)
    {
        var mine = local.MustUpdated;
        var theirs = received.MustUpdated;
        theirs.Music = mine.Music;
        theirs.Sound = mine.Sound;
        theirs.Language = mine.Language;
        if (local.rename)
        {
            received.name = local.name;
            received.rename = true;
        }
    }

    /// <summary>
    /// The server's answer <paramref name="received"/> to the upload of <paramref name="sentJson"/>, laid
    /// over the record as it now stands, <paramref name="local"/>: every member (and every member of
    /// "MustUpdated") that changed here since the upload keeps its local value, the others take the
    /// server's. A background bought, a guide seen, a chest opened or a reward flagged while the
    /// request was under way so survives the reply.
    /// </summary>
    internal static MyData MergeReply(MyData received, string sentJson, MyData local)
    {
        var sent = JsonNode.Parse(sentJson) as JsonObject;
        var now = JsonNode.Parse(JsonRecords.Serialize(local)) as JsonObject;
        var server = JsonNode.Parse(JsonRecords.Serialize(received)) as JsonObject;
        if (sent == null || now == null || server == null)
        {
            return received;
        }

        Merge(sent, now, server);
        return (JsonRecords.Deserialize<MyData>(server.ToJsonString()) ?? received).FillMissing();
    }

    /// <summary>Forgets a registered progress source and the upload count; for tests.</summary>
    internal static void ResetForTests()
    {
        progress = null;
        lastSent = 0;
        lastTaken = 0;
    }

    // Into "server": the local value of every member whose local value is no longer the one sent.
    private static void Merge(JsonObject sent, JsonObject local, JsonObject server)
    {
        foreach (var (name, value) in local.ToList())
        {
            var before = sent[name];
            if (value is JsonObject inner && before is JsonObject innerSent && server[name] is JsonObject innerServer)
            {
                Merge(innerSent, inner, innerServer);
            }
            else if (!JsonNode.DeepEquals(value, before))
            {
                server[name] = value?.DeepClone();
            }
        }
    }

    // The record takes the better of itself and the stores: level, results, star total and, when the
    // stores' are newer, the item stocks.
    private static void BringRecordUpTo(MyData data, IPlayerProgress live, long blueSince)
    {
        data.stage = Math.Max(data.stage, live.CurrentLevel);
        if (ProgressMerge.StoresHoldNewerStocks(data))
        {
            ProgressMerge.CopyStocks(data, live);
        }

        data.stagesInfo = ProgressMerge.Results(data, live, blueSince);
        data.starReward = Math.Max(live.StarTotal, data.stagesInfo.Sum(e => (int)e[1]));
    }

    /// <summary>
    /// The upload's reply (worker thread). Applied on the main thread, where the record is read
    /// and written by everything else: replacing it on the worker thread would race a main-thread
    /// change made while the request was under way. A reply that breaks the rules of a record is not
    /// taken; one that is taken stands at the change count <paramref name="stamp"/> of the stocks it echoes
    /// and, like any record, is brought up to the stores, so the record never goes back.
    /// </summary>
    private static void OnSyncReply(string? reply, int stamp, string sent, int serial)
    {
        if (reply == null)
        {
            MainThread.Run(() => UserData.knetwork = false);
            return;
        }

        var ok = ServerReply.IsOk(reply, out var node);
        MainThread.Run(() =>
        {
            UserData.knetwork = true;
            var received = ok && node != null ? ReadReply(node) : null;
            if (received == null)
            {
                return;
            }

            if (serial < lastTaken)
            {
                // A later upload's answer was taken already and says at least as much.
                LogUtils.Trace("save sync: the answer to upload {0} came after that to upload {1}; not taken", serial, lastTaken);
                return;
            }

            lastTaken = serial;
            LogUtils.Log("同步数据成功");
            var local = UserData.data;
            received = MergeReply(received, sent, local);
            received.background = local.background;
            received.itemsStamp = stamp;
            KeepLocalChoices(local, received);

            // A late answer to an earlier sync may hold less than the stores do by now.
            BringRecordUpTo(received, Progress, ProgressMerge.BlueStarsSince());
            UserData.data = received;
            PlayerSystem.Instance.SyncServerUUID(received.uuid);
        });
    }
}
