/*
 * Follows an enemy from its spawn through walking, melee and death to its reuse from the pool.
 * SpawnEnemy takes a node from the pool and initialises it; walking and melee are then driven by
 * an EveryFrame component, so that TickMove and TickMelee run inside the scene's frames and move
 * with its clock. A step is 1/120 s, which turns the frame counts below into seconds. The usual
 * order is spawn, walk, LockForMelee, then melee ticks, and death hands the node back.
 */
using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Rendering;

namespace Volkaris.Game.Tests;

public class EnemyUnitTests
{
    private readonly CombatStage stage = new();

    /// <summary>
    /// Height grows linearly from 0.96 at 18 health to 1.18 at 158 and is clamped outside that
    /// range. 88 lies halfway, giving 0.96 + 0.22 / 2 = 1.07.
    /// </summary>
    [Theory]
    [InlineData(18f, 0.96f)]
    [InlineData(10f, 0.96f)]
    [InlineData(88f, 1.07f)]
    [InlineData(158f, 1.18f)]
    [InlineData(900f, 1.18f)]
    public void StrongerEnemiesStandTaller(float hp, float scale)
    {
        var enemy = stage.SpawnEnemy(hp, 22f);

        Assert.Equal(scale, enemy.VisualScale, 4);
        Assert.Equal(scale, enemy.Node.LocalScale.Y, 4);
    }

