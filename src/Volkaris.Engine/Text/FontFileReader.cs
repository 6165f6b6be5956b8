using System.Buffers.Binary;
using System.Text;

namespace Volkaris.Engine.Text;

/// <summary>
/// Reads what a TrueType or OpenType file (a collection too) says about each of its faces: the family
/// names in its name table, in every language it has them in, and its weight, slant and width. Only
/// those few tables are read, not the outlines, so a font folder is listed quickly.
/// </summary>
public static class FontFileReader
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const int FamilyName = 1;
    private const int TypographicFamilyName = 16;
    private const ushort EnglishUnitedStates = 0x0409;
    // Bounds a damaged file cannot make us exceed.
    private const int MaxFaces = 256;
    private const int MaxTables = 512;

    /// <summary>The faces of the file; none when it is not a font or cannot be read.</summary>
    public static IReadOnlyList<FontFaceEntry> Read(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.RandomAccess);
            var header = ReadAt(file, 0, 12);
            if (BinaryPrimitives.ReadUInt32BigEndian(header) != CollectionTag)
                return Face(file, path, 0, 0) is { } single ? [single] : [];
            var count = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(8)), MaxFaces);
            var offsets = ReadAt(file, 12, 4 * count);
            var faces = new List<FontFaceEntry>();
            for (var index = 0; index < count; index++)
                if (Face(file, path, index, BinaryPrimitives.ReadUInt32BigEndian(offsets.AsSpan(4 * index))) is { } face)
                    faces.Add(face);
            return faces;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return [];
        }
    }

    private static FontFaceEntry? Face(FileStream file, string path, int index, long offset)
    {
        var directory = ReadAt(file, offset, 12);
        var tableCount = Math.Min(BinaryPrimitives.ReadUInt16BigEndian(directory.AsSpan(4)), (ushort)MaxTables);
        var records = ReadAt(file, offset + 12, 16 * tableCount);
        byte[]? names = null, os2 = null, head = null;
        for (var i = 0; i < tableCount; i++)
        {
            var record = records.AsSpan(16 * i);
            var tag = Encoding.ASCII.GetString(record[..4]);
            long start = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(record[12..]), 1 << 20);
            switch (tag)
            {
                case "name": names = ReadAt(file, start, length); break;
                case "OS/2": os2 = ReadAt(file, start, Math.Min(length, 64)); break;
                case "head": head = ReadAt(file, start, Math.Min(length, 54)); break;
            }
        }
        var families = names is null ? [] : FamilyNames(names);
        if (families.Count == 0) return null;

        var macStyle = head is { Length: >= 46 } ? BinaryPrimitives.ReadUInt16BigEndian(head.AsSpan(44)) : 0;
        var openTypeWeight = (macStyle & 1) != 0 ? 700 : 400;
        var upright = (macStyle & 2) == 0;
        var normalWidth = true;
        if (os2 is { Length: >= 8 })
        {
            openTypeWeight = BinaryPrimitives.ReadUInt16BigEndian(os2.AsSpan(4));
            // A few old fonts give the weight in hundreds.
            if (openTypeWeight is >= 1 and <= 9) openTypeWeight *= 100;
            normalWidth = BinaryPrimitives.ReadUInt16BigEndian(os2.AsSpan(6)) is 5 or 0;
            // fsSelection: italic (bit 0) or oblique (bit 9).
            if (os2.Length >= 64) upright &= (BinaryPrimitives.ReadUInt16BigEndian(os2.AsSpan(62)) & 0x201) == 0;
        }
        return new FontFaceEntry(new FontFaceSource(path, index), families, WeightOnFontconfigScale(openTypeWeight), upright, normalWidth);
    }

    /// <summary>
    /// Family names (the typographic family before the style-linked one, so "Microsoft YaHei Light" lists
    /// "Microsoft YaHei" too), the English name first, each name once.
    /// </summary>
    internal static IReadOnlyList<string> FamilyNames(ReadOnlySpan<byte> table)
    {
        if (table.Length < 6) return [];
        int count = BinaryPrimitives.ReadUInt16BigEndian(table[2..]), storage = BinaryPrimitives.ReadUInt16BigEndian(table[4..]);
        var found = new List<(string Name, int Rank)>();
        for (var i = 0; i < count && 6 + 12 * (i + 1) <= table.Length; i++)
        {
            var record = table.Slice(6 + 12 * i, 12);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(record), encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            int language = BinaryPrimitives.ReadUInt16BigEndian(record[4..]), nameId = BinaryPrimitives.ReadUInt16BigEndian(record[6..]);
            int length = BinaryPrimitives.ReadUInt16BigEndian(record[8..]), offset = storage + BinaryPrimitives.ReadUInt16BigEndian(record[10..]);
            if (nameId is not (FamilyName or TypographicFamilyName) || offset + length > table.Length) continue;
            if (Decode(platform, encoding, table.Slice(offset, length)) is not { Length: > 0 } name) continue;
            var english = (platform == 3 && language == EnglishUnitedStates) || (platform == 1 && language == 0);
            found.Add((name.Trim(), (english ? 0 : 2) + (nameId == TypographicFamilyName ? 0 : 1)));
        }
        return found.OrderBy(f => f.Rank).Select(f => f.Name).Distinct(StringComparer.OrdinalIgnoreCase).ToList();
    }

    /// <summary>Unicode and Windows names are UTF-16; Macintosh names in the Roman script are read as Latin-1, which covers the ASCII names that matter.</summary>
    private static string? Decode(int platform, int encoding, ReadOnlySpan<byte> bytes) => (platform, encoding) switch
    {
        (0, _) or (3, 0 or 1 or 10) => Encoding.BigEndianUnicode.GetString(bytes),
        (1, 0) => Encoding.Latin1.GetString(bytes),
        _ => null,
    };

    /// <summary>OpenType's 100-900 weights mapped onto fontconfig's scale, as fontconfig itself maps them.</summary>
    internal static double WeightOnFontconfigScale(int openTypeWeight)
    {
        ReadOnlySpan<(double OpenType, double Fontconfig)> points =
        [(0, 0), (100, 0), (200, 40), (300, 50), (350, 55), (380, 75), (400, 80), (500, 100), (600, 180), (700, 200), (800, 205), (900, 210), (1000, 215)];
        var weight = Math.Clamp(openTypeWeight, 0, 1000);
        for (var i = 1; i < points.Length; i++)
            if (weight <= points[i].OpenType)
            {
                var (lower, upper) = (points[i - 1], points[i]);
                return lower.Fontconfig + (weight - lower.OpenType) * (upper.Fontconfig - lower.Fontconfig) / (upper.OpenType - lower.OpenType);
            }
        return points[^1].Fontconfig;
    }

    private static byte[] ReadAt(FileStream file, long offset, int count)
    {
        var bytes = new byte[count];
        file.Position = offset;
        file.ReadExactly(bytes);
        return bytes;
    }
}
