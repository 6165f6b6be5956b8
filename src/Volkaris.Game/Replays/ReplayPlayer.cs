using System.Text.Json;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Input;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Replay;
using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>
/// Plays a replay file back into a freshly built game: the seed, the preferences and, for a level, the
/// clock and the random source's position as they were, then every recorded frame with its own time
/// step. The game runs on an in-memory copy of the preferences and without the network, so a replay
/// changes nothing on this machine and hangs on no server.
/// </summary>
public sealed class ReplayPlayer : IDisposable
{
    /// <summary>The frame that boots a level replay's game into the menu before the level's own frames.</summary>
    public const float BootFrameSeconds = 1f / 120f;

    private readonly ReplayReader reader;
    private ReplayFrame pending;
    private bool hasPending;
    private GameHost? game;
    private FrameLoop? loop;
    private Action<int, int>? setScreen;
    private LevelStartCue? cue;
    private bool booted;
    private bool finished;

    private ReplayPlayer(ReplayReader reader, ReplayHeader header, ReplayFrame first)
    {
        this.reader = reader;
        Header = header;
        pending = first;
        hasPending = true;
    }

    public ReplayHeader Header { get; }

    /// <summary>The screen size of the first frame: the window to open for it.</summary>
    public (int Width, int Height) FirstScreen => (pending.ScreenWidth, pending.ScreenHeight);

    /// <summary>Why the playback ended before the file's last frame, or null.</summary>
    public string? Problem { get; private set; }

    public int FramesPlayed { get; private set; }

    /// <summary>How the recorded run stood when it was recorded to its end; null for a file without an end.</summary>
    public ReplayOutcome? RecordedOutcome { get; private set; }

    public ReplayOutcome Outcome => ReplayOutcome.Of(game ?? throw new InvalidOperationException("Attach the game first."));

    /// <summary>Reads the header and the first frame; <see cref="ReplayFormatException"/> says why a file cannot be played.</summary>
    public static ReplayPlayer Open(Stream stream)
    {
        var reader = new ReplayReader(stream);
        try
        {
            var header = ReadHeader(reader.HeaderJson);
            if (header.Problem() is { } problem) throw new ReplayFormatException($"The replay cannot be played: {problem}.");
            if (!reader.TryReadFrame(out var first)) throw new ReplayFormatException("The replay holds no frames.");
            return new ReplayPlayer(reader, header, first);
        }
        catch
        {
            reader.Dispose();
            throw;
        }
    }

    private static ReplayHeader ReadHeader(string json)
    {
        try
        {
            // A name given twice says two things about one setting: no file this game wrote.
            using (JsonDocument.Parse(json, new JsonDocumentOptions { AllowDuplicateProperties = false })) { }
            return JsonMapper.FromJson<ReplayHeader>(json) ?? throw new ReplayFormatException("The replay has no header.");
        }
        catch (JsonException e)
        {
            throw new ReplayFormatException($"The replay's header is not readable: {e.Message}");
        }
    }

    /// <summary>The platform a replay runs on: the recorded preferences in memory, no stored login, no network.</summary>
    public PlatformServices CreatePlatform(ILogger log, IApplicationServices application)
    {
        var preferences = new PreferenceEntries();
        preferences.SetAll(Header.preferences);
        return new PlatformServices(preferences, new MemoryProtectedStore(), log, application) { Web = new OfflineWebClient() };
    }

    /// <summary>Connects the freshly built game; <paramref name="screen"/> is told each frame's screen size before the frame runs.</summary>
    public void Attach(GameHost host, FrameLoop frameLoop, Action<int, int> screen)
    {
        game = host;
        loop = frameLoop;
        setScreen = screen;
        if (!Header.IsLevel) return;

        var scene = frameLoop.Scene;
        var pool = host.Get<ObjectPool>();
        // Active for the boot frame, so they start like bullets that flew before; with no target they return to the pool at once.
        for (int i = 0; i < Header.projectilesWaiting; i++) pool.Get(Projectile.PoolKey, () => Projectile.CreateNode(scene));
        cue = scene.CreateNode("ReplayLevelStart").AddComponent<LevelStartCue>();
    }

