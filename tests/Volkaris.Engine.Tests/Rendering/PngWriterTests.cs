using Volkaris.Engine.Rendering;

namespace Volkaris.Engine.Tests.Rendering;

public class PngWriterTests
{
    [Fact]
    public void TexelsComeBackWithTheTopRowFirstAndTheChunksInOrder()
    {
        // 3 × 2, bottom row first as textures hold them: red green blue / white clear half-grey.
        Rgba32[] bottomFirst =
        [
            new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255),
            new(255, 255, 255, 255), Rgba32.Clear, new(128, 128, 128, 128),
        ];
        using var file = new MemoryStream();
        PngWriter.Write(file, 3, 2, bottomFirst);

        var image = PngReader.Read(file.ToArray());
        Assert.Equal((3, 2), (image.Width, image.Height));
        Assert.Equal([.. bottomFirst[3..], .. bottomFirst[..3]], image.TopRowFirst);
        Assert.Equal(["IHDR", "IDAT", "IEND"], image.Chunks.Select(c => c.Type));
        // Checksums worked out independently (zlib's crc32) for this header and the empty end chunk.
        Assert.Equal(0x9D74661Au, image.Chunks[0].Crc);
        Assert.Equal(0xAE426082u, image.Chunks[^1].Crc);
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 3)]
    public void AMismatchedSizeIsRefused(int width, int height, int texels)
    {
        Assert.ThrowsAny<ArgumentException>(() => PngWriter.Write(Stream.Null, width, height, new Rgba32[texels]));
    }
}
