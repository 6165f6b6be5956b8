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

    /// <summary>The card's numbers in one orientation: its size, the title's and the list's areas, and the button.</summary>
    public sealed record Layout(Vector2 CardSize, Vector2 TitleCentre, Vector2 TitleSize, int TitleFont,
        Vector2 LinesCentre, Vector2 LinesSize, int LinesFont, Vector2 ButtonCentre, Vector2 ButtonSize);

    public static readonly Layout Landscape = new(new(1500, 760), new(0, 290), new(1200, 100), 60,
        new(0, 20), new(1400, 400), 34, new(0, -280), new(360, 88));

    public static readonly Layout Portrait = new(new(1160, 1500), new(0, 620), new(1000, 110), 64,
        new(0, 60), new(1080, 900), 38, new(0, -600), new(460, 100));

    private readonly UiNode root;

    internal ControlsOverlay(UiWidgetBuilder widgets, UiNode parent, string name, string title, IReadOnlyList<string> lines,
        string buttonLabel, Color buttonColor, Color cardColor, Color titleColor, Layout layout)
    {
        root = UiWidgetBuilder.Stretched(parent, name, Vector2.Zero, Vector2.Zero);
        UiWidgetBuilder.AddImage(root, null, UiImageMode.Simple, hits: true).Color = VeilColor;

        var card = widgets.Create3DBanner(root, "Card", Vector2.Zero, layout.CardSize, cardColor);
        var face = UiWidgetBuilder.GetBannerFace(card);
        var titleArea = UiWidgetBuilder.CreateBannerContentArea(face, "TitleArea", layout.TitleCentre, layout.TitleSize);
        TitleText = widgets.CreateStretchedText(titleArea, title, layout.TitleFont, TextAlignment.MiddleCentre, titleColor, bold: true);
        UiWidgetBuilder.AddTitleRim(TitleText);
        var linesArea = UiWidgetBuilder.CreateBannerContentArea(face, "KeysArea", layout.LinesCentre, layout.LinesSize);
        KeysText = widgets.CreateStretchedText(linesArea, string.Join("\n", lines), layout.LinesFont, TextAlignment.MiddleCentre, Color.White);
        KeysText.LineSpacing = 1.3f;
        Button = widgets.CreateButton(card, buttonLabel, layout.ButtonCentre, layout.ButtonSize, buttonColor);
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
