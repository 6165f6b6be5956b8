namespace Volkaris.Engine.Text;

/// <summary>
/// A font made from a chain of installed families: each character comes from the first family that
/// has it, so Latin letters and Chinese characters mix in one text. Made by <see cref="FontLibrary.CreateFont"/>.
/// </summary>
public sealed class DynamicFont
{
    // Synthesised bold glyphs are wider, so they advance a little further.
    private const float SynthesisedBoldAdvance = 1f / 32f;

    private readonly IReadOnlyList<Family> chain;
    private readonly Dictionary<int, CharGlyph> resolved = [];

    internal DynamicFont(FontLibrary library, int size, IReadOnlyList<Family> chain, bool usesDefault, bool typographicLines = false)
    {
        TypographicLines = typographicLines;
        Library = library;
        Size = size;
        this.chain = chain;
        UsesDefault = usesDefault;
        FamilyNames = chain.Select(f => f.Name).ToArray();
    }

    public FontLibrary Library { get; }

    /// <summary>The size the font was made with; each text sets its own.</summary>
    public int Size { get; }

    /// <summary>The families found, in the order they are tried, system defaults last.</summary>
    public IReadOnlyList<string> FamilyNames { get; }

    /// <summary>True when none of the asked-for families is installed and only the system defaults serve.</summary>
    public bool UsesDefault { get; }

    /// <summary>False when no face at all could be found: texts in this font draw nothing.</summary>
    public bool CanRender => chain.Count > 0;

    /// <summary>Lines are spaced by the faces' typographic metrics instead of their clipping boxes.</summary>
    public bool TypographicLines { get; }

    /// <summary>Line metrics, in em, come from the first family so that a line's height does not depend on its characters.</summary>
    internal float Ascent => chain.Count == 0 ? 0f : TypographicLines ? chain[0].Regular.Typographic.Ascent : chain[0].Regular.Ascent;
    internal float Descent => chain.Count == 0 ? 0f : TypographicLines ? chain[0].Regular.Typographic.Descent : chain[0].Regular.Descent;
    internal float LineGap => chain.Count == 0 ? 0f : TypographicLines ? chain[0].Regular.Typographic.LineGap : chain[0].Regular.LineGap;

    /// <summary>Rasterises the glyphs of <paramref name="text"/> now, so that the first frame that shows it does not.</summary>
    public void RequestCharacters(string text, int size, bool bold, float rasterScale = 1f)
    {
        var pixelSize = PixelSize(size, rasterScale);
        foreach (var rune in text.EnumerateRunes())
        {
            var glyph = Resolve(rune.Value, bold);
            if (glyph.Face != null)
                Library.GetGlyph(glyph.Face, glyph.Index, pixelSize, glyph.SynthesisedBold);
        }
    }

    /// <summary>The em size glyphs are rasterised at for a text of <paramref name="size"/> drawn at <paramref name="rasterScale"/> pixels per unit.</summary>
    internal static int PixelSize(float size, float rasterScale) =>
        Math.Clamp(GameMath.RoundToInt(size * rasterScale), 1, FontLibrary.MaxPixelSize);

    /// <summary>Which face draws a character, and how far it advances; control characters draw nothing.</summary>
    internal CharGlyph Resolve(int codepoint, bool bold)
    {
        var key = codepoint * 2 + (bold ? 1 : 0);
        if (resolved.TryGetValue(key, out var found))
            return found;
        found = codepoint < 0x20 || chain.Count == 0 ? default : Find(codepoint, bold);
        resolved.Add(key, found);
        return found;
    }

    private CharGlyph Find(int codepoint, bool bold)
    {
        foreach (var family in chain)
        {
            var face = bold ? family.Bold ?? family.Regular : family.Regular;
            var index = face.FindGlyph(codepoint);
            if (index != 0)
                return Glyph(face, index, bold && family.Bold == null);
        }
        // Nobody has it: the first face's "missing" box shows that something is there.
        return Glyph(chain[0].Regular, 0, bold);
    }

    private static CharGlyph Glyph(FontFace face, int index, bool synthesisedBold) =>
        new(face, index, face.Advance(index) + (synthesisedBold ? SynthesisedBoldAdvance : 0f), synthesisedBold);

    /// <summary>Name of the family that draws <paramref name="codepoint"/>, or null when none can.</summary>
    internal string? FamilyOf(int codepoint)
    {
        var face = Resolve(codepoint, bold: false).Face;
        return chain.FirstOrDefault(f => f.Regular == face)?.Name;
    }

    internal sealed record Family(string Name, FontFace Regular, FontFace? Bold);

    /// <param name="Advance">In em, bold widening included.</param>
    internal readonly record struct CharGlyph(FontFace? Face, int Index, float Advance, bool SynthesisedBold);
}
