/*
 * Runs the game's own client code through start-up, save sync and rename, and checks what ends up
 * in memory, on disk, in the log and on the server. State lives in three places that must agree:
 * the record in UserData.data, its saved JSON copy, and the live stores behind
 * GameDataSync.Progress. Tests of that state open a GameScope first, then point HttpHelp at a peer
 * or start a ClientServer, then fill the record and stores, and then call ServerStartUp.Run or
 * DataSyncAsync. The peer is the real server, a loopback port meant to refuse connections, or the
 * FixedReplyServer below, which plays back a reply the real server would not be asked for.
 */
using System.Text.Json;
using Common;
using GameArchives;
using GameData;

namespace Vellmora.Server.Tests.Client;

/// <summary>The game's own exchanges with the real server: start-up, save sync and rename.</summary>
[Collection("GameState")]
public sealed class SaveSyncTests
{
    /// <summary>
    /// 1709726400, which is 2024-03-06 12:00 UTC. Results stamped with it fall inside ranking
    /// period 9 of the default schedule, so their blue stars count in the running table.
    /// </summary>
    private static readonly long Now = LiveServer.DefaultStart.ToUnixTimeSeconds();

    [Fact]
    public void Start_up_gives_a_new_player_a_name_a_server_id_starting_stocks_and_the_configuration()
    {
        using var scope = new GameScope();
        using var server = new ClientServer();

        ServerStartUp.Run();

        var data = UserData.data;
        Assert.InRange(data.name.Length, 6, 14);
        Assert.Contains(data.name, char.IsAsciiDigit);
        Assert.True(data.uuid > 0);
        // The server echoes a first record as "insert"; applying it turns it into "update", saved.
        Assert.Equal("update", data.stagesInfoStatus);
        // Reads the record back from its saved copy, so this proves the applied status was also
        // written to disk and not just set in memory.
        Assert.Equal("update", DataToJson.LoadUserJson()!.stagesInfoStatus);
        var live = GameDataSync.Progress;
        Assert.Equal((3, 3, 3), (live.Undo, live.Hint, live.Shuffle));
        // 604800 seconds is 7 × 86400, one week.
        Assert.Equal(604800, UserData.Config.rank_period);
        Assert.Equal(4, UserData.Config.rank_reward_list.Count);
        // The downloaded configuration must also be stored under "config", because the offline
        // start-up in the next test falls back on that copy.
        Assert.Equal(604800, ((Config)DataToJson.LoadJson("config")!).rank_period);
        Assert.Equal(1, scope.LinesWith("服务器返回"));
        Assert.Equal(1, scope.LinesWith("获取游戏配置"));
    }

    [Fact]
    public void Offline_start_up_keeps_the_local_record_and_the_stored_configuration()
    {
        using var scope = new GameScope();
        // The test relies on nothing listening on port 9 of the loopback address, so that requests
        // fail at the connection instead of getting an answer.
        HttpHelp.Configure("http://127.0.0.1:9/api/", LiveServer.Secret, "desktop-0001");
        // 1234 differs from the server's 604800, so the assertion below can tell the stored
        // configuration from a downloaded one.
        DataToJson.SaveJson("config", new Config { rank_period = 1234 });
        UserData.data = new MyData { name = "Local1", coin = 40, items = [1, 2, 3], stage = 7 };

        ServerStartUp.Run();

        Assert.Equal("Local1", UserData.data.name);
        // An id of 0 means no server has registered this player; start-up must not invent one.
        Assert.Equal(0, UserData.data.uuid);
        Assert.Equal(1234, UserData.Config.rank_period);
        // Shows how a record spreads over the stores: items [1, 2, 3] become Undo, Hint and
        // Shuffle in that order, coin becomes Coins and stage becomes CurrentLevel.
        Assert.Equal((40, 1, 2, 3, 7), (GameDataSync.Progress.Coins, GameDataSync.Progress.Undo,
            GameDataSync.Progress.Hint, GameDataSync.Progress.Shuffle, GameDataSync.Progress.CurrentLevel));
        Assert.Equal(2, scope.LinesWith("服务器错误"));
    }

