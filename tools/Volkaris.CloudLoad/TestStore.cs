using Npgsql;

namespace Volkaris.CloudLoad;

/// <summary>An empty store for one service run: a new SQLite directory, or a new schema in the PostgreSQL database.</summary>
public sealed class TestStore : IAsyncDisposable
{
    readonly string? adminConnectionString;
    readonly string? schema;

    TestStore(string name, string dataDirectory, string? adminConnectionString, string? schema)
    {
        Name = name;
        DataDirectory = dataDirectory;
        this.adminConnectionString = adminConnectionString;
        this.schema = schema;
    }

    public string Name { get; }

    public string DataDirectory { get; }

    /// <summary>The connection string the service gets, or null for SQLite.</summary>
    public string? PostgresConnectionString =>
        schema is null ? null : new NpgsqlConnectionStringBuilder(adminConnectionString) { SearchPath = schema }.ConnectionString;

    public static async Task<TestStore> CreateAsync(string? postgresConnectionString)
    {
        var schema = postgresConnectionString is null ? null : "load_" + Guid.NewGuid().ToString("N");
        if (schema is not null)
            await ExecuteAsync(postgresConnectionString!, $"CREATE SCHEMA {schema}");
        // Made only once the schema exists, so a database that refuses leaves nothing behind.
        var dataDirectory = Path.Combine(Path.GetTempPath(), "volkaris-cloud-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDirectory);
        return new TestStore(schema is null ? "SQLite" : "PostgreSQL", dataDirectory, postgresConnectionString, schema);
    }

    /// <summary>
    /// Makes the PostgreSQL schema answer reads but refuse every write, as a database whose disk is
    /// full or that was switched read-only does; the service's open connections see it at once.
    /// </summary>
    public Task RefuseWritesAsync() =>
        ExecuteAsync(adminConnectionString!, $"REVOKE INSERT, UPDATE, DELETE ON ALL TABLES IN SCHEMA {schema} FROM CURRENT_USER");

    /// <summary>Runs one statement on a connection of its own that closes afterwards, beside the service's pool.</summary>
    static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(connectionString) { Pooling = false }.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        if (schema is not null)
            await ExecuteAsync(adminConnectionString!, $"DROP SCHEMA {schema} CASCADE");
        // A run may have deleted it under the service on purpose.
        if (Directory.Exists(DataDirectory))
            Directory.Delete(DataDirectory, recursive: true);
    }
}
