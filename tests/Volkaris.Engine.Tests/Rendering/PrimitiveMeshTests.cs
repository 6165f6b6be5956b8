/*
 * Checks the geometry PrimitiveMesh builds: size and centring, winding, normals and the refusal of
 * unsuitable segment counts. Shapes are paired with each entry of MeshDetail.Segments through
 * EveryShape, and the gridded cube is built for several cell counts.
 * AssertWindsClockwiseWithNormalsOut is the check both share; it relies on the shapes being convex
 * and centred on the origin, so that a point's own position tells which way is out.
 */
using System.Numerics;
using Volkaris.Engine.Rendering;

namespace Volkaris.Engine.Tests.Rendering;

public class PrimitiveMeshTests
{
    /// <summary>Every shape at every level of detail the renderer uploads.</summary>
    public static TheoryData<PrimitiveKind, int> ShapesAtEveryDetail() => EveryShape.With(MeshDetail.Segments);

    [Theory]
    [MemberData(nameof(ShapesAtEveryDetail))]
    public void UnitShapesAreCentredAndSizedAsTheModelsExpect(PrimitiveKind kind, int segments)
    {
        var mesh = PrimitiveMesh.Create(kind, segments);
        // Capsules and cylinders are twice as tall as wide; spheres and cubes measure 1 each way.
        var (width, height) = kind is PrimitiveKind.Capsule or PrimitiveKind.Cylinder ? (1f, 2f) : (1f, 1f);

        var min = mesh.Positions.Aggregate(Vector3.Min);
        var max = mesh.Positions.Aggregate(Vector3.Max);
        Assert.Equal(width, max.X - min.X, 4);
        // Where no vertex lies at a quarter turn (six segments), z measures the outline over its flats: cos(π / segments) narrower.
        var acrossZ = kind == PrimitiveKind.Cube || segments % 4 == 0 ? width : width * MathF.Cos(MathF.PI / segments);
        // With six segments the expected depth is cos(30°), about 0.866, while x still spans the
        // full 1.
        Assert.Equal(acrossZ, max.Z - min.Z, 4);
        Assert.Equal(height, max.Y - min.Y, 4);
        // Opposite corners of the bounds cancel out only when the shape is centred on the origin.
        Assert.Equal(0f, (max + min).Length(), 4);
    }

    [Theory]
    [MemberData(nameof(ShapesAtEveryDetail))]
    public void TrianglesWindClockwiseSeenFromOutsideAndNormalsPointOut(PrimitiveKind kind, int segments) =>
        AssertWindsClockwiseWithNormalsOut(PrimitiveMesh.Create(kind, segments), kind);

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    public void AGriddedCubeIsTheUnitCubeInSmallerFlatTriangles(int cells)
    {
        var mesh = PrimitiveMesh.GriddedCube(cells);

        // Six faces of cells × cells squares, two triangles each: 3 cells give 108 triangles, 8
        // give 768.
        Assert.Equal(6 * 2 * cells * cells, mesh.Indices.Count / 3);
        Assert.Equal(-0.5f * Vector3.One, mesh.Positions.Aggregate(Vector3.Min));
        Assert.Equal(0.5f * Vector3.One, mesh.Positions.Aggregate(Vector3.Max));
        // Flat faces: every vertex lies on the face its normal names.
        for (var v = 0; v < mesh.Positions.Count; v++) Assert.Equal(0.5f, Vector3.Dot(mesh.Positions[v], mesh.Normals[v]), 5);
        AssertWindsClockwiseWithNormalsOut(mesh, PrimitiveKind.Cube);
    }

    private static void AssertWindsClockwiseWithNormalsOut(PrimitiveMesh mesh, PrimitiveKind kind)
    {
        Assert.Equal(mesh.Positions.Count, mesh.Normals.Count);
        Assert.Equal(0, mesh.Indices.Count % 3);
        for (var i = 0; i < mesh.Indices.Count; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            // The length is twice the triangle's area, so the check below catches triangles
            // collapsed to a line or point, as can happen at a pole. The direction depends on the
            // order of the corners.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-6f, $"triangle {i / 3} of {kind} covers nothing");
            var outward = (a + b + c) / 3f;
            // The centroid stands for the outward direction. Swapping two indices of a triangle
            // would flip the sign and fail here.
            Assert.True(Vector3.Dot(face, outward) < 0f, $"triangle {i / 3} of {kind} faces inwards");
        }
        for (var v = 0; v < mesh.Positions.Count; v++)
        {
            Assert.Equal(1f, mesh.Normals[v].Length(), 4);
            // Positive, not equal to 1, because on flat faces and stretched shapes the normal does
            // not run along the position.
            Assert.True(Vector3.Dot(mesh.Normals[v], mesh.Positions[v]) > 0f);
        }
    }

    [Theory]
    [InlineData(PrimitiveKind.Sphere, 16)]
    [InlineData(PrimitiveKind.Capsule, 16)]
    [InlineData(PrimitiveKind.Capsule, 12)]
    [InlineData(PrimitiveKind.Capsule, 6)]
    [InlineData(PrimitiveKind.Capsule, 4)]
    public void RoundShapesHaveSmoothNormalsAlongTheirSurface(PrimitiveKind kind, int segments)
    {
        var mesh = PrimitiveMesh.Create(kind, segments);
        // The core is the segment from y = -0.5 to 0.5 inside a capsule and shrinks to the centre
        // for a sphere. A capsule's top at y = 1 is measured from y = 0.5, a point at y = 0.2 from
        // its own height, so its normal is level.
        var halfStretch = kind == PrimitiveKind.Capsule ? 0.5f : 0f;

        for (var v = 0; v < mesh.Positions.Count; v++)
        {
            var p = mesh.Positions[v];
            // The nearest point of the core segment: the normal runs from there to the surface.
            var core = new Vector3(0f, Math.Clamp(p.Y, -halfStretch, halfStretch), 0f);
            Assert.Equal(Vector3.Normalize(p - core), mesh.Normals[v], new Near());
        }
    }

    [Fact]
    public void TheCylinderSideIsSmoothAndItsCapsAreFlat()
    {
        var mesh = PrimitiveMesh.Create(PrimitiveKind.Cylinder);

        for (var v = 0; v < mesh.Positions.Count; v++)
        {
            var n = mesh.Normals[v];
            // Cap normals point straight up or down and side normals are level, so 0.5 separates
            // the two without depending on rounding.
            var onCap = MathF.Abs(n.Y) > 0.5f;
            if (onCap) Assert.Equal(MathF.Sign(mesh.Positions[v].Y), n.Y);
            else Assert.Equal(Vector3.Normalize(mesh.Positions[v] with { Y = 0f }), n, new Near());
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)] // was 6, a level now: its rows are rounded up to keep the waist; odd counts are refused
    [InlineData(-8)]
    public void SegmentCountsThatWouldLoseTheCapsulesWaistAreRefused(int segments) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => PrimitiveMesh.Create(PrimitiveKind.Capsule, segments));

    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors within the tolerance must share a hash code, and no finer hash could promise
        /// that, so they all get the same one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
