using Volkaris.Engine.Text;
using Volkaris.Engine.Ui;

namespace Volkaris.Game;

/// <summary>
/// One text of the interface with its layout's own size, line spacing and overflow, fitted to how
/// small a window draws it. Raised to the smallest size, a text that may run past its box wraps
/// inside it instead where the box is high enough for a second line. Drawn under
/// <see cref="SpreadBelowPixels"/> pixels, a text set tighter than a line apart gets its lines
/// spread as far as its box holds them, up to a line apart: glyphs snapped to whole pixels take
/// about a pixel more above and below, which a tight spacing cannot spare at that size. Neither
/// ever drops a line the box held before.
/// </summary>
public sealed class RaisedText
{
    private readonly int ownSize;
    private readonly float ownSpacing;
    private readonly HorizontalOverflow ownOverflow;
    private readonly TextLayout probe = new();

    /// <summary>Tight lines of texts drawn smaller than this, and smaller than their layout draws them, touch.</summary>
    public const float SpreadBelowPixels = 16f;

    public RaisedText(UiText text)
    {
        Text = text;
        ownSize = text.FontSize;
        ownSpacing = text.LineSpacing;
        ownOverflow = text.HorizontalOverflow;
    }

    public UiText Text { get; }

    /// <summary>Whether the last <see cref="RaiseTo"/> drew it larger than its layout's size.</summary>
    public bool Raised { get; private set; }

    /// <summary>
    /// Draws the text at <paramref name="smallest"/> units if its own size is smaller, else as its
    /// layout has it, at <paramref name="pixelsPerUnit"/> screen pixels per unit.
    /// </summary>
    public void RaiseTo(int smallest, float pixelsPerUnit)
    {
        Raised = smallest > ownSize;
        int size = Math.Max(ownSize, smallest);
        float spacing = ownSpacing;
        var overflow = ownOverflow;
        bool small = pixelsPerUnit < 1f && size * pixelsPerUnit < SpreadBelowPixels;
        if ((Raised || small) && Text.Font is { } font)
        {
            var (lineHeight, pitch) = LineMetrics(font, size);
            float height = Text.UiNode.Rect.Size.Y;
            if (small) spacing = SpreadSpacing(height, lineHeight, pitch);
            if (Raised && overflow == HorizontalOverflow.Overflow && pitch > 0f && lineHeight + pitch * spacing <= height)
                overflow = HorizontalOverflow.Wrap;
        }
        if ((Text.FontSize, Text.LineSpacing, Text.HorizontalOverflow) == (size, spacing, overflow)) return;
        (Text.FontSize, Text.LineSpacing, Text.HorizontalOverflow) = (size, spacing, overflow);
        // A message cut to fit its box at the old size shows as much as fits the new one.
        Text.ShortenToFitAgain();
    }

    /// <summary>The widest line of what the text shows now, in its own units.</summary>
    public float ShownWidth()
    {
        probe.Update(Text.Text, Text.UiNode.Rect.Size, Text.Settings with { HorizontalOverflow = HorizontalOverflow.Overflow });
        return probe.TextSize.X;
    }

    /// <summary>The spacing that keeps as many lines in the box as the layout's own spacing does, as near a line apart as that allows.</summary>
    private float SpreadSpacing(float height, float lineHeight, float pitch)
    {
        if (ownSpacing >= 1f || pitch <= 0f) return ownSpacing;
        int lines = 1 + (int)MathF.Floor((height - lineHeight) / (pitch * ownSpacing) + 0.001f);
        if (lines < 2) return ownSpacing;
        return Math.Clamp((height - lineHeight) / ((lines - 1) * pitch), ownSpacing, 1f);
    }

    /// <summary>The height of one line and the distance between baselines a line apart, at <paramref name="size"/>.</summary>
    private (float LineHeight, float Pitch) LineMetrics(DynamicFont font, int size)
    {
        var settings = new TextLayoutSettings(font, size) { VerticalOverflow = VerticalOverflow.Overflow, HorizontalOverflow = HorizontalOverflow.Overflow };
        probe.Update("国", default, settings);
        float one = probe.TextSize.Y;
        probe.Update("国\n国", default, settings);
        return (one, probe.TextSize.Y - one);
    }
}
