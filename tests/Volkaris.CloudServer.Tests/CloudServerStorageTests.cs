/*
 * Starts real services against each store, stops them, and then checks what they left behind,
 * through a later service or by querying the tables directly. The test runner builds a new
 * instance of the class for each test case, so dataDirectory is different each time and Dispose
 * clears it afterwards. Services and connections that have to meet in one database take the same
 * store, directory and, where it matters, the same options object. Tests that need an empty
 * database or change its schema take their options from a FreshStore instead.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Volkaris.CloudServer.Tests;

/// <summary>What the service leaves in its database: it survives a restart and holds no secrets in clear.</summary>
public sealed class CloudServerStorageTests : IDisposable
{
    /// <summary>
    /// Compared as plain text after a round trip, so spacing and member order have to come back
    /// unchanged too.
    /// </summary>
    const string Progress = """{"coins":900,"weaponLevel":5,"squadBaseCount":6,"coinMultiplierLevel":3,"completedLevels":12,"difficulty":2}""";

    // Nested and not yet there: the first start has to create it.
    readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "volkaris-cloud-tests-" + Guid.NewGuid().ToString("N"), "data");

    public static TheoryData<string> Stores => TestStores.Rows;

    [Theory, MemberData(nameof(Stores))]
    public async Task ProgressSurvivesARestartOfTheService(string store)
    {
        var name = RunningCloudServer.UniqueName();
        // The block disposes the first service before the second one starts, so the progress can
        // only reach the second through the store.
        await using (var first = await RunningCloudServer.StartAsync(TestStores.Options(store, dataDirectory)))
        {
            var token = await first.NewAccountAsync(name);
            await first.SaveAsync(token, Progress);
        }

        await using var restarted = await RunningCloudServer.StartAsync(TestStores.Options(store, dataDirectory));
        // The login answer carries the progress itself, so no separate load is needed.
        var login = await restarted.LoginAsync(name);

        Assert.Equal(HttpStatusCode.OK, login.Status);
        Assert.Equal(Progress, login.ProgressJson);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task TokensHandedOutBeforeTheyHadLifetimesStillWorkAfterAnUpgrade(string store)
    {
        // A store of its own, because the DELETE below has no WHERE clause and the schema is set
        // back for the whole database.
        await using var fresh = await FreshStore.CreateAsync(store, dataDirectory);
        var options = fresh.Options;
        var name = RunningCloudServer.UniqueName();
        string older;
        await using (var first = await RunningCloudServer.StartAsync(options))
            older = await first.NewAccountAsync(name);
        // Older versions kept only the tokens table.
        await using (var database = await TestStores.OpenDatabaseAsync(store, dataDirectory, options))
            await TestStores.ExecuteAsync(database, "DELETE FROM token_lifetimes", TestStores.SchemaBackTo(1));

        // This start finds a token without a lifetime row and has to accept it, which the load
        // below proves.
        await using var upgraded = await RunningCloudServer.StartAsync(options);

        Assert.Equal(HttpStatusCode.OK, (await upgraded.LoadAsync(older)).Status);
        // It counts as the account's oldest: the cap revokes it first.
        var newer = new List<string>();
        // With a cap of 3, for example, the old token and three logins make four, so exactly one
        // has to go.
        for (var login = 0; login < Volkaris.CloudServer.TokenSessions.LiveTokensPerAccount; login++)
            newer.Add((await upgraded.LoginAsync(name)).Member("token")!);
        Assert.Equal(HttpStatusCode.Unauthorized, (await upgraded.LoadAsync(older)).Status);
        // The first new token is the next oldest, so it would be the one missing if the cap
        // revoked one too many.
        Assert.Equal(HttpStatusCode.OK, (await upgraded.LoadAsync(newer[0])).Status);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task PasswordsAndTokensAreStoredOnlyAsHashes(string store)
    {
        var name = RunningCloudServer.UniqueName();
        // Random text cannot turn up in the tables by chance, so a match would mean the password
        // was stored.
        var password = "clear-text-" + Guid.NewGuid().ToString("N");
        await using var server = await RunningCloudServer.StartAsync(TestStores.Options(store, dataDirectory));
        var registered = await server.RegisterAsync(name, password);
        var token = registered.Member("token")!;
        var loginToken = (await server.LoginAsync(name, password)).Member("token")!;

        await using var database = await TestStores.OpenDatabaseAsync(store, dataDirectory);
        var stored = await TestStores.ReadAllAsync(database, "SELECT * FROM accounts") + await TestStores.ReadAllAsync(database, "SELECT * FROM tokens");

        // Proves that the dump holds this account's row; on an empty dump the checks below would
        // pass without testing anything.
        Assert.Contains(name, stored);
        Assert.DoesNotContain(password, stored);
        Assert.DoesNotContain(token, stored);
        Assert.DoesNotContain(loginToken, stored);
        // Hex of every byte value, so a secret stored as raw bytes would show as well.
        Assert.DoesNotContain(Convert.ToHexString(Encoding.UTF8.GetBytes(password)), stored);
        // A token is base64url text, so its raw form is the decoded bytes, unlike the password,
        // whose raw form is its UTF-8 bytes.
        Assert.DoesNotContain(Convert.ToHexString(System.Buffers.Text.Base64Url.DecodeFromChars(token)), stored);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task ServicesStartingTogetherOnAnEmptyDatabaseAllComeUp(string store)
    {
        await using var fresh = await FreshStore.CreateAsync(store, dataDirectory);
        var options = fresh.Options;

        // All four share one options object and so one empty database, where each may find the
        // tables missing.
        var servers = await RunningCloudServer.StartAllAsync(options, 4);

        try
        {
            // Registering through each service shows that it can write, not merely that it
            // started.
            foreach (var server in servers)
                Assert.Equal(HttpStatusCode.OK, (await server.RegisterAsync(RunningCloudServer.UniqueName())).Status);
        }
        finally
        {
            // Runs after a failed assertion too, and before the fresh store is disposed at the end
            // of the method.
            foreach (var server in servers)
                await server.DisposeAsync();
        }
    }

    [PostgresFact]
    public async Task AServiceStartsBesideAnotherOneThatIsWriting()
    {
        await using var fresh = await FreshStore.CreateAsync(TestStores.Postgres, dataDirectory);
        var options = fresh.Options;
        // Started and stopped only to create the tables, which LOCK TABLE needs to find.
        await using (await RunningCloudServer.StartAsync(options))
        {
        }
        // The locks a running service's writes hold until their commit, on every table at once.
        await using var running = await TestStores.OpenDatabaseAsync(TestStores.Postgres, dataDirectory, options);
        await using var writes = await running.BeginTransactionAsync();
        await using (var command = running.CreateCommand())
        {
            // PostgreSQL takes ROW EXCLUSIVE for inserts, updates and deletes. It conflicts with
            // SHARE and stronger locks, such as those of CREATE INDEX and most forms of ALTER
            // TABLE.
            command.CommandText = "LOCK TABLE accounts, tokens, token_lifetimes, progress, account_names, login_attempts IN ROW EXCLUSIVE MODE";
            await command.ExecuteNonQueryAsync();
        }

        // A start that waited for those writes would also hold them up: a deadlock as soon as they go on.
        options.PostgresConnectionString = PostgresSettings.WithoutLongLockWaits(options.PostgresConnectionString!);
        // The commit comes only after this await, so a start that waited for the locks without a
        // limit would never return.
        await using var started = await RunningCloudServer.StartAsync(options);

        await writes.CommitAsync();
        Assert.Equal(HttpStatusCode.OK, (await started.RegisterAsync(RunningCloudServer.UniqueName())).Status);
    }

    [PostgresFact]
    public async Task AStoppedServiceLeavesNoConnectionOpen()
    {
        var options = TestStores.Options(TestStores.Postgres, dataDirectory);
        var session = "volkaris-test-" + Guid.NewGuid().ToString("N");
        // The name travels in the connection string, so the query below can tell this service's
        // sessions from all others.
        options.PostgresConnectionString = PostgresSettings.Named(options.PostgresConnectionString!, session);
        await using (var server = await RunningCloudServer.StartAsync(options))
            await server.NewAccountAsync(RunningCloudServer.UniqueName());

        // Opened without the named options, or this connection would count itself and the result
        // could not reach zero.
        await using var database = await TestStores.OpenDatabaseAsync(TestStores.Postgres, dataDirectory);
        await using var command = database.CreateCommand();
        command.CommandText = "SELECT count(*) FROM pg_stat_activity WHERE application_name = @session";
        command.Parameters.Add(new Npgsql.NpgsqlParameter("@session", session));
        // The server drops a closed session from its list a moment after the client has gone; a
        // session left open would stay for minutes.
        var open = (long)(await command.ExecuteScalarAsync())!;
        // Looks up to 100 times, 50 ms apart, so it gives up after about five seconds and ends
        // early at zero.
        for (var look = 0; look < 100 && open > 0; look++)
        {
            await Task.Delay(50);
            open = (long)(await command.ExecuteScalarAsync())!;
        }
        Assert.Equal(0, open);
    }

    [Fact]
    public async Task TheSqliteFileIsCreatedInAPrivateDirectoryOnFirstStart()
    {
        await using (await RunningCloudServer.StartAsync(TestStores.Options(TestStores.Sqlite, dataDirectory)))
        {
        }

        Assert.True(File.Exists(Path.Combine(dataDirectory, Storage.SqliteCloudStore.FileName)));
        // Owner-only access, 0700. The check is left out on Windows, where File.GetUnixFileMode
        // throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dataDirectory));
    }

    [PostgresFact]
    public async Task PostgresIsReachableWhenItsRunsAreIncluded()
    {
        // Uses no table and starts no service, so a failure here points to the connection.
        await using var database = await TestStores.OpenDatabaseAsync(TestStores.Postgres, dataDirectory);
        await using var command = database.CreateCommand();
        command.CommandText = "SELECT 1";
        Assert.Equal(1, Convert.ToInt32(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        // Deletes the uniquely named parent, since removing only "data" would leave that behind.
        // It may not exist when a test ran on PostgreSQL alone.
        var root = Path.GetDirectoryName(dataDirectory)!;
        if (Directory.Exists(root))
            Directory.Delete(root, recursive: true);
    }
}
