using System.Numerics;

namespace Volkaris.Game;

/// <summary>The gate toast in one orientation: a strip on the bottom edge with the card naming the gate just taken.</summary>
public sealed record GateToastLayout(float StripHeight, UiBox Card, int TextFont)
{
    public static readonly GateToastLayout Landscape = new(StripHeight: 220, Card: new(0, 96, 920, 132), TextFont: 48);
    public static readonly GateToastLayout Portrait = new(StripHeight: 280, Card: new(0, 124, 980, 176), TextFont: 56);

    /// <summary>The text keeps this much of the card's width and height free.</summary>
    public static readonly Vector2 TextInset = new(24, 20);
}
