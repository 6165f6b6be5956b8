using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Volkaris.Engine.Rendering;

namespace Volkaris.Testing;

/// <summary>Reads back the PNG files the game writes (8-bit RGBA, unfiltered rows), checking their structure.</summary>
public sealed record PngImage(int Width, int Height, Rgba32[] TopRowFirst, IReadOnlyList<(string Type, uint Crc)> Chunks)
{
    /// <summary>The texel at (x, y) counted from the bottom row, the way textures count.</summary>
    public Rgba32 At(int x, int y) => TopRowFirst[(Height - 1 - y) * Width + x];
}

public static class PngReader
{
    public static PngImage Read(byte[] file)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, file[..8]);
        var chunks = new List<(string, uint)>();
        var data = new MemoryStream();
        int width = 0, height = 0;
        for (int at = 8; at < file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = Encoding.ASCII.GetString(file, at + 4, 4);
            var body = file.AsSpan(at + 8, length);
            chunks.Add((type, BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8 + length))));
            if (type == "IHDR")
            {
                (width, height) = (BinaryPrimitives.ReadInt32BigEndian(body), BinaryPrimitives.ReadInt32BigEndian(body[4..]));
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, body[8..].ToArray());
            }
            if (type == "IDAT") data.Write(body);
            at += 12 + length;
        }

        using var inflated = new MemoryStream();
        data.Position = 0;
        using (var zlib = new ZLibStream(data, CompressionMode.Decompress)) zlib.CopyTo(inflated);
        var raw = inflated.ToArray();
        Assert.Equal(height * (1 + 4 * width), raw.Length);
        var pixels = new Rgba32[width * height];
        for (int y = 0; y < height; y++)
        {
            int row = y * (1 + 4 * width);
            Assert.Equal(0, raw[row]);
            for (int x = 0; x < width; x++)
            {
                int p = row + 1 + 4 * x;
                pixels[y * width + x] = new Rgba32(raw[p], raw[p + 1], raw[p + 2], raw[p + 3]);
            }
        }
        return new PngImage(width, height, pixels, chunks);
    }
}