    [Fact]
    public void A_sync_uploads_the_live_state_and_the_reply_replaces_the_record_on_the_main_thread()
    {
        using var scope = new GameScope();
        using var server = new ClientServer();
        ServerStartUp.Run();
        var live = GameDataSync.Progress;
        // The progress goes into the stores and not into the record, so the sync itself has to
        // gather it before it uploads.
        live.SetCurrentLevel(5);
        live.SetStocks(250, 5, 6, 7);
        live.SetGrade(new LevelGradeArchives { level = 1, star = 3, newStar = 3, blueStar = 3, blueNewStar = 3, time = Now, playTime = 40 });
        live.SetGrade(new LevelGradeArchives { level = 2, star = 2, newStar = 2, blueStar = 1, blueNewStar = 1, time = Now, playTime = 50 });
        // Level 3 has no result: the list the server receives ends at level 2.
        live.SetGrade(new LevelGradeArchives { level = 4, star = 1, blueStar = 1, time = Now });
        var before = UserData.data;

        var sync = GameDataSync.DataSyncAsync();
        // A change made on the main thread while the request is under way: the reply must not undo it.
        UserData.data.background = 6;
        // Waits for the request without stepping the host. The reply has arrived by now but must
        // still be pending, which the next line checks; the step after it runs the main-thread
        // work that swaps the record.
        GameScope.WaitOnly(sync);
        Assert.Same(before, UserData.data); // nothing replaced off the main thread
        scope.Host.Step(1.0 / 30);

        var data = UserData.data;
        Assert.NotSame(before, data);
        Assert.Equal(before.uuid, data.uuid);
        // The reply was built from an upload sent before background became 6, so the new record
        // can hold 6 only if the local value is carried over when the reply is applied.
        Assert.Equal(6, data.background);
        Assert.Equal((250, 5), (data.coin, data.stage));
        Assert.Equal([5, 6, 7], data.items);
        // Each row has seven members: level first, play time at index 2, win time at index 4 and
        // the two blue-star values last. Level 4 is missing because the list stops at the gap left
        // by level 3.
        Assert.Equal([[1, 3, 40, 3, Now, 3, 3], [2, 2, 50, 2, Now, 1, 1]], data.stagesInfo);
        Assert.True(UserData.knetwork);
        Assert.Equal(1, scope.LinesWith("同步数据成功"));

        var self = JsonDocument.Parse(GameScope.Await(HttpHelp.GetAsync("getRankData"))!)
            .RootElement.GetProperty("data").GetProperty("self_rank")[0];
        // 3 blue stars from level 1 plus 1 from level 2. Had level 4 been uploaded past the gap,
        // the score would be 5.
        Assert.Equal(4, self.GetProperty("star_num").GetInt32());
        Assert.Equal(data.uuid, self.GetProperty("user_id").GetInt64());
    }

    [Fact]
    public void A_sync_without_a_server_keeps_the_saved_record_and_notes_the_network_is_away()
    {
        using var scope = new GameScope();
        HttpHelp.Configure("http://127.0.0.1:9/api/", LiveServer.Secret, "desktop-0001");
        GameDataSync.Progress.SetStocks(80, 1, 1, 1);
        var before = UserData.data;

        scope.Finish(GameDataSync.DataSyncAsync());

        Assert.False(UserData.knetwork);
        Assert.Same(before, UserData.data);
        // The 80 coins were set in the stores alone, so finding them on disk shows that the sync
        // saves the record even when the upload fails.
        Assert.Equal(80, DataToJson.LoadUserJson()!.coin);
        Assert.Equal(1, scope.LinesWith("异步服务器错误"));
    }

