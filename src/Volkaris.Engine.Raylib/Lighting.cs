namespace Volkaris.Engine.Raylib;

/// <summary>How the scene's parts are lit: asked for on the command line, or decided from the GL renderer.</summary>
public enum LightingMode
{
    Auto,
    /// <summary>Every pixel lit by the pixel shader.</summary>
    PerPixel,
    /// <summary>Small triangles lit at their corners, large ones per pixel.</summary>
    PerVertex,
}

/// <summary>
/// A software rasteriser pays for the lit pixel shader on every pixel, about half its processor time in a
/// crowded frame, so there the parts are lit per vertex with the same model wherever their triangles are
/// small; a graphics card lights every pixel.
/// </summary>
public static class Lighting
{
    /// <summary>An unknown renderer is taken for a graphics card.</summary>
    public static bool PerVertex(LightingMode mode, string? renderer) => mode switch
    {
        LightingMode.PerPixel => false,
        LightingMode.PerVertex => true,
        _ => Multisampling.IsSoftwareRenderer(renderer),
    };
}
