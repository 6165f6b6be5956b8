using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>
/// The hosting scene: the game's main object with its twelve components and three helpers, and the
/// road's node. All are added in one load batch, so each one's creation call can already find the others.
/// </summary>
public sealed class GameHost
{
    public const string MainObjectName = "Volkaris";
    public const string RoadName = "Road";

    private GameHost(SceneNode main) => Main = main;

    public SceneNode Main { get; }
    public GameManager Game => Main.GetComponent<GameManager>()!;

    /// <summary>
    /// Builds the scene. <paramref name="configure"/> runs after every component is attached and
    /// before any creation call: the place to override tunable fields.
    /// </summary>
    public static GameHost Build(Scene scene, Action<GameHost>? configure = null)
    {
        using (scene.BeginLoad())
        {
            var main = scene.CreateNode(MainObjectName);
            main.AddComponent<GameManager>();
            main.AddComponent<SquadManager>();
            main.AddComponent<LevelGenerator>();
            main.AddComponent<UpgradeManager>();
            main.AddComponent<UiController>();
            main.AddComponent<LocalSaveCache>();
            main.AddComponent<ApiClient>();
            main.AddComponent<AuthManager>();
            main.AddComponent<SimpleEffects>();
            main.AddComponent<RuntimeAudio>();
            main.AddComponent<AppReleaseChecker>();
            main.AddComponent<ObjectPool>();
            // Beside the twelve: the pause, the result screen's and the key guide's keys, the sound and display
            // settings, and the keys that reach every control.
            main.AddComponent<LevelPause>();
            main.AddComponent<ScreenKeys>();
            main.AddComponent<SoundSettings>();
            main.AddComponent<DisplaySettings>();
            main.AddComponent<ScreenNavigation>();
            // The stripes move and wrap in the road's own coordinates, so the road sits at the world origin.
            scene.CreateNode(RoadName).AddComponent<RoadScroller>();
            var host = new GameHost(main);
            configure?.Invoke(host);
            return host;
        }
    }

    public T Get<T>() where T : Component => Main.GetComponent<T>()!;
}
