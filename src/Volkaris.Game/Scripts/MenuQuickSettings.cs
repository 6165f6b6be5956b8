using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Ui;

namespace Volkaris.Game;

/// <summary>
/// Two small buttons in a corner of the menu: the sound switch, whose label says whether sound is
/// on, and, where there is a keyboard, the one that opens the key guide.
/// </summary>
public sealed class MenuQuickSettings
{
    public const string SoundOnLabel = "声音：开";
    public const string SoundOffLabel = "声音：关";
    public const string KeysLabel = "按键说明";

    /// <summary>Where the two buttons sit in one orientation.</summary>
    public sealed record Layout(Vector2 SoundCentre, Vector2 KeysCentre, Vector2 ButtonSize);

    public static readonly Layout Landscape = new(new(-900, 660), new(-600, 660), new(280, 72));

    // Upright, the two make the middle column of the menu's bottom button rows.
    public static readonly Layout Portrait = new(new(0, -845), new(0, -1030), new(380, 74));

    private readonly UiText soundLabel;

    internal MenuQuickSettings(UiWidgetBuilder widgets, UiNode menu, SoundSettings sound, ControlsOverlay? keyGuide, Color color, Layout layout)
    {
        SoundButton = widgets.CreateButton(menu, SoundOnLabel, layout.SoundCentre, layout.ButtonSize, color, sound.ToggleMute);
        // Named for what it is, since its label changes.
        SoundButton.Node.Name = "SoundToggle";
        soundLabel = SoundButton.Node.FindDescendant("Label")!.GetComponent<UiText>()!;
        ShowMuted(sound.Muted);
        sound.MutedChanged += ShowMuted;

        if (keyGuide is not null)
            KeysButton = widgets.CreateButton(menu, KeysLabel, layout.KeysCentre, layout.ButtonSize, color, keyGuide.Toggle);
    }

    public UiButton SoundButton { get; }
    public UiButton? KeysButton { get; }
    public string SoundLabel => soundLabel.Text;

    private void ShowMuted(bool muted) => soundLabel.Text = muted ? SoundOffLabel : SoundOnLabel;
}
