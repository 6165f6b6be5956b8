using Volkaris.Engine.Hosting;
using Volkaris.Engine.Input;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Text;
using Volkaris.Game;

namespace Volkaris.Lab;

/// <summary>
/// Plays one level of the real game headless, at the host's fixed frame time, with a bot on the
/// steering keys: from the menu, Return, then steer at every gate until the level ends.
/// </summary>
public static class LevelPlayer
{
    /// <summary>A level that has not ended after this much game time is counted as lost.</summary>
    public const float MaxLevelSeconds = 900f;

    private static readonly InputSnapshot SteerLeft = new(held: [Key.A]);
    private static readonly InputSnapshot SteerRight = new(held: [Key.D]);
    private static readonly InputSnapshot StartKey = new(pressed: [Key.Return]);

    /// <summary>The game as a player has it: built for this level alone, booted into the menu, shown.</summary>
    /// <param name="fonts">Shared by the levels of one thread, so glyphs are rasterised once per thread.</param>
    public static LevelOutcome Play(LevelSetup setup, FontLibrary? fonts = null)
    {
        var (host, game) = Build(setup, fonts);
        host.Step();
        return PlayFromMenu(setup, host, game);
    }

    /// <summary>A headless host whose stored record is the setup's and a game built in it, not yet booted.</summary>
    internal static (HeadlessHost Host, GameHost Game) Build(LevelSetup setup, FontLibrary? fonts)
    {
        var preferences = new PreferenceEntries();
        preferences.SetString(LocalSaveCache.ProgressKey, JsonMapper.ToJson(setup.Progress()));
        var log = new MemoryLogger();
        var platform = new PlatformServices(preferences, new MemoryProtectedStore(), log, new HeadlessApplication());
        var host = new HeadlessHost(setup.Seed, fonts is null ? platform : platform with { Fonts = fonts });
        return (host, GameHost.Build(host.Scene, Configure));
    }

    /// <summary>Plays the level from a game that shows the menu after its first frame: Return, then the bot.</summary>
    internal static LevelOutcome PlayFromMenu(LevelSetup setup, HeadlessHost host, GameHost game)
    {
        var manager = game.Game;
        var squad = game.Get<SquadManager>();
        var level = game.Get<LevelGenerator>();
        if (manager.State != GameState.Menu) throw new InvalidOperationException($"The game is in {manager.State}, not the menu, at the start.");
        host.Step(StartKey);

        var bot = new System.Random(setup.Seed);
        var samples = new List<int> { squad.AliveCount };
        int framesPerSecond = (int)MathF.Round(1f / host.FrameSeconds);
        int maxFrames = (int)(MaxLevelSeconds * framesPerSecond);
        GateWall? steeredGate = null;
        float targetX = 0f;
        int frame = 0;
        for (; frame < maxFrames && manager.IsLevelRunning; frame++)
        {
            var gate = level.ActiveGate;
            if (gate is not null && !gate.IsResolved && gate != steeredGate)
            {
                steeredGate = gate;
                targetX = LaneCentre(ChooseLane(setup.Policy, gate, squad.AliveCount, bot), squad.HorizontalLimit);
            }
            host.Step(Steer(squad.ControlX, targetX, squad.keyboardMoveSpeed * host.FrameSeconds));
            if ((frame + 1) % framesPerSecond == 0) samples.Add(squad.AliveCount);
        }
        float levelSeconds = frame * host.FrameSeconds;

        bool won = manager.State == GameState.Victory;
        if (won)
        {
            // The reward is paid at the end of the trophy sequence.
            int sequenceFrames = (int)MathF.Ceiling((manager.trophySequenceSeconds + 1f) * framesPerSecond);
            host.RunUntil(() => manager.LastReward > 0, sequenceFrames);
        }
        return new LevelOutcome(setup, won, won ? squad.AliveCount : 0, manager.ClearedWaves, manager.TargetWaves,
            manager.LastReward, levelSeconds, samples.ToArray());
    }

    private static void Configure(GameHost game)
    {
        // The lab never goes online: both addresses point at a closed port of this machine.
        game.Get<AppReleaseChecker>().manifestUrl = "http://127.0.0.1:1/latest.json";
        game.Get<ApiClient>().baseUrl = "http://127.0.0.1:1/api";
    }

    private static int ChooseLane(LanePolicy policy, GateWall gate, int members, System.Random bot) => policy switch
    {
        LanePolicy.BestLane => LaneScore.Best(gate.Effects, members),
        LanePolicy.RandomLane => bot.Next(3),
        _ => 1,
    };

    /// <summary>The middle of a lane: the lanes are the thirds of the squad's sideways range.</summary>
    public static float LaneCentre(int lane, float horizontalLimit) => (lane - 1) * 2f * horizontalLimit / 3f;

    private static InputSnapshot Steer(float x, float targetX, float step)
    {
        if (x < targetX - step) return SteerRight;
        if (x > targetX + step) return SteerLeft;
        return InputSnapshot.Empty;
    }
}
