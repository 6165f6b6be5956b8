/*
 * Checks the camera's two conversions, from a screen point to a world ray and from a world point
 * to screen position and depth, against each other and against values worked out by hand. Place
 * puts a camera node into a headless scene with a chosen pose and field of view. Screen size is
 * passed to each conversion, so one camera can serve any window shape. Screen x grows to the
 * right, y grows upwards, and z is the depth along the view axis.
 */
using System.Numerics;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Rendering;

namespace Volkaris.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The width is 1.6 times the height, the factor used in the field-of-view test.
    /// </summary>
    private static readonly Vector2 Landscape = new(1600f, 1000f);
    private static readonly Vector2 Portrait = new(720f, 1584f);

    private readonly HeadlessHost host = new();

    private Camera Place(Vector3 position, Vector3 euler, float fieldOfView = 45f)
    {
        var node = host.Scene.CreateNode("Main Camera");
        node.LocalPosition = position;
        node.LocalEulerAngles = euler;
        return node.AddComponent<Camera>(c => c.FieldOfView = fieldOfView);
    }

    public static TheoryData<Vector3, Vector3, Vector2> Views => new()
    {
        { Vector3.Zero, Vector3.Zero, Landscape },
        { new Vector3(0f, 7.65f, -11.4f), new Vector3(27.5f, 0f, 0f), Landscape },
        { new Vector3(0f, 7.65f, -11.4f), new Vector3(27.5f, 0f, 0f), Portrait },
        { new Vector3(3f, 2f, 1f), new Vector3(-10f, 140f, 25f), Landscape },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void AScreenPointsRayProjectsBackOntoThatPoint(Vector3 position, Vector3 euler, Vector2 screen)
    {
        var camera = Place(position, euler);
        // Points near a corner and an edge matter because a wrong aspect ratio or a flipped axis
        // would not show at the centre.
        foreach (var point in new[] { screen * 0.5f, new Vector2(10f, 20f), new Vector2(screen.X - 1f, screen.Y * 0.8f) })
        {
            var ray = camera.ScreenPointToRay(point, screen);
            // Any distance along the ray must fall on the same pixel, so 17 has no special
            // meaning.
            var projected = camera.WorldToScreenPoint(ray.GetPoint(17f), screen);

            Assert.Equal(point.X, projected.X, 2);
            Assert.Equal(point.Y, projected.Y, 2);
            Assert.True(projected.Z > 0f);
        }
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void TheScreenCentreLooksAlongTheCameraAxis(Vector3 position, Vector3 euler, Vector2 screen)
    {
        var camera = Place(position, euler);

        var ray = camera.ScreenPointToRay(screen * 0.5f, screen);

        var forward = camera.Node.Forward;
        Assert.Equal(1f, Vector3.Dot(ray.Direction, forward), 5);
        var ahead = camera.WorldToScreenPoint(position + forward * 9f, screen);
        // The expected z is 9 because the point lies that far ahead on the axis itself.
        Assert.Equal(new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 9f), ahead, new VectorTolerance(1e-3f));
    }

    [Theory]
    [InlineData(1f, 0f, 1, 0)]
    [InlineData(-1f, 0f, -1, 0)]
    [InlineData(0f, 1f, 0, 1)]
    [InlineData(0f, -1f, 0, -1)]
    public void RightAndUpOfTheCameraAreRightAndUpOnTheScreen(float x, float y, int screenRight, int screenUp)
    {
        var camera = Place(Vector3.Zero, Vector3.Zero);

        var p = camera.WorldToScreenPoint(new Vector3(x, y, 10f), Landscape);

        // Only the side of the centre is compared, so this pins the axis directions and leaves the
        // scale to other tests.
        Assert.Equal(screenRight, Math.Sign(p.X - Landscape.X * 0.5f));
        Assert.Equal(screenUp, Math.Sign(p.Y - Landscape.Y * 0.5f));
    }

    [Fact]
    public void TheTopEdgeIsHalfTheVerticalFieldOfViewAboveTheAxis()
    {
        var camera = Place(Vector3.Zero, Vector3.Zero, fieldOfView: 90f);

        // Half of 90 degrees has a tangent of 1, so at depth 5 the view reaches 5 up and 5 * 1.6 =
        // 8 to the side; both points must land exactly on the edges.
        var top = camera.WorldToScreenPoint(new Vector3(0f, 5f, 5f), Landscape);
        var right = camera.WorldToScreenPoint(new Vector3(5f * 1.6f, 0f, 5f), Landscape);

        Assert.Equal(Landscape.Y, top.Y, 3);
        Assert.Equal(Landscape.X, right.X, 3);
    }

    [Fact]
    public void PointsBehindTheCameraHaveNegativeDepth()
    {
        var camera = Place(new Vector3(0f, 7.65f, -11.4f), new Vector3(27.5f, 0f, 0f));

        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 7.65f, -20f), Landscape).Z < 0f);
        Assert.True(camera.WorldToScreenPoint(Vector3.Zero, Landscape).Z > 0f);
        var beside = Place(Vector3.Zero, Vector3.Zero);
        // This point is almost level with the camera, where dividing by depth is delicate. Its
        // sign must survive, or something just behind would count as in front.
        Assert.True(beside.WorldToScreenPoint(new Vector3(1f, 0f, -1e-7f), Landscape).Z < 0f);
    }

    [Fact]
    public void TheGameCamerasCentreRayMeetsTheRoadAheadOfTheSquad()
    {
        var camera = Place(new Vector3(0f, 7.65f, -11.4f), new Vector3(27.5f, 0f, 0f));

        Assert.True(camera.ScreenPointToRay(Landscape * 0.5f, Landscape).TryIntersectHorizontalPlane(0f, out var ground));

        Assert.Equal(0f, ground.X, 4);
        // The ray drops 7.65 at 27.5 degrees, covering about 14.7 along z, so it meets the ground
        // near z = 3.3.
        Assert.Equal(-11.4f + 7.65f / MathF.Tan(27.5f * MathF.PI / 180f), ground.Z, 3);
        // Even near the top edge the ray points down, 22.5 - 27.5 = -5 degrees, so it can never
        // reach a plane at height 20 above the camera.
        Assert.False(camera.ScreenPointToRay(new Vector2(800f, 999f), Landscape).TryIntersectHorizontalPlane(20f, out _));
    }

    [Fact]
    public void AMinimisedWindowStillGivesFiniteResults()
    {
        var camera = Place(Vector3.Zero, Vector3.Zero);

        // A size of zero would make the aspect ratio 0 / 0. A NaN or infinity in any component
        // carries into the vector's length, so checking lengths covers them all.
        var ray = camera.ScreenPointToRay(Vector2.Zero, Vector2.Zero);
        var point = camera.WorldToScreenPoint(new Vector3(1f, 1f, 5f), Vector2.Zero);

        Assert.True(float.IsFinite(ray.Direction.Length()) && float.IsFinite(ray.Origin.Length()));
        Assert.True(float.IsFinite(point.Length()));
    }

    private sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// The allowance grows with the second vector but never drops below the plain tolerance:
        /// for (800, 500, 9), about 943 long, 1e-3 allows roughly 0.94.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance * MathF.Max(1f, b.Length());
        /// <summary>
        /// Vectors within tolerance count as equal and must share a hash code, which no hash of
        /// their components could ensure.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
