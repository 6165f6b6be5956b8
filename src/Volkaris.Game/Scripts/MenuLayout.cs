using System.Numerics;

namespace Volkaris.Game;

/// <summary>
/// The main menu's numbers in one orientation, top to bottom. Font sizes follow the menu's size
/// rule except where a table says otherwise; button heights grow by the upright button rule.
/// </summary>
public sealed record MenuLayout(
    UiBox HeaderStripe, UiBox TitleGlow,
    UiBox Title, int TitleFont, UiBox Subtitle, int SubtitleFont,
    float InfoBarY, float InfoBarHeight, float InfoBarWidthLess, int InfoFont, Vector2 InfoPadding,
    UpgradeCardLayout Cards,
    UiBox DifficultyLabel, int DifficultyLabelFont, IReadOnlyList<float> DifficultyXs, float DifficultyY, Vector2 DifficultySize,
    UiBox Start, UiBox CheckUpdate, UiBox Download, UiBox Reset, UiBox Quit,
    UiBox TipBar, int TipFont,
    FrameRateToggleLayout Toggle,
    // Beside the table: the row of small buttons at the top, "设置" in the corner, then the sound switch
    // and the key guide's; it keeps off the title, its glow and the subtitle, shadows included.
    UiBox Settings, UiBox SoundSwitch, UiBox KeyGuideButton,
    // The key hints beside "难度": X is how far each centre lies from the label's, Y is unused.
    UiBox DifficultyKeyHint, int KeyHintFont)
{
    public static readonly MenuLayout Landscape = new(
        HeaderStripe: new(0, 720, 2200, 6), TitleGlow: new(0, 600, 820, 120),
        Title: new(0, 620, 1100, 100), TitleFont: Font(0.92f, true), Subtitle: new(0, 540, 2200, 64), SubtitleFont: Font(0.64f, true),
        // The info bar stops below the subtitle; the "难度" label stands clear of the cards' button shadows.
        InfoBarY: 396, InfoBarHeight: 232, InfoBarWidthLess: 32, InfoFont: Font(0.72f, true), InfoPadding: new(24, 16),
        Cards: UpgradeCardLayout.Landscape,
        DifficultyLabel: new(0, -120, 200, 44), DifficultyLabelFont: Font(0.64f, true),
        DifficultyXs: [-420, -140, 140, 420], DifficultyY: -180, DifficultySize: new(200, 72),
        Start: new(0, -360, 900, 92),
        CheckUpdate: new(-400, -480, 400, 74), Download: new(400, -480, 400, 74),
        Reset: new(-400, -600, 400, 74), Quit: new(400, -600, 400, 74),
        TipBar: new(0, -760, 1800, 76), TipFont: Font(0.58f, true),
        Toggle: FrameRateToggleLayout.Landscape,
        // Inside the width of a 4:3 screen and left of the glow, whose left end lies at x -410.
        Settings: new(-950, 660, 196, 64), SoundSwitch: new(-742, 660, 196, 64), KeyGuideButton: new(-534, 660, 196, 64),
        DifficultyKeyHint: new(185, 0, 150, 44), KeyHintFont: 32);

    public static readonly MenuLayout Portrait = new(
        HeaderStripe: new(0, 1320, 1200, 6), TitleGlow: new(0, 1080, 820, 130),
        Title: new(0, 1200, 1100, 100), TitleFont: Font(0.92f, false), Subtitle: new(0, 1120, 1200, 68), SubtitleFont: Font(0.64f, false),
        // Low enough to leave the subtitle free, in a font small enough that each of its two lines fits on one line.
        InfoBarY: 970, InfoBarHeight: 200, InfoBarWidthLess: 8, InfoFont: 50, InfoPadding: new(18, 14),
        Cards: UpgradeCardLayout.Portrait,
        // The label clears the selected button below it, grown by a tenth, and its rim; the buttons stand far enough
        // apart for the grown one, and the start button low enough for their extrusion.
        DifficultyLabel: new(0, -275, 240, 72), DifficultyLabelFont: Font(0.64f, false),
        DifficultyXs: [-414, -138, 138, 414], DifficultyY: -405, DifficultySize: new(250, 96),
        Start: new(0, -640, 1040, 108),
        // The two rows far enough apart for the upper one's extrusion.
        CheckUpdate: new(-300, -845, 400, 74), Download: new(300, -845, 400, 74),
        Reset: new(-300, -1030, 400, 74), Quit: new(300, -1030, 400, 74),
        // High enough for the default tip's two lines, and up from the bottom edge to make room.
        TipBar: new(0, -1235, 1240, 150), TipFont: Font(0.58f, false),
        Toggle: FrameRateToggleLayout.Portrait,
        // Above the title and left of the "185Hz" switch: no thumb-sized row fits there, so these keep their
        // asked height, low enough that the top of the screen stays clear and high enough for their shadows.
        Settings: new(-504, 1344, 240, 80), SoundSwitch: new(-244, 1344, 240, 80), KeyGuideButton: new(16, 1344, 240, 80),
        DifficultyKeyHint: new(220, 0, 170, 56), KeyHintFont: 38);

    private static int Font(float ratio, bool landscape) => UiSizeRules.MenuFontSize(ratio, landscape);
}

