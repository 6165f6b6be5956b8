namespace Volkaris.Game.Tests;

public class SquadManagerCombatTests
{
    private readonly CombatStage stage = new();
    private SquadManager Squad => stage.Squad;

    /// <summary>A squad whose members are all past their staggered first shot.</summary>
    private void ReadySquad(int members, WeaponDefinition weapon)
    {
        Squad.SpawnSquad(members, weapon);
        stage.Host.Advance(0.3f);
    }

    private List<EnemyUnit?> TargetsOfFlyingBullets() => stage.Active<Projectile>().Select(p => p.Target).ToList();

    [Fact]
    public void Shots_fill_the_nearest_enemy_with_just_enough_damage_before_moving_on()
    {
        ReadySquad(4, CombatStage.Weapon(damage: 12f));
        var far = stage.SpawnEnemy(50f, 7f);
        var nearest = stage.SpawnEnemy(10f, 5f);
        var middle = stage.SpawnEnemy(50f, 6f);

        Squad.TickCombat(new[] { far, nearest, middle }, 1f, 1f, stage.Pool, stage.Effects);

        Assert.Equal(new EnemyUnit?[] { nearest, middle, middle, middle }, TargetsOfFlyingBullets());
    }

    [Fact]
    public void A_member_in_cooldown_does_not_change_the_target_of_the_next_ready_member()
    {
        ReadySquad(4, CombatStage.Weapon(damage: 12f));
        var nearest = stage.SpawnEnemy(10f, 5f);
        var middle = stage.SpawnEnemy(50f, 6f);
        var enemies = new[] { nearest, middle };
        Assert.True(Squad.Members[1].TryShoot(middle, Squad.Weapon, 1f, 1f, stage.Pool, null));
        var before = stage.Active<Projectile>().Count;

        Squad.TickCombat(enemies, 1f, 1f, stage.Pool, stage.Effects);

        Assert.Equal(new EnemyUnit?[] { nearest, middle, middle }, TargetsOfFlyingBullets().Skip(before));
    }

    [Fact]
    public void When_every_target_is_covered_the_rest_keep_shooting_the_nearest_living_enemy()
    {
        ReadySquad(4, CombatStage.Weapon(damage: 12f));
        var dead = stage.SpawnEnemy(5f, 3f);
        var near = stage.SpawnEnemy(5f, 4f);
        var far = stage.SpawnEnemy(5f, 9f);
        dead.TakeDamage(5f);

        Squad.TickCombat(new[] { far, dead, near }, 1f, 1f, stage.Pool, stage.Effects);

        Assert.Equal(new EnemyUnit?[] { near, far, near, near }, TargetsOfFlyingBullets());
    }

    [Fact]
    public void Without_a_living_enemy_nobody_fires_and_no_timer_is_used()
    {
        ReadySquad(3, CombatStage.Weapon());
        var dead = stage.SpawnEnemy(5f, 3f);
        dead.TakeDamage(10f);
        var timers = Squad.Members.Select(m => m.NextFireAt).ToArray();

        Squad.TickCombat(new[] { dead }, 1f, 1f, stage.Pool, stage.Effects);
        Squad.TickCombat(Array.Empty<EnemyUnit>(), 1f, 1f, stage.Pool, stage.Effects);

        Assert.Empty(stage.Active<Projectile>());
        Assert.Equal(timers, Squad.Members.Select(m => m.NextFireAt));
    }

    [Fact]
    public void Dead_members_do_not_fire()
    {
        ReadySquad(2, CombatStage.Weapon());
        Squad.Members[0].TakeDamage(100f);
        var enemy = stage.SpawnEnemy(50f, 5f);

        Squad.TickCombat(new[] { enemy }, 1f, 1f, stage.Pool, stage.Effects);

        Assert.Single(stage.Active<Projectile>());
    }

    [Theory]
    [InlineData(4f, 5, 1.5f, 30f)]
    [InlineData(4f, 5, 0.05f, 2f)]
    [InlineData(10f, 1, 1f, 10f)]
    [InlineData(0.5f, 1, 1f, 1f)]
    [InlineData(6f, 0, 1f, 6f)]
    public void A_shot_is_expected_to_deal_all_its_projectiles_together(float damage, int projectiles, float multiplier,
        float expected)
    {
        Squad.SpawnSquad(1, CombatStage.Weapon(damage: damage, projectiles: projectiles));

        Assert.Equal(expected, Squad.EstimateShotDamage(multiplier), 4);
    }

    [Fact]
    public void A_squad_without_a_weapon_expects_one_damage_per_shot()
    {
        Assert.Equal(1f, Squad.EstimateShotDamage(3f));
    }
}
