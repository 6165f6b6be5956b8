using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>
/// One gunman of the squad: runs in place at its formation place plus the squad's offset, fires pooled
/// projectiles at the target the fire control gives it, loses health to melee strikes and dances on victory.
/// </summary>
public sealed class CharacterUnit : Component
{

    public float maxHealth = 30f;
    public float bobAmplitude = 0.028f;
    public float bobFrequency = 10.5f;
    public float legSwingAngle = 32f;
    public float legStrideZ = 0.09f;

    // The body's root, limb pivots and outfit renderers.
    private HumanoidModelFactory.Rig? body;
    private SceneNode? gunHoldPivot;
    private SceneNode? gunRoot;
    private float muzzleLocalZ = 0.78f;
    private Vector3 gunRestLocalPosition;
    private float health;
    private float nextFireAt;
    private float runPhaseOffset;
    private Vector3 homeLocalPosition;
    private Vector3 controlOffset;
    private Vector3 smoothedWorldOffset;
    // The run cycle's stride of the last tick while it waits to be posed (nobody could see the member); none once posed.
    private float? pendingStride;
    private WeaponDefinition? currentWeapon;

    private Func<SceneNode>? projectileFactory;

    public bool IsAlive => health > 0f && Node.ActiveSelf && !Node.IsDestroyed;
    public float CurrentHealth => health > 0f ? health : 0f;
    public float MaxHealth => maxHealth;

    public Vector3 HomeLocalPosition => homeLocalPosition;
    public Vector3 ControlOffset => controlOffset;
    public WeaponDefinition? CurrentWeapon => currentWeapon;
    public float NextFireAt => nextFireAt;

    public SceneNode? ModelRoot => body?.ModelRoot;
    public SceneNode? GunRoot => gunRoot;
    public float MuzzleLocalZ => muzzleLocalZ;
    public IReadOnlyList<MeshRenderer> BodyRenderers => body?.OutfitRenderers ?? [];

    protected override void Created()
    {
        projectileFactory = CreateProjectileNode;
        EnsureBodyModel();
    }

    /// <summary>Builds the body, the gun hold pivot and the weapon root, once.</summary>
    public void EnsureBodyModel()
    {
        if (body is not null) return;
        body = HumanoidModelFactory.Build(Node, "RunnerModel",
            new Color(0.24f, 0.56f, 0.92f, 1f), new Color(0.1968f, 0.4592f, 0.7544f, 1f),
            new Color(0.98f, 0.82f, 0.66f, 1f), new Color(0.12f, 0.14f, 0.18f, 1f), addShoulderCaps: true);
        gunHoldPivot = body.ModelRoot.CreateChild("GunHoldPivot");
        gunRestLocalPosition = new Vector3(0.2f, 0.66f, 0.46f);
        gunHoldPivot.LocalPosition = gunRestLocalPosition;
        gunHoldPivot.LocalEulerAngles = new Vector3(-18f, 10f, 0f);
        gunRoot = gunHoldPivot.CreateChild("WeaponModel");
        gunRoot.LocalPosition = new Vector3(0f, 0.02f, 0.04f);
    }

    /// <summary>(Re)starts the member at a formation place with full health and the weapon.</summary>
    public void Init(WeaponDefinition? weapon, Vector3 localPosition)
    {
        EnsureBodyModel();
        health = maxHealth;
        homeLocalPosition = localPosition;
        runPhaseOffset = Random.Range(0f, MathF.Tau);
        Node.LocalPosition = localPosition + controlOffset;
        Node.LocalRotation = Quaternion.Identity;
        Node.SetActive(true);
        // Staggers the first shots of a fresh squad over a quarter second.
        nextFireAt = Time.SinceStart + Random.Value * 0.25f;
        smoothedWorldOffset = controlOffset;
        ApplyWeapon(weapon);
        pendingStride = null;
        AnimateRunCycle(0f, 0f, Scene.IsShown);
    }

    public void SetControlOffset(Vector3 offset) => controlOffset = offset;

