/*
 * Registers and logs in with names that look alike and checks that the server takes them for one
 * account's name. The first test sends twins of a registered name to a running server. The next
 * two build a store that already holds such a pair: they register two unlike names, stop the
 * server, rename one account by SQL, set the schema back and start again on the same store. There
 * an exact stored name must reach its own account, and another look-alike the older one. The last
 * test reads the stored name itself.
 */
using System.Globalization;
using System.Net;

namespace Volkaris.CloudServer.Tests;

/// <summary>Names that look alike on screen are one account's name.</summary>
public sealed class AccountNameTests(CloudServers servers) : IClassFixture<CloudServers>
{
    /// <summary>
    /// Letters are replaced by position, so these rows need a registered name that starts with
    /// kali: index 0 is k, 1 is a, 2 is l and 3 is i. The full-width row adds 0xFEE0 to each
    /// character, k (0x6B) becoming U+FF4B, which works only for names made of the ASCII characters
    /// from ! to ~.
    /// </summary>
    public static IEnumerable<object?[]> Twins => TestStores.Cross(
    [
        // how the twin is written from the registered name
        ["upper case", (Func<string, string>)(name => name.ToUpperInvariant())],
        ["full-width letters", (Func<string, string>)(name => new string(name.Select(c => (char)(c + 0xFEE0)).ToArray()))],
        ["Kelvin sign for k", (Func<string, string>)(name => "\u212A" + name[1..])],
        ["final sigma", (Func<string, string>)(name => name + "\u03C2")],
        ["Cyrillic a", (Func<string, string>)(name => name[..1] + "\u0430" + name[2..])],
        ["dotless i", (Func<string, string>)(name => name[..3] + "\u0131" + name[4..])],
        ["digit one for l", (Func<string, string>)(name => name[..2] + "1" + name[3..])],
        ["space after", (Func<string, string>)(name => name + " ")],
        ["ideographic space before", (Func<string, string>)(name => "\u3000" + name)],
    ]);

    [Theory, MemberData(nameof(Twins))]
    public async Task ALookAlikeOfANameCannotRegisterAndLogsIntoTheOriginal(string store, string kind, Func<string, string> twin)
    {
        var server = await servers.For(store);
        // Starts with k for the Kelvin row and holds a, l and i for the look-alike letters; a sigma ending gets its own registered form.
        var name = "kali" + RunningCloudServer.UniqueName() + (kind == "final sigma" ? "\u03C3" : "");
        var token = await server.NewAccountAsync(name);
        // Seven coins mark this account, so the progress returned by the login below shows which
        // account it reached.
        await server.SaveAsync(token, """{"coins":7,"weaponLevel":0,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":0,"difficulty":0}""");
        // The sigma is cut off before the twin adds its own, so the registered name ends in U+03C3
        // and the look-alike in U+03C2 at the same place. Without the cut the twin would be one
        // letter longer.
        var lookAlike = kind == "final sigma" ? twin(name[..^1]) : twin(name);

        // Tried before the login and with another password, so the login also shows that the
        // refused attempt left the original's password and progress as they were.
        var register = await server.RegisterAsync(lookAlike, "another1");
        var login = await server.LoginAsync(lookAlike);

        Assert.Equal(HttpStatusCode.Conflict, register.Status);
        Assert.Equal(ApiMessages.UsernameTaken, register.Message);
        Assert.Equal(HttpStatusCode.OK, login.Status);
        Assert.Contains("\"coins\":7", login.ProgressJson);
    }

