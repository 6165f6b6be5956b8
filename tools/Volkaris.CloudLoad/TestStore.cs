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
        Directory.Delete(DataDirectory, recursive: true);
    }
}
