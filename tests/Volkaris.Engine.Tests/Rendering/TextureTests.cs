/*
 * Checks how a Texture stores, replaces and gives up its texels. Most tests start from Numbered,
 * whose red values encode each texel's position, so a mix-up of rows and columns shows in the
 * number read. Writes are also checked through Version, which starts at 1 and rises only when a
 * write succeeds.
 */
using Volkaris.Engine.Rendering;

namespace Volkaris.Engine.Tests.Rendering;

public class TextureTests
{
    /// <summary>A 3 × 2 texture whose texel at (x, y) has red = 10 × y + x.</summary>
    private static Texture Numbered(bool keepReadable = true) =>
        new("numbered", 3, 2, Enumerable.Range(0, 6).Select(i => new Rgba32((byte)(i / 3 * 10 + i % 3), 0, 0, 255)).ToArray(),
            keepReadable: keepReadable);

    /// <summary>
    /// Index 5 of the array is x = 2 in the upper row, so it reads 1 × 10 + 2 = 12.
    /// </summary>
    [Fact]
    public void TexelsAreStoredBottomRowFirst()
    {
        var texture = Numbered();
        Assert.Equal(0, texture.GetPixel(0, 0).R);
        Assert.Equal(2, texture.GetPixel(2, 0).R);
        Assert.Equal(12, texture.GetPixel(2, 1).R);
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(0, 2)]
    [InlineData(-1, 0)]
    public void ReadingOutsideTheTextureFails(int x, int y) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Numbered().GetPixel(x, y));

    /// <summary>
    /// Too few and too many texels are both refused, and so is a zero width whose count of 0
    /// matches.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0)]
    [InlineData(2, 2, 3)]
    [InlineData(2, 2, 5)]
    public void TheTexelCountMustMatchTheSize(int width, int height, int texels) =>
        Assert.ThrowsAny<ArgumentException>(() => new Texture("bad", width, height, new Rgba32[texels]));

    [Fact]
    public void WritingABlockReplacesOnlyItsTexelsAndBumpsTheVersion()
    {
        var texture = Numbered();
        var marked = new Rgba32(0, 99, 0, 255);

        // The block's texels run left to right from its bottom row: (1, 0), (2, 0), (1, 1), (2,
        // 1). Their differing blue values reveal any other order.
        texture.Write(new PixelRect(1, 0, 2, 2), [marked, marked with { B = 1 }, marked with { B = 2 }, marked with { B = 3 }]);

        Assert.Equal(2, texture.Version);
        Assert.Equal(0, texture.GetPixel(0, 0).R);
        Assert.Equal(10, texture.GetPixel(0, 1).R);
        Assert.Equal(marked, texture.GetPixel(1, 0));
        Assert.Equal(marked with { B = 1 }, texture.GetPixel(2, 0));
        Assert.Equal(marked with { B = 2 }, texture.GetPixel(1, 1));
        Assert.Equal(marked with { B = 3 }, texture.GetPixel(2, 1));
    }

    /// <summary>
    /// The cases overrun the right edge (2 + 2 &gt; 3), overrun the top (1 + 2 &gt; 2), start left
    /// of the texture, and have no width.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 2, 1)]
    [InlineData(0, 1, 1, 2)]
    [InlineData(-1, 0, 1, 1)]
    [InlineData(0, 0, 0, 1)]
    public void WritingOutsideTheTextureFailsAndKeepsTheVersion(int x, int y, int width, int height)
    {
        var texture = Numbered();
        // The array matches the rectangle's area, so the rectangle alone is at fault.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.Write(new PixelRect(x, y, width, height), new Rgba32[width * height]));
        Assert.Equal(1, texture.Version);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyAReadableTextureKeepsItsTexelsAfterUpload(bool keepReadable)
    {
        var texture = Numbered(keepReadable);
        // Upload is the point where a texture that is not readable drops its texels; reads and
        // writes then throw.
        texture.OnUploaded();

        Assert.Equal(keepReadable, texture.HasPixels);
        if (!keepReadable)
        {
            Assert.Throws<InvalidOperationException>(() => texture.GetPixel(0, 0));
            Assert.Throws<InvalidOperationException>(() => texture.Write(new PixelRect(0, 0, 1, 1), [default]));
        }
    }
}
