using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Volkaris.Engine.Rendering;

namespace Volkaris.Engine.Raylib;

/// <summary>
/// The frame's parts as world-space vertices in one buffer, each part's mesh placed by its matrix here,
/// on every core, rather than by the vertex shader, and only the triangles that face the camera indexed:
/// a software rasteriser spends most of the scene's time on the calling thread, per vertex and per
/// triangle, and would turn every vertex of the back half only to cull it. A run of parts is drawn as
/// one indexed draw (or a few, as 16-bit indices reach).
/// </summary>
public sealed unsafe class PartVertexBuffer : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int MaxVerticesPerDraw = ushort.MaxValue + 1;
    // Below this many vertices the placing stays on the calling thread: handing it out costs more.
    private const int ParallelVertices = 16384;
    private const int PartsPerTask = 64;
    // A triangle is left out only when the camera is clearly behind its plane (by more than this sine of
    // the angle); one seen edge-on is left to the rasteriser's own culling, whatever rounding says.
    private const float BehindMargin = 1e-3f;

    private static readonly (uint Location, int Size, int Offset)[] Attributes =
    [
        (0, 3, (int)Marshal.OffsetOf<PartVertex>(nameof(PartVertex.Position))),
        (2, 3, (int)Marshal.OffsetOf<PartVertex>(nameof(PartVertex.Normal))),
        (3, 4, (int)Marshal.OffsetOf<PartVertex>(nameof(PartVertex.Color))),
        (4, 3, (int)Marshal.OffsetOf<PartVertex>(nameof(PartVertex.Surface))),
        (5, 3, (int)Marshal.OffsetOf<PartVertex>(nameof(PartVertex.Emission))),
    ];

    private readonly MeshCorners[] meshes = new MeshCorners[MeshKey.Count];
    private readonly List<Chunk> chunks = new();
    private readonly Action<int> placeTask;
    private PartVertex[] vertices = new PartVertex[4096];
    private ushort[] facing = new ushort[8192];
    private ushort[] indices = new ushort[8192];
    private PartInstance[] parts = new PartInstance[256];
    private MeshKey[] meshOf = new MeshKey[256];
    private int[] firstVertex = new int[256], firstSlot = new int[256], facingCount = new int[256], chunkOf = new int[256];
    private int partCount;
    private Vector3 eye;
    private uint vertexArray, vertexBuffer, indexBuffer;
    private int vertexCapacity, indexCapacity;

    /// <param name="sources">The mesh of each key, as <see cref="PrimitiveMeshes"/> uploads it.</param>
    public PartVertexBuffer(Func<MeshKey, PrimitiveMesh> sources)
    {
        for (var i = 0; i < meshes.Length; i++) meshes[i] = new MeshCorners(sources(MeshKey.FromIndex(i)));
        placeTask = task => Place(task * PartsPerTask, Math.Min(partCount, (task + 1) * PartsPerTask));
    }

    /// <summary>
    /// Places every part's mesh in the world, keeps the triangles facing <paramref name="camera"/> and
    /// replaces the buffers' contents with them.
    /// </summary>
    /// <param name="meshes">The mesh of each instance, in the order of <paramref name="instances"/>.</param>
    /// <param name="runs">The runs of instances that will be drawn, each with one call of <see cref="Draw"/>.</param>
    public void Upload(ReadOnlySpan<PartInstance> instances, ReadOnlySpan<MeshKey> meshes, ReadOnlySpan<InstanceRun> runs, Vector3 camera)
    {
        chunks.Clear();
        partCount = instances.Length;
        if (partCount == 0) return;
        eye = camera;
        Reserve(partCount);
        instances.CopyTo(parts);
        meshes.CopyTo(meshOf);

        var vertexTotal = 0;
        var slotTotal = 0;
        foreach (var run in runs)
        {
            chunks.Add(new Chunk(run.First, 0, vertexTotal));
            for (var i = run.First; i < run.First + run.Count; i++)
            {
                var corners = this.meshes[meshOf[i].Index];
                var chunk = chunks[^1];
                if (vertexTotal + corners.Positions.Length - chunk.FirstVertex > MaxVerticesPerDraw && chunk.Instances > 0)
                    chunks.Add(chunk = new Chunk(i, 0, vertexTotal));
                chunks[^1] = chunk with { Instances = chunk.Instances + 1 };
                chunkOf[i] = chunks.Count - 1;
                firstVertex[i] = vertexTotal;
                firstSlot[i] = slotTotal;
                vertexTotal += corners.Positions.Length;
                slotTotal += corners.Indices.Length;
            }
        }
        if (vertices.Length < vertexTotal) vertices = new PartVertex[Math.Max(vertexTotal, vertices.Length * 2)];
        if (facing.Length < slotTotal)
        {
            facing = new ushort[Math.Max(slotTotal, facing.Length * 2)];
            indices = new ushort[facing.Length];
        }

        if (vertexTotal < ParallelVertices) Place(0, partCount);
        else Parallel.For(0, (partCount + PartsPerTask - 1) / PartsPerTask, placeTask);

        // Each chunk's triangles side by side, in the order of its parts.
        var indexTotal = 0;
        for (var c = 0; c < chunks.Count; c++)
        {
            var chunk = chunks[c];
            var first = indexTotal;
            for (var i = chunk.FirstInstance; i < chunk.FirstInstance + chunk.Instances; i++)
            {
                facing.AsSpan(firstSlot[i], facingCount[i]).CopyTo(indices.AsSpan(indexTotal));
                indexTotal += facingCount[i];
            }
            chunks[c] = chunk with { FirstIndex = first, IndexCount = indexTotal - first };
        }
        Upload(vertexTotal, indexTotal);
    }

    private void Reserve(int count)
    {
        if (parts.Length >= count) return;
        var size = Math.Max(count, parts.Length * 2);
        parts = new PartInstance[size];
        meshOf = new MeshKey[size];
        firstVertex = new int[size];
        firstSlot = new int[size];
        facingCount = new int[size];
        chunkOf = new int[size];
    }

    /// <summary>Places parts <paramref name="from"/> to <paramref name="to"/> and writes the indices of their triangles that face the camera.</summary>
    private void Place(int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            var corners = meshes[meshOf[i].Index];
            ref readonly var part = ref parts[i];
            var world = part.World;
            var nx = new Vector3(part.Normal.X.X, part.Normal.X.Y, part.Normal.X.Z);
            var ny = new Vector3(part.Normal.Y.X, part.Normal.Y.Y, part.Normal.Y.Z);
            var nz = new Vector3(part.Normal.Z.X, part.Normal.Z.Y, part.Normal.Z.Z);
            var surface = new Vector3(part.Surface.X, part.Surface.Y, part.Surface.Z);
            var emission = new Vector3(part.Emission.X, part.Emission.Y, part.Emission.Z);
            var placed = vertices.AsSpan(firstVertex[i], corners.Positions.Length);
            for (var v = 0; v < placed.Length; v++)
            {
                var n = corners.Normals[v];
                placed[v] = new PartVertex(Vector3.Transform(corners.Positions[v], world),
                    new Vector3(Vector3.Dot(nx, n), Vector3.Dot(ny, n), Vector3.Dot(nz, n)), part.Color, surface, emission);
            }

            var offset = firstVertex[i] - chunks[chunkOf[i]].FirstVertex;
            var written = firstSlot[i];
            var triangles = corners.Indices;
            for (var t = 0; t < triangles.Length; t += 3)
            {
                var a = placed[triangles[t]].Position;
                if (IsClearlyBehind(a, placed[triangles[t + 1]].Position, placed[triangles[t + 2]].Position)) continue;
                facing[written++] = (ushort)(triangles[t] + offset);
                facing[written++] = (ushort)(triangles[t + 1] + offset);
                facing[written++] = (ushort)(triangles[t + 2] + offset);
            }
            facingCount[i] = written - firstSlot[i];
        }
    }

    /// <summary>Whether the camera sees the triangle's back, and not nearly edge-on. Triangles wind clockwise seen from their front.</summary>
    private bool IsClearlyBehind(Vector3 a, Vector3 b, Vector3 c)
    {
        var front = Vector3.Cross(c - a, b - a);
        var toEye = eye - a;
        var side = Vector3.Dot(front, toEye);
        return side < 0f && side * side > BehindMargin * BehindMargin * front.LengthSquared() * toEye.LengthSquared();
    }

    private void Upload(int vertexCount, int indexCount)
    {
        if (vertexArray == 0) vertexArray = Rlgl.LoadVertexArray();
        // The index buffer belongs to this vertex array: bind it before touching one.
        Rlgl.EnableVertexArray(vertexArray);
        fixed (PartVertex* data = vertices)
        {
            if (vertexCount > vertexCapacity)
            {
                if (vertexBuffer != 0) Rlgl.UnloadVertexBuffer(vertexBuffer);
                vertexCapacity = Math.Max(vertexCount, vertexCapacity * 2);
                vertexBuffer = Rlgl.LoadVertexBuffer(null, vertexCapacity * sizeof(PartVertex), true);
            }
            Rlgl.UpdateVertexBuffer(vertexBuffer, data, vertexCount * sizeof(PartVertex), 0);
        }
        fixed (ushort* data = indices)
        {
            if (indexCount > indexCapacity)
            {
                if (indexBuffer != 0) Rlgl.UnloadVertexBuffer(indexBuffer);
                indexCapacity = Math.Max(indexCount, indexCapacity * 2);
                indexBuffer = Rlgl.LoadVertexBufferElement(null, indexCapacity * sizeof(ushort), true);
            }
            if (indexCount > 0) Rlgl.UpdateVertexBufferElements(indexBuffer, data, indexCount * sizeof(ushort), 0);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>Draws a run of parts given to the last <see cref="Upload"/>, from instance <paramref name="first"/> on.</summary>
    public void Draw(int first, int count)
    {
        if (count <= 0 || first >= partCount || vertexBuffer == 0) return;
        Rlgl.EnableVertexArray(vertexArray);
        Rlgl.EnableVertexBuffer(vertexBuffer);
        // A run's chunks follow one another, each starting inside the run.
        for (var c = chunkOf[first]; c < chunks.Count && chunks[c].FirstInstance >= first && chunks[c].FirstInstance < first + count; c++)
        {
            var chunk = chunks[c];
            if (chunk.IndexCount == 0) continue;
            var start = chunk.FirstVertex * sizeof(PartVertex);
            foreach (var (location, size, offset) in Attributes)
            {
                Rlgl.SetVertexAttribute(location, size, GlFloat, false, sizeof(PartVertex), start + offset);
                Rlgl.EnableVertexAttribute(location);
            }
            Rlgl.DrawVertexArrayElements(chunk.FirstIndex, chunk.IndexCount, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    public void Dispose()
    {
        if (indexBuffer != 0) Rlgl.UnloadVertexBuffer(indexBuffer);
        if (vertexBuffer != 0) Rlgl.UnloadVertexBuffer(vertexBuffer);
        if (vertexArray != 0) Rlgl.UnloadVertexArray(vertexArray);
        indexBuffer = vertexBuffer = vertexArray = 0;
    }

    /// <summary>One part's corner as the lit shader reads it: placed, turned, and its part's surface.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private readonly struct PartVertex(Vector3 position, Vector3 normal, Vector4 color, Vector3 surface, Vector3 emission)
    {
        public readonly Vector3 Position = position;
        public readonly Vector3 Normal = normal;
        public readonly Vector4 Color = color;
        public readonly Vector3 Surface = surface;
        public readonly Vector3 Emission = emission;
    }

    /// <summary>Parts drawn by one call: <paramref name="Instances"/> from <paramref name="FirstInstance"/>, their corners from <paramref name="FirstVertex"/> on.</summary>
    private readonly record struct Chunk(int FirstInstance, int Instances, int FirstVertex, int FirstIndex = 0, int IndexCount = 0);

    private sealed class MeshCorners(PrimitiveMesh mesh)
    {
        public readonly Vector3[] Positions = [.. mesh.Positions];
        public readonly Vector3[] Normals = [.. mesh.Normals];
        public readonly ushort[] Indices = [.. mesh.Indices];
    }
}

/// <summary><paramref name="Count"/> instances from <paramref name="First"/> on, drawn together.</summary>
public readonly record struct InstanceRun(int First, int Count);
