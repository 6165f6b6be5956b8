using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Ui;

namespace Volkaris.Game;

/// <summary>
/// Two small buttons at the top of the menu, beside "设置": the sound switch, whose label says whether sound is
/// on, and, where there is a keyboard, the one that opens the key guide.
/// </summary>
public sealed class MenuQuickSettings
{
    public const string SoundOnLabel = "声音：开";
    public const string SoundOffLabel = "声音：关";
    public const string KeysLabel = "按键说明";

    private readonly UiText soundLabel;

    internal MenuQuickSettings(UiWidgetBuilder widgets, UiNode menu, SoundSettings sound, ControlsOverlay? keyGuide, Color color, UiBox soundBox, UiBox keysBox)
    {
        SoundButton = widgets.CreateSmallButton(menu, SoundOnLabel, soundBox.Centre, soundBox.Size, color, sound.ToggleMute);
        // Named for what it is, since its label changes.
        SoundButton.Node.Name = "SoundToggle";
        soundLabel = SoundButton.Node.FindDescendant("Label")!.GetComponent<UiText>()!;
        ShowMuted(sound.Muted);
        sound.MutedChanged += ShowMuted;

        if (keyGuide is not null)
            KeysButton = widgets.CreateSmallButton(menu, KeysLabel, keysBox.Centre, keysBox.Size, color, keyGuide.Toggle);
    }

    public UiButton SoundButton { get; }
    public UiButton? KeysButton { get; }
    public string SoundLabel => soundLabel.Text;

    private void ShowMuted(bool muted) => soundLabel.Text = muted ? SoundOffLabel : SoundOnLabel;
}
