using System.Numerics;

namespace Volkaris.Engine.Rendering;

/// <summary>
/// A rectangle cut from a texture, with its pivot (0..1 of the rectangle, from the lower left), its
/// scale in texels per world or layout unit, and the border insets a sliced image keeps unstretched.
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;

    public Sprite(string name, Texture texture, PixelRect rect, Vector2 pivot, float pixelsPerUnit, SpriteBorder border)
    {
        if (!rect.FitsIn(texture.Width, texture.Height))
            throw new ArgumentOutOfRangeException(nameof(rect), $"{rect} lies outside texture '{texture.Name}'.");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    /// <summary>The whole texture with the pivot at its centre.</summary>
    public static Sprite Whole(
        string name,
        Texture texture,
        float pixelsPerUnit = DefaultPixelsPerUnit,
        SpriteBorder border = default) =>
        new(name, texture, new PixelRect(0, 0, texture.Width, texture.Height), new Vector2(0.5f), pixelsPerUnit, border);

    public string Name { get; }
    public Texture Texture { get; }
    public PixelRect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public SpriteBorder Border { get; }
}
