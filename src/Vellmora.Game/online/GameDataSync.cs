using Common;
using GameArchives;
using GameOnline;
using GameUtils;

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

    /// <summary>Where the live level, stars, stocks and results are read and written: the game's services unless set otherwise.</summary>
    public static IPlayerProgress Progress
    {
        get => progress ??= new LivePlayerProgress();
        set => progress = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Refreshes the record from the live state, saves it and uploads it in the background. A reply
    /// with "code" 200 replaces <see cref="UserData.data"/> (keeping the local background) on the main
    /// thread; <see cref="UserData.knetwork"/> records whether any reply came.
    /// </summary>
    public static void DataSync() => _ = DataSyncAsync();

    /// <summary>The synchronisation of <see cref="DataSync"/>, for callers that want to know when its reply was handled.</summary>
    internal static Task DataSyncAsync()
    {
        getNewData();
        DataToJson.SaveUserJson();
        return HttpHelp.PostAsync("uploadData", UserData.data)
            .ContinueWith(t => OnSyncReply(t.Result), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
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

    /// <summary>Copies the player record into the live state (the download side).</summary>
    public static void newData()
    {
        // Every level result goes into the store: one write of the file for all of them.
        using var batch = Vellmora.Engine.Storage.KeyValueStore.Shared.Batch();
        var data = UserData.data;
        var live = Progress;
        if (data.items.Count == 0)
        {
            // A new player's starting stocks.
            data.items.AddRange([3, 3, 3]);
        }

        if (data.items.Count >= 3)
        {
            live.SetStocks(data.coin, data.items[0], data.items[1], data.items[2]);
        }
        else
        {
            LogUtils.Error("player record holds {0} item counts instead of 3; stocks left as they are", data.items.Count);
        }

        live.SetCurrentLevel(data.stage);
        if (data.stagesInfoStatus == "insert")
        {
            data.stagesInfoStatus = "update";
            DataToJson.SaveUserJson();
        }

        foreach (var entry in data.stagesInfo)
        {
            if (entry.Count < 7)
            {
                LogUtils.Error("level result with {0} numbers instead of 7 skipped", entry.Count);
                continue;
            }

            live.SetGrade(new LevelGradeArchives
            {
                level = (int)entry[0],
                star = (byte)entry[1],
                playTime = entry[2],
                newStar = (byte)entry[3],
                time = entry[4],
                blueStar = (byte)entry[5],
                blueNewStar = (byte)entry[6],
            });
        }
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

    /// <summary>Forgets a registered progress source; for tests.</summary>
    internal static void ResetForTests() => progress = null;

    /// <summary>
    /// The upload's reply (worker thread). Applied on the main thread, where the record is read
    /// and written by everything else: replacing it on the worker thread would race a main-thread
    /// change made while the request was under way.
    /// </summary>
    private static void OnSyncReply(string? reply)
    {
        if (reply == null)
        {
            MainThread.Run(() => UserData.knetwork = false);
            return;
        }

        var ok = ServerReply.IsOk(reply, out var node);
        MyData? received = null;
        if (ok && node != null)
        {
            try
            {
                received = JsonRecords.Deserialize<MyData>(node.ToJsonString())?.FillMissing();
            }
            catch (System.Text.Json.JsonException e)
            {
                LogUtils.Warn("player record from the server could not be read: {0}", e.Message);
            }
        }

        MainThread.Run(() =>
        {
            UserData.knetwork = true;
            if (received == null)
            {
                return;
            }

            LogUtils.Log("同步数据成功");
            var background = UserData.data.background;
            received.background = background;
            UserData.data = received;
        });
    }
}
