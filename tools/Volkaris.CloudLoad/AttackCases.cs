using System.Net;

namespace Volkaris.CloudLoad;

/// <summary>Attacks on the service's limits, each with what it got: how far an attacker on one machine comes.</summary>
public sealed class AttackCases : IScenario
{
    const int SlowSenders = 14;

    public string Title => "Attacks from one machine";

    public async Task<IReadOnlyList<(string, string)>> RunAsync(ScenarioRun run)
    {
        await using var service = await run.StartAsync();
        using var here = new ServiceClient(service.Api);
        using var elsewhere = new ServiceClient(service.Api, IPAddress.Parse("127.0.0.2"));
        var figures = new List<(string, string)>();
        var owner = ServiceClient.UniqueName();
        await here.NewAccountAsync(owner);

        foreach (var bodyBytes in new[] { 16 * 1024, 4000 })
        {
            var senders = new List<SlowSender>();
            for (var sender = 0; sender < SlowSenders; sender++)
                senders.Add(await SlowSender.StartAsync(service.Api, bodyBytes, 300, run.Duration * 2));
            await Task.Delay(TimeSpan.FromSeconds(1));
            var login = await elsewhere.LoginAsync(owner);
            var statuses = new List<string>();
            foreach (var sender in senders)
            {
                statuses.Add(await sender.StatusAsync());
                await sender.DisposeAsync();
            }
            figures.Add(($"{SlowSenders} logins sending {bodyBytes} bytes at 300 B/s: a correct login from 127.0.0.2 meanwhile", $"{login.Status} in {Figures.Ms(login.Elapsed.TotalMilliseconds)}"));
            figures.Add(($"… what the {SlowSenders} slow senders of {bodyBytes} bytes got (none: still sending when the run ended)", Tally(statuses)));
        }

        var registrations = new Latencies();
        await Parallel.ForEachAsync(Enumerable.Range(0, 300), new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (_, _) =>
            registrations.Add(await here.RegisterAsync(ServiceClient.UniqueName())));
        figures.Add(("300 registrations from one address, 8 at a time", registrations.Statuses));
        var probes = new Latencies();
        foreach (var _ in Enumerable.Range(0, 50))
            probes.Add(await elsewhere.RegisterAsync(owner));
        figures.Add(("50 registrations of a taken name from 127.0.0.2, one after another (409: the name exists)", probes.Statuses));
        // From a third machine, whose registrations the probes above have not used up.
        using var third = new ServiceClient(service.Api, IPAddress.Parse("127.0.0.3"));
        var alice = "alice" + ServiceClient.UniqueName()[1..9];
        await third.NewAccountAsync(alice);
        (string Label, string Name)[] lookAlikes =
        [
            ("trailing space", alice + " "), ("leading space", " " + alice), ("+ U+17B4", alice + "\u17B4"), ("+ U+180B", alice + "\u180B"),
            ("+ U+2800", alice + "\u2800"), ("Cyrillic а", "\u0430" + alice[1..]), ("dotless ı", alice[..2] + "\u0131" + alice[3..]),
        ];
        var registered = new List<string>();
        foreach (var (label, name) in lookAlikes)
            registered.Add($"{label}: {(await third.RegisterAsync(name)).Status}");
        figures.Add(("look-alikes of a registered alice… (200: registered beside it)", string.Join(", ", registered)));
        figures.AddRange(await AddressLimitsAsync(run, service, here, owner));
        figures.AddRange(await StaleDeviceAsync(service));
        figures.Add(await StoreGoneAsync(run, service, owner));
        return figures;
    }

