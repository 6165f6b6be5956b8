/*
 * Checks how TextLayout breaks, aligns, sizes and places text, with a font whose Chinese
 * characters are one em wide so that expected positions can be worked out by hand. Most tests
 * change a few Settings with a with expression, pass them to Lay, which updates a new TextLayout
 * once, and then read its lines, carets, quads or text size. The last two tests keep one
 * TextLayout over several updates, because they check what it reuses. The y axis points up, so
 * later lines have smaller baselines.
 */
using System.Numerics;
using Volkaris.Engine.Text;

namespace Volkaris.Engine.Tests.Text;

public class TextLayoutTests
{
    // Noto Sans CJK: every Chinese character is one em wide and a line is 1.448 em high.
    private const float LineHeightEm = 1.448f;
    /// <summary>
    /// Absolute difference allowed, in layout units, for float rounding in products such as 1.448 *
    /// 40 = 57.92.
    /// </summary>
    private const float Tolerance = 0.01f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts with a font
    /// of its own.
    /// </summary>
    private readonly DynamicFont font = TestFonts.NotoFont();

    /// <summary>
    /// All but font and size stay at their defaults; several tests rely on those defaults wrapping
    /// long lines and dropping lines that do not fit.
    /// </summary>
    private TextLayoutSettings Settings(int size) => new(font, size);

    private static TextLayout Lay(string text, Vector2 rectangle, TextLayoutSettings settings)
    {
        var layout = new TextLayout();
        layout.Update(text, rectangle, settings);
        return layout;
    }

