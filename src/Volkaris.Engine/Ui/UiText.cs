using Volkaris.Engine.Text;

namespace Volkaris.Engine.Ui;

/// <summary>
/// A text laid out in the node's rectangle. The layout is redone only when the string, the
/// rectangle, a setting or the drawing density changed; without a font nothing is drawn.
/// </summary>
public sealed class UiText : UiGraphic
{
    private const string Ellipsis = "…";

    private readonly TextLayout layout = new();
    private TextLayout? probe;
    private string text = "";

    // What the last SetTextShortenedToFit was given, until Text is set directly.
    private string? wholeText;

    // The element's settings are the layout's own record, so defaults and fields live in one place.
    private TextLayoutSettings settings = new() { FontSize = 14 };

    /// <summary>
    /// Every layout setting at once, for measuring the text as this element lays it out: with the
    /// canvas's <see cref="UiCanvas.TextScale"/> above 1, the size is fitted between the element's own
    /// and that much larger.
    /// </summary>
    public TextLayoutSettings Settings
    {
        get
        {
            float scale = FollowsTextScale ? UiNode.Canvas?.TextScale ?? 1f : 1f;
            if (scale <= 1f || (!settings.BestFit && settings.FontSize <= 0)) return settings;
            int smallest = settings.BestFit ? settings.MinSize : settings.FontSize;
            int largest = settings.BestFit ? settings.MaxSize : settings.FontSize;
            return settings with { BestFit = true, MinSize = smallest, MaxSize = Math.Max(smallest, GameMath.RoundToInt(largest * scale)) };
        }
    }

    public string Text
    {
        get => text;
        set
        {
            text = value;
            wholeText = null;
        }
    }

    /// <summary>
    /// Whether the text grows with the canvas's <see cref="UiCanvas.TextScale"/>; off for a text whose
    /// box reaches over a neighbour, where a larger text would run into it.
    /// </summary>
    public bool FollowsTextScale { get; set; } = true;

    public DynamicFont? Font
    {
        get => settings.Font;
        set => settings = settings with { Font = value };
    }

    /// <summary>Em size in canvas units.</summary>
    public int FontSize
    {
        get => settings.FontSize;
        set => settings = settings with { FontSize = value };
    }

    public bool Bold
    {
        get => settings.Bold;
        set => settings = settings with { Bold = value };
    }

    public TextAlignment Alignment
    {
        get => settings.Alignment;
        set => settings = settings with { Alignment = value };
    }

    public HorizontalOverflow HorizontalOverflow
    {
        get => settings.HorizontalOverflow;
        set => settings = settings with { HorizontalOverflow = value };
    }

    public VerticalOverflow VerticalOverflow
    {
        get => settings.VerticalOverflow;
        set => settings = settings with { VerticalOverflow = value };
    }

    /// <summary>Factor on the distance between baselines.</summary>
    public float LineSpacing
    {
        get => settings.LineSpacing;
        set => settings = settings with { LineSpacing = value };
    }

    /// <summary>When on, the size is the largest from the minimum to the maximum at which the text fits.</summary>
    public bool BestFit
    {
        get => settings.BestFit;
        set => settings = settings with { BestFit = value };
    }

    public int BestFitMinSize
    {
        get => settings.MinSize;
        set => settings = settings with { MinSize = value };
    }

    public int BestFitMaxSize
    {
        get => settings.MaxSize;
        set => settings = settings with { MaxSize = value };
    }

    /// <summary>
    /// Shows <paramref name="value"/>, or when the rectangle cannot hold all its lines, the longest
    /// start of it that fits followed by "…", so a cut is never silent.
    /// </summary>
    public void SetTextShortenedToFit(string value)
    {
        wholeText = value;
        if (ShowsWhole(value))
        {
            text = value;
            return;
        }
        int low = 0, high = value.Length - 1;
        while (low < high)
        {
            var middle = (low + high + 1) / 2;
            if (ShowsWhole(Shortened(value, middle))) low = middle;
            else high = middle - 1;
        }
        text = Shortened(value, low);
    }

    /// <summary>
    /// After the size or the rectangle changed, shortens what <see cref="SetTextShortenedToFit"/> was
    /// last given again, so the text shows as much of it as now fits; a text set directly stays as it is.
    /// </summary>
    public void ShortenToFitAgain()
    {
        if (wholeText is { } whole) SetTextShortenedToFit(whole);
    }

    private static string Shortened(string value, int length)
    {
        // Never split a character made of two UTF-16 units.
        if (length > 0 && char.IsHighSurrogate(value[length - 1])) length--;
        return value[..length].TrimEnd() + Ellipsis;
    }

    /// <summary>Whether every line of <paramref name="value"/> fits the rectangle's height.</summary>
    private bool ShowsWhole(string value)
    {
        probe ??= new TextLayout();
        var box = UiNode.Rect.Size;
        probe.Update(value, box, Settings with { VerticalOverflow = VerticalOverflow.Overflow });
        return probe.Lines.Count <= 1 || probe.TextSize.Y <= box.Y;
    }

    /// <summary>
    /// The glyph quads for drawing at <paramref name="rasterScale"/> screen pixels per canvas unit,
    /// relative to the rectangle's lower-left corner.
    /// </summary>
    public TextLayout UpdateLayout(float rasterScale)
    {
        layout.Update(Text, UiNode.Rect.Size, Settings with { RasterScale = rasterScale });
        return layout;
    }
}
