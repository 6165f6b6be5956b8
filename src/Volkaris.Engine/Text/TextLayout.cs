using System.Numerics;

namespace Volkaris.Engine.Text;

/// <summary>
/// Lays a string out in a rectangle and keeps the result: positioned glyph quads and line metrics.
/// One instance per text element; its buffers are reused, and an <see cref="Update"/> with the same
/// string, rectangle and settings does nothing at all.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLine> lines = [];
    private DynamicFont.CharGlyph[] glyphs = [];
    private float[] pen = []; // pen[i]: advance of the characters before i, in em
    private GlyphQuad[] quads = [];
    private int quadCount;

    private bool laidOut;
    private string text = "";
    private Vector2 rectangle;
    private TextLayoutSettings settings;

    /// <summary>What to draw, in drawing order.</summary>
    public ReadOnlySpan<GlyphQuad> Quads => quads.AsSpan(0, quadCount);

    /// <summary>The lines drawn, top first; an empty text has one empty line.</summary>
    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>The size used: the settings' size, or the one best fit chose.</summary>
    public int FontSize { get; private set; }

    /// <summary>Width of the longest line and height of the lines drawn, in rectangle units.</summary>
    public Vector2 TextSize { get; private set; }

    /// <summary>Lays <paramref name="value"/> out in a rectangle of <paramref name="size"/>; false when nothing changed since the last call.</summary>
    public bool Update(string? value, Vector2 size, in TextLayoutSettings layoutSettings)
    {
        value ??= "";
        if (laidOut && size == rectangle && layoutSettings == settings && string.Equals(value, text, StringComparison.Ordinal))
            return false;
        (laidOut, text, rectangle, settings) = (true, value, size, layoutSettings);
        Layout();
        return true;
    }

    /// <summary>Where the caret stands before the character at <paramref name="index"/> (the text's length puts it at the end).</summary>
    public TextCaret GetCaret(int index)
    {
        if (lines.Count == 0)
            return default;
        index = Math.Clamp(index, 0, text.Length);
        var line = lines[^1];
        for (var i = 1; i < lines.Count; i++)
            if (lines[i].Start > index)
            {
                line = lines[i - 1];
                break;
            }
        var font = settings.Font;
        float ascent = font?.Ascent ?? 0f, descent = font?.Descent ?? 0f;
        var x = line.X + (pen[Math.Max(index, line.Start)] - pen[line.Start]) * FontSize;
        return new TextCaret(new Vector2(x, line.Baseline + descent * FontSize), (ascent - descent) * FontSize);
    }

    private void Layout()
    {
        ResolveGlyphs();
        var size = settings.BestFit ? BestFitSize() : settings.FontSize > 0 ? settings.FontSize : settings.Font?.Size ?? 0;
        FontSize = size;
        BreakLines(size);
        Place(size);
    }

    private void ResolveGlyphs()
    {
        var length = text.Length;
        if (glyphs.Length < length)
            glyphs = new DynamicFont.CharGlyph[Math.Max(length, glyphs.Length * 2)];
        if (pen.Length < length + 1)
            pen = new float[Math.Max(length + 1, pen.Length * 2)];

        var font = settings.Font;
        for (var i = 0; i < length; i++)
        {
            var c = text[i];
            if (font == null)
                glyphs[i] = default;
            else if (char.IsHighSurrogate(c) && i + 1 < length && char.IsLowSurrogate(text[i + 1]))
            {
                glyphs[i] = font.Resolve(char.ConvertToUtf32(c, text[i + 1]), settings.Bold);
                glyphs[++i] = default;
            }
            else
                glyphs[i] = font.Resolve(char.IsSurrogate(c) ? '\uFFFD' : c, settings.Bold);
        }
        pen[0] = 0f;
        for (var i = 0; i < length; i++)
            pen[i + 1] = pen[i] + glyphs[i].Advance;
    }

    /// <summary>Splits the text into lines at '\n' and, when wrapping, where a line grows wider than the rectangle.</summary>
    private void BreakLines(int size)
    {
        lines.Clear();
        var wrap = settings.HorizontalOverflow == HorizontalOverflow.Wrap && size > 0;
        var maxWidth = wrap ? rectangle.X / size : float.PositiveInfinity;
        int start = 0, lastBreak = -1;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                AddLine(start, i);
                (start, lastBreak) = (i + 1, -1);
                continue;
            }
            if (i > start && LineBreakRules.CanBreakBefore(text, i))
                lastBreak = i;
            if (!wrap || i == start || LineBreakRules.IsSpace(text[i]) || char.IsLowSurrogate(text[i]))
                continue;
            if (pen[i + 1] - pen[start] > maxWidth)
            {
                // Break at the last opportunity, or inside a word too long for a line of its own.
                var at = lastBreak > start ? lastBreak : i;
                AddLine(start, at);
                (start, lastBreak) = (at, -1);
                i = at - 1;
            }
        }
    }

    /// <summary>Adds a line with its width in em; <see cref="Place"/> turns it into rectangle units.</summary>
    private void AddLine(int start, int end)
    {
        while (end > start && LineBreakRules.IsSpace(text[end - 1]))
            end--;
        lines.Add(new TextLine(start, end, 0f, 0f, pen[end] - pen[start]));
    }

    /// <summary>The largest size in the settings' range at which the lines fit the rectangle, or the smallest.</summary>
    private int BestFitSize()
    {
        int low = Math.Max(1, Math.Min(settings.MinSize, settings.MaxSize)), high = Math.Max(low, settings.MaxSize);
        while (low < high)
        {
            var middle = (low + high + 1) / 2;
            if (Fits(middle))
                low = middle;
            else
                high = middle - 1;
        }
        return low;
    }

    private bool Fits(int size)
    {
        BreakLines(size);
        var widest = 0f;
        foreach (var line in lines)
            widest = MathF.Max(widest, line.Width * size);
        return BlockHeight(lines.Count, size) <= rectangle.Y && widest <= rectangle.X;
    }

    private float LineHeight(int size) => settings.Font is { } f ? (f.Ascent - f.Descent) * size : 0f;

    private float LinePitch(int size) =>
        settings.Font is { } f ? (f.Ascent - f.Descent + f.LineGap) * size * settings.LineSpacing : 0f;

    private float BlockHeight(int lineCount, int size) =>
        lineCount == 0 ? 0f : LineHeight(size) + (lineCount - 1) * LinePitch(size);

    /// <summary>Drops the lines truncation hides, aligns the rest and emits their glyph quads.</summary>
    private void Place(int size)
    {
        if (settings.VerticalOverflow == VerticalOverflow.Truncate)
        {
            var visible = 1;
            while (visible < lines.Count && BlockHeight(visible + 1, size) <= rectangle.Y)
                visible++;
            lines.RemoveRange(visible, lines.Count - visible);
        }

        var rasterScale = settings.RasterScale > 0f ? settings.RasterScale : 1f;
        var pixelSize = DynamicFont.PixelSize(size, rasterScale);
        // Glyph pixels map one to one onto screen pixels, unless the size is beyond what is rasterised.
        var unitsPerPixel = MathF.Max(1f / rasterScale, (float)size / FontLibrary.MaxPixelSize);
        float Snap(float v) => MathF.Round(v / unitsPerPixel) * unitsPerPixel;

        var block = BlockHeight(lines.Count, size);
        var column = (int)settings.Alignment % 3;
        var top = ((int)settings.Alignment / 3) switch
        {
            0 => rectangle.Y,
            1 => (rectangle.Y + block) / 2f,
            _ => block,
        };
        var ascent = (settings.Font?.Ascent ?? 0f) * size;
        var pitch = LinePitch(size);
        var widest = 0f;
        quadCount = 0;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var width = line.Width * size;
            var x = column switch { 0 => 0f, 1 => (rectangle.X - width) / 2f, _ => rectangle.X - width };
            var baseline = top - ascent - l * pitch;
            lines[l] = line with { X = x, Baseline = baseline, Width = width };
            widest = MathF.Max(widest, width);
            for (var i = line.Start; i < line.End; i++)
                AddQuad(glyphs[i], Snap(x + (pen[i] - pen[line.Start]) * size), Snap(baseline), pixelSize, unitsPerPixel);
        }
        TextSize = new Vector2(widest, block);
    }

    private void AddQuad(DynamicFont.CharGlyph glyph, float penX, float baseline, int pixelSize, float unitsPerPixel)
    {
        if (glyph.Face == null || settings.Font == null)
            return;
        var bitmap = settings.Font.Library.GetGlyph(glyph.Face, glyph.Index, pixelSize, glyph.SynthesisedBold);
        if (bitmap.Page == null)
            return;
        if (quadCount == quads.Length)
            Array.Resize(ref quads, Math.Max(16, quads.Length * 2));
        var min = new Vector2(penX + bitmap.OffsetX * unitsPerPixel, baseline + bitmap.OffsetY * unitsPerPixel);
        var size = new Vector2(bitmap.Source.Width, bitmap.Source.Height) * unitsPerPixel;
        quads[quadCount++] = new GlyphQuad(bitmap.Page, bitmap.Source, min, min + size);
    }
}
