/*
 * Backs up a store with the repository's scripts, destroys it, restores it and compares the result
 * with what was there. The SQLite and Postgres tests hand their own backup, loss and restore steps
 * to RoundTripAsync, which fills the store and runs them in that order. It compares twice: first
 * the tables as text, with no server running, then through a restarted server that must accept the
 * live tokens and refuse the revoked one. Script turns a failing script into a failed test that
 * shows the script's output.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Npgsql;

namespace Volkaris.CloudServer.Tests;

/// <summary>scripts/backup-cloud.sh and restore-cloud.sh: a store lost after its backup comes back row for row.</summary>
public sealed class BackupRoundTripTests : IAsyncDisposable
{
    /// <summary>
    /// Just these tables are compared, so a table missing from this list could be lost in a restore
    /// without failing the comparison.
    /// </summary>
    static readonly string[] Tables = ["schema_migrations", "accounts", "account_names", "tokens", "token_lifetimes", "progress", "login_attempts"];

    readonly StartedServers servers = new("backup");
    // Apart from the data directory, which the test deletes as a lost disk would.
    readonly string backups = Directory.CreateTempSubdirectory("volkaris-backups-").FullName;

    [ToolFact("sqlite3")]
    public async Task ASqliteStoreComesBackWithEveryAccountTokenAndRecord()
    {
        var options = await servers.FreshAsync(TestStores.Sqlite);
        var backup = Path.Combine(backups, "cloud.db");

        await RoundTripAsync(TestStores.Sqlite, options,
            () => Script("backup-cloud.sh", "--sqlite", options.DataDirectory, backup),
            () => Directory.Delete(options.DataDirectory, recursive: true),
            () => Script("restore-cloud.sh", "--sqlite", backup, options.DataDirectory));
    }

    [PostgresFact]
    public async Task APostgresStoreComesBackWithEveryAccountTokenAndRecord()
    {
        var options = await servers.FreshAsync(TestStores.Postgres);
        var connection = new NpgsqlConnectionStringBuilder(options.PostgresConnectionString);
        // Names the database alone; host, port, user and password reach the script through the
        // environment that Script sets.
        var database = $"dbname={connection.Database}";
        var backup = Path.Combine(backups, "cloud.dump");

        await RoundTripAsync(TestStores.Postgres, options,
            () => Script("backup-cloud.sh", "--schema", connection.SearchPath!, "--postgres", database, backup),
            () => DropSchema(options, connection.SearchPath!),
            () => Script("restore-cloud.sh", "--postgres", backup, database));
    }

    /// <summary>Accounts with live and revoked tokens and saved progress, a backup while the service runs, the store lost, then restored.</summary>
    static async Task RoundTripAsync(string store, CloudServerOptions options, Action backUp, Action lose, Action restore)
    {
        // Maps each live token to the progress its account must return after the restore.
        var tokens = new Dictionary<string, string>();
        string revoked;
        string before;
        await using (var server = await RunningCloudServer.StartAsync(options))
        {
            for (var player = 0; player < 3; player++)
            {
                var name = RunningCloudServer.UniqueName();
                var token = await server.NewAccountAsync(name);
                await server.SaveAsync(token, Progress(100 + player));
                tokens[token] = Progress(100 + player);
                // A second login gives the account another token, so three players make six. One
                // is revoked below, and the other token of that account must go on working.
                tokens[(await server.LoginAsync(name)).Member("token")!] = Progress(100 + player);
            }
            // Whichever token comes first will do, since it is removed from the expected ones.
            revoked = tokens.Keys.First();
            await server.LogoutAsync(revoked);
            tokens.Remove(revoked);
            // A wrong password leaves a login counter behind, which comes back as well.
            await server.LoginAsync(RunningCloudServer.UniqueName(), "wrong-password");

            backUp();
            // Read after the backup with no request in between, so both hold the same state. A
            // write between the two would make the comparison fail.
            before = await ContentsAsync(store, options);
        }

        lose();
        restore();

        // Compared before a server starts on the restored store, so nothing the server writes can
        // hide or cause a difference.
        Assert.Equal(before, await ContentsAsync(store, options));
        await using var restored = await RunningCloudServer.StartAsync(options);
        foreach (var (token, progress) in tokens)
        {
            var load = await restored.LoadAsync(token);
            Assert.Equal(HttpStatusCode.OK, load.Status);
            Assert.Equal(progress, load.ProgressJson);
        }
        Assert.Equal(HttpStatusCode.Unauthorized, (await restored.LoadAsync(revoked)).Status);
    }

    /// <summary>
    /// Coins of 100, 101 and 102 tell the players apart, so progress restored to the wrong account
    /// is noticed. The loaded JSON is compared as text, so the order of the members matters too.
    /// </summary>
    static string Progress(int coins) =>
        $$"""{"coins":{{coins}},"weaponLevel":2,"squadBaseCount":4,"coinMultiplierLevel":1,"completedLevels":5,"difficulty":1}""";

    static async Task<string> ContentsAsync(string store, CloudServerOptions options)
    {
        await using var database = await TestStores.OpenDatabaseAsync(store, options.DataDirectory, options);
        var contents = new List<string>();
        // Sorting by the first column keeps the comparison free of the order in which rows happen
        // to be stored, which a restore may change.
        foreach (var table in Tables)
            contents.Add(table + ": " + await TestStores.ReadAllAsync(database, $"SELECT * FROM {table} ORDER BY 1"));
        return string.Join('\n', contents);
    }

    static void DropSchema(CloudServerOptions options, string schema)
    {
        // Waits on the result because the loss step is a plain Action, which RoundTripAsync does
        // not await.
        using var database = (NpgsqlConnection)TestStores.OpenDatabaseAsync(TestStores.Postgres, "", options).Result;
        using var command = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", database);
        command.ExecuteNonQuery();
    }

    /// <summary>Runs a script of scripts/ with the test database's address and password in libpq's variables, as an operator would.</summary>
    static void Script(string script, params string[] args)
    {
        var start = new ProcessStartInfo(RepositoryTools.PathOf(Path.Combine("scripts", script)));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        // Without a Postgres test database the variables stay as they are, and the SQLite scripts
        // still run.
        if (TestStores.PostgresConnectionString is { } postgres)
        {
            var connection = new NpgsqlConnectionStringBuilder(postgres);
            start.Environment["PGHOST"] = connection.Host;
            start.Environment["PGPORT"] = connection.Port.ToString(CultureInfo.InvariantCulture);
            start.Environment["PGUSER"] = connection.Username;
            start.Environment["PGPASSWORD"] = connection.Password;
        }
        var (exitCode, output, errors) = RepositoryTools.RunToEnd(start);
        Assert.True(exitCode == 0, $"{script} failed ({exitCode}):\n{output}{errors}");
    }

    public async ValueTask DisposeAsync()
    {
        await servers.DisposeAsync();
        // The backups lie outside the servers' data directory, so they have to be deleted
        // separately.
        Directory.Delete(backups, recursive: true);
    }
}