    [Fact]
    public void Start_up_uploads_the_level_and_results_the_stores_reached_after_the_record_was_written()
    {
        using var scope = new GameScope();
        using var server = new ClientServer();
        // The record was written at level 3; the game then won levels 3 to 7 and died before writing it again.
        UserData.data = new MyData { name = "Local42", stage = 3, stagesInfoStatus = "update", items = [1, 1, 1], stagesInfo = [[1, 3, 40, 3, Now, 0, 0]] };
        var live = GameDataSync.Progress;
        // The stores are at level 8 while the record still says 3, and level 2 has a result the
        // record lacks. Start-up has to upload the stores' state, or the server would get the
        // older one.
        live.SetCurrentLevel(8);
        live.SetGrade(new LevelGradeArchives { level = 1, star = 3, time = Now });
        live.SetGrade(new LevelGradeArchives { level = 2, star = 2, time = Now });

        ServerStartUp.Run();

        Assert.Equal((8, 8), (live.CurrentLevel, UserData.data.stage));
        // An upload with status "insert", no name and no results serves as a read here: the reply
        // carries what the server holds for this token.
        var stored = GameScope.Await(Task.Run(() => server.Live.PostAsync("uploadData", server.Token, Records.Upload("", [], status: "insert"))));
        Assert.Equal(8, stored.Data.GetProperty("stage").GetInt32());
        // Levels 1 and 2. The record alone held one row, so the second can have come only from the
        // stores.
        Assert.Equal(2, stored.Data.GetProperty("stagesInfo").GetArrayLength());
    }

    /// <summary>
    /// When several members are bad the refusal is expected to name one: the first case has a
    /// negative stage, coin and items, and the log must say "stage".
    /// </summary>
    public static TheoryData<string, string> HostileSyncReplies => new()
    {
        // Reply "data" members over a sound record → the member the refusal names.
        { "\"stage\": -5, \"coin\": -1000, \"items\": [-1, -1, -1]", "stage" },
        { "\"name\": \"" + new string('x', 200_000) + "\", \"stagesInfo\": [" + string.Join(",", Enumerable.Range(1, 20_000).Select(l => $"[{l},3,40,3,0,0,0]")) + "]", "name" },
        { "\"items\": [3, 3]", "items" },
    };

    [Theory]
    [MemberData(nameof(HostileSyncReplies))]
    public void A_sync_reply_that_breaks_the_rules_is_not_taken_and_the_saved_record_stays(string members, string named)
    {
        using var scope = new GameScope();
        var data = System.Text.Json.Nodes.JsonNode.Parse("""{"uuid": 5, "name": "Server42", "stagesInfoStatus": "update", "items": [3, 3, 3]}""")!.AsObject();
        // Lays the bad members over a sound record, so that a refusal can be traced to them and
        // not to something missing.
        foreach (var (member, value) in System.Text.Json.Nodes.JsonNode.Parse("{" + members + "}")!.AsObject())
        {
            // A JsonNode can have just one parent. Assigning the node while it still belongs to
            // the parsed object would throw, hence the clone.
            data[member] = value?.DeepClone();
        }

        // The envelope says code 200, so the reply passes as a success and the record's content is
        // the sole ground for refusing it.
        using var fake = new FixedReplyServer(new System.Text.Json.Nodes.JsonObject { ["code"] = 200, ["data"] = data }.ToJsonString());
        HttpHelp.Configure(fake.BaseUrl, LiveServer.Secret, "desktop-0001");
        UserData.data = new MyData { name = "Local42", stagesInfoStatus = "update" };
        GameDataSync.Progress.SetCurrentLevel(6);
        GameDataSync.Progress.SetStocks(80, 1, 2, 3);
        var before = UserData.data;

        scope.Finish(GameDataSync.DataSyncAsync());

        // An answer did arrive, so the network counts as present even though its record is
        // refused. Compare the test without a server, where this flag ends up false.
        Assert.True(UserData.knetwork);
        Assert.Same(before, UserData.data);
        // Level 6 and 80 coins come from the stores. They reach the record and the saved copy
        // although the reply is thrown away.
        Assert.Equal((6, 80), (UserData.data.stage, UserData.data.coin));
        Assert.Equal((6, 80), (DataToJson.LoadUserJson()!.stage, DataToJson.LoadUserJson()!.coin));
        Assert.Equal(0, scope.LinesWith("同步数据成功"));
        Assert.Equal(1, scope.LinesWith("player record from the server refused"));
        Assert.Equal(1, scope.LinesWith("refused, the local one stays: " + named));
    }

