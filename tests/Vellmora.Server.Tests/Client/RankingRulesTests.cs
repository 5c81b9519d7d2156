/*
 * Checks the ranking rules at two depths. Most tests put a rank, flag or configuration straight
 * into the shared UserData, call one PersonalRankSystem method with a fixed reply or time, and
 * read back UserData, the progress stocks and the emitted events. The others start a ClientServer
 * and go through upload, ranking, period end and claim with real replies. Because that state is
 * static, each test opens a GameScope first and the class sits in the "GameState" collection,
 * which keeps its tests from running in parallel with others there.
 */
using System.Text.Json.Nodes;
using Common;
using GameArchives;
using GameData;
using GameRank;

namespace Vellmora.Server.Tests.Client;

/// <summary>The ranking rules of the game: the end of a period and the claim of the reward.</summary>
[Collection("GameState")]
public sealed class RankingRulesTests
{
    /// <summary>
    /// Unix seconds of the server clock's starting moment. Grades stamped with it belong to the
    /// time before a test advances that clock.
    /// </summary>
    private static readonly long Won = LiveServer.DefaultStart.ToUnixTimeSeconds();

    /// <summary>
    /// The rows sit on the band edges: 3 is the last rank paid in coins, 4 and 10 bound the undo
    /// band, 11 is just outside it and 0 means no rank.
    /// </summary>
    public static TheoryData<int, int, int, bool> Bands => new()
    {
        // rank, coins gained, undo items gained, "GameCoins" emitted
        { 1, 1000, 0, true },
        { 3, 300, 0, true },
        { 4, 0, 3, false },
        { 10, 0, 3, false },
        { 11, 0, 0, false },
        { 0, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void A_granted_claim_pays_the_band_of_the_rank(int rank, int coins, int undo, bool coinEvent)
    {
        using var scope = new GameScope();
        UserData.Config = ConfigWithServerRewards();
        UserData.rank = rank;
        UserData.data.is_get_rank = 1;
        var events = new List<string>();
        EventSystem.Instance.On(EventType.GameCoins, "test", () => events.Add("GameCoins"));
        EventSystem.Instance.On(EventType.ReFreshRank3, "test", () => events.Add("ReFreshRank3"));

        // The reply carries no rank and no amount, so what is paid comes from UserData.rank looked
        // up in the configured table: rank 4 falls in the row "4-10", whose [[2,3]] gives three
        // undo items.
        var granted = PersonalRankSystem.Instance.ApplyClaimReply("{\"code\":200,\"data\":{}}");

        Assert.True(granted);
        Assert.Equal((coins, undo), (GameDataSync.Progress.Coins, GameDataSync.Progress.Undo));
        // The order matters here: the coin event comes before the rank refresh. Ranks 11 and 0
        // gain nothing, yet still raise ReFreshRank3 and have their waiting flag cleared.
        Assert.Equal(coinEvent ? ["GameCoins", "ReFreshRank3"] : ["ReFreshRank3"], events);
        Assert.Equal(0, UserData.data.is_get_rank);
        Assert.Equal(1, scope.LinesWith("领取成功"));
    }

    /// <summary>
    /// Covers no reply at all, two JSON replies with a code other than 200, and text that isn't
    /// JSON. None may throw, and the flag must stay 1 so that the claim can be tried again.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"code\":409,\"msg\":\"already\"}")]
    [InlineData("{\"code\":500}")]
    [InlineData("<html>")]
    public void A_refused_or_absent_claim_grants_nothing_and_the_reward_keeps_waiting(string? reply)
    {
        using var scope = new GameScope();
        UserData.Config = ConfigWithServerRewards();
        // Rank 1 would earn 1000 coins, so a balance of 0 shows that the refusal stopped the
        // payment and not an empty band.
        UserData.rank = 1;
        UserData.data.is_get_rank = 1;

        Assert.False(PersonalRankSystem.Instance.ApplyClaimReply(reply));
        Assert.Equal(0, GameDataSync.Progress.Coins);
        Assert.Equal(1, UserData.data.is_get_rank);
    }

    [Fact]
    public void A_short_or_odd_reward_table_is_never_read_past_its_end()
    {
        using var scope = new GameScope();
        UserData.Config = new Config
        {
            rank_reward_list =
            [
                [JsonValue.Create("1"), JsonValue.Create("[[1,70]]")],
                [JsonValue.Create("2")],
                [JsonValue.Create("3"), JsonValue.Create("not json")],
                [JsonValue.Create("4-10"), JsonNode.Parse("[[2,4]]")],
            ],
        };

        // Indexes 0 to 4 in turn: a JSON text gives its pair's second number, 70; a row without a
        // second cell gives 0; unreadable text gives 0; a real array instead of text gives 4;
        // index 4 lies past the four rows and gives 0.
        Assert.Equal([70, 0, 0, 4, 0], Enumerable.Range(0, 5).Select(PersonalRankSystem.RewardCount));
    }

    /// <summary>
    /// Three outcomes: ranks 3 and 10 get the final table and a waiting reward, 57 gets the table
    /// only, and 101 and 0 get neither.
    /// </summary>
    [Theory]
    [InlineData(3, true, 1)]
    [InlineData(10, true, 1)]
    [InlineData(57, true, 0)]
    [InlineData(101, false, 0)]
    [InlineData(0, false, 0)]
    public void The_end_of_a_period_clears_blue_stars_and_flags_the_reward_of_the_top_ten(int rank, bool finalTable, int waiting)
    {
        using var scope = new GameScope();
        HttpHelp.Configure("http://127.0.0.1:9/api/", LiveServer.Secret, "desktop-0001");
        var live = GameDataSync.Progress;
        live.SetCurrentLevel(3);
        live.SetGrade(new LevelGradeArchives { level = 1, star = 3, blueStar = 3, blueNewStar = 2 });
        live.SetGrade(new LevelGradeArchives { level = 2, star = 2, blueStar = 2, blueNewStar = 2 });
        UserData.rank = rank;

        var shown = PersonalRankSystem.Instance.OnPeriodEnd();

        Assert.Equal(finalTable, shown);
        Assert.Equal(finalTable, UserData.RankComplete);
        Assert.Equal(waiting, UserData.data.is_get_rank);
        // Samples both blue fields across the two levels. The ordinary star of level 1 must
        // survive, as only the ranking stars belong to the period.
        Assert.Equal((0, 0, 3), (live.LoadGrade(1)!.blueStar, live.LoadGrade(2)!.blueNewStar, live.LoadGrade(1)!.star));
    }

    [Fact]
    public void Against_the_server_a_reward_is_claimed_once()
    {
        using var scope = new GameScope();
        using var server = new ClientServer();
        ServerStartUp.Run();
        var live = GameDataSync.Progress;
        live.SetCurrentLevel(2);
        live.SetGrade(new LevelGradeArchives { level = 1, star = 3, newStar = 3, blueStar = 3, blueNewStar = 3, time = Won });
        scope.Finish(GameDataSync.DataSyncAsync());
        var table = System.Text.Json.JsonDocument.Parse(GameScope.Await(HttpHelp.GetAsync("getRankData"))!).RootElement.GetProperty("data");
        // The rank must be known before OnPeriodEnd, which returns false and flags no reward for
        // rank 0.
        UserData.rank = table.GetProperty("self_rank")[0].GetProperty("rank").GetInt32();
        var coinsBefore = live.Coins;

        // Moves only the server's clock; the game's own period end is triggered by the direct call
        // that follows.
        server.Live.Clock.Advance(TimeSpan.FromDays(7));
        Assert.True(PersonalRankSystem.Instance.OnPeriodEnd());
        var outcomes = new List<(bool Replied, bool Granted)>();
        scope.Finish(PersonalRankSystem.Instance.ClaimAsync((replied, granted) => outcomes.Add((replied, granted))));
        scope.Finish(PersonalRankSystem.Instance.ClaimAsync((replied, granted) => outcomes.Add((replied, granted))));

        Assert.Equal(1, UserData.rank);
        // The second claim is answered like the first, and pays nothing more.
        Assert.Equal([(true, true), (true, true)], outcomes);
        // One payment of the first band, not 2000: a granted outcome on a repeated claim doesn't
        // mean that coins were added again.
        Assert.Equal(coinsBefore + 1000, live.Coins);
        Assert.Equal(0, UserData.data.is_get_rank);
        var history = System.Text.Json.JsonDocument.Parse(GameScope.Await(HttpHelp.GetAsync("getHistoryRank"))!).RootElement;
        Assert.Equal(UserData.data.uuid, history.GetProperty("data").GetProperty("rank_list")[0].GetProperty("user_id").GetInt64());
    }

    [Fact]
    public void The_tick_counts_down_the_period_and_ends_it_on_the_second_it_reaches_zero_only()
    {
        using var scope = new GameScope();
        UserData.Config = new Config { rank_start_time = 1000, rank_period = 100 };
        UserData.rank = 3;
        var seen = new List<(int Count, bool Final, int Waiting)>();

        // The period ends at 1000 + 100 = 1100, so these times lie two seconds before, one before,
        // on and one after the end.
        foreach (var now in new long[] { 1098, 1099, 1100, 1101 })
        {
            var final = PersonalRankSystem.Instance.Tick(now);
            seen.Add((UserData.RankCount, final, UserData.data.is_get_rank));
        }

        // Only the tick at exactly zero reports the end and sets the flag, which rank 3 earns. At
        // -1 the flag stays, but the end isn't reported again.
        Assert.Equal([(2, false, 0), (1, false, 0), (0, true, 1), (-1, false, 1)], seen);
        Assert.True(UserData.RankComplete);
    }

    /// <summary>
    /// The start second counts and the end second doesn't: 1000 earns, 1100 doesn't. Level 30
    /// itself is enough, 29 isn't.
    /// </summary>
    public static TheoryData<long, int, bool, bool> BlueStarCases => new()
    {
        // now, level, ranking guide shown → blue stars earned (period 1000 to 1100, from level 30)
        { 999, 40, true, false },
        { 1000, 40, true, true },
        { 1099, 30, true, true },
        { 1050, 29, true, false },
        { 1050, 40, false, false },
        { 1100, 40, true, false },
    };

    [Theory]
    [MemberData(nameof(BlueStarCases))]
    public void Blue_stars_are_earned_only_inside_the_period_from_the_ranking_level_after_its_guide(long now, int level, bool guide, bool earns)
    {
        using var scope = new GameScope();
        UserData.Config = new Config { rank_start_time = 1000, rank_period = 100, rank_user_level = 30 };
        UserData.data.MustUpdated.guide7 = guide;

        Assert.Equal(earns, PersonalRankSystem.EarnsBlueStars(now, level));
    }

    /// <summary>
    /// An empty self_rank is a valid answer meaning unranked, so the rank becomes 0. A missing
    /// self_rank is a failed answer, and the earlier 5 stays.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":200,\"data\":{\"rank_list\":[],\"self_rank\":[{\"rank\":7,\"name\":\"a\",\"star_num\":3}]}}", true, 7)]
    [InlineData("{\"code\":200,\"data\":{\"rank_list\":[],\"self_rank\":[]}}", true, 0)]
    [InlineData("{\"code\":200,\"data\":{\"rank_list\":[]}}", false, 5)]
    [InlineData("{\"code\":429,\"msg\":\"too many\"}", false, 5)]
    [InlineData(null, false, 5)]
    public void The_own_rank_comes_from_the_servers_self_rank_and_a_failed_answer_keeps_it(string? reply, bool applied, int rank)
    {
        using var scope = new GameScope();
        UserData.rank = 5;

        Assert.Equal(applied, PersonalRankSystem.ApplyRankData(reply));
        Assert.Equal(rank, UserData.rank);
    }

    [Fact]
    public void Against_the_server_the_own_rank_and_row_are_found_by_the_servers_answers()
    {
        using var scope = new GameScope();
        using var server = new ClientServer();
        ServerStartUp.Run();
        // The rival must be stored before the player's rank is fetched; its blue stars put it
        // ahead, which makes the expected rank 2.
        GameScope.WaitOnly(Task.Run(() => server.Live.PostAsync("uploadData", "rival-1", Records.WithBlueStars("Rival001", 9, Won))));
        var live = GameDataSync.Progress;
        live.SetCurrentLevel(2);
        live.SetGrade(new LevelGradeArchives { level = 1, star = 3, newStar = 3, blueStar = 3, blueNewStar = 3, time = Won });
        scope.Finish(GameDataSync.DataSyncAsync());
        var outcomes = new List<bool>();

        scope.Finish(PersonalRankSystem.Instance.RefreshRankAsync(outcomes.Add));

        Assert.Equal([true], outcomes);
        Assert.Equal(2, UserData.rank);
        var rows = System.Text.Json.JsonDocument.Parse(GameScope.Await(HttpHelp.GetAsync("getRankData"))!).RootElement
            .GetProperty("data").GetProperty("rank_list").EnumerateArray().Select(r => r.GetProperty("user_id").GetInt64()).ToList();
        // The rows come in rank order, rival first. Recognising the own row relies on the id the
        // game received from the server during the sync.
        Assert.Equal([false, true], rows.Select(PersonalRankSystem.IsOwnRow));
        Assert.Equal(UserData.data.uuid, VellmoraGame.PlayerSystem.Instance.ServerUUID());
    }

    [Fact]
    public void The_configuration_refresh_replaces_it_and_tells_the_home_page_on_the_main_thread()
    {
        using var scope = new GameScope();
        // 27 differs from the 30 the game holds beforehand, so the assertions can tell the old
        // configuration from the new.
        using var server = new ClientServer(configure: o => o.Ranking.UserLevel = 27);
        var threads = new List<int>();
        EventSystem.Instance.On(EventType.ReFreshRank, "test", () => threads.Add(Environment.CurrentManagedThreadId));

        var refresh = HttpHelp.GetConfigAsync();
        // Waits without stepping the host, so the request finishes while its result is still
        // queued for the main thread.
        GameScope.WaitOnly(refresh);
        Assert.Equal(30, UserData.Config.rank_user_level); // not yet: it waits for the main thread
        scope.Host.Step(1.0 / 30);

        Assert.Equal(27, UserData.Config.rank_user_level);
        // One entry, with this thread's id: the event fired once, inside the host step, not on the
        // thread that received the reply.
        Assert.Equal([Environment.CurrentManagedThreadId], threads);
        // The new configuration is also saved under "config", not just swapped in memory.
        Assert.Equal(27, ((Config)DataToJson.LoadJson("config")!).rank_user_level);
    }

    /// <summary>The reward table in the form the server sends: element 1 a JSON text.</summary>
    private static Config ConfigWithServerRewards() => ConfigReplyOf(
        "{\"code\":200,\"data\":{\"rank_reward_list\":[[\"1\",\"[[1,1000]]\"],[\"2\",\"[[1,600]]\"],[\"3\",\"[[1,300]]\"],[\"4-10\",\"[[2,3]]\"]]}}");

    /// <summary>
    /// Goes through the game's own reply parser, so the reward cells reach the tests in the form a
    /// real reply would give them.
    /// </summary>
    private static Config ConfigReplyOf(string reply) => GameOnline.ConfigReply.Parse(reply)!;
}
