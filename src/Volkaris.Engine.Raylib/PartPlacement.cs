using System.Numerics;
using System.Runtime.InteropServices;
using Volkaris.Engine.Rendering;

namespace Volkaris.Engine.Raylib;

/// <summary>
/// The frame's parts as world-space corners, each part's mesh placed by its matrix here, on half the cores,
/// rather than by the vertex shader, with only the triangles that face the camera indexed: a software
/// rasteriser spends most of the scene's time on the calling thread, per vertex and per triangle, and
/// would turn every corner of the back half only to cull it. A run of parts becomes one draw, or a few
/// where 16-bit indices would not reach its last corner. Corners lit here keep only their place and
/// colour (<see cref="LitCorner"/>), less than half the bytes to hand the driver every frame.
/// </summary>
public sealed class PartPlacement
{
    // Indices are 16 bits wide, so one draw reaches this many corners from where its attributes start.
    private const int MaxVerticesPerDraw = ushort.MaxValue + 1;
    // Below this many corners the placing stays on the calling thread: handing it out costs more.
    private const int ParallelVertices = 16384;
    private const int PartsPerTask = 128;
    // Half the cores: the rasteriser's pixel threads are filling in the previous frame meanwhile, and
    // waking every core costs more processor time than it saves.
    private static readonly ParallelOptions HalfTheCores = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
    // A triangle is left out only when the camera is clearly behind its plane (by more than this sine of
    // the angle); one seen edge-on is left to the rasteriser's own culling, whatever rounding says.
    private const float BehindMargin = 1e-3f;
    // Corners lit in one go: a few rows of the processor's vector lanes, small enough for the stack.
    private const int LitTogether = 64;

    private readonly MeshCorners[] meshes = new MeshCorners[MeshKey.Count];
    private readonly List<PartChunk> chunks = new();
    private readonly Action<int> placeTask;
    private PartVertex[] vertices = new PartVertex[4096];
    private LitCorner[] litCorners = new LitCorner[4096];
    // Each placing thread's corners in the world before they are written out, whichever kind they become.
    [ThreadStatic] private static Vector3[]? placedScratch;
    private ushort[] facing = new ushort[8192];
    private ushort[] indices = new ushort[8192];
    private PartInstance[] parts = new PartInstance[256];
    private MeshKey[] meshOf = new MeshKey[256];
    private int[] firstVertex = new int[256], firstSlot = new int[256], facingCount = new int[256], chunkOf = new int[256], runChunks = new int[256];
    private int partCount;
    // The last placing's, read by the shading.
    private SceneLighting lighting = null!;
    private bool[] litHere = new bool[256];
    private int vertexCount, litCount, indexCount;

    /// <param name="sources">The mesh of each key, as <see cref="PrimitiveMeshes"/> uploads it.</param>
    public PartPlacement(Func<MeshKey, PrimitiveMesh> sources)
    {
        for (var i = 0; i < meshes.Length; i++) meshes[i] = new MeshCorners(sources(MeshKey.FromIndex(i)));
        placeTask = task => PlaceParts(task * PartsPerTask, Math.Min(partCount, (task + 1) * PartsPerTask));
    }

    /// <summary>The corners placed last time of the runs lit by the shader.</summary>
    public ReadOnlySpan<PartVertex> Vertices => vertices.AsSpan(0, vertexCount);

    /// <summary>The corners placed and lit last time of the runs lit here.</summary>
    public ReadOnlySpan<LitCorner> LitCorners => litCorners.AsSpan(0, litCount);

    /// <summary>Each chunk's triangles that face the camera, chunk after chunk, counted from the chunk's first corner.</summary>
    public ReadOnlySpan<ushort> Indices => indices.AsSpan(0, indexCount);

    /// <summary>The triangles left to the rasteriser.</summary>
    public int FacingTriangles => indexCount / 3;

    /// <summary>The draws of the run given to the last placing that starts at instance <paramref name="first"/>.</summary>
    public ReadOnlySpan<PartChunk> ChunksOf(int first) =>
        first < partCount ? CollectionsMarshal.AsSpan(chunks).Slice(chunkOf[first], runChunks[first]) : default;

