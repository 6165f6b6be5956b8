/*
 * Gives one service run storage of its own and removes it afterwards. CreateAsync makes a
 * temporary directory in both modes and, given a PostgreSQL connection string, also a randomly
 * named schema, which the service reaches through the search path in its connection string.
 * DisposeAsync removes both, so call it once the service has stopped using them.
 */
using Npgsql;

namespace Volkaris.CloudLoad;

/// <summary>An empty store for one service run: a new SQLite directory, or a new schema in the PostgreSQL database.</summary>
public sealed class TestStore : IAsyncDisposable
{
    /// <summary>
    /// Null exactly when schema is null, which marks a SQLite store.
    /// </summary>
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
        var dataDirectory = Path.Combine(Path.GetTempPath(), "volkaris-cloud-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDirectory);
        if (postgresConnectionString is null)
            return new TestStore("SQLite", dataDirectory, null, null);
        // The name goes into the SQL text unquoted, so it must stay a plain identifier: a letter
        // first, then hex digits without hyphens.
        var schema = "load_" + Guid.NewGuid().ToString("N");
        await ExecuteAsync(postgresConnectionString, $"CREATE SCHEMA {schema}");
        return new TestStore("PostgreSQL", dataDirectory, postgresConnectionString, schema);
    }

    static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        // CASCADE is needed because PostgreSQL refuses to drop a schema that still holds tables.
        if (schema is not null)
            await ExecuteAsync(adminConnectionString!, $"DROP SCHEMA {schema} CASCADE");
        Directory.Delete(DataDirectory, recursive: true);
    }
}
