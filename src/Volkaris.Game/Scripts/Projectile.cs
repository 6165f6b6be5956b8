using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>
/// One bullet: homes on its target at constant speed, deals its damage close to the aim point and goes back
/// to the pool; when the target dies first it vanishes without effect.
/// </summary>
public sealed class Projectile : Component
{
    public const string PoolKey = "projectile";

    public float hitRadius = 0.22f;

    private EnemyUnit? target;
    private Vector3 targetOffset;
    private float damage;
    private float speed;
    private ObjectPool? pool;
    private SimpleEffects? effects;
    private MeshRenderer? bulletRenderer;

    public EnemyUnit? Target => target;
    public float Damage => damage;
    public Vector3 TargetOffset => targetOffset;
    public MeshRenderer? BulletRenderer => bulletRenderer;

    /// <summary>A new bullet's node, as the pool's factory makes it.</summary>
    public static SceneNode CreateNode(Scene scene)
    {
        var node = scene.CreateNode("Projectile");
        node.AddComponent<Projectile>();
        return node;
    }

    /// <summary>Starts a flight from a world position at <paramref name="newTarget"/>.</summary>
    public void Launch(EnemyUnit newTarget, Vector3 startPosition, float newDamage, float newSpeed, Color color,
        Vector3 offset, ObjectPool objectPool, SimpleEffects? effectSystem)
    {
        EnsureModel(color);
        target = newTarget;
        Node.WorldPosition = startPosition;
        Node.LocalScale = Vector3.One;
        damage = newDamage;
        speed = newSpeed;
        targetOffset = offset;
        pool = objectPool;
        effects = effectSystem;
        // A reused bullet takes the colour of the weapon that fires it now.
        if (bulletRenderer is not null) bulletRenderer.Material = ModelFactory.Material(color, 0f, 0.8f);
    }

    /// <summary>Builds the elongated bullet sphere once per pooled object; its long axis is local z.</summary>
    public void EnsureModel(Color color)
    {
        if (bulletRenderer is not null) return;
        bulletRenderer = ModelFactory.Primitive(PrimitiveKind.Sphere, "BulletModel", Node, Vector3.Zero,
            new Vector3(0.12f, 0.12f, 0.22f), color, 0f, 0.35f).GetComponent<MeshRenderer>();
    }

    /// <summary>The point the bullet flies at: the target's chest plus this bullet's offset.</summary>
    public Vector3 AimPoint() => target!.Node.WorldPosition + new Vector3(0f, 0.55f, 0f) + targetOffset;

    protected override void Update()
    {
        if (target is null || !target.IsAlive)
        {
            pool?.Release(Node);
            return;
        }

        var aim = AimPoint();
        var position = GameMath.MoveTowards(Node.WorldPosition, aim, speed * Time.DeltaTime);
        Node.WorldPosition = position;
        var toAim = aim - position;
        // Facing the flight only shows: the path is the position's alone.
        if (Scene.IsShown && toAim.LengthSquared() > 0.001f) Node.WorldRotation = GameMath.LookRotation(toAim, Vector3.UnitY);
        if (toAim.Length() > hitRadius) return;

        target.TakeDamage(damage);
        effects?.SpawnHit(aim);
        pool?.Release(Node);
    }
}
