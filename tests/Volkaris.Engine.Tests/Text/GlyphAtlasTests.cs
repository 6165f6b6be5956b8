/*
 * Tests that the glyph atlas hands out areas that keep clear of each other and of the page edges,
 * opens new pages as needed and refuses what cannot fit.
 */
using Volkaris.Engine.Text;

namespace Volkaris.Engine.Tests.Text;

public class GlyphAtlasTests
{
    private readonly record struct Placed(int Page, int X, int Y, int Width, int Height)
    {
        /// <summary>True also when they touch: bilinear sampling needs a blank pixel between glyphs.</summary>
        public bool Touches(Placed o) =>
            Page == o.Page && X <= o.X + o.Width && o.X <= X + Width && Y <= o.Y + o.Height && o.Y <= Y + Height;
    }

    [Fact]
    public void ReservedAreasStayOnTheirPageWithBlankPixelsBetween()
    {
        var atlas = new GlyphAtlas();
        var placed = new List<Placed>();
        var random = new Random(7);

        // Enough mixed glyph sizes to fill more than one page.
        for (var i = 0; i < 3000; i++)
        {
            int width = random.Next(4, 60), height = random.Next(4, 70);
            Assert.True(atlas.TryReserve(width, height, out var page, out var x, out var y));
            // Both bounds are allowed values, so at least one blank pixel remains along each edge
            // of the page.
            Assert.InRange(x, 1, GlyphAtlas.PageSize - width - 1);
            Assert.InRange(y, 1, GlyphAtlas.PageSize - height - 1);
            placed.Add(new Placed(page.Index, x, y, width, height));
        }

        Assert.True(atlas.Pages.Count > 1);
        Assert.Equal(Enumerable.Range(0, atlas.Pages.Count), atlas.Pages.Select(p => p.Index));
        for (var i = 0; i < placed.Count; i++)
            for (var j = i + 1; j < placed.Count; j++)
                Assert.False(placed[i].Touches(placed[j]), $"{placed[i]} touches {placed[j]}");
    }

    [Fact]
    public void ABitmapLargerThanAPageIsRefused()
    {
        var atlas = new GlyphAtlas();

        // With a blank pixel on both sides, a full page width can never fit. The refusal must come
        // before a page is opened, or an empty one would be left behind.
        Assert.False(atlas.TryReserve(GlyphAtlas.PageSize, 10, out _, out _, out _));
        Assert.Empty(atlas.Pages);
    }
}
