using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>
/// The hosting scene: the game's main object with its components, and the road's node. All are added in one
/// load batch, so each one's creation call can already find the others.
/// </summary>
/// <remarks>
/// One frame of the game, after the engine's input and pointer steps. Components get their per-frame call in
/// the order they were created, so the order below is the order of <see cref="Build"/>:
/// <list type="number">
/// <item><see cref="GameManager"/> runs the level: while one runs it ticks <see cref="SquadManager"/> (steering,
/// then each <see cref="CharacterUnit"/>'s look), then <see cref="LevelGenerator"/> (it moves the
/// <see cref="GateWall"/>, the <see cref="Trophy"/> and each <see cref="EnemyUnit"/>, and spawns what is due), then
/// the HUD through <see cref="UiController"/>; in a fight it ticks the squad's shots and, once the enemies reach
/// the line, their blows.</item>
/// <item><see cref="UiController"/>: Return on the menu, the gate note's and the notices' timers, the cards' flashes.</item>
/// <item><see cref="LevelPause"/>, <see cref="ScreenKeys"/>, <see cref="SoundSettings"/>, <see cref="DisplaySettings"/>
/// and <see cref="ScreenNavigation"/>: each its own keys.</item>
/// <item><see cref="RoadScroller"/> moves the road's stripes.</item>
/// <item>What a level makes as it goes, in the order it was made: <see cref="Projectile"/>s,
/// <see cref="TimedEffect"/>s, the trophy's celebration and the <see cref="VictoryLightEffect"/>.</item>
/// </list>
/// Then the routines (the cloud's requests, the level's timed steps) and, after every update, the interface's
/// <see cref="Engine.Ui.UiFocusNavigator"/> places its focus ring again (a screen may have changed) and
/// <see cref="GameplayCameraRig"/> follows the squad. <see cref="UpgradeManager"/>, <see cref="LocalSaveCache"/>,
/// <see cref="ApiClient"/>, <see cref="AuthManager"/>, <see cref="SimpleEffects"/>, <see cref="RuntimeAudio"/>,
/// <see cref="AppReleaseChecker"/> and <see cref="ObjectPool"/> have no frame call: others call them.
/// </remarks>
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
            // The pause, the result screen's and the key guide's keys, the sound and display settings, and the
            // keys that reach every control.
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
