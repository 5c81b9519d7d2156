using System.Data.Common;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Vellmora.Server.Storage;

/// <summary>
/// One SQLite file in the server's data folder, in write-ahead-log mode so that readers never wait
/// for a writer. Several servers on one machine may share the file; writes take turns.
/// </summary>
internal sealed class SqliteGameStore : SqlGameStore
{
    /// <summary>Name of the database file inside the data folder.</summary>
    public const string FileName = "vellmora-server.db";

    private static readonly string[] Schema =
    [
        """
        CREATE TABLE players (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            device_token TEXT NOT NULL UNIQUE,
            name TEXT NOT NULL DEFAULT '',
            record TEXT,
            created_at INTEGER NOT NULL,
            updated_at INTEGER NOT NULL);
        CREATE TABLE level_results (
            player_id INTEGER NOT NULL REFERENCES players (id),
            level INTEGER NOT NULL,
            star INTEGER NOT NULL,
            play_time INTEGER NOT NULL,
            new_star INTEGER NOT NULL,
            result_time INTEGER NOT NULL,
            blue_star INTEGER NOT NULL,
            blue_new_star INTEGER NOT NULL,
            PRIMARY KEY (player_id, level)) WITHOUT ROWID;
        CREATE TABLE period_scores (
            period INTEGER NOT NULL,
            player_id INTEGER NOT NULL REFERENCES players (id),
            star_num INTEGER NOT NULL,
            reached_at INTEGER NOT NULL,
            PRIMARY KEY (period, player_id)) WITHOUT ROWID;
        CREATE INDEX period_scores_order ON period_scores (period, star_num DESC, reached_at, player_id);
        CREATE TABLE rank_buckets (
            period INTEGER NOT NULL,
            star_num INTEGER NOT NULL,
            players INTEGER NOT NULL,
            PRIMARY KEY (period, star_num)) WITHOUT ROWID;
        CREATE TABLE claims (
            player_id INTEGER NOT NULL REFERENCES players (id),
            period INTEGER NOT NULL,
            final_rank INTEGER NOT NULL,
            reward TEXT NOT NULL,
            claimed_at INTEGER NOT NULL,
            PRIMARY KEY (player_id, period)) WITHOUT ROWID;
        """,
    ];

    private readonly string connectionString;
    private readonly SemaphoreSlim writeGate = new(1, 1);

    /// <summary>Uses (and creates when missing) the database file in <paramref name="dataDir"/>.</summary>
    public SqliteGameStore(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        Path = System.IO.Path.GetFullPath(System.IO.Path.Combine(dataDir, FileName));
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // Writers of other servers on the same file are waited for, not failed.
            DefaultTimeout = 30,
        }.ToString();
    }

    /// <summary>The database file.</summary>
    public string Path { get; }

    /// <inheritdoc />
    protected override IReadOnlyList<string> Migrations => Schema;

    /// <inheritdoc />
    protected override string LockRowSuffix => "";

    /// <inheritdoc />
    protected override async Task<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancel);
        return connection;
    }

    /// <inheritdoc />
    protected override async Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancel)
    {
        // In WAL mode NORMAL keeps the file consistent through a crash; only the last commits
        // before a power cut may be lost, which the next sync of the game repairs.
        await ExecuteAsync(connection, null, "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 30000", cancel);
        // BEGIN IMMEDIATE: take the write lock now, so that two writers never both read and then
        // fail to upgrade.
        return ((SqliteConnection)connection).BeginTransaction(deferred: false);
    }

    /// <inheritdoc />
    protected override async Task LockForMigrationAsync(DbConnection connection, DbTransaction tx, CancellationToken cancel)
    {
        // The immediate transaction already excludes other writers. WAL mode is a property of the
        // file and stays set; it cannot change inside a transaction, so it was set before (see
        // PrepareFileAsync).
        await Task.CompletedTask;
    }

    /// <summary>Switches the file to write-ahead logging; must run outside a transaction.</summary>
    public async Task PrepareFileAsync(CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        await ExecuteAsync(connection, null, "PRAGMA busy_timeout = 30000; PRAGMA journal_mode = WAL", cancel);
    }

    /// <inheritdoc />
    protected override async Task<IDisposable?> EnterWriteAsync(CancellationToken cancel)
    {
        await writeGate.WaitAsync(cancel);
        return new Releaser(writeGate);
    }

    /// <inheritdoc />
    protected override async Task WriteResultsAsync(DbConnection connection, DbTransaction tx, long playerId, List<long[]> results, CancellationToken cancel)
    {
        // The whole list in one statement, as a JSON array unpacked by SQLite: one call instead of
        // one per result.
        var rows = new StringBuilder(results.Count * 48);
        rows.Append('[');
        for (var i = 0; i < results.Count; i++)
        {
            rows.Append(i == 0 ? "[" : ",[");
            var r = results[i];
            for (var c = 0; c < RecordRulesLength; c++)
            {
                rows.Append(c == 0 ? "" : ",").Append(r[c].ToString(CultureInfo.InvariantCulture));
            }

            rows.Append(']');
        }

        rows.Append(']');
        await ExecuteAsync(connection, tx, """
            INSERT INTO level_results (player_id, level, star, play_time, new_star, result_time, blue_star, blue_new_star)
            SELECT @id, j.value ->> 0, j.value ->> 1, j.value ->> 2, j.value ->> 3, j.value ->> 4, j.value ->> 5, j.value ->> 6
            FROM json_each(@rows) AS j WHERE true
            ON CONFLICT (player_id, level) DO UPDATE SET
                star = excluded.star, play_time = excluded.play_time, new_star = excluded.new_star,
                result_time = excluded.result_time, blue_star = excluded.blue_star, blue_new_star = excluded.blue_new_star
            """, cancel, ("id", playerId), ("rows", rows.ToString()));
    }

    private sealed class Releaser(SemaphoreSlim gate) : IDisposable
    {
        private int released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref released, 1) == 0)
            {
                gate.Release();
            }
        }
    }

    private const int RecordRulesLength = Api.RecordRules.ResultLength;
}
