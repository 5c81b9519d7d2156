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
        // Every write of a player raises its version, so that an upload prepared from what it read
        // can tell whether the player changed before it wrote.
        "ALTER TABLE players ADD COLUMN version INTEGER NOT NULL DEFAULT 0",
    ];

    private readonly string connectionString;

    // One writer, taken in turn: SQLite lets one writer in at a time and makes the others sleep and
    // retry; queueing them here wakes the next one the moment the previous commits.
    private readonly SemaphoreSlim writeGate = new(1, 1);

    // A bounded set of readers, each opened once and kept with its prepared statements. SQLite's
    // calls run on the calling thread, so the bound is also how many pool threads reads may hold.
    private readonly SemaphoreSlim readerGate;
    private readonly Stack<SqliteConnection> idleReaders = new();
    private readonly List<SqliteConnection> allConnections = [];
    private readonly Dictionary<SqliteConnection, Dictionary<string, DbCommand>> commands = new(ReferenceEqualityComparer.Instance);
    private SqliteConnection? writer;
    private bool disposed;

    // Copies the write-ahead log back into the database file in the background.
    private SqliteConnection? checkpointer;
    private Timer? checkpointTimer;
    private int checkpointing;

    /// <summary>Uses (and creates when missing) the database file in <paramref name="dataDir"/>.</summary>
    public SqliteGameStore(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        Path = System.IO.Path.GetFullPath(System.IO.Path.Combine(dataDir, FileName));
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // The store keeps its own connections for its whole life.
            Pooling = false,
            // Writers of other servers on the same file are waited for, not failed.
            DefaultTimeout = 30,
        }.ToString();
        ReaderCount = Math.Clamp(Environment.ProcessorCount, 2, 16);
        readerGate = new SemaphoreSlim(ReaderCount, ReaderCount);
    }

    /// <summary>The database file.</summary>
    public string Path { get; }

    /// <summary>How many reads run at once at most.</summary>
    public int ReaderCount { get; }

    /// <inheritdoc />
    protected override IReadOnlyList<string> Migrations => Schema;

    /// <inheritdoc />
    protected override string LockRowSuffix => "";

    /// <inheritdoc />
    protected override bool ReadsInline => true;

    /// <inheritdoc />
    protected override async ValueTask<DbConnection> OpenAsync(bool write, CancellationToken cancel)
    {
        if (write)
        {
            await writeGate.WaitAsync(cancel);
            try
            {
                ObjectDisposedException.ThrowIf(disposed, this);
                // In WAL mode NORMAL keeps the file consistent through a crash; only the last commits
                // before a power cut may be lost, which the next sync of the game repairs.
                // The writer never checkpoints itself (a checkpoint syncs the file, which would hold
                // every queued upload): the checkpointer does it beside it.
                return writer ??= Connect("PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 30000"
                                          + (checkpointer != null ? "; PRAGMA wal_autocheckpoint = 0" : ""));
            }
            catch
            {
                writeGate.Release();
                throw;
            }
        }

        await readerGate.WaitAsync(cancel);
        try
        {
            lock (idleReaders)
            {
                ObjectDisposedException.ThrowIf(disposed, this);
                if (idleReaders.TryPop(out var idle))
                {
                    return idle;
                }
            }

            // A reader never writes; query_only makes sure of it.
            return Connect("PRAGMA busy_timeout = 30000; PRAGMA query_only = 1");
        }
        catch
        {
            readerGate.Release();
            throw;
        }
    }

    /// <inheritdoc />
    protected override ValueTask ReleaseAsync(DbConnection connection, bool write)
    {
        if (write)
        {
            writeGate.Release();
            return ValueTask.CompletedTask;
        }

        lock (idleReaders)
        {
            idleReaders.Push((SqliteConnection)connection);
        }

        readerGate.Release();
        return ValueTask.CompletedTask;
    }

    /// <inheritdoc />
    protected override Dictionary<string, DbCommand>? CommandsOf(DbConnection connection)
    {
        lock (idleReaders)
        {
            return commands[(SqliteConnection)connection];
        }
    }

    private SqliteConnection Connect(string pragmas)
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        using (var setup = connection.CreateCommand())
        {
            setup.CommandText = pragmas;
            setup.ExecuteNonQuery();
        }

        lock (idleReaders)
        {
            allConnections.Add(connection);
            commands[connection] = new Dictionary<string, DbCommand>(StringComparer.Ordinal);
        }

        return connection;
    }

    /// <inheritdoc />
    protected override Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancel) =>
        // BEGIN IMMEDIATE: take the write lock now, so that two writers never both read and then
        // fail to upgrade.
        Task.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: false));

    /// <inheritdoc />
    protected override async Task LockForMigrationAsync(DbConnection connection, DbTransaction tx, CancellationToken cancel)
    {
        // The immediate transaction already excludes other writers. WAL mode is a property of the
        // file and stays set; it cannot change inside a transaction, so it was set before (see
        // PrepareFileAsync).
        await Task.CompletedTask;
    }

    /// <summary>Switches the file to write-ahead logging (must run outside a transaction) and starts the checkpointer.</summary>
    public async Task PrepareFileAsync(CancellationToken cancel)
    {
        await using (var connection = new SqliteConnection(connectionString))
        {
            await connection.OpenAsync(cancel);
            await using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA busy_timeout = 30000; PRAGMA journal_mode = WAL";
            await command.ExecuteNonQueryAsync(cancel);
        }

        checkpointer = new SqliteConnection(connectionString);
        checkpointer.Open();
        checkpointTimer = new Timer(_ => Checkpoint(), null, CheckpointEveryMs, CheckpointEveryMs);
    }

    private const int CheckpointEveryMs = 250;

    /// <summary>
    /// A passive checkpoint: it copies what no reader still needs and waits for nobody, so the
    /// writer and the readers go on meanwhile. With the log fully copied the next writer starts it
    /// over from the beginning, so it stays small.
    /// </summary>
    private void Checkpoint()
    {
        if (Interlocked.Exchange(ref checkpointing, 1) != 0)
        {
            return;
        }

        try
        {
            lock (idleReaders)
            {
                if (disposed || checkpointer == null)
                {
                    return;
                }
            }

            using var command = checkpointer.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
            command.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // Busy or closing: the next tick tries again.
        }
        finally
        {
            Volatile.Write(ref checkpointing, 0);
        }
    }

    /// <inheritdoc />
    public override async ValueTask DisposeAsync()
    {
        if (checkpointTimer != null)
        {
            await checkpointTimer.DisposeAsync();
        }

        // Running calls end first: every reader's and the writer's turn is taken before closing.
        await writeGate.WaitAsync();
        for (var i = 0; i < ReaderCount; i++)
        {
            await readerGate.WaitAsync();
        }

        lock (idleReaders)
        {
            disposed = true;
            foreach (var kept in commands.Values.SelectMany(c => c.Values))
            {
                kept.Dispose();
            }

            foreach (var connection in allConnections)
            {
                connection.Dispose();
            }

            // Last: closing the last connection copies the log back and removes it.
            checkpointer?.Dispose();
            checkpointer = null;

            commands.Clear();
            allConnections.Clear();
            idleReaders.Clear();
            writer = null;
        }

        // Turns are given back so that a late call fails with "disposed" instead of waiting forever.
        readerGate.Release(ReaderCount);
        writeGate.Release();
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

    private const int RecordRulesLength = Api.RecordRules.ResultLength;
}
