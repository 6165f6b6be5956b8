namespace Volkaris.Engine.Text;

/// <summary>
/// One square page of 8-bit glyph coverage, row 0 at the bottom like every texture. <see cref="Version"/>
/// starts at 1 and grows whenever glyphs are added, so a renderer re-uploads the page when its copy is older.
/// </summary>
public sealed class AtlasPage
{
    internal AtlasPage(int index, int size)
    {
        Index = index;
        Size = size;
        Pixels = new byte[size * size];
    }

    /// <summary>Position of the page in <see cref="GlyphAtlas.Pages"/>.</summary>
    public int Index { get; }

    /// <summary>Width and height in pixels.</summary>
    public int Size { get; }

    /// <summary>Coverage 0..255, <see cref="Size"/> bytes per row, bottom row first.</summary>
    public byte[] Pixels { get; }

    public int Version { get; private set; } = 1;

    internal void MarkChanged() => Version++;
}
