using System.Data.Common;
using System.Security.Cryptography;

namespace Volkaris.CloudServer.Storage;

/// <summary>
/// The store's SQL, shared by both databases; a subclass only opens connections and names
/// its column types. Every value travels as a parameter.
/// </summary>
public abstract class SqlCloudStore : ICloudStore
{
    const string SchemaTemplate = """
        CREATE TABLE IF NOT EXISTS accounts (
            id {identity},
            username TEXT NOT NULL UNIQUE,
            password_salt {binary} NOT NULL,
            password_hash {binary} NOT NULL,
            password_iterations INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS tokens (
            token_hash {binary} PRIMARY KEY,
            account_id BIGINT NOT NULL REFERENCES accounts (id)
        );
        CREATE TABLE IF NOT EXISTS progress (
            account_id BIGINT PRIMARY KEY REFERENCES accounts (id),
            coins INTEGER NOT NULL,
            weapon_level INTEGER NOT NULL,
            squad_base_count INTEGER NOT NULL,
            coin_multiplier_level INTEGER NOT NULL,
            completed_levels INTEGER NOT NULL,
            difficulty INTEGER NOT NULL
        );
        """;

    /// <summary>Column type of an auto-numbered primary key.</summary>
    protected abstract string IdentityColumn { get; }

    /// <summary>Column type of byte strings.</summary>
    protected abstract string BinaryType { get; }

    protected abstract ValueTask<DbConnection> OpenConnectionAsync(CancellationToken cancellation);

    /// <summary>The schema statements as this database runs them safely when several services start at once.</summary>
    protected virtual string SerializeSchemaCreation(string statements) => statements;

    public abstract ValueTask DisposeAsync();

    public Task EnsureSchemaAsync(CancellationToken cancellation) =>
        ExecuteAsync(SerializeSchemaCreation(SchemaTemplate.Replace("{identity}", IdentityColumn).Replace("{binary}", BinaryType)), cancellation);

    public Task<long?> CreateAccountAsync(string username, PasswordHash password, CancellationToken cancellation) =>
        ReadSingleAsync<long?>(
            """
            INSERT INTO accounts (username, password_salt, password_hash, password_iterations)
            VALUES (@username, @salt, @hash, @iterations)
            ON CONFLICT (username) DO NOTHING
            RETURNING id
            """,
            row => row.GetInt64(0), cancellation,
            ("@username", username), ("@salt", password.Salt), ("@hash", password.Hash), ("@iterations", password.Iterations));

    public Task<StoredAccount?> FindAccountAsync(string username, CancellationToken cancellation) =>
        ReadSingleAsync<StoredAccount?>(
            "SELECT id, password_salt, password_hash, password_iterations FROM accounts WHERE username = @username",
            row => new StoredAccount(row.GetInt64(0), new PasswordHash(Bytes(row, 1), Bytes(row, 2), row.GetInt32(3))),
            cancellation, ("@username", username));

    public Task AddTokenAsync(long accountId, byte[] tokenHash, CancellationToken cancellation) =>
        ExecuteAsync("INSERT INTO tokens (token_hash, account_id) VALUES (@hash, @account)", cancellation,
            ("@hash", tokenHash), ("@account", accountId));

    public async Task<long?> FindTokenOwnerAsync(byte[] tokenHash, CancellationToken cancellation)
    {
        var owner = await ReadSingleAsync<(long Account, byte[] Hash)?>(
            "SELECT account_id, token_hash FROM tokens WHERE token_hash = @hash",
            row => (row.GetInt64(0), Bytes(row, 1)), cancellation, ("@hash", tokenHash));
        // The lookup finds the row; the bytes are then confirmed in constant time.
        return owner is { } found && CryptographicOperations.FixedTimeEquals(found.Hash, tokenHash) ? found.Account : null;
    }

    public Task<ProgressRecord?> LoadProgressAsync(long accountId, CancellationToken cancellation) =>
        ReadSingleAsync<ProgressRecord?>(
            """
            SELECT coins, weapon_level, squad_base_count, coin_multiplier_level, completed_levels, difficulty
            FROM progress WHERE account_id = @account
            """,
            row => new ProgressRecord(row.GetInt32(0), row.GetInt32(1), row.GetInt32(2), row.GetInt32(3), row.GetInt32(4), row.GetInt32(5)),
            cancellation, ("@account", accountId));

    public Task SaveProgressAsync(long accountId, ProgressRecord progress, CancellationToken cancellation) =>
        ExecuteAsync(
            """
            INSERT INTO progress (account_id, coins, weapon_level, squad_base_count, coin_multiplier_level, completed_levels, difficulty)
            VALUES (@account, @coins, @weapon, @squad, @multiplier, @completed, @difficulty)
            ON CONFLICT (account_id) DO UPDATE SET
                coins = excluded.coins,
                weapon_level = excluded.weapon_level,
                squad_base_count = excluded.squad_base_count,
                coin_multiplier_level = excluded.coin_multiplier_level,
                completed_levels = excluded.completed_levels,
                difficulty = excluded.difficulty
            """,
            cancellation,
            ("@account", accountId), ("@coins", progress.Coins), ("@weapon", progress.WeaponLevel),
            ("@squad", progress.SquadBaseCount), ("@multiplier", progress.CoinMultiplierLevel),
            ("@completed", progress.CompletedLevels), ("@difficulty", progress.Difficulty));

    async Task ExecuteAsync(string sql, CancellationToken cancellation, params (string Name, object Value)[] parameters)
    {
        await using var connection = await OpenConnectionAsync(cancellation);
        await using var command = Prepare(connection, sql, parameters);
        await command.ExecuteNonQueryAsync(cancellation);
    }

    /// <summary>Maps the first row of a query, or gives the default when there is none.</summary>
    async Task<T> ReadSingleAsync<T>(string sql, Func<DbDataReader, T> map, CancellationToken cancellation,
        params (string Name, object Value)[] parameters)
    {
        await using var connection = await OpenConnectionAsync(cancellation);
        await using var command = Prepare(connection, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        return await reader.ReadAsync(cancellation) ? map(reader) : default!;
    }

    static DbCommand Prepare(DbConnection connection, string sql, (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    static byte[] Bytes(DbDataReader row, int column) => row.GetFieldValue<byte[]>(column);
}
