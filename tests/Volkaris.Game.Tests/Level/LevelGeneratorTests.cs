/*
 * Tests the flow that drives a level: a delay, a gate wall, another delay, one or two enemy waves,
 * then the next gate or the trophy. The first tests call the wave size, strength and formation
 * calculations directly. The others run a GameStage, pass a gate, wait for the Combat phase and
 * usually wipe out the wave with KillWave. Since the generator notices a cleared wave when it is
 * next updated, a Step must come between KillWave and the checks on phase, timer and wave count.
 */
using Volkaris.Engine.Input;
using Phase = Volkaris.Game.LevelGenerator.FlowPhase;

namespace Volkaris.Game.Tests.Level;

public class LevelGeneratorTests
{
    private const int Fps = 120;
    private const float Frame = 1f / Fps;

    /// <summary>
    /// The upper bound is exclusive, so 8 means at most seven enemies. On Easy it rises 6, 7, 8
    /// over the first three gates and is still 8 after nine; Medium starts one higher, and Hell is
    /// at 8 after the first gate.
    /// </summary>
    [Theory]
    [InlineData(1, GameDifficulty.Easy, 6)]
    [InlineData(2, GameDifficulty.Easy, 7)]
    [InlineData(3, GameDifficulty.Easy, 8)]
    [InlineData(9, GameDifficulty.Easy, 8)]
    [InlineData(1, GameDifficulty.Medium, 7)]
    [InlineData(1, GameDifficulty.Hell, 8)]
    public void TheWaveSizeCapGrowsWithTheGatesPassedUpToSeven(int passedGates, GameDifficulty difficulty, int maxExclusive)
    {
        var range = new LevelGenerator().WaveSizeRange(passedGates, DifficultyProfile.Get(difficulty));

        Assert.Equal((2, maxExclusive), range);
    }

    [Theory]
    // Easy, level 1, first gate, a lone wave of power 1.5.
    [InlineData(GameDifficulty.Easy, 1, 1, 0, 1.5f, 31.07f, 5.71f)]
    // Medium, level 2, second gate, one won level, a wave of a double encounter.
    [InlineData(GameDifficulty.Medium, 2, 2, 1, 1f, 87.05f, 13.68f)]
    // A power below 0.1 counts as 0.1.
    [InlineData(GameDifficulty.Easy, 1, 0, 0, 0f, 6.799f, 1.249f)]
    public void WaveStrengthFollowsLevelGatesWonLevelsAndPower(GameDifficulty difficulty, int level, int gates,
        int completed, float power, float hp, float damage)
    {
        var tuning = DifficultyProfile.Get(difficulty);

        // The last two arguments stay at 1 in these cases, which leaves difficulty, level, gates,
        // won levels and power as the inputs that vary.
        var strength = LevelGenerator.WaveStrength(level, gates, completed, power, tuning, DifficultyProfile.LevelRamp(level, tuning), 1f, 1f);

        Assert.Equal(hp, strength.Hp, 0.01f);
        Assert.Equal(damage, strength.Damage, 0.01f);
    }

    /// <summary>
    /// A full row spans the width of 5.8 from -2.9 to 2.9 in steps of 1.933. The last row spreads
    /// its own count over the same width: a fifth enemy stands alone in the centre, while a fifth
    /// and sixth take the two edges. Each further row stands 0.8 behind.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { -2.9f, -0.9667f, 0.9667f, 2.9f, 0f }, new[] { 0f, 0f, 0f, 0f, 0.8f })]
    [InlineData(6, new[] { -2.9f, -0.9667f, 0.9667f, 2.9f, -2.9f, 2.9f }, new[] { 0f, 0f, 0f, 0f, 0.8f, 0.8f })]
    [InlineData(1, new[] { 0f }, new[] { 0f })]
    public void EnemiesStandInRowsOfFourAcrossTheLaneWidth(int count, float[] xs, float[] rowZs)
    {
        for (int i = 0; i < count; i++)
        {
            var (x, rowZ) = LevelGenerator.FormationSlot(i, count, 5.8f);
            Assert.Equal(xs[i], x, 0.001f);
            Assert.Equal(rowZs[i], rowZ, 0.001f);
        }
    }

    [Fact]
    public void ALevelOpensWithAGateOneSecondAfterTheStartAtTheFarEnd()
    {
        var game = new GameStage().StartLevel();
        Assert.Equal((Phase.GateDelay, 1f), (game.Level.Phase, game.Level.Timer));
        // No wave has spawned yet, and an empty road must not read as a won fight.
        Assert.False(game.Level.AreAllEnemiesDefeated());

        int frames = game.RunUntil(() => game.Level.ActiveGate is not null, 2 * Fps);

        // One second of 1/120 s frames; the summed frame times may leave a sliver for one more frame.
        Assert.InRange(frames, Fps, Fps + 1);
        Assert.Equal(Phase.GateActive, game.Level.Phase);
        Assert.Equal(new System.Numerics.Vector3(0f, 0f, 22f), game.Level.ActiveGate!.Node.WorldPosition);
        Assert.Same(game.Level.ActiveGate, game.Manager.CurrentGate);
        Assert.False(game.Level.AreAllEnemiesDefeated());
    }

