/*
 * Parses the arguments of a run against a deployment that is already up and carries the run out,
 * printing Markdown tables. ClusterOptions.Parse gives null when the first word is no cluster
 * mode, so the caller can go on to its other kind of run; otherwise ClusterRuns.RunAsync picks the
 * curve or the failover check. Both take tokens from AccountsAsync and send their saves through
 * one client shared by all players. The failover check then waits for health before it reads the
 * records back and compares them with the counts its players noted as sent and acknowledged.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Volkaris.CloudLoad;

/// <summary>What to drive when the service already runs behind a front door (tools/cloud-cluster).</summary>
public sealed record ClusterOptions(string Mode, Uri Target, int Accounts, int Players, TimeSpan Duration, string? AccountsFile)
{
    public const string Curve = "cluster";
    public const string Failover = "failover";

    public static string Usage => $"""
          {Curve} --target URL      saves per second and p50/p95/p99 from many accounts through a running front door
          {Failover} --target URL   players saving as the game does (retrying what is worth it) while the
                                  deployment fails; checks that no acknowledged save was lost
            --accounts N          accounts the saves spread over (default 10000; {Curve} only)
            --accounts-file FILE  keeps the accounts' names and tokens, so later runs reuse them
            --players N           clients saving at once (default 64 for {Curve}, 32 for {Failover})
            --seconds N           length of the measured phase (default 20, at most 600)
        """;

    /// <summary>Options of a cluster run, or null when the arguments are not one.</summary>
    public static ClusterOptions? Parse(string[] args)
    {
        // The mode counts only as the first argument; anywhere else it is not looked for and the
        // result is null.
        if (args.Length == 0 || args[0] is not (Curve or Failover))
            return null;
        Uri? target = null;
        var (accounts, players, seconds) = (10_000, args[0] == Curve ? 64 : 32, 20);
        string? accountsFile = null;
        for (var i = 1; i < args.Length; i++)
        {
            // Moves i on to the value, so the loop does not take it for an option. When nothing
            // follows, i has not moved and the message still names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                // By the usual URI rules a relative path such as health goes beneath /api/ only if
                // the base ends in a slash; without it, api itself would be replaced.
                case "--target": target = new Uri(Value().TrimEnd('/') + "/"); break;
                case "--accounts": accounts = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--accounts-file": accountsFile = Value(); break;
                case "--players": players = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                // Out-of-range lengths are pulled in rather than refused: 0 becomes 1 and 900
                // becomes 600.
                case "--seconds": seconds = Math.Clamp(int.Parse(Value(), CultureInfo.InvariantCulture), 1, 600); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        // A missing target and one on another host end in the same message, so load only goes to
        // this machine's own front door.
        if (target is null || !target.IsLoopback)
            throw new ArgumentException("--target must be a loopback URL such as http://127.0.0.1:8480/api");
        // At least one account per player, so no two players begin on the same one: 10 accounts
        // with 64 players become 64.
        return new(args[0], target, Math.Max(accounts, players), players, TimeSpan.FromSeconds(seconds), accountsFile);
    }
}

/// <summary>The two runs against a deployment: the save curve and the failover check.</summary>
public static class ClusterRuns
{
    /// <summary>
    /// Length of the first phase of the curve, whose figures are thrown away.
    /// </summary>
    static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(3);

    public static Task RunAsync(ClusterOptions options) =>
        options.Mode == ClusterOptions.Curve ? CurveAsync(options) : FailoverAsync(options);

    /// <summary>Each player saves as fast as answers come.</summary>
    static async Task CurveAsync(ClusterOptions options)
    {
        using var client = new ServiceClient(options.Target);
        var tokens = await AccountsAsync(client, options.Accounts, options.AccountsFile);
        // One counter for all players, raised with Interlocked because they run in parallel; each
        // save carries a count of its own.
        var coins = 0;
        // Each player saves into the next of its accounts in turn, so the saves cover all of them.
        var turns = new int[options.Players];
        // With 64 players and 10000 accounts, player 3 saves into accounts 3, 67, 131 and so on up
        // to 9987, then wraps to 51. A player's slot in turns needs no lock, since its loop awaits
        // each save before it starts the next.
        Task<Answer> Save(int player) =>
            client.SaveAsync(tokens[(player + options.Players * turns[player]++) % tokens.Count], ServiceClient.Progress(Interlocked.Increment(ref coins)));
        // The result is dropped on purpose. The counters are kept, so the measured phase goes on
        // from the accounts reached here.
        await Latencies.RunAsync(options.Players, WarmUp, Save);
        var saves = await Latencies.RunAsync(options.Players, options.Duration, Save);
        Console.WriteLine($"| accounts | players | saves per second | p50 | p95 | p99 | answers |");
        Console.WriteLine($"|---:|---:|---:|---:|---:|---:|---|");
        Console.WriteLine($"| {tokens.Count} | {options.Players} | {Figures.PerSecond(saves.Succeeded, options.Duration)} | " +
            $"{Figures.Ms(saves.Percentile(0.5))} | {Figures.Ms(saves.Percentile(0.95))} | {Figures.Ms(saves.Percentile(0.99))} | {saves.Statuses} |");
    }

    /// <summary>
    /// Every player saves rising coin counts one after another, trying each save again as the game
    /// does; afterwards each stored record must hold at least the player's last acknowledged count.
    /// </summary>
    static async Task FailoverAsync(ClusterOptions options)
    {
        using var client = new ServiceClient(options.Target);
        // No accounts file here: the counts start at 1, and a record left by an earlier run could
        // be higher than anything sent in this one and look like a save never made.
        var tokens = await AccountsAsync(client, options.Players, null);
        // Each player writes only its own slot in these three arrays, and they are read after all
        // players have finished, so they need no lock.
        var acknowledged = new int[options.Players];
        var sent = new int[options.Players];
        var given = new int[options.Players];
        var statuses = new ConcurrentDictionary<string, int>();
        var longest = TimeSpan.Zero;
        var timeline = new ConcurrentQueue<(double Second, int Status)>();
        var clock = Stopwatch.StartNew();
        var end = clock.Elapsed + options.Duration;
        await Task.WhenAll(Enumerable.Range(0, options.Players).Select(player => Task.Run(async () =>
        {
            // One generator per player, as Random is not made for use from several threads. The
            // seed gives players different waits that repeat from run to run.
            var random = new Random(player);
            // The time is checked only between saves, so a save begun just before the end still
            // gets all its tries.
            while (clock.Elapsed < end)
            {
                // Noted before sending, because a save may be stored although its answer is lost.
                // Retries send the same count again, and 0 is left to mean that nothing was sent.
                var coins = ++sent[player];
                for (var retry = 0; ; retry++)
                {
                    var answer = await client.SaveAsync(tokens[player], ServiceClient.Progress(coins));
                    statuses.AddOrUpdate(Kind(answer), 1, (_, count) => count + 1);
                    timeline.Enqueue((clock.Elapsed.TotalSeconds, answer.Status));
                    // Comparing and replacing longest must be one step, or a slower answer could
                    // be overwritten. The dictionary serves only as the lock object here.
                    lock (statuses)
                        longest = answer.Elapsed > longest ? answer.Elapsed : longest;
                    if (answer.Status == 200)
                    {
                        // Counts only rise, so the latest acknowledged one is also the highest.
                        acknowledged[player] = coins;
                        break;
                    }
                    // Giving up does not undo the save: it may have been stored all the same, and
                    // the next save carries a higher count.
                    if (RetryWait(answer, retry, random) is not { } wait)
                    {
                        given[player]++;
                        break;
                    }
                    await Task.Delay(wait);
                }
                await Task.Delay(20);
            }
        })));

        // Reading starts once the service answers, or after the wait has run out; the loads below
        // have tries of their own.
        var healthy = await UntilHealthyAsync(client);
        var stored = await Task.WhenAll(tokens.Select(async token =>
        {
            // Up to 20 tries with half a second after each, as a single load may still fail while
            // the deployment recovers.
            for (var attempt = 0; attempt < 20; attempt++)
            {
                var load = await client.LoadAsync(token);
                if (load.Status == 200 && load.Member("progress") is { } progress)
                    return JsonDocument.Parse(progress).RootElement.GetProperty("coins").GetInt32();
                await Task.Delay(500);
            }
            // Lower than any acknowledged count, 0 included, so a record that could not be read is
            // counted as lost.
            return -1;
        }));
        // With 40 acknowledged and 42 sent, a stored 40, 41 or 42 passes, since an unacknowledged
        // save may still have landed. 39 is lost and 43 is strange.
        var lost = Enumerable.Range(0, options.Players).Count(player => stored[player] < acknowledged[player]);
        var strange = Enumerable.Range(0, options.Players).Count(player => stored[player] > sent[player]);
        Console.WriteLine($"| | |");
        Console.WriteLine($"|---|---:|");
        Console.WriteLine($"| players saving | {options.Players} |");
        Console.WriteLine($"| saves acknowledged | {acknowledged.Sum()} |");
        Console.WriteLine($"| saves given up after the client's tries (owed to the next save) | {given.Sum()} |");
        Console.WriteLine($"| answers, every try | {string.Join(" ", statuses.OrderBy(pair => pair.Key).Select(pair => $"{pair.Key}×{pair.Value}"))} |");
        Console.WriteLine($"| longest answer | {Figures.Ms(longest.TotalMilliseconds)} |");
        Console.WriteLine($"| service healthy again after the run | {(healthy is { } after ? Figures.Ms(after.TotalMilliseconds) : "no")} |");
        Console.WriteLine($"| players whose stored record is older than their last acknowledged save | {lost} |");
        Console.WriteLine($"| players whose stored record is one they never sent | {strange} |");
        Console.WriteLine();
        Console.WriteLine("Answers per second that were not 200 (second of the run: status×count):");
        // The cast cuts off the fraction, so an answer at 3.9 s falls in second 3. Seconds in
        // which every answer was 200 do not appear.
        foreach (var second in timeline.Where(entry => entry.Status != 200).GroupBy(entry => (int)entry.Second).OrderBy(group => group.Key))
            Console.WriteLine($"  {second.Key,3}: {string.Join(" ", second.GroupBy(entry => entry.Status).Select(status => $"{(status.Key == 0 ? "failed" : status.Key)}×{status.Count()}"))}");
    }

    /// <summary>How the game's client treats an answer: the wait before trying again, or null when it does not.</summary>
    static TimeSpan? RetryWait(Answer answer, int retriesDone, Random random)
    {
        // The first try and three retries make four tries in all.
        if (retriesDone >= 3)
            return null;
        // Gateway errors, 429 and broken connections are taken as passing. A timeout is not
        // retried, nor is any other status, such as 401.
        var passing = answer.Status is 502 or 503 or 504 or 429 || answer is { Status: 0, TimedOut: false };
        if (!passing)
            return null;
        // The base doubles from 0.5 to 1 to 2 seconds, and the random factor takes between half
        // and all of it, so that players who failed together do not all return together. The first
        // wait is thus 0.25 to 0.5 seconds.
        var step = Math.Min(4, 0.5 * Math.Pow(2, retriesDone)) * (0.5 + 0.5 * random.NextDouble());
        // Only a whole number of seconds is understood; a missing header or one in date form
        // counts as 0.
        var asked = int.TryParse(answer.RetryAfter, out var seconds) ? seconds : 0;
        // A 429 that names no wait is given up at once. Otherwise the wait asked for comes on top
        // of the step: 2 seconds asked on the first retry give 2.25 to 2.5.
        return answer.Status == 429 && asked == 0 ? null : TimeSpan.FromSeconds(asked + step);
    }

    /// <summary>
    /// Label under which an answer is counted. Status 0 means no HTTP answer, and the timeout arm
    /// must stand first, because the next one takes every remaining 0.
    /// </summary>
    static string Kind(Answer answer) => answer.Status switch
    {
        0 when answer.TimedOut => "timed out",
        0 => $"refused or reset ({answer.Body})",
        var status => status.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Polls for up to a minute and gives the time from this call to the first 200, or null if none
    /// came.
    /// </summary>
    static async Task<TimeSpan?> UntilHealthyAsync(ServiceClient client)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            if ((await client.SendAsync(HttpMethod.Get, "health", null, null)).Status == 200)
                return clock.Elapsed;
            await Task.Delay(200);
        }
        return null;
    }

    /// <summary>Tokens of <paramref name="count"/> accounts: those kept in the file, and new ones registered through the front door.</summary>
    static async Task<List<string>> AccountsAsync(ServiceClient client, int count, string? file)
    {
        // Each line holds a name and a token with a space between; only the token is needed here.
        // A file that does not exist yet gives an empty list.
        var tokens = file is not null && File.Exists(file) ? File.ReadAllLines(file).Select(line => line.Split(' ')[1]).ToList() : [];
        // Enough are kept already: the first ones are used and nothing is registered or written.
        if (tokens.Count >= count)
            return tokens[..count];
        var names = Enumerable.Range(0, count - tokens.Count).Select(_ => ServiceClient.UniqueName()).ToArray();
        var added = new string[names.Length];
        // Each registration writes to the slot of its own name, so names and tokens stay paired in
        // whatever order the answers come.
        await Parallel.ForEachAsync(Enumerable.Range(0, names.Length), new ParallelOptions { MaxDegreeOfParallelism = 32 },
            async (i, _) => added[i] = await client.NewAccountAsync(names[i]));
        // Only the new accounts are appended, once all are registered: with 4000 kept and 10000
        // wanted, 6000 lines are added.
        if (file is not null)
            File.AppendAllLines(file, names.Zip(added, (name, token) => $"{name} {token}"));
        return [.. tokens, .. added];
    }
}
