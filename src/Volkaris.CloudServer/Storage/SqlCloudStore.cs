/*
 * Stores accounts, saved progress and a health probe row, and holds the helpers that the token and
 * schema code also run their SQL through. Each public operation opens its own connection, builds
 * its command with Prepare and disposes both before it returns. Writes end with ConfirmDurable,
 * which a subclass can override to reject a write that would not last. The tables must exist
 * first, so EnsureSchemaAsync has to run before the other operations.
 */
using System.Data.Common;
using System.Security.Cryptography;

namespace Volkaris.CloudServer.Storage;

/// <summary>An index of one column, named as the schema names it.</summary>
public sealed record SchemaIndex(string Name, string Table, string Column);

/// <summary>
/// The store's SQL, shared by both databases; a subclass only opens connections and names
/// its column types. Every value travels as a parameter.
/// </summary>
public abstract partial class SqlCloudStore : ICloudStore
{
    /// <summary>Column type of an auto-numbered primary key.</summary>
    protected abstract string IdentityColumn { get; }

    /// <summary>Column type of byte strings.</summary>
    protected abstract string BinaryType { get; }

    /// <summary>
    /// Must return a connection that is already open, as the helpers run commands on it straight
    /// away. The caller owns it and disposes it.
    /// </summary>
    protected abstract ValueTask<DbConnection> OpenConnectionAsync(CancellationToken cancellation);

    /// <summary>The statement that creates an index where it is missing.</summary>
    protected virtual string CreateIndex(SchemaIndex index) =>
        $"CREATE INDEX IF NOT EXISTS {index.Name} ON {index.Table} ({index.Column});";

    /// <summary>The clause of a sub-select that locks the rows it picks and passes over those locked elsewhere; empty where a writer locks the whole database.</summary>
    protected virtual string SkipLockedRows => "";

    /// <summary>Settings that stay with the database file, set before the schema.</summary>
    protected virtual string? DatabaseSettings => null;

    public abstract ValueTask DisposeAsync();

