using System.Data.Common;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace Volkaris.CloudServer.Storage;

/// <summary>The default store: one SQLite file in the data directory, both created on first start.</summary>
public sealed class SqliteCloudStore : SqlCloudStore
{
    public const string FileName = "cloud.db";
    const string BusyTimeout = "PRAGMA busy_timeout = 10000";

    readonly string connectionString;
    readonly string path;

    public SqliteCloudStore(string dataDirectory)
    {
        // The file holds password and token hashes: keep the directory private to its owner.
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(dataDirectory);
        else
            Directory.CreateDirectory(dataDirectory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        path = Path.Combine(dataDirectory, FileName);
        var settings = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, ForeignKeys = true };
        using (var creating = new SqliteConnection(settings.ToString()))
            creating.Open();
        // Made once here; a file that goes missing later is an error, never a new empty database.
        settings.Mode = SqliteOpenMode.ReadWrite;
        connectionString = settings.ToString();
    }

    protected override string IdentityColumn => "INTEGER PRIMARY KEY AUTOINCREMENT";

    // A commit appends to the write-ahead log instead of rewriting a journal, and readers do not
    // wait for writers; every commit is still on disk before it is answered.
    protected override string DatabaseSettings => "PRAGMA journal_mode = WAL";

    protected override string BinaryType => "BLOB";

    protected override async ValueTask<DbConnection> OpenConnectionAsync(CancellationToken cancellation)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync(cancellation);
            // Concurrent writers wait for each other inside SQLite too, also where a statement
            // finishes while its reader closes, which the driver's own retries do not cover.
            await using (var wait = connection.CreateCommand())
            {
                wait.CommandText = BusyTimeout;
                await wait.ExecuteNonQueryAsync(cancellation);
            }
            // A file deleted or replaced under the service still takes writes, which the next start never sees.
            ConfirmDurable(connection);
            return connection;
        }
        catch (SqliteException failure) when (failure.SqliteErrorCode == SQLitePCL.raw.SQLITE_CANTOPEN)
        {
            await connection.DisposeAsync();
            throw new StoreUnavailableException($"the SQLite file {path} cannot be opened: {failure.Message}");
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    protected override void ConfirmDurable(DbConnection connection)
    {
        var moved = 0;
        var handle = ((SqliteConnection)connection).Handle ?? throw new StoreUnavailableException("the SQLite connection is closed");
        if (FileControl(handle.DangerousGetHandle(), "main\0"u8.ToArray(), FileHasMoved, ref moved) != 0 || moved != 0)
            throw new StoreUnavailableException($"the SQLite file {path} is no longer the one at its path (deleted, moved or replaced)");
    }

    // SQLITE_FCNTL_HAS_MOVED: whether the open file is still the one its path names.
    const int FileHasMoved = 20;

    [DllImport("e_sqlite3", EntryPoint = "sqlite3_file_control")]
    static extern int FileControl(IntPtr database, byte[] schema, int operation, ref int result);

    public override ValueTask DisposeAsync()
    {
        // Pooled connections keep the file open; release it so the directory can be moved or removed.
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
        return ValueTask.CompletedTask;
    }
}
