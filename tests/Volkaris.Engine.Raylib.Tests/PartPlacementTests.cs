using System.Numerics;
using Volkaris.Engine.Rendering;
using Material = Volkaris.Engine.Rendering.Material;

namespace Volkaris.Engine.Raylib.Tests;

public sealed class PartPlacementTests
{
    private static readonly MeshKey Cube = new(PrimitiveKind.Cube, 0);
    private static readonly MeshKey SmoothSphere = new(PrimitiveKind.Sphere, 0);

    private static PrimitiveMesh Source(MeshKey key) => key.Kind == PrimitiveKind.Cube
        ? PrimitiveMesh.Create(PrimitiveKind.Cube)
        : PrimitiveMesh.Create(key.Kind, MeshDetail.Segments[key.Level]);

    private static PartInstance Part(Matrix4x4 world) => PartInstance.Of(world, new Material());

    private static SceneLighting SeenFrom(Vector3 eye)
    {
        var lighting = new SceneLighting();
        lighting.Set(eye, new RenderSettings(), []);
        return lighting;
    }

    private static PartPlacement PlaceOneRun(MeshKey mesh, PartInstance[] parts, Vector3 eye)
    {
        var placement = new PartPlacement(Source);
        var meshes = Enumerable.Repeat(mesh, parts.Length).ToArray();
        placement.Place(parts, meshes, [new InstanceRun(0, parts.Length)], SeenFrom(eye));
        return placement;
    }

    [Theory]
    [InlineData(0f, 0f, -5f, 2)]     // straight at one face
    [InlineData(5f, 5f, -5f, 6)]     // a corner on: three faces
    [InlineData(0.5f, 0f, -5f, 4)]   // in the plane of a side face: that one is left to the rasteriser
    [InlineData(0f, 0f, 0f, 0)]      // inside: every face shows its back
    public void OnlyTheTrianglesFacingTheCameraAreKept(float x, float y, float z, int kept)
    {
        var eye = new Vector3(x, y, z);
        var placement = PlaceOneRun(Cube, [Part(Matrix4x4.Identity)], eye);

        Assert.Equal(kept, placement.FacingTriangles);
        var vertices = placement.Vertices;
        var indices = placement.Indices;
        for (var t = 0; t < indices.Length; t += 3)
        {
            Vector3 a = vertices[indices[t]].Position, b = vertices[indices[t + 1]].Position, c = vertices[indices[t + 2]].Position;
            // Clockwise seen from the front: the eye is on the side the winding's normal points to, or in the plane.
            Assert.True(Vector3.Dot(Vector3.Cross(c - a, b - a), eye - a) >= 0f, $"triangle {t / 3} faces away from {eye}");
        }
    }

    [Fact]
    public void CornersArePlacedAndTurnedAsThePartsMatrixSays()
    {
        var world = Matrix4x4.CreateScale(2f, 1f, 0.5f) * Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(3f, -1f, 4f);
        var placement = PlaceOneRun(Cube, [Part(world)], new Vector3(0f, 0f, -20f));
        var source = PrimitiveMesh.Create(PrimitiveKind.Cube);

        for (var v = 0; v < source.Positions.Count; v++)
        {
            var placed = placement.Vertices[v];
            Assert.True(Vector3.Distance(Vector3.Transform(source.Positions[v], world), placed.Position) < 1e-5f);
        }
        // A stretched face's normal stays at right angles to the face.
        for (var t = 0; t < source.Indices.Count; t += 3)
        {
            var a = placement.Vertices[source.Indices[t]];
            var b = placement.Vertices[source.Indices[t + 1]];
            var edge = Vector3.Normalize(b.Position - a.Position);
            Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(a.Normal), edge)) < 1e-5f, $"triangle {t / 3}'s normal leans along its edge");
        }
    }

    [Fact]
    public void CornersLitHereAndCornersLitByTheShaderEachFindTheirPartInTheirOwnArray()
    {
        // Runs lit here and by the shader in turn, each of spheres along x, the way the draw list hands them over.
        var parts = Enumerable.Range(0, 9).Select(i => Part(Matrix4x4.CreateTranslation(i * 3f, 0f, 10f))).ToArray();
        var meshes = Enumerable.Repeat(new MeshKey(PrimitiveKind.Sphere, 2), parts.Length).ToArray();
        var placement = new PartPlacement(Source);
        InstanceRun[] runs = [new(0, 3, LitHere: true), new(3, 3), new(6, 3, LitHere: true)];
        placement.Place(parts, meshes, runs, SeenFrom(new Vector3(12f, 0f, 0f)));

        Assert.Equal(6 * Source(meshes[0]).Positions.Count, placement.LitCorners.Length);
        Assert.Equal(3 * Source(meshes[0]).Positions.Count, placement.Vertices.Length);
        foreach (var run in runs)
        {
            var chunk = Assert.Single(placement.ChunksOf(run.First).ToArray());
            Assert.Equal(run.LitHere, chunk.LitHere);
            var indices = placement.Indices.Slice(chunk.FirstIndex, chunk.IndexCount);
            Assert.NotEqual(0, indices.Length);
            foreach (var index in indices)
            {
                var (position, colour) = chunk.LitHere
                    ? (placement.LitCorners[chunk.FirstVertex + index].Position, placement.LitCorners[chunk.FirstVertex + index].Color)
                    : (placement.Vertices[chunk.FirstVertex + index].Position, placement.Vertices[chunk.FirstVertex + index].Color);
                var part = (int)MathF.Round(position.X / 3f);
                Assert.InRange(part, run.First, run.First + run.Count - 1);
                Assert.True(Vector3.Distance(position, parts[part].World.Translation) <= 0.51f);
                // Every corner a facing triangle uses carries a colour: lit here, or the part's own.
                Assert.Equal(1f, colour.W);
            }
        }
    }

    [Fact]
    public void ARunBeyondTheReachOfSixteenBitIndicesIsSplitAndEveryIndexFindsItsPart()
    {
        // 600 smooth spheres in a row, beyond 65 536 corners, and a part drawn on its own after them, as a blended one is.
        var parts = Enumerable.Range(0, 601).Select(i => Part(Matrix4x4.CreateTranslation(i * 2f, 0f, 10f))).ToArray();
        var meshes = Enumerable.Repeat(SmoothSphere, 600).Append(Cube).ToArray();
        var placement = new PartPlacement(Source);
        placement.Place(parts, meshes, [new InstanceRun(0, 600), new InstanceRun(600, 1)], SeenFrom(Vector3.Zero));

        var chunks = placement.ChunksOf(0).ToArray();
        Assert.True(chunks.Length >= 2, "one draw cannot reach every corner of the run");
        Assert.Equal(600, chunks.Sum(c => c.Instances));
        var single = Assert.Single(placement.ChunksOf(600).ToArray());
        Assert.Equal(600, single.FirstInstance);

        foreach (var chunk in chunks.Append(single))
        {
            var indices = placement.Indices.Slice(chunk.FirstIndex, chunk.IndexCount);
            Assert.NotEqual(0, indices.Length);
            foreach (var index in indices)
            {
                // Each corner lies within one unit sphere of a part of the chunk.
                var position = placement.Vertices[chunk.FirstVertex + index].Position;
                var part = (int)MathF.Round(position.X / 2f);
                Assert.InRange(part, chunk.FirstInstance, chunk.FirstInstance + chunk.Instances - 1);
                Assert.True(Vector3.Distance(position, parts[part].World.Translation) <= 0.87f);
            }
        }
    }
}
