/*
 * Fires bullets from a pool at enemies on a combat stage and steps frames to check flight, hits
 * and reuse. The Launch helper takes a node from the pool and starts it towards an enemy; each
 * frame the bullet moves towards the enemy's aim point, and on arrival it deals its damage, leaves
 * a spark if effects were given, and goes back to the pool. Distance per frame is speed times
 * frame length, which is how the expected positions are worked out.
 */
using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;

namespace Volkaris.Game.Tests;

public class ProjectileTests
{
    private readonly CombatStage stage = new();

    private Projectile Launch(EnemyUnit target, Vector3 from, float damage = 6f, float speed = 30f, bool effects = true)
    {
        // The factory is needed only when no bullet is waiting under the key, so a launch after a
        // hit gets the earlier node back.
        var node = stage.Pool.Get(Projectile.PoolKey, () =>
        {
            var created = stage.Host.Scene.CreateNode("Projectile");
            created.AddComponent<Projectile>();
            return created;
        });
        var bullet = node.GetComponent<Projectile>()!;
        bullet.Launch(target, from, damage, speed, new Color(1f, 0.86f, 0.22f), Vector3.Zero, stage.Pool,
            effects ? stage.Effects : null);
        return bullet;
    }

    /// <summary>
    /// The point bullets aim at, 0.55 above the enemy's position. It is computed at each call, so
    /// it follows an enemy that moves.
    /// </summary>
    private static Vector3 Chest(EnemyUnit enemy) => enemy.Node.WorldPosition + new Vector3(0f, 0.55f, 0f);

    [Fact]
    public void ABulletWithinTheHitRadiusHitsInItsFirstFrameAndSparksAtTheAimPoint()
    {
        var enemy = stage.SpawnEnemy(20f, 6f);
        var bullet = Launch(enemy, Chest(enemy) + new Vector3(0f, 0f, -0.2f));

        // The hit comes in the first frame. The second lets the spark rise once at 0.4 units per
        // second, which is the offset expected in its height below.
        stage.Host.Step(2);

        Assert.Equal(14f, enemy.CurrentHealth);
        Assert.False(bullet.Node.ActiveSelf);
        Assert.Equal(1, stage.Pool.CountWaiting(Projectile.PoolKey));
        var spark = Assert.Single(stage.ActiveNodesNamed("hit"));
        Assert.Equal(Chest(enemy).Y + 0.4f * stage.FrameSeconds, spark.WorldPosition.Y, 4);
        Assert.Equal(Chest(enemy).Z, spark.WorldPosition.Z, 4);
    }

    [Fact]
    public void ABulletHomesAtConstantSpeedAndNeverOvershoots()
    {
        // At the default speed of 30 this makes 0.5 units per frame, the step between the
        // distances expected below.
        stage.Host.FrameSeconds = 1f / 60f;
        var enemy = stage.SpawnEnemy(100f, 6f);
        var start = Chest(enemy) + new Vector3(0f, 0f, -2.3f);
        var bullet = Launch(enemy, start);

        var distances = new List<float>();
        for (var frame = 0; frame < 20 && bullet.Node.ActiveSelf; frame++)
        {
            // Measured before the step, so the first entry is the starting distance of 2.3.
            distances.Add(Vector3.Distance(bullet.Node.WorldPosition, Chest(enemy)));
            stage.Host.Step();
        }

        Assert.Equal(new[] { 2.3f, 1.8f, 1.3f, 0.8f, 0.3f }, distances.Select(d => MathF.Round(d, 4)));
        Assert.False(bullet.Node.ActiveSelf);
        Assert.Equal(94f, enemy.CurrentHealth);
        // The last 0.3 is shorter than a full step of 0.5, so the bullet must stop at the aim
        // point and not 0.2 beyond it.
        Assert.True(Vector3.Distance(Chest(enemy), bullet.Node.WorldPosition) < 1e-5f);
    }

