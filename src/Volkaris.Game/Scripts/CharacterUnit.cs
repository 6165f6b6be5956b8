using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>
/// One gunman of the squad: runs in place at its formation place plus the squad's offset, fires pooled
/// projectiles at the target the fire control gives it, loses health to melee strikes and dances on victory.
/// </summary>
public sealed class CharacterUnit : Component
{
    private const float TwoPi = MathF.PI * 2f;

    public float maxHealth = 30f;
    public float bobAmplitude = 0.028f;
    public float bobFrequency = 10.5f;
    public float legSwingAngle = 32f;
    public float legStrideZ = 0.09f;

#pragma warning disable CS0649 // assigned once the body model is built
    private SceneNode? modelRoot;
    private SceneNode? gunHoldPivot;
    private SceneNode? gunRoot;
    private float muzzleLocalZ = 0.78f;
    private SceneNode? leftLegPivot;
    private SceneNode? rightLegPivot;
    private SceneNode? leftArmPivot;
    private SceneNode? rightArmPivot;
    private Vector3 gunRestLocalPosition;
#pragma warning restore CS0649
    private float health;
    private float nextFireAt;
    private float runPhaseOffset;
    private Vector3 homeLocalPosition;
    private Vector3 controlOffset;
    private Vector3 smoothedWorldOffset;
    private WeaponDefinition? currentWeapon;

    private Func<SceneNode>? projectileFactory;

    public bool IsAlive => health > 0f && Node.ActiveSelf && !Node.IsDestroyed;
    public float CurrentHealth => health > 0f ? health : 0f;
    public float MaxHealth => maxHealth;

    public Vector3 HomeLocalPosition => homeLocalPosition;
    public Vector3 ControlOffset => controlOffset;
    public WeaponDefinition? CurrentWeapon => currentWeapon;
    public float NextFireAt => nextFireAt;

    protected override void Created() => projectileFactory = CreateProjectileNode;

    /// <summary>(Re)starts the member at a formation place with full health and the weapon.</summary>
    public void Init(WeaponDefinition? weapon, Vector3 localPosition)
    {
        health = maxHealth;
        homeLocalPosition = localPosition;
        runPhaseOffset = Random.Range(0f, TwoPi);
        Node.LocalPosition = localPosition + controlOffset;
        Node.LocalRotation = Quaternion.Identity;
        Node.SetActive(true);
        // Staggers the first shots of a fresh squad over a quarter second.
        nextFireAt = Time.SinceStart + Random.Value * 0.25f;
        smoothedWorldOffset = controlOffset;
        ApplyWeapon(weapon);
        AnimateRunCycle(0f, 0f);
    }

    public void SetControlOffset(Vector3 offset) => controlOffset = offset;

    /// <summary>Outfit colour from the weapon and a fresh weapon model; nothing to show without a weapon.</summary>
    public void ApplyWeapon(WeaponDefinition? weapon)
    {
        currentWeapon = weapon;
    }

    /// <summary>Places the member and plays the run cycle for this frame.</summary>
    public void TickVisual()
    {
        if (!IsAlive) return;
        var phase = Time.SinceStart * bobFrequency + homeLocalPosition.X + runPhaseOffset;
        var s = MathF.Sin(phase);
        smoothedWorldOffset = controlOffset;
        // Members further forward look slightly bigger.
        var depth = GameMath.Clamp01((homeLocalPosition.Z + controlOffset.Z + 1.2f) / 2.4f);
        Node.LocalScale = new Vector3(GameMath.Lerp(0.92f, 1.08f, depth));
        Node.LocalPosition = homeLocalPosition + smoothedWorldOffset + new Vector3(0f, bobAmplitude * s, 0f);
        if (modelRoot is not null) modelRoot.LocalEulerAngles = new Vector3(MathF.Abs(s) * 4f + 10f, 0f, s * 1.2f);
        AnimateRunCycle(s, MathF.Abs(s));
    }

    /// <summary>Fires at <paramref name="target"/> when the fire interval allows; tells whether it did.</summary>
    public bool TryShoot(EnemyUnit? target, WeaponDefinition? weapon, float attackSpeedMultiplier, float damageMultiplier,
        ObjectPool pool, SimpleEffects? effects)
    {
        if (!IsAlive || target is null || !target.IsAlive || weapon is null) return false;
        var now = Time.SinceStart;
        if (now < nextFireAt) return false;
        nextFireAt = now + MathF.Max(weapon.fireInterval / MathF.Max(attackSpeedMultiplier, 0.1f), 0.06f);
        Fire(target, weapon, damageMultiplier, pool, effects);
        return true;
    }

    public void TakeDamage(float damage)
    {
        if (!IsAlive) return;
        health -= damage;
        if (health > 0f) return;
        health = 0f;
        Node.SetActive(false);
    }

