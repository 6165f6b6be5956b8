/*
 * Turns the command line into an immutable record of options and expands that record into the
 * levels to play. Parse starts from the defaults and hands each name and value to With, which
 * returns a changed copy, so a repeated option keeps its last value. The small parsers throw a
 * FormatException that describes only the bad value, and Parse puts the option's name in front.
 * Setups reads the finished record and yields every combination of its lists and ranges.
 */
using Volkaris.Game;

namespace Volkaris.Lab;

/// <summary>What the lab plays and where it writes; read from the command line.</summary>
public sealed record LabOptions
{
    public const string Usage = """
        volkaris-lab: plays seeded levels headless and reports the difficulty curve.

          --difficulties LIST  easy,medium,hard,hell (default: all four)
          --levels FROM-TO     level numbers (default: 1-10)
          --runs N             seeded levels per difficulty, level, upgrade state and policy (default: 20)
          --policies LIST      best,random,middle (default: all three)
          --upgrades LIST      upgrade states such as w0-s3-c0,w2-s6-c1 (weapon, base squad, coin level; default: w0-s3-c0)
          --seed N             first seed; run i of every cell uses seed N + i (default: 1)
          --threads N          worker threads (default: every core)
          --out DIR            where the tables and plots go (default: lab-results)
          --help               this text
        """;

    public IReadOnlyList<GameDifficulty> Difficulties { get; init; } = Enum.GetValues<GameDifficulty>();
    public int FirstLevel { get; init; } = 1;
    public int LastLevel { get; init; } = 10;
    public int Runs { get; init; } = 20;
    public IReadOnlyList<LanePolicy> Policies { get; init; } = Enum.GetValues<LanePolicy>();
    public IReadOnlyList<UpgradeState> Upgrades { get; init; } = [new UpgradeState()];
    public int Seed { get; init; } = 1;
    public int Threads { get; init; } = Environment.ProcessorCount;
    public string OutputDirectory { get; init; } = "lab-results";
    public bool ShowHelp { get; init; }

    /// <summary>Every level to play, in the order the tables list them.</summary>
    public IEnumerable<LevelSetup> Setups()
    {
        // The seed varies fastest, so the runs of one cell come out together, and every cell plays
        // the same seeds. Four difficulties, one upgrade state, three policies, ten levels and 20
        // runs give 2400 setups, created lazily as the caller enumerates.
        foreach (var difficulty in Difficulties)
            foreach (var upgrades in Upgrades)
                foreach (var policy in Policies)
                    for (int level = FirstLevel; level <= LastLevel; level++)
                        for (int run = 0; run < Runs; run++)
                            yield return new LevelSetup(difficulty, level, upgrades, policy, Seed + run);
    }

    /// <exception cref="FormatException">With a message that names the bad option.</exception>
    public static LabOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LabOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            // Help takes no value, so it must be handled before the check for a missing one.
            // Parsing goes on afterwards, and a bad option behind it still throws.
            if (name is "--help" or "-h")
            {
                options = options with { ShowHelp = true };
                continue;
            }
            // The next argument is taken as the value whatever it starts with, which lets --seed
            // accept -5.
            if (i + 1 >= args.Count) throw new FormatException($"{name}: a value is missing.");
            string value = args[++i];
            try
            {
                options = With(options, name, value);
            }
            catch (FormatException e)
            {
                // "--runs 0" ends up as "--runs: takes a number above 0, not '0'."
                throw new FormatException($"{name}: {e.Message}");
            }
        }
        return options;
    }

    private static LabOptions With(LabOptions options, string name, string value) => name switch
    {
        "--difficulties" => options with { Difficulties = List(value, ParseDifficulty) },
        "--levels" => WithLevels(options, value),
        "--runs" => options with { Runs = Positive(value) },
        "--policies" => options with { Policies = List(value, ParsePolicy) },
        "--upgrades" => options with { Upgrades = List(value, UpgradeState.Parse) },
        "--seed" => options with { Seed = Number(value) },
        "--threads" => options with { Threads = Positive(value) },
        "--out" => options with { OutputDirectory = value },
        _ => throw new FormatException("unknown option; see --help."),
    };

    private static LabOptions WithLevels(LabOptions options, string value)
    {
        // "5" gives one part and plays level 5 alone; "3-7" gives two. A leading minus leaves an
        // empty first part, which Positive rejects.
        var parts = value.Split('-');
        int first = Positive(parts[0]);
        int last = parts.Length == 2 ? Positive(parts[1]) : first;
        if (parts.Length > 2 || last < first) throw new FormatException($"takes FROM-TO with FROM ≤ TO, not '{value}'.");
        return options with { FirstLevel = first, LastLevel = last };
    }

    /// <summary>
    /// ToArray runs the parser at once, so a bad item throws inside Parse's try block and gets the
    /// option's name. Distinct keeps first appearances in order: "hard,easy,hard" gives hard, easy,
    /// and no cell is played twice.
    /// </summary>
    private static T[] List<T>(string value, Func<string, T> parse) =>
        value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(parse).Distinct().ToArray();

    /// <summary>
    /// Enum.TryParse also accepts digits, even for values the enum lacks; IsDefined turns those
    /// away.
    /// </summary>
    private static GameDifficulty ParseDifficulty(string text) => Enum.TryParse<GameDifficulty>(text, true, out var difficulty)
        && Enum.IsDefined(difficulty) ? difficulty : throw new FormatException($"unknown difficulty '{text}': easy, medium, hard or hell.");

    private static LanePolicy ParsePolicy(string text) => text.ToLowerInvariant() switch
    {
        "best" => LanePolicy.BestLane,
        "random" => LanePolicy.RandomLane,
        "middle" => LanePolicy.MiddleLane,
        _ => throw new FormatException($"unknown policy '{text}': best, random or middle."),
    };

    /// <summary>
    /// Text outside the int range fails here too, with the same message as text that is no number.
    /// </summary>
    private static int Number(string value) =>
        int.TryParse(value, out int number) ? number : throw new FormatException($"takes a whole number, not '{value}'.");

    /// <summary>
    /// Number throws first for text that is no number, so this message is left for zero and
    /// negatives.
    /// </summary>
    private static int Positive(string value) =>
        Number(value) is var number and > 0 ? number : throw new FormatException($"takes a number above 0, not '{value}'.");
}
