using System.Numerics;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Input;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Scene;
using Volkaris.Game;

namespace Volkaris.Testing;

/// <summary>
/// The game built as the desktop host builds it, played headless by a small bot while a recorder
/// writes the replay: steering that changes every half second, buttons pressed with the mouse.
/// </summary>
public sealed class RecordedRun : IDisposable
{
    public const int Fps = 120;

    private readonly HeadlessApplication application = new() { ScreenWidth = 1600, ScreenHeight = 1000 };
    private readonly PreferenceEntries preferences = new();
    private int frame;

    public RecordedRun(string path, bool lastLevelOnly, PlayerProgress stored, int seed = 4242)
    {
        preferences.SetString(LocalSaveCache.ProgressKey, JsonMapper.ToJson(stored));
        var bootPreferences = preferences.ToJson();
        var platform = new PlatformServices(preferences, new MemoryProtectedStore(), Log, application)
        {
            Web = new OfflineWebClient(),
        };
        Loop = new FrameLoop(new Scene(platform, seed));
        Game = GameHost.Build(Loop.Scene);
        Recorder = lastLevelOnly
            ? ReplayRecorder.LastLevel(path, Game, Loop, preferences, platform.Log, long.MaxValue)
            : ReplayRecorder.Session(path, Game, Loop, preferences, bootPreferences, platform.Log);
    }

    /// <summary>Every change of the game's state, with the frame it happened in.</summary>
    public List<(long Frame, GameState State)> Changes { get; } = [];

    public MemoryLogger Log { get; } = new();

    public FrameLoop Loop { get; }
    public GameHost Game { get; }
    public ReplayRecorder Recorder { get; }
    public GameState State => Game.Game.State;

    /// <summary>Runs frames with the bot's steering until the condition holds; fails past the limit.</summary>
    public void PlayUntil(Func<bool> condition, int maxSeconds = 90)
    {
        for (int i = 0; i < maxSeconds * Fps && !condition(); i++) Step(new InputSnapshot(held: [SteeringKey]));
        Assert.True(condition(), $"not reached within {maxSeconds} s; the game is in {State}");
    }

    public void Press(Key key) => Step(new InputSnapshot(held: [SteeringKey], pressed: [key]));

    /// <summary>Hovers, presses and releases on an interface element found by its path below the canvas.</summary>
    public void Click(string path)
    {
        var canvas = Game.Get<UiController>().Canvas!;
        var node = canvas.Node;
        foreach (var name in path.Split('/')) node = node.FindChild(name)!;
        var ui = node.GetComponent<Volkaris.Engine.Ui.UiNode>()!;
        var min = Vector2.Transform(ui.Rect.Min, ui.LocalToCanvas);
        var max = Vector2.Transform(ui.Rect.Max, ui.LocalToCanvas);
        var at = (min + max) / 2f * canvas.ScaleFactor;
        Step(new InputSnapshot(mousePosition: at));
        Step(new InputSnapshot(mousePosition: at, mouseHeld: true, mousePressed: true));
        Step(new InputSnapshot(mousePosition: at, mouseReleased: true));
    }

    /// <summary>Left for half a second, right for the next, with an uneven time step now and then, as a window's clock gives.</summary>
    private Key SteeringKey => frame / (Fps / 2) % 2 == 0 ? Key.A : Key.D;

    private void Step(InputSnapshot input)
    {
        float deltaTime = frame % 7 == 3 ? 0.0111f : 1f / Fps;
        frame++;
        Loop.RunFrame(input, deltaTime);
        if (Changes.Count == 0 || Changes[^1].State != State) Changes.Add((Loop.Scene.Time.FrameCount, State));
    }

    public ReplayOutcome Outcome => ReplayOutcome.Of(Game);

    public void Dispose() => Recorder.Dispose();
}