    [Fact]
    public void APassedGateBringsItsWaveAfterTheDelayInRowsAtTheFarEnd()
    {
        var game = new GameStage().StartLevel();
        game.PassNextGate();
        Assert.Equal(Phase.EnemyDelay, game.Level.Phase);

        int frames = game.RunUntil(() => game.Level.Phase == Phase.Combat, 4 * Fps);

        // The delay of 2.8 s is 336 frames, with one frame of slack either way for rounding in the
        // summed frame times.
        Assert.InRange(frames, 2.8f * Fps - 1, 2.8f * Fps + 1);
        Assert.Equal(GameState.Combat, game.State);
        var enemies = game.Level.ActiveEnemies;
        var (fewest, mostExclusive) = game.Level.WaveSizeRange(1, DifficultyProfile.Easy);
        // The range's upper end is exclusive while InRange includes both ends, hence the minus
        // one.
        Assert.InRange(enemies.Count, fewest, mostExclusive - 1);
        for (int i = 0; i < enemies.Count; i++)
        {
            var (x, rowZ) = LevelGenerator.FormationSlot(i, enemies.Count, 5.8f);
            var position = enemies[i].Node.WorldPosition;
            Assert.Equal(x, position.X, 0.001f);
            // X must match the formation slot, but Z may stray up to 0.2 from its row, so the rows
            // are not perfectly straight.
            Assert.InRange(position.Z, 22f + rowZ - 0.2f, 22f + rowZ + 0.2f);
        }
    }

    [Fact]
    public void OnHellEveryGateBringsTwoWavesAndTheSecondFollowsTheFirstFurtherAway()
    {
        var game = new GameStage(stored: new PlayerProgress { difficulty = 3, squadBaseCount = 10 }).StartLevel();
        game.PassNextGate();
        // Both waves are booked when the gate resolves, at power 1 each. The count drops as a wave
        // spawns, so it reads 1 once the first is on the road.
        Assert.Equal((2, 1f), (game.Level.PendingEncounterWaves, game.Level.PendingWavePower));
        game.RunUntil(() => game.Level.Phase == Phase.Combat, 4 * Fps);
        Assert.Equal(1, game.Level.PendingEncounterWaves);

        KillWave(game);
        game.Step();
        Assert.Equal((1, Phase.EnemyDelay, GameState.Running), (game.Manager.ClearedWaves, game.Level.Phase, game.State));
        // The follow-up wave waits 1.25 s, not the 2.8 s after a gate, and the state goes back to
        // Running in between.
        Assert.Equal(1.25f, game.Level.Timer, 0.001f);

        int frames = game.RunUntil(() => game.Level.Phase == Phase.Combat, 2 * Fps);
        Assert.InRange(frames, 1.25f * Fps - 1, 1.25f * Fps + 1);
        for (int i = 0; i < game.Level.ActiveEnemies.Count; i++)
        {
            float rowZ = LevelGenerator.FormationSlot(i, game.Level.ActiveEnemies.Count, 5.8f).RowZ;
            // The second wave starts at 22.35, a little behind the 22 of the first.
            Assert.InRange(game.Level.ActiveEnemies[i].Node.WorldPosition.Z, 22.35f + rowZ - 0.2f, 22.35f + rowZ + 0.2f);
        }

        KillWave(game);
        game.Step();
        // With no wave left pending, the flow returns to the one-second delay before a gate.
        Assert.Equal((2, Phase.GateDelay, 1f), (game.Manager.ClearedWaves, game.Level.Phase, game.Level.Timer));
    }

    [Fact]
    public void ALoneWaveIsStrongerAndIsFollowedByTheNextGate()
    {
        // A double-wave chance of 0 forces a single wave, which makes up for the missing second
        // one with a power of 1.5.
        var game = new GameStage(g => g.Get<LevelGenerator>().doubleWaveChance = 0f, stored: new PlayerProgress { squadBaseCount = 10 }).StartLevel();
        game.PassNextGate();
        Assert.Equal((1, 1.5f), (game.Level.PendingEncounterWaves, game.Level.PendingWavePower));
        game.RunUntil(() => game.Level.Phase == Phase.Combat, 4 * Fps);

        KillWave(game);
        game.Step();

        Assert.Equal((1, Phase.GateDelay), (game.Manager.ClearedWaves, game.Level.Phase));
        game.RunUntil(() => game.Level.ActiveGate is not null, Fps + 2);
    }

