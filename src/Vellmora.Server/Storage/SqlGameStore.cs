using System.Data.Common;
using System.Text.Json;
using Vellmora.Server.Api;

namespace Vellmora.Server.Storage;

/// <summary>
/// The storage logic shared by SQLite and PostgreSQL; the two differ only in how a connection is
/// made, how a write transaction starts, the schema's column types and how level results are
/// written in bulk. All SQL is parameterised.
/// </summary>
/// <remarks>
/// Ranks are counted from <c>rank_buckets</c> (players per score of a period) plus the players
/// of the same score ahead by the tie-break, so a rank costs a few hundred index rows however many
/// players the period has. Uploads keep the buckets in step inside their own transaction, with the
/// player's row locked first and buckets touched in ascending score order, so concurrent uploads
/// neither double-count nor deadlock. A player's <c>version</c> rises with every write of the
/// player, so that an upload prepared outside the write can tell whether it still holds.
/// </remarks>
internal abstract class SqlGameStore : IGameStore
{
    private const string SelectPlayer = "SELECT id, name, record, version FROM players WHERE device_token = @token";

    // The player's row and its score of a period (null without one) in one statement.
    private const string SelectPlayerAndScore = """
        SELECT p.id, p.name, p.record, p.version,
            (SELECT s.star_num FROM period_scores s WHERE s.period = @period AND s.player_id = p.id)
        FROM players p WHERE p.device_token = @token
        """;

    // The tie-break as one row comparison, so that the index walks only the equal scores ahead.
    private const string SelfRankSql = """
        SELECT p.id, p.name, s.star_num, CAST(
            (SELECT COALESCE(SUM(b.players), 0) FROM rank_buckets b
              WHERE b.period = s.period AND b.star_num > s.star_num)
          + (SELECT COUNT(*) FROM period_scores t
              WHERE t.period = s.period AND t.star_num = s.star_num
                AND (t.reached_at, t.player_id) < (s.reached_at, s.player_id))
          + 1 AS BIGINT)
        FROM players p JOIN period_scores s ON s.player_id = p.id AND s.period = @period
        WHERE p.device_token = @token
        """;

    /// <summary>
    /// A connection for one call, given back when the lease ends. <paramref name="write"/>: the call
    /// writes, so where the database lets one writer in at a time the lease also holds that turn.
    /// </summary>
    protected abstract ValueTask<DbConnection> OpenAsync(bool write, CancellationToken cancel);

    /// <summary>Gives back a connection from <see cref="OpenAsync"/>.</summary>
    protected abstract ValueTask ReleaseAsync(DbConnection connection, bool write);

    /// <summary>
    /// The prepared commands kept with a long-lived connection, by SQL text; null where the
    /// provider prepares statements itself and every call makes its own command.
    /// </summary>
    protected virtual Dictionary<string, DbCommand>? CommandsOf(DbConnection connection) => null;

    /// <summary>True where the provider's asynchronous reads run synchronously anyway (SQLite).</summary>
    protected virtual bool ReadsInline => false;

    private async ValueTask<Lease> LeaseAsync(bool write, CancellationToken cancel) =>
        new(this, await OpenAsync(write, cancel), write);

