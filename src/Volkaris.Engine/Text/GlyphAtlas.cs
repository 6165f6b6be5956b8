namespace Volkaris.Engine.Text;

/// <summary>Packs glyph bitmaps onto pages in shelves; a new page opens when the last one is full.</summary>
public sealed class GlyphAtlas
{
    /// <summary>Width and height of every page.</summary>
    public const int PageSize = 1024;

    // Blank pixels around each glyph, so bilinear sampling never picks up a neighbour.
    private const int Padding = 1;

    private readonly List<AtlasPage> pages = [];
    private readonly List<Shelf> shelves = [];
    private int nextShelfY = Padding;

    public IReadOnlyList<AtlasPage> Pages => pages;

    /// <summary>
    /// Reserves a <paramref name="width"/> × <paramref name="height"/> area; false when the bitmap is
    /// larger than a page.
    /// </summary>
    internal bool TryReserve(int width, int height, out AtlasPage page, out int x, out int y)
    {
        page = null!;
        x = y = 0;
        if (width + 2 * Padding > PageSize || height + 2 * Padding > PageSize)
            return false;

        // Only the newest page has free shelves; older pages are left as they are.
        for (var i = 0; i < shelves.Count; i++)
        {
            var shelf = shelves[i];
            if (height <= shelf.Height && height * 4 >= shelf.Height * 3 && shelf.NextX + width + Padding <= PageSize)
            {
                shelves[i] = shelf with { NextX = shelf.NextX + width + Padding };
                (page, x, y) = (pages[^1], shelf.NextX, shelf.Y);
                return true;
            }
        }

        if (pages.Count == 0 || nextShelfY + height + Padding > PageSize)
        {
            pages.Add(new AtlasPage(pages.Count, PageSize));
            shelves.Clear();
            nextShelfY = Padding;
        }
        shelves.Add(new Shelf(nextShelfY, height, Padding + width + Padding));
        (page, x, y) = (pages[^1], Padding, nextShelfY);
        nextShelfY += height + Padding;
        return true;
    }

    private readonly record struct Shelf(int Y, int Height, int NextX);
}