    [Fact]
    public void A_late_sync_reply_that_holds_less_than_the_stores_is_taken_without_moving_the_record_back()
    {
        using var scope = new GameScope();
        // The answer to a sync sent at level 3, arriving after levels 3 to 5 were won.
        using var fake = new FixedReplyServer($$$$"""
            {"code": 200, "data": {"uuid": 5, "name": "Server42", "stagesInfoStatus": "update", "stage": 3, "coin": 10,
             "items": [1, 1, 1], "stagesInfo": [[1, 1, 40, 1, {{{{Now}}}}, 0, 0]], "MustUpdated": {"guide3": true}}}
            """);
        // The canned reply lags behind the stores set up below: stage 3 against 6, 10 coins
        // against 80, and one star on level 1 against three.
        HttpHelp.Configure(fake.BaseUrl, LiveServer.Secret, "desktop-0001");
        UserData.data = new MyData { name = "Local42", stagesInfoStatus = "update" };
        var live = GameDataSync.Progress;
        live.SetCurrentLevel(6);
        live.SetStocks(80, 1, 2, 3);
        live.SetGrade(new LevelGradeArchives { level = 1, star = 3, newStar = 3, time = Now, playTime = 20 });

        scope.Finish(GameDataSync.DataSyncAsync());

        var data = UserData.data;
        // The id and the guide flag have no counterpart in the stores, so they are taken from the
        // reply. This shows that the reply was applied and not refused.
        Assert.Equal((5, true), (data.uuid, data.MustUpdated.guide3));
        Assert.Equal((6, 80), (data.stage, data.coin));
        Assert.Equal([1, 2, 3], data.items);
        // The local result (3 stars in 20 seconds) stands against the reply's row of 1 star in 40
        // seconds.
        Assert.Equal([[1, 3, 20, 3, Now, 0, 0]], data.stagesInfo);
        Assert.Equal(6, live.CurrentLevel);
    }

    [Fact]
    public void A_rename_is_accepted_by_the_rule_and_refused_outside_it()
    {
        using var scope = new GameScope();
        using var server = new ClientServer();
        ServerStartUp.Run();

        var accepted = HttpHelp.HttpPost("editName", new Dictionary<string, string> { ["name"] = "NewName12" });
        // The hyphen puts this name outside the letters and digits that the accepted one consists
        // of.
        var refused = HttpHelp.HttpPost("editName", new Dictionary<string, string> { ["name"] = "bad-name" });

        Assert.Equal(200, JsonDocument.Parse(accepted).RootElement.GetProperty("code").GetInt32());
        // A refusal is an answer, not a network failure: its code says why, and nothing is logged as an error.
        Assert.Equal(422, JsonDocument.Parse(refused).RootElement.GetProperty("code").GetInt32());
        Assert.Equal(0, scope.LinesWith("服务器错误"));
        // The client must still be able to make a signed request after a refusal.
        var table = JsonDocument.Parse(GameScope.Await(HttpHelp.GetAsync("getRankData"))!).RootElement;
        Assert.Equal(200, table.GetProperty("code").GetInt32());
        var stored = GameScope.Await(Task.Run(() => server.Live.PostAsync("uploadData", server.Token, Records.Upload("", [], status: "insert"))));
        // Reading the name back from the server shows that the accepted rename was stored and that
        // the refused one did not overwrite it.
        Assert.Equal("NewName12", stored.Data.GetProperty("name").GetString());
    }

    [Fact]
    public void Applying_a_record_restores_stocks_level_and_results_and_skips_a_short_result()
    {
        using var scope = new GameScope();
        // items is left out on purpose: the 3, 3, 3 expected below are the defaults of a new
        // MyData. The row for level 2 has three members instead of seven.
        UserData.data = new MyData
        {
            coin = 12,
            stage = 9,
            stagesInfoStatus = "update",
            stagesInfo = [[1, 3, 20, 3, Now, 2, 2], [2, 1, 30], [3, 2, 25, 2, Now, 0, 0]],
        };

        GameDataSync.newData();

        var live = GameDataSync.Progress;
        Assert.Equal((12, 3, 3, 3, 9), (live.Coins, live.Undo, live.Hint, live.Shuffle, live.CurrentLevel));
        Assert.Equal(2, live.LoadGrade(1)!.blueStar);
        Assert.Null(live.LoadGrade(2));
        // Level 3 comes after the short row, so finding its result proves that the bad row is
        // skipped without ending the pass.
        Assert.Equal(2, live.LoadGrade(3)!.star);
        Assert.Equal(1, scope.LinesWith("instead of 7"));
    }

