/*
 * Puts the service into set situations and gives back what was seen as labelled text, one table
 * column per run. Each scenario starts the service through its ScenarioRun, drives it with
 * ServiceClient and, where it measures speed, formats the results of Latencies with Figures.
 * Scenarios with many players start it with raised registration limits, while AbuseCases leaves
 * the limits alone. KillDuringSaves starts it twice on the same store, so the second start shows
 * what outlived the first.
 */
using System.Globalization;
using System.Net;

namespace Volkaris.CloudLoad;

/// <summary>What a scenario gets: a fresh store, a way to start the service build on it, and the phase length.</summary>
public sealed record ScenarioRun(string ServiceDll, TestStore Store, int Port, TimeSpan Duration,
    IReadOnlyDictionary<string, string>? ServiceSettings = null)
{
    /// <summary>
    /// Leaves the registration limits as configured, for scenarios that need only a few accounts.
    /// </summary>
    public Task<ServiceProcess> StartAsync() => ServiceProcess.StartAsync(ServiceDll, Store, Port, ServiceSettings);

    /// <summary>
    /// Starts the service for a run that registers its players from this one machine in bulk, which
    /// the registration limit would stop after a few (settings an older build does not know, it ignores).
    /// </summary>
    public Task<ServiceProcess> StartForManyAccountsAsync() =>
        ServiceProcess.StartAsync(ServiceDll, Store, Port, new Dictionary<string, string>(ServiceSettings ?? new Dictionary<string, string>())
        {
            ["CloudServer__RegistrationsPerAddress"] = "1000000",
            ["CloudServer__RegistrationsOverall"] = "1000000",
        });
}

/// <summary>One measured situation; its figures come back as labelled cells, one table column per run.</summary>
public interface IScenario
{
    string Title { get; }

    /// <summary>
    /// The caller lines up the columns by label, so a scenario should give the same labels on every
    /// run.
    /// </summary>
    Task<IReadOnlyList<(string Label, string Value)>> RunAsync(ScenarioRun run);
}

static class Figures
{
    /// <summary>
    /// NaN means there was no successful answer to time and shows as a dash. Below 10 one decimal
    /// is kept: 3.14 gives 3.1 ms, and 42.4 gives 42 ms.
    /// </summary>
    public static string Ms(double value) => double.IsNaN(value) ? "–" : value.ToString(value < 10 ? "0.0" : "0", CultureInfo.InvariantCulture) + " ms";

    /// <summary>
    /// 1234 saves in 5 seconds give 247/s.
    /// </summary>
    public static string PerSecond(double count, TimeSpan duration) => (count / duration.TotalSeconds).ToString("0", CultureInfo.InvariantCulture) + "/s";

    /// <summary>Registers accounts a few at a time and gives their names and tokens.</summary>
    public static async Task<(string Name, string Token)[]> AccountsAsync(ServiceClient client, int count)
    {
        var names = Enumerable.Range(0, count).Select(_ => ServiceClient.UniqueName()).ToArray();
        var tokens = new string[count];
        // Four at a time. Each result goes to the index of its name, which keeps the pairs right
        // whatever order the answers come in.
        await Parallel.ForEachAsync(Enumerable.Range(0, count), new ParallelOptions { MaxDegreeOfParallelism = 4 },
            async (i, _) => tokens[i] = await client.NewAccountAsync(names[i]));
        return names.Zip(tokens).ToArray();
    }
}

/// <summary>Saves from many players at once, nothing else going on.</summary>
public sealed class SaveThroughput : IScenario
{
    /// <summary>
    /// Also the number of accounts, so each player saves to one of its own.
    /// </summary>
    const int Players = 32;

    public string Title => $"Saves: {Players} players each saving as fast as answers come";

    public async Task<IReadOnlyList<(string, string)>> RunAsync(ScenarioRun run)
    {
        await using var service = await run.StartForManyAccountsAsync();
        using var client = new ServiceClient(service.Api);
        // Registered before the timed phase begins, so this work stays out of the figures.
        var accounts = await Figures.AccountsAsync(client, Players);
        var saves = await Latencies.RunAsync(Players, run.Duration, player => client.SaveAsync(accounts[player].Token, ServiceClient.Progress(player)));
        return
        [
            ("saves per second", Figures.PerSecond(saves.Succeeded, run.Duration)),
            ("save p50", Figures.Ms(saves.Percentile(0.5))),
            ("save p95", Figures.Ms(saves.Percentile(0.95))),
            ("answers", saves.Statuses),
        ];
    }
}

/// <summary>A few players save while 128 clients log in without pause (right passwords: the dearest kind of request).</summary>
public sealed class SavesDuringLoginFlood : IScenario
{
    /// <summary>
    /// The flooders take the first 128 accounts and the savers the four after them, so no account
    /// both logs in and saves.
    /// </summary>
    const int Flooders = 128;
    const int Savers = 4;

