/*
 * Checks that SceneSetup supplies the camera, lights and fog that a scene lacks and adapts the
 * ones it already has. Each test prepares a headless scene, calls EnsureCamera or
 * EnsureSceneLighting, and reads the resulting nodes back. Some call the method twice, because a
 * repeated call must find the earlier result instead of adding to it. Directions and positions
 * that pass through rotation or a parent transform are compared with a small tolerance.
 */
using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;

namespace Volkaris.Game.Tests;

public class SceneSetupTests
{
    private readonly HeadlessHost host = new();
    private Scene Scene => host.Scene;

    [Fact]
    public void AMissingCameraIsCreatedPlacedAndGivenItsRigOnce()
    {
        var camera = SceneSetup.EnsureCamera(Scene);
        SceneSetup.EnsureCamera(Scene);

        Assert.Same(camera, Scene.MainCamera);
        Assert.Equal("Main Camera", camera.Node.Name);
        Assert.Equal(45f, camera.FieldOfView);
        Assert.Equal(new Color(0.58f, 0.72f, 1f, 1f), camera.ClearColor);
        Assert.Equal(new Vector3(0f, 7.65f, -11.4f), camera.Node.WorldPosition);
        var forward = camera.Node.Forward;
        // A pitch of 27.5 degrees tilts the view down, so forward is about (0, -0.462, 0.887).
        Assert.Equal(-MathF.Sin(27.5f * GameMath.Deg2Rad), forward.Y, 5);
        Assert.Equal(MathF.Cos(27.5f * GameMath.Deg2Rad), forward.Z, 5);
        // The second call must not add another rig or camera.
        Assert.Single(camera.Node.Components.OfType<GameplayCameraRig>());
        Assert.Single(Scene.FindComponents<Camera>());
    }

    [Fact]
    public void TheScenesOwnCameraIsPlacedInsteadOfANewOne()
    {
        var parent = Scene.CreateNode("Rig");
        parent.LocalPosition = new Vector3(5f, 5f, 5f);
        var own = parent.CreateChild("Camera").AddComponent<Camera>();
        Scene.MainCamera = own;

        Assert.Same(own, SceneSetup.EnsureCamera(Scene));

        // The pose is set in world space: under a parent at (5, 5, 5) the local position becomes
        // (-5, 2.65, -16.4). Converting back may round, hence the tolerant comparer.
        Assert.Equal(new Vector3(0f, 7.65f, -11.4f), own.Node.WorldPosition, new Near());
        Assert.Null(Scene.FindNode("Main Camera"));
    }

    [Fact]
    public void ASceneWithoutLightsGetsAKeyAndAFillLight()
    {
        SceneSetup.EnsureSceneLighting(Scene);

        var key = Scene.FindNode("Key Light")!.GetComponent<Light>()!;
        var fill = Scene.FindNode("Fill Light")!.GetComponent<Light>()!;
        Assert.Equal((LightKind.Directional, new Color(1f, 0.96f, 0.82f, 1f), 1.62f), (key.Kind, key.Color, key.Intensity));
        Assert.Equal((LightKind.Directional, new Color(0.86f, 0.7f, 1f, 1f), 0.72f), (fill.Kind, fill.Color, fill.Intensity));
        Assert.Equal(Facing(48f, -18f), key.Node.Forward, new Near());
        Assert.Equal(Facing(18f, 148f), fill.Node.Forward, new Near());
        // Pitched down, the key light shines onto the ground.
        Assert.True(key.Node.Forward.Y < -0.7f);

        var settings = Scene.RenderSettings;
        Assert.Equal(new Color(0.68f, 0.72f, 0.86f, 1f), settings.AmbientColor);
        Assert.True(settings.FogEnabled);
        Assert.Equal(new Color(0.66f, 0.76f, 1f, 1f), settings.FogColor);
        Assert.Equal((20f, 48f), (settings.FogStart, settings.FogEnd));
    }

    [Fact]
    public void TheScenesFirstLightBecomesTheKeyLightAndKeepsItsKind()
    {
        var lamp = Scene.CreateNode("Lamp").AddComponent<Light>(l => l.Kind = LightKind.Point);

        SceneSetup.EnsureSceneLighting(Scene);
        SceneSetup.EnsureSceneLighting(Scene);

        Assert.Equal(LightKind.Point, lamp.Kind);
        Assert.Equal(1.62f, lamp.Intensity);
        Assert.Equal(new Color(1f, 0.96f, 0.82f, 1f), lamp.Color);
        Assert.Equal(SceneNode.RotationFromEuler(new Vector3(48f, -18f, 0f)), lamp.Node.WorldRotation);
        Assert.Null(Scene.FindNode("Key Light"));
        // The lamp takes the key role under its own name, so only the fill light is added. The
        // second call finds both and the count stays at 2.
        Assert.Equal(2, Scene.FindComponents<Light>().Count);
    }

    [Fact]
    public void AnExistingFillLightIsLeftAlone()
    {
        // This light is there to take the key role, so the fill light's values can only change if
        // the fill step itself touches them. It must keep 3 and white instead of getting 0.72 and
        // its tint.
        Scene.CreateNode("Key").AddComponent<Light>();
        var fill = Scene.CreateNode("Fill Light").AddComponent<Light>(l => l.Intensity = 3f);

        SceneSetup.EnsureSceneLighting(Scene);

        Assert.Equal(3f, fill.Intensity);
        Assert.Equal(Color.White, fill.Color);
        Assert.Equal(2, Scene.FindComponents<Light>().Count);
    }

    /// <summary>
    /// Gives the forward direction of a node with this pitch and yaw in degrees, by turning +Z with
    /// the engine's own Euler order.
    /// </summary>
    private static Vector3 Facing(float x, float y) => Vector3.Transform(Vector3.UnitZ, SceneNode.RotationFromEuler(new Vector3(x, y, 0f)));

    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors that differ slightly may count as equal, so they must share a hash code; a
        /// constant satisfies that and leaves the decision to Equals.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
