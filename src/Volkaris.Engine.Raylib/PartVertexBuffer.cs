using System.Runtime.InteropServices;
using Raylib_cs;

namespace Volkaris.Engine.Raylib;

/// <summary>
/// The placed parts (<see cref="PartPlacement"/>) on the graphics card: their corners in a vertex buffer
/// for each kind of corner (lit by the shader, lit here) and their facing triangles in one index buffer,
/// all replaced every frame, drawn chunk by chunk.
/// </summary>
public sealed unsafe class PartVertexBuffer : IDisposable
{
    private const int GlFloat = 0x1406;

    private static readonly (uint Location, int Size, int Offset)[] Attributes =
    [
        (0, 3, (int)Marshal.OffsetOf<PartVertex>(nameof(PartVertex.Position))),
        (2, 3, (int)Marshal.OffsetOf<PartVertex>(nameof(PartVertex.Normal))),
        (3, 4, (int)Marshal.OffsetOf<PartVertex>(nameof(PartVertex.Color))),
        (4, 3, (int)Marshal.OffsetOf<PartVertex>(nameof(PartVertex.Surface))),
        (5, 3, (int)Marshal.OffsetOf<PartVertex>(nameof(PartVertex.Emission))),
    ];

    // A corner lit here has no normal or surface; the vertex-lit shader reads none.
    private static readonly (uint Location, int Size, int Offset)[] LitAttributes =
    [
        (0, 3, (int)Marshal.OffsetOf<LitCorner>(nameof(LitCorner.Position))),
        (3, 4, (int)Marshal.OffsetOf<LitCorner>(nameof(LitCorner.Color))),
    ];

    private static readonly uint[] UnlitOnly = [.. Attributes.Select(a => a.Location).Except(LitAttributes.Select(a => a.Location))];

    private PartPlacement? placed;
    private uint vertexArray, vertexBuffer, litBuffer, indexBuffer;
    private int vertexCapacity, litCapacity, indexCapacity;

    /// <summary>Replaces the buffers' contents with the corners and triangles of <paramref name="placement"/>.</summary>
    public void Upload(PartPlacement placement)
    {
        placed = placement;
        if (vertexArray == 0) vertexArray = Rlgl.LoadVertexArray();
        // The index buffer belongs to this vertex array: bind it before touching one.
        Rlgl.EnableVertexArray(vertexArray);
        Replace(placement.Vertices, ref vertexBuffer, ref vertexCapacity, indices: false);
        Replace(placement.LitCorners, ref litBuffer, ref litCapacity, indices: false);
        Replace(placement.Indices, ref indexBuffer, ref indexCapacity, indices: true);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>Puts <paramref name="data"/> at the start of a buffer, made anew, twice as large, when it is too small.</summary>
    private static void Replace<T>(ReadOnlySpan<T> data, ref uint buffer, ref int capacity, bool indices) where T : unmanaged
    {
        fixed (T* bytes = data)
        {
            if (data.Length > capacity)
            {
                if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
                capacity = Math.Max(data.Length, capacity * 2);
                buffer = indices
                    ? Rlgl.LoadVertexBufferElement(null, capacity * sizeof(T), true)
                    : Rlgl.LoadVertexBuffer(null, capacity * sizeof(T), true);
            }
            if (data.IsEmpty) return;
            if (indices) Rlgl.UpdateVertexBufferElements(buffer, bytes, data.Length * sizeof(T), 0);
            else Rlgl.UpdateVertexBuffer(buffer, bytes, data.Length * sizeof(T), 0);
        }
    }

    /// <summary>Draws the run of parts placed from instance <paramref name="first"/> on.</summary>
    public void Draw(int first)
    {
        if (placed is null || indexBuffer == 0) return;
        Rlgl.EnableVertexArray(vertexArray);
        foreach (var chunk in placed.ChunksOf(first))
        {
            if (chunk.IndexCount == 0) continue;
            var (buffer, stride, attributes) = chunk.LitHere
                ? (litBuffer, sizeof(LitCorner), LitAttributes)
                : (vertexBuffer, sizeof(PartVertex), Attributes);
            if (buffer == 0) continue;
            // The attributes point into whichever buffer is bound when they are set.
            Rlgl.EnableVertexBuffer(buffer);
            var start = chunk.FirstVertex * stride;
            foreach (var (location, size, offset) in attributes)
            {
                Rlgl.SetVertexAttribute(location, size, GlFloat, false, stride, start + offset);
                Rlgl.EnableVertexAttribute(location);
            }
            if (chunk.LitHere)
                foreach (var location in UnlitOnly) Rlgl.DisableVertexAttribute(location);
            Rlgl.DrawVertexArrayElements(chunk.FirstIndex, chunk.IndexCount, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    public void Dispose()
    {
        if (indexBuffer != 0) Rlgl.UnloadVertexBuffer(indexBuffer);
        if (vertexBuffer != 0) Rlgl.UnloadVertexBuffer(vertexBuffer);
        if (litBuffer != 0) Rlgl.UnloadVertexBuffer(litBuffer);
        if (vertexArray != 0) Rlgl.UnloadVertexArray(vertexArray);
        indexBuffer = vertexBuffer = litBuffer = vertexArray = 0;
    }
}
