namespace Volkaris.Game;

/// <summary>
/// A row of the window-shape layer's own table: a small panel around one text that, once the
/// smallest size raises its text past the panel's width, widens to hold it with <see cref="Margin"/>
/// of the text's size on both sides. Its left end stays, so it grows away from what lies to its left.
/// </summary>
public sealed record WidenToText(string Path, float Margin)
{
    /// <summary>Each upgrade card's "金币不足" tag, right of the card's title; the same in both orientations.</summary>
    public static readonly IReadOnlyList<WidenToText> PriceTags =
    [
        new("MainMenu/武器升级/PriceTag", 0.15f),
        new("MainMenu/小队人数/PriceTag", 0.15f),
        new("MainMenu/金币倍率/PriceTag", 0.15f),
    ];
}
