/*
 * Draws the lab's results as PNG line charts, one set for each upgrade state found in the
 * summaries. Write filters the data to a state, has one method build each plot and saves the
 * result. The win rate and coin charts plot the cell summaries as they are, while the squad chart
 * averages the raw outcomes itself. All three start from Titled and pass their lines through
 * Style, so a difficulty keeps its colour and a policy its line pattern from chart to chart.
 */
using ScottPlot;
using Volkaris.Game;

namespace Volkaris.Lab;

/// <summary>The lab's three pictures: win rate per level, squad size over a level, coins per minute of play.</summary>
public static class LabPlots
{
    public const string WinRateFile = "win-rate.png";
    public const string SquadFile = "squad-size.png";
    public const string CoinsFile = "coins-per-minute.png";

    private const int Width = 1100;
    private const int Height = 650;

    /// <summary>
    /// Style looks colours up by key, so a difficulty without an entry here throws when its line is
    /// drawn.
    /// </summary>
    private static readonly Dictionary<GameDifficulty, Color> DifficultyColors = new()
    {
        [GameDifficulty.Easy] = Colors.SeaGreen,
        [GameDifficulty.Medium] = Colors.RoyalBlue,
        [GameDifficulty.Hard] = Colors.DarkOrange,
        [GameDifficulty.Hell] = Colors.Crimson,
    };

    private static readonly Dictionary<LanePolicy, LinePattern> PolicyPatterns = new()
    {
        [LanePolicy.BestLane] = LinePattern.Solid,
        [LanePolicy.RandomLane] = LinePattern.Dashed,
        [LanePolicy.MiddleLane] = LinePattern.Dotted,
    };

    /// <summary>Writes the three pictures for each upgrade state of the run, named after it.</summary>
    public static void Write(string directory, IReadOnlyList<LevelOutcome> outcomes, IReadOnlyList<CellSummary> cells)
    {
        Directory.CreateDirectory(directory);
        foreach (var upgrades in cells.Select(c => c.Upgrades).Distinct())
        {
            var shown = cells.Where(c => c.Upgrades == upgrades).ToArray();
            // The state's text goes between the stem and the extension, so one state's pictures
            // don't overwrite another's.
            string Named(string file) => Path.Combine(directory, $"{Path.GetFileNameWithoutExtension(file)}-{upgrades}.png");
            WinRate(shown, upgrades).SavePng(Named(WinRateFile), Width, Height);
            SquadSize(outcomes.Where(o => o.Setup.Upgrades == upgrades).ToArray(), upgrades).SavePng(Named(SquadFile), Width, Height);
            CoinsPerMinute(shown, upgrades).SavePng(Named(CoinsFile), Width, Height);
        }
    }

    private static Plot WinRate(IReadOnlyList<CellSummary> cells, UpgradeState upgrades)
    {
        var plot = Titled($"Win rate per level ({upgrades})", "level", "win rate (%)");
        foreach (var line in cells.GroupBy(c => (c.Difficulty, c.Policy)))
        {
            // The scatter joins points in the order given, so they must be sorted by level or the
            // line would double back.
            var points = line.OrderBy(c => c.Level).ToArray();
            var scatter = plot.Add.Scatter(points.Select(c => (double)c.Level).ToArray(), points.Select(c => c.WinRate * 100).ToArray());
            Style(scatter, line.Key.Difficulty, line.Key.Policy);
        }
        // A fixed range keeps charts comparable, and the 3 points beyond 0 and 100 leave room for
        // markers at the extremes.
        plot.Axes.SetLimitsY(-3, 103);
        return plot;
    }

    /// <summary>
    /// Mean members at each second of the middle level of the range, best-lane policy, over the
    /// seeds still playing at that second (a lost level stops counting when it ends).
    /// </summary>
    private static Plot SquadSize(LevelOutcome[] outcomes, UpgradeState upgrades)
    {
        var levels = outcomes.Select(o => o.Setup.Level).Distinct().Order().ToArray();
        // For an even count this is the upper middle: levels 1 to 10 give index 5, level 6. At
        // least one outcome is required, or the index fails.
        int level = levels[levels.Length / 2];
        // Falls back to the first outcome's policy when the best lane was not played.
        var policy = outcomes.Any(o => o.Setup.Policy == LanePolicy.BestLane) ? LanePolicy.BestLane : outcomes[0].Setup.Policy;
        var plot = Titled($"Squad size over level {level} ({policy}, {upgrades})", "game seconds", "members (mean of the seeds still playing)");
        foreach (var line in outcomes.Where(o => o.Setup.Level == level && o.Setup.Policy == policy).GroupBy(o => o.Setup.Difficulty))
        {
            var runs = line.Select(o => o.MembersPerSecond).ToArray();
            int seconds = runs.Max(r => r.Length);
            var xs = Enumerable.Range(0, seconds).Select(s => (double)s).ToArray();
            // Runs of 3, 5, 7 and 3, 9 members give means 3, 7, 7, the last from the longer run
            // alone. The seconds stop at the longest run's length, so Average always has at least
            // one value.
            var ys = xs.Select(s => runs.Where(r => r.Length > s).Average(r => (double)r[(int)s])).ToArray();
            var scatter = plot.Add.Scatter(xs, ys);
            Style(scatter, line.Key, policy);
            // Must follow Style, which sets a marker size; with a point for each second, only the
            // line is wanted.
            scatter.MarkerSize = 0;
        }
        return plot;
    }

    private static Plot CoinsPerMinute(IReadOnlyList<CellSummary> cells, UpgradeState upgrades)
    {
        var plot = Titled($"Coins per minute of play ({upgrades})", "level", "coins per minute");
        foreach (var line in cells.GroupBy(c => (c.Difficulty, c.Policy)))
        {
            var points = line.OrderBy(c => c.Level).ToArray();
            // The y axis keeps its automatic range here, as coins have no fixed upper bound like a
            // percentage.
            var scatter = plot.Add.Scatter(points.Select(c => (double)c.Level).ToArray(), points.Select(c => c.CoinsPerMinute).ToArray());
            Style(scatter, line.Key.Difficulty, line.Key.Policy);
        }
        return plot;
    }

    private static Plot Titled(string title, string x, string y)
    {
        var plot = new Plot();
        plot.Title(title);
        plot.XLabel(x);
        plot.YLabel(y);
        plot.ShowLegend(Edge.Right);
        // The x axis counts levels or whole seconds, so fractional ticks would mean nothing.
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        return plot;
    }

    /// <summary>
    /// Colour tells difficulties apart and pattern tells policies apart, so both can be read from
    /// one line.
    /// </summary>
    private static void Style(ScottPlot.Plottables.Scatter scatter, GameDifficulty difficulty, LanePolicy policy)
    {
        scatter.Color = DifficultyColors[difficulty];
        scatter.LinePattern = PolicyPatterns[policy];
        scatter.LineWidth = 2;
        scatter.MarkerSize = 5;
        scatter.LegendText = $"{difficulty}, {policy}";
    }
}
