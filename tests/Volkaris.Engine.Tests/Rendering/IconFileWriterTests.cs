/*
 * Checks the .ico and .icns files that IconFileWriter writes by walking their bytes as a reader of
 * the format would. Paint is handed to the writer as the source of pictures and marks each with
 * its size; AssertIsThePictureOfSize decodes an embedded PNG and looks for that mark. An entry
 * that points at the wrong image therefore fails even when its offsets are well formed.
 */
using System.Buffers.Binary;
using System.Text;
using Volkaris.Engine.Rendering;

namespace Volkaris.Engine.Tests.Rendering;

public class IconFileWriterTests
{
    /// <summary>A picture that shows its own size: its bottom-left texel's red channel is the size modulo 256, the rest clear.</summary>
    private static Rgba32[] Paint(int size)
    {
        var pixels = new Rgba32[size * size];
        // Two channels are needed because sizes exceed a byte: 16 gives (16, 0), 256 gives (0, 1)
        // and 1024 gives (0, 4).
        pixels[0] = new Rgba32((byte)(size % 256), (byte)(size / 256), 7, 255);
        return pixels;
    }

    private static void AssertIsThePictureOfSize(byte[] png, int size)
    {
        var image = PngReader.Read(png);
        Assert.Equal((size, size), (image.Width, image.Height));
        Assert.Equal(new Rgba32((byte)(size % 256), (byte)(size / 256), 7, 255), image.At(0, 0));
    }

    [Fact]
    public void AnIcoListsEverySizeAndEachEntryPointsAtThePngPaintedForIt()
    {
        using var stream = new MemoryStream();
        IconFileWriter.WriteIco(stream, Paint);
        var file = stream.ToArray();

        Assert.Equal([0, 0, 1, 0], file[..4]);
        var count = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4));
        Assert.Equal(IconFileWriter.IcoSizes.Count, count);
        // A 6-byte header and 16 bytes per entry come first, so with seven sizes the first image
        // starts at byte 118.
        var end = 6 + 16 * count;
        for (var i = 0; i < count; i++)
        {
            var entry = file.AsSpan(6 + 16 * i, 16);
            var size = IconFileWriter.IcoSizes[i];
            // The width and height fields are one byte each and cannot hold 256, which the format
            // writes as 0.
            Assert.Equal(size == 256 ? 0 : size, entry[0]);
            Assert.Equal(entry[0], entry[1]);
            Assert.Equal((1, 32), (BinaryPrimitives.ReadUInt16LittleEndian(entry[4..]), BinaryPrimitives.ReadUInt16LittleEndian(entry[6..])));
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            // The images follow the directory back to back.
            Assert.Equal(end, offset);
            AssertIsThePictureOfSize(file[offset..(offset + length)], size);
            end = offset + length;
        }
        // The last image ends exactly at the end of the file, so nothing trails it.
        Assert.Equal(file.Length, end);
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], IconFileWriter.IcoSizes);
    }

    [Fact]
    public void AnIcnsHoldsEachTypeWithItsLengthAndThePngOfItsSize()
    {
        using var stream = new MemoryStream();
        IconFileWriter.WriteIcns(stream, Paint);
        var file = stream.ToArray();

        Assert.Equal("icns", Encoding.ASCII.GetString(file, 0, 4));
        Assert.Equal(file.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(4)));
        var types = new List<string>();
        // The first 8 bytes are the magic and the total length. Each entry's length counts its own
        // 8-byte header, so the PNG runs from at + 8 to at + length, and adding length lands on
        // the next entry.
        for (var at = 8; at < file.Length;)
        {
            var type = Encoding.ASCII.GetString(file, at, 4);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 4));
            // Single throws for a type the writer's table lacks or lists twice.
            var size = IconFileWriter.IcnsImages.Single(i => i.Type == type).Size;
            AssertIsThePictureOfSize(file[(at + 8)..(at + length)], size);
            types.Add(type);
            at += length;
        }
        Assert.Equal(["icp4", "ic11", "icp5", "ic12", "icp6", "ic07", "ic13", "ic08", "ic14", "ic09", "ic10"], types);
    }
}
