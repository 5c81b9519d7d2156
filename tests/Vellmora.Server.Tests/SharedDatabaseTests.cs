/*
 * Runs servers side by side or one after another on a single TestDatabase, to show that players,
 * ranks and claims live in the database. The first test sends concurrent requests to two servers
 * and compares their answers. The other two stop a server before starting the next, once with the
 * schema untouched and once with it set back by raw SQL. In each test the database is declared
 * before the servers, so it is disposed after them; the other order would remove storage still in
 * use.
 */
namespace Vellmora.Server.Tests;

/// <summary>Two servers on one database answer as one: nothing lives in a server between requests.</summary>
public sealed class SharedDatabaseTests
{
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Two_servers_on_one_database_give_the_same_answers(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        // Both servers share this clock, so one Advance moves them into the next period together.
        var clock = new ManualTimeProvider(LiveServer.DefaultStart);
        await using var a = await LiveServer.StartAsync(database, clock: clock);
        await using var b = await LiveServer.StartAsync(database, clock: clock);
        var won = LiveServer.DefaultStart.ToUnixTimeSeconds();

        // Uploads arrive at both servers at once, several per player.
        await Task.WhenAll(Enumerable.Range(1, 40).Select(async i =>
        {
            // Even players upload to a and odd ones to b. The three uploads of one player follow
            // each other, while the 40 players run at once.
            var server = i % 2 == 0 ? a : b;
            for (var stars = 1; stars <= 3; stars++)
            {
                var answer = await server.PostAsync("uploadData", $"dev-{i}", Records.WithBlueStars($"Player{i:D2}", i * stars, won));
                Assert.True(answer.Code == 200, answer.Body);
            }
        }));
        // Renamed through b and then read through a as well, so a name remembered inside one
        // server would show up as a difference.
        var renamed = await b.PostAsync("editName", "dev-7", "{\"name\":\"Renamed07\"}");

        var fromA = (await a.GetAsync("getRankData", "dev-7")).Body;
        var fromB = (await b.GetAsync("getRankData", "dev-7")).Body;

        Assert.Equal(200, renamed.Code);
        Assert.Equal(fromA, fromB);
        // Player i ends with 3 * i blue stars, so dev-7 has 21. Players 8 to 40 have more, which
        // is 33 players, and that puts dev-7 at rank 34.
        Assert.Contains("\"self_rank\":[{\"rank\":34,\"user_id\":", fromA);
        Assert.Contains("\"name\":\"Renamed07\",\"star_num\":21}", fromA);

        // One claim per player and period, whichever servers the claims reach and however close together.
        clock.Advance(TimeSpan.FromDays(7));
        // Six claims for one player start together, three on each server, so they compete for the
        // same reward.
        var claims = await Task.WhenAll(Enumerable.Range(0, 6).Select(n => (n % 2 == 0 ? a : b).GetAsync("getRankReward", "dev-40")));
        Assert.All(claims, c => Assert.Equal(200, c.Code));
        // Exactly one claim may be the first; a check and a write that were not atomic across
        // servers could let two through.
        Assert.Equal(1, claims.Count(c => !c.Data.GetProperty("repeat").GetBoolean()));
        // Repeats must carry the same rank and reward as the first claim, so the six answers
        // reduce to one distinct text.
        Assert.Single(claims.Select(c => c.Data.GetProperty("rank").GetInt64() + ":" + c.Data.GetProperty("reward").GetRawText()).Distinct());
        Assert.Equal((await a.GetAsync("getHistoryRank", "dev-1")).Body, (await b.GetAsync("getHistoryRank", "dev-1")).Body);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_restarted_server_finds_its_data_and_schema(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        long id;
        // The block disposes the first server before the second starts, so only the database
        // carries data over.
        await using (var first = await LiveServer.StartAsync(database))
        {
            id = (await first.PostAsync("uploadData", "dev-1", Records.WithBlueStars("Player01", 4, LiveServer.DefaultStart.ToUnixTimeSeconds())))
                .Data.GetProperty("uuid").GetInt64();
        }

        await using var second = await LiveServer.StartAsync(database);
        var self = (await second.GetAsync("getRankData", "dev-1")).Data.GetProperty("self_rank")[0];
        var newcomer = (await second.PostAsync("uploadData", "dev-2", Records.Upload("Player02", []))).Data.GetProperty("uuid").GetInt64();

        Assert.Equal(id, self.GetProperty("user_id").GetInt64());
        Assert.Equal(4, self.GetProperty("star_num").GetInt32());
        // A higher id shows that numbering went on from the stored players and did not begin
        // again.
        Assert.True(newcomer > id);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_database_from_before_player_versions_is_brought_up_to_date_with_its_players(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        var won = LiveServer.DefaultStart.ToUnixTimeSeconds();
        await using (var first = await LiveServer.StartAsync(database))
        {
            await first.PostAsync("uploadData", "dev-1", Records.Upload("Player01", [(1, 3, 2, won), (2, 1, 0, won)]));
        }

        // The schema as the server before the player version left it.
        await RunAsync(database, "ALTER TABLE players DROP COLUMN version", "UPDATE schema_version SET version = 1");

        await using var second = await LiveServer.StartAsync(database);
        // The first write after the upgrade: level 1 goes from 2 to 3 blue stars and level 2 from
        // 1 to 2 stars, so the old row must be both readable and writable.
        var raised = await second.PostAsync("uploadData", "dev-1", Records.Upload("", [(1, 3, 3, won), (2, 2, 0, won)]));
        var renamed = await second.PostAsync("editName", "dev-1", "{\"name\":\"Renamed01\"}");
        var stored = (await second.PostAsync("uploadData", "dev-1", Records.Upload("", [], status: "insert"))).Data;

        Assert.True(raised.Code == 200, raised.Body);
        Assert.Equal(200, renamed.Code);
        Assert.Equal("Renamed01", stored.GetProperty("name").GetString());
        Assert.Equal($"[[1,3,31,3,{won},3,3],[2,2,32,2,{won},0,0]]", stored.GetProperty("stagesInfo").GetRawText());
        // The ranking counts blue stars, 3 + 0, and not the 5 ordinary stars.
        Assert.Equal(3, (await second.GetAsync("getRankData", "dev-1")).Data.GetProperty("self_rank")[0].GetProperty("star_num").GetInt32());
    }

    /// <summary>
    /// Runs the statements in the given order on a connection of its own, outside any server. For
    /// PostgreSQL the connection string already selects this test's schema, so plain table names
    /// reach the right tables. For SQLite pooling is off, so closing the connection releases the
    /// file.
    /// </summary>
    private static async Task RunAsync(TestDatabase database, params string[] statements)
    {
        System.Data.Common.DbConnection connection = database.Kind == "sqlite"
            ? new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(database.DataDir!, Storage.SqliteGameStore.FileName)};Pooling=False")
            : new Npgsql.NpgsqlConnection(database.ConnectionString);
        await using (connection)
        {
            await connection.OpenAsync();
            foreach (var sql in statements)
            {
                await using var command = connection.CreateCommand();
                command.CommandText = sql;
                await command.ExecuteNonQueryAsync();
            }
        }
    }
}
