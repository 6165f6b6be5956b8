using Volkaris.Engine.Hosting;
using Volkaris.Engine.Input;
using Volkaris.Engine.Platform;

namespace Volkaris.Game;

/// <summary>
/// Fixed set-ups of the game that the benchmark run, the benchmarks and the tools measure, so that each of
/// them measures the same thing.
/// </summary>
public static class Scenarios
{
    public const int BenchmarkSeed = 20261224;
    public const int BenchmarkMembers = 40;

    /// <summary>A port nothing listens on, so the release check fails at once and stays quiet.</summary>
    private const string NoManifest = "http://127.0.0.1:1/latest.json";

    /// <summary>The benchmark run's preferences: a Hell level with 40 members and the machine gun, its own record in
    /// memory only, so the player's progress is never read or written.</summary>
    public static IPreferenceStore BenchmarkPreferences()
    {
        var preferences = new PreferenceEntries();
        var record = new PlayerProgress
        {
            weaponLevel = (int)WeaponStage.MachineGun,
            squadBaseCount = BenchmarkMembers,
            difficulty = (int)GameDifficulty.Hell,
        };
        preferences.SetString(LocalSaveCache.ProgressKey, JsonMapper.ToJson(record));
        return preferences;
    }

    /// <summary>The whole game headless on a screen of the given size, showing the main menu.</summary>
    public static (HeadlessHost Host, UiController Ui) BuildMenu(int width = 1600, int height = 1000)
    {
        var application = new HeadlessApplication { ScreenWidth = width, ScreenHeight = height };
        var log = new MemoryLogger();
        var host = new HeadlessHost(7, new PlatformServices(new PreferenceEntries(), new MemoryProtectedStore(), log, application));
        var game = GameHost.Build(host.Scene, built => built.Get<AppReleaseChecker>().manifestUrl = NoManifest);
        host.Step();
        return (host, game.Get<UiController>());
    }

    /// <summary>A level just started from the menu by Return with the machine gun, a stored base squad of
    /// <paramref name="squadBaseCount"/> and every wave at the largest size.</summary>
    public static (HeadlessHost Host, GameHost Game) StartFullWaveLevel(int squadBaseCount, GameDifficulty difficulty)
    {
        var stored = new PlayerProgress { squadBaseCount = squadBaseCount, weaponLevel = 5, difficulty = (int)difficulty };
        var preferences = new PreferenceEntries();
        preferences.SetString(LocalSaveCache.ProgressKey, JsonMapper.ToJson(stored));
        var log = new MemoryLogger();
        var host = new HeadlessHost(7, new PlatformServices(preferences, new MemoryProtectedStore(), log, new HeadlessApplication()));
        var game = GameHost.Build(host.Scene, built =>
        {
            built.Get<AppReleaseChecker>().manifestUrl = NoManifest;
            // Every wave at the largest size.
            built.Get<LevelGenerator>().minEnemies = built.Get<LevelGenerator>().maxEnemies;
        });
        host.Step();
        host.Step(new InputSnapshot(pressed: [Key.Return]));
        if (game.Game.State != GameState.Running) throw new InvalidOperationException("The level did not start.");
        return (host, game);
    }

    /// <summary>The menu's nodes, and its quads and draw calls as the drawing backend counts them.</summary>
    public static (int Nodes, int Quads, int DrawCalls) MenuDrawCounts()
    {
        var (_, ui) = BuildMenu();
        var counter = new UiDrawCounter();
        counter.Count(ui.Canvas!);
        return (CountNodes(ui.MenuScreen.Panel.Node), counter.Quads, counter.DrawCalls);
    }

    private static int CountNodes(Engine.Scene.SceneNode node) => 1 + node.Children.Sum(CountNodes);
}
