/*
 * Checks the defaults Sprite.Whole fills in and the arguments a sprite refuses. The tests share
 * one 8 × 4 texture, which they only read.
 */
using System.Numerics;
using Volkaris.Engine.Rendering;

namespace Volkaris.Engine.Tests.Rendering;

public class SpriteTests
{
    private static readonly Texture Texture = new("t", 8, 4, new Rgba32[32]);

    [Fact]
    public void WholeCoversTheTextureWithACentredPivot()
    {
        var sprite = Sprite.Whole("s", Texture, border: SpriteBorder.Uniform(2));
        Assert.Equal(new PixelRect(0, 0, 8, 4), sprite.Rect);
        Assert.Equal(new Vector2(0.5f), sprite.Pivot);
        Assert.Equal(100f, sprite.PixelsPerUnit);
        Assert.Equal(new SpriteBorder(2, 2, 2, 2), sprite.Border);
    }

    /// <summary>
    /// The second case fits across (4 + 4 = 8) but not upwards (2 + 3 = 5 &gt; 4); the last has no
    /// width.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 9, 4)]
    [InlineData(4, 2, 4, 3)]
    [InlineData(-1, 0, 2, 2)]
    [InlineData(0, 0, 0, 4)]
    public void TheRectangleMustLieInsideTheTexture(int x, int y, int width, int height) =>
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            new Sprite("s", Texture, new PixelRect(x, y, width, height), Vector2.Zero, 100f, default));

    /// <summary>
    /// Zero is refused as well as negatives.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-32f)]
    public void PixelsPerUnitMustBePositive(float pixelsPerUnit) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Whole("s", Texture, pixelsPerUnit));
}
