using BenchmarkDotNet.Attributes;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Input;
using Volkaris.Engine.Platform;
using Volkaris.Game;

namespace Volkaris.Benchmarks;

/// <summary>
/// The game's update work per frame, headless at 1/120 s: a squad of 40 machine gunners against waves of the
/// largest size. One operation is one frame; drawing is not part of it.
/// </summary>
[MemoryDiagnoser]
public class LevelSimulationBenchmarks
{
    private const int SquadSize = 40;
    private const int LevelFrames = 60 * 120;
    private const int CombatFrames = 4 * 120;

    private HeadlessHost host = null!;
    private GameHost game = null!;

    /// <summary>The first minute of a level on Medium from its start: gates, waves, fights and the road in between.</summary>
    [IterationSetup(Target = nameof(PlayLevelFrames))]
    public void StartLevel() => Start(GameDifficulty.Medium);

    [Benchmark(OperationsPerInvoke = LevelFrames)]
    public void PlayLevelFrames() => host.Step(LevelFrames);

    /// <summary>
    /// Four seconds of a Hell wave that the squad cannot kill before it arrives: every member fires, the air is
    /// full of bullets, sparks and damage numbers, and the pool already holds what the first second needed.
    /// </summary>
    [IterationSetup(Target = nameof(SteadyCombatFrames))]
    public void StartCombat()
    {
        Start(GameDifficulty.Hell);
        var squad = game.Get<SquadManager>();
        var level = game.Get<LevelGenerator>();
        host.RunUntil(() => game.Game.State == GameState.Combat, 60 * 120);
        // A gate may have changed the squad; the fight is measured with exactly forty.
        squad.SetAliveCount(SquadSize, null);
        host.Step(120);
        if (game.Game.State != GameState.Combat || level.ActiveEnemies.Count == 0 || squad.AliveCount != SquadSize)
            throw new InvalidOperationException("The wave was not in steady combat after its first second.");
    }

    [Benchmark(OperationsPerInvoke = CombatFrames)]
    public void SteadyCombatFrames() => host.Step(CombatFrames);

    private void Start(GameDifficulty difficulty) => (host, game) = Scenarios.StartFullWaveLevel(SquadSize, difficulty);
}