    public void Celebrate()
    {
        if (!IsAlive) return;
        var now = Time.SinceStart;
        Node.LocalEulerAngles = new Vector3(0f, MathF.Sin(now * 12f) * 18f, MathF.Sin(now * 15f) * 10f);
        if (gunHoldPivot is not null)
            gunHoldPivot.LocalEulerAngles = new Vector3(MathF.Sin(now * 12f) * 8f - 28f, MathF.Sin(now * 10f) * 10f, 0f);
    }

    /// <summary>Where the bullets leave the gun; it follows the gun's sway and every scale above it.</summary>
    public Vector3 MuzzleWorldPosition() => gunRoot is not null
        ? gunRoot.TransformPoint(new Vector3(0f, 0.05f, muzzleLocalZ))
        : Node.WorldPosition + new Vector3(0.08f, 0.66f, 0.72f);

    /// <summary>The aim offset of projectile <paramref name="index"/> of a shot: 0.18 forward, fanned sideways
    /// by its spread angle, so the projectiles of a spread shot land side by side.</summary>
    public static Vector3 SpreadAimOffset(WeaponDefinition weapon, int index)
    {
        var count = Math.Max(1, weapon.projectileCount);
        var angle = weapon.projectileCount < 2
            ? 0f
            : GameMath.Clamp01((float)index / (count - 1)) * 2f * weapon.spreadAngle - weapon.spreadAngle;
        var radians = angle * GameMath.Deg2Rad;
        return new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians)) * 0.18f;
    }

    private void Fire(EnemyUnit target, WeaponDefinition weapon, float damageMultiplier, ObjectPool pool, SimpleEffects? effects)
    {
        var count = Math.Max(1, weapon.projectileCount);
        // Every projectile of a shot carries the full damage.
        var damage = weapon.damage * damageMultiplier;
        var muzzle = MuzzleWorldPosition();
        for (var i = 0; i < count; i++)
        {
            var node = pool.Get(Projectile.PoolKey, projectileFactory!);
            node.GetComponent<Projectile>()!.Launch(target, muzzle, damage, weapon.projectileSpeed, weapon.bulletColor,
                SpreadAimOffset(weapon, i), pool, effects);
        }
        effects?.SpawnMuzzle(muzzle, weapon.bulletColor);
    }

    /// <summary>Overall size of the weapon model per kind; unknown kinds are drawn at unit size.</summary>
    public static float WeaponVisualScale(WeaponStage stage) => stage switch
    {
        WeaponStage.Pistol => 0.66f,
        WeaponStage.Smg => 0.88f,
        WeaponStage.Rifle => 1.04f,
        WeaponStage.Sniper => 1.24f,
        WeaponStage.Shotgun => 1.14f,
        WeaponStage.MachineGun => 1.36f,
        _ => 1f,
    };

    /// <summary>Smoothness of the weapon's metal parts per kind.</summary>
    public static float WeaponMetalShine(WeaponStage stage) => stage switch
    {
        WeaponStage.Pistol => 0.62f,
        WeaponStage.Smg => 0.68f,
        WeaponStage.Rifle => 0.74f,
        WeaponStage.Sniper => 0.84f,
        WeaponStage.Shotgun => 0.78f,
        WeaponStage.MachineGun => 0.88f,
        _ => 0.7f,
    };

    private static float BarrelLength(WeaponStage stage) => stage switch
    {
        WeaponStage.Pistol => 0.3f,
        WeaponStage.Smg => 0.52f,
        WeaponStage.Sniper => 0.96f,
        WeaponStage.Shotgun => 0.72f,
        WeaponStage.MachineGun => 0.82f,
        _ => 0.64f,
    };

    private SceneNode CreateProjectileNode()
    {
        var node = Scene.CreateNode("Projectile");
        node.AddComponent<Projectile>();
        return node;
    }

    /// <summary>Limb pose for a stride value in [−1, 1]; the arms stay raised to hold the gun.</summary>
    private void AnimateRunCycle(float stride, float strideAbs)
    {
        var swing = legSwingAngle * stride;
        var shift = legStrideZ * stride;
        if (leftLegPivot is not null)
        {
            leftLegPivot.LocalEulerAngles = new Vector3(swing, 0f, 0f);
            leftLegPivot.LocalPosition = new Vector3(-0.1f, 0.47f, shift);
        }
        if (rightLegPivot is not null)
        {
            rightLegPivot.LocalEulerAngles = new Vector3(-swing, 0f, 0f);
            rightLegPivot.LocalPosition = new Vector3(0.1f, 0.47f, -shift);
        }
        if (leftArmPivot is not null) leftArmPivot.LocalEulerAngles = new Vector3(-0.08f * swing - 38f, -12f, 6f);
        if (rightArmPivot is not null) rightArmPivot.LocalEulerAngles = new Vector3(0.08f * swing - 46f, 14f, -8f);
        if (gunHoldPivot is not null)
        {
            gunHoldPivot.LocalPosition = gunRestLocalPosition + new Vector3(0.004f * stride, 0.01f * strideAbs, 0.012f * strideAbs);
            gunHoldPivot.LocalEulerAngles = new Vector3(2f * strideAbs - 16f, 0.22f * stride + 8f, 0f);
        }
    }
}
