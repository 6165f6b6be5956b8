using Raylib_cs;
using Volkaris.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Volkaris.Engine.Raylib;

/// <summary>
/// The unit primitives on the graphics card at each level of detail, uploaded once and shared by
/// every renderer. A cube has its plain mesh and, at <see cref="LightingDetail.GriddedCubeLevel"/>, one
/// with gridded faces for large cubes lit per vertex.
/// </summary>
public sealed unsafe class PrimitiveMeshes : IDisposable
{
    private readonly Mesh[] meshes = new Mesh[MeshKey.Count];
    private readonly PrimitiveMesh[] sources = new PrimitiveMesh[MeshKey.Count];
    private bool disposed;

    public PrimitiveMeshes()
    {
        for (var i = 0; i < meshes.Length; i++)
        {
            var key = MeshKey.FromIndex(i);
            sources[i] = key switch
            {
                { Kind: PrimitiveKind.Cube, Level: LightingDetail.GriddedCubeLevel } => PrimitiveMesh.GriddedCube(LightingDetail.CubeGridCells),
                { Kind: PrimitiveKind.Cube, Level: > 0 } => sources[new MeshKey(PrimitiveKind.Cube, 0).Index],
                _ => PrimitiveMesh.Create(key.Kind, MeshDetail.Segments[key.Level]),
            };
            // A cube's plain levels share one upload.
            var shared = Array.IndexOf(sources, sources[i]);
            meshes[i] = shared < i ? meshes[shared] : Upload(sources[i]);
        }
    }

    public Mesh this[MeshKey key] => meshes[key.Index];

    /// <summary>The corners and triangles of a key's mesh, as uploaded.</summary>
    public PrimitiveMesh Source(MeshKey key) => sources[key.Index];

    private static Mesh Upload(PrimitiveMesh source)
    {
        var mesh = new Mesh
        {
            VertexCount = source.Positions.Count,
            TriangleCount = source.Indices.Count / 3,
        };
        // Raylib frees these with its own allocator when the mesh is unloaded.
        mesh.Vertices = (float*)RL.MemAlloc((uint)(source.Positions.Count * 3 * sizeof(float)));
        mesh.Normals = (float*)RL.MemAlloc((uint)(source.Normals.Count * 3 * sizeof(float)));
        mesh.Indices = (ushort*)RL.MemAlloc((uint)(source.Indices.Count * sizeof(ushort)));
        // One pass fills both buffers, so the source needs a normal for each position; vertex 2
        // lands in floats 6 to 8.
        for (var i = 0; i < source.Positions.Count; i++)
        {
            var p = source.Positions[i];
            var n = source.Normals[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
        }
        for (var i = 0; i < source.Indices.Count; i++) mesh.Indices[i] = source.Indices[i];
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Cube slots share one vertex array id, so the set keeps their buffers from being freed
        // twice.
        var unloaded = new HashSet<uint>();
        foreach (var mesh in meshes)
            if (unloaded.Add(mesh.VaoId)) RL.UnloadMesh(mesh);
    }
}
