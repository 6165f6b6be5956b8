using System.Numerics;

namespace Volkaris.Engine.Rendering;

/// <summary>
/// What a camera sees in a window of a given shape: its six bounding planes, facing inwards, and how
/// many pixels a metre covers at a given depth.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Plane left, right, bottom, top, near, far;
    private readonly Vector3 origin, forward;
    private readonly float nearClip;

    public ViewFrustum(Camera camera, float width, float height)
    {
        var node = camera.Node;
        var rotation = node.WorldRotation;
        origin = node.WorldPosition;
        forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var rightAxis = Vector3.Transform(Vector3.UnitX, rotation);
        var upAxis = Vector3.Transform(Vector3.UnitY, rotation);
        var tanY = MathF.Tan(camera.FieldOfView * 0.5f * GameMath.Deg2Rad);
        var tanX = tanY * MathF.Max(width, 1f) / MathF.Max(height, 1f);
        nearClip = camera.NearClip;
        PixelsPerMetreAtUnitDepth = MathF.Max(height, 1f) * 0.5f / tanY;

        // A point at camera offset (x, y, z) is inside the left side when x + z·tanX ≥ 0, and so on.
        left = Side(rightAxis + forward * tanX);
        right = Side(-rightAxis + forward * tanX);
        bottom = Side(upAxis + forward * tanY);
        top = Side(-upAxis + forward * tanY);
        near = new Plane(forward, -Vector3.Dot(forward, origin) - camera.NearClip);
        far = new Plane(-forward, Vector3.Dot(forward, origin) + camera.FarClip);
    }

    /// <summary>Pixels covered by one metre facing the camera one metre in front of it.</summary>
    public float PixelsPerMetreAtUnitDepth { get; }

    /// <summary>False only when the whole sphere lies outside one of the planes.</summary>
    public bool Intersects(Vector3 centre, float radius) =>
        Distance(left, centre) >= -radius && Distance(right, centre) >= -radius
        && Distance(bottom, centre) >= -radius && Distance(top, centre) >= -radius
        && Distance(near, centre) >= -radius && Distance(far, centre) >= -radius;

    /// <summary>The radius on screen in pixels of a sphere in front of the camera; a sphere reaching the near plane counts as there.</summary>
    public float ProjectedRadius(Vector3 centre, float radius)
    {
        var depth = Vector3.Dot(centre - origin, forward);
        return radius * PixelsPerMetreAtUnitDepth / MathF.Max(depth, nearClip);
    }

    private Plane Side(Vector3 inward)
    {
        var normal = Vector3.Normalize(inward);
        return new Plane(normal, -Vector3.Dot(normal, origin));
    }

    private static float Distance(Plane plane, Vector3 point) => Vector3.Dot(plane.Normal, point) + plane.D;
}
