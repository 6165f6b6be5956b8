/*
 * Checks the sphere drawn around a placed primitive against the real mesh: each vertex is
 * transformed by the same matrix and must fall inside, while the radius may not be much larger
 * than needed. A second test checks the radius of the round cross-section by itself.
 */
using System.Numerics;
using Volkaris.Engine.Rendering;

namespace Volkaris.Engine.Tests.Rendering;

public class BoundingSphereTests
{
    /// <summary>Placements a part meets: plain, scaled unevenly, turned, and sheared by a turned child of an unevenly scaled parent.</summary>
    public static TheoryData<PrimitiveKind, Matrix4x4> Placements()
    {
        // System.Numerics applies matrix products from left to right. The last entry therefore
        // turns the part before scaling it unevenly, which shears it; the others scale first.
        var placements = new[]
        {
            Matrix4x4.CreateTranslation(1f, 2f, 3f),
            Matrix4x4.CreateScale(0.1f, 0.19f, 0.1f) * Matrix4x4.CreateTranslation(0f, 0.6f, 5f),
            Matrix4x4.CreateScale(2f, 0.05f, 0.7f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.4f, 1.1f) * Matrix4x4.CreateTranslation(-3f, 1f, 2f),
            Matrix4x4.CreateFromYawPitchRoll(0.8f, 0.3f, 0f) * Matrix4x4.CreateScale(3f, 0.2f, 1f),
        };
        return EveryShape.With(placements);
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void EveryVertexOfThePlacedPartLiesInsideItsSphere(PrimitiveKind kind, Matrix4x4 world)
    {
        var bounds = BoundingSphere.Of(kind, world);
        var farthest = PrimitiveMesh.Create(kind).Positions.Max(p => Vector3.Distance(Vector3.Transform(p, world), bounds.Centre));

        // The small allowance covers float rounding for vertices lying exactly on the sphere.
        Assert.True(farthest <= bounds.Radius + 1e-4f, $"a vertex lies {farthest} from the centre, outside {bounds.Radius}");
        // Not so loose that it stops parts off screen from being left out.
        Assert.True(bounds.Radius < 1.8f * farthest, $"radius {bounds.Radius} for a part reaching {farthest}");
    }

    /// <summary>
    /// The primitives have a radius of 0.5. The sphere takes its largest scale, 0.5 * 0.3 = 0.15;
    /// capsule and cylinder ignore y, their length, so the capsule gives 0.5 * 0.12 = 0.06. A cube
    /// has no round section and gives 0. The rotation must not change any of these.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveKind.Sphere, 0.2f, 0.3f, 0.1f, 0.15f)]
    [InlineData(PrimitiveKind.Capsule, 0.1f, 3f, 0.12f, 0.06f)]
    [InlineData(PrimitiveKind.Cylinder, 0.5f, 0.01f, 0.2f, 0.25f)]
    [InlineData(PrimitiveKind.Cube, 1f, 1f, 1f, 0f)]
    public void TheRoundRadiusIsTheWidestRoundCrossSection(PrimitiveKind kind, float x, float y, float z, float expected) =>
        Assert.Equal(expected, BoundingSphere.RoundRadius(kind, Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateFromYawPitchRoll(0.4f, 1f, -0.3f)), 4);
}
