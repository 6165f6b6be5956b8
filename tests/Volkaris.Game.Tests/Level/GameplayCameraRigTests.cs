/*
 * Checks the camera's smoothing step on its own, through the static Smooth, and then the rig
 * inside a running GameStage. Smooth takes the velocity by reference and the caller carries it
 * from frame to frame, so the numeric tests own that variable and start it at a known value. The
 * last test steers a real level to the right edge, then leaves for the menu and waits for the
 * camera to come home.
 */
using System.Numerics;
using Volkaris.Engine.Input;

namespace Volkaris.Game.Tests.Level;

public class GameplayCameraRigTests
{
    [Theory]
    [InlineData(0.02f, 1f / 120f)]
    [InlineData(0.03f, 1f / 60f)]
    [InlineData(0.02f, 0.1f)]
    [InlineData(1f, 1f / 120f)]
    public void SmoothingClosesInOnTheTargetWithoutPassingIt(float smoothTime, float deltaTime)
    {
        // Start and target differ in X alone, so a larger X than the target's is the same as an
        // overshoot.
        var target = new Vector3(1.342f, 7.65f, -11.4f);
        var current = new Vector3(0f, 7.65f, -11.4f);
        var velocity = Vector3.Zero;
        var distance = Vector3.Distance(current, target);

        for (var frame = 0; frame < 2000 && current != target; frame++)
        {
            current = GameplayCameraRig.Smooth(current, target, ref velocity, smoothTime, deltaTime);
            var next = Vector3.Distance(current, target);
            Assert.True(next <= distance, $"moved away from the target at frame {frame}");
            Assert.True(current.X <= target.X, $"passed the target at frame {frame}");
            distance = next;
        }
        Assert.True(distance < 1e-3f);
    }

    [Fact]
    public void SmoothingFollowsTheCriticallyDampedStep()
    {
        var velocity = Vector3.Zero;
        var first = GameplayCameraRig.Smooth(Vector3.Zero, Vector3.UnitX, ref velocity, 0.02f, 1f / 120f);

        // omega = 100, x = 0.8333: e = 1 / (1 + x + 0.48 x^2 + 0.235 x^3)
        var x = 100f / 120f;
        var e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        // The offset is -1 and the start velocity 0, so temp is -0.8333 and e about 0.4343. The
        // step lands at X = 0.204 with a velocity of about 36.2.
        var temp = 100f * -1f / 120f;
        Assert.Equal(1f + (-1f + temp) * e, first.X, 5);
        Assert.Equal(-100f * temp * e, velocity.X, 4);
    }

    [Fact]
    public void ArrivingOnTheTargetStopsTheMotion()
    {
        var velocity = new Vector3(50f, 0f, 0f);

        // Unclamped, this step would land near 1.017: the speed of 50 outweighs the pull over 0.1
        // s. Smooth must therefore snap to the target and clear the velocity, or the next frame
        // would carry on past it.
        var result = GameplayCameraRig.Smooth(new Vector3(0.99f, 0f, 0f), Vector3.UnitX, ref velocity, 0.02f, 0.1f);

        Assert.Equal(Vector3.UnitX, result);
        Assert.Equal(Vector3.Zero, velocity);
    }

    [Fact]
    public void TheCameraLeansAfterTheSquadInALevelAndReturnsInTheMenu()
    {
        var stage = new GameStage().StartLevel();
        var camera = stage.Host.Scene.MainCamera!;
        var rig = camera.Node.GetComponent<GameplayCameraRig>()!;
        Assert.Equal(SceneSetup.CameraPosition, rig.BasePosition);

        stage.RunUntil(() => stage.Squad.ControlX >= stage.Squad.horizontalLimit, 10 * 120, Key.D);
        stage.RunUntil(() => MathF.Abs(camera.Node.WorldPosition.X - 1.342f) < 1e-3f, 120, Key.D);
        Assert.Equal(SceneSetup.CameraPosition.Y, camera.Node.WorldPosition.Y, 4);

        stage.Press(Key.Escape);
        Assert.Equal(GameState.Menu, stage.State);
        stage.RunUntil(() => Vector3.Distance(camera.Node.WorldPosition, SceneSetup.CameraPosition) < 1e-4f, 120);
    }
}
