using System.Numerics;

namespace Volkaris.Game;

/// <summary>The login screen's numbers in one orientation; the input fields keep their own size.</summary>
public sealed record LoginLayout(
    UiBox Title, int TitleFont,
    Vector2 UserName, Vector2 Password,
    UiBox Login, UiBox Register, UiBox LocalPlay,
    UiBox Status, int StatusFont)
{
    public static readonly LoginLayout Landscape = new(
        Title: new(0, 480, 900, 96), TitleFont: 60,
        UserName: new(0, 260), Password: new(0, 140),
        Login: new(-240, 20, 360, 80), Register: new(240, 20, 360, 80), LocalPlay: new(0, -100, 760, 76),
        Status: new(0, -240, 1200, 120), StatusFont: 24);

    // Button heights grow by the upright button rule.
    public static readonly LoginLayout Portrait = new(
        Title: new(0, 1050, 900, 96), TitleFont: 64,
        UserName: new(0, 670), Password: new(0, 500),
        Login: new(-220, 250, 360, 80), Register: new(220, 250, 360, 80), LocalPlay: new(0, -160, 720, 76),
        Status: new(0, -620, 1100, 120), StatusFont: 24);
}
