/*
 * Builds the sheet as one image in memory, then loads, scales and pastes each picture with its
 * label before exporting the result. Both the sheet and the pictures are native images the garbage
 * collector does not track, so finally blocks unload them, each picture before the next is loaded.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Volkaris.Engine.Raylib;

/// <summary>Lays saved pictures out in a grid of equal cells, each shrunk to fit and labelled underneath, and saves the sheet.</summary>
public static unsafe class ContactSheet
{
    private const int LabelHeight = 22;
    private const int Gap = 8;

    /// <param name="pictures">The pictures row by row, <paramref name="columns"/> to a row, with their labels (ASCII).</param>
    public static void Write(IReadOnlyList<(string Path, string Label)> pictures, int columns, int cellSize, string path)
    {
        // Rounds up so a part-filled last row still gets its space: 7 pictures in 3 columns give
        // (7 + 2) / 3 = 3 rows.
        int rows = (pictures.Count + columns - 1) / columns;
        int pitchX = cellSize + Gap, pitchY = cellSize + LabelHeight + Gap;
        var sheet = RL.GenImageColor(columns * pitchX + Gap, rows * pitchY + Gap, new Raylib_cs.Color(40, 44, 56, 255));
        try
        {
            for (int i = 0; i < pictures.Count; i++)
            {
                var (picturePath, label) = pictures[i];
                int x = Gap + i % columns * pitchX, y = Gap + i / columns * pitchY;
                var picture = RL.LoadImage(picturePath);
                try
                {
                    // The smaller ratio keeps the whole picture inside the cell: at cellSize 200,
                    // 800×400 gives min(0.25, 0.5) and becomes 200×100.
                    float fit = MathF.Min((float)cellSize / picture.Width, (float)cellSize / picture.Height);
                    int w = Math.Max(1, (int)(picture.Width * fit)), h = Math.Max(1, (int)(picture.Height * fit));
                    RL.ImageResize(ref picture, w, h);
                    // Centred across the cell but resting on its bottom edge, so a wide picture
                    // stays next to its label.
                    var place = new Rectangle(x + (cellSize - w) / 2f, y + (cellSize - h), w, h);
                    RL.ImageDraw(&sheet, picture, new Rectangle(0, 0, w, h), place, Raylib_cs.Color.White);
                }
                finally
                {
                    RL.UnloadImage(picture);
                }
                using var text = label.ToUtf8Buffer();
                RL.ImageDrawText(&sheet, text.AsPointer(), x, y + cellSize + 4, 14, new Raylib_cs.Color(235, 238, 245, 255));
            }
            RL.ExportImage(sheet, path);
        }
        finally
        {
            RL.UnloadImage(sheet);
        }
    }
}