    public string Title => $"Saves during a login flood: {Flooders} clients logging in without pause, {Savers} players saving";

    public async Task<IReadOnlyList<(string, string)>> RunAsync(ScenarioRun run)
    {
        await using var service = await run.StartForManyAccountsAsync();
        using var client = new ServiceClient(service.Api);
        var accounts = await Figures.AccountsAsync(client, Flooders + Savers);
        // Deliberately not awaited yet: both phases must overlap, and waiting here would measure
        // the saves only after the flood had ended.
        var flood = Latencies.RunAsync(Flooders, run.Duration, flooder => client.LoginAsync(accounts[flooder].Name));
        // Saver 0 uses account 128 and saver 3 uses account 131.
        var saves = await Latencies.RunAsync(Savers, run.Duration, saver => client.SaveAsync(accounts[Flooders + saver].Token, ServiceClient.Progress(saver)));
        var logins = await flood;
        return
        [
            ("save p50", Figures.Ms(saves.Percentile(0.5))),
            ("save p95", Figures.Ms(saves.Percentile(0.95))),
            ("saves per second", Figures.PerSecond(saves.Succeeded, run.Duration)),
            ("save answers", saves.Statuses),
            ("logins answered 200 per second", Figures.PerSecond(logins.Succeeded, run.Duration)),
            ("login p95 (200s)", Figures.Ms(logins.Percentile(0.95))),
            ("login answers", logins.Statuses),
        ];
    }
}

/// <summary>
/// Players save rising coin counts; the service is killed with SIGKILL halfway, started again on
/// the same store, and every player's stored record must be at least the last one acknowledged.
/// </summary>
public sealed class KillDuringSaves : IScenario
{
    const int Players = 16;
    public const string Acknowledged = "saves acknowledged before the kill";
    /// <summary>
    /// Covers both ends of the check: a stored count below the last acknowledged one, and one above
    /// the last sent.
    /// </summary>
    public const string Lost = "players whose stored record is older than their last acknowledged save (or never sent)";
    public const string Unreadable = "players whose record could not be read after the restart";

    public string Title => $"kill -9 during saves: {Players} players saving rising coin counts, the service killed halfway";

    public async Task<IReadOnlyList<(string, string)>> RunAsync(ScenarioRun run)
    {
        (string Name, string Token)[] accounts;
        // Each writer touches only its own slots, and they are read after all writers have ended.
        var acknowledged = new int[Players];
        var sent = new int[Players];
        // The block ends before the restart, so the first process is disposed before the second
        // one opens the same store.
        await using (var service = await run.StartForManyAccountsAsync())
        {
            using var client = new ServiceClient(service.Api);
            accounts = await Figures.AccountsAsync(client, Players);
            // Taken after the registrations, so they do not use up the time for saving.
            var stop = DateTime.UtcNow + run.Duration;
            var writers = Enumerable.Range(0, Players).Select(player => Task.Run(async () =>
            {
                for (var coins = 1; DateTime.UtcNow < stop; coins++)
                {
                    // Noted before the call, because the service may store a save and be killed
                    // before it answers.
                    sent[player] = coins;
                    var answer = await client.SaveAsync(accounts[player].Token, ServiceClient.Progress(coins));
                    // No answer came, as happens once the service is killed, so this writer stops.
                    // Any other status but 200 leaves acknowledged as it was, and the loop goes on
                    // with the next count.
                    if (answer.Status == 0)
                        return;
                    if (answer.Status == 200)
                        acknowledged[player] = coins;
                }
            })).ToArray();
            // A 5 second phase is cut after 2.5 seconds, while the writers are still saving.
            await Task.Delay(run.Duration / 2);
            await service.KillAsync();
            // The writers must be done before the client is disposed and before their counts are
            // compared.
            await Task.WhenAll(writers);
        }
        // The same store again, with no cleaning between, so the loads below show what survived
        // the kill.
        await using var restarted = await run.StartForManyAccountsAsync();
        using var check = new ServiceClient(restarted.Api);
        var lost = 0;
        var unreadable = 0;
        for (var player = 0; player < Players; player++)
        {
            var load = await check.LoadAsync(accounts[player].Token);
            // Counted apart and skipped, so one player is never both unreadable and lost.
            if (load.Status != 200)
            {
                unreadable++;
                continue;
            }
            // A player whose first save had not been answered yet may have no record at all.
            var stored = load.Member("progress") is { } progress
                ? int.Parse(System.Text.Json.JsonDocument.Parse(progress).RootElement.GetProperty("coins").GetRawText())
                : 0;
            // With 7 acknowledged and 8 sent, a stored 7 or 8 passes, while 6 or 9 counts. A
            // missing record reads as 0 and passes only if nothing was acknowledged.
            if (stored < acknowledged[player] || stored > sent[player])
                lost++;
        }
        return
        [
            (Acknowledged, acknowledged.Sum().ToString()),
            (Lost, lost.ToString()),
            (Unreadable, unreadable.ToString()),
        ];
    }
}

