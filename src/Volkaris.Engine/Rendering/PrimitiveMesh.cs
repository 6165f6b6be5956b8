using System.Numerics;

namespace Volkaris.Engine.Rendering;

/// <summary>
/// Triangle lists of the unit primitives. Round surfaces have smooth normals; triangles wind clockwise
/// seen from outside, which is front-facing in the world's left-handed frame.
/// </summary>
public sealed class PrimitiveMesh
{
    /// <summary>Segments around the round shapes at full detail: smooth at the game camera's distance.</summary>
    public const int SmoothSegments = 16;

    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<ushort> indices = new();
    private readonly int segments;

    private PrimitiveMesh(int segments) => this.segments = segments;

    public IReadOnlyList<Vector3> Positions => positions;
    public IReadOnlyList<Vector3> Normals => normals;
    public IReadOnlyList<ushort> Indices => indices;

    /// <param name="segments">Around the round shapes, an even number of at least four; a cube ignores it.</param>
    public static PrimitiveMesh Create(PrimitiveKind kind, int segments = SmoothSegments)
    {
        if (segments < 4 || segments % 2 != 0)
            throw new ArgumentOutOfRangeException(nameof(segments), segments, "Round shapes need an even number of segments, at least four.");
        var mesh = new PrimitiveMesh(segments);
        switch (kind)
        {
            case PrimitiveKind.Sphere: mesh.Round(0.5f, 0f); break;
            case PrimitiveKind.Capsule: mesh.Round(0.5f, 0.5f); break;
            case PrimitiveKind.Cylinder: mesh.Cylinder(); break;
            default: mesh.Cube(1); break;
        }
        return mesh;
    }

    /// <summary>A unit cube whose faces are grids of <paramref name="cells"/> × <paramref name="cells"/>: lit at
    /// its vertices, a large face keeps its highlight and its fog gradient.</summary>
    public static PrimitiveMesh GriddedCube(int cells)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cells, 1);
        var mesh = new PrimitiveMesh(SmoothSegments);
        mesh.Cube(cells);
        return mesh;
    }

    /// <summary>A sphere of radius <paramref name="radius"/> split at the equator and pulled apart by ±<paramref name="halfStretch"/>.</summary>
    private void Round(float radius, float halfStretch)
    {
        // Half as many rows from pole to pole as segments around, so the outline strays as far either way,
        // rounded up to an even number so there is a ring at the equator (a capsule's waist).
        var rings = (segments + 2) / 4 * 2;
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
            for (var s = 0; s <= segments; s++)
            {
                var around = 2f * MathF.PI * s / segments;
                var normal = new Vector3(MathF.Sin(angle) * MathF.Cos(around), MathF.Cos(angle), MathF.Sin(angle) * MathF.Sin(around));
                Add(normal * radius + new Vector3(0f, offset, 0f), normal);
            }
        }
        for (var row = 0; row < rows.Count - 1; row++)
            AddBand(row * (segments + 1), (row + 1) * (segments + 1));
    }

    private void Cylinder()
    {
        var top = AddRing(1f, ring => ring);
        var bottom = AddRing(-1f, ring => ring);
        AddBand(top, bottom);
        AddCap(1f);
        AddCap(-1f);
    }

    private void Cube(int cells)
    {
        foreach (var normal in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // Two axes across the face, chosen so their cross product points along the normal.
            var across = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var side = Vector3.Cross(across, normal);
            var first = positions.Count;
            for (var j = 0; j <= cells; j++)
                for (var i = 0; i <= cells; i++)
                    Add(0.5f * (normal + side * (2f * i / cells - 1f) + across * (2f * j / cells - 1f)), normal);
            for (var j = 0; j < cells; j++)
                for (var i = 0; i < cells; i++)
                {
                    var corner = first + j * (cells + 1) + i;
                    var above = corner + cells + 1;
                    // side × across = normal, so (corner, corner + 1, above + 1) winds counter-clockwise seen from outside: reverse it.
                    AddTriangle(corner, above + 1, corner + 1);
                    AddTriangle(corner, above, above + 1);
                }
        }
    }

    /// <summary>A ring of side vertices at height <paramref name="y"/>; returns its first index.</summary>
    private int AddRing(float y, Func<Vector3, Vector3> normalOf)
    {
        var first = positions.Count;
        for (var s = 0; s <= segments; s++)
        {
            var around = 2f * MathF.PI * s / segments;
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
        for (var s = 0; s < segments; s++)
        {
            if (y > 0f) AddTriangle(centre, rim + s, rim + s + 1);
            else AddTriangle(centre, rim + s + 1, rim + s);
        }
    }

    /// <summary>Quads between two rows of segments + 1 vertices, the upper row first.</summary>
    private void AddBand(int upper, int lower)
    {
        for (var s = 0; s < segments; s++)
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
        // A band at a pole has one edge of each quad shrunk to a point: that half of it covers nothing and
        // would only cost the rasteriser its setup.
        if (Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]).LengthSquared() < 1e-12f) return;
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }
}
