/*
 * Checks the short-lived combat effects: floating texts and sparks that age each frame, fade, grow
 * or rise, and return to a pool. CombatStage supplies the effects object and a host with a fixed
 * frame time; a test spawns an effect, steps the host, and compares TimedEffect's age and fade
 * with the label, scale or material they drive. Deactivation of the node is the sign that an
 * effect has been released. Spawning again then shows that the pooled node is reused with its
 * state reset.
 */
using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Rendering;

namespace Volkaris.Game.Tests;

public class SimpleEffectsTests
{
    private readonly CombatStage stage = new();

    [Fact]
    public void AFloatingTextRisesForItsLifeThenGoesBackToThePool()
    {
        var start = new Vector3(0.5f, 1.4f, 0f);
        var text = stage.Effects.SpawnFloatingText(start, "+5人", new Color(0f, 1f, 0f));
        var effect = text.GetComponent<TimedEffect>()!;
        var label = text.GetComponent<WorldText>()!;
        Assert.Equal("FloatingText", text.Name);
        Assert.Equal(new Vector3(0.28f), text.LocalScale);
        Assert.Equal("+5人", label.Text);
        Assert.Equal(48, label.FontSize);
        Assert.Same(stage.Effects.EffectFont, label.Font);

        var frames = stage.Host.RunUntil(() => !text.ActiveSelf, 200);

        // The text lives 0.75 s, which is 90 frames of 1/120 s; 91 allows for rounding in the
        // summed age.
        Assert.InRange(frames, 90, 91);
        // The climb is 1.05 units per second, so 90 frames lift it by about 0.79.
        Assert.Equal(start.Y + 1.05f * frames * stage.FrameSeconds, text.WorldPosition.Y, 3);
        Assert.Equal(0f, effect.Fade);
        Assert.Equal(0f, label.Color.A);
        // The released node itself comes back, so the fade, text and colour left from its first
        // life must all be overwritten.
        Assert.Same(text, stage.Effects.SpawnFloatingText(start, "-3", new Color(1f, 0f, 0f)));
        Assert.Equal(1f, effect.Fade);
        Assert.Equal("-3", label.Text);
        Assert.Equal(new Color(1f, 0f, 0f), label.Color);
    }

    [Fact]
    public void TheFadeFallsLinearlyOverTheLifetime()
    {
        var green = new Color(0f, 1f, 0.5f);
        var text = stage.Effects.SpawnFloatingText(Vector3.Zero, "x", green);
        var effect = text.GetComponent<TimedEffect>()!;
        var label = text.GetComponent<WorldText>()!;
        stage.Host.Step();

        for (var frame = 0; frame < 45; frame++)
        {
            // The expected alpha is worked out from the effect's own age, not the frame counter,
            // so it holds whatever the frame time is.
            Assert.Equal(1f - effect.Age / 0.75f, label.Color.A, 5);
            Assert.Equal(green with { A = label.Color.A }, label.Color);
            stage.Host.Step();
        }
        // After 46 steps the age is about 0.383 s and the alpha about 0.489, which is 0.5 to one
        // decimal.
        Assert.Equal(0.5f, label.Color.A, 1);
    }

    [Fact]
    public void AMuzzleSparkGrowsEveryFrameAndIsReleasedWhenItsAgeReachesItsLifetime()
    {
        stage.Effects.SpawnMuzzle(new Vector3(0f, 0.7f, 0.5f), new Color(1f, 0.86f, 0.22f));
        var spark = Assert.Single(stage.ActiveNodesNamed("muzzle"));
        var flash = Assert.Single(stage.ActiveNodesNamed("muzzle_flash"));
        Assert.Equal(new Vector3(0.18f), spark.LocalScale);
        Assert.Equal(new Vector3(0.1f), flash.LocalScale);
        stage.Host.Step();

        var dt = stage.FrameSeconds;
        // Growth compounds: each frame multiplies the current scale by 1 + 2 * dt, taking 0.18 to
        // 0.183 and then to about 0.186 at 1/120 s.
        var expected = 0.18f * (1f + 2f * dt);
        Assert.Equal(expected, spark.LocalScale.X, 5);
        stage.Host.Step();
        Assert.Equal(expected * (1f + 2f * dt), spark.LocalScale.X, 5);

        var effect = spark.GetComponent<TimedEffect>()!;
        stage.Host.RunUntil(() => !spark.ActiveSelf, 30);
        Assert.True(effect.Age >= 0.1f);
        // Together the two checks pin the release to the first frame whose age reaches 0.1 s: one
        // frame earlier the age was still below it.
        Assert.True(effect.Age - dt < 0.1f);
    }

    [Fact]
    public void AVeryShortEffectFadesOverAHundredthAndLeavesAsSoonAsItsAgeReachesItsLife()
    {
        var spark = stage.Effects.SpawnSpark("hit", Vector3.Zero, Color.White, 0.3f, 0.005f);
        var effect = spark.GetComponent<TimedEffect>()!;
        stage.Host.Step();

        Assert.False(spark.ActiveSelf);
        // The fade divides by at least 0.01 s, so one frame of 1/120 s leaves about 0.167. Release
        // still follows the real life of 0.005 s, which that frame already exceeds.
        Assert.Equal(1f - stage.FrameSeconds / 0.01f, effect.Fade, 5);
    }

    [Fact]
    public void AReusedSparkGlowsInTheColourOfItsLatestCallAndFadesWhileItGrows()
    {
        var red = new Color(1f, 0.38f, 0.2f, 1f);
        var spark = stage.Effects.SpawnSpark("hit", Vector3.Zero, red, 0.32f, 0.2f);
        var model = Assert.Single(spark.Children);
        Assert.Equal("SparkModel", model.Name);
        stage.Host.RunUntil(() => !spark.ActiveSelf, 60);

        var green = new Color(0.2f, 1f, 0.3f, 1f);
        Assert.Same(spark, stage.Effects.SpawnSpark("hit", Vector3.One, green, 0.5f, 0.2f));
        var material = model.GetComponent<MeshRenderer>()!.Material;
        // The model was taken from the red spark, so this shows that reuse recolours the existing
        // material, including its glow.
        Assert.Equal(green, material.BaseColor);
        Assert.Equal(green * 0.35f, material.EmissionColor);
        Assert.Equal(0.88f, material.Smoothness);
        Assert.Equal(new Vector3(0.5f), spark.LocalScale);

        stage.Host.Step(12);
        // Twelve frames are 0.1 s of a 0.2 s life, so alpha is about 0.5. Only alpha fades; the
        // colour channels keep their values.
        Assert.Equal(1f - 12 * stage.FrameSeconds / 0.2f, material.BaseColor.A, 4);
        Assert.Equal(green.G, material.BaseColor.G);
    }

    [Theory]
    [InlineData("hit", "hit_core")]
    [InlineData("death", "death_burst")]
    public void HitsAndDeathsSpawnTwoSparksAtThePoint(string first, string second)
    {
        var at = new Vector3(1f, 0.55f, 6f);
        if (first == "hit") stage.Effects.SpawnHit(at);
        else stage.Effects.SpawnDeath(at);

        // Single fails both when the spark is missing and when it was spawned twice.
        Assert.Equal(at, Assert.Single(stage.ActiveNodesNamed(first)).WorldPosition);
        Assert.Equal(at, Assert.Single(stage.ActiveNodesNamed(second)).WorldPosition);
    }
}
