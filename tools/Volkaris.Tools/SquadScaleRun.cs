using System.Diagnostics;
using System.Globalization;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Rendering;
using Volkaris.Game;

namespace Volkaris.Tools;

/// <summary>
/// Timed headless runs of the update side at squad sizes far beyond normal play: the squad spawned at a
/// level's start, the frames of the road and of a minute of play, a doubling gate, leaving the level,
/// destroying many nodes at once and a steady fight. Prints one line per figure; run the same command for
/// two builds in turn to compare them.
/// </summary>
public static class SquadScaleRun
{
    private const int FrameSamples = 480;
    private const int PlayFrames = 60 * 120;

    public static void Run(int[] squadSizes)
    {
        // A first small pass so the measured ones run compiled code.
        Level(10, measure: false);
        foreach (var size in squadSizes) Level(size, measure: true);
        Doubling(1000);
        foreach (var count in new[] { 5_000, 10_000, 20_000 }) DestroyNodes(count);
        for (var round = 0; round < 3; round++) SteadyCombat(40);
    }

    /// <summary>
    /// A level on the road with <paramref name="size"/> members, and the time its squad took to spawn with its
    /// frame: a stored base count stays far below these sizes, so the squad is spawned at the size asked for,
    /// as the level's start does with the base count.
    /// </summary>
    private static (HeadlessHost Host, GameHost Game, double SpawnMs) StartLevel(int size,
        GameDifficulty difficulty = GameDifficulty.Easy)
    {
        var (host, game) = Scenarios.StartFullWaveLevel(1, difficulty);
        var clock = Stopwatch.StartNew();
        game.Get<SquadManager>().SpawnSquad(size, WeaponCatalog.Get(5));
        host.Step();
        return (host, game, clock.Elapsed.TotalMilliseconds);
    }

    private static void Level(int size, bool measure)
    {
        var (host, game, spawnMs) = StartLevel(size);
        var squad = game.Get<SquadManager>();
        host.Step(60);
        // The road before the first gate arrives: every member runs, nothing else changes the squad.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        host.Step(FrameSamples);
        var frameMs = clock.Elapsed.TotalMilliseconds / FrameSamples;
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / FrameSamples;
        var members = squad.AliveCount;

        // Then a minute of the level: gates, waves and fights, with the squad as the gates leave it.
        var slowest = 0.0;
        var playMs = 0.0;
        var played = 0;
        for (; played < PlayFrames && game.Game.IsLevelRunning; played++)
        {
            clock.Restart();
            host.Step();
            var ms = clock.Elapsed.TotalMilliseconds;
            playMs += ms;
            slowest = Math.Max(slowest, ms);
        }
        var aliveAfterPlay = squad.AliveCount;

        clock.Restart();
        game.Game.ExitCurrentLevel();
        host.Step();
        var leaveMs = clock.Elapsed.TotalMilliseconds;
        if (!measure) return;
        Print($"members {size} (alive {members}): squad spawn with its frame {spawnMs:F1} ms, running frame {frameMs:F3} ms, " +
              $"{bytes} B allocated per frame, leaving {leaveMs:F1} ms");
        Print($"  {played} frames of play, {aliveAfterPlay} alive at the end: mean frame {playMs / Math.Max(1, played):F3} ms, slowest {slowest:F1} ms");
    }

    private static void Doubling(int size)
    {
        var (host, game, _) = StartLevel(size);
        var squad = game.Get<SquadManager>();
        host.Step(60);
        var before = squad.AliveCount;
        var clock = Stopwatch.StartNew();
        game.Game.ApplyGateEffect(new GateEffect { type = GateEffectType.MemberMultiply, value = 2f, label = "x2" });
        host.Step();
        var ms = clock.Elapsed.TotalMilliseconds;
        Print($"doubling {before} -> {squad.AliveCount} members: {ms:F1} ms for the gate and its frame");
    }

    /// <summary>Four seconds of a Hell wave walking in under the fire of the whole squad, after its first second.</summary>
    private static void SteadyCombat(int size)
    {
        var (host, game, _) = StartLevel(size, GameDifficulty.Hell);
        var squad = game.Get<SquadManager>();
        host.RunUntil(() => game.Game.State == GameState.Combat, 60 * 120);
        squad.SetAliveCount(size, null);
        host.Step(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        host.Step(FrameSamples);
        var frameUs = clock.Elapsed.TotalMilliseconds * 1000.0 / FrameSamples;
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / FrameSamples;
        Print($"steady combat, {size} members ({game.Game.State} at the end): {frameUs:F1} us per frame, {bytes} B allocated per frame");
    }

    private static void DestroyNodes(int count)
    {
        var host = new HeadlessHost();
        var nodes = new Engine.Scene.SceneNode[count];
        for (var i = 0; i < count; i++)
        {
            nodes[i] = host.Scene.CreateNode("Part");
            nodes[i].AddComponent<MeshRenderer>();
        }
        host.Step();
        var clock = Stopwatch.StartNew();
        foreach (var node in nodes) node.Destroy();
        host.Step();
        Print($"destroying {count} nodes: {clock.Elapsed.TotalMilliseconds:F1} ms");
    }

    private static void Print(string line) => Console.WriteLine(line.ToString(CultureInfo.InvariantCulture));
}
