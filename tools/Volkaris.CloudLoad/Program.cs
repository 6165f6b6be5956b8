/*
 * Chooses between the two kinds of run and turns the outcome into tables and an exit code.
 * Arguments that open with a cluster mode go to ClusterRuns; all others become LoadOptions, and
 * each chosen scenario runs once per store and build. Bad arguments print their message and the
 * usage to standard error and give 2; a finished run gives 0.
 */
using Volkaris.CloudLoad;

if (args.Contains("--help"))
{
    Console.WriteLine(LoadOptions.Usage);
    Console.WriteLine(ClusterOptions.Usage);
    return 0;
}

try
{
    if (ClusterOptions.Parse(args) is { } cluster)
    {
        await ClusterRuns.RunAsync(cluster);
        return 0;
    }
}
catch (ArgumentException problem)
{
    Console.Error.WriteLine(problem.Message);
    Console.Error.WriteLine(ClusterOptions.Usage);
    return 2;
}

LoadOptions options;
try
{
    options = LoadOptions.Parse(args);
}
catch (ArgumentException problem)
{
    Console.Error.WriteLine(problem.Message);
    Console.Error.WriteLine(LoadOptions.Usage);
    return 2;
}

// Must stand in the order of LoadOptions.AllScenarios, as Zip pairs each object with its option
// name by position.
IScenario[] scenarios = [new SaveThroughput(), new SavesDuringLoginFlood(), new KillDuringSaves(), new AbuseCases(), new AttackCases()];
string[] stores = options.PostgresConnectionString is null ? ["SQLite"] : ["SQLite", "PostgreSQL"];
foreach (var (scenario, key) in scenarios.Zip(LoadOptions.AllScenarios).Where(pair => options.Scenarios.Contains(pair.Second)))
{
    var columns = new List<string>();
    var rows = new List<(string Label, List<string> Values)>();
    foreach (var store in stores)
    {
        // The builds take turns within one store, so a noisy moment hurts both alike.
        foreach (var service in options.Services)
        {
            // A store for this one run, disposed at the end of the turn, so no build meets
            // accounts left by another.
            await using var fresh = await TestStore.CreateAsync(store == "PostgreSQL" ? options.PostgresConnectionString : null);
            var figures = await scenario.RunAsync(new ScenarioRun(service, fresh, options.Port, options.Duration));
            columns.Add($"{BuildName(service)} · {store}");
            foreach (var (label, value) in figures)
            {
                // Rows are matched by label. With no match the default tuple has null Values and
                // the pattern fails; the new row then gets blanks for earlier columns, two of them
                // if it first appears in the third.
                if (rows.FirstOrDefault(row => row.Label == label) is { Values: { } values })
                    values.Add(value);
                else
                    rows.Add((label, [.. Enumerable.Repeat("", columns.Count - 1), value]));
            }
        }
    }
    Console.WriteLine($"### {scenario.Title} ({key})");
    Console.WriteLine();
    Console.WriteLine($"| | {string.Join(" | ", columns)} |");
    Console.WriteLine($"|---|{string.Concat(columns.Select(_ => "---:|"))}");
    foreach (var (label, values) in rows)
        Console.WriteLine($"| {label} | {string.Join(" | ", values)} |");
    Console.WriteLine();
}
return 0;

// The checkout a service build comes from names it in the tables.
static string BuildName(string serviceDll)
{
    // A build at /work/base/src/… is called base. The last src counts, and a path without one
    // falls back to the DLL's file name.
    var parts = serviceDll.Split(Path.DirectorySeparatorChar);
    var source = Array.LastIndexOf(parts, "src");
    return source > 0 ? parts[source - 1] : Path.GetFileName(serviceDll);
}
