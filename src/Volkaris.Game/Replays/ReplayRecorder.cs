using System.Text.Json.Nodes;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Input;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Replay;

namespace Volkaris.Game;

/// <summary>
/// Writes every frame's time step and input to a replay file as the game runs. A session recording
/// starts with the run and keeps everything; a last-level recording starts the file afresh whenever a
/// level starts, so it holds the level being played (and what follows it until the next one), and stops
/// writing past a size limit. A file that cannot be written costs one log line, never the game.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    /// <summary>Flushed about once a second at 120 frames a second, so a crash loses little.</summary>
    private const int FramesPerFlush = 120;

    private readonly string path;
    private readonly GameHost game;
    private readonly FrameLoop loop;
    private readonly PreferenceEntries preferences;
    private readonly ILogger log;
    private readonly long maxBytes;
    private ReplayWriter? writer;
    private ClockReading frameStart;
    private (InputSnapshot Input, float DeltaTime) frame;
    private int framesSinceFlush;
    private bool failed;

    private ReplayRecorder(string path, GameHost game, FrameLoop loop, PreferenceEntries preferences, ILogger log, long maxBytes)
    {
        this.path = path;
        this.game = game;
        this.loop = loop;
        this.preferences = preferences;
        this.log = log;
        this.maxBytes = maxBytes;
        loop.FrameStarting += OnFrameStarting;
    }

    /// <summary>Records the whole run into <paramref name="path"/>; <paramref name="bootPreferences"/> are the
    /// preferences as they were before the game was built. Call before the first frame.</summary>
    public static ReplayRecorder Session(string path, GameHost game, FrameLoop loop, PreferenceEntries preferences,
        JsonObject bootPreferences, ILogger log)
    {
        var recorder = new ReplayRecorder(path, game, loop, preferences, log, long.MaxValue);
        var random = game.Main.Scene.Random;
        recorder.Open(new ReplayHeader
        {
            start = ReplayHeader.FromBoot,
            seed = random.Seed,
            randomSteps = random.Steps,
            preferences = bootPreferences,
            portrait = loop.Scene.Platform.Application.PortraitProfile,
        });
        return recorder;
    }

    /// <summary>The recording of the last level played, kept for bug reports.</summary>
    public const string LastLevelFile = "last-level.vkreplay";

    public static string LastLevelPath(GameFolders folders) => folders.ReplayPath(LastLevelFile);

    /// <summary>Records each level into <paramref name="path"/>, replacing the one before.</summary>
    public static ReplayRecorder LastLevel(string path, GameHost game, FrameLoop loop, PreferenceEntries preferences,
        ILogger log, long maxBytes)
    {
        var recorder = new ReplayRecorder(path, game, loop, preferences, log, maxBytes);
        game.Game.LevelStarting += recorder.OnLevelStarting;
        return recorder;
    }

    public bool IsRecording => writer is not null;

    private void OnFrameStarting(InputSnapshot input, float deltaTime)
    {
        frameStart = loop.Scene.Time.Reading;
        frame = (input, deltaTime);
        if (writer is not null) WriteFrame();
    }

    private void OnLevelStarting(LevelStart start)
    {
        Close(writeEnd: false);
        var random = loop.Scene.Random;
        var settings = preferences.ToJson();
        // The record in play, which is what the level starts from even where the stored copy lags behind.
        settings[LocalSaveCache.ProgressKey] = JsonMapper.ToJson(game.Game.Progress);
        Open(new ReplayHeader
        {
            start = ReplayHeader.FromLevel,
            seed = random.Seed,
            randomSteps = random.Steps,
            gameSeconds = frameStart.GameSeconds,
            realSeconds = frameStart.RealSeconds,
            frameCount = frameStart.FrameCount,
            preferences = settings,
            portrait = loop.Scene.Platform.Application.PortraitProfile,
            projectilesWaiting = game.Get<ObjectPool>().CountWaiting(Projectile.PoolKey),
            afterLevelStep = start.AfterLevelStep,
        });
        // The frame the level starts in is already under way: it is the level's first.
        if (writer is not null) WriteFrame();
    }

    private void Open(ReplayHeader header)
    {
        if (failed) return;
        Guard(() =>
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            // A new file each time, in place of whatever has the name (a link is replaced, not written through).
            writer = new ReplayWriter(AtomicFile.CreateReplacing(path));
            writer.WriteHeader(JsonMapper.ToJson(header));
            writer.Flush();
        });
    }

    private void WriteFrame()
    {
        var application = loop.Scene.Platform.Application;
        Guard(() =>
        {
            writer!.WriteFrame(frame.DeltaTime, frame.Input, application.ScreenWidth, application.ScreenHeight);
            if (++framesSinceFlush >= FramesPerFlush)
            {
                framesSinceFlush = 0;
                writer.Flush();
            }
        });
        if (writer is not null && writer.BytesWritten > maxBytes)
        {
            log.Warning($"The level replay {path} passed {maxBytes / (1 << 20)} MiB and stops here; it keeps what it has.");
            Close(writeEnd: false);
        }
    }

    private void Close(bool writeEnd)
    {
        if (writer is null) return;
        Guard(() =>
        {
            if (writeEnd) writer.WriteEnd(JsonMapper.ToJson(ReplayOutcome.Of(game)));
            writer.Dispose();
        });
        writer = null;
    }

    private void Guard(Action write)
    {
        try
        {
            write();
        }
        catch (Exception e)
        {
            // Whatever went wrong, the frame this runs at the start of must still run.
            failed = true;
            log.Warning($"The replay {path} could not be written, so this run is not recorded: {e.Message}");
            try
            {
                writer?.Dispose();
            }
            catch (Exception)
            {
                // The file is already lost; nothing more to report.
            }
            writer = null;
        }
    }

    /// <summary>Ends the file with how the run stands.</summary>
    public void Dispose()
    {
        loop.FrameStarting -= OnFrameStarting;
        game.Game.LevelStarting -= OnLevelStarting;
        Close(writeEnd: true);
    }
}
