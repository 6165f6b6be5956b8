using System.Data.Common;

namespace Volkaris.CloudServer.Storage;

/// <summary>One step of the schema, applied once, in order, and recorded with its version.</summary>
public sealed record SchemaMigration(int Version, string Description, Func<SchemaChange, Task> ApplyAsync);

/// <summary>A newer service has already moved the database on; running this one over it could break what it wrote.</summary>
public sealed class SchemaTooNewException(int found, int known) : InvalidOperationException(
    $"The database's schema is at version {found}, but this service knows versions up to {known} only: a newer service has upgraded it. " +
    "Start that newer version, or restore a backup taken before the upgrade.");

/// <summary>The open transaction a migration runs in, which holds the schema lock until it commits.</summary>
public sealed class SchemaChange
{
    readonly SqlCloudStore store;

    internal SchemaChange(SqlCloudStore store, DbConnection connection, DbTransaction transaction, long now, CancellationToken cancellation)
    {
        this.store = store;
        Connection = connection;
        Transaction = transaction;
        Now = now;
        Cancellation = cancellation;
    }

    public DbConnection Connection { get; }

    public DbTransaction Transaction { get; }

    /// <summary>The start's clock, Unix milliseconds.</summary>
    public long Now { get; }

    public CancellationToken Cancellation { get; }

    /// <summary>Runs statements in which {identity} and {binary} stand for this database's column types.</summary>
    public async Task ExecuteAsync(string sql, params (string Name, object Value)[] parameters)
    {
        await using var command = SqlCloudStore.Prepare(Connection, Transaction, store.ColumnTypes(sql), parameters);
        await command.ExecuteNonQueryAsync(Cancellation);
    }

    public Task CreateIndexAsync(SchemaIndex index) => ExecuteAsync(store.CreateIndexStatement(index));

    /// <summary>Adds a column where the table lacks it; {binary} in the definition stands for this database's type.</summary>
    public async Task AddColumnAsync(string table, string column, string definition)
    {
        bool present;
        await using (var command = SqlCloudStore.Prepare(Connection, Transaction, $"SELECT * FROM {table} WHERE 1 = 0", []))
        await using (var reader = await command.ExecuteReaderAsync(Cancellation))
            present = Enumerable.Range(0, reader.FieldCount).Any(field => reader.GetName(field).Equals(column, StringComparison.OrdinalIgnoreCase));
        if (!present)
            await ExecuteAsync($"ALTER TABLE {table} ADD COLUMN {column} {definition}");
    }

    public async Task<List<T>> ReadAllAsync<T>(string sql, Func<DbDataReader, T> map)
    {
        await using var command = SqlCloudStore.Prepare(Connection, Transaction, sql, []);
        await using var reader = await command.ExecuteReaderAsync(Cancellation);
        var rows = new List<T>();
        while (await reader.ReadAsync(Cancellation))
            rows.Add(map(reader));
        return rows;
    }
}

/// <summary>
/// The schema's versions. Each start brings the database up to the newest one it knows: migrations
/// run in order, each once, all in one transaction under a lock, so services starting together
/// take turns and an upgrade that fails leaves the schema as it was.
/// </summary>
public abstract partial class SqlCloudStore
{
    const string VersionTable = """
        CREATE TABLE IF NOT EXISTS schema_migrations (
            version INTEGER PRIMARY KEY,
            description TEXT NOT NULL,
            applied_at BIGINT NOT NULL
        );
        """;

