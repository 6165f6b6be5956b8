/*
 * Checks that SpriteFactory paints solid sprites with the right texels and settings, and returns a
 * cached sprite when the colour bytes and size match.
 */
using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Rendering;

namespace Volkaris.Game.Tests;

/// <summary>
/// PaintCount is static, so these tests share a collection, which xUnit runs one test at a time, to
/// keep other members from changing the count between two reads.
/// </summary>
[Collection(PaintedSpriteCollection.Name)]
public class SpriteFactoryTests
{
    [Fact]
    public void SolidIsOneReadablePointFilteredColour()
    {
        var sprite = SpriteFactory.Solid(new Color(0.5f, 1f, 0f, 0.25f), 3, 2);

        // Channels are rounded to bytes: 0.5 * 255 = 127.5 gives 128 (80 hex) and 0.25 * 255 =
        // 63.75 gives 64 (40 hex).
        Assert.Equal("solid_80FF0040_3_2", sprite.Texture.Name);
        Assert.All(sprite.Texture.Pixels.ToArray(), texel => Assert.Equal(new Rgba32(128, 255, 0, 64), texel));
        Assert.Equal(TextureFilter.Point, sprite.Texture.Filter);
        Assert.Equal(TextureWrap.Repeat, sprite.Texture.Wrap);
        Assert.Equal(32f, sprite.PixelsPerUnit);
        Assert.Equal(new Vector2(0.5f), sprite.Pivot);
        Assert.Equal(default, sprite.Border);
        // The pixels must survive the upload notice so that the sprite stays readable afterwards.
        sprite.Texture.OnUploaded();
        Assert.True(sprite.Texture.HasPixels);
    }

    [Fact]
    public void ColoursThatRoundToTheSameBytesShareOneSprite()
    {
        var sprite = SpriteFactory.Solid(new Color(0.2f, 0.3f, 0.4f), 5, 5);
        int painted = SpriteFactory.PaintCount;

        Assert.Same(sprite, SpriteFactory.Solid(new Color(0.2f, 0.3f, 0.4f), 5, 5));
        // 0.2005 * 255 is 51.13 and rounds to 51 like 0.2, whereas 0.21 gives 54 and needs its own
        // sprite.
        Assert.Same(sprite, SpriteFactory.Solid(new Color(0.2005f, 0.3f, 0.4f), 5, 5));
        Assert.Equal(painted, SpriteFactory.PaintCount);
        Assert.NotSame(sprite, SpriteFactory.Solid(new Color(0.21f, 0.3f, 0.4f), 5, 5));
        Assert.NotSame(sprite, SpriteFactory.Solid(new Color(0.2f, 0.3f, 0.4f), 5, 6));
        Assert.NotSame(sprite, SpriteFactory.Solid(new Color(0.2f, 0.3f, 0.4f, 0.5f), 5, 5));
        Assert.Equal(painted + 3, SpriteFactory.PaintCount);
    }
}
