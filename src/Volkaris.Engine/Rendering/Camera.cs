using System.Numerics;
using Volkaris.Engine.Scene;

namespace Volkaris.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its node's +z with +x to the right of the screen.
/// Screen positions are pixels with the origin at the bottom-left corner, y up.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        // A minimised window reports a zero size; the ray must stay finite.
        screenSize = Vector2.Max(screenSize, Vector2.One);
        var (tanY, aspect) = Frustum(screenSize);
        var ndcX = 2f * screenPoint.X / screenSize.X - 1f;
        var ndcY = 2f * screenPoint.Y / screenSize.Y - 1f;
        var local = new Vector3(ndcX * tanY * aspect, ndcY * tanY, 1f);
        var rotation = Node.WorldRotation;
        var origin = Node.WorldPosition + Vector3.Transform(local * NearClip, rotation);
        return new Ray(origin, Vector3.Normalize(Vector3.Transform(local, rotation)));
    }

    /// <summary>
    /// Projects a world point to the screen; z is the distance in front of the camera along its
    /// view axis (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        screenSize = Vector2.Max(screenSize, Vector2.One);
        var (tanY, aspect) = Frustum(screenSize);
        var local = Vector3.Transform(world - Node.WorldPosition, Quaternion.Inverse(Node.WorldRotation));
        // A point in the camera's own plane keeps its side, so the depth still tells front from behind.
        var depth = MathF.Abs(local.Z) < 1e-6f ? MathF.CopySign(1e-6f, local.Z) : local.Z;
        var ndcX = local.X / (depth * tanY * aspect);
        var ndcY = local.Y / (depth * tanY);
        return new Vector3((ndcX + 1f) * 0.5f * screenSize.X, (ndcY + 1f) * 0.5f * screenSize.Y, local.Z);
    }

    private (float TanHalfFovY, float Aspect) Frustum(Vector2 screenSize) =>
        (MathF.Tan(FieldOfView * 0.5f * GameMath.Deg2Rad), screenSize.X / screenSize.Y);
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Where the ray meets the horizontal plane at height <paramref name="y"/>, if it does ahead.</summary>
    public bool TryIntersectHorizontalPlane(float y, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(Direction.Y) < 1e-6f) return false;
        var distance = (y - Origin.Y) / Direction.Y;
        if (distance < 0f) return false;
        point = GetPoint(distance);
        return true;
    }
}
