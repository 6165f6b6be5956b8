namespace Volkaris.Engine.Rendering;

/// <summary>
/// How finely a round part is drawn, chosen each frame from its radius on screen: the fewest segments
/// whose outline strays from the true circle by less than <see cref="OutlineTolerancePixels"/>. An
/// s-sided outline of radius r strays by r·(1 − cos(π / s)), so small parts (eyes, hands) at the
/// usual camera distance take a few segments and a part close to the camera the full sixteen.
/// </summary>
public static class MeshDetail
{
    public const float OutlineTolerancePixels = 0.75f;

    /// <summary>Segments around at each level, finest first. Six sits between eight and four for the parts of
    /// far soldiers (a thigh or a hand a few pixels wide), which eight would draw with more triangles than show.</summary>
    public static readonly int[] Segments = [PrimitiveMesh.SmoothSegments, 12, 8, 6, 4];

    /// <summary>The level for a part of this shape whose round cross-section has this radius in pixels; cubes have one level.</summary>
    public static int LevelFor(PrimitiveKind kind, float roundRadiusPixels)
    {
        if (kind == PrimitiveKind.Cube) return 0;
        for (var level = Segments.Length - 1; level > 0; level--)
            if (roundRadiusPixels * (1f - MathF.Cos(MathF.PI / Segments[level])) < OutlineTolerancePixels) return level;
        return 0;
    }
}
