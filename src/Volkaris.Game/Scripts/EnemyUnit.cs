using System.Globalization;
using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>
/// One enemy soldier: walks towards the squad with the scrolling world, is held at the contact line when
/// melee begins, then closes in and strikes random squad members; dies into a burst and goes back to the pool.
/// </summary>
public sealed class EnemyUnit : Component
{
    public const string PoolKey = "enemy";

    private static readonly Quaternion FacingSquad = GameMath.LookRotation(-Vector3.UnitZ, Vector3.UnitY);

    public float contactLineZ = 2.8f;
    public float meleeInterval = 0.75f;
    public float meleeMoveSpeed = 2.8f;
    public float runFrequency = 7.2f;

    // The body's root, limb pivots and the outfit renderers that take the tint.
    private HumanoidModelFactory.Rig? body;
    private float health;
    private float maxHealth;
    private float attackDamage;
    private float nextAttackAt;
    private float animationSeed;
    private float visualScale = 1f;
    private bool meleeLocked;
    private Vector3 meleeOffset;
    private ObjectPool? pool;
    private SimpleEffects? effects;

    public bool IsAlive => health > 0f && Node.ActiveSelf && !Node.IsDestroyed;
    public bool HasReachedContact => IsAlive && Node.WorldPosition.Z <= contactLineZ;
    public float CurrentHealth => health > 0f ? health : 0f;
    public float Health01 => maxHealth <= 0f ? 0f : health / maxHealth;

    public float MaxHealth => maxHealth;
    public float VisualScale => visualScale;
    public bool MeleeLocked => meleeLocked;
    public Vector3 MeleeOffset => meleeOffset;
    public float NextAttackAt => nextAttackAt;

    public SceneNode? ModelRoot => body?.ModelRoot;
    public IReadOnlyList<MeshRenderer> TintRenderers => body?.OutfitRenderers ?? [];

    protected override void Created() => EnsureModel();

    /// <summary>Builds the body once; a pooled enemy keeps it between uses.</summary>
    public void EnsureModel()
    {
        body ??= HumanoidModelFactory.Build(Node, "EnemySoldierModel",
            new Color(0.78f, 0.18f, 0.36f, 1f), new Color(0.48f, 0.1f, 0.28f, 1f),
            new Color(0.86f, 0.68f, 0.58f, 1f), new Color(0.82f, 0.12f, 0.18f, 1f), addShoulderCaps: true);
    }

    /// <summary>Colours the outfit: pelvis, shins and feet a shade darker than the rest.</summary>
    public void ApplyColor(Color color)
    {
        if (body is null) return;
        var main = ModelFactory.Material(Color.Lerp(color, Color.White, 0.06f), 0f, 0.12f);
        var dark = ModelFactory.Material(Color.Lerp(color, Color.Black, 0.22f), 0f, 0.1f);
        foreach (var renderer in body.OutfitRenderers)
        {
            if (renderer.Node.IsDestroyed) continue;
            var name = renderer.Node.Name;
            renderer.Material = name.Contains("Shin", StringComparison.Ordinal) || name.Contains("Foot", StringComparison.Ordinal)
                || name.Contains("Pelvis", StringComparison.Ordinal) ? dark : main;
        }
    }

    /// <summary>(Re)starts the enemy at a ground point, facing the squad.</summary>
    public void Init(float hp, float damage, Vector3 position, ObjectPool objectPool, SimpleEffects? effectSystem)
    {
        EnsureModel();
        health = maxHealth = hp;
        attackDamage = damage;
        Node.WorldPosition = position;
        Node.WorldRotation = FacingSquad;
        // Stronger enemies stand taller.
        visualScale = GameMath.Lerp(0.96f, 1.18f, GameMath.Clamp01((hp - 18f) / 140f));
        Node.LocalScale = new Vector3(visualScale);
        meleeLocked = false;
        var sideways = Random.Range(-0.7f, 0.7f);
        meleeOffset = new Vector3(sideways, 0f, Random.Range(-0.55f, 0.28f));
        animationSeed = Random.Range(0f, MathF.Tau);
        nextAttackAt = Time.SinceStart + Random.Range(0.2f, 0.8f);
        pool = objectPool;
        effects = effectSystem;
        // Weak enemies are bright pink, strong ones deep purple.
        var strength = GameMath.Clamp01((hp - 20f) / 130f);
        ApplyColor(Color.Lerp(new Color(0.92f, 0.3f, 0.56f, 1f), new Color(0.56f, 0.16f, 0.42f, 1f), strength));
        TickAnimation(false);
    }

