using System.Collections.Concurrent;
using static StbTrueTypeSharp.StbTrueType;

namespace Volkaris.Engine.Text;

/// <summary>One loaded face: metrics in em units and coverage bitmaps of its glyphs.</summary>
internal sealed unsafe class FontFace
{
    // A face's data never changes once read, so every library of the run shares it; reading it from
    // several threads is safe.
    private static readonly ConcurrentDictionary<FontFaceSource, Lazy<FontFace?>> Loaded = new();
    private static int nextId;

    private readonly stbtt_fontinfo info;
    private readonly float unitsToEm;

    private FontFace(int id, FontFaceSource source, stbtt_fontinfo info)
    {
        Id = id;
        Source = source;
        this.info = info;
        unitsToEm = stbtt_ScaleForMappingEmToPixels(info, 1f);
        int ascent, descent, lineGap;
        stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        Ascent = ascent * unitsToEm;
        Descent = descent * unitsToEm;
        LineGap = lineGap * unitsToEm;
        int typoAscent, typoDescent, typoLineGap;
        if (stbtt_GetFontVMetricsOS2(info, &typoAscent, &typoDescent, &typoLineGap) != 0 && typoAscent - typoDescent > 0)
            Typographic = (typoAscent * unitsToEm, typoDescent * unitsToEm, typoLineGap * unitsToEm);
        else
            Typographic = (Ascent, Descent, LineGap);
    }

    /// <summary>Small number that tells faces apart in glyph keys.</summary>
    public int Id { get; }
    public FontFaceSource Source { get; }

    /// <summary>Height above the baseline, in em.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline, in em; negative.</summary>
    public float Descent { get; }

    public float LineGap { get; }

    /// <summary>
    /// The line the type designer drew the glyphs on (the OS/2 typographic metrics), in em; for
    /// Chinese faces this is the one-em square, tighter than the clipping box above. The clipping
    /// metrics serve when a face has none.
    /// </summary>
    public (float Ascent, float Descent, float LineGap) Typographic { get; }

    /// <summary>The face, loaded on first request; null when the file is missing or not a font the rasteriser reads.</summary>
    public static FontFace? Get(FontFaceSource source) =>
        Loaded.GetOrAdd(source, s => new Lazy<FontFace?>(() => Load(s))).Value;

    private static FontFace? Load(FontFaceSource source)
    {
        try
        {
            var data = File.ReadAllBytes(source.Path);
            int offset;
            fixed (byte* bytes = data)
                offset = stbtt_GetFontOffsetForIndex(bytes, source.Index);
            // The rasteriser keeps its own copy of the data.
            var info = offset < 0 ? null : CreateFont(data, offset);
            return info == null ? null : new FontFace(Interlocked.Increment(ref nextId), source, info);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>The glyph for a code point, or 0 when the face has none.</summary>
    public int FindGlyph(int codepoint) => stbtt_FindGlyphIndex(info, codepoint);

    /// <summary>Horizontal advance of a glyph, in em.</summary>
    public float Advance(int glyph)
    {
        int advance, bearing;
        stbtt_GetGlyphHMetrics(info, glyph, &advance, &bearing);
        return advance * unitsToEm;
    }

    /// <summary>
    /// Pixel box of a glyph at an em size of <paramref name="pixelSize"/>, relative to the pen on the
    /// baseline, y down.
    /// </summary>
    public (int X0, int Y0, int X1, int Y1) BitmapBox(int glyph, int pixelSize)
    {
        var scale = pixelSize * unitsToEm;
        int x0, y0, x1, y1;
        stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        return (x0, y0, x1, y1);
    }

    /// <summary>Draws the glyph's coverage into <paramref name="target"/> (row stride given) at the box's origin.</summary>
    public void Rasterise(int glyph, int pixelSize, Span<byte> target, int width, int height, int stride)
    {
        var scale = pixelSize * unitsToEm;
        fixed (byte* output = target)
            stbtt_MakeGlyphBitmap(info, output, width, height, stride, scale, scale, glyph);
    }
}
