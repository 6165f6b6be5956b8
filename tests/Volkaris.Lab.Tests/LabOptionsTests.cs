/*
 * Checks how the lab's command line becomes a list of level setups, how bad options are reported,
 * and how percentiles are read from sorted figures. The tests share no state and call the parser
 * and the summary directly.
 */
using Volkaris.Game;

namespace Volkaris.Lab.Tests;

public class LabOptionsTests
{
    [Fact]
    public void OptionsChooseTheGridAndEveryCellGetsTheSameSeeds()
    {
        var options = LabOptions.Parse(["--difficulties", "hell,easy", "--levels", "2-3", "--runs", "2", "--policies", "middle",
            "--upgrades", "w1-s4-c2", "--seed", "40"]);

        var setups = options.Setups().ToArray();

        // Two difficulties × two levels × one policy × one upgrade state × two runs make 8 setups.
        Assert.Equal(8, setups.Length);
        // Distinct keeps first appearances, so this also checks that difficulties follow the order
        // typed, hell before easy.
        Assert.Equal(new[] { GameDifficulty.Hell, GameDifficulty.Easy }, setups.Select(s => s.Difficulty).Distinct());
        Assert.All(setups, s => Assert.Equal((LanePolicy.MiddleLane, new UpgradeState(1, 4, 2)), (s.Policy, s.Upgrades)));
        Assert.Equal(new[] { 40, 41 }, setups.Where(s => s is { Difficulty: GameDifficulty.Easy, Level: 3 }).Select(s => s.Seed));
    }

    [Theory]
    [InlineData("--levels", "5-2")]
    [InlineData("--runs", "0")]
    [InlineData("--difficulties", "nightmare")]
    [InlineData("--policies", "left")]
    [InlineData("--upgrades", "w1s4c2")]
    [InlineData("--bogus", "1")]
    [InlineData("--runs", null)]
    public void BadOptionsSayWhatIsWrong(string name, string? value)
    {
        // A null value passes the option name alone, which covers an option at the end of the line
        // with its value missing.
        var error = Assert.Throws<FormatException>(() => LabOptions.Parse(value is null ? [name] : [name, value]));
        Assert.StartsWith(name + ":", error.Message);
    }

    [Fact]
    public void PercentilesInterpolateBetweenRanks()
    {
        double[] sorted = [0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100];
        // With 11 values, fraction 0.1 falls on rank 0.1 × 10 = 1, which holds 10.
        Assert.Equal((10.0, 90.0), (CellSummary.Percentile(sorted, 0.1), CellSummary.Percentile(sorted, 0.9)));
        Assert.Equal(5.0, CellSummary.Percentile([0, 10], 0.5));
        Assert.Equal(0.0, CellSummary.Percentile([], 0.5));
    }
}
