/*
 * Checks how a squad shares its shots among enemies within one combat tick. ReadySquad spawns
 * members and lets their first delay pass, the test places enemies with a given health and
 * distance, and TickCombat fires. The targets of the bullets in flight then show which enemy each
 * ready member chose. The last tests cover EstimateShotDamage, the expected damage of a single
 * shot.
 */
namespace Volkaris.Game.Tests;

public class SquadManagerCombatTests
{
    private readonly CombatStage stage = new();
    private SquadManager Squad => stage.Squad;

    /// <summary>A squad whose members are all past their staggered first shot.</summary>
    private void ReadySquad(int members, WeaponDefinition weapon)
    {
        Squad.SpawnSquad(members, weapon);
        // Without this wait some members would still be in their first delay and the expected
        // target lists would come out short.
        stage.Host.Advance(0.3f);
    }

    /// <summary>
    /// Tests compare this list in order, so they rely on active bullets being listed in the order
    /// they were fired.
    /// </summary>
    private List<EnemyUnit?> TargetsOfFlyingBullets() => stage.Active<Projectile>().Select(p => p.Target).ToList();

    [Fact]
    public void ShotsFillTheNearestEnemyWithJustEnoughDamageBeforeMovingOn()
    {
        ReadySquad(4, CombatStage.Weapon(damage: 12f));
        var far = stage.SpawnEnemy(50f, 7f);
        var nearest = stage.SpawnEnemy(10f, 5f);
        var middle = stage.SpawnEnemy(50f, 6f);

        Squad.TickCombat(new[] { far, nearest, middle }, 1f, 1f, stage.Pool, stage.Effects);

        // One shot of 12 covers the nearest enemy's 10 health. The next three add up to 36 of the
        // middle one's 50, so the far enemy gets none. The enemies are passed out of order to show
        // that distance decides.
        Assert.Equal(new EnemyUnit?[] { nearest, middle, middle, middle }, TargetsOfFlyingBullets());
    }

    [Fact]
    public void AMemberInCooldownDoesNotChangeTheTargetOfTheNextReadyMember()
    {
        ReadySquad(4, CombatStage.Weapon(damage: 12f));
        var nearest = stage.SpawnEnemy(10f, 5f);
        var middle = stage.SpawnEnemy(50f, 6f);
        var enemies = new[] { nearest, middle };
        Assert.True(Squad.Members[1].TryShoot(middle, Squad.Weapon, 1f, 1f, stage.Pool, null));
        var before = stage.Active<Projectile>().Count;

        Squad.TickCombat(enemies, 1f, 1f, stage.Pool, stage.Effects);

        // Members 0, 2 and 3 fire. Bullets already in flight from member 1's early shot are
        // skipped.
        Assert.Equal(new EnemyUnit?[] { nearest, middle, middle }, TargetsOfFlyingBullets().Skip(before));
    }

    [Fact]
    public void WhenEveryTargetIsCoveredTheRestKeepShootingTheNearestLivingEnemy()
    {
        ReadySquad(4, CombatStage.Weapon(damage: 12f));
        var dead = stage.SpawnEnemy(5f, 3f);
        var near = stage.SpawnEnemy(5f, 4f);
        var far = stage.SpawnEnemy(5f, 9f);
        dead.TakeDamage(5f);

        Squad.TickCombat(new[] { far, dead, near }, 1f, 1f, stage.Pool, stage.Effects);

        // One shot each covers near and far, both with 5 health, and the two members left over
        // return to near. The dead enemy is closest of all but is passed over.
        Assert.Equal(new EnemyUnit?[] { near, far, near, near }, TargetsOfFlyingBullets());
    }

    [Fact]
    public void WithoutALivingEnemyNobodyFiresAndNoTimerIsUsed()
    {
        ReadySquad(3, CombatStage.Weapon());
        var dead = stage.SpawnEnemy(5f, 3f);
        dead.TakeDamage(10f);
        var timers = Squad.Members.Select(m => m.NextFireAt).ToArray();

        Squad.TickCombat(new[] { dead }, 1f, 1f, stage.Pool, stage.Effects);
        Squad.TickCombat(Array.Empty<EnemyUnit>(), 1f, 1f, stage.Pool, stage.Effects);

        Assert.Empty(stage.Active<Projectile>());
        // Unchanged timers mean that a tick without a target costs no cooldown, so members can
        // fire as soon as an enemy appears.
        Assert.Equal(timers, Squad.Members.Select(m => m.NextFireAt));
    }

    [Fact]
    public void DeadMembersDoNotFire()
    {
        ReadySquad(2, CombatStage.Weapon());
        Squad.Members[0].TakeDamage(100f);
        var enemy = stage.SpawnEnemy(50f, 5f);

        Squad.TickCombat(new[] { enemy }, 1f, 1f, stage.Pool, stage.Effects);

        Assert.Single(stage.Active<Projectile>());
    }

    /// <summary>
    /// Damage times projectiles times multiplier, with lower limits: a multiplier of 0.05 counts as
    /// 0.1, giving 4 * 5 * 0.1 = 2; 0 projectiles count as one; and a result of 0.5 comes out as 1.
    /// </summary>
    [Theory]
    [InlineData(4f, 5, 1.5f, 30f)]
    [InlineData(4f, 5, 0.05f, 2f)]
    [InlineData(10f, 1, 1f, 10f)]
    [InlineData(0.5f, 1, 1f, 1f)]
    [InlineData(6f, 0, 1f, 6f)]
    public void AShotIsExpectedToDealAllItsProjectilesTogether(float damage, int projectiles, float multiplier,
        float expected)
    {
        Squad.SpawnSquad(1, CombatStage.Weapon(damage: damage, projectiles: projectiles));

        Assert.Equal(expected, Squad.EstimateShotDamage(multiplier), 4);
    }

    [Fact]
    public void ASquadWithoutAWeaponExpectsOneDamagePerShot()
    {
        // No squad was spawned, so there is no weapon, and the multiplier of 3 does not raise the
        // fallback of 1.
        Assert.Equal(1f, Squad.EstimateShotDamage(3f));
    }
}
