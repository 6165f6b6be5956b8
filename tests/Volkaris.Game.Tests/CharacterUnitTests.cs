/*
 * Checks how a squad member shoots, is posed, takes damage and is revived, on a CombatStage that
 * runs without a display. xUnit builds a new instance of the class for each test case, so the
 * stage, its clock and its pool start fresh. Most tests get their member from SoloMember, which
 * spawns through the squad, and then call that member directly; the celebration test drives the
 * squad instead. Scene time moves only when the host is advanced or stepped, so consecutive calls
 * happen at the same moment.
 */
using System.Numerics;
using Volkaris.Engine;

namespace Volkaris.Game.Tests;

public class CharacterUnitTests
{
    private readonly CombatStage stage = new();

    /// <summary>
    /// Lets 0.3 s of scene time pass after spawning, so callers get a member that can shoot at
    /// once. It spawns into the shared stage, so call it once per test.
    /// </summary>
    private CharacterUnit SoloMember(WeaponDefinition weapon)
    {
        stage.Squad.SpawnSquad(1, weapon);
        stage.Host.Advance(0.3f);
        return stage.Squad.Members[0];
    }

    /// <summary>
    /// The interval is divided by the multiplier, with two lower limits. 0.5 s at 0.05 would be 10
    /// s but gives 5 s, as if the multiplier were 0.1; 0.05 s at 1 is raised to 0.06 s.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 0.25f)]
    [InlineData(0.5f, 0.05f, 5f)]
    [InlineData(0.05f, 1f, 0.06f)]
    [InlineData(0.62f, 1f, 0.62f)]
    public void TheFireIntervalFollowsTheAttackSpeedWithFloors(float interval, float multiplier, float expected)
    {
        var weapon = CombatStage.Weapon(fireInterval: interval);
        var member = SoloMember(weapon);
        var enemy = stage.SpawnEnemy(1000f, 8f);

        Assert.True(member.TryShoot(enemy, weapon, multiplier, 1f, stage.Pool, null));
        Assert.Equal(stage.Now + expected, member.NextFireAt, 4);
        // No time has passed since the first shot, so NextFireAt still lies ahead and this one is
        // refused.
        Assert.False(member.TryShoot(enemy, weapon, multiplier, 1f, stage.Pool, null));
    }

    [Fact]
    public void AMissingOrDeadTargetDoesNotUseUpTheInterval()
    {
        var weapon = CombatStage.Weapon();
        var member = SoloMember(weapon);
        var enemy = stage.SpawnEnemy(5f, 8f);
        enemy.TakeDamage(5f);
        var before = member.NextFireAt;

        Assert.False(member.TryShoot(enemy, weapon, 1f, 1f, stage.Pool, null));
        Assert.False(member.TryShoot(null, weapon, 1f, 1f, stage.Pool, null));
        Assert.Equal(before, member.NextFireAt);
    }

    [Fact]
    public void ASpreadShotFansItsProjectilesEvenlyEachWithTheFullDamageAndOneMuzzleFlash()
    {
        var weapon = CombatStage.Weapon(damage: 4f, projectiles: 5, spread: 10f);
        var member = SoloMember(weapon);
        var enemy = stage.SpawnEnemy(1000f, 8f);

        member.TryShoot(enemy, weapon, 1f, 1.5f, stage.Pool, stage.Effects);

        var bullets = stage.Active<Projectile>();
        Assert.Equal(5, bullets.Count);
        // Atan2 of X and Z measures the turn away from straight ahead (+Z). Five projectiles
        // reaching 10 degrees to either side lie 5 degrees apart, and because Active keeps
        // creation order, the order of the fan is checked too.
        var angles = bullets.Select(b => MathF.Atan2(b.TargetOffset.X, b.TargetOffset.Z) * GameMath.Rad2Deg);
        Assert.Equal(new[] { -10f, -5f, 0f, 5f, 10f }, angles.Select(a => MathF.Round(a, 3)));
        Assert.All(bullets, b =>
        {
            // 4 damage times the multiplier 1.5, not split between the five bullets.
            Assert.Equal(6f, b.Damage);
            Assert.Equal(0.18f, b.TargetOffset.Length(), 5);
            Assert.Equal(member.MuzzleWorldPosition(), b.Node.WorldPosition);
        });
        Assert.Single(stage.ActiveNodesNamed("muzzle"));
        Assert.Single(stage.ActiveNodesNamed("muzzle_flash"));
    }

