/*
 * Follows the trophy from its appearance at the end of a level to its removal, and checks its
 * parts. Timings are counted in frames and compared with seconds times Fps, allowing a frame or so
 * for rounding. One test plays a full level through GameStage; the others put a Trophy on a bare
 * node and call TickMove themselves, since no game manager is there to do it.
 */
using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Rendering;

namespace Volkaris.Game.Tests.Level;

public class TrophyTests
{
    /// <summary>
    /// Must match the frame rate of the host, because the expected frame counts are worked out from
    /// it.
    /// </summary>
    private const int Fps = 120;

    [Fact]
    public void TheTrophyRollsInIsTouchedRisesAndRemovesItselfOnTime()
    {
        // One wave per level brings the trophy soonest, and the strong stored squad is there to
        // survive until then.
        var game = new GameStage(g => (g.Game.minWavesPerLevel, g.Game.maxWavesPerLevel) = (1, 1),
            stored: new PlayerProgress { weaponLevel = 5, squadBaseCount = 20 }).StartLevel();
        game.RunUntil(() => game.Level.ActiveTrophy is not null, 60 * Fps);
        var trophy = game.Level.ActiveTrophy!;

        // From z = 22 to the contact line at 1.8 (5.9 s at the base speed of 3.4; gates may have changed it).
        float expectedSeconds = (22f - 1.8f) / game.Manager.CurrentScrollSpeed;
        // At a speed of 3.4 this is 20.2 / 3.4 = 5.94 s, or about 713 frames.
        int rolling = game.RunUntil(() => trophy.IsTriggered, 10 * Fps);
        Assert.InRange(rolling, expectedSeconds * Fps - 1, expectedSeconds * Fps + 1);
        Assert.Equal(GameState.Victory, game.State);

        // The rise takes 1.55 s, about 186 frames, and ends at height 3.2.
        game.Step((int)(1.55f * Fps));
        Assert.Equal(3.2f, trophy.Node.WorldPosition.Y, 1e-4f);
        // The scale may pulse by 3.5% around 2.35, so only a range can be checked.
        Assert.InRange(trophy.Node.LocalScale.X, 2.35f * 0.965f, 2.35f * 1.035f);

        int removed = game.RunUntil(() => trophy.Node.IsDestroyed, 4 * Fps);
        // The second count began after the rise, so its frames are added back: 4.4 s from the
        // touch is 528 frames.
        Assert.InRange((int)(1.55f * Fps) + removed, 4.4f * Fps - 1, 4.4f * Fps + 1);
    }

    [Fact]
    public void TheCupIsBuiltFromGoldPartsWithTwoMirroredHandles()
    {
        var host = new HeadlessHost();
        var trophy = host.Scene.CreateNode("Trophy").AddComponent<Trophy>();

        string[] names = ["BaseLower", "BaseUpper", "NamePlate", "Stem", "CupFoot", "CupBowl", "CupRim", "CupInnerGlow", "Gem",
            "LeftHandleTop", "LeftHandleMid", "LeftHandleBottom", "RightHandleTop", "RightHandleMid", "RightHandleBottom"];
        Assert.Equal(names, trophy.Node.Children.Select(c => c.Name));
        Assert.All(trophy.Node.Children, c => Assert.False(c.GetComponent<MeshRenderer>()!.Material.AlphaBlended));

        var left = trophy.Node.FindChild("LeftHandleTop")!;
        var right = trophy.Node.FindChild("RightHandleTop")!;
        // Mirroring flips the sign of X and of the Z angle, while the height stays the same.
        Assert.Equal((new Vector3(-0.47f, 0.98f, 0f), -18f), (left.LocalPosition, left.LocalEulerAngles.Z));
        Assert.Equal((new Vector3(0.47f, 0.98f, 0f), 18f), (right.LocalPosition, right.LocalEulerAngles.Z));

        var bowl = trophy.Node.FindChild("CupBowl")!.GetComponent<MeshRenderer>()!;
        Assert.Equal((PrimitiveKind.Sphere, new Color(1f, 0.82f, 0.18f, 1f)), (bowl.Primitive, bowl.Material.BaseColor));
        Assert.Equal(-0.5f, trophy.Node.FindChild("NamePlate")!.LocalPosition.Z);
    }

    [Fact]
    public void TheCupIs094AboveTheBase()
    {
        var host = new HeadlessHost();
        var node = host.Scene.CreateNode("Trophy");
        node.WorldPosition = new Vector3(1f, 0f, 5f);
        var trophy = node.AddComponent<Trophy>();
        host.Step();
        trophy.TickMove(3.4f);

        Assert.Equal(node.WorldPosition + new Vector3(0f, 0.94f, 0f), trophy.GetCupWorldPosition());
    }

    [Fact]
    public void AZeroLengthCelebrationEndsAtOnceAndTheTrophyIsGoneAfter02Seconds()
    {
        var host = new HeadlessHost();
        var node = host.Scene.CreateNode("Trophy");
        // Already on the contact line, so a move of zero is enough to trigger it.
        node.WorldPosition = new Vector3(0f, 0f, 1.8f);
        var trophy = node.AddComponent<Trophy>(t => t.celebrationDuration = 0f);
        host.Step();
        trophy.TickMove(0f);
        Assert.True(trophy.IsTriggered);

        host.Step(2);
        // The rise eases out as 1 - (1 - t)³ and keeps its own 1.55 s even though the celebration
        // lasts zero. After two frames t is about 0.0108, which gives a height of about 0.102.
        Assert.Equal(3.2f * (1f - MathF.Pow(1f - 2f / Fps / 1.55f, 3f)), node.WorldPosition.Y, 1e-4f);
        int frames = 2 + host.RunUntil(() => node.IsDestroyed, Fps);

        Assert.InRange(frames, 0.2f * Fps, 0.2f * Fps + 1);
    }
}
