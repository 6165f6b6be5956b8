namespace Volkaris.Engine.Rendering;

/// <summary>How one part is lit where parts are lit per vertex.</summary>
public enum PartLighting
{
    /// <summary>At the corners of its triangles, the colour blended across each.</summary>
    PerVertex,
    /// <summary>Per vertex, on a cube whose faces are grids (<see cref="LightingDetail.GriddedCubeLevel"/>).</summary>
    PerVertexOnGrid,
    /// <summary>Every pixel by the pixel shader.</summary>
    PerPixel,
}

/// <summary>
/// Where a part may be lit per vertex. The colour worked out at the corners of a triangle and blended
/// across it looks the same as lighting every pixel while the triangles are small on screen; a large one
/// would lose its highlight and its fog gradient. A large cube (a floor, a wall) is drawn with
/// faces split into a grid instead, which keeps both at a few hundred more vertices; a large round part
/// (a spark close to the camera) is lit per pixel.
/// </summary>
public static class LightingDetail
{
    /// <summary>A cube larger than this radius on screen is drawn with gridded faces.</summary>
    public const float LargeCubePixels = 40f;

    /// <summary>A round part whose triangles are longer than this on screen is lit per pixel.</summary>
    public const float LargeTrianglePixels = 12f;

    /// <summary>The level of detail that, for a cube, has gridded faces; a cube's other levels are the plain one.</summary>
    public const int GriddedCubeLevel = 1;

    /// <summary>Cells along each edge of a gridded face.</summary>
    public const int CubeGridCells = 8;

    /// <param name="level">The round part's level of detail (<see cref="MeshDetail"/>).</param>
    /// <param name="roundRadiusPixels">The radius of a round part's cross-section on screen.</param>
    /// <param name="boundsRadiusPixels">The radius of the part's bounding sphere on screen.</param>
    public static PartLighting For(PrimitiveKind kind, int level, float roundRadiusPixels, float boundsRadiusPixels)
    {
        if (kind == PrimitiveKind.Cube) return boundsRadiusPixels > LargeCubePixels ? PartLighting.PerVertexOnGrid : PartLighting.PerVertex;
        // A step of the outline at the level's segments: about the length of its triangles.
        return roundRadiusPixels * 2f * MathF.PI / MeshDetail.Segments[level] > LargeTrianglePixels ? PartLighting.PerPixel : PartLighting.PerVertex;
    }
}
