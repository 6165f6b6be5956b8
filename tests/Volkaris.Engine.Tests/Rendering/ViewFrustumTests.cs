using System.Numerics;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;

namespace Volkaris.Engine.Tests.Rendering;

public class ViewFrustumTests
{
    private static readonly Vector2 Screen = new(1600f, 1000f);

    private readonly HeadlessHost host = new();

    /// <summary>The game's own view: above and behind the squad, pitched down, 45° high.</summary>
    private Camera GameCamera()
    {
        var node = host.Scene.CreateNode("Camera");
        node.LocalPosition = new Vector3(0f, 7.65f, -11.4f);
        node.LocalEulerAngles = new Vector3(27.5f, 0f, 0f);
        return node.AddComponent<Camera>(c => (c.FieldOfView, c.NearClip, c.FarClip) = (45f, 0.3f, 100f));
    }

    /// <summary>Screen point (in fractions of the window) and depth; the sphere's radius; whether any of it is in view.</summary>
    public static TheoryData<float, float, float, float, bool> Spheres => new()
    {
        { 0.5f, 0.5f, 10f, 0.1f, true },      // in the middle
        { 0.99f, 0.01f, 30f, 0.1f, true },    // in a corner
        { 1.05f, 0.5f, 10f, 0.1f, false },    // just right of the window
        { 1.05f, 0.5f, 10f, 1f, true },       // its edge reaches in
        { -0.05f, 0.5f, 10f, 0.1f, false },   // left
        { 0.5f, 1.08f, 10f, 0.1f, false },    // above
        { 0.5f, -0.08f, 10f, 0.1f, false },   // below
        { 0.5f, 0.5f, -2f, 1f, false },       // behind the camera
        { 0.5f, 0.5f, 0.1f, 0.5f, true },     // across the near plane
        { 0.5f, 0.5f, 120f, 1f, false },      // past the far plane
        { 0.5f, 0.5f, 100.5f, 1f, true },     // straddling it
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void ASphereIsInViewUnlessItLiesWhollyOutsideOneSide(float fx, float fy, float depth, float radius, bool expected)
    {
        var camera = GameCamera();
        var frustum = new ViewFrustum(camera, Screen.X, Screen.Y);

        Assert.Equal(expected, frustum.Intersects(PointAt(camera, fx, fy, depth), radius));
    }

    [Theory]
    [InlineData(5f, 0.5f)]
    [InlineData(13f, 0.07f)]
    [InlineData(40f, 2f)]
    public void TheProjectedRadiusIsThePixelsTheSphereSpansOnScreen(float depth, float radius)
    {
        var camera = GameCamera();
        var frustum = new ViewFrustum(camera, Screen.X, Screen.Y);
        var centre = PointAt(camera, 0.5f, 0.5f, depth);

        var edge = camera.WorldToScreenPoint(centre + camera.Node.Up * radius, Screen);
        var middle = camera.WorldToScreenPoint(centre, Screen);

        Assert.Equal(edge.Y - middle.Y, frustum.ProjectedRadius(centre, radius), 1);
    }

    /// <summary>The world point that projects to a fraction of the window at a depth along the view.</summary>
    private static Vector3 PointAt(Camera camera, float fx, float fy, float depth)
    {
        var tanY = MathF.Tan(camera.FieldOfView * 0.5f * GameMath.Deg2Rad);
        var local = new Vector3((2f * fx - 1f) * tanY * Screen.X / Screen.Y, (2f * fy - 1f) * tanY, 1f) * depth;
        return camera.Node.WorldPosition + Vector3.Transform(local, camera.Node.WorldRotation);
    }
}
