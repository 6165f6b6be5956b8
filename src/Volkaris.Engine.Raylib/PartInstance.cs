using System.Numerics;
using System.Runtime.InteropServices;
using Volkaris.Engine.Rendering;
using Material = Volkaris.Engine.Rendering.Material;

namespace Volkaris.Engine.Raylib;

/// <summary>
/// One drawn part as the instanced shader reads it: its placement, the matrix that turns its normals
/// and its surface. The matrices keep System.Numerics' row layout, which is exactly GL's column layout
/// of the same transform.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public readonly struct PartInstance(Matrix4x4 world, Vector4 color, Vector4 surface, Vector4 emission)
{
    public static readonly int Size = Marshal.SizeOf<PartInstance>();

    public readonly Matrix4x4 World = world;
    /// <summary>
    /// The inverse transpose of the world matrix's rotation and scale, three rows of four, worked out
    /// here once per part rather than for every vertex by the shader.
    /// </summary>
    public readonly NormalMatrix Normal = NormalMatrix.Of(world);
    /// <summary>Base colour as displayed, alpha included.</summary>
    public readonly Vector4 Color = color;
    /// <summary>Metallic, roughness, 1 when blended by alpha.</summary>
    public readonly Vector4 Surface = surface;
    public readonly Vector4 Emission = emission;

    public static PartInstance Of(Matrix4x4 world, Material material)
    {
        var c = material.BaseColor;
        var e = material.EmissionColor;
        return new PartInstance(world,
            new Vector4(c.R, c.G, c.B, c.A),
            new Vector4(material.Metallic, 1f - material.Smoothness, material.AlphaBlended ? 1f : 0f, 0f),
            new Vector4(e.R, e.G, e.B, 0f));
    }
}

/// <summary>Which uploaded mesh draws a part: its shape at a level of <see cref="MeshDetail"/>.</summary>
public readonly record struct MeshKey(PrimitiveKind Kind, int Level)
{
    private static readonly int Levels = MeshDetail.Segments.Length;

    public static readonly int Count = Enum.GetValues<PrimitiveKind>().Length * Levels;

    public int Index => (int)Kind * Levels + Level;

    public static MeshKey FromIndex(int index) => new((PrimitiveKind)(index / Levels), index % Levels);
}

[StructLayout(LayoutKind.Sequential)]
public readonly struct NormalMatrix(Vector4 x, Vector4 y, Vector4 z)
{
    public readonly Vector4 X = x, Y = y, Z = z;

    /// <summary>
    /// Keeps normals at right angles to a surface scaled unevenly. For row vectors placed by W, the
    /// column-vector normal matrix (W's transpose, inverted, transposed) is W⁻¹ itself, read by rows.
    /// A part flattened to nothing keeps the world matrix instead.
    /// </summary>
    public static NormalMatrix Of(Matrix4x4 world)
    {
        var linear = world with { M41 = 0f, M42 = 0f, M43 = 0f };
        if (!Matrix4x4.Invert(linear, out var m)) m = linear;
        return new NormalMatrix(new Vector4(m.M11, m.M12, m.M13, 0f), new Vector4(m.M21, m.M22, m.M23, 0f), new Vector4(m.M31, m.M32, m.M33, 0f));
    }
}