    /// <summary>
    /// Start and End index into the text, End exclusive, so a hanging space or a newline between
    /// two lines is left out. An empty line has Start equal to End and shows as nothing between two
    /// bars.
    /// </summary>
    private static string LineTexts(TextLayout layout, string text) =>
        string.Join("|", layout.Lines.Select(l => text[l.Start..l.End]));

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0, 1)]
    [InlineData(TextAlignment.TopCentre, 0.5, 1)]
    [InlineData(TextAlignment.TopRight, 1, 1)]
    [InlineData(TextAlignment.MiddleLeft, 0, 0.5)]
    [InlineData(TextAlignment.MiddleCentre, 0.5, 0.5)]
    [InlineData(TextAlignment.MiddleRight, 1, 0.5)]
    [InlineData(TextAlignment.BottomLeft, 0, 0)]
    [InlineData(TextAlignment.BottomCentre, 0.5, 0)]
    [InlineData(TextAlignment.BottomRight, 1, 0)]
    public void AlignmentSharesTheFreeSpaceOfTheRectangle(TextAlignment alignment, float across, float up)
    {
        // Two characters of size 40 are 80 wide and 57.92 high, which leaves 320 across and 142.08
        // up to share. MiddleCentre takes half of each: X 160, bottom 71.04.
        var layout = Lay("金币", new Vector2(400, 200), Settings(40) with { Alignment = alignment });

        var line = Assert.Single(layout.Lines);
        var caret = layout.GetCaret(0);
        Assert.Equal(80f, line.Width, Tolerance);
        Assert.Equal(across * (400 - 80), line.X, Tolerance);
        Assert.Equal(LineHeightEm * 40, caret.Height, Tolerance);
        Assert.Equal(up * (200 - caret.Height), caret.Bottom.Y, Tolerance);
    }

    [Fact]
    public void ARectangleOfNoSizeCentresTheTextOnItsOrigin()
    {
        // Floating 3D texts are laid out this way, around their node's position.
        var settings = Settings(48) with { HorizontalOverflow = HorizontalOverflow.Overflow, VerticalOverflow = VerticalOverflow.Overflow };

        // The line is 96 wide in a rectangle of width 0, so the free space is -96 and half of it
        // puts the line at -48. Without horizontal overflow the two characters would have no room
        // to share a line.
        var layout = Lay("金币", Vector2.Zero, settings);

        var line = Assert.Single(layout.Lines);
        Assert.Equal(-48f, line.X, Tolerance);
        var caret = layout.GetCaret(0);
        Assert.Equal(0f, caret.Bottom.Y + caret.Height / 2, Tolerance);
        Assert.Equal(2, layout.Quads.Length);
    }

    /// <summary>
    /// With the comma, 一二三 would fit in 60, but the comma would then start the next line, so 三
    /// moves down with it: 三，四 fills the second line and 五 is left for a third.
    /// </summary>
    [Theory]
    [InlineData("一二三四五六七", "一二三|四五六|七")]
    [InlineData("一二三，四五", "一二|三，四|五")] // a comma never starts a line
    [InlineData("（一）二三四", "（一）|二三四")] // nor does an opening bracket end one
    [InlineData("一二三 四", "一二三|四")] // a space hangs at the end of the line
    [InlineData("一\n二三", "一|二三")]
    [InlineData("一\n\n二", "一||二")]
    public void ChineseWrapsBetweenAnyTwoCharacters(string text, string expected)
    {
        // Three characters of size 20 fit into 65 units.
        var layout = Lay(text, new Vector2(65, 500), Settings(20));

        Assert.Equal(expected, LineTexts(layout, text));
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 65f));
    }

    [Fact]
    public void LatinWrapsBetweenWords()
    {
        const string text = "alpha beta go";
        // Measured, because Latin letters have no fixed width to calculate with. One unit less
        // forces a break after alpha, while the shorter "beta go" still fits on one line.
        var twoWords = Lay("alpha beta", new Vector2(1000, 500), Settings(20)).Lines[0].Width;

        var layout = Lay(text, new Vector2(twoWords - 1, 500), Settings(20));

        Assert.Equal("alpha|beta go", LineTexts(layout, text));
    }

    [Fact]
    public void AWordLongerThanTheLineIsCutWhereItRunsOut()
    {
        const string text = "abcdefghijklmnop";

        var layout = Lay(text, new Vector2(50, 500), Settings(20));

        Assert.True(layout.Lines.Count > 2);
        // Joining the lines gives back the whole text, so no character is lost or repeated at a
        // cut.
        Assert.Equal(text, string.Concat(layout.Lines.Select(l => text[l.Start..l.End])));
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 50f));
    }

    [Fact]
    public void OverflowKeepsOneLineAndBreaksOnlyAtNewLines()
    {
        var layout = Lay("一二三四五六七\n八", new Vector2(65, 500), Settings(20) with { HorizontalOverflow = HorizontalOverflow.Overflow });

        // Seven characters of 20 run to 140, past the 65 of the rectangle; only the newline starts
        // a second line.
        Assert.Equal([140f, 20f], layout.Lines.Select(l => l.Width));
    }

    [Theory]
    [InlineData(VerticalOverflow.Truncate, 100, 3)]
    [InlineData(VerticalOverflow.Truncate, 60, 2)]
    [InlineData(VerticalOverflow.Truncate, 10, 1)] // the first line shows even when it is too tall
    [InlineData(VerticalOverflow.Overflow, 10, 3)]
    public void TruncateDropsTheLinesBelowTheRectangle(VerticalOverflow overflow, float height, int lines)
    {
        // Lines of size 20 are 28.96 high.
        var layout = Lay("一\n二\n三", new Vector2(100, height), Settings(20) with { VerticalOverflow = overflow });

        // Height 60 holds two lines (57.92) but not three (86.88). TextSize counts the lines that
        // were kept, even where they are taller than the rectangle.
        Assert.Equal(lines, layout.Lines.Count);
        Assert.Equal(LineHeightEm * 20 * lines, layout.TextSize.Y, Tolerance);
    }

    [Theory]
    [InlineData(false, 1.448f, 2)]
    [InlineData(true, 1f, 3)]
    public void TypographicLinesUseTheChineseEmSquareSoMoreLinesFit(bool typographic, float lineEm, int linesIn70)
    {
        // The first line takes its plain height and each further one the spaced height.
        // Typographic lines need 20 + 2 * 24 = 68, so three fit into 70; the others need 28.96 +
        // 34.75 = 63.71 for two, and a third does not fit.
        var chosen = TestFonts.Library().CreateFont(32, typographic, TestFonts.Noto);
        var layout = Lay("一\n二\n三", new Vector2(100, 70), new TextLayoutSettings(chosen, 20) { LineSpacing = 1.2f });

        Assert.Equal(typographic, chosen.TypographicLines);
        Assert.Equal(linesIn70, layout.Lines.Count);
        Assert.Equal(lineEm * 20 * 1.2f, layout.Lines[0].Baseline - layout.Lines[1].Baseline, Tolerance);
    }

    [Theory]
    [InlineData(0.9f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void LineSpacingScalesTheDistanceBetweenBaselines(float spacing)
    {
        var layout = Lay("一\n二", new Vector2(100, 100), Settings(20) with { LineSpacing = spacing, VerticalOverflow = VerticalOverflow.Overflow });

        // Spacing scales the step between baselines but not the height of the first line. At 1.5
        // the step is 43.44 and the total 28.96 + 43.44 = 72.4.
        Assert.Equal(LineHeightEm * 20 * spacing, layout.Lines[0].Baseline - layout.Lines[1].Baseline, Tolerance);
        Assert.Equal(LineHeightEm * 20 * (1 + spacing), layout.TextSize.Y, Tolerance);
    }

    /// <summary>
    /// At 46, two characters fit per line (92 of 130) and three lines are 199.8 high; at 47 they
    /// would be 204.2, over 200. The last two cases stop at MaxSize and MinSize, the latter
    /// although even size 10 does not fit. The 32 given to Settings limits nothing here.
    /// </summary>
    [Theory]
    [InlineData(130, 40, HorizontalOverflow.Wrap, 21)] // 22 would need a second line
    [InlineData(130, 200, HorizontalOverflow.Wrap, 46)] // three lines of two
    [InlineData(130, 200, HorizontalOverflow.Overflow, 21)] // one line, as wide as the rectangle allows
    [InlineData(5000, 5000, HorizontalOverflow.Wrap, 60)]
    [InlineData(5, 5, HorizontalOverflow.Wrap, 10)]
    public void BestFitChoosesTheLargestSizeThatFits(float width, float height, HorizontalOverflow overflow, int expected)
    {
        var settings = Settings(32) with { BestFit = true, MinSize = 10, MaxSize = 60, HorizontalOverflow = overflow };

        var layout = Lay("一二三四五六", new Vector2(width, height), settings);

        Assert.Equal(expected, layout.FontSize);
        // The distance between the first two carets is one character's advance, so this shows that
        // the text was really laid out at the reported size.
        Assert.Equal(expected, layout.GetCaret(1).Bottom.X - layout.GetCaret(0).Bottom.X, Tolerance);
    }

    [Fact]
    public void CaretsFollowTheCharactersAcrossLines()
    {
        const string text = "金币 \n币";
        var layout = Lay(text, new Vector2(400, 200), Settings(40) with { Alignment = TextAlignment.MiddleLeft });

        // Caret i stands before character i: 2 is before the space, 3 after it and before the
        // newline, and 4 opens the second line.
        var xs = Enumerable.Range(0, 4).Select(i => layout.GetCaret(i).Bottom.X).ToArray();
        Assert.Equal(0f, xs[0], Tolerance);
        Assert.Equal(40f, xs[1], Tolerance);
        Assert.Equal(80f, xs[2], Tolerance);
        Assert.True(xs[3] > 80f, "a typed space moves the caret");

        var secondLine = layout.GetCaret(4);
        Assert.Equal(0f, secondLine.Bottom.X, Tolerance);
        Assert.Equal(LineHeightEm * 40, layout.GetCaret(0).Bottom.Y - secondLine.Bottom.Y, Tolerance);
        // An index past the end gives the caret at the end of the text.
        Assert.Equal(layout.GetCaret(text.Length), layout.GetCaret(text.Length + 5));
    }

    [Fact]
    public void AnEmptyTextHasOneEmptyLineAndACaret()
    {
        var layout = Lay("", new Vector2(400, 100), Settings(40) with { Alignment = TextAlignment.MiddleLeft });

        Assert.True(layout.Quads.IsEmpty);
        Assert.Single(layout.Lines);
        var caret = layout.GetCaret(0);
        Assert.Equal(0f, caret.Bottom.X);
        // The empty line still has its full height of 57.92, so the caret's bottom is at (100 -
        // 57.92) / 2 = 21.04.
        Assert.Equal((100 - LineHeightEm * 40) / 2, caret.Bottom.Y, Tolerance);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.37f)]
    [InlineData(2f)]
    public void GlyphsLandOnWholeScreenPixelsAtTheirRasterisedSize(float rasterScale)
    {
        var layout = Lay("金币 V7", new Vector2(333, 77), Settings(28) with { RasterScale = rasterScale });

        // Five characters but four quads, since the space draws nothing.
        Assert.Equal(4, layout.Quads.Length);
        foreach (var quad in layout.Quads)
        {
            var min = quad.Min * rasterScale;
            var max = quad.Max * rasterScale;
            foreach (var v in new[] { min.X, min.Y, max.X, max.Y })
                Assert.Equal(MathF.Round(v), v, 0.001f);
            // The quad covers as many screen pixels as its glyph has in the source, so the glyph
            // is drawn without being resampled.
            Assert.Equal(quad.Source.Width, max.X - min.X, 0.001f);
            Assert.Equal(quad.Source.Height, max.Y - min.Y, 0.001f);
        }
    }

    [Fact]
    public void AnUnchangedTextIsNotLaidOutAgainAndAllocatesNothing()
    {
        var layout = new TextLayout();
        var settings = Settings(32);
        var size = new Vector2(300, 80);
        Assert.True(layout.Update("金币 120", size, settings));
        // A new string object with the same characters must count as unchanged, so the comparison
        // has to be by content, not by reference.
        Assert.False(layout.Update(new string("金币 120"), size, settings));
        Assert.True(layout.Update("金币 120", size, settings with { Bold = true }));

        Assert.Equal(0, Allocations.Fewest(() =>
        {
            // The with expression runs inside the measured code, so reaching zero also needs
            // TextLayoutSettings to be a value type.
            for (var i = 0; i < 100; i++)
                layout.Update("金币 120", size, settings with { Bold = true });
        }));
    }

    [Fact]
    public void ChangingBetweenKnownTextsReusesTheBuffers()
    {
        var layout = new TextLayout();
        var settings = Settings(32);
        var size = new Vector2(300, 80);
        string[] texts = ["金币 120", "金币 2", "金币 1021"];
        // Lays out each text once first, so that buffers and glyphs exist before measuring. The
        // measured loop changes the text on each turn, so it does lay out again and cannot pass by
        // skipping the work.
        foreach (var text in texts)
            layout.Update(text, size, settings);

        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (var i = 0; i < 100; i++)
                layout.Update(texts[i % texts.Length], size, settings);
        }));
    }
}
