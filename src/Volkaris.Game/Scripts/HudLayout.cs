using Volkaris.Engine;

namespace Volkaris.Game;

/// <summary>The level's heads-up display in one orientation: the top banner with the status line, the health bar and "退出".</summary>
public sealed record HudLayout(
    UiBox TopBanner, UiBox TextArea, int TextFont,
    UiBox HealthBar, Color HealthTop, Color HealthBottom,
    UiBox Exit,
    // Beside the tables: the level's number and the note M gives, each on a small pill (panel
    // coordinates), and the health bar's label at the bar's left end.
    UiBox LevelLabel, int LevelFont, UiBox Notice, int NoticeFont, int HealthLabelFont, float HealthLabelInset)
{
    public static readonly HudLayout Landscape = new(
        TopBanner: new(0, 700, 2200, 148), TextArea: new(-120, 24, 1500, 64), TextFont: 34,
        HealthBar: new(-120, -34, 1500, 44), HealthTop: new(0.42f, 0.98f, 0.62f, 1f), HealthBottom: new(0.08f, 0.68f, 0.34f, 1f),
        Exit: new(980, 0, 220, 88),
        LevelLabel: new(-990, 724, 200, 60), LevelFont: 34, Notice: new(0, 552, 560, 60), NoticeFont: 34,
        HealthLabelFont: 28, HealthLabelInset: 16);

    // The status line and the health bar stand left of "退出", not under it.
    public static readonly HudLayout Portrait = new(
        TopBanner: new(0, 1180, 1120, 220), TextArea: new(-60, 42, 760, 72), TextFont: 38,
        HealthBar: new(-110, -42, 760, 56), HealthTop: new(0.68f, 1f, 0.82f, 1f), HealthBottom: new(0.12f, 0.82f, 0.72f, 1f),
        Exit: new(430, 0, 280, 88),
        LevelLabel: new(-420, 955, 260, 70), LevelFont: 40, Notice: new(200, 955, 420, 70), NoticeFont: 40,
        HealthLabelFont: 34, HealthLabelInset: 18);
}
