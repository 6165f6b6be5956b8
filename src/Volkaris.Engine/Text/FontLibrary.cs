using Volkaris.Engine.Platform;
using Volkaris.Engine.Rendering;

namespace Volkaris.Engine.Text;

/// <summary>
/// Owns the loaded faces and the glyph atlas of a run. Fonts made by one library share its faces and
/// glyphs, so each glyph is rasterised once per face, pixel size and boldness, on first use.
/// </summary>
public sealed class FontLibrary
{
    /// <summary>Largest em size glyphs are rasterised at; larger requests are drawn at this size, scaled.</summary>
    public const int MaxPixelSize = 512;

    private readonly IFontLocator locator;
    private readonly ILogger log;
    private readonly Dictionary<FontFaceSource, FontFace?> faces = [];
    private readonly Dictionary<GlyphKey, Glyph> glyphs = [];
    private byte[] scratch = [];
    private byte[] dilated = [];

    public FontLibrary() : this(DesktopPlatform.Current.CreateFontLocator(), new ConsoleLogger()) { }

    /// <param name="locator">Where installed families are found.</param>
    /// <param name="log">Receives one warning per problem (unreadable font file, no font at all).</param>
    public FontLibrary(IFontLocator locator, ILogger log)
    {
        this.locator = locator;
        this.log = log;
    }

    public GlyphAtlas Atlas { get; } = new();

    /// <summary>How many glyph bitmaps have been made so far.</summary>
    public int RasterisationCount { get; private set; }

    /// <summary>
    /// A font that tries <paramref name="familyNames"/> in order for each character, then the system's
    /// default faces. When nothing at all is installed the font renders nothing.
    /// </summary>
    /// <param name="size">The font's own size, for texts that do not set one.</param>
    public DynamicFont CreateFont(int size, params string[] familyNames) => CreateFont(size, typographicLines: false, familyNames);

    /// <summary>As above; <paramref name="typographicLines"/> spaces lines by the faces' typographic metrics.</summary>
    public DynamicFont CreateFont(int size, bool typographicLines, params string[] familyNames)
    {
        var chain = new List<DynamicFont.Family>();
        foreach (var name in familyNames)
            AddFamily(chain, locator.Find(name));
        var anyNamed = chain.Count > 0;
        foreach (var fallback in locator.FindDefaults())
            AddFamily(chain, fallback);
        if (chain.Count == 0)
            log.Warning($"No usable font: none of \"{string.Join("\", \"", familyNames)}\" nor a system default face is installed; texts will be blank.");
        return new DynamicFont(this, size, chain, usesDefault: !anyNamed, typographicLines);
    }

    private void AddFamily(List<DynamicFont.Family> chain, FontFamilySource? source)
    {
        if (source == null || chain.Exists(f => f.Regular.Source == source.Regular))
            return;
        if (LoadFace(source.Regular) is not { } regular)
            return;
        var bold = source.Bold == null ? null : LoadFace(source.Bold);
        chain.Add(new DynamicFont.Family(source.Family, regular, bold));
    }

    private FontFace? LoadFace(FontFaceSource source)
    {
        if (faces.TryGetValue(source, out var face))
            return face;
        face = FontFace.Get(source);
        if (face == null)
            log.Warning($"Font file {source.Path} (face {source.Index}) could not be read; skipping it.");
        faces[source] = face;
        return face;
    }

    /// <summary>The glyph's bitmap at an em size of <paramref name="pixelSize"/>, rasterised on first use.</summary>
    internal Glyph GetGlyph(FontFace face, int glyph, int pixelSize, bool synthesiseBold)
    {
        var key = new GlyphKey(face.Id, glyph, pixelSize, synthesiseBold);
        if (!glyphs.TryGetValue(key, out var result))
        {
            result = Rasterise(face, glyph, pixelSize, synthesiseBold ? BoldRadius(pixelSize) : 0);
            glyphs.Add(key, result);
        }
        return result;
    }

    /// <summary>Stroke widening of a synthesised bold: about one pixel per 32 pixels of size.</summary>
    internal static int BoldRadius(int pixelSize) => Math.Max(1, GameMath.RoundToInt(pixelSize / 32f));

    private Glyph Rasterise(FontFace face, int glyph, int pixelSize, int boldRadius)
    {
        RasterisationCount++;
        var (x0, y0, x1, y1) = face.BitmapBox(glyph, pixelSize);
        int inkWidth = x1 - x0, inkHeight = y1 - y0;
        if (inkWidth <= 0 || inkHeight <= 0)
            return default;

        int width = inkWidth + 2 * boldRadius, height = inkHeight + 2 * boldRadius;
        if (!Atlas.TryReserve(width, height, out var page, out var x, out var y))
            return default;

        var coverage = Grow(ref scratch, width * height);
        coverage.Clear();
        face.Rasterise(glyph, pixelSize, coverage[(boldRadius * width + boldRadius)..], inkWidth, inkHeight, width);
        if (boldRadius > 0)
            Dilate(coverage, Grow(ref dilated, width * height), width, height, boldRadius);
        // The rasteriser draws top row first; pages keep the bottom row first.
        for (var row = 0; row < height; row++)
            coverage.Slice(row * width, width).CopyTo(page.Pixels.AsSpan((y + height - 1 - row) * page.Size + x, width));
        page.MarkChanged();
        return new Glyph(page, new PixelRect(x, y, width, height), x0 - boldRadius, -(y1 + boldRadius));
    }

    /// <summary>Widens the strokes: each pixel takes the strongest coverage within the radius (a box, rows then columns).</summary>
    private static void Dilate(Span<byte> coverage, Span<byte> temp, int width, int height, int radius)
    {
        StrongestAlongLines(coverage, temp, lines: height, length: width, lineStep: width, step: 1, radius);
        StrongestAlongLines(temp, coverage, lines: width, length: height, lineStep: 1, step: width, radius);
    }

    private static void StrongestAlongLines(
        ReadOnlySpan<byte> source, Span<byte> target, int lines, int length, int lineStep, int step, int radius)
    {
        for (var line = 0; line < lines; line++)
            for (var i = 0; i < length; i++)
            {
                byte max = 0;
                for (int k = Math.Max(0, i - radius), end = Math.Min(length - 1, i + radius); k <= end; k++)
                    max = Math.Max(max, source[line * lineStep + k * step]);
                target[line * lineStep + i * step] = max;
            }
    }

    private static Span<byte> Grow(ref byte[] buffer, int length)
    {
        if (buffer.Length < length)
            buffer = new byte[Math.Max(length, buffer.Length * 2)];
        return buffer.AsSpan(0, length);
    }

    private readonly record struct GlyphKey(int Face, int Glyph, int PixelSize, bool SynthesisedBold);
}