    /// <summary>Moves with the world towards the squad at the scroll speed.</summary>
    public void TickMove(float speed)
    {
        if (!IsAlive || meleeLocked) return;
        Node.WorldPosition += WorldLayout.ScrollDelta * speed * Time.DeltaTime;
        TickAnimation(false);
    }

    /// <summary>Stops scrolling; an enemy that overshot the contact line last frame is put back on it.</summary>
    public void LockForMelee()
    {
        meleeLocked = true;
        var position = Node.WorldPosition;
        if (position.Z < contactLineZ) Node.WorldPosition = position with { Z = contactLineZ };
    }

    /// <summary>Closes in on this enemy's place around the squad centre and strikes when it is there.</summary>
    public void TickMelee(SquadManager squad)
    {
        if (!IsAlive) return;
        var center = squad.GetCenterWorldPosition();
        var target = new Vector3(center.X + meleeOffset.X, 0f, center.Z + meleeOffset.Z);
        var dt = Time.DeltaTime;
        var position = GameMath.MoveTowards(Node.WorldPosition, target, meleeMoveSpeed * dt);
        Node.WorldPosition = position;
        var toTarget = target - position;
        if (toTarget.LengthSquared() > 0.001f)
        {
            var facing = GameMath.LookRotation(toTarget, Vector3.UnitY);
            Node.WorldRotation = Quaternion.Slerp(Node.WorldRotation, facing, MathF.Min(1f, 8f * dt));
        }

        var attacking = toTarget.Length() <= 0.54f;
        TickAnimation(attacking);
        var now = Time.SinceStart;
        if (!attacking || now < nextAttackAt) return;
        nextAttackAt = now + meleeInterval;
        var victim = squad.GetRandomAliveCharacter();
        if (victim is null) return;
        victim.TakeDamage(attackDamage);
        effects?.SpawnFloatingText(victim.Node.WorldPosition + new Vector3(0f, 0.9f, 0f),
            string.Format(CultureInfo.InvariantCulture, "-{0}", GameMath.RoundToInt(attackDamage)), new Color(1f, 0f, 0f, 1f));
    }

    public void TakeDamage(float damage)
    {
        if (!IsAlive) return;
        health -= damage;
        if (health <= 0f)
        {
            Die();
            return;
        }
        // A short squash shows the hit; it holds until the next hit or restart.
        Node.LocalScale = new Vector3(visualScale * (0.985f + MathF.Sin(Time.SinceStart * 70f) * 0.012f));
    }

    /// <summary>Raised when the enemy is killed (not when a cleared level takes it away).</summary>
    public event Action? Defeated;

    public void Die()
    {
        health = 0f;
        Defeated?.Invoke();
        effects?.SpawnDeath(Node.WorldPosition + new Vector3(0f, 0.55f, 0f));
        pool?.Release(Node);
    }

    /// <summary>Walk cycle with a bounce; while attacking both arms swing forward together.</summary>
    public void TickAnimation(bool attacking)
    {
        // Only the model's parts move: nothing a rule reads.
        if (body is null || !Scene.IsShown) return;
        var now = Time.SinceStart;
        var p = now * runFrequency + animationSeed;
        var s = MathF.Sin(p);
        body.ModelRoot.LocalPosition = new Vector3(0f, MathF.Sin(2f * p) * 0.025f, 0f);
        body.ModelRoot.LocalEulerAngles = new Vector3(MathF.Abs(s) * 3f + 7f, 0f, s * 1.8f);
        body.LeftLegPivot.LocalEulerAngles = new Vector3(s * 26f, 0f, 0f);
        body.RightLegPivot.LocalEulerAngles = new Vector3(-s * 26f, 0f, 0f);
        var strike = attacking ? MathF.Sin(now * 18f) * 22f + 18f : 0f;
        body.LeftArmPivot.LocalEulerAngles = new Vector3(-s * 14f - strike, 0f, 12f);
        body.RightArmPivot.LocalEulerAngles = new Vector3(s * 14f - strike, 0f, -12f);
    }
}
