/*
 * Lays out a fixed list of sample texts and blends their glyphs in software into one pixel buffer,
 * saved as a single image. Write fills the buffer with the background and passes it to Draw for
 * each sample; Draw places the text box and calls DrawQuads once per layer. The buffer is shared
 * and changed in place, so later samples and layers cover earlier ones. Its rows run bottom to
 * top, as SpriteDump.ToPam expects.
 */
using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Text;

namespace Volkaris.Tools;

/// <summary>
/// Draws sample texts of the interface into a PAM image, for looking at: each text's glyph quads are
/// drawn as its shadow, then its outline's four diagonal copies, then the text itself.
/// </summary>
public static class TextDump
{
    /// <summary>
    /// Image size in pixels, which is also the buffer's layout: Width is the row stride in
    /// DrawQuads, and Height turns top-down origins into bottom-up ones in Draw.
    /// </summary>
    private const int Width = 1100, Height = 760;
    private static readonly Color Background = new(0.20f, 0.24f, 0.42f);

    /// <summary>
    /// Outline and shadow are optional: left out, their colours default to alpha 0, and Draw skips
    /// those layers.
    /// </summary>
    private readonly record struct Sample(
        string Text, Vector2 Origin, Vector2 Size, TextLayoutSettings Settings, Color Color,
        Color OutlineColor = default, Vector2 Outline = default, Color ShadowColor = default, Vector2 Shadow = default);

    public static void Write(string directory)
    {
        Directory.CreateDirectory(directory);
        var library = new FontLibrary();
        var ui = library.CreateFont(32, "Microsoft YaHei", "SimHei", "Noto Sans CJK SC", "Arial", "Droid Sans Fallback");
        var gate = library.CreateFont(40, "Microsoft YaHei", "SimHei", "Noto Sans CJK SC", "Arial");
        var floating = library.CreateFont(28, "Arial", "Microsoft YaHei");
        var prominent = new Color(0.04f, 0.06f, 0.14f, 0.48f);
        var gateOutline = new Color(0.04f, 0.06f, 0.12f, 0.82f);
        var shadow = new Color(0f, 0f, 0f, 0.55f);
        Sample[] samples =
        [
            new("开始游戏", new(40, 40), new(900, 92), new(ui, 52) { Bold = true, HorizontalOverflow = HorizontalOverflow.Overflow, VerticalOverflow = VerticalOverflow.Overflow },
                Color.White, new(0.08f, 0.06f, 0.18f, 0.55f), new(1.5f, -1.5f)),
            new("金币 12,450  武器 Lv.3", new(40, 150), new(900, 70), new(ui, 33) { Alignment = TextAlignment.MiddleLeft, LineSpacing = 0.9f },
                Color.White, prominent, new(1.2f, -1.2f), new(0, 0, 0, 0.28f), new(0, -2)),
            new("人数 x2", new(40, 240), new(260, 70), new(gate, 48) { Bold = true, HorizontalOverflow = HorizontalOverflow.Overflow, VerticalOverflow = VerticalOverflow.Overflow },
                new(0.52f, 1f, 0.72f, 0.96f), gateOutline, new(2, -2), shadow, new(0, -2)),
            new("攻速 -15%", new(320, 240), new(260, 70), new(gate, 48) { Bold = true, HorizontalOverflow = HorizontalOverflow.Overflow, VerticalOverflow = VerticalOverflow.Overflow },
                new(1f, 0.48f, 0.58f, 0.96f), gateOutline, new(2, -2), shadow, new(0, -2)),
            new("请输入用户名", new(40, 330), new(660, 60), new(ui, 28) { Alignment = TextAlignment.MiddleLeft }, Color.White.WithAlpha(0.42f)),
            new("金币不足，请先完成更多关卡再来升级。Not enough coins yet.", new(40, 410), new(420, 140), new(ui, 30) { Alignment = TextAlignment.TopLeft },
                Color.White),
            new("这是一个很长的按钮标签", new(500, 410), new(300, 80), new(ui, 52) { Bold = true, BestFit = true, MinSize = 24, MaxSize = 52, HorizontalOverflow = HorizontalOverflow.Overflow, VerticalOverflow = VerticalOverflow.Overflow },
                Color.White, new(0.08f, 0.06f, 0.18f, 0.55f), new(1.5f, -1.5f)),
            new("-128", new(140, 590), new(0, 0), new(floating, 48) { HorizontalOverflow = HorizontalOverflow.Overflow, VerticalOverflow = VerticalOverflow.Overflow },
                new(1f, 0.85f, 0.3f)),
            new("2× 锐利 sharp", new(300, 640), new(300, 40), new(ui, 28) { Alignment = TextAlignment.MiddleLeft, RasterScale = 2 }, Color.White),
        ];

        // One entry per pixel, Width * Height in all, each starting as the background so that
        // glyphs have something to blend with.
        var pixels = Enumerable.Repeat(Rgba32.From(Background), Width * Height).ToArray();
        foreach (var sample in samples)
            Draw(pixels, sample);
        var path = Path.Combine(directory, "text_samples.pam");
        File.WriteAllBytes(path, SpriteDump.ToPam(new Texture("text_samples", Width, Height, pixels)));
        Console.WriteLine(path);
    }

