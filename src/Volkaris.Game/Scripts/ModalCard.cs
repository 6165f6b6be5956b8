using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Ui;

namespace Volkaris.Game;

/// <summary>
/// A card over a dimmed screen: the veil takes every click, so nothing beneath it can be pressed, and
/// the focus stays on the card's own controls. Starts hidden.
/// </summary>
internal sealed class ModalCard
{
    private static readonly Color VeilColor = new(0.03f, 0.05f, 0.14f, 0.66f);

    public ModalCard(UiWidgetBuilder widgets, UiNode parent, string name, Vector2 cardSize, Color cardColor)
    {
        Root = UiWidgetBuilder.Stretched(parent, name, Vector2.Zero, Vector2.Zero);
        UiWidgetBuilder.AddImage(Root, null, UiImageMode.Simple, hits: true).Color = VeilColor;
        Scope = Root.Node.AddComponent<UiFocusScope>();
        Card = widgets.Create3DBanner(Root, "Card", Vector2.Zero, cardSize, cardColor);
        Face = UiWidgetBuilder.GetBannerFace(Card);
        Root.SetActive(false);
    }

    public UiNode Root { get; }
    public UiFocusScope Scope { get; }

    /// <summary>The card's root: buttons go here, so they sink into it.</summary>
    public UiNode Card { get; }

    /// <summary>The card's face: texts go here.</summary>
    public UiNode Face { get; }

    public bool Visible => Root.Node.ActiveSelf;

    public void Show() => Root.SetActive(true);

    public void Hide() => Root.SetActive(false);

    public void Toggle() => Root.SetActive(!Visible);
}
