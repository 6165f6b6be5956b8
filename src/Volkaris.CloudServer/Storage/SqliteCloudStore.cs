using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Volkaris.CloudServer.Storage;

/// <summary>The default store: one SQLite file in the data directory, both created on first start.</summary>
public sealed class SqliteCloudStore : SqlCloudStore
{
    public const string FileName = "cloud.db";
    const string BusyTimeout = "PRAGMA busy_timeout = 10000";

    readonly string connectionString;

    public SqliteCloudStore(string dataDirectory)
    {
        // The file holds password and token hashes: keep the directory private to its owner.
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(dataDirectory);
        else
            Directory.CreateDirectory(dataDirectory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataDirectory, FileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            ForeignKeys = true,
        }.ToString();
    }

    protected override string IdentityColumn => "INTEGER PRIMARY KEY AUTOINCREMENT";

    // A commit appends to the write-ahead log instead of rewriting a journal, and readers do not
    // wait for writers; every commit is still on disk before it is answered.
    protected override string DatabaseSettings => "PRAGMA journal_mode = WAL";

    protected override string BinaryType => "BLOB";

    protected override async ValueTask<DbConnection> OpenConnectionAsync(CancellationToken cancellation)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancellation);
        // Concurrent writers wait for each other inside SQLite too, also where a statement
        // finishes while its reader closes, which the driver's own retries do not cover.
        await using var wait = connection.CreateCommand();
        wait.CommandText = BusyTimeout;
        await wait.ExecuteNonQueryAsync(cancellation);
        return connection;
    }

    public override ValueTask DisposeAsync()
    {
        // Pooled connections keep the file open; release it so the directory can be moved or removed.
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
        return ValueTask.CompletedTask;
    }
}
