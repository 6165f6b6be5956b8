/*
 * Checks the quads WorldText.UpdateLayout produces: centred on the node, scaled to the font size,
 * rebuilt when the text changes and absent without a font. Place puts a component on a new node of
 * a headless scene, and the tests call UpdateLayout themselves, so no frame has to be stepped.
 */
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Tests.Text;

namespace Volkaris.Engine.Tests.Rendering;

public class WorldTextTests
{
    private readonly HeadlessHost host = new();

    private WorldText Place(string text, Engine.Text.DynamicFont? font) =>
        host.Scene.CreateNode("FloatingText").AddComponent<WorldText>(t => (t.Text, t.Font) = (text, font));

    [Theory]
    [InlineData("+3人")]
    [InlineData("-12")]
    [InlineData("+55 金币")]
    public void ALineIsCentredOnTheNodeAtItsFontSize(string value)
    {
        var text = Place(value, TestFonts.NotoFont());

        var quads = text.UpdateLayout().Quads.ToArray();

        Assert.NotEmpty(quads);
        var left = quads.Min(q => q.Min.X);
        var right = quads.Max(q => q.Max.X);
        var bottom = quads.Min(q => q.Min.Y);
        var top = quads.Max(q => q.Max.Y);
        // Ink is not symmetric within its advance, so centred means within a few font pixels.
        Assert.InRange((left + right) / 2f, -4f, 4f);
        // The vertical tolerance is twice the horizontal one.
        Assert.InRange((bottom + top) / 2f, -8f, 8f);
        // A glyph's ink stays within the line, which is about the font size tall.
        Assert.InRange(top - bottom, 0.4f * text.FontSize, 1.3f * text.FontSize);
    }

    [Fact]
    public void ANewStringIsLaidOutAgain()
    {
        var text = Place("-12", TestFonts.NotoFont());
        var width = text.UpdateLayout().TextSize.X;

        // The new string begins with the old one, so a stale layout would keep the same width and
        // fail.
        text.Text = "-1234";
        Assert.True(text.UpdateLayout().TextSize.X > width);
    }

    /// <summary>
    /// A null font is a valid state: the layout comes back empty instead of throwing.
    /// </summary>
    [Fact]
    public void WithoutAFontNothingIsDrawn()
    {
        Assert.True(Place("+3人", null).UpdateLayout().Quads.IsEmpty);
    }
}
