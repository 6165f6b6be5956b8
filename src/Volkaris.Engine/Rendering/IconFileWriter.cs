using System.Buffers.Binary;
using System.Text;

namespace Volkaris.Engine.Rendering;

/// <summary>
/// Writes a painted icon as the icon files the other desktops take: a Windows .ico and a macOS .icns,
/// both holding PNG images of each size, painted for that size rather than scaled from one.
/// </summary>
public static class IconFileWriter
{
    /// <summary>The sizes Windows shows an icon at, from the title bar to the large tiles.</summary>
    public static readonly IReadOnlyList<int> IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>macOS's PNG icon types and their pixel sizes (the ic11 to ic14 and ic10 ones are the double-density images).</summary>
    public static readonly IReadOnlyList<(string Type, int Size)> IcnsImages =
    [
        ("icp4", 16), ("ic11", 32), ("icp5", 32), ("ic12", 64), ("icp6", 64), ("ic07", 128),
        ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    ];

    /// <summary>An .ico: a directory of the images, then each image as a PNG (Windows reads PNG images in icons since Vista).</summary>
    public static void WriteIco(Stream stream, Func<int, Rgba32[]> paint)
    {
        var images = IcoSizes.Select(size => (Size: size, Png: Png(size, paint))).ToList();
        const int headerLength = 6, entryLength = 16;
        var header = new byte[headerLength + entryLength * images.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)images.Count);
        var offset = header.Length;
        for (var i = 0; i < images.Count; i++)
        {
            var entry = header.AsSpan(headerLength + entryLength * i);
            // A width or height of 0 means 256.
            entry[0] = entry[1] = (byte)(images[i].Size % 256);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)images[i].Png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            offset += images[i].Png.Length;
        }
        stream.Write(header);
        foreach (var (_, png) in images) stream.Write(png);
    }

    /// <summary>An .icns: the "icns" header with the file's length, then each image as type, length (its own eight bytes included) and PNG.</summary>
    public static void WriteIcns(Stream stream, Func<int, Rgba32[]> paint)
    {
        var pngs = IcnsImages.Select(i => i.Size).Distinct().ToDictionary(size => size, size => Png(size, paint));
        var length = 8 + IcnsImages.Sum(i => 8 + pngs[i.Size].Length);
        var header = new byte[8];
        Encoding.ASCII.GetBytes("icns").CopyTo(header, 0);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)length);
        stream.Write(header);
        foreach (var (type, size) in IcnsImages)
        {
            Encoding.ASCII.GetBytes(type).CopyTo(header, 0);
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)(8 + pngs[size].Length));
            stream.Write(header);
            stream.Write(pngs[size]);
        }
    }

    private static byte[] Png(int size, Func<int, Rgba32[]> paint)
    {
        using var png = new MemoryStream();
        PngWriter.Write(png, size, size, paint(size));
        return png.ToArray();
    }
}
