using System.Numerics;

namespace Volkaris.Game;

/// <summary>
/// The settings card in one orientation: the title, one row per setting (its name on the left, its
/// control on the right) and the close button. Rows are <see cref="RowPitch"/> apart from
/// <see cref="FirstRowY"/> down; button heights grow by the upright button rule.
/// </summary>
public sealed record SettingsLayout(
    Vector2 CardSize, UiBox Title, int TitleFont,
    float FirstRowY, float RowPitch, float LabelX, float LabelWidth, float LabelHeight, int LabelFont,
    float SwitchX, Vector2 SwitchSize,
    float SliderX, Vector2 SliderSize, float HandleSize, float ValueX, float ValueWidth, int ValueFont,
    IReadOnlyList<float> ChoiceXs, Vector2 ChoiceSize,
    UiBox Close)
{
    public static readonly SettingsLayout Landscape = new(
        CardSize: new(1300, 1340), Title: new(0, 580, 900, 100), TitleFont: 60,
        FirstRowY: 440, RowPitch: 104, LabelX: -340, LabelWidth: 500, LabelHeight: 64, LabelFont: 38,
        SwitchX: 300, SwitchSize: new(240, 72),
        SliderX: 230, SliderSize: new(400, 28), HandleSize: 52, ValueX: 530, ValueWidth: 150, ValueFont: 36,
        ChoiceXs: [110, 300, 490], ChoiceSize: new(170, 72),
        Close: new(0, -540, 360, 88));

    public static readonly SettingsLayout Portrait = new(
        CardSize: new(1200, 2300), Title: new(0, 1030, 900, 110), TitleFont: 64,
        FirstRowY: 820, RowPitch: 205, LabelX: -335, LabelWidth: 400, LabelHeight: 90, LabelFont: 54,
        SwitchX: 290, SwitchSize: new(300, 72),
        SliderX: 195, SliderSize: new(390, 44), HandleSize: 76, ValueX: 500, ValueWidth: 150, ValueFont: 50,
        ChoiceXs: [0, 240, 480], ChoiceSize: new(230, 72),
        Close: new(0, -1010, 460, 100));

    /// <summary>The centre height of row <paramref name="index"/> (0 for the first).</summary>
    public float RowY(int index) => FirstRowY - index * RowPitch;
}

/// <summary>A small card asking a yes-or-no question: its size, the question and the two buttons.</summary>
public sealed record ConfirmCardLayout(Vector2 CardSize, UiBox Question, int QuestionFont, UiBox Confirm, UiBox Cancel)
{
    public static readonly ConfirmCardLayout Landscape = new(
        CardSize: new(900, 420), Question: new(0, 70, 800, 120), QuestionFont: 44,
        Confirm: new(-180, -110, 300, 84), Cancel: new(180, -110, 300, 84));

    public static readonly ConfirmCardLayout Portrait = new(
        CardSize: new(1100, 640), Question: new(0, 120, 1000, 160), QuestionFont: 60,
        Confirm: new(-250, -160, 420, 96), Cancel: new(250, -160, 420, 96));
}
