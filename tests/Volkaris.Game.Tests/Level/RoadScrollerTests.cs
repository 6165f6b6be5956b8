/*
 * Checks how the scrolling road is built and when its depth stripes move. The tests drive a whole
 * game through GameStage, or a bare HeadlessHost when no game manager is wanted, and read the
 * stripes' world Z before and after a counted number of frames. A first step comes before the
 * stripes are read, so that the road is in place.
 */
using System.Numerics;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Rendering;

namespace Volkaris.Game.Tests.Level;

public class RoadScrollerTests
{
    private static RoadScroller Road(GameStage stage) => stage.Host.Scene.FindComponent<RoadScroller>()!;

    /// <summary>
    /// Copies the positions into a new array, so a snapshot taken earlier does not change when the
    /// stripes move.
    /// </summary>
    private static float[] StripeZs(RoadScroller road) => road.Stripes.Select(s => s.WorldPosition.Z).ToArray();

    [Fact]
    public void TheRoadIsBuiltBeforeItsFirstFrameInTableOrder()
    {
        var stage = new GameStage();
        stage.Step();
        var road = Road(stage);

        var names = road.Node.Children.Select(c => c.Name).ToArray();
        Assert.Equal(new[] { "RoadSurface", "RoadShoulder_-1", "RoadShoulder_1" }, names[..3]);
        // The range end is exclusive: indexes 3 to 14 are the 12 stripes, and the two guides
        // follow from 15.
        Assert.Equal(Enumerable.Range(0, 12).Select(j => $"DepthStripe_{j}"), names[3..15]);
        Assert.Equal(new[] { "GateGuide_-1", "GateGuide_1" }, names[15..]);
        // Stripes stand 2.4 apart starting at -6, so the last one (j = 11) is at 20.4.
        Assert.Equal(Enumerable.Range(0, 12).Select(j => 2.4f * j - 6f), StripeZs(road), new Near());
        Assert.Equal(new Vector3(-4.35f, -0.01f, 10f), road.Node.FindChild("RoadShoulder_-1")!.LocalPosition);
        var guide = road.Node.FindChild("GateGuide_1")!.GetComponent<MeshRenderer>()!.Material;
        Assert.True(guide.AlphaBlended);
        Assert.False(road.Node.FindChild("DepthStripe_0")!.GetComponent<MeshRenderer>()!.Material.AlphaBlended);
    }

    [Fact]
    public void StripesStandStillInTheMenuAndRunDuringAndAfterALevel()
    {
        var stage = new GameStage();
        stage.Step();
        var road = Road(stage);
        var before = StripeZs(road);
        stage.Step(30);
        Assert.Equal(before, StripeZs(road));

        stage.StartLevel();
        var start = road.Stripes[5].WorldPosition.Z;
        stage.Step(12);
        // Movement is speed times frame time, summed over 12 frames, hence the tolerance of three
        // decimals.
        Assert.Equal(start - 12 * stage.Manager.CurrentScrollSpeed * stage.Host.FrameSeconds, road.Stripes[5].WorldPosition.Z, 3);

        stage.Manager.FailLevel();
        Assert.Equal(GameState.Defeat, stage.State);
        var afterDefeat = road.Stripes[5].WorldPosition.Z;
        stage.Step(12);
        Assert.True(road.Stripes[5].WorldPosition.Z < afterDefeat);
    }

    [Fact]
    public void AStripePassingTheResetLineReappearsExactlyAtTheFarEnd()
    {
        var stage = new GameStage().StartLevel();
        var stripe = Road(stage).Stripes[0];
        // Just short of the reset line, so a single frame's movement carries it across.
        stripe.WorldPosition = new Vector3(0f, 0.02f, -7.99f);

        stage.Step();

        // The stripe lands on 28 itself, without the overshoot of that frame being carried over.
        Assert.Equal(new Vector3(0f, 0.02f, 28f), stripe.WorldPosition);
        stage.Step();
        Assert.True(stripe.WorldPosition.Z < 28f);
    }

    [Fact]
    public void WithoutAGameManagerTheRoadStandsStill()
    {
        var host = new HeadlessHost();
        var road = host.Scene.CreateNode("Road").AddComponent<RoadScroller>();
        host.Step();
        var before = StripeZs(road);

        host.Step(10);

        Assert.Equal(12, road.Stripes.Count);
        Assert.Equal(before, StripeZs(road));
    }

    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        /// <summary>
        /// Values within the tolerance must share a hash code, and a constant is the simple way to
        /// guarantee that.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
