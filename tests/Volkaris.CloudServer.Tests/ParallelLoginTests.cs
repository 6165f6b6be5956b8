using System.Data.Common;
using System.Globalization;
using System.Net;

namespace Volkaris.CloudServer.Tests;

/// <summary>
/// Logins at once from several machines at two services on one database, while players log in and
/// out and a third service starts: every answer is a refusal or a success, never a failure, and the
/// counters end exactly at what was let through.
/// </summary>
public sealed class ParallelLoginTests : IAsyncLifetime
{
    const int GuessesPerNameAndMachine = 8;
    static readonly string[] Machines = ["127.0.0.1", "127.0.0.2", "127.0.0.3"];

    readonly StartedServers servers = new("parallel");

    public static TheoryData<string> Stores => TestStores.Rows;

    [Theory, MemberData(nameof(Stores))]
    public async Task WrongGuessesFromManyMachinesAreRefusedNeverFailedAndCountedExactly(string store)
    {
        var options = await servers.FreshAsync(store);
        RunningCloudServer[] services = [await servers.StartAsync(options), await servers.StartAsync(options)];
        var targets = Enumerable.Range(0, 4).Select(_ => RunningCloudServer.UniqueName()).ToArray();
        var players = Enumerable.Range(0, 4).Select(_ => RunningCloudServer.UniqueName()).ToArray();
        foreach (var name in targets.Concat(players))
            await services[0].NewAccountAsync(name);
        // One client per service and machine; guesses alternate between the services.
        var clients = services.SelectMany(service => Machines.Select(machine => servers.Keep(service.From(IPAddress.Parse(machine))))).ToArray();

        var guesses = (
            from machine in Enumerable.Range(0, Machines.Length)
            from target in targets
            from guess in Enumerable.Range(0, GuessesPerNameAndMachine)
            select (Machine: Machines[machine], Target: target,
                Answer: clients[guess % 2 * Machines.Length + machine].LoginAsync(target, "guess" + guess))).ToArray();
        // Token writes on both services, and a third service starting on the same database meanwhile.
        var sessions = players.Select(async player =>
        {
            var login = await services[1].LoginAsync(player);
            return (login.Status, (await services[0].LogoutAsync(login.Member("token")!)).Status);
        }).ToArray();
        var third = servers.StartAsync(options);
        await Task.WhenAll(guesses.Select(guess => guess.Answer).Concat(sessions.Cast<Task>()).Append(third));

        var limit = options.LoginAttemptsPerNameAndAddress;
        foreach (var attempts in guesses.GroupBy(guess => (guess.Machine, guess.Target)))
        {
            var statuses = attempts.Select(guess => guess.Answer.Result.Status).ToArray();
            Assert.Equal(
                new Dictionary<HttpStatusCode, int> { [HttpStatusCode.Unauthorized] = limit, [HttpStatusCode.TooManyRequests] = GuessesPerNameAndMachine - limit },
                statuses.GroupBy(status => status).ToDictionary(group => group.Key, group => group.Count()));
        }
        Assert.All(guesses.Select(guess => guess.Answer.Result).Where(answer => answer.Status == HttpStatusCode.TooManyRequests),
            answer => Assert.Equal(LoginLimits.NameAndAddressWindow.TotalSeconds.ToString(CultureInfo.InvariantCulture), answer.Headers.RetryAfter!.ToString()));
        Assert.All(sessions, session => Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK), session.Result));
        Assert.Equal(HttpStatusCode.OK, (await (await third).RegisterAsync(RunningCloudServer.UniqueName())).Status);

        // The players' logins succeeded, so they left nothing behind: only the guesses that were let through count.
        var expected = new Dictionary<string, long> { ["overall"] = Machines.Length * targets.Length * limit };
        foreach (var machine in Machines)
        {
            expected[$"address:{machine}"] = targets.Length * limit;
            foreach (var target in targets)
                expected[$"name:{machine} {UserNames.Key(target)}"] = limit;
        }
        Assert.Equal(expected, await CountersAsync(store, options));
    }

    static async Task<Dictionary<string, long>> CountersAsync(string store, CloudServerOptions options)
    {
        await using var database = await TestStores.OpenDatabaseAsync(store, options.DataDirectory, options);
        await using var command = database.CreateCommand();
        // Registrations count in the same table under their own buckets.
        command.CommandText = "SELECT bucket, attempts FROM login_attempts WHERE bucket NOT LIKE 'register%'";
        await using DbDataReader rows = await command.ExecuteReaderAsync();
        var counters = new Dictionary<string, long>();
        while (await rows.ReadAsync())
            counters[rows.GetString(0)] = rows.GetInt64(1);
        return counters;
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync() => servers.DisposeAsync().AsTask();
}
