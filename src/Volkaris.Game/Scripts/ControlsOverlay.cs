using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Text;
using Volkaris.Engine.Ui;

namespace Volkaris.Game;

/// <summary>
/// A veil over a whole screen with a card listing the keys and one button: the pause screen of a
/// level and the menu's key guide. The veil takes every click, so nothing beneath it can be pressed.
/// </summary>
public sealed class ControlsOverlay
{
    private static readonly Color VeilColor = new(0.03f, 0.05f, 0.14f, 0.66f);

    private readonly UiNode root;

    internal ControlsOverlay(UiWidgetBuilder widgets, UiNode parent, string name, string title, IReadOnlyList<string> lines,
        string buttonLabel, Color buttonColor, Color cardColor, Color titleColor, ControlsOverlayLayout layout)
    {
        root = UiWidgetBuilder.Stretched(parent, name, Vector2.Zero, Vector2.Zero);
        UiWidgetBuilder.AddImage(root, null, UiImageMode.Simple, hits: true).Color = VeilColor;

        var card = widgets.Create3DBanner(root, "Card", Vector2.Zero, layout.CardSize, cardColor);
        var face = UiWidgetBuilder.GetBannerFace(card);
        var titleArea = UiWidgetBuilder.CreateBannerContentArea(face, "TitleArea", layout.Title.Centre, layout.Title.Size);
        TitleText = widgets.CreateStretchedText(titleArea, title, layout.TitleFont, TextAlignment.MiddleCentre, titleColor, bold: true);
        UiWidgetBuilder.AddTitleRim(TitleText);
        var keysArea = UiWidgetBuilder.CreateBannerContentArea(face, "KeysArea", layout.Keys.Centre, layout.Keys.Size);
        KeysText = widgets.CreateStretchedText(keysArea, string.Join("\n", lines), layout.KeysFont, TextAlignment.MiddleCentre, Color.White);
        KeysText.LineSpacing = layout.KeysLineSpacing;
        Button = widgets.CreateButton(card, buttonLabel, layout.Button.Centre, layout.Button.Size, buttonColor);
        root.SetActive(false);
    }

    public UiNode Root => root;
    public UiText TitleText { get; }
    public UiText KeysText { get; }
    public UiButton Button { get; }
    public bool Visible => root.Node.ActiveSelf;

    public void Show() => root.SetActive(true);

    public void Hide() => root.SetActive(false);

    public void Toggle() => root.SetActive(!Visible);
}