    [Fact]
    public void ASingleProjectileShotAimsStraightAhead()
    {
        var weapon = CombatStage.Weapon(projectiles: 1, spread: 30f);

        Assert.Equal(new Vector3(0f, 0f, 0.18f), CharacterUnit.SpreadAimOffset(weapon, 0));
    }

    /// <summary>
    /// Scale follows the sum of home and control depth. The first two rows fit 1 + z / 15, such as
    /// 0.72 / 15 = 0.048 on top of 1; at -2.85 that would give 0.81, but the result stops at 0.92.
    /// </summary>
    [Theory]
    [InlineData(-0.96f, 0f, 0.936f)]
    [InlineData(0f, 0.72f, 1.048f)]
    [InlineData(0f, -2.85f, 0.92f)]
    public void MembersFurtherForwardAreDrawnSlightlyBigger(float homeZ, float controlZ, float scale)
    {
        var member = SoloMember(CombatStage.Weapon());
        member.Init(CombatStage.Weapon(), new Vector3(0.3f, 0f, homeZ));
        member.SetControlOffset(new Vector3(0f, 0f, controlZ));

        member.TickVisual();

        Assert.Equal(scale, member.Node.LocalScale.X, 4);
        var position = member.Node.LocalPosition;
        Assert.Equal(0.3f, position.X, 5);
        Assert.Equal(homeZ + controlZ, position.Z, 5);
        Assert.InRange(position.Y, -0.028f, 0.028f);
    }

    [Fact]
    public void CelebratingSwaysTheMemberAndRaisesTheGunWhileTheFallenStayStill()
    {
        stage.Squad.SpawnSquad(2, CombatStage.Weapon());
        var dancer = stage.Squad.Members[0];
        var fallen = stage.Squad.Members[1];
        fallen.TakeDamage(100f);
        var gun = dancer.GunRoot!.Parent!;

        for (var frame = 0; frame < 40; frame++)
        {
            stage.Host.Step();
            stage.Squad.Celebrate();
            // The scene stores angles as 0 to 360, so a turn of -18 reads back as 342 and needs
            // Signed. The extra 0.01 in the bounds absorbs rounding.
            var turn = CombatStage.Signed(dancer.Node.LocalEulerAngles.Y);
            Assert.InRange(turn, -18.01f, 18.01f);
            Assert.InRange(CombatStage.Signed(gun.LocalEulerAngles.X), -36.01f, -19.99f);
        }
        Assert.Equal(Quaternion.Identity, fallen.Node.LocalRotation);
    }

    [Fact]
    public void DamageToExactlyZeroTakesTheMemberOutAndANewInitRevivesIt()
    {
        var member = SoloMember(CombatStage.Weapon());
        // 12.5 and 17.5 add up to the full 30 and are exact in binary, so health can land on zero
        // without a remainder.
        member.TakeDamage(12.5f);
        Assert.Equal(17.5f, member.CurrentHealth);

        member.TakeDamage(17.5f);
        Assert.False(member.IsAlive);
        Assert.False(member.Node.ActiveSelf);
        Assert.Equal(0f, member.CurrentHealth);
        member.TakeDamage(5f);
        Assert.Equal(0f, member.CurrentHealth);

        member.Init(WeaponCatalog.Get(3), Vector3.Zero);
        Assert.True(member.IsAlive);
        Assert.Equal(30f, member.CurrentHealth);
        Assert.Same(WeaponCatalog.Get(3), member.CurrentWeapon);
    }
}
