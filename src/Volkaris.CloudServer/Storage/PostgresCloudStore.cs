using System.Data.Common;
using Npgsql;

namespace Volkaris.CloudServer.Storage;

/// <summary>The store of a shared deployment: a PostgreSQL database named by a connection string.</summary>
public sealed class PostgresCloudStore(string connectionString) : SqlCloudStore
{
    const long SchemaLockKey = 0x566F6C6B61726973; // "Volkaris"

    readonly NpgsqlDataSource dataSource = NpgsqlDataSource.Create(connectionString);

    protected override string IdentityColumn => "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY";

    protected override string BinaryType => "BYTEA";

    // CREATE INDEX IF NOT EXISTS locks its table against writes even when the index is there, so a
    // service starting beside a running one would deadlock with its token writes. Checking first
    // leaves a complete schema untouched; the migrations' lock below keeps the check and the creation together.
    protected override string CreateIndex(SchemaIndex index) =>
        $"DO $$ BEGIN IF to_regclass('{index.Name}') IS NULL THEN {base.CreateIndex(index)} END IF; END $$;";

    protected override string SkipLockedRows => " FOR UPDATE SKIP LOCKED";

    // Concurrent CREATE TABLE IF NOT EXISTS can collide in PostgreSQL's catalogue; a lock held
    // for the transaction lets one start migrate and the others find the work done.
    protected override string LockSchema => $"SELECT pg_advisory_xact_lock({SchemaLockKey})";

    protected override async ValueTask<DbConnection> OpenConnectionAsync(CancellationToken cancellation) =>
        await dataSource.OpenConnectionAsync(cancellation);

    public override ValueTask DisposeAsync() => dataSource.DisposeAsync();
}