    /// <summary>
    /// Places every part's mesh in the world, keeps the triangles facing the camera and, for the runs that
    /// ask for it, lights the corners those use: their colour becomes the one displayed.
    /// </summary>
    /// <param name="meshes">The mesh of each instance, in the order of <paramref name="instances"/>.</param>
    /// <param name="runs">The runs of instances that will be drawn, each run as a whole.</param>
    /// <param name="light">The camera and the frame's light.</param>
    public void Place(ReadOnlySpan<PartInstance> instances, ReadOnlySpan<MeshKey> meshes, ReadOnlySpan<InstanceRun> runs, SceneLighting light)
    {
        chunks.Clear();
        vertexCount = litCount = indexCount = 0;
        partCount = instances.Length;
        if (partCount == 0) return;
        lighting = light;
        Reserve(partCount);
        instances.CopyTo(parts);
        meshes.CopyTo(meshOf);

        // Corners lit here and those lit by the shader go to arrays of their own, each counted apart.
        var vertexTotal = 0;
        var litTotal = 0;
        var slotTotal = 0;
        foreach (var run in runs)
        {
            var runStart = chunks.Count;
            ref var total = ref run.LitHere ? ref litTotal : ref vertexTotal;
            chunks.Add(new PartChunk(run.First, 0, total, LitHere: run.LitHere));
            for (var i = run.First; i < run.First + run.Count; i++)
            {
                var corners = this.meshes[meshOf[i].Index];
                var chunk = chunks[^1];
                if (total + corners.Positions.Length - chunk.FirstVertex > MaxVerticesPerDraw && chunk.Instances > 0)
                    chunks.Add(chunk = new PartChunk(i, 0, total, LitHere: run.LitHere));
                chunks[^1] = chunk with { Instances = chunk.Instances + 1 };
                chunkOf[i] = chunks.Count - 1;
                litHere[i] = run.LitHere;
                firstVertex[i] = total;
                firstSlot[i] = slotTotal;
                total += corners.Positions.Length;
                slotTotal += corners.Indices.Length;
            }
            runChunks[run.First] = chunks.Count - runStart;
        }
        if (vertices.Length < vertexTotal) vertices = new PartVertex[Math.Max(vertexTotal, vertices.Length * 2)];
        if (litCorners.Length < litTotal) litCorners = new LitCorner[Math.Max(litTotal, litCorners.Length * 2)];
        if (facing.Length < slotTotal)
        {
            facing = new ushort[Math.Max(slotTotal, facing.Length * 2)];
            indices = new ushort[facing.Length];
        }

        if (vertexTotal + litTotal < ParallelVertices) PlaceParts(0, partCount);
        else Parallel.For(0, (partCount + PartsPerTask - 1) / PartsPerTask, HalfTheCores, placeTask);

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
        vertexCount = vertexTotal;
        litCount = litTotal;
        indexCount = indexTotal;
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
        runChunks = new int[size];
        litHere = new bool[size];
    }

