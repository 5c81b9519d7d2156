/*
 * Checks the ranking over HTTP: how blue stars become scores, how ties are ordered, what happens
 * when a period ends, and how rewards are claimed. Each test starts one or two servers on a test
 * database with a hand-moved clock, uploads records and reads the tables back. Upload moves the
 * clock on by one second after each record, so the order of the calls decides ties. Table reduces
 * a reply to "name:score" strings in the server's order, so comparing two lists checks names,
 * scores and places together.
 */
using System.Text.Json;

namespace Vellmora.Server.Tests;

/// <summary>Ranking periods, scores from blue stars, the tables and the claim of rewards.</summary>
public sealed class RankingTests
{
    /// <summary>
    /// The length of a default period (604800 seconds); moving the clock by this much from inside
    /// one period always lands in the next.
    /// </summary>
    private static readonly TimeSpan Week = TimeSpan.FromDays(7);

    // Period 9 of the default schedule runs from 2024-03-04 00:00 UTC for a week.
    private static readonly long PeriodStart = new DateTimeOffset(2024, 3, 4, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();

    /// <summary>
    /// Expected order: Bravo with 7, then Alpha and Charlie with 5 each, Alpha first because its
    /// upload came two clock seconds earlier, then Delta with 1.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Players_rank_by_blue_stars_of_the_period_and_ties_by_who_reached_the_score_first(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var server = await LiveServer.StartAsync(database);
        // One hour into the period, and well before the clock's noon on the third day, so these
        // results count.
        var won = PeriodStart + 3600;

        await Upload(server, "dev-a", Records.WithBlueStars("Alpha1", 5, won));
        await Upload(server, "dev-b", Records.WithBlueStars("Bravo1", 7, won));
        await Upload(server, "dev-c", Records.WithBlueStars("Charlie1", 5, won));
        // Blue stars won before the period started do not count, even when the device still holds them.
        await Upload(server, "dev-d", Records.Upload("Delta1", [(1, 3, 3, PeriodStart - 1), (2, 3, 1, won)]));
        await Upload(server, "dev-e", Records.WithBlueStars("Echo01", 0, won));

        var table = await Table(server, "getRankData", "dev-e");

        Assert.Equal(["Bravo1:7", "Alpha1:5", "Charlie1:5", "Delta1:1"], table);
        // Tied players do not share a rank: Alpha is 2 and Charlie is 3, matching their places in
        // the table.
        foreach (var (device, rank) in new[] { ("dev-b", 1L), ("dev-a", 2L), ("dev-c", 3L), ("dev-d", 4L) })
        {
            var self = (await server.GetAsync("getRankData", device)).Data.GetProperty("self_rank");
            Assert.Equal(rank, self[0].GetProperty("rank").GetInt64());
        }

        // A player without blue stars gets an empty self_rank, not a row with rank 0, and is
        // missing from the table as well.
        var none = (await server.GetAsync("getRankData", "dev-e")).Data.GetProperty("self_rank");
        Assert.Equal(0, none.GetArrayLength());
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_score_only_rises_and_a_late_older_record_keeps_the_place(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var server = await LiveServer.StartAsync(database);
        var won = PeriodStart + 3600;

        // Alpha reaches 6 one clock second before Bravo, so Alpha leads the tie. If the later
        // upload of 4 lowered the score or renewed its time, Bravo would come first in afterOld.
        await Upload(server, "dev-a", Records.WithBlueStars("Alpha1", 6, won));
        await Upload(server, "dev-b", Records.WithBlueStars("Bravo1", 6, won));
        // An older record of Alpha arrives after a newer one: the score stays and so does the place.
        await Upload(server, "dev-a", Records.WithBlueStars("Alpha1", 4, won));
        var afterOld = await Table(server, "getRankData", "dev-a");
        // Bravo rises from 6 to 8 and overtakes, which shows that a higher score does replace the
        // stored one.
        await Upload(server, "dev-b", Records.WithBlueStars("Bravo1", 8, won));
        var afterRise = await Table(server, "getRankData", "dev-a");

        Assert.Equal(["Alpha1:6", "Bravo1:6"], afterOld);
        Assert.Equal(["Bravo1:8", "Alpha1:6"], afterRise);
        var self = (await server.GetAsync("getRankData", "dev-a")).Data.GetProperty("self_rank")[0];
        Assert.Equal(2, self.GetProperty("rank").GetInt64());
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task When_a_period_ends_its_table_becomes_history_and_each_rank_claims_its_band_once(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var server = await LiveServer.StartAsync(database);
        var won = PeriodStart + 3600;
        // Gives scores 12 down to 1, so ranks 1 to 12 are free of ties and reach two places past
        // the last reward band.
        for (var i = 1; i <= 12; i++)
        {
            // Player i scores 13 - i: rank i.
            await Upload(server, $"dev-{i}", Records.WithBlueStars($"Player{i:D2}", 13 - i, won));
        }

        await Upload(server, "dev-late", Records.WithBlueStars("Latecomer", 0, won));
        // The table and the early claim must be read before the clock moves; afterwards the same
        // endpoints speak of other periods.
        var running = await Table(server, "getRankData", "dev-1");
        var tooEarly = await server.GetAsync("getRankReward", "dev-1");

        // The 13 uploads moved the clock by 13 seconds, so one more week lands in period 10 and
        // period 9 becomes the one that history and claims refer to.
        server.Clock.Advance(Week);
        var next = await Table(server, "getRankData", "dev-1");
        var history = await Table(server, "getHistoryRank", "dev-1");
        var claims = new List<string>();
        for (var i = 1; i <= 12; i++)
        {
            var claim = await server.GetAsync("getRankReward", $"dev-{i}");
            Assert.Equal(200, claim.Code);
            // This holds for dev-1 too, although it already claimed above: that claim concerned
            // period 8 and must not use up the one for period 9.
            Assert.False(claim.Data.GetProperty("repeat").GetBoolean());
            claims.Add($"{claim.Data.GetProperty("rank").GetInt64()}:{claim.Data.GetProperty("reward").GetRawText()}");
        }

        var second = await server.GetAsync("getRankReward", "dev-1");
        var unranked = await server.GetAsync("getRankReward", "dev-late");
        var unknown = await server.GetAsync("getRankReward", "dev-never");

        Assert.Equal(12, running.Count);
        // Before the clock moves a claim concerns the period before, in which nobody scored.
        Assert.Equal(200, tooEarly.Code);
        Assert.Equal("0:[]", $"{tooEarly.Data.GetProperty("rank").GetInt64()}:{tooEarly.Data.GetProperty("reward").GetRawText()}");
        Assert.Empty(next);
        Assert.Equal(running, history);
        // Ranks 1, 2 and 3 each have a band of their own, and ranks 4 to 10 share one. Ranks 11
        // and 12 still get their rank back, but with an empty reward.
        Assert.Equal(
        [
            "1:[[1,1000]]", "2:[[1,600]]", "3:[[1,300]]", "4:[[2,3]]", "5:[[2,3]]", "6:[[2,3]]", "7:[[2,3]]",
            "8:[[2,3]]", "9:[[2,3]]", "10:[[2,3]]", "11:[]", "12:[]",
        ], claims);
        // A claim made again gets the first one's record back, marked as a repeat.
        Assert.Equal(200, second.Code);
        Assert.Equal((1L, "[[1,1000]]", true), (second.Data.GetProperty("rank").GetInt64(), second.Data.GetProperty("reward").GetRawText(),
            second.Data.GetProperty("repeat").GetBoolean()));
        Assert.Equal(200, unranked.Code);
        // A known player who did not score gets a normal answer with rank 0, while a device that
        // never uploaded gets 404.
        Assert.Equal(0, unranked.Data.GetProperty("rank").GetInt64());
        Assert.Equal(404, unknown.Code);
    }

    [Fact]
    public async Task Before_the_first_period_ends_there_is_no_history_and_nothing_to_claim()
    {
        await using var database = await TestDatabase.CreateAsync("sqlite");
        // Moves the start of period 0 to one hour before the clock, so the first period is still
        // running and none has ended.
        await using var server = await LiveServer.StartAsync(database,
            o => o.Ranking.Start = LiveServer.DefaultStart.ToUnixTimeSeconds() - 3600);
        await Upload(server, "dev-1", Records.WithBlueStars("Player01", 3, LiveServer.DefaultStart.ToUnixTimeSeconds()));

        var history = await server.GetAsync("getHistoryRank", "dev-1");
        var claim = await server.GetAsync("getRankReward", "dev-1");

        Assert.Equal(0, history.Data.GetProperty("rank_list").GetArrayLength());
        // Here no earlier period exists, hence 404. In the test above period 8 existed but was
        // empty, and the claim returned 200 with rank 0.
        Assert.Equal(404, claim.Code);
    }

    [Fact]
    public async Task The_configuration_carries_the_running_period_the_reward_table_and_the_limited_task_window()
    {
        await using var database = await TestDatabase.CreateAsync("sqlite");
        // These changes are made before the server starts, on top of the test defaults. Each value
        // differs from its default or is checked as set, so the reply must come from the options.
        await using var server = await LiveServer.StartAsync(database, o =>
        {
            o.Ranking.UserLevel = 25;
            o.Ranking.Rewards[0].Items[0].Count = 1500;
            o.LimitedTask.Start = PeriodStart + 86400; // Tuesday
            o.LimitedTask.DurationSeconds = 2 * 86400;
        });

        var config = (await server.GetAsync("getConfig", "dev-1")).Data;

        // Exactly the start time, because this test uploads nothing and so the clock has not
        // moved.
        Assert.Equal(LiveServer.DefaultStart.ToUnixTimeSeconds(), config.GetProperty("time").GetInt64());
        // Nine whole weeks after the schedule's start on 2024-01-01: the server has to derive the
        // start of the running period from its clock.
        Assert.Equal(PeriodStart, config.GetProperty("rank_start_time").GetInt64());
        Assert.Equal(604800, config.GetProperty("rank_period").GetInt64());
        Assert.Equal(25, config.GetProperty("rank_user_level").GetInt32());
        var rewards = config.GetProperty("rank_reward_list");
        Assert.Equal(4, rewards.GetArrayLength());
        // Element 1 of a band is a JSON text; the game reads the count of its first pair.
        var firstBand = JsonDocument.Parse(rewards[0][1].GetString()!).RootElement;
        Assert.Equal(1500, firstBand[0][1].GetInt32());
        var window = config.GetProperty("task_list").GetProperty("task_info_limit")[0];
        Assert.Equal(PeriodStart + 86400, window.GetProperty("task_start_time").GetInt64());
        Assert.Equal(2 * 86400, window.GetProperty("task_period").GetInt32());
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task The_table_shows_a_change_through_its_own_server_at_once_and_the_own_row_is_always_exact(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        // A table of 10 rows is filled exactly by the loop below, with scores 20 down to 11, so
        // the next player either misses it or pushes a row out.
        await using var server = await LiveServer.StartAsync(database, o => o.Ranking.TableSize = 10);
        var won = PeriodStart + 3600;
        for (var i = 0; i < 10; i++)
        {
            await Upload(server, $"dev-{i}", Records.WithBlueStars($"Player{i:D2}", 20 - i, won));
        }

        // Read before the changes, so that a table the server had kept from this request would
        // show up as stale in the reads that follow.
        var full = await Table(server, "getRankData", "dev-0");

        // A newcomer below the last row leaves the table as it is; its own row is there at once.
        await Upload(server, "dev-low", Records.WithBlueStars("Lowest", 3, won));
        var afterLow = await Table(server, "getRankData", "dev-low");
        var lowSelf = (await server.GetAsync("getRankData", "dev-low")).Data.GetProperty("self_rank")[0];
        // One that beats the table's last row enters it at once.
        await Upload(server, "dev-top", Records.WithBlueStars("Newcomer", 25, won));
        // The newcomer's 25 beats the last row's 11: it takes the first place, the first nine rows
        // move down and Player09 drops out.
        var afterTop = await Table(server, "getRankData", "dev-0");
        // A player of the table renamed by an upload whose score is below its own, then by "editName".
        await Upload(server, "dev-3", Records.WithBlueStars("Renamed03", 1, won));
        var afterUploadName = await Table(server, "getRankData", "dev-0");
        Assert.Equal(200, (await server.PostAsync("editName", "dev-4", "{\"name\":\"Edited04\"}")).Code);
        var afterEdit = await Table(server, "getRankData", "dev-0");

        Assert.Equal(10, full.Count);
        Assert.Equal(full, afterLow);
        // Ten players score above 3, so the rank is 11 even though the table ends at 10: the own
        // row is not looked up in the table.
        Assert.Equal(11, lowSelf.GetProperty("rank").GetInt64());
        Assert.Equal(["Newcomer:25", .. full.Take(9)], afterTop);
        Assert.Contains("Renamed03:17", afterUploadName);
        Assert.Contains("Edited04:16", afterEdit);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Another_server_on_the_database_shows_the_change_within_a_second_and_the_own_row_at_once(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        // Both servers share this clock. With separate ones, uploads through the first would move
        // its time on and leave the second behind.
        var clock = new ManualTimeProvider(LiveServer.DefaultStart);
        await using var a = await LiveServer.StartAsync(database, clock: clock);
        await using var b = await LiveServer.StartAsync(database, clock: clock);
        var won = LiveServer.DefaultStart.ToUnixTimeSeconds();
        await Upload(a, "dev-1", Records.WithBlueStars("Player01", 4, won));
        // Makes the second server build its table while one player exists, so the later read can
        // show whether it picks up a change made through the first.
        var before = await Table(b, "getRankData", "dev-1");

        await Upload(a, "dev-2", Records.WithBlueStars("Player02", 9, won));
        // Read once and without waiting: the own row must be right even while this server's table
        // may still lack the player.
        var self = (await b.GetAsync("getRankData", "dev-2")).Data.GetProperty("self_rank")[0];
        var seen = await Table(b, "getRankData", "dev-1");
        // Waits in real time, at most 30 × 100 ms, and stops as soon as two rows appear. The
        // hand-moved clock stands still meanwhile, so the refresh cannot depend on it. If the row
        // never comes, the final comparison fails.
        for (var tries = 0; tries < 30 && seen.Count < 2; tries++)
        {
            await Task.Delay(100);
            seen = await Table(b, "getRankData", "dev-1");
        }

        Assert.Equal(["Player01:4"], before);
        Assert.Equal(1, self.GetProperty("rank").GetInt64());
        Assert.Equal(9, self.GetProperty("star_num").GetInt32());
        Assert.Equal(["Player02:9", "Player01:4"], seen);
    }

    /// <summary>
    /// Stops the test with the reply's body if an upload is refused, so that a setup error does not
    /// surface later as a wrong table.
    /// </summary>
    private static async Task Upload(LiveServer server, string device, string body)
    {
        var answer = await server.PostAsync("uploadData", device, body);
        Assert.True(answer.Code == 200, answer.Body);
        // Scores reached later rank behind equal ones reached earlier.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
    }

    /// <summary>
    /// Works for the running table and for history alike, since both replies carry a rank_list of
    /// the same shape; the rows keep the order in which the server sent them.
    /// </summary>
    private static async Task<List<string>> Table(LiveServer server, string endpoint, string device)
    {
        var answer = await server.GetAsync(endpoint, device);
        Assert.True(answer.Code == 200, answer.Body);
        return answer.Data.GetProperty("rank_list").EnumerateArray()
            .Select(e => $"{e.GetProperty("name").GetString()}:{e.GetProperty("star_num").GetInt32()}")
            .ToList();
    }
}