    /// <summary>Outfit colour from the weapon and a fresh weapon model; nothing to show without a weapon. The
    /// weapon the member already carries keeps its model and outfit, so re-initialising a squad builds nothing.</summary>
    public void ApplyWeapon(WeaponDefinition? weapon)
    {
        EnsureBodyModel();
        if (weapon is not null && weapon == currentWeapon) return;
        currentWeapon = weapon;
        if (weapon is null) return;
        // The whole outfit, darker parts included, takes the weapon's colour; skin and eyes keep theirs.
        var outfit = ModelFactory.Material(Color.Lerp(weapon.bodyColor, Color.White, 0.08f), 0f, 0.12f);
        foreach (var renderer in body!.OutfitRenderers)
            if (!renderer.Node.IsDestroyed) renderer.Material = outfit;
        BuildWeaponModel(weapon);
    }

    /// <summary>Rebuilds the weapon model under the weapon root for the weapon's kind and moves the muzzle to its tip.</summary>
    public void BuildWeaponModel(WeaponDefinition weapon)
    {
        if (gunRoot is null) return;
        ModelFactory.ClearChildren(gunRoot);
        var stage = weapon.stage;
        var scale = WeaponVisualScale(stage);
        var shine = WeaponMetalShine(stage);
        gunRoot.LocalScale = new Vector3(scale);

        var metal = Color.Lerp(weapon.bodyColor, new Color(0.16f, 0.18f, 0.22f, 1f), 0.42f);
        var light = Color.Lerp(metal, Color.White, 0.18f);
        var dark = Color.Lerp(metal, new Color(0.08f, 0.08f, 0.1f, 1f), 0.35f);
        var accent = Color.Lerp(weapon.bulletColor, Color.White, 0.28f);
        var barrel = BarrelLength(stage);
        muzzleLocalZ = barrel * 0.64f + 0.26f;
        var root = gunRoot;

        void Part(PrimitiveKind shape, string name, Vector3 position, Vector3 size, Color color, float metallic,
            float smoothness, Color? emission = null) =>
            ModelFactory.Primitive(shape, name, root, position, size, color, metallic, smoothness, emission);

        var pistol = stage == WeaponStage.Pistol;
        if (!pistol) Part(PrimitiveKind.Cube, "Stock", new(0f, 0.02f, -0.18f), new(0.11f, 0.17f, 0.15f), metal, 0.58f, shine);
        Part(PrimitiveKind.Cube, "Grip", new(0f, -0.11f, -0.01f), new(0.09f, 0.2f, 0.11f), dark, 0.12f, 0.28f);
        Part(PrimitiveKind.Cube, "Receiver", new(0f, 0.03f, 0.08f), new(0.14f, 0.16f, 0.3f), light, 0.68f, shine, accent * 0.12f);
        Part(PrimitiveKind.Cylinder, "Barrel", new(0f, 0.05f, barrel * 0.36f + 0.16f), new(0.07f, 0.07f, barrel), light, 0.72f,
            shine + 0.08f, accent * 0.18f);
        Part(PrimitiveKind.Cylinder, "Muzzle", new(0f, 0.05f, muzzleLocalZ), new(0.1f, 0.1f, 0.08f), accent, 0.42f, 0.94f, accent * 0.5f);
        if (!pistol) Part(PrimitiveKind.Cube, "TopRail", new(0f, 0.12f, 0.12f), new(0.06f, 0.04f, 0.36f), metal, 0.58f, shine);
        Part(PrimitiveKind.Cube, "Magazine", new(0f, -0.11f, 0.02f), new(0.08f, 0.17f, 0.1f), new Color(0.1f, 0.1f, 0.12f, 1f), 0.18f, 0.34f);

        switch (stage)
        {
            case WeaponStage.Pistol:
                Part(PrimitiveKind.Cube, "Slide", new(0f, 0.06f, 0.12f), new(0.12f, 0.08f, 0.24f), light, 0.74f, shine + 0.06f, accent * 0.1f);
                break;
            case WeaponStage.Smg:
                Part(PrimitiveKind.Cube, "FoldStock", new(0f, 0.04f, -0.12f), new(0.06f, 0.12f, 0.08f), metal, 0.48f, shine);
                Part(PrimitiveKind.Cube, "Foregrip", new(0f, -0.06f, 0.22f), new(0.05f, 0.08f, 0.06f), dark, 0.1f, 0.24f);
                break;
            case WeaponStage.Sniper:
                Part(PrimitiveKind.Cube, "ScopeBody", new(0f, 0.18f, 0.16f), new(0.1f, 0.08f, 0.4f), new Color(0.04f, 0.05f, 0.06f, 1f), 0.58f, 0.86f);
                Part(PrimitiveKind.Cylinder, "ScopeLensFront", new(0f, 0.18f, 0.34f), new(0.055f, 0.045f, 0.055f), accent, 0f, 0.96f, accent * 0.65f);
                Part(PrimitiveKind.Cylinder, "ScopeLensRear", new(0f, 0.18f, 0.14f), new(0.045f, 0.04f, 0.045f), accent, 0f, 0.9f, accent * 0.45f);
                Part(PrimitiveKind.Cube, "BipodL", new(-0.05f, -0.04f, 0.42f), new(0.02f, 0.08f, 0.12f), metal, 0.5f, shine);
                Part(PrimitiveKind.Cube, "BipodR", new(0.05f, -0.04f, 0.42f), new(0.02f, 0.08f, 0.12f), metal, 0.5f, shine);
                break;
            case WeaponStage.Shotgun:
                Part(PrimitiveKind.Cube, "Pump", new(0f, -0.04f, 0.18f), new(0.11f, 0.06f, 0.24f), metal, 0.54f, shine);
                Part(PrimitiveKind.Cylinder, "LowerBarrel", new(0f, -0.01f, 0.36f), new(0.06f, 0.06f, 0.44f), light, 0.68f, shine + 0.04f);
                Part(PrimitiveKind.Cube, "HeatGuard", new(0f, 0.02f, 0.28f), new(0.12f, 0.05f, 0.18f), metal, 0.5f, shine);
                break;
            case WeaponStage.MachineGun:
                Part(PrimitiveKind.Cube, "AmmoBox", new(0f, -0.17f, 0.04f), new(0.18f, 0.22f, 0.22f), new Color(0.14f, 0.12f, 0.1f, 1f), 0.18f, 0.34f);
                Part(PrimitiveKind.Cylinder, "DrumFeed", new(0f, -0.02f, 0.02f), new(0.12f, 0.12f, 0.08f), metal, 0.62f, shine);
                Part(PrimitiveKind.Cube, "CarryHandle", new(0f, 0.16f, 0.08f), new(0.05f, 0.05f, 0.18f), light, 0.66f, shine);
                break;
            default:
                // Rifles, and any other kind, get a foregrip and a sight post.
                Part(PrimitiveKind.Cube, "Foregrip", new(0f, -0.05f, 0.24f), new(0.05f, 0.08f, 0.07f), dark, 0.1f, 0.24f);
                Part(PrimitiveKind.Cube, "SightPost", new(0f, 0.14f, 0.2f), new(0.02f, 0.04f, 0.02f), light, 0.7f, shine);
                break;
        }
    }

