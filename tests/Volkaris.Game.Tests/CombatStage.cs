using System.Numerics;
using Volkaris.Engine.Audio;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Scene;

namespace Volkaris.Game.Tests;

/// <summary>A headless scene with the squad's siblings on one main object, as the game wires them.</summary>
internal sealed class CombatStage
{
    public readonly HeadlessHost Host = new();
    public readonly SceneNode Main;
    public readonly ObjectPool Pool;
    public readonly SimpleEffects Effects;
    public readonly SquadManager Squad;

    /// <summary>With <paramref name="withSound"/> the game's audio sits beside the effects, as in the game.</summary>
    public CombatStage(bool withSound = false)
    {
        Main = Host.Scene.CreateNode("GameRoot");
        Pool = Main.AddComponent<ObjectPool>();
        Effects = Main.AddComponent<SimpleEffects>();
        Squad = Main.AddComponent<SquadManager>();
        if (withSound) Main.AddComponent<RuntimeAudio>().Init();
        Effects.Init(Pool);
    }

    /// <summary>The source the fight's shots, hits and deaths play on (needs the stage made with sound).</summary>
    public AudioSource CombatSound =>
        Main.Components.OfType<AudioSource>().Single(s => s.VoicesPerClip == RuntimeAudio.CombatVoicesPerClip);

    public float Now => Host.Scene.Time.SinceStart;
    public float FrameSeconds => Host.FrameSeconds;

    public EnemyUnit SpawnEnemy(float hp, float z, float x = 0f, float damage = 5f)
    {
        var node = Pool.Get(EnemyUnit.PoolKey, () =>
        {
            var created = Host.Scene.CreateNode("Enemy");
            created.AddComponent<EnemyUnit>();
            return created;
        });
        var enemy = node.GetComponent<EnemyUnit>()!;
        enemy.Init(hp, damage, new Vector3(x, 0f, z), Pool, Effects);
        return enemy;
    }

    /// <summary>Active components of a kind, in creation order.</summary>
    public List<T> Active<T>() where T : Component =>
        Host.Scene.FindComponents<T>().Where(c => c.Node.ActiveInHierarchy).ToList();

    public List<SceneNode> ActiveNodesNamed(string name) =>
        Host.Scene.FindComponents<TimedEffect>().Select(e => e.Node)
            .Where(n => n.Name == name && n.ActiveInHierarchy).ToList();

    /// <summary>An Euler angle as the scene stores it (0..360) turned into −180..180.</summary>
    public static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    public static WeaponDefinition Weapon(float damage = 10f, float fireInterval = 1f, int projectiles = 1,
        float spread = 0f, float speed = 20f) => new()
        {
            stage = WeaponStage.Rifle,
            displayName = "test",
            damage = damage,
            fireInterval = fireInterval,
            projectileCount = projectiles,
            spreadAngle = spread,
            projectileSpeed = speed,
            bodyColor = new(0.2f, 0.4f, 0.6f),
            bulletColor = new(1f, 0.8f, 0.2f),
        };
}
