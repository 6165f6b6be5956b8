using System.Numerics;

namespace Volkaris.Game;

/// <summary>The card of the pause screen and of the menu's key guide in one orientation: the title, the list of keys and the button.</summary>
public sealed record ControlsOverlayLayout(
    Vector2 CardSize, UiBox Title, int TitleFont, UiBox Keys, int KeysFont, float KeysLineSpacing, UiBox Button)
{
    public static readonly ControlsOverlayLayout Landscape = new(
        CardSize: new(1500, 760), Title: new(0, 290, 1200, 100), TitleFont: 60,
        Keys: new(0, 20, 1400, 400), KeysFont: 34, KeysLineSpacing: 1.3f, Button: new(0, -280, 360, 88));

    public static readonly ControlsOverlayLayout Portrait = new(
        CardSize: new(1160, 1500), Title: new(0, 620, 1000, 110), TitleFont: 64,
        Keys: new(0, 60, 1080, 900), KeysFont: 38, KeysLineSpacing: 1.3f, Button: new(0, -600, 460, 100));

    /// <summary>The key guide lists every key of the game, so its card is taller than the pause screen's.</summary>
    public static readonly ControlsOverlayLayout KeyGuideLandscape = new(
        CardSize: new(1700, 1160), Title: new(0, 480, 1200, 100), TitleFont: 60,
        Keys: new(0, 20, 1600, 720), KeysFont: 34, KeysLineSpacing: 1.3f, Button: new(0, -470, 360, 88));

    public static readonly ControlsOverlayLayout KeyGuidePortrait = new(
        CardSize: new(1160, 1700), Title: new(0, 720, 1000, 110), TitleFont: 64,
        Keys: new(0, 60, 1080, 1100), KeysFont: 38, KeysLineSpacing: 1.3f, Button: new(0, -700, 460, 100));
}
