/*
 * Reduces the outcomes of many played levels to one averaged row per combination of settings. Of
 * groups and averages the outcomes, using Percentile for the spread of squad size. ToCsv then
 * renders a row whose columns must match CsvHeader in order and number.
 */
using System.Globalization;
using Volkaris.Game;

namespace Volkaris.Lab;

/// <summary>The figures of one cell of the grid: every seed of one difficulty, level, upgrade state and policy.</summary>
public sealed record CellSummary(
    GameDifficulty Difficulty,
    int Level,
    UpgradeState Upgrades,
    LanePolicy Policy,
    int Runs,
    double WinRate,
    double MembersMean,
    double MembersP10,
    double MembersP90,
    double WavesMean,
    double CoinsMean,
    double SecondsMean)
{
    /// <summary>Coins won per minute of play, lost levels included.</summary>
    public double CoinsPerMinute => SecondsMean > 0 ? CoinsMean / (SecondsMean / 60.0) : 0;

    /// <summary>
    /// Cells keep the order in which their first outcome appears. A group holds at least one
    /// outcome, so the averages never run on an empty sequence.
    /// </summary>
    public static IReadOnlyList<CellSummary> Of(IEnumerable<LevelOutcome> outcomes) =>
        outcomes
            .GroupBy(o => (o.Setup.Difficulty, o.Setup.Level, o.Setup.Upgrades, o.Setup.Policy))
            .Select(cell =>
            {
                var runs = cell.ToArray();
                // Percentile needs ascending input.
                var members = runs.Select(o => (double)o.MembersAtEnd).Order().ToArray();
                return new CellSummary(cell.Key.Difficulty, cell.Key.Level, cell.Key.Upgrades, cell.Key.Policy, runs.Length,
                    runs.Average(o => o.Won ? 1.0 : 0.0), members.Average(), Percentile(members, 0.1), Percentile(members, 0.9),
                    runs.Average(o => o.WavesCleared), runs.Average(o => o.CoinsWon), runs.Average(o => o.LevelSeconds));
            })
            .ToArray();

    /// <summary>Linear interpolation between the closest ranks of sorted values.</summary>
    public static double Percentile(IReadOnlyList<double> sorted, double fraction)
    {
        if (sorted.Count == 0) return 0;
        // The rank may fall between two values: for 5 values and 0.9 it is 3.6, giving sorted[3]
        // plus 0.6 of the step to sorted[4].
        double rank = fraction * (sorted.Count - 1);
        int below = (int)Math.Floor(rank);
        // Keeps fraction 1 inside the list, where both ranks are the last one.
        int above = Math.Min(below + 1, sorted.Count - 1);
        return sorted[below] + (rank - below) * (sorted[above] - sorted[below]);
    }

    public const string CsvHeader = "difficulty,level,upgrades,policy,runs,win_rate,members_mean,members_p10,members_p90,waves_mean,coins_mean,level_seconds_mean,coins_per_minute";

    public string ToCsv() => string.Join(',', Difficulty, Level, Upgrades, Policy, Runs.ToString(CultureInfo.InvariantCulture),
        F(WinRate), F(MembersMean), F(MembersP10), F(MembersP90), F(WavesMean), F(CoinsMean), F(SecondsMean), F(CoinsPerMinute));

    /// <summary>
    /// Invariant culture, because a decimal comma would split the column.
    /// </summary>
    private static string F(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