    /// <summary>Starts a transaction that may write; SQLite takes its write lock at once.</summary>
    protected abstract Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancel);

    /// <summary>The schema steps in order; step n brings the schema from version n to n + 1.</summary>
    protected abstract IReadOnlyList<string> Migrations { get; }

    /// <summary>Keeps other servers out of the migration until this transaction ends.</summary>
    protected abstract Task LockForMigrationAsync(DbConnection connection, DbTransaction tx, CancellationToken cancel);

    /// <summary>Appended to the player lookup of an upload to lock the row until commit ("" where the whole database is locked).</summary>
    protected abstract string LockRowSuffix { get; }

    /// <summary>Inserts or updates the player's level results.</summary>
    protected abstract Task WriteResultsAsync(DbConnection connection, DbTransaction tx, long playerId, List<long[]> results, CancellationToken cancel);

    /// <inheritdoc />
    public async Task MigrateAsync(CancellationToken cancel)
    {
        await using var lease = await LeaseAsync(write: true, cancel);
        var connection = lease.Connection;
        await using var tx = await BeginWriteAsync(connection, cancel);
        await LockForMigrationAsync(connection, tx, cancel);
        await RunOnceAsync(connection, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", cancel);
        var version = Convert.ToInt32(await RunOnceScalarAsync(connection, tx, "SELECT MAX(version) FROM schema_version", cancel) is { } v and not DBNull ? v : 0);
        if (version > Migrations.Count)
        {
            throw new InvalidOperationException($"the database has schema version {version}, newer than this server ({Migrations.Count})");
        }

        for (var step = version; step < Migrations.Count; step++)
        {
            await RunOnceAsync(connection, tx, Migrations[step], cancel);
        }

        if (version < Migrations.Count)
        {
            await RunOnceAsync(connection, tx, "DELETE FROM schema_version", cancel);
            await RunOnceAsync(connection, tx, "INSERT INTO schema_version (version) VALUES (@v)", cancel, ("v", Migrations.Count));
        }

        await tx.CommitAsync(cancel);
    }

    /// <inheritdoc />
    /// <remarks>
    /// Reading what the player has stored (hundreds of level results) is most of an upload's work in
    /// the database, so a known player's upload reads it first on a reader, where SQLite lets reads
    /// run beside its one writer, and prepares the whole write there. The write then checks, with the
    /// player's row, that the player's version is still the one read: every write of a player raises
    /// it, so an unchanged version means nothing the write was prepared from has changed since. Only
    /// when it has changed (another upload or a rename of the same player came first), and for a new
    /// player, is the stored state read again while writing.
    /// </remarks>
    public async Task<PlayerRecord?> UploadAsync(string deviceToken, PlayerRecord record, long period, int score, long nowMs,
        Func<bool> admitNewPlayer, CancellationToken cancel)
    {
        var scored = period >= 0 && score > 0;
        UploadPlan? plan;
        await using (var readLease = await LeaseAsync(write: false, cancel))
        {
            var stored = await ReadStoredAsync(readLease.Connection, null, deviceToken, lockRow: false, scored ? period : -1, cancel);
            plan = stored == null ? null : PlanUpload(stored, record);
            if (plan is { Write: false })
            {
                // Nothing to write, only the server's copy to give back: it holds when the results
                // were read from the same version of the player as the record.
                if (await VersionOfAsync(readLease.Connection, plan.PlayerId, cancel) == plan.Version)
                {
                    return plan.Reply;
                }

                plan = null;
            }
        }

        await using var lease = await LeaseAsync(write: true, cancel);
        var connection = lease.Connection;
        await using var tx = await BeginWriteAsync(connection, cancel);
        if (plan != null && await ApplyAsync(connection, tx, plan, period, score, nowMs, cancel))
        {
            await tx.CommitAsync(cancel);
            return plan.Reply;
        }

        // A new player, or one that changed since the read: the stored state is read again, now
        // with the player's row locked until commit.
        var locked = await ReadStoredAsync(connection, tx, deviceToken, lockRow: true, scored ? period : -1, cancel);
        if (locked == null)
        {
            if (!admitNewPlayer())
            {
                return null;
            }

            await ExecuteAsync(connection, tx,
                "INSERT INTO players (device_token, name, record, created_at, updated_at) VALUES (@token, '', NULL, @now, @now) ON CONFLICT (device_token) DO NOTHING",
                cancel, ("token", deviceToken), ("now", nowMs));
            locked = await ReadStoredAsync(connection, tx, deviceToken, lockRow: true, scored ? period : -1, cancel)
                     ?? throw new InvalidOperationException("the new player row is missing");
        }

        plan = PlanUpload(locked, record);
        if (plan.Write && !await ApplyAsync(connection, tx, plan, period, score, nowMs, cancel))
        {
            throw new InvalidOperationException("the locked player row changed");
        }

        await tx.CommitAsync(cancel);
        return plan.Reply;
    }

    /// <summary>
    /// What an upload makes of the stored state: the record to give back and, unless the upload only
    /// asks for the server's copy, what to write. <paramref name="record"/> itself is left as it came,
    /// so that a plan made from a state that changed meanwhile can be made again.
    /// </summary>
    private static UploadPlan PlanUpload(StoredState stored, PlayerRecord record)
    {
        var player = stored.Player;
        var kept = player.Record == null ? null : JsonSerializer.Deserialize(player.Record, WireJson.Default.PlayerRecord);
        if (record.StagesInfoStatus == "insert" && kept != null)
        {
            // A record that has never been synchronised, from a device the server knows: the local
            // save was lost. The server's copy is the player's progress.
            kept.Uuid = player.Id;
            kept.Name = player.Name;
            kept.StagesInfo = stored.Results;
            return new UploadPlan(player.Id, player.Version, Write: false, kept, "", "", [], stored.Score);
        }

        var next = record.ShallowCopy();
        // Progress never goes back: a record behind the stored one (a reinstall that played offline
        // first, an old copy of the save) keeps the stored level, star total and each level's best stars.
        if (kept != null)
        {
            next.Stage = Math.Max(record.Stage, kept.Stage);
            next.StarReward = Math.Max(record.StarReward, kept.StarReward);
        }

        var name = record.Name is { Length: > 0 } ? record.Name : player.Name;
        var (merged, changed) = MergeResults(stored.Results, record.StagesInfo!);
        next.Uuid = player.Id;
        next.Name = name;
        // The results have their own table; the record is stored without them.
        next.StagesInfo = [];
        var text = JsonSerializer.Serialize(next, WireJson.Default.PlayerRecord);
        next.StagesInfo = merged;
        return new UploadPlan(player.Id, player.Version, Write: true, next, name, text, changed, stored.Score);
    }

    /// <summary>
    /// Writes a plan in <paramref name="tx"/>, starting with the player's row, which it also locks;
    /// false, with nothing written, when the player's version is no longer the plan's.
    /// </summary>
    private async Task<bool> ApplyAsync(DbConnection connection, DbTransaction tx, UploadPlan plan, long period, int score, long nowMs,
        CancellationToken cancel)
    {
        var updated = await ExecuteAsync(connection, tx,
            "UPDATE players SET name = @name, record = @record, updated_at = @now, version = version + 1 WHERE id = @id AND version = @version",
            cancel, ("name", plan.Name), ("record", plan.Text), ("now", nowMs), ("id", plan.PlayerId), ("version", plan.Version));
        if (updated == 0)
        {
            return false;
        }

        // A sync usually changes a result or two of hundreds: only those are written.
        if (plan.Changed.Count > 0)
        {
            await WriteResultsAsync(connection, tx, plan.PlayerId, plan.Changed, cancel);
        }

        if (period >= 0 && score > 0)
        {
            await RaiseScoreAsync(connection, tx, plan.PlayerId, period, score, plan.Score, nowMs, cancel);
        }

        return true;
    }

    /// <summary>
    /// The stored results with the uploaded ones laid over them, in level order, and the rows that
    /// differ from the stored ones. An uploaded result with fewer stars than the stored one keeps the
    /// stored stars, new stars and play time; its time and blue stars are the upload's (they belong to
    /// the ranking period the device is in). Stored levels the upload lacks stay as they are.
    /// </summary>
    internal static (List<long[]> Merged, List<long[]> Changed) MergeResults(List<long[]> stored, List<long[]> uploaded)
    {
        var byLevel = new SortedDictionary<long, long[]>();
        foreach (var row in stored)
        {
            byLevel[row[0]] = row;
        }

        var changed = new List<long[]>();
        foreach (var up in uploaded)
        {
            var row = up;
            if (byLevel.TryGetValue(up[0], out var old))
            {
                if (old[1] > up[1])
                {
                    row = [up[0], old[1], old[2], old[3], up[4], up[5], up[6]];
                }

                if (old.AsSpan().SequenceEqual(row))
                {
                    continue;
                }
            }

            byLevel[row[0]] = row;
            changed.Add(row);
        }

        return (byLevel.Values.ToList(), changed);
    }

    /// <inheritdoc />
    public async Task<bool> RenameAsync(string deviceToken, string name, long nowMs, CancellationToken cancel)
    {
        await using var lease = await LeaseAsync(write: true, cancel);
        var connection = lease.Connection;
        var changed = await ExecuteAsync(connection, null,
            "UPDATE players SET name = @name, updated_at = @now, version = version + 1 WHERE device_token = @token",
            cancel, ("name", name), ("now", nowMs), ("token", deviceToken));
        return changed > 0;
    }

    /// <inheritdoc />
    public async Task<List<RankEntry>> TopAsync(long period, int top, CancellationToken cancel)
    {
        await using var lease = await LeaseAsync(write: false, cancel);
        var connection = lease.Connection;
        return await TopAsync(connection, period, top, cancel);
    }

    /// <inheritdoc />
    public async Task<(List<RankEntry> Top, SelfRankEntry? Self)> RankingAsync(long period, int top, string deviceToken, CancellationToken cancel)
    {
        await using var lease = await LeaseAsync(write: false, cancel);
        var connection = lease.Connection;
        var rows = await TopAsync(connection, period, top, cancel);
        var self = await SelfRankAsync(connection, period, deviceToken, cancel);
        return (rows, self);
    }

    private async Task<List<RankEntry>> TopAsync(DbConnection connection, long period, int top, CancellationToken cancel)
    {
        await using var cmd = Command(connection, null, """
            SELECT s.player_id, p.name, s.star_num
            FROM period_scores s JOIN players p ON p.id = s.player_id
            WHERE s.period = @period
            ORDER BY s.star_num DESC, s.reached_at, s.player_id
            LIMIT @top
            """, ("period", period), ("top", top));
        var rows = new List<RankEntry>(Math.Min(top, 128));
        await using var reader = await cmd.Command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
        {
            rows.Add(new RankEntry { UserId = reader.GetInt64(0), Name = reader.GetString(1), StarNum = reader.GetInt32(2) });
        }

        return rows;
    }

    /// <inheritdoc />
    public async Task<SelfRankEntry?> SelfRankAsync(long period, string deviceToken, CancellationToken cancel)
    {
        await using var lease = await LeaseAsync(write: false, cancel);
        var connection = lease.Connection;
        return await SelfRankAsync(connection, period, deviceToken, cancel);
    }

    /// <inheritdoc />
    public async Task<ClaimResult> ClaimAsync(string deviceToken, long period, Func<long, List<int[]>> rewardOfRank, long nowMs, CancellationToken cancel)
    {
        // The whole claim on the writer: reading the rank and recording it take one turn.
        await using var lease = await LeaseAsync(write: true, cancel);
        var connection = lease.Connection;
        var player = await FindPlayerAsync(connection, null, deviceToken, "", cancel);
        if (player == null)
        {
            return new ClaimResult(ClaimStatus.UnknownPlayer, 0, []);
        }

        var rank = (await SelfRankAsync(connection, period, deviceToken, cancel))?.Rank ?? 0;
        var reward = rewardOfRank(rank);
        // The primary key (player, period) makes the claim single even when two servers take the
        // same claim at the same moment.
        var recorded = await ExecuteAsync(connection, null,
            "INSERT INTO claims (player_id, period, final_rank, reward, claimed_at) VALUES (@id, @period, @rank, @reward, @now) ON CONFLICT (player_id, period) DO NOTHING",
            cancel, ("id", player.Id), ("period", period), ("rank", rank),
            ("reward", JsonSerializer.Serialize(reward, WireJson.Default.ListInt32Array)), ("now", nowMs));
        if (recorded > 0)
        {
            return new ClaimResult(ClaimStatus.Recorded, rank, reward);
        }

        // Claimed before (a reply that never reached the device, say): the answer is what was recorded then.
        await using var cmd = Command(connection, null,
            "SELECT final_rank, reward FROM claims WHERE player_id = @id AND period = @period", ("id", player.Id), ("period", period));
        await using var reader = await cmd.Command.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel))
        {
            throw new InvalidOperationException("the recorded claim is missing");
        }

        return new ClaimResult(ClaimStatus.AlreadyClaimed, reader.GetInt64(0),
            JsonSerializer.Deserialize(reader.GetString(1), WireJson.Default.ListInt32Array) ?? []);
    }

    /// <inheritdoc />
    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;

    /// <summary>
    /// A command with named parameters (written "@name" in the SQL): the connection's prepared one
    /// for this SQL when it keeps them, with the new values, else a new one.
    /// </summary>
    protected Cmd Command(DbConnection connection, DbTransaction? tx, string sql, params (string Name, object Value)[] parameters)
    {
        var cache = CommandsOf(connection);
        if (cache != null && cache.TryGetValue(sql, out var kept))
        {
            kept.Transaction = tx;
            foreach (var (name, value) in parameters)
            {
                kept.Parameters[name].Value = value;
            }

            return new Cmd(kept, Owned: false);
        }

        var command = NewCommand(connection, tx, sql, parameters);
        if (cache == null)
        {
            return new Cmd(command, Owned: true);
        }

        command.Prepare();
        cache[sql] = command;
        return new Cmd(command, Owned: false);
    }

    private static DbCommand NewCommand(DbConnection connection, DbTransaction? tx, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            command.Parameters.Add(p);
        }

        return command;
    }

    /// <summary>A statement that runs once (a schema step), never kept prepared: the rows it changed.</summary>
    private static async Task<int> RunOnceAsync(DbConnection connection, DbTransaction? tx, string sql, CancellationToken cancel, params (string Name, object Value)[] parameters)
    {
        await using var command = NewCommand(connection, tx, sql, parameters);
        return await command.ExecuteNonQueryAsync(cancel);
    }

    private static async Task<object?> RunOnceScalarAsync(DbConnection connection, DbTransaction? tx, string sql, CancellationToken cancel)
    {
        await using var command = NewCommand(connection, tx, sql);
        return await command.ExecuteScalarAsync(cancel);
    }

    /// <summary>Runs a statement and returns the rows it changed.</summary>
    protected async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? tx, string sql, CancellationToken cancel, params (string Name, object Value)[] parameters)
    {
        await using var cmd = Command(connection, tx, sql, parameters);
        return await cmd.Command.ExecuteNonQueryAsync(cancel);
    }

    private async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? tx, string sql, CancellationToken cancel, params (string Name, object Value)[] parameters)
    {
        await using var cmd = Command(connection, tx, sql, parameters);
        return await cmd.Command.ExecuteScalarAsync(cancel);
    }

    private async Task<StoredPlayer?> FindPlayerAsync(DbConnection connection, DbTransaction? tx, string deviceToken, string suffix, CancellationToken cancel)
    {
        await using var cmd = Command(connection, tx, SelectPlayer + suffix, ("token", deviceToken));
        await using var reader = await cmd.Command.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel))
        {
            return null;
        }

        return PlayerOf(reader);
    }

    private static StoredPlayer PlayerOf(DbDataReader reader) =>
        new(reader.GetInt64(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2), reader.GetInt64(3));

    /// <summary>
    /// The player of the device with its level results and, when <paramref name="period"/> is a
    /// period, its score there (null without one); null when the device is unknown. The player's
    /// row is read first, so that the version read is never newer than the rows read after it.
    /// <paramref name="lockRow"/>: the row is locked until the transaction ends.
    /// </summary>
    private async Task<StoredState?> ReadStoredAsync(DbConnection connection, DbTransaction? tx, string deviceToken, bool lockRow, long period,
        CancellationToken cancel)
    {
        StoredPlayer player;
        int? score = null;
        if (!lockRow)
        {
            await using var cmd = Command(connection, tx, SelectPlayerAndScore, ("token", deviceToken), ("period", period));
            await using (var reader = await cmd.Command.ExecuteReaderAsync(cancel))
            {
                if (!await reader.ReadAsync(cancel))
                {
                    return null;
                }

                player = PlayerOf(reader);
                score = reader.IsDBNull(4) ? null : reader.GetInt32(4);
            }
        }
        else
        {
            // Locked, the score is read once the lock is held: where a lock waits (PostgreSQL), a
            // statement's own view of other rows may predate the wait.
            var found = await FindPlayerAsync(connection, tx, deviceToken, LockRowSuffix, cancel);
            if (found == null)
            {
                return null;
            }

            player = found;
            if (period >= 0)
            {
                var old = await ScalarAsync(connection, tx,
                    "SELECT star_num FROM period_scores WHERE period = @period AND player_id = @id",
                    cancel, ("period", period), ("id", player.Id));
                score = old is null or DBNull ? null : Convert.ToInt32(old);
            }
        }

        return new StoredState(player, score, await ReadResultsAsync(connection, tx, player.Id, cancel));
    }

    private async Task<long> VersionOfAsync(DbConnection connection, long playerId, CancellationToken cancel) =>
        Convert.ToInt64(await ScalarAsync(connection, null, "SELECT version FROM players WHERE id = @id", cancel, ("id", playerId)));

    private async Task<SelfRankEntry?> SelfRankAsync(DbConnection connection, long period, string deviceToken, CancellationToken cancel)
    {
        await using var cmd = Command(connection, null, SelfRankSql, ("period", period), ("token", deviceToken));
        await using var reader = await cmd.Command.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel))
        {
            return null;
        }

        return new SelfRankEntry
        {
            UserId = reader.GetInt64(0),
            Name = reader.GetString(1),
            StarNum = reader.GetInt32(2),
            Rank = reader.GetInt64(3),
        };
    }

    private async Task<List<long[]>> ReadResultsAsync(DbConnection connection, DbTransaction? tx, long playerId, CancellationToken cancel)
    {
        await using var cmd = Command(connection, tx,
            "SELECT level, star, play_time, new_star, result_time, blue_star, blue_new_star FROM level_results WHERE player_id = @id ORDER BY level",
            ("id", playerId));
        var results = new List<long[]>();
        await using var reader = await cmd.Command.ExecuteReaderAsync(cancel);
        // Where the provider's reads complete at once, the rows are read without a task each.
        while (ReadsInline ? reader.Read() : await reader.ReadAsync(cancel))
        {
            var row = new long[RecordRules.ResultLength];
            for (var i = 0; i < row.Length; i++)
            {
                row[i] = reader.GetInt64(i);
            }

            results.Add(row);
        }

        return results;
    }

    /// <summary>Raises the player's score of a period to <paramref name="score"/> from <paramref name="previous"/> (null: none yet), keeping the buckets in step.</summary>
    private async Task RaiseScoreAsync(DbConnection connection, DbTransaction tx, long playerId, long period, int score, int? previous,
        long nowMs, CancellationToken cancel)
    {
        if (previous == null)
        {
            await ExecuteAsync(connection, tx,
                "INSERT INTO period_scores (period, player_id, star_num, reached_at) VALUES (@period, @id, @score, @now)",
                cancel, ("period", period), ("id", playerId), ("score", score), ("now", nowMs));
            await BumpAsync(connection, tx, period, score, 1, cancel);
            return;
        }

        // A score only rises within a period: an older record that arrives late must not lower it.
        if (score <= previous)
        {
            return;
        }

        await ExecuteAsync(connection, tx,
            "UPDATE period_scores SET star_num = @score, reached_at = @now WHERE period = @period AND player_id = @id",
            cancel, ("score", score), ("now", nowMs), ("period", period), ("id", playerId));
        // previous < score: the lower bucket first, the order every upload keeps.
        await BumpAsync(connection, tx, period, previous.Value, -1, cancel);
        await BumpAsync(connection, tx, period, score, 1, cancel);
    }

    private Task<int> BumpAsync(DbConnection connection, DbTransaction tx, long period, int score, int by, CancellationToken cancel) =>
        by > 0
            ? ExecuteAsync(connection, tx,
                "INSERT INTO rank_buckets (period, star_num, players) VALUES (@period, @score, 1) ON CONFLICT (period, star_num) DO UPDATE SET players = rank_buckets.players + 1",
                cancel, ("period", period), ("score", score))
            : ExecuteAsync(connection, tx,
                "UPDATE rank_buckets SET players = players - 1 WHERE period = @period AND star_num = @score",
                cancel, ("period", period), ("score", score));

    /// <summary>A player's row; <paramref name="Version"/> rises with every write of the player.</summary>
    private sealed record StoredPlayer(long Id, string Name, string? Record, long Version);

    /// <summary>What is stored of a player: the row, the score of the upload's period (null: none) and the level results in level order.</summary>
    private sealed record StoredState(StoredPlayer Player, int? Score, List<long[]> Results);

    /// <summary>
    /// An upload made from the stored state of <paramref name="Version"/>: the record to give back
    /// and, when <paramref name="Write"/>, the name and record text of the player's row, the results
    /// that changed and the score it had.
    /// </summary>
    private sealed record UploadPlan(long PlayerId, long Version, bool Write, PlayerRecord Reply, string Name, string Text,
        List<long[]> Changed, int? Score);

    /// <summary>A command for one statement; disposed after use unless its connection keeps it.</summary>
    protected readonly record struct Cmd(DbCommand Command, bool Owned) : IAsyncDisposable
    {
        public ValueTask DisposeAsync() => Owned ? Command.DisposeAsync() : ValueTask.CompletedTask;
    }

    /// <summary>A connection leased for one call.</summary>
    private readonly struct Lease(SqlGameStore store, DbConnection connection, bool write) : IAsyncDisposable
    {
        public DbConnection Connection => connection;

        public ValueTask DisposeAsync() => store.ReleaseAsync(connection, write);
    }
}
