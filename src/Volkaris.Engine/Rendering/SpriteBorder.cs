namespace Volkaris.Engine.Rendering;

/// <summary>
/// Insets in texels from each side of a sprite. A sliced image keeps these bands at their size and
/// stretches only what lies between them.
/// </summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public static SpriteBorder Uniform(float inset) => new(inset, inset, inset, inset);
}