    [Theory, MemberData(nameof(TestStores.Rows), MemberType = typeof(TestStores))]
    public async Task TwinsRegisteredBeforeNamesWereComparedBothStillLogIn(string store)
    {
        // A store of its own, because the test empties a table and sets the schema back, which
        // would disturb the accounts of other tests.
        var dataDirectory = Path.Combine(servers.DataDirectory, Guid.NewGuid().ToString("N"));
        await using var fresh = await FreshStore.CreateAsync(store, dataDirectory);
        var options = fresh.Options;
        var name = RunningCloudServer.UniqueName();
        // Leaving this block stops the server before its tables are edited.
        await using (var first = await RunningCloudServer.StartAsync(options))
        {
            await first.NewAccountAsync(name);
            await first.RegisterAsync(name + "x", "second1");
        }
        // Older versions kept no name keys: rename the second account into a twin and drop the keys.
        await using (var database = await TestStores.OpenDatabaseAsync(store, dataDirectory, options))
        {
            // With the name abc, the accounts are abc and abcx, and the second becomes ABC.
            // Registering ABC directly would have been refused while abc exists.
            await TestStores.ExecuteAsync(database, "DELETE FROM account_names",
                $"UPDATE accounts SET username = '{name.ToUpperInvariant()}' WHERE username = '{name}x'", TestStores.SchemaBackTo(2));
        }

        await using var restarted = await RunningCloudServer.StartAsync(options);

        Assert.Equal(HttpStatusCode.OK, (await restarted.LoginAsync(name)).Status);
        // The exact stored spelling decides here: ABC opens the second account with that account's
        // own password, although abc is its twin.
        Assert.Equal(HttpStatusCode.OK, (await restarted.LoginAsync(name.ToUpperInvariant(), "second1")).Status);
        // Any other spelling reaches the older account, and no third twin can register.
        Assert.Equal(HttpStatusCode.OK, (await restarted.LoginAsync(name[..1].ToUpperInvariant() + name[1..])).Status);
        Assert.Equal(HttpStatusCode.Conflict, (await restarted.RegisterAsync(name[..1].ToUpperInvariant() + name[1..])).Status);
    }

    [Theory, MemberData(nameof(TestStores.Rows), MemberType = typeof(TestStores))]
    public async Task LookAlikesRegisteredBeforeSkeletonsWereComparedBothStillLogInByTheirExactNames(string store)
    {
        var dataDirectory = Path.Combine(servers.DataDirectory, Guid.NewGuid().ToString("N"));
        await using var fresh = await FreshStore.CreateAsync(store, dataDirectory);
        var options = fresh.Options;
        var name = "alice" + RunningCloudServer.UniqueName();
        var cyrillic = "\u0430" + name[1..];
        await using (var first = await RunningCloudServer.StartAsync(options))
        {
            await first.NewAccountAsync(name);
            // The x keeps the two names apart at registration; the Cyrillic twin itself would be
            // answered with Conflict.
            await first.RegisterAsync("x" + name, "second1");
        }
        // The older way compared names by their case fold alone, under which the Cyrillic twin had a key of its own.
        await using (var database = await TestStores.OpenDatabaseAsync(store, dataDirectory, options))
        {
            // The rename runs first, because the second statement finds the account by its new
            // name.
            await TestStores.ExecuteAsync(database,
                $"UPDATE accounts SET username = '{cyrillic}' WHERE username = 'x{name}'",
                $"UPDATE account_names SET name_key = '{cyrillic}' WHERE account_id = (SELECT id FROM accounts WHERE username = '{cyrillic}')",
                TestStores.SchemaBackTo(4));
        }

        await using var restarted = await RunningCloudServer.StartAsync(options);

        Assert.Equal(HttpStatusCode.OK, (await restarted.LoginAsync(name)).Status);
        Assert.Equal(HttpStatusCode.OK, (await restarted.LoginAsync(cyrillic, "second1")).Status);
        // The key is the older account's: other look-alikes reach it, and none can register.
        var dotless = name[..2] + "\u0131" + name[3..];
        // Index 2 of alice is the i, so the dotless name equals neither stored name. The login
        // gives no password of its own, as for the first account, so it succeeds only if that
        // account answers.
        Assert.Equal(HttpStatusCode.OK, (await restarted.LoginAsync(dotless)).Status);
        Assert.Equal(HttpStatusCode.Conflict, (await restarted.RegisterAsync(dotless)).Status);
    }

    [Theory, MemberData(nameof(TestStores.Rows), MemberType = typeof(TestStores))]
    public async Task ARegisteredNameIsKeptWithoutItsSurroundingWhiteSpace(string store)
    {
        var server = await servers.For(store);
        var name = RunningCloudServer.UniqueName();

        Assert.Equal(HttpStatusCode.OK, (await server.RegisterAsync($" {name}\u3000 ")).Status);

        await using var database = await TestStores.OpenDatabaseAsync(store, servers.DataDirectory, TestStores.Options(store, servers.DataDirectory));
        await using var command = database.CreateCommand();
        command.CommandText = $"SELECT count(*) FROM accounts WHERE username = '{name}'";
        // The query compares the exact text, so a name stored with its spaces would count 0. The
        // conversion accepts whichever integer type the store's driver returns.
        Assert.Equal(1L, Convert.ToInt64(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture));
    }
}
