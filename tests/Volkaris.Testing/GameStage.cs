using Volkaris.Engine.Audio;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Input;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Text;
using Volkaris.Game;

namespace Volkaris.Testing;

/// <summary>Counts explicit saves, so a test can tell whether anything was written.</summary>
public sealed class CountingPreferences : PreferenceEntries
{
    public int Saves { get; private set; }

    public override void Save() => Saves++;
}

/// <summary>
/// The whole game, headless: the hosting scene on a fresh host with in-memory stores, stepped at
/// 1/120 s with injected input. Every run has a hard frame limit.
/// </summary>
public sealed class GameStage
{
    public GameStage(Action<GameHost>? configure = null, PlayerProgress? stored = null, string? storedToken = null, int seed = 7,
        HeadlessApplication? application = null, CountingPreferences? preferences = null, FontLibrary? fonts = null, IWebClient? web = null)
    {
        Preferences = preferences ?? new CountingPreferences();
        Tokens = new MemoryProtectedStore();
        if (stored is not null) Preferences.SetString(LocalSaveCache.ProgressKey, JsonMapper.ToJson(stored));
        if (storedToken is not null) Tokens.Set(LocalSaveCache.TokenKey, storedToken);
        var log = new MemoryLogger();
        var platform = new PlatformServices(Preferences, Tokens, log, application ?? new HeadlessApplication());
        if (web is not null) platform = platform with { Web = web };
        Host = new HeadlessHost(seed, fonts is null ? platform : platform with { Fonts = fonts });
        Game = GameHost.Build(Host.Scene, game =>
        {
            // No test reaches the real download server, nor a cloud service running on this machine.
            game.Get<AppReleaseChecker>().manifestUrl = "http://127.0.0.1:1/latest.json";
            game.Get<ApiClient>().baseUrl = "http://127.0.0.1:1/api";
            configure?.Invoke(game);
        });
    }

    public HeadlessHost Host { get; }
    public GameHost Game { get; }
    public CountingPreferences Preferences { get; }
    public MemoryProtectedStore Tokens { get; }
    public MemoryLogger Log => Host.Log;

    public GameManager Manager => Game.Game;
    public UiController Ui => Game.Get<UiController>();
    public LevelGenerator Level => Game.Get<LevelGenerator>();
    public SquadManager Squad => Game.Get<SquadManager>();
    public UpgradeManager Upgrades => Game.Get<UpgradeManager>();
    public GameState State => Manager.State;

    /// <summary>The source of the interface's clicks and the other chirps (not the music, not the combat sounds).</summary>
    public AudioSource EffectsSource =>
        Game.Main.Components.OfType<AudioSource>().Single(s => !s.Loop && s.MaxVoices == int.MaxValue);

    public string StoredProgress => Preferences.GetString(LocalSaveCache.ProgressKey);

    public void Step(int frames = 1) => Host.Step(frames);

    public void Press(params Key[] keys) => Host.Step(new InputSnapshot(pressed: keys));

    /// <summary>Runs until the condition holds, holding the given keys; fails after the frame limit.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames, params Key[] held)
    {
        var input = held.Length == 0 ? InputSnapshot.Empty : new InputSnapshot(held: held);
        return Host.RunUntil(condition, maxFrames, () => input);
    }

    /// <summary>Boots into the menu and starts a level with the Return key, as a player would.</summary>
    public GameStage StartLevel()
    {
        if (State == GameState.Boot) Step();
        Assert.Equal(GameState.Menu, State);
        Press(Key.Return);
        Assert.Equal(GameState.Running, State);
        return this;
    }

    /// <summary>Runs until the next gate wall has resolved, holding the given steering keys.</summary>
    public GateWall PassNextGate(params Key[] held)
    {
        RunUntil(() => Level.ActiveGate is not null, 20 * 120, held);
        var gate = Level.ActiveGate!;
        RunUntil(() => gate.IsResolved, 12 * 120, held);
        return gate;
    }
}
