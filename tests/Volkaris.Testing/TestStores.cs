using System.Data.Common;
using System.Text;
using Microsoft.Data.Sqlite;
using Npgsql;
using Volkaris.CloudServer;
using Volkaris.CloudServer.Storage;

namespace Volkaris.Testing;

/// <summary>
/// The two databases every service test runs against. PostgreSQL comes from VOLKARIS_TEST_POSTGRES
/// (test.sh sets it up). Without it the PostgreSQL runs are skipped on a developer's machine, but
/// fail under CI, so a broken set-up cannot pass as green.
/// </summary>
public static class TestStores
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";
    public const string PostgresVariable = "VOLKARIS_TEST_POSTGRES";

    public static string? PostgresConnectionString => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } value ? value : null;

    public static bool PostgresRequired => Environment.GetEnvironmentVariable("CI") is { Length: > 0 } ci && ci != "false";

    public static bool PostgresIncluded => PostgresConnectionString is not null || PostgresRequired;

    public static string[] All => PostgresIncluded ? [Sqlite, Postgres] : [Sqlite];

    /// <summary>One theory row per store.</summary>
    public static TheoryData<string> Rows => new(All);

    /// <summary>Every case row once per store, the store first.</summary>
    public static IEnumerable<object?[]> Cross(IEnumerable<object?[]> cases) =>
        from store in All from row in cases select new object?[] { store }.Concat(row).ToArray();

    /// <summary>
    /// Fast settings for a server on a free loopback port; SQLite keeps its file in <paramref name="dataDirectory"/>.
    /// Every test calls from 127.0.0.1 into one shared PostgreSQL database, so the limits over all
    /// names and of registrations are out of reach here; the tests of those limits use a <see cref="FreshStore"/>.
    /// </summary>
    public static CloudServerOptions Options(string store, string dataDirectory) => new()
    {
        Address = "http://127.0.0.1:0",
        DataDirectory = dataDirectory,
        PostgresConnectionString = store == Postgres ? RequirePostgres() : null,
        PasswordIterations = 1000,
        HashingConcurrency = 64,
        HashingQueue = 1000,
        LoginAttemptsPerAddress = 1_000_000,
        LoginAttemptsOverall = 1_000_000,
        RegistrationsPerAddress = 1_000_000,
        RegistrationsOverall = 1_000_000,
    };

    /// <summary>
    /// A direct connection to a store's database, for looking at what the service wrote. It is not
    /// pooled, so it closes when disposed instead of staying open beside the services' pools.
    /// </summary>
    public static async Task<DbConnection> OpenDatabaseAsync(string store, string dataDirectory, CloudServerOptions? options = null)
    {
        DbConnection connection = store == Postgres
            ? new NpgsqlConnection(new NpgsqlConnectionStringBuilder(options?.PostgresConnectionString ?? RequirePostgres()) { Pooling = false }.ConnectionString)
            : new SqliteConnection($"Data Source={Path.Combine(dataDirectory, SqliteCloudStore.FileName)};Pooling=False");
        await connection.OpenAsync();
        return connection;
    }

    /// <summary>Runs statements one after another on a connection the test opened.</summary>
    public static async Task ExecuteAsync(DbConnection database, params string[] statements)
    {
        foreach (var statement in statements)
        {
            await using var command = database.CreateCommand();
            command.CommandText = statement;
            await command.ExecuteNonQueryAsync();
        }
    }

    /// <summary>Every value of every row, texts as they are and byte strings as hex.</summary>
    public static async Task<string> ReadAllAsync(DbConnection database, string query)
    {
        await using var command = database.CreateCommand();
        command.CommandText = query;
        await using var reader = await command.ExecuteReaderAsync();
        var all = new StringBuilder();
        while (await reader.ReadAsync())
        {
            for (var column = 0; column < reader.FieldCount; column++)
                all.Append(reader.GetValue(column) is byte[] bytes ? Convert.ToHexString(bytes) : reader.GetValue(column)).Append('|');
        }
        return all.ToString();
    }

    /// <summary>The statement that makes a database look as an older service left it: its schema at that version.</summary>
    public static string SchemaBackTo(int version) => $"DELETE FROM schema_migrations WHERE version > {version}";

    /// <summary>
    /// The test database's connection string, each pool kept small: the tests start many services at
    /// once, and together with other users of the server they must stay under its connection limit.
    /// </summary>
    public static string RequirePostgres() => PostgresConnectionString is { } connection
        ? new NpgsqlConnectionStringBuilder(connection) { MaxPoolSize = 5 }.ConnectionString
        : throw new InvalidOperationException($"{PostgresVariable} is not set, so the PostgreSQL runs cannot start; ./test.sh sets it up when run as root.");
}

/// <summary>
/// A store that starts empty: SQLite in a new data directory, PostgreSQL in a schema of its own,
/// which is as empty as a fresh database. Disposing it drops the schema, so runs leave nothing behind.
/// </summary>
public sealed class FreshStore : IAsyncDisposable
{
    readonly string? schema;

    FreshStore(CloudServerOptions options, string? schema)
    {
        Options = options;
        this.schema = schema;
    }

    /// <summary>Settings of a service on this store.</summary>
    public CloudServerOptions Options { get; }

    public static async Task<FreshStore> CreateAsync(string store, string dataDirectory)
    {
        var options = TestStores.Options(store, dataDirectory);
        if (store != TestStores.Postgres)
            return new(options, null);
        var schema = "fresh_" + Guid.NewGuid().ToString("N");
        await ExecuteAsync($"CREATE SCHEMA {schema}");
        options.PostgresConnectionString += $";Search Path={schema}";
        return new(options, schema);
    }

    public async ValueTask DisposeAsync()
    {
        if (schema is not null)
            await ExecuteAsync($"DROP SCHEMA {schema} CASCADE");
    }

    static async Task ExecuteAsync(string sql)
    {
        await using var database = await TestStores.OpenDatabaseAsync(TestStores.Postgres, "");
        await using var command = database.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }
}

/// <summary>PostgreSQL connection strings for tests about waiting.</summary>
public static class PostgresSettings
{
    /// <summary>The same database, where a statement that waits two seconds for a lock held elsewhere fails instead.</summary>
    public static string WithoutLongLockWaits(string connectionString) =>
        new NpgsqlConnectionStringBuilder(connectionString) { Options = "-c lock_timeout=2000" }.ConnectionString;

    /// <summary>The same database, its sessions named so the test can count them in pg_stat_activity.</summary>
    public static string Named(string connectionString, string applicationName) =>
        new NpgsqlConnectionStringBuilder(connectionString) { ApplicationName = applicationName }.ConnectionString;
}

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>A fact that needs PostgreSQL: skipped with the reason on a machine without it, run (and failing) under CI.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (!TestStores.PostgresIncluded)
            Skip = $"{TestStores.PostgresVariable} is not set: the PostgreSQL runs of the cloud service tests are skipped. Run ./test.sh as root, or set it to a connection string.";
    }
}
