namespace Volkaris.Engine.Text;

/// <summary>Everything besides the string and the rectangle that decides where a text's glyphs go.</summary>
public readonly record struct TextLayoutSettings
{
    // Declared so that `new()` runs the initialisers below; without it a struct's `new()` is all zeros.
    public TextLayoutSettings()
    {
    }

    public TextLayoutSettings(DynamicFont font, int fontSize)
    {
        Font = font;
        FontSize = fontSize;
    }

    /// <summary>No font draws nothing.</summary>
    public DynamicFont? Font { get; init; }

    /// <summary>Em size in rectangle units; 0 or less means the font's own size.</summary>
    public int FontSize { get; init; }

    public bool Bold { get; init; }
    public TextAlignment Alignment { get; init; } = TextAlignment.MiddleCentre;
    public HorizontalOverflow HorizontalOverflow { get; init; } = HorizontalOverflow.Wrap;
    public VerticalOverflow VerticalOverflow { get; init; } = VerticalOverflow.Truncate;

    /// <summary>Factor on the distance from one baseline to the next.</summary>
    public float LineSpacing { get; init; } = 1f;

    /// <summary>When on, the size is the largest from <see cref="MinSize"/> to <see cref="MaxSize"/> at which the text fits, and <see cref="FontSize"/> is not used.</summary>
    public bool BestFit { get; init; }

    public int MinSize { get; init; } = 10;
    public int MaxSize { get; init; } = 40;

    /// <summary>
    /// Screen pixels per rectangle unit where the text is drawn. Glyphs are rasterised at this
    /// density and placed on whole pixels, so the text stays sharp at every window size.
    /// </summary>
    public float RasterScale { get; init; } = 1f;
}