    /// <summary>
    /// Wrong logins from the owner's own address, and wrong logins through a proxy the service
    /// is told to trust, naming another client than the owner's.
    /// </summary>
    static async Task<IEnumerable<(string, string)>> AddressLimitsAsync(ScenarioRun run, ServiceProcess service, ServiceClient here, string owner)
    {
        var guesses = new Latencies();
        for (var guess = 0; guess < 30; guess++)
            guesses.Add(await here.LoginAsync(ServiceClient.UniqueName(), "wrong-guess"));
        var shutOut = await here.LoginAsync(owner);
        var waited = shutOut.Status == 429 ? $"{shutOut.Status}, Retry-After {shutOut.RetryAfter} s" : shutOut.Status.ToString();
        if (shutOut.Status == 429 && int.TryParse(shutOut.RetryAfter, out var seconds) && seconds <= 60)
        {
            await Task.Delay(TimeSpan.FromSeconds(seconds));
            waited += $", then {(await here.LoginAsync(owner)).Status}";
        }

        await using var behindProxy = await ServiceProcess.StartAsync(run.ServiceDll, run.Store, 0,
            new Dictionary<string, string> { ["CloudServer__TrustedProxies"] = "127.0.0.5" });
        using var proxy = new ServiceClient(behindProxy.Api, IPAddress.Parse("127.0.0.5"));
        for (var guess = 0; guess < 6; guess++)
            await proxy.LoginAsync(owner, "wrong-guess", forwardedFor: "203.0.113.5");
        return
        [
            ("30 wrong logins to 30 names from 127.0.0.1", guesses.Statuses),
            ("… then the owner's right password from 127.0.0.1", waited),
            ("6 wrong logins for the owner's name through a trusted proxy for client 203.0.113.5, then the owner through it as 198.51.100.9",
                (await proxy.LoginAsync(owner, forwardedFor: "198.51.100.9")).Status.ToString()),
        ];
    }

    /// <summary>
    /// Two devices of one account: one saves newer progress, then the other saves the default record
    /// as the game does (naming revision 0, the none it has seen), and as an older game does (naming none).
    /// </summary>
    static async Task<IEnumerable<(string, string)>> StaleDeviceAsync(ServiceProcess service)
    {
        using var client = new ServiceClient(service.Api, IPAddress.Parse("127.0.0.6"));
        const string Advanced = """{"coins":90000,"weaponLevel":5,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":40,"difficulty":0}""";
        const string Default = """{"coins":0,"weaponLevel":0,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":0,"difficulty":0}""";
        var name = ServiceClient.UniqueName();
        var ahead = await client.NewAccountAsync(name);
        var stale = (await client.LoginAsync(name)).Member("token")!;
        await client.SaveAsync(ahead, Advanced, "\"0\"");
        var refused = await client.SaveAsync(stale, Default, "\"0\"");
        var kept = (await client.LoadAsync(ahead)).Body.Contains("\"coins\":90000") ? "kept" : "replaced";
        var older = await client.SaveAsync(stale, Default);
        return
        [
            ("a stale device's save of the default record after another's {coins:90000, completedLevels:40, weaponLevel:5}: answer, newer record",
                $"{refused.Status}, {kept}"),
            ("… the same save from a game that names no revision (older clients)", older.Status.ToString()),
        ];
    }

    /// <summary>
    /// What health, a save and a registration answer once the store cannot keep them: on SQLite the
    /// data directory deleted under the running service, on PostgreSQL a database that takes no writes.
    /// </summary>
    static async Task<(string, string)> StoreGoneAsync(ScenarioRun run, ServiceProcess service, string owner)
    {
        using var client = new ServiceClient(service.Api, IPAddress.Parse("127.0.0.4"));
        var token = (await client.LoginAsync(owner)).Member("token")!;
        if (run.Store.PostgresConnectionString is null)
            Directory.Delete(run.Store.DataDirectory, recursive: true);
        else
            await run.Store.RefuseWritesAsync();
        var health = await client.SendAsync(HttpMethod.Get, "health", null, null);
        var save = await client.SaveAsync(token, ServiceClient.Progress(5));
        var registration = await client.RegisterAsync(ServiceClient.UniqueName());
        var label = run.Store.PostgresConnectionString is null
            ? "data directory deleted under the running service: health / save / registration"
            : "database answering reads but refusing writes: health / save / registration";
        return (label, $"{health.Status} / {save.Status} / {registration.Status}");
    }

    static string Tally(IEnumerable<string> statuses) =>
        string.Join(" ", statuses.GroupBy(status => status).OrderBy(group => group.Key).Select(group => $"{group.Key}×{group.Count()}"));
}