/// <summary>The hostile cases one by one: what each answers.</summary>
public sealed class AbuseCases : IScenario
{
    /// <summary>
    /// Valid JSON with one huge field, sent to see which status such a save gets.
    /// </summary>
    const string Record = """{"coins":1,"weaponLevel":0,"squadBaseCount":1000000000,"coinMultiplierLevel":0,"completedLevels":0,"difficulty":0}""";

    public string Title => "Abuse cases";

    public async Task<IReadOnlyList<(string, string)>> RunAsync(ScenarioRun run)
    {
        // The usual registration limits apply here, so cases that register more accounts may run
        // into them.
        await using var service = await run.StartAsync();
        using var here = new ServiceClient(service.Api);
        // A second loopback address, so that the guesses come from somewhere other than the
        // owner's client.
        using var stranger = new ServiceClient(service.Api, IPAddress.Parse("127.0.0.2"));
        var figures = new List<(string, string)>();

        var target = ServiceClient.UniqueName();
        await here.NewAccountAsync(target);
        // All 50 are started before any is awaited, which shows whether a limit on guesses holds
        // for requests under way together. Only 401 answers are counted, so guesses turned away
        // with another status lower the figure.
        var guesses = await Task.WhenAll(Enumerable.Range(0, 50).Select(guess => here.LoginAsync(target, "guess-" + guess)));
        figures.Add(("50 wrong guesses at once for one name: checked against the password (401)", guesses.Count(answer => answer.Status == 401).ToString()));

        var owner = ServiceClient.UniqueName();
        await here.NewAccountAsync(owner);
        // One after another this time, all finished before the owner logs in, so the figure shows
        // whether a stranger can lock the owner out.
        for (var guess = 0; guess < 15; guess++)
            await stranger.LoginAsync(owner, "guess-" + guess);
        figures.Add(("after a stranger's 15 wrong guesses from 127.0.0.2, the owner's right password from 127.0.0.1", (await here.LoginAsync(owner)).Status.ToString()));

        var name = ServiceClient.UniqueName();
        var token = await here.NewAccountAsync(name);
        // In a raw string the backslash stays, so the service receives the JSON escape and has to
        // decode the lone surrogate itself. The NUL case below works the same way.
        figures.Add(("register a name with a lone surrogate (\\ud800)", (await here.PostJsonAsync("auth/register", $$"""{"username":"{{name}}x\ud800","password":"secret1"}""")).Status.ToString()));
        figures.Add(("log in with a NUL in the name", (await here.PostJsonAsync("auth/login", $$"""{"username":"{{name}}\u0000","password":"secret1"}""")).Status.ToString()));
        // The added t makes the name a new one, so a refusal is not due to a name already taken;
        // the f in the form body does the same.
        figures.Add(("register with a text/plain body", (await here.SendAsync(HttpMethod.Post, "auth/register", ServiceClient.Credentials(name + "t", "secret1"), "text/plain")).Status.ToString()));
        figures.Add(("register with a form body", (await here.SendAsync(HttpMethod.Post, "auth/register", $"username={name}f&password=secret1", "application/x-www-form-urlencoded")).Status.ToString()));
        figures.Add(("register the same name in upper case", (await here.RegisterAsync(name.ToUpperInvariant())).Status.ToString()));
        // In an ordinary string the escape becomes the character itself, so the name really
        // contains the invisible space.
        figures.Add(("register the same name with a zero-width space", (await here.RegisterAsync(name + "\u200b")).Status.ToString()));
        figures.Add(("save squadBaseCount 1e9", (await here.SaveAsync(token, Record)).Status.ToString()));

        // Starts with the token from registration, so 30 successful logins make 31; an answer
        // without a token adds none.
        var tokens = new List<string> { token };
        for (var login = 0; login < 30; login++)
        {
            var answer = await here.LoginAsync(name);
            if (answer.Member("token") is { } issued)
                tokens.Add(issued);
        }
        var live = 0;
        // Checked only after the last login, so tokens that later logins made invalid are not
        // counted.
        foreach (var issued in tokens)
            live += (await here.LoadAsync(issued)).Status == 200 ? 1 : 0;
        figures.Add(("live tokens after registering and 30 logins", live.ToString()));
        // The newest token, used after the count above so that the logout cannot change it. The
        // load that follows shows whether the token still works.
        figures.Add(("POST /auth/logout with a token", (await here.PostJsonAsync("auth/logout", "{}", tokens[^1])).Status.ToString()));
        figures.Add(("that token afterwards", (await here.LoadAsync(tokens[^1])).Status.ToString()));
        return figures;
    }
}
