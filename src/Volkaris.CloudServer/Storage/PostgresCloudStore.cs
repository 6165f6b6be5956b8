using System.Data.Common;
using Npgsql;

namespace Volkaris.CloudServer.Storage;

/// <summary>The store of a shared deployment: a PostgreSQL database named by a connection string.</summary>
public sealed class PostgresCloudStore(string connectionString) : SqlCloudStore
{
    readonly NpgsqlDataSource dataSource = NpgsqlDataSource.Create(connectionString);

    protected override string IdentityColumn => "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY";

    protected override string BinaryType => "BYTEA";

    protected override async ValueTask<DbConnection> OpenConnectionAsync(CancellationToken cancellation) =>
        await dataSource.OpenConnectionAsync(cancellation);

    public override ValueTask DisposeAsync() => dataSource.DisposeAsync();
}
