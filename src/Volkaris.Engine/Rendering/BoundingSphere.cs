using System.Numerics;

namespace Volkaris.Engine.Rendering;

/// <summary>
/// A sphere that holds a placed unit primitive, and the radius of its round cross-section: what the
/// renderer needs to skip a part off screen and to pick how finely a part on screen is drawn.
/// </summary>
public readonly record struct BoundingSphere(Vector3 Centre, float Radius, float RoundRadius)
{
    /// <summary>Around the box that holds the primitive, placed by <paramref name="world"/> (scaled, rotated, even sheared).</summary>
    public static BoundingSphere Of(PrimitiveKind kind, Matrix4x4 world)
    {
        // Half the box along local x, y, z: capsules and cylinders are two tall.
        var halfHeight = kind is PrimitiveKind.Capsule or PrimitiveKind.Cylinder ? 1f : 0.5f;
        var x = new Vector3(world.M11, world.M12, world.M13) * 0.5f;
        var y = new Vector3(world.M21, world.M22, world.M23) * halfHeight;
        var z = new Vector3(world.M31, world.M32, world.M33) * 0.5f;
        // The farthest corner, ±x ± y ± z, is at most this far from the centre whatever the axes' angles.
        var squared = x.LengthSquared() + y.LengthSquared() + z.LengthSquared()
                      + 2f * (MathF.Abs(Vector3.Dot(x, y)) + MathF.Abs(Vector3.Dot(x, z)) + MathF.Abs(Vector3.Dot(y, z)));
        var round = kind switch
        {
            PrimitiveKind.Sphere => MathF.Max(x.Length(), MathF.Max(y.Length(), z.Length())),
            PrimitiveKind.Cube => 0f,
            // Round across x and z; the length along y does not bend the outline.
            _ => MathF.Max(x.Length(), z.Length()),
        };
        return new BoundingSphere(world.Translation, MathF.Sqrt(squared), round);
    }
}
