using Npgsql;

namespace Vellmora.Server.Tests;

/// <summary>
/// A fresh, empty database for one test: a temporary SQLite folder, or a new schema in the
/// PostgreSQL database named by <see cref="PostgresVariable"/>. Several servers may be started on it.
/// </summary>
public sealed class TestDatabase : IAsyncDisposable
{
    /// <summary>The environment variable with a PostgreSQL connection string; without it the PostgreSQL cases are skipped.</summary>
    public const string PostgresVariable = "VELLMORA_TEST_POSTGRES";

    /// <summary>The storage kinds every storage test runs on.</summary>
    public static TheoryData<string> Kinds => new() { "sqlite", "postgres" };

    private readonly string? schema;
    private readonly string? adminConnection;

    private TestDatabase(string kind, string? dataDir, string? connectionString, string? schema, string? adminConnection)
    {
        Kind = kind;
        DataDir = dataDir;
        ConnectionString = connectionString;
        this.schema = schema;
        this.adminConnection = adminConnection;
    }

    /// <summary>"sqlite" or "postgres".</summary>
    public string Kind { get; }

    /// <summary>The SQLite data folder.</summary>
    public string? DataDir { get; }

    /// <summary>The PostgreSQL connection string, pointed at this test's own schema.</summary>
    public string? ConnectionString { get; }

    /// <summary>Creates the database; skips the test when PostgreSQL is asked for and not configured.</summary>
    public static async Task<TestDatabase> CreateAsync(string kind)
    {
        if (kind == "sqlite")
        {
            var dir = Path.Combine(Path.GetTempPath(), "vellmora-server-test-" + Guid.NewGuid().ToString("N"));
            return new TestDatabase(kind, dir, null, null, null);
        }

        var baseConnection = Environment.GetEnvironmentVariable(PostgresVariable);
        Skip.If(string.IsNullOrWhiteSpace(baseConnection),
            $"PostgreSQL case skipped: set {PostgresVariable} to a connection string (.ci/run does)");
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(baseConnection))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await create.ExecuteNonQueryAsync();
        }

        var builder = new NpgsqlConnectionStringBuilder(baseConnection) { SearchPath = schema };
        return new TestDatabase(kind, null, builder.ToString(), schema, baseConnection);
    }

    /// <summary>Points server settings at this database.</summary>
    public void Apply(GameServerOptions options)
    {
        options.DataDir = DataDir ?? "unused";
        options.Postgres = ConnectionString;
    }

    public async ValueTask DisposeAsync()
    {
        if (DataDir != null)
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(DataDir, recursive: true);
            }
            catch (IOException)
            {
                // A file still held open only leaves litter in the temporary folder.
            }

            return;
        }

        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(adminConnection);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", connection);
        await drop.ExecuteNonQueryAsync();
    }
}