    const string FirstTables = """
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

    const string NameKeyTable = """
        CREATE TABLE IF NOT EXISTS account_names (
            name_key TEXT PRIMARY KEY,
            account_id BIGINT NOT NULL UNIQUE REFERENCES accounts (id)
        );
        """;

    /// <summary>
    /// Every version so far. Databases from before versions were recorded count as version 0: each
    /// step creates only what is missing, so it also fits a database that already has part of it.
    /// A new version is appended here and never changes once released.
    /// </summary>
    public static readonly IReadOnlyList<SchemaMigration> StandardMigrations =
    [
        new(1, "accounts, tokens and progress", change => change.ExecuteAsync(FirstTables)),
        new(2, "token lifetimes", async change =>
        {
            await change.ExecuteAsync(TokenSchema);
            await change.CreateIndexAsync(new("tokens_by_account", "tokens", "account_id"));
            await change.CreateIndexAsync(new("token_lifetimes_by_account", "token_lifetimes", "account_id"));
            await change.ExecuteAsync(AdoptOlderTokens, ("@now", change.Now));
        }),
        new(3, "keys of look-alike names", async change =>
        {
            await change.ExecuteAsync(NameKeyTable);
            await KeyOlderNamesAsync(change);
        }),
        new(4, "login attempt counters", change => change.ExecuteAsync(LoginAttemptSchema)),
        new(5, "look-alike names compared by their confusable skeleton", KeyNamesAnewAsync),
        new(6, "a row the health check writes", change => change.ExecuteAsync(
            "CREATE TABLE IF NOT EXISTS health_probe (id INTEGER PRIMARY KEY, probes BIGINT NOT NULL);")),
        new(7, "login attempts spaced out by growing delays", AddLoginAttemptDelaysAsync),
        // Records saved before revisions count as the first one, so a device that has seen none cannot overwrite them.
        new(8, "record revisions", change => change.AddColumnAsync("progress", "revision", "BIGINT NOT NULL DEFAULT 1")),
    ];

    /// <summary>The versions this store brings its database to; tests add steps of their own.</summary>
    internal IReadOnlyList<SchemaMigration> Migrations { get; init; } = StandardMigrations;

    /// <summary>The statement run first in the migrations' transaction so only one start migrates at a time; none where the transaction itself locks the database.</summary>
    protected virtual string? LockSchema => null;

    public async Task EnsureSchemaAsync(long now, CancellationToken cancellation)
    {
        if (DatabaseSettings is { } settings)
            await ExecuteAsync(settings, cancellation);
        var latest = Migrations[^1].Version;
        // A current schema is left alone without a lock, so a service starting beside running ones
        // never waits for their writes nor holds them up.
        if (Checked(await SchemaVersionAsync(cancellation), latest) == latest)
            return;
        await using var connection = await OpenConnectionAsync(cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        var change = new SchemaChange(this, connection, transaction, now, cancellation);
        if (LockSchema is { } lockStatement)
            await change.ExecuteAsync(lockStatement);
        await change.ExecuteAsync(VersionTable);
        // Read again under the lock: a start that went first may have done the work.
        var current = Checked((await change.ReadAllAsync(CurrentVersion, ReadVersion)).Single(), latest) ?? 0;
        foreach (var migration in Migrations.Where(migration => migration.Version > current))
        {
            await migration.ApplyAsync(change);
            await change.ExecuteAsync("INSERT INTO schema_migrations (version, description, applied_at) VALUES (@version, @description, @now)",
                ("@version", migration.Version), ("@description", migration.Description), ("@now", now));
        }
        await transaction.CommitAsync(cancellation);
    }

    /// <summary>The newest version applied, or null for a database that records none.</summary>
    internal async Task<int?> SchemaVersionAsync(CancellationToken cancellation)
    {
        try
        {
            return await ReadSingleAsync(CurrentVersion, ReadVersion, cancellation);
        }
        catch (DbException)
        {
            // No version table yet (or no database): the locked path creates it, or says what failed.
            return null;
        }
    }

    const string CurrentVersion = "SELECT max(version) FROM schema_migrations";

    static int? ReadVersion(DbDataReader row) => row.IsDBNull(0) ? null : row.GetInt32(0);

    static int? Checked(int? found, int known) => found > known ? throw new SchemaTooNewException(found.Value, known) : found;

    /// <summary>
    /// Accounts registered before names had keys get theirs. Where two older names share a key the
    /// older account takes it; the other still logs in by its exact name.
    /// </summary>
    static async Task KeyOlderNamesAsync(SchemaChange change)
    {
        var unkeyed = await change.ReadAllAsync(
            "SELECT id, username FROM accounts a WHERE NOT EXISTS (SELECT 1 FROM account_names n WHERE n.account_id = a.id) ORDER BY id",
            row => (Id: row.GetInt64(0), Name: row.GetString(1)));
        foreach (var (id, name) in unkeyed)
        {
            if (UserNames.TryKey(name) is { } key)
                await ClaimNameKeyAsync(change.Connection, change.Transaction, key, id, change.Cancellation);
        }
    }

    /// <summary>
    /// Gives every account the key its name has under the present way of comparing names. Where
    /// several names now share a key the oldest account takes it; the others still log in by their exact name.
    /// </summary>
    static async Task KeyNamesAnewAsync(SchemaChange change)
    {
        var accounts = await change.ReadAllAsync(
            "SELECT a.id, a.username, n.name_key FROM accounts a LEFT JOIN account_names n ON n.account_id = a.id ORDER BY a.id",
            row => (Id: row.GetInt64(0), Name: row.GetString(1), Stored: row.IsDBNull(2) ? null : row.GetString(2)));
        var owners = new Dictionary<string, long>();
        foreach (var (id, name, _) in accounts)
        {
            if (UserNames.TryKey(name) is { } key)
                owners.TryAdd(key, id);
        }
        var wanted = owners.ToDictionary(owner => owner.Value, owner => owner.Key);
        var changed = accounts.Where(account => account.Stored != wanted.GetValueOrDefault(account.Id)).ToList();
        // All stale keys go first, so a key moving from one account to an older one is free when claimed.
        foreach (var account in changed.Where(account => account.Stored is not null))
            await change.ExecuteAsync("DELETE FROM account_names WHERE account_id = @account", ("@account", account.Id));
        foreach (var account in changed)
        {
            if (wanted.TryGetValue(account.Id, out var key))
                await ClaimNameKeyAsync(change.Connection, change.Transaction, key, account.Id, change.Cancellation);
        }
    }

    internal string ColumnTypes(string sql) => sql.Replace("{identity}", IdentityColumn).Replace("{binary}", BinaryType);

    internal string CreateIndexStatement(SchemaIndex index) => CreateIndex(index);
}
