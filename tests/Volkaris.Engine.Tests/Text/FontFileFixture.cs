/*
 * Puts together just enough of an OpenType file, byte by byte, for tests that list fonts. Tables
 * turns a face into its three tables; Write reserves zeroed room for the headers at the front,
 * appends the tables behind it and notes where they landed, then fills the reserved room. That
 * order is needed because a table's offset is known when it is appended, not before. Numbers are
 * written big-endian, as the format asks. There are no glyph tables, so the result serves listing,
 * not drawing.
 */
using System.Buffers.Binary;
using System.Text;

namespace Volkaris.Engine.Tests.Text;

/// <summary>Writes small font files holding only what a font listing reads: the name table with its
/// family names, the OS/2 weight, width and style bits, and head's style bits. One face is a .ttf, several a collection.</summary>
public static class FontFileFixture
{
    /// <summary>One face: its family names (Windows platform, US English unless given a language), typographic family, weight, width class and italic flag.</summary>
    public sealed record Face(string Family, string? Typographic = null, int Weight = 400, int Width = 5, bool Italic = false, (ushort Language, string Name)[]? Localised = null);

    public static void Write(string path, params Face[] faces)
    {
        var tablesPerFace = faces.Select(Tables).ToList();
        var collection = faces.Length > 1;
        // With two faces the header takes 20 bytes, the 60-byte directories start at 20 and 80,
        // and table data begins at 140. A single face has no header, so its directory starts at 0
        // and its data at 60. No faces at all gives an empty file.
        var headerLength = collection ? 12 + 4 * faces.Length : 0;
        // A 12-byte start plus one 16-byte record for each table. The 3 here, the count written
        // below and the number of tables that Tables returns must change together.
        var directoryLength = 12 + 16 * 3;
        var file = new List<byte>(new byte[headerLength + directoryLength * faces.Length]);
        var directories = new int[faces.Length];
        for (var i = 0; i < faces.Length; i++)
        {
            directories[i] = headerLength + directoryLength * i;
            var directory = new byte[directoryLength];
            BinaryPrimitives.WriteUInt32BigEndian(directory, 0x00010000);
            BinaryPrimitives.WriteUInt16BigEndian(directory.AsSpan(4), 3);
            var record = 12;
            foreach (var (tag, data) in tablesPerFace[i])
            {
                Encoding.ASCII.GetBytes(tag).CopyTo(directory, record);
                // The offset counts from the start of the whole file, in a collection too, and
                // must be taken before the data is appended. The four bytes between tag and
                // offset, the checksum, stay zero.
                BinaryPrimitives.WriteUInt32BigEndian(directory.AsSpan(record + 8), (uint)file.Count);
                BinaryPrimitives.WriteUInt32BigEndian(directory.AsSpan(record + 12), (uint)data.Length);
                file.AddRange(data);
                record += 16;
            }
            for (var b = 0; b < directoryLength; b++) file[directories[i] + b] = directory[b];
        }
        if (collection)
        {
            var header = new byte[headerLength];
            Encoding.ASCII.GetBytes("ttcf").CopyTo(header, 0);
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), 0x00010000);
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(8), (uint)faces.Length);
            for (var i = 0; i < faces.Length; i++) BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(12 + 4 * i), (uint)directories[i]);
            for (var b = 0; b < headerLength; b++) file[b] = header[b];
        }
        File.WriteAllBytes(path, file.ToArray());
    }

    private static (string Tag, byte[] Data)[] Tables(Face face)
    {
        var names = new List<(ushort Platform, ushort Encoding, ushort Language, ushort Id, string Text)> { (3, 1, 0x409, 1, face.Family) };
        if (face.Typographic is { } typographic) names.Add((3, 1, 0x409, 16, typographic));
        foreach (var (language, localName) in face.Localised ?? []) names.Add((3, 1, language, 1, localName));
        // Names the listing must leave alone: a style name and a Macintosh name in a script it does not read.
        names.Add((3, 1, 0x409, 2, face.Italic ? "Italic" : "Regular"));
        names.Add((1, 25, 33, 1, "ignored"));

        var storage = new List<byte>();
        var name = new byte[6 + 12 * names.Count];
        BinaryPrimitives.WriteUInt16BigEndian(name.AsSpan(2), (ushort)names.Count);
        // The texts start right after the records. For a plain "SimSun" face there are three
        // names, so that is at 6 + 12 * 3 = 42, with the texts at 0, 12 and 26 from there.
        BinaryPrimitives.WriteUInt16BigEndian(name.AsSpan(4), (ushort)name.Length);
        for (var i = 0; i < names.Count; i++)
        {
            var (platform, encoding, language, id, text) = names[i];
            var bytes = Encoding.BigEndianUnicode.GetBytes(text);
            var record = name.AsSpan(6 + 12 * i);
            BinaryPrimitives.WriteUInt16BigEndian(record, platform);
            BinaryPrimitives.WriteUInt16BigEndian(record[2..], encoding);
            BinaryPrimitives.WriteUInt16BigEndian(record[4..], language);
            BinaryPrimitives.WriteUInt16BigEndian(record[6..], id);
            // Length in bytes, not characters. The offset below is relative to the text storage
            // and must be read before this text is added.
            BinaryPrimitives.WriteUInt16BigEndian(record[8..], (ushort)bytes.Length);
            BinaryPrimitives.WriteUInt16BigEndian(record[10..], (ushort)storage.Count);
            storage.AddRange(bytes);
        }

        var os2 = new byte[96];
        BinaryPrimitives.WriteUInt16BigEndian(os2.AsSpan(0), 4);
        BinaryPrimitives.WriteUInt16BigEndian(os2.AsSpan(4), (ushort)face.Weight);
        BinaryPrimitives.WriteUInt16BigEndian(os2.AsSpan(6), (ushort)face.Width);
        // Italic wins over bold here, so a bold italic face gets bit 0 alone, while head below
        // sets both of its bits and holds 3. The weight field still says 700.
        BinaryPrimitives.WriteUInt16BigEndian(os2.AsSpan(62), (ushort)(face.Italic ? 1 : face.Weight >= 700 ? 0x20 : 0x40));
        var head = new byte[54];
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(44), (ushort)((face.Weight >= 700 ? 1 : 0) | (face.Italic ? 2 : 0)));
        return [("name", [.. name, .. storage]), ("OS/2", os2), ("head", head)];
    }
}
