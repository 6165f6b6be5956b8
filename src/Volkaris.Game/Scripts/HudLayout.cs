using Volkaris.Engine;

namespace Volkaris.Game;

/// <summary>The level's heads-up display in one orientation: the top banner with the status line, the health bar and "退出".</summary>
public sealed record HudLayout(
    UiBox TopBanner, UiBox TextArea, int TextFont,
    UiBox HealthBar, Color HealthTop, Color HealthBottom,
    UiBox Exit)
{
    public static readonly HudLayout Landscape = new(
        TopBanner: new(0, 700, 2200, 148), TextArea: new(-120, 24, 1500, 64), TextFont: 34,
        HealthBar: new(-120, -34, 1500, 44), HealthTop: new(0.42f, 0.98f, 0.62f, 1f), HealthBottom: new(0.08f, 0.68f, 0.34f, 1f),
        Exit: new(980, 0, 220, 88));

    // The status line and the health bar stand left of "退出", not under it.
    public static readonly HudLayout Portrait = new(
        TopBanner: new(0, 1180, 1120, 220), TextArea: new(-60, 42, 760, 72), TextFont: 38,
        HealthBar: new(-110, -42, 760, 56), HealthTop: new(0.68f, 1f, 0.82f, 1f), HealthBottom: new(0.12f, 0.82f, 0.72f, 1f),
        Exit: new(430, 0, 280, 88));
}
