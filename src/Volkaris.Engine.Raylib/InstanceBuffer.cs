using Raylib_cs;

namespace Volkaris.Engine.Raylib;

/// <summary>
/// The frame's part instances on the graphics card, one buffer for every draw. A draw points a mesh's
/// per-instance attributes at its own run of the buffer, since GL 3.3 cannot start an instanced draw
/// at an instance other than the first.
/// </summary>
public sealed unsafe class InstanceBuffer : IDisposable
{
    /// <summary>
    /// The attribute locations the instanced vertex shader declares, in the order of <see cref="PartInstance"/>:
    /// four for the matrix, three for the normal matrix, then colour, surface, emission. They follow the
    /// mesh's position (0), texture coordinates (1) and normal (2), inside the 16 every GL 3.3 driver has.
    /// </summary>
    public const int FirstLocation = 3;
    private const int Locations = 10;
    private const int GlFloat = 0x1406;

    private uint id;
    private int capacity;

    /// <summary>Replaces the buffer's contents, growing it when the frame has more instances than ever before.</summary>
    public void Upload(ReadOnlySpan<PartInstance> instances)
    {
        if (instances.IsEmpty) return;
        var bytes = instances.Length * PartInstance.Size;
        fixed (PartInstance* data = instances)
        {
            if (instances.Length > capacity)
            {
                if (id != 0) Rlgl.UnloadVertexBuffer(id);
                capacity = Math.Max(instances.Length, capacity * 2);
                id = Rlgl.LoadVertexBuffer(null, capacity * PartInstance.Size, true);
            }
            Rlgl.UpdateVertexBuffer(id, data, bytes, 0);
        }
    }

    /// <summary>Draws <paramref name="count"/> instances of <paramref name="mesh"/> from instance <paramref name="first"/> on.</summary>
    public void Draw(Mesh mesh, int first, int count)
    {
        if (count <= 0 || id == 0) return;
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(id);
        var start = first * PartInstance.Size;
        for (var i = 0; i < Locations; i++)
        {
            var location = (uint)(FirstLocation + i);
            Rlgl.SetVertexAttribute(location, 4, GlFloat, false, PartInstance.Size, start + i * 4 * sizeof(float));
            Rlgl.SetVertexAttributeDivisor(location, 1);
            Rlgl.EnableVertexAttribute(location);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    public void Dispose()
    {
        if (id == 0) return;
        Rlgl.UnloadVertexBuffer(id);
        id = 0;
    }
}
