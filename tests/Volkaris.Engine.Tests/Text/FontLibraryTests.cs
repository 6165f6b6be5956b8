/*
 * Tests of how fonts pick a family for each character and how their glyphs are rasterised into a
 * shared atlas. A library creates fonts from a chain of family names, Lay runs a text through a
 * layout, and the resulting quads point at pixels on the atlas pages, which Ink counts. The
 * library's rasterisation count and the page versions show whether work was reused. Glyphs are
 * shared by all fonts of one library, so tests that count them use a library of their own.
 */
using System.Numerics;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Text;

namespace Volkaris.Engine.Tests.Text;

public class FontLibraryTests
{
    private static readonly Vector2 Wide = new(1000, 200);

    /// <summary>
    /// The size given here decides which glyphs are drawn, not the size the font was created with,
    /// so two fonts created at 32 and 40 can ask for the same ones.
    /// </summary>
    private static TextLayout Lay(string text, DynamicFont font, int size = 32, bool bold = false)
    {
        var layout = new TextLayout();
        layout.Update(text, Wide, new TextLayoutSettings(font, size) { Bold = bold });
        return layout;
    }

    /// <summary>
    /// Counts the pixels with any coverage inside the quad's source rectangle. Pixels are stored
    /// row by row, so the page size is the step from one row to the next, and the rectangle keeps
    /// neighbouring glyphs out of the count.
    /// </summary>
    private static int Ink(GlyphQuad quad)
    {
        var ink = 0;
        var source = quad.Source;
        for (var y = source.Y; y < source.Y + source.Height; y++)
            for (var x = source.X; x < source.X + source.Width; x++)
                ink += quad.Page.Pixels[y * quad.Page.Size + x] > 0 ? 1 : 0;
        return ink;
    }

    [Fact]
    public void EachCharacterComesFromTheFirstFamilyOfTheChainThatHasIt()
    {
        var font = TestFonts.Library().CreateFont(32, "Microsoft YaHei", TestFonts.Droid, TestFonts.Noto);

        Assert.False(font.UsesDefault);
        // The first name asked for is not available and drops out, so the chain begins with the
        // second. Only two names are compared, as more may follow.
        Assert.Equal([TestFonts.Droid, TestFonts.Noto], font.FamilyNames.Take(2));
        Assert.Equal(TestFonts.Droid, font.FamilyOf('金'));
        Assert.Equal(TestFonts.Noto, font.FamilyOf('V')); // Droid Sans Fallback has no Latin letters
    }

    [Fact]
    public void AMixedTextRendersBothScripts()
    {
        var font = TestFonts.Library().CreateFont(32, TestFonts.Droid, TestFonts.Noto);

        var quads = Lay("金V", font).Quads.ToArray();

        Assert.Equal(2, quads.Length);
        // A quad alone does not prove that anything was drawn; a glyph missing from the page would
        // still have a place in the layout.
        Assert.All(quads, q => Assert.True(Ink(q) > 20, "glyph has no ink"));
        Assert.True(quads[1].Min.X > quads[0].Min.X);
    }

    [Fact]
    public void WithNoNamedFamilyTheSystemDefaultsStillDrawBothScripts()
    {
        var font = TestFonts.Library().CreateFont(40, "Microsoft YaHei", "SimHei", "Arial");

        // None of the three names is available here, so the font has nothing but the defaults to
        // draw from.
        Assert.True(font.UsesDefault);
        Assert.Equal(2, Lay("金V", font).Quads.Length);
    }

    [Fact]
    public void WithoutAnyFontTextsDrawNothingAndOneLineIsLogged()
    {
        var log = new MemoryLogger();
        var font = new FontLibrary(new TestFonts.NoFonts(), log).CreateFont(32, "Arial");

        var layout = Lay("金币 V", font);

        Assert.False(font.CanRender);
        Assert.True(layout.Quads.IsEmpty);
        Assert.Equal(default, layout.GetCaret(2).Height);
        // One line for the font, not one per character: the text has several that cannot be drawn.
        var line = Assert.Single(log.Lines);
        Assert.Contains("Arial", line);
    }

    [Fact]
    public void EachGlyphIsRasterisedOncePerFaceSizeAndBoldness()
    {
        var library = TestFonts.Library();
        var first = library.CreateFont(32, TestFonts.Noto);
        var second = library.CreateFont(40, TestFonts.Noto); // a second font of the same family shares the glyphs

        Lay("金币金币", first);
        var afterFirst = library.RasterisationCount;
        Lay("币金", second);
        Lay("金币", first);

        // Four characters but two different ones, so two rasterisations. The second font and the
        // reversed order add none, as family, size and boldness are the same.
        Assert.Equal(2, afterFirst);
        Assert.Equal(afterFirst, library.RasterisationCount);

        Lay("金", first, size: 33);
        Lay("金", first, bold: true);
        // Size 33 and bold each make a new glyph of the same character, hence exactly two more.
        Assert.Equal(afterFirst + 2, library.RasterisationCount);
    }

    [Fact]
    public void APageChangesVersionOnlyWhenGlyphsAreAdded()
    {
        var library = TestFonts.Library();
        var font = library.CreateFont(32, TestFonts.Noto);
        Lay("金", font);
        var page = library.Atlas.Pages[0];
        var version = page.Version;

        Lay("金", font);
        // A new version tells a reader of the page that its pixels changed, so laying out known
        // glyphs must leave it alone.
        Assert.Equal(version, page.Version);

        Lay("币", font);
        Assert.NotEqual(version, page.Version);
    }

    [Fact]
    public void PreparedCharactersAreNotRasterisedAgainWhenLaidOut()
    {
        var library = TestFonts.Library();
        var font = library.CreateFont(40, TestFonts.Noto);

        font.RequestCharacters("人数 x2", 48, bold: true);
        var prepared = library.RasterisationCount;
        // Size and boldness must match the request; at the font's own size of 40 these would be
        // other glyphs, and the count would rise.
        Lay("人数 x2", font, size: 48, bold: true);

        Assert.Equal(prepared, library.RasterisationCount);
    }

    [Fact]
    public void BoldUsesTheFamilysBoldFaceOrThickensTheRegularOne()
    {
        var library = TestFonts.Library();
        var withBoldFace = library.CreateFont(32, TestFonts.Noto);
        var withoutBoldFace = library.CreateFont(32, TestFonts.Droid);

        var notoRegular = Ink(Lay("金", withBoldFace).Quads[0]);
        var notoBold = Ink(Lay("金", withBoldFace, bold: true).Quads[0]);
        // This family has no bold face, so its bold glyph is made from the regular outline, while
        // the other family brings a face of its own.
        var droidRegular = Lay("金", withoutBoldFace).Quads[0];
        var droidBold = Lay("金", withoutBoldFace, bold: true).Quads[0];

        Assert.True(notoBold > notoRegular);
        Assert.True(Ink(droidBold) > Ink(droidRegular));
        // Synthesised strokes grow by a pixel on each side at this size.
        Assert.Equal(droidRegular.Source.Width + 2, droidBold.Source.Width);
    }
}
