/*
 * Starts stores and whole services on databases at different schema versions and checks which
 * migrations end up recorded. Open builds a store with a chosen migration list, EnsureSchemaAsync
 * applies it, and VersionsAsync reads back the versions for comparison with that list. AddColumn
 * stands one version above the standard migrations and plays the part of a newer release. Each
 * test takes fresh options from the shared StartedServers field, since a changed schema would
 * spoil another test's database.
 */
using System.Data.Common;
using System.Net;
using Volkaris.CloudServer.Storage;

namespace Volkaris.CloudServer.Tests;

/// <summary>Upgrades of the schema: in order, each once, one start at a time, and never over a newer schema.</summary>
public sealed class SchemaMigrationTests : IAsyncDisposable
{
    // Fails when it runs twice, so a race that applied it twice would fail a start.
    static readonly SchemaMigration AddColumn = new(SqlCloudStore.StandardMigrations[^1].Version + 1, "a column for the test",
        change => change.ExecuteAsync("ALTER TABLE progress ADD COLUMN added_by_test INTEGER"));

    readonly StartedServers servers = new("schema");

    public static TheoryData<string> Stores => TestStores.Rows;

    [Theory, MemberData(nameof(Stores))]
    public async Task ServicesStartingTogetherOnAnOldSchemaBothUpgradeItOnceAndKeepItsAccounts(string store)
    {
        var options = await servers.FreshAsync(store);
        var name = RunningCloudServer.UniqueName();
        string token;
        // The block ends the first service before its tables are altered below, so nothing else
        // uses the database meanwhile.
        await using (var first = await RunningCloudServer.StartAsync(options))
        {
            token = await first.NewAccountAsync(name);
            await first.SaveAsync(token, """{"coins":42,"weaponLevel":1,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":2,"difficulty":1}""");
        }
        // As the first version left it: accounts, tokens and progress only.
        await using (var database = await TestStores.OpenDatabaseAsync(store, servers.DataDirectory, options))
        {
            // Removes what later versions added and then sets the schema back to version 1, so the
            // next start has upgrades to run on a database that already holds an account.
            await TestStores.ExecuteAsync(database, "DELETE FROM token_lifetimes", "DELETE FROM account_names", "DROP TABLE login_attempts",
                TestStores.SchemaBackTo(1));
        }

        // Both starts run at once and meet the same old schema. A migration applied by both could
        // fail one of them, and StartAllAsync would then throw.
        var upgraded = await RunningCloudServer.StartAllAsync(options, 2);
        foreach (var server in upgraded)
            servers.Keep(server);

        // Compares the sequences in order, so a version that is missing, recorded twice or
        // unexpected fails the test.
        await using (var database = await TestStores.OpenDatabaseAsync(store, servers.DataDirectory, options))
            Assert.Equal(SqlCloudStore.StandardMigrations.Select(migration => migration.Version), await VersionsAsync(database));
        foreach (var server in upgraded)
        {
            // Uses the token issued before the upgrade, whose lifetime row was deleted, so the
            // upgrade has to keep old sign-ins working.
            var load = await server.LoadAsync(token);
            Assert.Equal(HttpStatusCode.OK, load.Status);
            Assert.Contains("\"coins\":42", load.ProgressJson);
            Assert.Equal(HttpStatusCode.OK, (await server.LoginAsync(name)).Status);
        }
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task AMigrationRunsOnceWhenManyStartsMeetIt(string store)
    {
        var options = await servers.FreshAsync(store);
        // Brings the database up to the standard version first, which leaves AddColumn as the only
        // migration the four stores compete for.
        await using (var current = Open(store, options, SqlCloudStore.StandardMigrations))
            await current.EnsureSchemaAsync(0, CancellationToken.None);

        IReadOnlyList<SchemaMigration> newer = [.. SqlCloudStore.StandardMigrations, AddColumn];
        // In the first round the four stores race to apply AddColumn; in the second they find it
        // already recorded and must leave it alone.
        for (var round = 0; round < 2; round++)
        {
            var stores = Enumerable.Range(0, 4).Select(_ => Open(store, options, newer)).ToArray();
            try
            {
                await Task.WhenAll(stores.Select(started => started.EnsureSchemaAsync(0, CancellationToken.None)));
            }
            finally
            {
                // Also runs when one of the starts failed, so no store stays open on the database.
                foreach (var started in stores)
                    await started.DisposeAsync();
            }
        }

        await using var database = await TestStores.OpenDatabaseAsync(store, servers.DataDirectory, options);
        Assert.Equal(newer.Select(migration => migration.Version), await VersionsAsync(database));
        // Fails if the column does not exist, even though the table has no rows. The version list
        // alone would not show that the statement ran.
        await TestStores.ExecuteAsync(database, "SELECT added_by_test FROM progress");
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task AnUpgradeThatFailsLeavesTheSchemaAsItWas(string store)
    {
        var options = await servers.FreshAsync(store);
        await using (var current = Open(store, options, SqlCloudStore.StandardMigrations))
            await current.EnsureSchemaAsync(0, CancellationToken.None);
        // Takes the version after AddColumn, so AddColumn has already run when this one throws.
        var failing = new SchemaMigration(AddColumn.Version + 1, "a step that fails", _ => throw new InvalidOperationException("step failed"));

        await using (var upgrading = Open(store, options, [.. SqlCloudStore.StandardMigrations, AddColumn, failing]))
            await Assert.ThrowsAsync<InvalidOperationException>(() => upgrading.EnsureSchemaAsync(0, CancellationToken.None));

        await using var database = await TestStores.OpenDatabaseAsync(store, servers.DataDirectory, options);
        // AddColumn is missing here although it succeeded itself: the pending migrations are
        // undone together when a later one fails.
        Assert.Equal(SqlCloudStore.StandardMigrations.Select(migration => migration.Version), await VersionsAsync(database));
        // Accepts any DbException, because SQLite and Postgres each throw their own subclass for
        // an unknown column.
        await Assert.ThrowsAnyAsync<DbException>(() => TestStores.ExecuteAsync(database, "SELECT added_by_test FROM progress"));
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task AStartOnASchemaFromANewerServiceRefusesAndSaysWhy(string store)
    {
        var options = await servers.FreshAsync(store);
        await using (var newer = Open(store, options, [.. SqlCloudStore.StandardMigrations, AddColumn]))
            await newer.EnsureSchemaAsync(0, CancellationToken.None);

        // The refusal comes from CreateAsync, before the service is started and could take
        // requests.
        var refusal = await Assert.ThrowsAsync<SchemaTooNewException>(() => CloudServerApp.CreateAsync(options));

        // If the standard migrations ended at 4, AddColumn would be 5 and the message would hold
        // "version 5" and "up to 4 only".
        Assert.Contains($"version {AddColumn.Version}", refusal.Message);
        Assert.Contains($"up to {AddColumn.Version - 1} only", refusal.Message);
    }

    [Fact]
    public async Task TheProgramRefusingANewerSchemaEndsWithItsMessage()
    {
        // SQLite alone, since the data directory is all the process needs to be given to find the
        // prepared database.
        var options = await servers.FreshAsync(TestStores.Sqlite);
        await using (var newer = Open(TestStores.Sqlite, options, [.. SqlCloudStore.StandardMigrations, AddColumn]))
            await newer.EnsureSchemaAsync(0, CancellationToken.None);

        using var service = CloudServerProcess.Start("--data-dir", options.DataDirectory);

        // Waits for the process to end by itself, so a service that started despite the newer
        // schema would not pass.
        Assert.Equal(1, await service.ExitCodeAsync());
        Assert.Contains(service.Output, line => line.StartsWith("The cloud save service could not start: The database's schema is at version", StringComparison.Ordinal));
    }

    /// <summary>
    /// The initializer replaces the store's migration list before EnsureSchemaAsync is called. For
    /// Postgres the options must carry a connection string.
    /// </summary>
    static SqlCloudStore Open(string store, CloudServerOptions options, IReadOnlyList<SchemaMigration> migrations) =>
        store == TestStores.Postgres
            ? new PostgresCloudStore(options.PostgresConnectionString!) { Migrations = migrations }
            : new SqliteCloudStore(options.DataDirectory) { Migrations = migrations };

    static async Task<List<int>> VersionsAsync(DbConnection database)
    {
        await using var command = database.CreateCommand();
        // Sorted by version, so the result can be compared item by item with a migration list in
        // ascending order.
        command.CommandText = "SELECT version FROM schema_migrations ORDER BY version";
        await using var reader = await command.ExecuteReaderAsync();
        var versions = new List<int>();
        while (await reader.ReadAsync())
            versions.Add(reader.GetInt32(0));
        return versions;
    }

    public ValueTask DisposeAsync() => servers.DisposeAsync();
}
