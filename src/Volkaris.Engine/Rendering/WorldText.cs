using Volkaris.Engine.Scene;
using Volkaris.Engine.Text;

namespace Volkaris.Engine.Rendering;

/// <summary>
/// Text standing in its node's xy plane, centred on the node: readable from a camera looking along +z
/// at the unrotated node. Drawn alpha-blended with the scene's see-through parts; without a font nothing shows.
/// </summary>
public sealed class WorldText : Component
{
    /// <summary>Font pixels per metre before the node's scale: a size-48 line is one metre tall.</summary>
    public const float FontPixelsPerMetre = 48f;

    private readonly TextLayout layout = new();

    public string Text { get; set; } = "";
    public DynamicFont? Font { get; set; }
    public int FontSize { get; set; } = 48;
    public bool Bold { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>The glyph quads in font pixels around the node's origin, laid out again only after a change.</summary>
    public TextLayout UpdateLayout()
    {
        var settings = new TextLayoutSettings
        {
            Font = Font,
            FontSize = FontSize,
            Bold = Bold,
            Alignment = TextAlignment.MiddleCentre,
            HorizontalOverflow = HorizontalOverflow.Overflow,
            VerticalOverflow = VerticalOverflow.Overflow,
        };
        // A rectangle of no size centres the text on the node's origin.
        layout.Update(Text, default, settings);
        return layout;
    }
}