    [Fact]
    public void TheTrophyComesAsSoonAsTheTargetIsReachedEvenWithAWavePending()
    {
        // One wave is enough to win, and a double-wave chance of 1 guarantees that another is
        // still pending when it falls. The target has to be checked before the pending wave, or
        // the level would go on fighting.
        var game = new GameStage(g =>
        {
            (g.Game.minWavesPerLevel, g.Game.maxWavesPerLevel) = (1, 1);
            g.Get<LevelGenerator>().doubleWaveChance = 1f;
        }, stored: new PlayerProgress { squadBaseCount = 10 }).StartLevel();
        game.PassNextGate();
        game.RunUntil(() => game.Level.Phase == Phase.Combat, 4 * Fps);

        KillWave(game);
        game.Step();
        Assert.Equal((1, Phase.TrophyDelay), (game.Level.PendingEncounterWaves, game.Level.Phase));

        int frames = game.RunUntil(() => game.Level.ActiveTrophy is not null, 2 * Fps);
        Assert.InRange(frames, 1.25f * Fps - 1, 1.25f * Fps + 1);
        Assert.Equal(Phase.TrophyActive, game.Level.Phase);
        Assert.Equal(22f, game.Level.ActiveTrophy!.Node.WorldPosition.Z, 0.001f);
        // The road is empty of enemies here too, but a waiting trophy is not a cleared wave.
        Assert.False(game.Level.AreAllEnemiesDefeated());

        // Leaving the level must also remove a trophy nobody has picked up, and stop the flow.
        game.Press(Key.Escape);
        Assert.Equal(Phase.Idle, game.Level.Phase);
        Assert.Null(game.Level.ActiveTrophy);
    }

    [Fact]
    public void AWaveWithoutEnemiesCountsAsClearedAtOnce()
    {
        // With both limits at 0 the wave spawns nobody, so no death could ever end it. It has to
        // count as cleared without one, or the level would stay in combat.
        var game = new GameStage(g => (g.Get<LevelGenerator>().minEnemies, g.Get<LevelGenerator>().maxEnemies) = (0, 0)).StartLevel();
        game.PassNextGate();

        game.RunUntil(() => game.Manager.ClearedWaves == 1, 4 * Fps);

        Assert.Equal(GameState.Running, game.State);
        Assert.Empty(game.Level.ActiveEnemies);
    }

    [Fact]
    public void MeleeStartsWhenTheFirstEnemyReachesTheLineAndStopsThemAll()
    {
        var game = new GameStage(stored: new PlayerProgress { difficulty = 3, squadBaseCount = 3 }).StartLevel();
        game.PassNextGate();
        game.RunUntil(() => game.Level.Phase == Phase.Combat, 4 * Fps);

        game.RunUntil(() => game.State == GameState.Melee, 10 * Fps);

        // One enemy at the contact line is enough to start melee, yet the whole wave is locked,
        // including those still further back.
        Assert.Contains(game.Level.ActiveEnemies, e => e.HasReachedContact);
        Assert.All(game.Level.ActiveEnemies, e => Assert.True(e.MeleeLocked));
    }

    [Fact]
    public void EnemiesComeFromThePoolAndGoBackToItWhenTheLevelIsLeft()
    {
        var game = new GameStage(stored: new PlayerProgress { squadBaseCount = 10 }).StartLevel();
        game.PassNextGate();
        game.RunUntil(() => game.Level.Phase == Phase.Combat, 4 * Fps);
        // Remembers the nodes themselves, so that the second level can be checked for reusing the
        // same objects and not merely equal ones.
        var first = game.Level.ActiveEnemies.Select(e => e.Node).ToList();
        var pool = game.Game.Get<ObjectPool>();

        game.Press(Key.Escape);
        Assert.Equal(first.Count, pool.CountWaiting(EnemyUnit.PoolKey));

        game.StartLevel();
        game.PassNextGate();
        game.RunUntil(() => game.Level.Phase == Phase.Combat, 4 * Fps);
        // The second wave may be larger than the first and then needs extra nodes, so the check
        // covers no more enemies than went back to the pool.
        Assert.All(game.Level.ActiveEnemies.Take(first.Count), e => Assert.Contains(e.Node, first));
    }

    /// <summary>
    /// Deals far more damage than the enemies here can survive. It loops over a copy, so a death
    /// that changes the active list cannot disturb the loop. The caller still has to Step before
    /// the wave counts as cleared.
    /// </summary>
    private static void KillWave(GameStage game)
    {
        foreach (var enemy in game.Level.ActiveEnemies.ToList()) enemy.TakeDamage(1e9f);
    }
}
