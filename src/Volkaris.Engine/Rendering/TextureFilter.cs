namespace Volkaris.Engine.Rendering;

/// <summary>How a texture is sampled between texel centres.</summary>
public enum TextureFilter
{
    Bilinear,
    Point,
}