    /// <summary>
    /// The tint runs linearly from 20 to 150 health and is clamped beyond. At 85, the midpoint, red
    /// is (0.92 + 0.56) / 2 = 0.74.
    /// </summary>
    [Theory]
    [InlineData(20f, 0.92f, 0.3f, 0.56f)]
    [InlineData(5f, 0.92f, 0.3f, 0.56f)]
    [InlineData(85f, 0.74f, 0.23f, 0.49f)]
    [InlineData(150f, 0.56f, 0.16f, 0.42f)]
    [InlineData(400f, 0.56f, 0.16f, 0.42f)]
    public void TheOutfitDarkensFromPinkToPurpleWithHealthAndLegsAndPelvisAreDarker(float hp, float r,
        float g, float b)
    {
        var enemy = stage.SpawnEnemy(hp, 22f);
        var tint = new Color(r, g, b, 1f);
        // Looks a part up by node name; Single throws if the name is missing or used twice among
        // the tinted renderers.
        Material Of(string part) => enemy.TintRenderers.Single(t => t.Node.Name == part).Material;

        AssertColor(Color.Lerp(tint, Color.White, 0.06f), Of("Chest").BaseColor);
        AssertColor(Color.Lerp(tint, Color.White, 0.06f), Of("LeftThigh").BaseColor);
        // Mixing 22 percent towards black multiplies each channel by 0.78, so red 0.92 becomes
        // 0.7176.
        AssertColor(Color.Lerp(tint, Color.Black, 0.22f), Of("Pelvis").BaseColor);
        AssertColor(Color.Lerp(tint, Color.Black, 0.22f), Of("RightFoot").BaseColor);
        // The darker parts share one material instance, so a change to it shows on all parts that
        // use it.
        Assert.Same(Of("LeftShin"), Of("Pelvis"));
        Assert.Equal(0.1f, Of("Pelvis").Smoothness);
        Assert.Equal(13, enemy.TintRenderers.Count);
        var eye = enemy.ModelRoot!.FindChild("EyeL")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(new Color(0.82f, 0.12f, 0.18f, 1f), eye.Material.BaseColor);
    }

    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        Assert.Equal(expected.A, actual.A, 4);
    }

    [Fact]
    public void APooledEnemyKeepsItsOneBodyBetweenUses()
    {
        var enemy = stage.SpawnEnemy(30f, 8f);
        var body = enemy.ModelRoot;
        // Lethal damage returns the node to the pool, so the next spawn takes the same node and
        // must not build a second body under it.
        enemy.TakeDamage(30f);
        stage.SpawnEnemy(200f, 22f);

        Assert.Same(body, enemy.ModelRoot);
        Assert.Single(enemy.Node.Children);
    }

    [Fact]
    public void AFreshEnemyFacesTheSquadWithFullHealthAndAMeleePlaceInRange()
    {
        var enemy = stage.SpawnEnemy(40f, 22f, x: 1f);

        Assert.Equal(1f, enemy.Health01);
        Assert.Equal(-1f, enemy.Node.Forward.Z, 5);
        Assert.InRange(enemy.MeleeOffset.X, -0.7f, 0.7f);
        Assert.InRange(enemy.MeleeOffset.Z, -0.55f, 0.28f);
        // NextAttackAt is a point in scene time, not a duration, so the current time is subtracted
        // to get the first delay.
        Assert.InRange(enemy.NextAttackAt - stage.Now, 0.2f, 0.8f);
    }

    [Fact]
    public void WalkingScrollsWithTheWorldUntilLockedAndAnOvershootIsPutBackOnTheLine()
    {
        var enemy = stage.SpawnEnemy(40f, 3f, x: 0.5f);
        stage.Main.AddComponent<EveryFrame>().Tick = () => enemy.TickMove(3.4f);

        // 24 steps are 0.2 s, which at 3.4 per second carry the enemy 0.68 to z = 2.32, past the
        // line at 2.8. LockForMelee then has an overshoot to correct.
        stage.Host.Step(24);
        Assert.Equal(3f - 3.4f * 0.2f, enemy.Node.WorldPosition.Z, 3);
        Assert.True(enemy.HasReachedContact);

        enemy.LockForMelee();
        Assert.Equal(new Vector3(0.5f, 0f, 2.8f), enemy.Node.WorldPosition);
        // TickMove still runs in these ten frames; the lock is what holds the enemy in place.
        stage.Host.Step(10);
        Assert.Equal(2.8f, enemy.Node.WorldPosition.Z);
    }

    [Fact]
    public void DeadEnemiesIgnoreMovesAndHitsAndReportNoHealth()
    {
        var enemy = stage.SpawnEnemy(10f, 8f);
        enemy.TakeDamage(10f);
        var where = enemy.Node.WorldPosition;

        enemy.TakeDamage(5f);
        enemy.TickMove(3f);
        enemy.TickMelee(stage.Squad);

        Assert.Equal(0f, enemy.Health01);
        Assert.Equal(0f, enemy.CurrentHealth);
        Assert.False(enemy.HasReachedContact);
        Assert.Equal(where, enemy.Node.WorldPosition);
        // Still a single burst: the hit on the dead enemy must not play its death again.
        Assert.Single(stage.ActiveNodesNamed("death"));
    }

    [Fact]
    public void DamageEqualToTheHealthKillsBurstsAboveTheFeetAndFreesTheNodeForReuse()
    {
        var enemy = stage.SpawnEnemy(30f, 8f, x: -1f);
        // 12 of 30 leaves 18, or 0.6. The remaining 18 is then dealt exactly, to show that zero
        // health already counts as dead.
        enemy.TakeDamage(12f);
        Assert.Equal(0.6f, enemy.Health01, 5);
        Assert.InRange(enemy.Node.LocalScale.X, enemy.VisualScale * 0.973f, enemy.VisualScale * 0.997f);

        enemy.TakeDamage(18f);

        Assert.False(enemy.IsAlive);
        Assert.False(enemy.Node.ActiveSelf);
        var burst = Assert.Single(stage.ActiveNodesNamed("death"));
        Assert.Equal(new Vector3(-1f, 0.55f, 8f), burst.WorldPosition);
        Assert.Single(stage.ActiveNodesNamed("death_burst"));
        Assert.Same(enemy, stage.SpawnEnemy(50f, 22f));
        Assert.Equal(1f, enemy.Health01);
    }

    /// <summary>
    /// Adds a component that keeps ticking until the test ends. A second call would tick the enemy
    /// twice a frame, so use it once per test.
    /// </summary>
    private void FightEveryFrame(EnemyUnit enemy) => stage.Main.AddComponent<EveryFrame>().Tick = () => enemy.TickMelee(stage.Squad);

    [Fact]
    public void InMeleeAnEnemyClosesInAtItsMeleeSpeedAndStopsOnItsPlaceAtTheSquad()
    {
        stage.Squad.SpawnSquad(3, WeaponCatalog.Get(0));
        var enemy = stage.SpawnEnemy(40f, 2.8f);
        enemy.LockForMelee();
        var place = stage.Squad.GetCenterWorldPosition() + enemy.MeleeOffset;
        var start = enemy.Node.WorldPosition;
        FightEveryFrame(enemy);

        stage.Host.Step(12);
        // 12 steps are 0.1 s. This 2.8 is the melee speed per second and only happens to equal the
        // contact line's z.
        Assert.Equal(2.8f * 0.1f, Vector3.Distance(start, enemy.Node.WorldPosition), 3);

        stage.Host.Step(240);
        Assert.True(Vector3.Distance(place, enemy.Node.WorldPosition) < 1e-4f);
        // A dot product above 0.95 allows about 18 degrees between the facing and the path walked.
        Assert.True(Vector3.Dot(enemy.Node.Forward, Vector3.Normalize(place - start)) > 0.95f);
    }

    [Fact]
    public void StrikesComeAtMostOncePerIntervalAfterTheFirstDelayAndHitLivingMembers()
    {
        stage.Squad.SpawnSquad(2, WeaponCatalog.Get(0));
        var enemy = stage.SpawnEnemy(40f, 0f, damage: 2.5f);
        var spawnedAt = stage.Now;
        var firstStrikeAt = enemy.NextAttackAt;
        FightEveryFrame(enemy);

        var strikes = new List<float>();
        var health = stage.Squad.CurrentHealth;
        for (var frame = 0; frame < 360; frame++)
        {
            stage.Host.Step();
            // A strike is noticed only as a drop in total health, so its time is that of the frame
            // in which it landed.
            if (stage.Squad.CurrentHealth < health) strikes.Add(stage.Now);
            health = stage.Squad.CurrentHealth;
        }

        Assert.InRange(strikes[0] - spawnedAt, 0.2f, 0.8f + stage.FrameSeconds);
        Assert.True(strikes[0] >= firstStrikeAt);
        // Strikes fall on frames, so the 0.75 s interval can stretch by up to one frame of 0.0083
        // s, which stays below 0.76.
        for (var i = 1; i < strikes.Count; i++) Assert.InRange(strikes[i] - strikes[i - 1], 0.75f - 1e-4f, 0.76f);
        // Two members start with 30 health each. About four strikes fit into the 3 s, too few to
        // kill anyone, so the whole damage shows in the total.
        Assert.Equal(60f - 2.5f * strikes.Count, stage.Squad.CurrentHealth, 3);
    }

    /// <summary>
    /// The text rounds halves to the even number: 2.5 shows as 2 and 3.5 as 4. Health loses the
    /// unrounded amount.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "-2")]
    [InlineData(3.5f, "-4")]
    [InlineData(7f, "-7")]
    public void AStrikeShowsItsRoundedDamageInRedAboveTheVictimWhoLosesTheExactAmount(float damage, string text)
    {
        stage.Squad.SpawnSquad(1, WeaponCatalog.Get(0));
        var victim = stage.Squad.Members[0];
        var enemy = stage.SpawnEnemy(40f, 0f, damage: damage);
        FightEveryFrame(enemy);

        // 120 frames are 1 s, longer than the latest first strike at 0.8 s.
        stage.Host.RunUntil(() => victim.CurrentHealth < 30f, 120);

        Assert.Equal(30f - damage, victim.CurrentHealth);
        var label = Assert.Single(stage.ActiveNodesNamed("FloatingText")).GetComponent<WorldText>()!;
        Assert.Equal(text, label.Text);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), label.Color);
        Assert.Equal(victim.Node.WorldPosition.Y + 0.9f, label.Node.WorldPosition.Y, 4);
    }

    [Fact]
    public void WithoutALivingMemberTheStrikeIsSkippedButItsTimerStillRuns()
    {
        stage.Squad.SpawnSquad(1, WeaponCatalog.Get(0));
        stage.Squad.Members[0].TakeDamage(1000f);
        var enemy = stage.SpawnEnemy(40f, 0f);
        FightEveryFrame(enemy);

        stage.Host.RunUntil(() => enemy.NextAttackAt > stage.Now + 0.5f, 120);

        Assert.Empty(stage.ActiveNodesNamed("FloatingText"));
    }
}