    /// <summary>The next frame to run; false when the replay is over.</summary>
    public bool TryNextFrame(out InputSnapshot input, out float deltaTime)
    {
        if (game is null || loop is null || setScreen is null) throw new InvalidOperationException("Attach the game first.");
        input = InputSnapshot.Empty;
        deltaTime = 0f;
        if (Header.IsLevel && !booted)
        {
            booted = true;
            setScreen(pending.ScreenWidth, pending.ScreenHeight);
            deltaTime = BootFrameSeconds;
            return true;
        }
        if (!hasPending && !ReadNext()) return false;
        hasPending = false;

        if (cue is not null)
        {
            if (game.Game.State != GameState.Menu)
                Problem = $"the replayed game is in {game.Game.State} instead of the menu when the level starts";
            var scene = loop.Scene;
            scene.Time.Restore(new ClockReading(Header.gameSeconds, Header.realSeconds, Header.frameCount));
            scene.Random.Restore(Header.randomSteps);
            cue.Arm(game.Game, Header.afterLevelStep);
            cue = null;
            // What started the level in the recording is done by the cue; the rest of the frame's input stays.
            pending = pending with { Input = WithoutPresses(pending.Input) };
        }

        setScreen(pending.ScreenWidth, pending.ScreenHeight);
        input = pending.Input;
        deltaTime = pending.DeltaTime;
        FramesPlayed++;
        return true;
    }

    /// <summary>
    /// For a host that stops asking for frames before <see cref="TryNextFrame"/> says the replay is over:
    /// a game that quit, as the recorded one did at the same frame, leaves only the file's end to read,
    /// so its outcome is compared as after a headless run; frames left unplayed are counted instead.
    /// </summary>
    public void StopPlaying()
    {
        if (finished) return;
        if (hasPending) FramesLeftUnplayed++;
        hasPending = false;
        while (ReadNext()) FramesLeftUnplayed++;
    }

    /// <summary>Frames of the file that the host did not ask for (see <see cref="StopPlaying"/>).</summary>
    public int FramesLeftUnplayed { get; private set; }

    private bool ReadNext()
    {
        try
        {
            if (reader.TryReadFrame(out pending)) return true;
            if (reader.EndJson is { } end) RecordedOutcome = ReadOutcome(end);
            if (reader.Truncated) Problem ??= "the file was cut off while it was written; it plays up to its last whole frame";
        }
        catch (ReplayFormatException e)
        {
            Problem = e.Message;
        }
        finished = true;
        return false;
    }

    private ReplayOutcome? ReadOutcome(string json)
    {
        try
        {
            return JsonMapper.FromJson<ReplayOutcome>(json);
        }
        catch (JsonException)
        {
            Problem ??= "its end line is not readable";
            return null;
        }
    }

    private static InputSnapshot WithoutPresses(InputSnapshot input) => InputSnapshot.FromMasks(
        input.HeldMask, 0, input.MousePosition, input.MouseHeld && !input.MousePressed, false, false,
        input.Touches.Where(t => t.Phase is TouchPhase.Moved or TouchPhase.Stationary).ToList(), "", "",
        input.Gamepad with { PressedMask = 0 }, input.WindowFocused);

    /// <summary>Plays a replay file without a window, as fast as it runs; the player tells how it ended.</summary>
    public static ReplayPlayer RunHeadless(Stream stream, ILogger log) => PlayHeadless(Open(stream), log);

    /// <summary>Plays an opened replay without a window, as fast as it runs, and hands it back;
    /// <paramref name="afterFrame"/> may watch the game after every frame.</summary>
    public static ReplayPlayer PlayHeadless(ReplayPlayer replay, ILogger log, Action<GameHost>? afterFrame = null)
    {
        var (width, height) = replay.FirstScreen;
        var application = new HeadlessApplication { ScreenWidth = width, ScreenHeight = height, PortraitProfile = replay.Header.portrait };
        var loop = new FrameLoop(new Scene(replay.CreatePlatform(log, application), replay.Header.seed));
        var game = GameHost.Build(loop.Scene);
        replay.Attach(game, loop, (w, h) => (application.ScreenWidth, application.ScreenHeight) = (w, h));
        while (replay.TryNextFrame(out var input, out var deltaTime))
        {
            loop.RunFrame(input, deltaTime);
            afterFrame?.Invoke(game);
        }
        return replay;
    }

    public void Dispose() => reader.Dispose();
}