    /// <summary>Places parts <paramref name="from"/> to <paramref name="to"/> and writes the indices of their triangles that face the camera.</summary>
    private void PlaceParts(int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            var corners = meshes[meshOf[i].Index];
            ref readonly var part = ref parts[i];
            var world = part.World;
            var placed = Scratch(corners.Positions.Length);
            for (var v = 0; v < placed.Length; v++) placed[v] = Vector3.Transform(corners.Positions[v], world);

            var offset = firstVertex[i] - chunks[chunkOf[i]].FirstVertex;
            var written = firstSlot[i];
            var triangles = corners.Indices;
            for (var t = 0; t < triangles.Length; t += 3)
            {
                if (IsClearlyBehind(placed[triangles[t]], placed[triangles[t + 1]], placed[triangles[t + 2]])) continue;
                facing[written++] = (ushort)(triangles[t] + offset);
                facing[written++] = (ushort)(triangles[t + 1] + offset);
                facing[written++] = (ushort)(triangles[t + 2] + offset);
            }
            facingCount[i] = written - firstSlot[i];

            if (litHere[i])
            {
                Light(placed, corners.Normals, facing.AsSpan(firstSlot[i], facingCount[i]), offset, part, litCorners.AsSpan(firstVertex[i], placed.Length));
                continue;
            }
            var surface = new Vector3(part.Surface.X, part.Surface.Y, part.Surface.Z);
            var emission = new Vector3(part.Emission.X, part.Emission.Y, part.Emission.Z);
            var target = vertices.AsSpan(firstVertex[i], placed.Length);
            for (var v = 0; v < placed.Length; v++)
                target[v] = new PartVertex(placed[v], Turn(part.Normal, corners.Normals[v]), part.Color, surface, emission);
        }
    }

    /// <summary>This thread's room for one part's placed corners.</summary>
    private static Span<Vector3> Scratch(int count)
    {
        if (placedScratch is null || placedScratch.Length < count) placedScratch = new Vector3[Math.Max(count, 1024)];
        return placedScratch.AsSpan(0, count);
    }

    /// <summary>
    /// Writes the part's corners with the lit, displayed colour for those the facing triangles use; the
    /// others are never drawn and keep no colour.
    /// </summary>
    private void Light(ReadOnlySpan<Vector3> placed, Vector3[] normals, ReadOnlySpan<ushort> facingIndices, int offset, in PartInstance part, Span<LitCorner> target)
    {
        Span<bool> used = stackalloc bool[placed.Length];
        foreach (var index in facingIndices) used[index - offset] = true;
        Span<int> corners = stackalloc int[LitTogether];
        Span<Vector3> meshNormals = stackalloc Vector3[LitTogether];
        Span<Vector3> positions = stackalloc Vector3[LitTogether];
        Span<Vector4> colours = stackalloc Vector4[LitTogether];
        var count = 0;
        for (var v = 0; v < placed.Length; v++)
        {
            if (used[v])
            {
                corners[count] = v;
                meshNormals[count] = normals[v];
                positions[count] = placed[v];
                count++;
            }
            else target[v] = new LitCorner(placed[v], default);
            if (count < LitTogether && (count == 0 || v < placed.Length - 1)) continue;
            lighting.Shade(meshNormals[..count], positions[..count], part, colours);
            for (var c = 0; c < count; c++) target[corners[c]] = new LitCorner(positions[c], colours[c]);
            count = 0;
        }
    }

    /// <summary>A mesh normal turned into the world by the part's normal matrix.</summary>
    private static Vector3 Turn(in NormalMatrix m, Vector3 n) => new(
        Vector3.Dot(new Vector3(m.X.X, m.X.Y, m.X.Z), n),
        Vector3.Dot(new Vector3(m.Y.X, m.Y.Y, m.Y.Z), n),
        Vector3.Dot(new Vector3(m.Z.X, m.Z.Y, m.Z.Z), n));

    private bool IsClearlyBehind(Vector3 a, Vector3 b, Vector3 c) => IsClearlyBehind(lighting.CameraPosition, a, b, c);

    /// <summary>Whether <paramref name="eye"/> sees the triangle's back, and not nearly edge-on. Triangles wind clockwise seen from their front.</summary>
    public static bool IsClearlyBehind(Vector3 eye, Vector3 a, Vector3 b, Vector3 c)
    {
        var front = Vector3.Cross(c - a, b - a);
        var toEye = eye - a;
        var side = Vector3.Dot(front, toEye);
        return side < 0f && side * side > BehindMargin * BehindMargin * front.LengthSquared() * toEye.LengthSquared();
    }

    private sealed class MeshCorners(PrimitiveMesh mesh)
    {
        public readonly Vector3[] Positions = [.. mesh.Positions];
        public readonly Vector3[] Normals = [.. mesh.Normals];
        public readonly ushort[] Indices = [.. mesh.Indices];
    }
}

/// <summary>One part's corner as the lit shader reads it: placed, turned, and its part's surface.</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly struct PartVertex(Vector3 position, Vector3 normal, Vector4 color, Vector3 surface, Vector3 emission)
{
    public readonly Vector3 Position = position;
    public readonly Vector3 Normal = normal;
    /// <summary>Base colour as displayed, alpha included.</summary>
    public readonly Vector4 Color = color;
    /// <summary>Metallic, roughness, 1 when blended by alpha.</summary>
    public readonly Vector3 Surface = surface;
    public readonly Vector3 Emission = emission;
}

/// <summary>A corner lit on the processor, as the vertex-lit shader reads it: placed, and its colour as displayed.</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly struct LitCorner(Vector3 position, Vector4 color)
{
    public readonly Vector3 Position = position;
    public readonly Vector4 Color = color;
}

/// <summary>Parts drawn by one call: <paramref name="Instances"/> from <paramref name="FirstInstance"/>, their corners from
/// <paramref name="FirstVertex"/> on (of <see cref="PartPlacement.LitCorners"/> when <paramref name="LitHere"/>, else of
/// <see cref="PartPlacement.Vertices"/>), their facing triangles <paramref name="IndexCount"/> indices from <paramref name="FirstIndex"/>.</summary>
public readonly record struct PartChunk(int FirstInstance, int Instances, int FirstVertex, int FirstIndex = 0, int IndexCount = 0, bool LitHere = false);

/// <summary><paramref name="Count"/> instances from <paramref name="First"/> on, drawn together; lit on the processor when <paramref name="LitHere"/>.</summary>
public readonly record struct InstanceRun(int First, int Count, bool LitHere = false);
