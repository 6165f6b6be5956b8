/*
 * Turns the command line into the builds, database, phase length, port and scenarios of a run.
 * Parse takes the database from the environment first and lets the arguments override it, then
 * fills what was left open: DefaultService looks for a Release build, and naming no scenario
 * selects all. Unknown options, missing values and a missing build end in an ArgumentException
 * with a message the caller can print.
 */
namespace Volkaris.CloudLoad;

/// <summary>What to run and against which build of the service.</summary>
public sealed record LoadOptions(
    IReadOnlyList<string> Services,
    string? PostgresConnectionString,
    TimeSpan Duration,
    int Port,
    IReadOnlySet<string> Scenarios)
{
    public const string PostgresVariable = "VOLKARIS_LOAD_POSTGRES";
    /// <summary>
    /// The order matters: the main program pairs these names with its scenario objects by position,
    /// so both lists must change together.
    /// </summary>
    public static readonly string[] AllScenarios = ["saves", "flood", "kill", "abuse", "attacks"];

    public static string Usage => $"""
        volkaris-cloud-load: a bounded load and abuse run of the cloud save service on loopback.

          --service DLL      the service build to run (repeat to compare builds side by side);
                             default: the Release build of src/Volkaris.CloudServer
          --postgres CONN    also run on this PostgreSQL database (each run in a schema of its own,
                             dropped afterwards); or set {PostgresVariable}
          --seconds N        length of each timed phase (default 5, at most 60)
          --port N           loopback port the service listens on (default: any free one)
          --scenario NAME    {string.Join(", ", AllScenarios)} (repeatable; default: all)
        """;

    public static LoadOptions Parse(string[] args)
    {
        var services = new List<string>();
        var scenarios = new HashSet<string>();
        // A variable that is set but empty counts as not set.
        var postgres = Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } fromEnvironment ? fromEnvironment : null;
        var seconds = 5;
        var port = 0;
        for (var i = 0; i < args.Length; i++)
        {
            // Steps i on to the value; if there is none, i stays on the option and the message
            // names it.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--service": services.Add(Path.GetFullPath(Value())); break;
                case "--postgres": postgres = Value(); break;
                case "--seconds": seconds = Math.Clamp(int.Parse(Value()), 1, 60); break;
                case "--port": port = int.Parse(Value()); break;
                case "--scenario":
                    var name = Value();
                    // The set drops repeats, so a scenario named twice runs once.
                    scenarios.Add(AllScenarios.Contains(name) ? name : throw new ArgumentException($"unknown scenario {name}"));
                    break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        // The search throws when it finds nothing, so it is made only if no build was passed.
        if (services.Count == 0)
            services.Add(DefaultService());
        return new(services, postgres, TimeSpan.FromSeconds(seconds), port, scenarios.Count == 0 ? AllScenarios.ToHashSet() : scenarios);
    }

    static string DefaultService()
    {
        // Climbs from the tool's own directory to the root, so the working directory does not
        // matter; the nearest match wins.
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            var candidate = Path.Combine(directory.FullName, "src", "Volkaris.CloudServer", "bin", "Release", "net10.0", "volkaris-cloud.dll");
            if (File.Exists(candidate))
                return candidate;
        }
        throw new ArgumentException("no Release build of the service found: run `dotnet build -c Release src/Volkaris.CloudServer` or pass --service");
    }
}
