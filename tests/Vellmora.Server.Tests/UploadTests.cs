/*
 * Sends player records and renames to a live server and checks status, message and what is stored
 * afterwards. The refusals form three groups: text that cannot be parsed gives 400, a field
 * outside its range gives 422, and fields that contradict each other or the clock give 422 too.
 * The theory data builds valid records with the Records helper and often spoils one part by text
 * replacement. Later tests follow several uploads of one device to show which values the server
 * keeps and which it takes from the newer record. Each test has its own database and server, so no
 * players carry over.
 */
using System.Text;
using System.Text.Json;

namespace Vellmora.Server.Tests;

/// <summary>"uploadData" and "editName": what is accepted, what comes back, what is kept.</summary>
public sealed class UploadTests
{
    /// <summary>
    /// Result times are given relative to this moment, in Unix seconds.
    /// </summary>
    private static readonly long Now = LiveServer.DefaultStart.ToUnixTimeSeconds();

    /// <summary>
    /// The first text of a row only explains a failure. The number 4294967296 is 2 to the power 32,
    /// so it fits no 32-bit integer and fails while parsing, before any range check. The member
    /// given twice must be refused, not settled by letting the last value win.
    /// </summary>
    public static TheoryData<string, string> MalformedBodies => new()
    {
        { "cut short", "{\"uuid\":0," },
        { "not JSON", "uuid=0&name=x" },
        { "an array", "[1,2,3]" },
        { "null", "null" },
        { "empty", "" },
        { "a text where a number belongs", "{\"coin\":\"many\"}" },
        { "a fraction where an integer belongs", "{\"coin\":1.5}" },
        { "a member given twice", "{\"coin\":1,\"coin\":900000}" },
        { "a number beyond 32 bits", "{\"coin\":4294967296}" },
    };

    [Theory]
    [MemberData(nameof(MalformedBodies))]
    public async Task Malformed_json_is_refused_with_400(string why, string body)
    {
        await using var database = await TestDatabase.CreateAsync("sqlite");
        await using var server = await LiveServer.StartAsync(database);

        var answer = await server.PostAsync("uploadData", "dev-1", body);

        Assert.True(answer.Code == 400, $"{why}: {answer.Body}");
        Assert.StartsWith("malformed JSON", answer.Message);
    }

