using Volkaris.Game;

namespace Volkaris.Lab.Tests;

public class LabRunTests
{
    private static readonly LevelSetup[] Setups =
    [
        new(GameDifficulty.Easy, 1, new UpgradeState(), LanePolicy.BestLane, 3),
        new(GameDifficulty.Easy, 2, new UpgradeState(), LanePolicy.RandomLane, 4),
        new(GameDifficulty.Hell, 3, new UpgradeState(5, 20, 0), LanePolicy.MiddleLane, 5),
        new(GameDifficulty.Medium, 2, new UpgradeState(2, 6, 1), LanePolicy.BestLane, 6),
    ];

    [Fact]
    public void TheSameSeedsGiveTheSameOutcomesWhateverTheThreads()
    {
        var once = LabRunner.Run(Setups, threads: 1).Outcomes;
        var again = LabRunner.Run(Setups, threads: 4).Outcomes;

        // Outcomes must come back in the order of the setups, whichever thread finishes first.
        Assert.Equal(Setups, once.Select(o => o.Setup));
        Assert.Equal(LevelRows(once), LevelRows(again));
        Assert.Equal(once.Select(o => o.MembersPerSecond), again.Select(o => o.MembersPerSecond));
    }

    /// <summary>The middle-lane bot never steers, so the game's own fixture with no input must play the very same level.</summary>
    [Theory]
    [InlineData(GameDifficulty.Easy, 1, 11)]
    [InlineData(GameDifficulty.Hard, 2, 12)]
    public void AMiddleLaneLevelEqualsTheGamesOwnHeadlessLevel(GameDifficulty difficulty, int level, int seed)
    {
        var setup = new LevelSetup(difficulty, level, new UpgradeState(3, 8, 0), LanePolicy.MiddleLane, seed);

        var lab = LevelPlayer.Play(setup);

        var game = new GameStage(stored: setup.Progress(), seed: seed).StartLevel();
        // The stage runs at 120 frames a second, so the lab's time limit is turned into frames.
        // The returned count is the level's length.
        int frames = game.RunUntil(() => !game.Manager.IsLevelRunning, (int)(LevelPlayer.MaxLevelSeconds * 120));
        bool won = game.State == GameState.Victory;
        // The reward arrives some time after the win, so up to 6 more seconds are played. Those
        // frames stay out of the count, which must match the level time alone.
        if (won) game.RunUntil(() => game.Manager.LastReward > 0, 6 * 120);
        Assert.Equal(
            (won, won ? game.Squad.AliveCount : 0, game.Manager.ClearedWaves, game.Manager.TargetWaves, game.Manager.LastReward),
            (lab.Won, lab.MembersAtEnd, lab.WavesCleared, lab.TargetWaves, lab.CoinsWon));
        Assert.Equal(frames / 120f, lab.LevelSeconds, 3);
    }

    /// <summary>
    /// The lab's fast path (one reused game per thread, nothing drawn or pointed at) against the game as a
    /// player has it, built anew and shown for every level: every outcome must be the very same.
    /// </summary>
    [Fact]
    public void TheFastPathPlaysTwoHundredLevelsExactlyAsTheGameDoes()
    {
        UpgradeState[] upgrades = [new(), new(2, 6, 1), new(5, 20, 4)];
        var setups = (
            from difficulty in Enum.GetValues<GameDifficulty>()
            from level in Enumerable.Range(1, 10)
            from seed in Enumerable.Range(1, 5)
            select new LevelSetup(difficulty, level, upgrades[(level + seed) % upgrades.Length],
                (LanePolicy)((seed + (int)difficulty) % 3), 100 * level + seed)).ToArray();
        Assert.Equal(200, setups.Length);

        var fast = LabRunner.Run(setups, Environment.ProcessorCount).Outcomes;
        var reference = new LevelOutcome[setups.Length];
        Parallel.For(0, setups.Length, i => reference[i] = LevelPlayer.Play(setups[i]));

        Assert.Equal(LevelRows(reference), LevelRows(fast));
        Assert.Equal(reference.Select(o => o.MembersPerSecond), fast.Select(o => o.MembersPerSecond));
        // Not a run of trivial levels: both ends of the table are in it.
        Assert.Contains(reference, o => o.Won);
        Assert.Contains(reference, o => !o.Won);
    }

    private static string[] LevelRows(IEnumerable<LevelOutcome> outcomes) => LabReport.LevelRows(outcomes).ToArray();
}