    /// <summary>
    /// Returns the new id, or null when the username is taken or its look-alike key already belongs
    /// to another account. The account and its key are committed together or not at all.
    /// </summary>
    public async Task<long?> CreateAccountAsync(string username, string nameKey, PasswordHash password, CancellationToken cancellation)
    {
        await using var connection = await OpenConnectionAsync(cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        // On a conflict RETURNING yields no row, and the helper then gives the default. The type
        // has to be long? for that to be null; with long a taken name would look like id 0.
        var id = await ReadSingleAsync<long?>(connection, transaction,
            """
            INSERT INTO accounts (username, password_salt, password_hash, password_iterations)
            VALUES (@username, @salt, @hash, @iterations)
            ON CONFLICT (username) DO NOTHING
            RETURNING id
            """,
            row => row.GetInt64(0), cancellation,
            ("@username", username), ("@salt", password.Salt), ("@hash", password.Hash), ("@iterations", password.Iterations));
        // Leaving without a commit rolls back when the transaction is disposed, so a refused key
        // leaves no account behind.
        if (id is null || !await ClaimNameKeyAsync(connection, transaction, nameKey, id.Value, cancellation))
            return null;
        await transaction.CommitAsync(cancellation);
        ConfirmDurable(connection);
        return id;
    }

    /// <summary>
    /// An exact username ranks 0 and a key match 1, so the exact one wins when both are found. This
    /// matters for older accounts that share a key: only one owns it, and the other is reached by
    /// the first branch alone.
    /// </summary>
    public Task<StoredAccount?> FindAccountAsync(string username, string nameKey, CancellationToken cancellation) =>
        ReadSingleAsync<StoredAccount?>(
            """
            SELECT id, password_salt, password_hash, password_iterations, 0 AS exact FROM accounts WHERE username = @username
            UNION ALL
            SELECT a.id, a.password_salt, a.password_hash, a.password_iterations, 1 AS exact
            FROM account_names n JOIN accounts a ON a.id = n.account_id WHERE n.name_key = @key
            ORDER BY exact LIMIT 1
            """,
            row => new StoredAccount(row.GetInt64(0), new PasswordHash(Bytes(row, 1), Bytes(row, 2), row.GetInt32(3))),
            cancellation, ("@username", username), ("@key", nameKey));

    /// <summary>
    /// Null means the account has never saved. Columns are read by position, so the select list
    /// must keep the order of the record's constructor, with the revision last at index 6.
    /// </summary>
    public Task<StoredProgress?> LoadProgressAsync(long accountId, CancellationToken cancellation) =>
        ReadSingleAsync<StoredProgress?>(
            """
            SELECT coins, weapon_level, squad_base_count, coin_multiplier_level, completed_levels, difficulty, revision
            FROM progress WHERE account_id = @account
            """,
            row => new(new ProgressRecord(row.GetInt32(0), row.GetInt32(1), row.GetInt32(2), row.GetInt32(3), row.GetInt32(4), row.GetInt32(5)),
                row.GetInt64(6)),
            cancellation, ("@account", accountId));

    // One statement compares and writes, so two saves based on the same revision can never both win.
    public async Task<long?> SaveProgressAsync(long accountId, ProgressRecord progress, long? basedOn, CancellationToken cancellation)
    {
        await using var connection = await OpenConnectionAsync(cancellation);
        // Without a row, the insert stores revision 1 whatever basedOn says. With a row at
        // revision 4, basedOn 4 writes and returns 5, while basedOn 3 fails the WHERE, changes
        // nothing and returns null. A null basedOn is sent as -1, which overwrites any revision.
        var revision = await ReadSingleAsync<long?>(connection, null,
            """
            INSERT INTO progress (account_id, coins, weapon_level, squad_base_count, coin_multiplier_level, completed_levels, difficulty, revision)
            VALUES (@account, @coins, @weapon, @squad, @multiplier, @completed, @difficulty, 1)
            ON CONFLICT (account_id) DO UPDATE SET
                coins = excluded.coins,
                weapon_level = excluded.weapon_level,
                squad_base_count = excluded.squad_base_count,
                coin_multiplier_level = excluded.coin_multiplier_level,
                completed_levels = excluded.completed_levels,
                difficulty = excluded.difficulty,
                revision = progress.revision + 1
            WHERE @based < 0 OR progress.revision = @based
            RETURNING revision
            """,
            row => row.GetInt64(0), cancellation,
            ("@account", accountId), ("@coins", progress.Coins), ("@weapon", progress.WeaponLevel),
            ("@squad", progress.SquadBaseCount), ("@multiplier", progress.CoinMultiplierLevel),
            ("@completed", progress.CompletedLevels), ("@difficulty", progress.Difficulty), ("@based", basedOn ?? -1L));
        ConfirmDurable(connection);
        return revision;
    }

    /// <summary>
    /// True only when the row was inserted. The conflict clause names no column, so it covers both
    /// a key already taken and an account that already has one. It runs in the caller's transaction
    /// and leaves the commit to it.
    /// </summary>
    static async Task<bool> ClaimNameKeyAsync(DbConnection connection, DbTransaction? transaction, string nameKey, long accountId, CancellationToken cancellation)
    {
        await using var command = Prepare(connection, transaction,
            "INSERT INTO account_names (name_key, account_id) VALUES (@key, @account) ON CONFLICT DO NOTHING",
            [("@key", nameKey), ("@account", accountId)]);
        return await command.ExecuteNonQueryAsync(cancellation) == 1;
    }

    /// <summary>
    /// Writes rather than reads, so a database that answers queries but refuses writes fails the
    /// check. It reuses the row with id 1, so the table does not grow, and failure shows as an
    /// exception.
    /// </summary>
    public Task CheckAsync(CancellationToken cancellation) =>
        ExecuteAsync("INSERT INTO health_probe (id, probes) VALUES (1, 1) ON CONFLICT (id) DO UPDATE SET probes = health_probe.probes + 1", cancellation);

    /// <summary>Throws <see cref="StoreUnavailableException"/> when what was written on this connection cannot last.</summary>
    protected virtual void ConfirmDurable(DbConnection connection)
    {
    }

    /// <summary>
    /// Runs outside any explicit transaction, which the journal mode setting in DatabaseSettings
    /// needs, as SQLite cannot switch to WAL inside one. Statements that must succeed together
    /// belong in ExecuteTogetherAsync.
    /// </summary>
    async Task<int> ExecuteAsync(string sql, CancellationToken cancellation, params (string Name, object Value)[] parameters)
    {
        await using var connection = await OpenConnectionAsync(cancellation);
        await using var command = Prepare(connection, null, sql, parameters);
        var changed = await command.ExecuteNonQueryAsync(cancellation);
        ConfirmDurable(connection);
        return changed;
    }

    /// <summary>Runs several statements as one transaction: one commit, and nothing half done.</summary>
    async Task ExecuteTogetherAsync(string sql, CancellationToken cancellation, params (string Name, object Value)[] parameters)
    {
        await using var connection = await OpenConnectionAsync(cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        await using (var command = Prepare(connection, transaction, sql, parameters))
            await command.ExecuteNonQueryAsync(cancellation);
        await transaction.CommitAsync(cancellation);
        // Comes after the commit, so a throw here does not undo the write; it keeps the caller
        // from reporting success.
        ConfirmDurable(connection);
    }

    /// <summary>Maps the first row of a query, or gives the default when there is none.</summary>
    async Task<T> ReadSingleAsync<T>(string sql, Func<DbDataReader, T> map, CancellationToken cancellation,
        params (string Name, object Value)[] parameters)
    {
        // A connection of its own sees only committed data. To read inside an open transaction,
        // use the overload that takes one.
        await using var connection = await OpenConnectionAsync(cancellation);
        return await ReadSingleAsync(connection, null, sql, map, cancellation, parameters);
    }

    /// <summary>
    /// Only the first row is mapped, and map runs while the reader is open, so it must copy out
    /// what it needs. Where a missing row must differ from a zero, T has to be nullable.
    /// </summary>
    static async Task<T> ReadSingleAsync<T>(DbConnection connection, DbTransaction? transaction, string sql, Func<DbDataReader, T> map,
        CancellationToken cancellation, params (string Name, object Value)[] parameters)
    {
        await using var command = Prepare(connection, transaction, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        return await reader.ReadAsync(cancellation) ? map(reader) : default!;
    }

    /// <summary>
    /// The caller disposes the command. Names include the @ and must match the SQL's placeholders.
    /// Values are not null, so callers turn an absent one into something else first, as
    /// SaveProgressAsync does. A command on a connection with an open transaction must be given
    /// that transaction.
    /// </summary>
    internal static DbCommand Prepare(DbConnection connection, DbTransaction? transaction, string sql, (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    /// <summary>
    /// Copies the whole value into an array, so the result outlives the reader.
    /// </summary>
    static byte[] Bytes(DbDataReader row, int column) => row.GetFieldValue<byte[]>(column);
}
