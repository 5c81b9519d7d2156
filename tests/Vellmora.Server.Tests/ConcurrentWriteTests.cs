using System.Text.Json;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Vellmora.Server.Tests;

/// <summary>
/// Writes of one player that arrive together: whatever order the database lets them in, none is
/// lost. The database is held from outside until every request has read what is stored and waits
/// to write, so that the writes really meet.
/// </summary>
public sealed class ConcurrentWriteTests
{
    private static readonly long Now = LiveServer.DefaultStart.ToUnixTimeSeconds();

    // Long enough for a request to read and reach the held lock; a request that is slower only
    // makes the writes meet less, never the test fail.
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(400);

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Two_uploads_of_one_player_at_once_both_keep_their_results_score_and_level(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var server = await LiveServer.StartAsync(database);
        await Upload(server, "dev-1", Records.Upload("Player01", [(1, 1, 1, Now), (2, 1, 0, Now), (3, 1, 0, Now), (4, 1, 0, Now)]));
        // Between the score the player had and the two new ones: its rank counts every bucket above it.
        await Upload(server, "dev-2", Records.WithBlueStars("Player02", 3, Now));

        // Both start from the same stored state and bring a better level 2, one also levels 3 and 5.
        var first = Records.Upload("Player01", [(1, 1, 1, Now), (2, 3, 3, Now), (3, 1, 0, Now), (4, 1, 0, Now)]);
        var second = Records.Upload("Player01", [(1, 1, 1, Now), (2, 2, 2, Now), (3, 3, 3, Now), (4, 1, 0, Now), (5, 3, 3, Now)]);
        Task<Answer> a, b;
        await using (await WriteHold.TakeAsync(database, "dev-1"))
        {
            a = server.PostAsync("uploadData", "dev-1", first);
            b = server.PostAsync("uploadData", "dev-1", second);
            await Task.Delay(Settle);
            Assert.False(a.IsCompleted || b.IsCompleted, "the uploads did not wait for the held database");
        }

        Assert.All(await Task.WhenAll(a, b), answer => Assert.True(answer.Code == 200, answer.Body));
        var stored = (await server.PostAsync("uploadData", "dev-1", Records.Upload("", [], status: "insert"))).Data;
        var stars = stored.GetProperty("stagesInfo").EnumerateArray().Select(r => (r[0].GetInt32(), r[1].GetInt32())).ToList();
        Assert.Equal([(1, 1), (2, 3), (3, 3), (4, 1), (5, 3)], stars);
        Assert.Equal(6, stored.GetProperty("stage").GetInt32());

        var ranking = (await server.GetAsync("getRankData", "dev-2")).Data;
        Assert.Equal(["Player01:9", "Player02:3"], ranking.GetProperty("rank_list").EnumerateArray()
            .Select(r => $"{r.GetProperty("name").GetString()}:{r.GetProperty("star_num").GetInt32()}"));
        Assert.Equal(2, ranking.GetProperty("self_rank")[0].GetProperty("rank").GetInt64());
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_rename_that_comes_first_is_kept_by_an_upload_without_a_name_that_read_before_it(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var server = await LiveServer.StartAsync(database);
        await Upload(server, "dev-1", Records.WithBlueStars("OldName1", 3, Now));

        Task<Answer> rename, upload;
        await using (await WriteHold.TakeAsync(database, "dev-1"))
        {
            // The rename reaches the held database first; the upload reads the old name and waits behind it.
            rename = server.PostAsync("editName", "dev-1", "{\"name\":\"Renamed1\"}");
            await Task.Delay(Settle);
            upload = server.PostAsync("uploadData", "dev-1", Records.WithBlueStars("", 6, Now));
            await Task.Delay(Settle);
            Assert.False(rename.IsCompleted || upload.IsCompleted, "the writes did not wait for the held database");
        }

        Assert.Equal(200, (await rename).Code);
        var uploaded = await upload;
        Assert.Equal(200, uploaded.Code);
        Assert.Equal("Renamed1", uploaded.Data.GetProperty("name").GetString());
        var row = (await server.GetAsync("getRankData", "dev-1")).Data.GetProperty("self_rank")[0];
        Assert.Equal("Renamed1", row.GetProperty("name").GetString());
        Assert.Equal(6, row.GetProperty("star_num").GetInt32());
    }

    private static async Task Upload(LiveServer server, string device, string body)
    {
        var answer = await server.PostAsync("uploadData", device, body);
        Assert.True(answer.Code == 200, answer.Body);
    }

    /// <summary>
    /// Keeps the server from writing the player of a device until disposed: SQLite's write lock of
    /// the whole file, PostgreSQL's lock of the player's row. Reads go on meanwhile.
    /// </summary>
    private sealed class WriteHold : IAsyncDisposable
    {
        private readonly System.Data.Common.DbConnection connection;
        private readonly System.Data.Common.DbTransaction tx;

        private WriteHold(System.Data.Common.DbConnection connection, System.Data.Common.DbTransaction tx)
        {
            this.connection = connection;
            this.tx = tx;
        }

        public static async Task<WriteHold> TakeAsync(TestDatabase database, string device)
        {
            if (database.Kind == "sqlite")
            {
                var file = new SqliteConnection(new SqliteConnectionStringBuilder
                {
                    DataSource = Path.Combine(database.DataDir!, Storage.SqliteGameStore.FileName),
                    Pooling = false,
                }.ToString());
                await file.OpenAsync();
                // BEGIN IMMEDIATE: the write lock is taken now.
                return new WriteHold(file, file.BeginTransaction(deferred: false));
            }

            var pg = new NpgsqlConnection(database.ConnectionString);
            await pg.OpenAsync();
            var tx = await pg.BeginTransactionAsync();
            await using var lockRow = new NpgsqlCommand("SELECT id FROM players WHERE device_token = @token FOR UPDATE", pg, tx);
            lockRow.Parameters.AddWithValue("token", device);
            Assert.NotNull(await lockRow.ExecuteScalarAsync());
            return new WriteHold(pg, tx);
        }

        public async ValueTask DisposeAsync()
        {
            await tx.RollbackAsync();
            await tx.DisposeAsync();
            await connection.DisposeAsync();
        }
    }
}