    [Fact]
    public async Task Invalid_utf8_is_malformed_json()
    {
        await using var database = await TestDatabase.CreateAsync("sqlite");
        await using var server = await LiveServer.StartAsync(database);
        var bytes = Encoding.UTF8.GetBytes("{\"name\":\"ab\"}");
        // Index 10 is the letter b in {"name":"ab"}. The byte 0xFF occurs nowhere in valid UTF-8,
        // while the JSON around it stays well formed.
        bytes[10] = 0xFF;
        // The hash covers the device, the secret and the raw body, and is taken after the byte was
        // changed. Signing the earlier bytes would leave a signature that does not match the body
        // sent.
        var signature = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
            [.. Encoding.UTF8.GetBytes("dev-1:" + LiveServer.Secret + ":"), .. bytes]));

        var answer = await server.SendAsync(HttpMethod.Post, "uploadData", LiveServer.GameHeaders("dev-1", signature), bytes);

        Assert.Equal(400, answer.Code);
    }

    /// <summary>
    /// Each row holds a label, a body and the start of the message, which names the field and, for
    /// results, the index counted from 0. A replacement that no longer matches the helper's text
    /// leaves the record valid, so its row fails instead of passing unnoticed. Values at the 32-bit
    /// end still parse as integers, so they reach the range check and give 422, not 400. The helper
    /// sets the stage to one past the highest level, so level 1061 gives stage 1062; that row puts
    /// it back to 5 so that the level is what gets reported.
    /// </summary>
    public static TheoryData<string, string, string> OutOfRange => new()
    {
        { "stars above 3", Records.Upload("abcdef", [(1, 4, 0, Now)]), "stagesInfo[0]: stars" },
        { "negative blue stars", Records.Upload("abcdef", [(1, 3, -1, Now)]), "stagesInfo[0]: stars" },
        { "blue stars above 3", Records.Upload("abcdef", [(1, 3, 2, Now), (2, 3, 9, Now)]), "stagesInfo[1]: stars" },
        { "level 0", Records.Upload("abcdef", [(0, 3, 3, Now)]), "stagesInfo[0]: level" },
        { "level past the last", Records.Upload("abcdef", [(1061, 3, 3, Now)]).Replace("\"stage\":1062", "\"stage\":5"), "stagesInfo[0]: level" },
        { "a level twice", Records.Upload("abcdef", [(1, 3, 3, Now), (1, 2, 2, Now)]), "stagesInfo[1]: level given twice" },
        { "a short result", Records.Upload("abcdef", []).Replace("\"stagesInfo\":[]", "\"stagesInfo\":[[1,3,10,3,5,3]]"), "stagesInfo[0]: must hold 7" },
        { "a negative time", Records.Upload("abcdef", [(1, 3, 3, -5)]), "stagesInfo[0]: time" },
        { "stage 0", Records.Upload("abcdef", []).Replace("\"stage\":1", "\"stage\":0"), "stage" },
        { "background 15", Records.Upload("abcdef", []).Replace("\"background\":0", "\"background\":15"), "background" },
        { "14 backgrounds", Records.Upload("abcdef", []).Replace("[1,0,0,0,0,0,0,0,0,0,0,0,0,0,0]", "[1,0,0,0,0,0,0,0,0,0,0,0,0,0]"), "backgourndList" },
        { "two item stocks", Records.Upload("abcdef", []).Replace("[3,3,3]", "[3,3]"), "items" },
        { "negative coins", Records.Upload("abcdef", [], coin: -1), "coin" },
        { "coins past the most a record holds", Records.Upload("abcdef", [], coin: 100_000_001), "coin: must be 0 to 100000000" },
        { "coins at the 32-bit end", Records.Upload("abcdef", [], coin: int.MaxValue), "coin" },
        { "an undo stock past the most", Records.Upload("abcdef", []).Replace("[3,3,3]", "[1000001,3,3]"), "items: must be empty or three counts of 0 to 1000000" },
        { "a shuffle stock at the 32-bit end", Records.Upload("abcdef", []).Replace("[3,3,3]", "[3,3,2147483647]"), "items" },
        { "a negative hint stock", Records.Upload("abcdef", []).Replace("[3,3,3]", "[3,-1,3]"), "items" },
        { "a star total at the 32-bit end", Records.Upload("abcdef", []).Replace("\"starReward\":0", "\"starReward\":2147483647"), "starReward" },
        { "a level reward at the 32-bit end", Records.Upload("abcdef", []).Replace("\"levelReward\":1", "\"levelReward\":2147483647"), "levelReward" },
        { "a star schedule at the 32-bit end", Records.Upload("abcdef", []).Replace("\"starSchedule\":0", "\"starSchedule\":2147483647"), "starSchedule" },
        { "is_get_rank 2", Records.Upload("abcdef", []).Replace("\"is_get_rank\":0", "\"is_get_rank\":2"), "is_get_rank" },
        { "a hyphen in the name", Records.Upload("abc-def", []), "name" },
        { "a name of 16", Records.Upload("abcdefghij123456", []), "name" },
        { "an unknown status", Records.Upload("abcdef", [], status: "merge"), "stagesInfoStatus" },
        { "a date that is no date", Records.Upload("abcdef", []).Replace("2024-03-06", "2024-13-06"), "MustUpdated" },
        { "a name of 5", Records.Upload("abcde", []), "name: 6 to 15" },
    };

    /// <summary>
    /// Every single field here is within its range; only the combination is impossible. A result
    /// must lie below the current stage, so with stage 2 level 1 is allowed and level 2 is not. In
    /// the last row the fourth number, the new stars, is 2 while the second, the stars, is 1; its
    /// stage is raised to 2 so that the level counts as reached and the star rule is the one that
    /// fails.
    /// </summary>
    public static TheoryData<string, string, string> Implausible => new()
    {
        // A level-1 player with three stars on every level: the results lie beyond the stage.
        { "results beyond the stage", Records.Upload("abcdef", Enumerable.Range(1, 1060).Select(l => (l, 3, 3, Now))).Replace("\"stage\":1061", "\"stage\":1"),
            "stagesInfo[0]: level 1 not yet reached (stage 1)" },
        { "a result on the current level", Records.Upload("abcdef", [(1, 3, 0, Now), (2, 3, 0, Now)]).Replace("\"stage\":3", "\"stage\":2"),
            "stagesInfo[1]: level 2 not yet reached" },
        { "a result won tomorrow", Records.Upload("abcdef", [(1, 3, 3, Now), (2, 3, 3, Now + 86400 + 60)]), "stagesInfo[1]: time lies in the future" },
        { "more blue stars than stars", Records.Upload("abcdef", [(1, 1, 2, Now)]), "stagesInfo[0]: more blue stars" },
        { "more new stars than stars", Records.Upload("abcdef", []).Replace("\"stagesInfo\":[]", $"\"stagesInfo\":[[1,1,30,2,{Now},0,0]]").Replace("\"stage\":1", "\"stage\":2"),
            "stagesInfo[0]: more blue stars or new stars" },
    };

    [Theory]
    [MemberData(nameof(Implausible))]
    public async Task Results_that_cannot_have_been_won_are_refused_and_score_nothing(string why, string body, string message)
    {
        await using var database = await TestDatabase.CreateAsync("sqlite");
        await using var server = await LiveServer.StartAsync(database);

        var answer = await server.PostAsync("uploadData", "dev-1", body);
        // Another device asks for the ranking; an empty list shows that the refused record scored
        // nothing for anyone.
        var ranking = await server.GetAsync("getRankData", "dev-2");

        Assert.True(answer.Code == 422, $"{why}: {answer.Body}");
        Assert.StartsWith(message, answer.Message);
        Assert.Equal(0, ranking.Data.GetProperty("rank_list").GetArrayLength());
    }

    [Fact]
    public async Task The_last_level_may_carry_its_own_result_and_a_clock_a_little_fast_is_taken()
    {
        await using var database = await TestDatabase.CreateAsync("sqlite");
        // With three levels, level 3 is the last one and no stage 4 exists to move on to.
        await using var server = await LiveServer.StartAsync(database, o => o.LevelCount = 3);
        // The helper would write stage 4, so it is set back to 3. A result on the current level is
        // refused elsewhere and allowed here because that level is the last. The time one hour
        // ahead is accepted, while a day and a minute ahead is refused in the data above.
        var body = Records.Upload("abcdef", [(1, 3, 3, Now), (2, 3, 3, Now + 3600), (3, 2, 1, Now)]).Replace("\"stage\":4", "\"stage\":3");

        var answer = await server.PostAsync("uploadData", "dev-1", body);

        Assert.True(answer.Code == 200, answer.Body);
        Assert.Equal(3, answer.Data.GetProperty("stagesInfo").GetArrayLength());
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_record_behind_the_stored_one_keeps_the_stored_level_and_stars(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var server = await LiveServer.StartAsync(database);
        // Nine levels with three stars give 27 stars and stage 10, the values that the later
        // record must not lower.
        var ahead = Records.Upload("Player01", Enumerable.Range(1, 9).Select(l => (l, 3, 0, Now)), coin: 900)
            .Replace("\"starReward\":0", "\"starReward\":27");
        Assert.Equal(200, (await server.PostAsync("uploadData", "dev-1", ahead)).Code);

        // Levels 1 and 2 played again from a new start, with fewer stars but blue stars of the period;
        // coins spent since.
        var behind = await server.PostAsync("uploadData", "dev-1", Records.Upload("Player01", [(1, 1, 1, Now + 60), (2, 2, 2, Now + 60)], coin: 40));
        // An empty record with status "insert" from a known device changes nothing and returns
        // what is stored, so it serves as a way to read the record back.
        var stored = await server.PostAsync("uploadData", "dev-1", Records.Upload("", [], status: "insert"));
        var self = (await server.GetAsync("getRankData", "dev-1")).Data.GetProperty("self_rank")[0];

        // The direct answer and the stored record must agree, otherwise the client would be told
        // something that was not kept.
        foreach (var data in new[] { behind.Data, stored.Data })
        {
            // The second record implies stage 3, yet the higher stored stage stays.
            Assert.Equal(10, data.GetProperty("stage").GetInt32());
            Assert.Equal(27, data.GetProperty("starReward").GetInt32());
            // Coins follow the newer record even when they fall, since they can be spent; keeping
            // the higher value would give back the 900.
            Assert.Equal(40, data.GetProperty("coin").GetInt32());
            var results = data.GetProperty("stagesInfo");
            Assert.Equal(9, results.GetArrayLength());
            // Level 1 merges both records: 3 stars from the stored result, the later time and 1
            // blue star from the replay.
            Assert.Equal($"[1,3,31,3,{Now + 60},1,1]", results[0].GetRawText());
            Assert.Equal($"[2,3,32,3,{Now + 60},2,2]", results[1].GetRawText());
            // Level 9 is missing from the second record and must survive unchanged, with its old
            // time.
            Assert.Equal($"[9,3,39,3,{Now},0,0]", results[8].GetRawText());
        }

        // The blue stars of the two replays, 1 + 2; the seven untouched levels have none.
        Assert.Equal(3, self.GetProperty("star_num").GetInt32());
    }

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public async Task A_record_with_a_field_out_of_range_is_refused_and_nothing_is_kept(string why, string body, string member)
    {
        await using var database = await TestDatabase.CreateAsync("sqlite");
        await using var server = await LiveServer.StartAsync(database);

        var answer = await server.PostAsync("uploadData", "dev-1", body);
        var ranking = await server.GetAsync("getRankData", "dev-1");
        // The rename serves as a probe. Its name is valid, so a refusal can only come from the
        // player not existing.
        var rename = await server.PostAsync("editName", "dev-1", "{\"name\":\"ValidName1\"}");

        Assert.True(answer.Code == 422, $"{why}: {answer.Body}");
        // Checking the field as well as the status shows that the intended rule refused the record
        // and not some other one.
        Assert.StartsWith(member, answer.Message);
        Assert.Equal(0, ranking.Data.GetProperty("rank_list").GetArrayLength());
        Assert.Equal(404, rename.Code); // no player was created
    }

    [Fact]
    public async Task Coins_and_item_stocks_at_their_most_are_kept()
    {
        await using var database = await TestDatabase.CreateAsync("sqlite");
        await using var server = await LiveServer.StartAsync(database);
        // The limits themselves are allowed. One more coin or one more item is refused in the
        // out-of-range data, so together they fix both edges.
        var body = Records.Upload("abcdef", [], coin: 100_000_000).Replace("[3,3,3]", "[1000000,1000000,1000000]");

        var answer = await server.PostAsync("uploadData", "dev-1", body);

        Assert.Equal(200, answer.Code);
        Assert.Equal(100_000_000, answer.Data.GetProperty("coin").GetInt32());
        Assert.Equal("[1000000,1000000,1000000]", answer.Data.GetProperty("items").GetRawText());
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task An_upload_comes_back_whole_with_the_server_id(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var server = await LiveServer.StartAsync(database);
        // The extra nested member tests that unknown content is skipped without failing the
        // upload; it must not come back in the answer either.
        var body = Records.Upload("Player01", [(1, 3, 2, Now), (2, 1, 0, Now - 10)], coin: 120,
            extra: "\"unknownMember\":{\"deep\":[1,2]}");

        var first = await server.PostAsync("uploadData", "dev-1", body);
        // The same body from another device, name included, makes a second player. The device
        // decides who the player is, not the name.
        var other = await server.PostAsync("uploadData", "dev-2", body);
        // A repeated upload must find the existing player and keep its id instead of creating a
        // new one.
        var again = await server.PostAsync("uploadData", "dev-1", body);

        Assert.Equal(200, first.Code);
        var data = first.Data;
        var id = data.GetProperty("uuid").GetInt64();
        Assert.True(id > 0);
        Assert.NotEqual(id, other.Data.GetProperty("uuid").GetInt64());
        Assert.Equal(id, again.Data.GetProperty("uuid").GetInt64());
        Assert.Equal("Player01", data.GetProperty("name").GetString());
        Assert.Equal(120, data.GetProperty("coin").GetInt32());
        // Results on levels 1 and 2 put the player on stage 3.
        Assert.Equal(3, data.GetProperty("stage").GetInt32());
        // The text is compared as a whole, so the order of results and of the seven numbers in
        // each is checked too. The last two numbers both show the blue stars, 2 for level 1 and 0
        // for level 2.
        Assert.Equal($"[[1,3,31,3,{Now},2,2],[2,1,32,1,{Now - 10},0,0]]", data.GetProperty("stagesInfo").GetRawText());
        var settings = data.GetProperty("MustUpdated");
        Assert.False(settings.GetProperty("Sound").GetBoolean());
        Assert.Equal("2024-03-06", settings.GetProperty("date").GetString());
        Assert.Equal(4, settings.GetProperty("kad").GetInt32());
        Assert.Equal(5, settings.GetProperty("Lucky").GetInt32()); // absent: the game's initial value
        Assert.False(data.TryGetProperty("unknownMember", out _));
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_device_that_lost_its_save_gets_its_progress_back(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var server = await LiveServer.StartAsync(database);
        await server.PostAsync("uploadData", "dev-1", Records.Upload("Player01", [(1, 3, 0, Now), (2, 2, 0, Now)], coin: 300));
        // The second upload adds level 3 and raises the coins, so the values expected below also
        // prove that the newest stored state is returned and not the first.
        await server.PostAsync("uploadData", "dev-1", Records.Upload("Player01", [(1, 3, 0, Now), (2, 2, 0, Now), (3, 1, 0, Now)], coin: 350));

        // A fresh local record: never synchronised, level 1, no coins.
        var fresh = await server.PostAsync("uploadData", "dev-1", Records.Upload("Zz9Fresh", [], status: "insert"));

        var data = fresh.Data;
        // Status "insert" from a known device lets the stored record win entirely, coins and name
        // included. An ordinary upload would have replaced the coins.
        Assert.Equal(350, data.GetProperty("coin").GetInt32());
        Assert.Equal(4, data.GetProperty("stage").GetInt32());
        Assert.Equal("Player01", data.GetProperty("name").GetString());
        Assert.Equal(3, data.GetProperty("stagesInfo").GetArrayLength());
    }

    [Fact]
    public async Task A_new_device_keeps_its_first_record_and_an_empty_name_keeps_the_server_name()
    {
        await using var database = await TestDatabase.CreateAsync("sqlite");
        await using var server = await LiveServer.StartAsync(database);

        // The same status from a device without a stored record has nothing to restore, so the
        // uploaded record is kept.
        var first = await server.PostAsync("uploadData", "dev-1", Records.Upload("Player01", [(1, 3, 0, Now)], status: "insert", coin: 5));
        var nameless = await server.PostAsync("uploadData", "dev-1", Records.Upload("", [(1, 3, 0, Now)], coin: 6));

        Assert.Equal("insert", first.Data.GetProperty("stagesInfoStatus").GetString());
        Assert.Equal(5, first.Data.GetProperty("coin").GetInt32());
        // An upload may leave the name empty, which means keeping the stored one, while "editName"
        // refuses an empty name with 422.
        Assert.Equal("Player01", nameless.Data.GetProperty("name").GetString());
        Assert.Equal(6, nameless.Data.GetProperty("coin").GetInt32());
    }

    /// <summary>
    /// The accepted names have 6 and 15 characters, the two ends of the range, and the next two
    /// rows lie one outside it. "Ünicode1" has a fitting length and is refused for its first
    /// letter. A null or missing name is readable JSON and gives 422; only the body that is cut
    /// short gives 400.
    /// </summary>
    public static TheoryData<string, int> Names => new()
    {
        { "{\"name\":\"Abc123\"}", 200 },
        { "{\"name\":\"ABCDEFGHIJ12345\"}", 200 },
        { "{\"name\":\"Abc12\"}", 422 },
        { "{\"name\":\"ABCDEFGHIJ123456\"}", 422 },
        { "{\"name\":\"Abc 123\"}", 422 },
        { "{\"name\":\"Abc_123\"}", 422 },
        { "{\"name\":\"Ünicode1\"}", 422 },
        { "{\"name\":\"\"}", 422 },
        { "{\"name\":null}", 422 },
        { "{}", 422 },
        { "{\"name\":", 400 },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public async Task Rename_follows_the_name_rule(string body, int code)
    {
        await using var database = await TestDatabase.CreateAsync("sqlite");
        await using var server = await LiveServer.StartAsync(database);
        // The player gets blue stars so that it appears in the ranking, where the test reads the
        // name back.
        await server.PostAsync("uploadData", "dev-1", Records.WithBlueStars("OldName1", 3, Now));

        var answer = await server.PostAsync("editName", "dev-1", body);
        var shown = (await server.GetAsync("getRankData", "dev-1")).Data.GetProperty("rank_list")[0].GetProperty("name").GetString();

        Assert.Equal(code, answer.Code);
        // The body is parsed only when success is expected, because the last row is not valid JSON
        // and would throw here. After a refusal the old name must still be shown.
        var expected = code == 200 ? JsonDocument.Parse(body).RootElement.GetProperty("name").GetString() : "OldName1";
        Assert.Equal(expected, shown);
    }

    [Fact]
    public async Task Rename_of_an_unknown_device_is_refused()
    {
        await using var database = await TestDatabase.CreateAsync("sqlite");
        await using var server = await LiveServer.StartAsync(database);

        // The name itself would be accepted, so the 404 comes from the device having no player; a
        // rename must not create one.
        var answer = await server.PostAsync("editName", "never-seen", "{\"name\":\"Abc123\"}");

        Assert.Equal(404, answer.Code);
    }
}
