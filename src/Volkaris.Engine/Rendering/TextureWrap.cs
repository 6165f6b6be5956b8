namespace Volkaris.Engine.Rendering;

/// <summary>What a texture shows for coordinates outside 0..1. Repeat is the default.</summary>
public enum TextureWrap
{
    Repeat,
    Clamp,
}
