using System.Numerics;

namespace Volkaris.Game;

/// <summary>The result screen's card in one orientation: accent bar, title, line and the two buttons.</summary>
public sealed record ResultLayout(
    Vector2 CardSize, UiBox AccentBar,
    UiBox TitleArea, int TitleFont, UiBox InfoArea, int InfoFont,
    UiBox Retry, UiBox BackToMenu,
    // Beside the table, below the card: the level's figures on a panel of their own, and the keys.
    UiBox Figures, int FiguresFont, UiBox Keys, int KeysFont)
{
    public static readonly ResultLayout Landscape = new(
        CardSize: new(820, 520), AccentBar: new(0, 210, 620, 6),
        TitleArea: new(0, 145, 700, 96), TitleFont: 52, InfoArea: new(0, 28, 680, 130), InfoFont: 32,
        Retry: new(-190, -155, 310, 82), BackToMenu: new(190, -155, 310, 82),
        Figures: new(0, -410, 1200, 150), FiguresFont: 34, Keys: new(0, -540, 1200, 60), KeysFont: 34);

    // The buttons' label font follows their height, so they are asked low enough for "返回主菜单" to fit.
    public static readonly ResultLayout Portrait = new(
        CardSize: new(1040, 1120), AccentBar: new(0, 470, 820, 8),
        TitleArea: new(0, 350, 860, 108), TitleFont: 58, InfoArea: new(0, 110, 860, 220), InfoFont: 32,
        Retry: new(-270, -330, 460, 84), BackToMenu: new(270, -330, 460, 84),
        Figures: new(0, -780, 1160, 230), FiguresFont: 44, Keys: new(0, -960, 1160, 80), KeysFont: 44);
}
