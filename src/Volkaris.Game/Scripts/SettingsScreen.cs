/*
 * Builds the settings card in the constructor, then keeps its controls in step with the sound
 * settings, the display settings and the menu's high-refresh toggle, which hold the actual values.
 * Pressing a switch or a size only changes the setting; the owner's change event leads to Refresh,
 * which repaints the controls from the current values. Slider levels raise no such event, so each
 * slider's own handler passes the level on and rewrites the percentage beside it. Show refreshes
 * before the card appears, and Hide has a waiting level written.
 */
using System.Globalization;
using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Text;
using Volkaris.Engine.Ui;

namespace Volkaris.Game;

/// <summary>
/// The settings card over the menu: music and effects levels, heard while they move, then switches for
/// mute, full screen, the frame statistics, the high frame rate and reduced flashing, and the text size.
/// Every control reads its setting when the card opens and whenever the setting changes elsewhere
/// (M, F11, F3, the menu's "185Hz"), so the card never shows a stale value.
/// </summary>
public sealed class SettingsScreen
{
    public const string Title = "设置";

    /// <summary>The menu's button, naming its key.</summary>
    public const string ButtonLabel = "设置 (O)";
    public const string OnLabel = "开";
    public const string OffLabel = "关";
    public const string CloseLabel = "关闭";

    /// <summary>The rows' names, top to bottom.</summary>
    public static readonly string[] RowNames = ["音乐音量", "音效音量", "静音", "全屏", "帧率统计", "185Hz 高帧率", "界面文字大小", "减少闪烁"];

    private readonly ModalCard modal;
    private readonly SoundSettings sound;
    private readonly DisplaySettings display;
    private readonly UiToggle highRefresh;
    private readonly Color onColor, offColor;
    /// <summary>
    /// IsOn reads the live setting on each call, so no copy of the state is kept here that could go
    /// out of date.
    /// </summary>
    private readonly List<(UiButton Button, UiText Label, Func<bool> IsOn)> switches = new();
    private readonly List<(UiButton Button, int Percent)> textSizes = new();
    private readonly UiText musicValue, effectsValue;
    private readonly Color choiceColor;

    internal SettingsScreen(UiWidgetBuilder widgets, UiNode menu, SoundSettings sound, DisplaySettings display, UiToggle highRefresh,
        Color onColor, Color offColor, Color cardColor, Color titleColor, SettingsLayout layout)
    {
        (this.sound, this.display, this.highRefresh, this.onColor, this.offColor) = (sound, display, highRefresh, onColor, offColor);
        choiceColor = offColor;
        modal = new ModalCard(widgets, menu, "Settings", layout.CardSize, cardColor);
        var (card, face) = (modal.Card, modal.Face);
        var titleArea = UiWidgetBuilder.CreateBannerContentArea(face, "TitleArea", layout.Title.Centre, layout.Title.Size);
        var title = widgets.CreateStretchedText(titleArea, Title, layout.TitleFont, TextAlignment.MiddleCentre, titleColor, bold: true);
        UiWidgetBuilder.AddTitleRim(title);

        // The index in RowNames is the row number, and the controls below repeat it as literals 0
        // to 7, so reordering the names means renumbering them too. In landscape, row 6 sits at
        // 440 - 6 * 104 = -184.
        for (int row = 0; row < RowNames.Length; row++)
            widgets.CreateText(face, RowNames[row], layout.LabelFont, new Vector2(layout.LabelX, layout.RowY(row)),
                new Vector2(layout.LabelWidth, layout.LabelHeight), TextAlignment.MiddleLeft, Color.White, bold: true);

        MusicSlider = Slider(widgets, card, face, "MusicSlider", layout, 0, sound.SetMusicPercent, out musicValue);
        EffectsSlider = Slider(widgets, card, face, "EffectsSlider", layout, 1, sound.SetEffectsPercent, out effectsValue);
        Switch(widgets, card, "MuteSwitch", layout, 2, () => sound.Muted, () => sound.ToggleMute());
        Switch(widgets, card, "FullScreenSwitch", layout, 3, () => display.FullScreen, () => display.SetFullScreen(!display.FullScreen));
        Switch(widgets, card, "FrameStatisticsSwitch", layout, 4, () => display.FrameStatistics, display.ToggleFrameStatistics);
        Switch(widgets, card, "HighRefreshSwitch", layout, 5, () => highRefresh.IsOn, () => highRefresh.IsOn = !highRefresh.IsOn);
        var sizes = DisplaySettings.TextSizes;
        // Each size takes its position from ChoiceXs, which has three entries in both layouts; a
        // fourth size would throw here until the layouts gain a fourth position.
        for (int i = 0; i < sizes.Count; i++)
        {
            // A fresh local per pass gives each click handler its own size. Reading sizes[i]
            // inside the handler would fail, because all handlers would share i, which has run
            // past the end by then.
            int percent = sizes[i];
            var button = widgets.CreateButton(card, Percent(percent), new Vector2(layout.ChoiceXs[i], layout.RowY(6)), layout.ChoiceSize, choiceColor,
                () => display.SetTextSize(percent));
            button.Node.Name = "TextSize" + percent;
            textSizes.Add((button, percent));
        }
        Switch(widgets, card, "ReducedFlashingSwitch", layout, 7, () => display.ReducedFlashing, () => display.SetReducedFlashing(!display.ReducedFlashing));
        CloseButton = widgets.CreateButton(card, CloseLabel, layout.Close.Centre, layout.Close.Size, offColor, Hide);

        // Subscribed last, since Refresh needs both sliders and their value texts to exist. The
        // handlers also run while the card is hidden.
        sound.MutedChanged += _ => Refresh();
        display.Changed += Refresh;
        highRefresh.Changed += _ => Refresh();
    }

