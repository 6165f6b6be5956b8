/*
 * Saves the results of a run as two CSV tables and a readable text, replacing files of the same
 * name. Write takes the level rows from the run's outcomes and the cell rows from the summaries
 * given to it. Summary lays the same cells out as fixed-width win-rate grids and ends with the
 * speed of the run.
 */
using System.Globalization;
using System.Text;

namespace Volkaris.Lab;

/// <summary>Writes the tables of a run: every level played, the cell figures, and a short text summary.</summary>
public static class LabReport
{
    public const string LevelsFile = "levels.csv";
    public const string CellsFile = "summary.csv";
    public const string SummaryFile = "summary.txt";

    public static void Write(string directory, LabRun run, IReadOnlyList<CellSummary> cells)
    {
        Directory.CreateDirectory(directory);
        File.WriteAllLines(Path.Combine(directory, LevelsFile), LevelRows(run.Outcomes));
        File.WriteAllLines(Path.Combine(directory, CellsFile), cells.Select(c => c.ToCsv()).Prepend(CellSummary.CsvHeader));
        File.WriteAllText(Path.Combine(directory, SummaryFile), Summary(run, cells));
    }

    public static IEnumerable<string> LevelRows(IEnumerable<LevelOutcome> outcomes)
    {
        // The names must stay in the order of the values joined below.
        yield return "difficulty,level,upgrades,policy,seed,won,members_at_end,waves_cleared,target_waves,coins_won,level_seconds";
        foreach (var o in outcomes)
            yield return string.Join(',', o.Setup.Difficulty, o.Setup.Level, o.Setup.Upgrades, o.Setup.Policy, o.Setup.Seed,
                o.Won ? 1 : 0, o.MembersAtEnd, o.WavesCleared, o.TargetWaves, o.CoinsWon,
                o.LevelSeconds.ToString("0.###", CultureInfo.InvariantCulture));
    }

    /// <summary>Win rate per level, one line per difficulty, a block per upgrade state and policy; then the throughput.</summary>
    public static string Summary(LabRun run, IReadOnlyList<CellSummary> cells)
    {
        var text = new StringBuilder();
        // Levels are gathered over all cells, so each block has the same columns.
        var levels = cells.Select(c => c.Level).Distinct().Order().ToArray();
        foreach (var block in cells.GroupBy(c => (c.Upgrades, c.Policy)))
        {
            text.AppendLine(CultureInfo.InvariantCulture, $"win rate, upgrades {block.Key.Upgrades}, policy {block.Key.Policy}");
            // The label fills 11 characters, matching a difficulty padded to 10 plus a space; each
            // level column is 6 wide.
            text.AppendLine("level      " + string.Concat(levels.Select(l => $"{l,6}")));
            foreach (var row in block.GroupBy(c => c.Difficulty))
            {
                // Throws on a repeated level, so the cells must hold each combination once, as
                // CellSummary.Of delivers them.
                var byLevel = row.ToDictionary(c => c.Level);
                // A win rate of 0.45 prints as "45%" padded to 6 characters; a level without a
                // cell leaves 6 blanks to keep the columns aligned.
                text.AppendLine($"{row.Key,-10} " + string.Concat(levels.Select(l =>
                    byLevel.TryGetValue(l, out var c) ? $"{c.WinRate * 100,5:F0}%" : "      ")));
            }
            text.AppendLine();
        }
        text.AppendLine(CultureInfo.InvariantCulture,
            $"{run.Outcomes.Count} levels in {run.Elapsed.TotalSeconds:F1} s on {run.Threads} threads: {run.LevelsPerSecond:F1} levels/s, {run.LevelsPerSecondPerThread:F1} per thread");
        return text.ToString();
    }
}
