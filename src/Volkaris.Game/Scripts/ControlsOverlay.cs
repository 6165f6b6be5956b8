/*
 * Builds a centred title, a block of key lines and one button on a modal card once, in the
 * constructor, from the texts, colours and layout it is given. Showing, hiding and toggling then
 * pass straight to that card, which alone holds the visible state.
 */
using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Text;
using Volkaris.Engine.Ui;

namespace Volkaris.Game;

/// <summary>
/// A card over a whole screen listing the keys, with one button: the pause screen of a level and
/// the menu's key guide.
/// </summary>
public sealed class ControlsOverlay
{
    private readonly ModalCard modal;

    internal ControlsOverlay(UiWidgetBuilder widgets, UiNode parent, string name, string title, IReadOnlyList<string> lines,
        string buttonLabel, Color buttonColor, Color cardColor, Color titleColor, ControlsOverlayLayout layout)
    {
        // Comes first, since the texts hang on the card's face and the button on the card itself.
        modal = new ModalCard(widgets, parent, name, layout.CardSize, cardColor);
        var (card, face) = (modal.Card, modal.Face);
        var titleArea = UiWidgetBuilder.CreateBannerContentArea(face, "TitleArea", layout.Title.Centre, layout.Title.Size);
        TitleText = widgets.CreateStretchedText(titleArea, title, layout.TitleFont, TextAlignment.MiddleCentre, titleColor, bold: true);
        UiWidgetBuilder.AddTitleRim(TitleText);
        var keysArea = UiWidgetBuilder.CreateBannerContentArea(face, "KeysArea", layout.Keys.Centre, layout.Keys.Size);
        // The list is joined once into a single text, so four lines give three breaks, and later
        // changes to the list do not show.
        KeysText = widgets.CreateStretchedText(keysArea, string.Join("\n", lines), layout.KeysFont, TextAlignment.MiddleCentre, Color.White);
        KeysText.LineSpacing = layout.KeysLineSpacing;
        // No press action is passed here, unlike in ConfirmCard; the owner reaches the button
        // through the Button property.
        Button = widgets.CreateButton(card, buttonLabel, layout.Button.Centre, layout.Button.Size, buttonColor);
    }

    public UiNode Root => modal.Root;
    public UiText TitleText { get; }
    public UiText KeysText { get; }
    public UiButton Button { get; }
    public bool Visible => modal.Visible;

    public void Show() => modal.Show();

    public void Hide() => modal.Hide();

    public void Toggle() => modal.Toggle();
}