    public UiNode Root => modal.Root;
    public UiSlider MusicSlider { get; }
    public UiSlider EffectsSlider { get; }
    public UiButton CloseButton { get; }
    public bool Visible => modal.Visible;

    /// <summary>The switch or choice of a row by its node name, such as "MuteSwitch" or "TextSize125".</summary>
    public UiButton Control(string name) =>
        switches.Select(s => s.Button).Concat(textSizes.Select(t => t.Button)).Single(b => b.Node.Name == name);

    /// <summary>What a switch says now: "开" or "关".</summary>
    public string SwitchLabel(string name) => switches.Single(s => s.Button.Node.Name == name).Label.Text;

    public string MusicValueText => musicValue.Text;

    public void Show()
    {
        // Picks up levels that changed without an event since the card was last open, and replaces
        // the placeholder labels the first time.
        Refresh();
        modal.Show();
    }

    /// <summary>Closes the card; a level still waiting to be written is written now.</summary>
    public void Hide()
    {
        modal.Hide();
        sound.SaveNow();
    }

    private UiSlider Slider(UiWidgetBuilder widgets, UiNode card, UiNode face, string name, SettingsLayout layout, int row, Action<int> set, out UiText value)
    {
        var slider = UiWidgetBuilder.CreateSlider(card, name, new Vector2(layout.SliderX, layout.RowY(row)), layout.SliderSize, layout.HandleSize, onColor);
        // A lambda cannot capture an out parameter, so the handler below uses this second
        // reference to the same text. It stays empty until the first Refresh.
        var shown = value = widgets.CreateText(face, "", layout.ValueFont, new Vector2(layout.ValueX, layout.RowY(row)),
            new Vector2(layout.ValueWidth, layout.LabelHeight), TextAlignment.MiddleRight, Color.White, bold: true);
        slider.Changed += percent =>
        {
            set(percent);
            shown.Text = Percent(percent);
        };
        return slider;
    }

    /// <summary>
    /// Adds a switch that starts out painted as off, whatever its setting; Refresh corrects it. A
    /// press on mute runs ToggleMute, which raises MutedChanged, and only then does the label
    /// change.
    /// </summary>
    private void Switch(UiWidgetBuilder widgets, UiNode card, string name, SettingsLayout layout, int row, Func<bool> isOn, Action flip)
    {
        var button = widgets.CreateButton(card, OffLabel, new Vector2(layout.SwitchX, layout.RowY(row)), layout.SwitchSize, offColor, flip);
        button.Node.Name = name;
        // Relies on the button having a descendant named "Label" with a UiText; without it,
        // construction fails here with a null reference.
        var label = button.Node.FindDescendant("Label")!.GetComponent<UiText>()!;
        switches.Add((button, label, isOn));
    }

    private void Refresh()
    {
        MusicSlider.ShowValue(sound.MusicPercent);
        musicValue.Text = Percent(sound.MusicPercent);
        EffectsSlider.ShowValue(sound.EffectsPercent);
        effectsValue.Text = Percent(sound.EffectsPercent);
        foreach (var (button, label, isOn) in switches)
        {
            bool on = isOn();
            label.Text = on ? OnLabel : OffLabel;
            button.GetComponent<SoftUiButton>()?.SetFaceColor(on ? onColor : offColor);
        }
        foreach (var (button, percent) in textSizes)
        {
            // The match is exact, so a stored size that is not among the choices leaves them all
            // unselected.
            bool chosen = percent == display.TextSize;
            button.GetComponent<SoftUiButton>()?.SetFaceColor(chosen ? onColor : choiceColor);
            UiController.ApplyDifficultySelectionOutline(button.Node, chosen);
        }
    }

    /// <summary>
    /// The invariant culture keeps the text the same under every system locale: 75 gives "75%".
    /// </summary>
    private static string Percent(int value) => value.ToString(CultureInfo.InvariantCulture) + "%";
}
