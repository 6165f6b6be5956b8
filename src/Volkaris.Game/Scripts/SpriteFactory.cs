using Volkaris.Engine;
using Volkaris.Engine.Rendering;

namespace Volkaris.Game;

/// <summary>Flat single-colour sprites, one per colour and size, kept for the whole run.</summary>
public static class SpriteFactory
{
    private const float PixelsPerUnit = 32f;

    private static readonly SpriteCache<string> Cache = new();
    private static int paintCount;

    /// <summary>How many textures this factory has painted since start; each key should add one.</summary>
    public static int PaintCount => Volatile.Read(ref paintCount);

    /// <summary>A width × height sprite of one colour, point-filtered and readable.</summary>
    public static Sprite Solid(Color color, int width, int height)
    {
        var texel = Rgba32.From(color);
        string key = $"{texel.R:X2}{texel.G:X2}{texel.B:X2}{texel.A:X2}_{width}_{height}";
        return Cache.GetOrAdd(key, () =>
        {
            var pixels = new Rgba32[width * height];
            Array.Fill(pixels, texel);
            var texture = new Texture("solid_" + key, width, height, pixels, TextureFilter.Point);
            Interlocked.Increment(ref paintCount);
            return Sprite.Whole(texture.Name, texture, PixelsPerUnit);
        });
    }
}