    /// <summary>Places the member and plays the run cycle for this frame.</summary>
    public void TickVisual() => TickVisual(SquadSight.Of(Scene, Node.Parent));

    /// <summary>
    /// Places the member and plays the run cycle for this frame, posing the body only where
    /// <paramref name="sight"/> may see it: out of sight the lean and the gun's sway wait for the muzzle to be
    /// asked for, and the legs and arms hold still.
    /// </summary>
    public void TickVisual(in SquadSight sight)
    {
        if (!IsAlive) return;
        var phase = Time.SinceStart * bobFrequency + homeLocalPosition.X + runPhaseOffset;
        var s = MathF.Sin(phase);
        smoothedWorldOffset = controlOffset;
        // Members further forward look slightly bigger.
        var depth = GameMath.Clamp01((homeLocalPosition.Z + controlOffset.Z + 1.2f) / 2.4f);
        Node.LocalScale = new Vector3(GameMath.Lerp(0.92f, 1.08f, depth));
        Node.LocalPosition = homeLocalPosition + smoothedWorldOffset + new Vector3(0f, bobAmplitude * s, 0f);
        pendingStride = s;
        if (sight.Sees(Node.LocalPosition)) Pose(limbsSeen: true);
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
        // The dance turns the gun from where the last run cycle left it.
        Pose(limbsSeen: false);
        var now = Time.SinceStart;
        Node.LocalEulerAngles = new Vector3(0f, MathF.Sin(now * 12f) * 18f, MathF.Sin(now * 15f) * 10f);
        if (gunHoldPivot is not null)
            gunHoldPivot.LocalEulerAngles = new Vector3(MathF.Sin(now * 12f) * 8f - 28f, MathF.Sin(now * 10f) * 10f, 0f);
    }