    [Fact]
    public void ABulletFacesAlongItsFlight()
    {
        var enemy = stage.SpawnEnemy(100f, 8f, x: 3f);
        // The slow speed keeps the bullet in flight for both frames, and the enemy off to the side
        // makes it turn away from straight ahead.
        var bullet = Launch(enemy, new Vector3(0f, 0.55f, 0f), speed: 1f);
        stage.Host.Step(2);

        var heading = Vector3.Normalize(Chest(enemy) - bullet.Node.WorldPosition);
        // The dot product of two unit vectors is 1 only when they point the same way.
        Assert.Equal(1f, Vector3.Dot(heading, bullet.Node.Forward), 4);
    }

    [Fact]
    public void BulletsAtATargetKilledByAnEarlierOneVanishWithoutEffect()
    {
        var enemy = stage.SpawnEnemy(10f, 6f);
        Launch(enemy, Chest(enemy));
        stage.Host.Step();
        Assert.Equal(4f, enemy.CurrentHealth);

        // The enemy has 4 health left, so this bullet kills it while the next one is still 3 units
        // away.
        Launch(enemy, Chest(enemy));
        var late = Launch(enemy, Chest(enemy) + new Vector3(0f, 0f, -3f));
        stage.Host.Step();

        Assert.False(enemy.IsAlive);
        Assert.False(late.Node.ActiveSelf);
        // One spark from the first hit, still showing, and one from the killing hit; the late
        // bullet adds none.
        Assert.Equal(2, stage.ActiveNodesNamed("hit").Count);
        // Two nodes, not three: the second launch reused the first bullet, and the late one needed
        // a new node.
        Assert.Equal(2, stage.Pool.CountWaiting(Projectile.PoolKey));
    }

    [Fact]
    public void WithoutEffectsAHitStillDealsItsDamage()
    {
        var enemy = stage.SpawnEnemy(10f, 6f);
        Launch(enemy, Chest(enemy), damage: 4f, effects: false);
        stage.Host.Step();

        Assert.Equal(6f, enemy.CurrentHealth);
        Assert.Empty(stage.ActiveNodesNamed("hit"));
    }

    [Fact]
    public void APooledBulletIsReusedForTheNextShot()
    {
        var enemy = stage.SpawnEnemy(100f, 6f);
        var first = Launch(enemy, Chest(enemy));
        stage.Host.Step();
        var second = Launch(enemy, Chest(enemy) + new Vector3(0f, 0f, -1f), damage: 2f);

        Assert.Same(first, second);
        Assert.True(second.Node.ActiveSelf);
        Assert.Equal(2f, second.Damage);
        // A single child means that launching again did not build a second model on the reused
        // node.
        Assert.Single(second.Node.Children);
    }

    [Fact]
    public void TheBulletIsALongSphereInTheColourOfTheWeaponThatFiredItLast()
    {
        var enemy = stage.SpawnEnemy(100f, 6f);
        var bullet = Launch(enemy, Chest(enemy));
        var model = bullet.BulletRenderer!;
        Assert.Equal("BulletModel", model.Node.Name);
        Assert.Equal(PrimitiveKind.Sphere, model.Primitive);
        Assert.Equal(new Vector3(0.12f, 0.12f, 0.22f), model.Node.LocalScale);
        // The bullet starts at the aim point, so this one frame brings it back to the pool, where
        // the next Get must find it.
        stage.Host.Step();

        var blue = new Color(0.72f, 0.95f, 1f);
        // The factory throws, so the test fails if the pool does not hand back the waiting bullet.
        var node = stage.Pool.Get(Projectile.PoolKey, () => throw new InvalidOperationException("pool was empty"));
        node.GetComponent<Projectile>()!.Launch(enemy, Vector3.Zero, 1f, 10f, blue, Vector3.Zero, stage.Pool, null);

        // The model stays the same object and takes the new colour, so the reference read before
        // the second launch is still valid.
        Assert.Same(model, bullet.BulletRenderer);
        Assert.Equal(blue, model.Material.BaseColor);
        Assert.Equal(0.8f, model.Material.Smoothness);
        Assert.False(model.Material.EmissionEnabled);
    }
}
