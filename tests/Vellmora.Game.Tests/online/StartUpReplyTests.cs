/*
 * Feeds hand-made replies to ServerStartUp.Finish and checks what becomes of the player record in
 * memory, in the saved file and in the live progress. Each test sets up its local state, takes the
 * sound record from ServerRecord, alters it where needed and passes it on as the text of a
 * finished upload. A reply that breaks a rule must leave the local state as it was, while a sound
 * one is merged with it. That state is held in statics such as UserData.data and
 * GameDataSync.Progress, so each test opens its DataScope before touching them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Common;
using GameData;
using Vellmora.Game.Tests.Data;
using VellmoraGame;

namespace Vellmora.Game.Tests.Online;

/// <summary>The server's answer to the start-up upload: taken only when it keeps to the rules of a record, and never moving progress back.</summary>
[Collection("GameState")]
public class StartUpReplyTests
{
    /// <summary>
    /// Fills the fifth number of the sound result rows, so that merged rows can be compared number
    /// for number.
    /// </summary>
    private const long Won = 1_700_000_000;

    /// <summary>Each reply: the members that differ from a sound server record, and the member the refusal names.</summary>
    private static readonly Dictionary<string, (Func<string> Members, string Named)> Hostile = new()
    {
        ["level, coins and items below 0"] = (() => """{"stage": -5, "coin": -1000, "items": [-1, -1, -1]}""", "stage"),
        ["level 0"] = (() => """{"stage": 0}""", "stage"),
        ["level past the level files"] = (() => """{"stage": 1061}""", "stage"),
        ["level as a text"] = (() => """{"stage": "7"}""", "could not be read"),
        ["coins below 0"] = (() => """{"coin": -1000}""", "coin"),
        ["coins past the bound"] = (() => """{"coin": 100000001}""", "coin"),
        ["an item below 0"] = (() => """{"items": [3, -1, 3]}""", "items"),
        ["an item past the bound"] = (() => """{"items": [1000001, 0, 0]}""", "items"),
        ["two items"] = (() => """{"items": [3, 3]}""", "items"),
        ["no items"] = (() => """{"items": []}""", "items"),
        ["a 200,000-character name and 20,000 results"] = (() => "{\"name\": \"" + new string('a', 200_000) + "\", \"stagesInfo\": " + Results(20_000) + "}", "name"),
        ["20,000 results"] = (() => "{\"stagesInfo\": " + Results(20_000) + "}", "stagesInfo[1060]"),
        ["a name too short"] = (() => """{"name": "abc"}""", "name"),
        ["a name with a hyphen"] = (() => """{"name": "Server-42"}""", "name"),
        ["a result of six numbers"] = (() => """{"stagesInfo": [[1, 3, 40, 3, 0, 0]]}""", "stagesInfo[0]: must hold 7"),
        ["a result for level 0"] = (() => """{"stagesInfo": [[0, 3, 40, 3, 0, 0, 0]]}""", "stagesInfo[0]: level"),
        ["two results for one level"] = (() => """{"stagesInfo": [[1, 3, 40, 3, 0, 0, 0], [1, 1, 40, 1, 0, 0, 0]]}""", "stagesInfo[1]: level given twice"),
        ["four stars"] = (() => """{"stagesInfo": [[1, 4, 40, 3, 0, 0, 0]]}""", "stagesInfo[0]: stars"),
        ["a negative id"] = (() => """{"uuid": -1}""", "uuid"),
        ["background 15"] = (() => """{"background": 15}""", "background"),
        ["two backgrounds listed"] = (() => """{"backgourndList": [1, 0]}""", "backgourndList"),
        ["ranking reward state 2"] = (() => """{"is_get_rank": 2}""", "is_get_rank"),
        ["an unknown status"] = (() => """{"stagesInfoStatus": "delete"}""", "stagesInfoStatus"),
        ["a star total below 0"] = (() => """{"starReward": -1}""", "starReward"),
        ["a date that is none"] = (() => """{"MustUpdated": {"date": "2024-13-01"}}""", "MustUpdated.date"),
        ["a daily counter below 0"] = (() => """{"MustUpdated": {"kad": -1}}""", "MustUpdated"),
    };

    /// <summary>
    /// Hands over the names alone, and the test looks each reply up in Hostile. Because Members is
    /// a function, a large reply is built inside the case that needs it.
    /// </summary>
    public static TheoryData<string> HostileReplies => new(Hostile.Keys);

    /// <summary>
    /// The altered members are laid over a sound record, so nothing else can cause the refusal.
    /// Where several are bad, the table expects the first to be named: "stage" for level, coins and
    /// items below 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileReplies))]
    public void A_reply_that_breaks_the_rules_is_not_applied_and_one_line_names_the_member(string reply)
    {
        using var scope = new DataScope();
        var record = LocalPlayer();
        // A text snapshot, since a change made inside the record would pass the identity check
        // below.
        var before = JsonRecords.Serialize(record);
        var (members, named) = Hostile[reply];
        var data = ServerRecord();
        foreach (var (member, value) in JsonNode.Parse(members())!.AsObject())
        {
            // A JsonNode can have one parent at a time, so assigning the value without cloning it
            // would throw. The member is replaced whole: the MustUpdated cases send an object
            // holding nothing but the bad entry.
            data[member] = value?.DeepClone();
        }

        var clock = Stopwatch.StartNew();
        Finish(new JsonObject { ["code"] = 200, ["data"] = data }.ToJsonString());

        // Catches checking whose cost explodes with the size of the reply, as the 20,000 results
        // could provoke.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 5);
        // Four places must be unchanged: the object in use, its content, the file that
        // LoadUserJson reads, and the live stores with LocalPlayer's numbers.
        Assert.Same(record, UserData.data);
        Assert.Equal(before, JsonRecords.Serialize(UserData.data));
        Assert.Equal(before, JsonRecords.Serialize(DataToJson.LoadUserJson()!));
        var live = GameDataSync.Progress;
        Assert.Equal((7, 40, 1, 2, 3), (live.CurrentLevel, live.Coins, live.Undo, live.Hint, live.Shuffle));
        // Fails on a second refusal line as well as on a missing one.
        var refusal = Assert.Single(scope.LogLines, l => l.Contains("player record from the server", StringComparison.Ordinal));
        Assert.Contains(named, refusal, StringComparison.Ordinal);
        // Matters most for the 200,000-character name, which must not end up in the log.
        Assert.True(refusal.Length < 300, "the refusal quotes what it refused");
        // This text goes with an accepted reply; the next test expects it exactly once.
        Assert.DoesNotContain(scope.LogLines, l => l.Contains("服务器返回", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sound_reply_is_taken_but_an_older_level_or_result_and_the_echoed_stocks_do_not_win()
    {
        using var scope = new DataScope();
        var record = LocalPlayer();
        // Added after LocalPlayer has filled the stores, so newData has to run again to bring them
        // in step.
        record.stagesInfo.Add([2, 3, 30, 3, Won, 0, 0]);
        GameDataSync.newData();
        var data = ServerRecord();
        // The server's copy is older: level 3, one star on level 2; but three on level 1 and a result for level 4.
        data["stage"] = 3;
        // Against the local rows, level 1 is better (3 stars to 2), level 2 is worse (1 to 3) and
        // level 4 is new, so each outcome of the merge occurs once.
        data["stagesInfo"] = JsonNode.Parse($"[[1, 3, 20, 3, {Won}, 2, 2], [2, 1, 90, 1, {Won}, 0, 0], [4, 2, 60, 2, {Won}, 0, 0]]");

        // Passing the record's own itemsStamp marks the sent stocks as an echo, which is why 500
        // coins and items 7, 8, 9 are not taken.
        Finish(new JsonObject { ["code"] = 200, ["data"] = data }.ToJsonString(), echoStamp: record.itemsStamp);

        Assert.Equal(1, scope.LogLines.Count(l => l.Contains("服务器返回", StringComparison.Ordinal)));
        var live = GameDataSync.Progress;
        Assert.Equal(42, UserData.data.uuid);
        // The higher level wins, local 7 against the sent 3, in the stores and in the record.
        Assert.Equal((7, 7), (live.CurrentLevel, UserData.data.stage));
        Assert.Equal((3, 2), (live.LoadGrade(1)!.star, live.LoadGrade(1)!.blueStar));
        Assert.Equal(3, live.LoadGrade(2)!.star);
        Assert.Equal(2, live.LoadGrade(4)!.star);
        // 3 stars for level 1, 3 for level 2 and 2 for level 4.
        Assert.Equal(8, StarSystem.Instance.GetStarAmount());
        // The reply echoes stocks uploaded at the stores' own count: the stores keep theirs.
        Assert.Equal((40, 1, 2, 3), (live.Coins, live.Undo, live.Hint, live.Shuffle));
        Assert.Equal([1, 2, 3], UserData.data.items);
        // Rows are taken whole, not mixed: level 1 is the server's, level 2 the local one, and
        // level 4 joins them in level order.
        Assert.Equal([[1, 3, 20, 3, Won, 2, 2], [2, 3, 30, 3, Won, 0, 0], [4, 2, 60, 2, Won, 0, 0]], UserData.data.stagesInfo);
    }

    [Fact]
    public void The_server_copy_of_a_player_whose_files_were_lost_restores_stocks_the_stores_do_not_hold()
    {
        using var scope = new DataScope();
        // A new record on an empty store, as after a reinstall: the server answers its "insert" with its copy.
        UserData.data = new MyData { name = "Local42" };
        GameDataSync.BringRecordUpToDate();

        // No echoStamp is given, so it stays 0 and the server's stocks are taken, unlike in the
        // test above.
        Finish(new JsonObject { ["code"] = 200, ["data"] = ServerRecord() }.ToJsonString());

        var live = GameDataSync.Progress;
        Assert.Equal((9, 500, 7, 8, 9), (live.CurrentLevel, live.Coins, live.Undo, live.Hint, live.Shuffle));
    }

    // The local player at level 7 with 40 coins and 1, 2, 3 items, in step with the stores and saved.
    private static MyData LocalPlayer()
    {
        var record = new MyData
        {
            name = "Local42",
            stagesInfoStatus = "update",
            stage = 7,
            coin = 40,
            items = [1, 2, 3],
            stagesInfo = [[1, 2, 50, 2, Won, 1, 1]],
        };
        UserData.data = record;
        // Both calls take no argument and rely on UserData.data being set first. The save gives
        // the refusal test a file to compare with.
        GameDataSync.newData();
        DataToJson.SaveUserJson();
        return record;
    }

    // What the server sends for a player it knows: level 9, 500 coins, 7, 8, 9 items.
    private static JsonObject ServerRecord() => JsonNode.Parse(JsonRecords.Serialize(new MyData
    {
        uuid = 42,
        name = "Server42",
        stagesInfoStatus = "update",
        stage = 9,
        coin = 500,
        items = [7, 8, 9],
        stagesInfo = [[1, 3, 40, 3, Won, 0, 0]],
    }))!.AsObject();

    /// <summary>
    /// Results(2) gives [[1,3,40,3,1700000000,0,0],[2,3,40,3,1700000000,0,0]]. The rows are well
    /// formed, so a list of 20,000 is refused only at index 1060, which holds level 1061, the first
    /// past the level files.
    /// </summary>
    private static string Results(int count)
    {
        var text = new StringBuilder("[");
        for (var level = 1; level <= count; level++)
        {
            text.Append(CultureInfo.InvariantCulture, $"{(level > 1 ? "," : "")}[{level},3,40,3,{Won},0,0]");
        }

        return text.Append(']').ToString();
    }

    /// <summary>
    /// The task is already completed, so Finish has its answer at once and no network is involved.
    /// </summary>
    private static void Finish(string reply, int echoStamp = 0) =>
        ServerStartUp.Finish(new ServerStartUp.Pending(Task.FromResult((reply, HttpHelp.FailureReply)), Stopwatch.StartNew()) { EchoStamp = echoStamp });
}