/// <summary>The three upgrade cards and, on each, the title, the body and the "升级" button.</summary>
public sealed record UpgradeCardLayout(
    Vector2 Weapon, Vector2 Squad, Vector2 Coin, Vector2 Size, int Radius,
    UiBox Title, int TitleFont, UiBox Body, int BodyFont, UiBox Button,
    // Beside the table: the tag a card shows while its price is more than the coins, and the
    // keycap naming the key (1, 2 or 3) that presses the card's button, beside the button.
    UiBox PriceTag, int PriceTagFont, UiBox KeyBadge, int KeyBadgeFont)
{
    public static readonly UpgradeCardLayout Landscape = new(
        Weapon: new(-560, 60), Squad: new(0, 60), Coin: new(560, 60), Size: new(500, 280), Radius: 20,
        Title: new(0, 92, 260, 48), TitleFont: UiSizeRules.MenuFontSize(0.66f, true),
        Body: new(0, 10, 460, 112), BodyFont: UiSizeRules.MenuFontSize(0.62f, true),
        Button: new(0, -96, 220, 56),
        PriceTag: new(172, 92, 152, 44), PriceTagFont: 26, KeyBadge: new(-150, -96, 44, 44), KeyBadgeFont: 30);

    // The title sits above the body on the left, the button to the right of both: the title's box is
    // as high as its font, and the body narrower and lower, so its lines stay off the button and the title.
    public static readonly UpgradeCardLayout Portrait = new(
        Weapon: new(0, 690), Squad: new(0, 300), Coin: new(0, -90), Size: new(1240, 300), Radius: 22,
        Title: new(-300, 96, 280, 72), TitleFont: UiSizeRules.MenuFontSize(0.66f, false),
        Body: new(-110, -34, 600, 188), BodyFont: UiSizeRules.MenuFontSize(0.62f, false),
        Button: new(360, 0, 300, 72),
        PriceTag: new(385, 110, 230, 56), PriceTagFont: 38, KeyBadge: new(186, 110, 56, 56), KeyBadgeFont: 38);
}

/// <summary>The "185Hz" switch: the banner, its check box and its label.</summary>
public sealed record FrameRateToggleLayout(
    UiBox Banner, float CheckBoxX, float CheckBoxSize, float LabelX, float LabelWidth, int LabelFont)
{
    // In from the right side of the screen (by 10 units landscape, 16 upright); upright also off the subtitle.
    public static readonly FrameRateToggleLayout Landscape = new(
        Banner: new(1110, 660, 320, 80), CheckBoxX: -124, CheckBoxSize: 64, LabelX: 38, LabelWidth: 210, LabelFont: 32);

    public static readonly FrameRateToggleLayout Portrait = new(
        Banner: new(440, 1250, 360, 104), CheckBoxX: -140, CheckBoxSize: 84, LabelX: 44, LabelWidth: 230, LabelFont: 58);

    /// <summary>The label is as high as most of the banner.</summary>
    public float LabelHeight => 0.72f * Banner.Height;
}
