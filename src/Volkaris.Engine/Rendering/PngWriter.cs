/*
 * Encodes texels as a PNG stream in one pass. Write checks its arguments, emits the signature,
 * then sends header, picture and end marker through WriteChunk, which frames each with its length
 * and checksum. Compress builds the whole picture in memory first, because a chunk's length
 * precedes its data. The checksum table is built once and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Volkaris.Engine.Rendering;

/// <summary>Writes texels as an 8-bit RGBA PNG file, so painted pictures can leave the game (its icon).</summary>
public static class PngWriter
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private const byte RgbaColourType = 6;
    private const byte NoFilter = 0;

    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Writes width × height texels given bottom row first, as textures hold them; PNG stores the top row first.</summary>
    public static void Write(Stream stream, int width, int height, ReadOnlySpan<Rgba32> pixels)
    {
        // All checks come before the first write, so bad arguments leave the stream untouched.
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels.Length != width * height)
            throw new ArgumentException($"Expected {width * height} texels, got {pixels.Length}.", nameof(pixels));

        stream.Write(Signature);
        // The last three bytes stay zero: deflate compression, the standard filter set, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = RgbaColourType;
        WriteChunk(stream, "IHDR"u8, header);
        WriteChunk(stream, "IDAT"u8, Compress(width, height, pixels));
        WriteChunk(stream, "IEND"u8, []);
    }

    private static byte[] Compress(int width, int height, ReadOnlySpan<Rgba32> pixels)
    {
        // One filter byte, then four bytes per texel: a width of 3 gives 13 bytes. The buffer is
        // refilled for each row.
        var row = new byte[1 + 4 * width];
        using var compressed = new MemoryStream();
        // Must be disposed before ToArray, since closing it writes the final compressed data and
        // the zlib checksum; leaveOpen keeps the memory stream usable.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = height - 1; y >= 0; y--)
            {
                row[0] = NoFilter;
                var source = pixels.Slice(y * width, width);
                for (int x = 0; x < width; x++)
                    (row[1 + 4 * x], row[2 + 4 * x], row[3 + 4 * x], row[4 + 4 * x]) = (source[x].R, source[x].G, source[x].B, source[x].A);
                zlib.Write(row);
            }
        }
        return compressed.ToArray();
    }

    private static void WriteChunk(Stream stream, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the data alone, without type or checksum.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        stream.Write(word);
        stream.Write(type);
        stream.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(type, data));
        stream.Write(word);
    }

    /// <summary>The chunk checksum: CRC-32 of the chunk type and data.</summary>
    private static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFFu;
        // Type and data run through one register, giving the checksum of both joined.
        foreach (var b in type) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shifts, one per bit: 128 reaches 1 after seven, so entry 128 is 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
