using System.Numerics;

namespace Volkaris.Engine.Rendering;

/// <summary>
/// Triangle lists of the unit primitives. Round surfaces have smooth normals; triangles wind clockwise
/// seen from outside, which is front-facing in the world's left-handed frame.
/// </summary>
public sealed class PrimitiveMesh
{
    /// <summary>Segments around the round shapes: smooth at the game camera's distance.</summary>
    public const int Segments = 16;

    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<ushort> indices = new();

    private PrimitiveMesh() { }

    public IReadOnlyList<Vector3> Positions => positions;
    public IReadOnlyList<Vector3> Normals => normals;
    public IReadOnlyList<ushort> Indices => indices;

    public static PrimitiveMesh Create(PrimitiveKind kind) => kind switch
    {
        PrimitiveKind.Sphere => Round(0.5f, 0f),
        PrimitiveKind.Capsule => Round(0.5f, 0.5f),
        PrimitiveKind.Cylinder => Cylinder(),
        _ => Cube(),
    };

    /// <summary>A sphere of radius <paramref name="radius"/> split at the equator and pulled apart by ±<paramref name="halfStretch"/>.</summary>
    private static PrimitiveMesh Round(float radius, float halfStretch)
    {
        var mesh = new PrimitiveMesh();
        const int rings = Segments / 2;
        // Two rows at the equator when stretched, so the straight part gets its own band.
        var rows = new List<(float Angle, float Offset)>();
        for (var r = 0; r <= rings; r++)
        {
            var angle = MathF.PI * r / rings;
            var upperHalf = r <= rings / 2;
            rows.Add((angle, upperHalf ? halfStretch : -halfStretch));
            if (r == rings / 2 && halfStretch > 0f) rows.Add((angle, -halfStretch));
        }

        foreach (var (angle, offset) in rows)
        {
            for (var s = 0; s <= Segments; s++)
            {
                var around = 2f * MathF.PI * s / Segments;
                var normal = new Vector3(MathF.Sin(angle) * MathF.Cos(around), MathF.Cos(angle), MathF.Sin(angle) * MathF.Sin(around));
                mesh.Add(normal * radius + new Vector3(0f, offset, 0f), normal);
            }
        }
        for (var row = 0; row < rows.Count - 1; row++)
            mesh.AddBand(row * (Segments + 1), (row + 1) * (Segments + 1));
        return mesh;
    }

    private static PrimitiveMesh Cylinder()
    {
        var mesh = new PrimitiveMesh();
        var top = mesh.AddRing(1f, ring => ring);
        var bottom = mesh.AddRing(-1f, ring => ring);
        mesh.AddBand(top, bottom);
        mesh.AddCap(1f);
        mesh.AddCap(-1f);
        return mesh;
    }

    private static PrimitiveMesh Cube()
    {
        var mesh = new PrimitiveMesh();
        foreach (var normal in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // Two axes across the face, chosen so their cross product points along the normal.
            var across = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var side = Vector3.Cross(across, normal);
            var first = mesh.positions.Count;
            foreach (var (a, b) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
                mesh.Add(0.5f * (normal + side * a + across * b), normal);
            // side × across = normal, so (0, 1, 2) winds counter-clockwise seen from outside: reverse it.
            mesh.AddTriangle(first, first + 2, first + 1);
            mesh.AddTriangle(first, first + 3, first + 2);
        }
        return mesh;
    }

    /// <summary>A ring of side vertices at height <paramref name="y"/>; returns its first index.</summary>
    private int AddRing(float y, Func<Vector3, Vector3> normalOf)
    {
        var first = positions.Count;
        for (var s = 0; s <= Segments; s++)
        {
            var around = 2f * MathF.PI * s / Segments;
            var ring = new Vector3(MathF.Cos(around), 0f, MathF.Sin(around));
            Add(ring * 0.5f + new Vector3(0f, y, 0f), normalOf(ring));
        }
        return first;
    }

    private void AddCap(float y)
    {
        var normal = new Vector3(0f, MathF.Sign(y), 0f);
        var rim = AddRing(y, _ => normal);
        var centre = positions.Count;
        Add(new Vector3(0f, y, 0f), normal);
        for (var s = 0; s < Segments; s++)
        {
            if (y > 0f) AddTriangle(centre, rim + s, rim + s + 1);
            else AddTriangle(centre, rim + s + 1, rim + s);
        }
    }

    /// <summary>Quads between two rows of <see cref="Segments"/> + 1 vertices, the upper row first.</summary>
    private void AddBand(int upper, int lower)
    {
        for (var s = 0; s < Segments; s++)
        {
            AddTriangle(upper + s, lower + s, upper + s + 1);
            AddTriangle(upper + s + 1, lower + s, lower + s + 1);
        }
    }

    private void Add(Vector3 position, Vector3 normal)
    {
        positions.Add(position);
        normals.Add(Vector3.Normalize(normal));
    }

    private void AddTriangle(int a, int b, int c)
    {
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }
}