    private static void Draw(Rgba32[] pixels, Sample sample)
    {
        var layout = new TextLayout();
        layout.Update(sample.Text, sample.Size, sample.Settings);
        // The image is drawn one pixel per unit, y down from the top; sample origins are top-left corners.
        var scale = sample.Settings.RasterScale;
        // Converts the top-left origin to the box's lower-left corner. Size is in layout units, so
        // it is scaled, while Origin is already in pixels. The last sample, at y 640 with height
        // 40 and scale 2, gets 760 - 640 - 80 = 40.
        var lowerLeft = new Vector2(sample.Origin.X, Height - sample.Origin.Y - sample.Size.Y * scale);
        // Layers go from back to front, because each pass blends over what is already in the
        // buffer.
        if (sample.ShadowColor.A > 0)
            DrawQuads(pixels, layout, lowerLeft, sample.Shadow, scale, sample.ShadowColor);
        // The sign pairs mirror the outline offset: (2, -2) yields (2, -2), (-2, -2), (2, 2) and
        // (-2, 2).
        if (sample.OutlineColor.A > 0)
            foreach (var (x, y) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) })
                DrawQuads(pixels, layout, lowerLeft, sample.Outline * new Vector2(x, y), scale, sample.OutlineColor);
        DrawQuads(pixels, layout, lowerLeft, Vector2.Zero, scale, sample.Color);
    }

    private static void DrawQuads(Rgba32[] pixels, TextLayout layout, Vector2 lowerLeft, Vector2 offset, float scale, Color color)
    {
        foreach (var quad in layout.Quads)
        {
            // The offset is scaled along with the quad, so a shadow of (0, -2) at scale 2 falls 4
            // pixels lower.
            var corner = lowerLeft + (quad.Min + offset) * scale;
            // Rounding to whole pixels lets each glyph texel land on exactly one pixel, with no
            // resampling.
            int left = (int)MathF.Round(corner.X), bottom = (int)MathF.Round(corner.Y);
            for (var y = 0; y < quad.Source.Height; y++)
                for (var x = 0; x < quad.Source.Width; x++)
                {
                    int px = left + x, py = bottom + y;
                    // Clips per pixel. Checking only the final index would not do: px = 1100 in
                    // row 0 would land on the first pixel of row 1.
                    if (px < 0 || py < 0 || px >= Width || py >= Height)
                        continue;
                    // The page is square-strided, Page.Size texels per row, and holds one coverage
                    // value per texel, brought here from 0..255 to 0..1.
                    var coverage = quad.Page.Pixels[(quad.Source.Y + y) * quad.Page.Size + quad.Source.X + x] / 255f;
                    var i = py * Width + px;
                    var under = pixels[i];
                    var a = coverage * color.A;
                    // Coverage times the colour's alpha sets the mix: full coverage of white at
                    // alpha 0.42 over a red of 0.20 gives 0.20 + 0.80 * 0.42 = 0.536.
                    var blended = Color.Lerp(new Color(under.R / 255f, under.G / 255f, under.B / 255f), color, a);
                    // Alpha is set back to 1 so the picture stays opaque whatever was blended in.
                    pixels[i] = Rgba32.From(blended.WithAlpha(1f));
                }
        }
    }
}
