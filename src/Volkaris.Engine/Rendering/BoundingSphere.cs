using System.Numerics;

namespace Volkaris.Engine.Rendering;

/// <summary>
/// A sphere that holds a placed unit primitive: what the renderer needs to skip a part off screen.
/// </summary>
public readonly record struct BoundingSphere(Vector3 Centre, float Radius)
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
        return new BoundingSphere(world.Translation, MathF.Sqrt(squared));
    }

    /// <summary>
    /// The radius of the part's widest round cross-section, which decides how finely its outline must be
    /// drawn: a sphere's largest axis, a capsule's or cylinder's across x and z (its length along y does
    /// not bend the outline); a cube has none.
    /// </summary>
    public static float RoundRadius(PrimitiveKind kind, Matrix4x4 world)
    {
        var x = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var z = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        var widest = kind switch
        {
            PrimitiveKind.Sphere => MathF.Max(MathF.Max(x, z), new Vector3(world.M21, world.M22, world.M23).LengthSquared()),
            PrimitiveKind.Cube => 0f,
            _ => MathF.Max(x, z),
        };
        return 0.5f * MathF.Sqrt(widest);
    }
}