    /// <summary>
    /// A length of zero or below gives an empty name instead of an exception; from 1 upwards the
    /// name has exactly that length and holds a digit.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    [InlineData(14, 14)]
    public void Random_names_have_the_length_asked_for_and_a_digit(int length, int expected)
    {
        // The names are random, so one draw proves little; 200 draws make a missing digit or a
        // wrong length likely to show.
        for (var i = 0; i < 200; i++)
        {
            var name = GameDataSync.RandomName(length);
            Assert.Equal(expected, name.Length);
            Assert.True(name.All(char.IsAsciiLetterOrDigit), name);
            if (expected > 0)
            {
                Assert.Contains(name, char.IsAsciiDigit);
            }
        }

        // Length 1: the only position is the last, with no digit before it.
        Assert.True(length != 1 || char.IsAsciiDigit(GameDataSync.RandomName(1)[0]));
    }

    /// <summary>An HTTP server on 127.0.0.1 that answers every request with one body, whatever was asked.</summary>
    private sealed class FixedReplyServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port. The real number is known only after Start,
        /// which the constructor calls before BaseUrl can be read.
        /// </summary>
        private readonly System.Net.Sockets.TcpListener listener = new(System.Net.IPAddress.Loopback, 0);
        private readonly CancellationTokenSource stop = new();
        private readonly byte[] reply;

        public FixedReplyServer(string body)
        {
            // Encoded before the head is built, because Content-Length counts bytes and not
            // characters.
            var content = System.Text.Encoding.UTF8.GetBytes(body);
            var head = System.Text.Encoding.ASCII.GetBytes(
                $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {content.Length}\r\nConnection: close\r\n\r\n");
            reply = [.. head, .. content];
            listener.Start();
            // The loop runs unobserved in the background. The listener is already started, so a
            // client that connects before the first accept waits in the queue.
            _ = Task.Run(ServeAsync);
        }

        public string BaseUrl => $"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}/api/";

        public void Dispose()
        {
            // Cancelled before the listener stops, so that the loop finds the token set and ends
            // instead of trying to accept on a stopped listener.
            stop.Cancel();
            listener.Stop();
        }

        private async Task ServeAsync()
        {
            while (!stop.IsCancellationRequested)
            {
                // The try sits inside the loop, so a broken connection costs just that one
                // exchange. After Dispose the same catch swallows the cancellation and the loop
                // condition ends the task.
                try
                {
                    using var client = await listener.AcceptTcpClientAsync(stop.Token);
                    var stream = client.GetStream();
                    // The request is read to its end before the reply goes out, since closing a
                    // socket with unread input can reset the connection and lose the reply.
                    await ReadRequestAsync(stream);
                    await stream.WriteAsync(reply, stop.Token);
                }
                catch (Exception e) when (e is OperationCanceledException or System.Net.Sockets.SocketException or IOException or ObjectDisposedException)
                {
                }
            }
        }

        // The head, then as many body bytes as it announces.
        private async Task ReadRequestAsync(System.Net.Sockets.NetworkStream stream)
        {
            var seen = new List<byte>();
            var one = new byte[1];
            // Reads one byte at a time up to the blank line that ends the head, so that no byte of
            // the body is consumed with it.
            while (!(seen.Count >= 4 && seen[^4] == '\r' && seen[^3] == '\n' && seen[^2] == '\r' && seen[^1] == '\n'))
            {
                if (await stream.ReadAsync(one, stop.Token) == 0)
                {
                    return;
                }

                seen.Add(one[0]);
            }

            var head = System.Text.Encoding.ASCII.GetString(seen.ToArray());
            var length = head.Split("\r\n").Select(l => l.Split(':', 2)).Where(p => p.Length == 2 && p[0].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                .Select(p => int.Parse(p[1].Trim(), System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault();
            var body = new byte[length];
            for (var read = 0; read < length;)
            {
                // One read may return fewer bytes than asked for, so the loop goes on from where
                // the last one ended; 0 means that the client has closed.
                var n = await stream.ReadAsync(body.AsMemory(read), stop.Token);
                if (n == 0)
                {
                    return;
                }

                read += n;
            }
        }
    }
}