    /// <summary>Where the bullets leave the gun; it follows the gun's sway and every scale above it. Worked out
    /// without keeping the matrices on the way, as the member moves on next frame anyway.</summary>
    public Vector3 MuzzleWorldPosition()
    {
        Pose(limbsSeen: false);
        return gunRoot is not null
            ? gunRoot.TransformPointUncached(new Vector3(0f, 0.05f, muzzleLocalZ))
            : Node.WorldPosition + new Vector3(0.08f, 0.66f, 0.72f);
    }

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
        effects?.SpawnShot(muzzle, weapon);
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

    private SceneNode CreateProjectileNode() => Projectile.CreateNode(Scene);

    /// <summary>The lean and the gun's sway of the last <see cref="TickVisual(in SquadSight)"/>, if not yet posed, and the legs and arms when seen.</summary>
    private void Pose(bool limbsSeen)
    {
        if (pendingStride is not { } s) return;
        pendingStride = null;
        if (body is not null) body.ModelRoot.LocalEulerAngles = new Vector3(MathF.Abs(s) * 4f + 10f, 0f, s * 1.2f);
        AnimateRunCycle(s, MathF.Abs(s), limbsSeen);
    }

    /// <summary>Limb pose for a stride value in [−1, 1]; the arms stay raised to hold the gun.</summary>
    private void AnimateRunCycle(float stride, float strideAbs, bool limbsSeen)
    {
        if (body is null || gunHoldPivot is null) return;
        // The gun's sway moves the muzzle, where the bullets start; legs and arms only show, and hold still unseen.
        if (limbsSeen)
        {
            var swing = legSwingAngle * stride;
            var shift = legStrideZ * stride;
            body.LeftLegPivot.LocalEulerAngles = new Vector3(swing, 0f, 0f);
            body.LeftLegPivot.LocalPosition = new Vector3(-HumanoidModelFactory.Rig.HipHalfWidth, HumanoidModelFactory.Rig.HipY, shift);
            body.RightLegPivot.LocalEulerAngles = new Vector3(-swing, 0f, 0f);
            body.RightLegPivot.LocalPosition = new Vector3(HumanoidModelFactory.Rig.HipHalfWidth, HumanoidModelFactory.Rig.HipY, -shift);
            body.LeftArmPivot.LocalEulerAngles = new Vector3(-0.08f * swing - 38f, -12f, 6f);
            body.RightArmPivot.LocalEulerAngles = new Vector3(0.08f * swing - 46f, 14f, -8f);
        }
        gunHoldPivot.LocalPosition = gunRestLocalPosition + new Vector3(0.004f * stride, 0.01f * strideAbs, 0.012f * strideAbs);
        gunHoldPivot.LocalEulerAngles = new Vector3(2f * strideAbs - 16f, 0.22f * stride + 8f, 0f);
    }
}
