/*
 * Compares the victory burst with reduced flashing off and on, and checks which parts of a hit are
 * shown with it on. Both tests run a real level stage, switch the setting through DisplaySettings,
 * cause the effect and step the game before looking. The burst is checked through its look and
 * through the wash image in the scene, the hit through what waits in the effect pool.
 */
using System.Numerics;
using Volkaris.Engine.Ui;
using Volkaris.Game.Tests.Level;

namespace Volkaris.Game.Tests;

/// <summary>Reduced flashing softens the victory burst and the hits, and nothing else about them.</summary>
public class ReducedFlashingTests
{
    /// <summary>
    /// The setting is made before the level is completed, so the burst appears with it already in
    /// force. The run then goes on, for at most 480 steps, until the burst's age is past 1.
    /// </summary>
    private static VictoryLightEffect WonBurst(bool reduced)
    {
        var game = new GameStage().StartLevel();
        game.Game.Get<DisplaySettings>().SetReducedFlashing(reduced);
        game.Manager.CompleteLevel();
        game.RunUntil(() => game.Host.Scene.FindComponent<VictoryLightEffect>() is { Age: > 1f }, 4 * 120);
        return game.Host.Scene.FindComponent<VictoryLightEffect>()!;
    }

    [Fact]
    public void TheVictoryBurstKeepsItsShapeAtAFractionOfItsLight()
    {
        var normal = WonBurst(reduced: false);
        var soft = WonBurst(reduced: true);
        Assert.False(normal.Softened);
        Assert.True(soft.Softened);

        var look = VictoryLightEffect.LookAt(1f, soft.Duration, soft.MaxRadius);
        var softened = look.Softened(0.25f, 0.4f);
        Assert.Equal((look.GlowSize, look.RayLength, look.RayThickness), (softened.GlowSize, softened.RayLength, softened.RayThickness));
        Assert.Equal(look.WashColor.A * 0.25f, softened.WashColor.A, 0.0001f);
        Assert.Equal(look.RayColor.A * 0.4f, softened.RayColor.A, 0.0001f);
        var wash = soft.Node.FindChild("ScreenWash")!.GetComponent<UiImage>()!;
        var normalWash = normal.Node.FindChild("ScreenWash")!.GetComponent<UiImage>()!;
        // The wash should have a quarter of the normal alpha; 0.3 leaves some room, and the added
        // 0.01 lets the strict comparison hold near zero.
        Assert.True(wash.Color.A < 0.3f * normalWash.Color.A + 0.01f);
    }

    [Fact]
    public void AHitLeavesOutItsBrightCore()
    {
        var game = new GameStage();
        game.Step();
        var effects = game.Game.Get<SimpleEffects>();
        var pool = effects.Pool!;

        game.Game.Get<DisplaySettings>().SetReducedFlashing(true);
        effects.SpawnHit(Vector3.Zero);
        game.Step(60);

        // After 60 steps the finished hit is back in the pool, while no core waits there.
        Assert.Equal((1, 0), (pool.CountWaiting("hit"), pool.CountWaiting("hit_core")));
    }
}
