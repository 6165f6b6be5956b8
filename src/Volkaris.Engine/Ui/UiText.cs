using Volkaris.Engine.Text;

namespace Volkaris.Engine.Ui;

/// <summary>
/// A text laid out in the node's rectangle. The layout is redone only when the string, the
/// rectangle, a setting or the drawing density changed; without a font nothing is drawn.
/// </summary>
public sealed class UiText : UiGraphic
{
    private readonly TextLayout layout = new();

    public string Text { get; set; } = "";
    public DynamicFont? Font { get; set; }

    /// <summary>Em size in canvas units.</summary>
    public int FontSize { get; set; } = 14;

    public bool Bold { get; set; }
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCentre;
    public HorizontalOverflow HorizontalOverflow { get; set; } = HorizontalOverflow.Wrap;
    public VerticalOverflow VerticalOverflow { get; set; } = VerticalOverflow.Truncate;

    /// <summary>Factor on the distance between baselines.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>When on, the size is the largest from the minimum to the maximum at which the text fits.</summary>
    public bool BestFit { get; set; }

    public int BestFitMinSize { get; set; } = 10;
    public int BestFitMaxSize { get; set; } = 40;

    /// <summary>
    /// The glyph quads for drawing at <paramref name="rasterScale"/> screen pixels per canvas unit,
    /// relative to the rectangle's lower-left corner.
    /// </summary>
    public TextLayout UpdateLayout(float rasterScale)
    {
        var settings = new TextLayoutSettings
        {
            Font = Font,
            FontSize = FontSize,
            Bold = Bold,
            Alignment = Alignment,
            HorizontalOverflow = HorizontalOverflow,
            VerticalOverflow = VerticalOverflow,
            LineSpacing = LineSpacing,
            BestFit = BestFit,
            MinSize = BestFitMinSize,
            MaxSize = BestFitMaxSize,
            RasterScale = rasterScale,
        };
        layout.Update(Text, UiNode.Rect.Size, settings);
        return layout;
    }
}
