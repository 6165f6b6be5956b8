using System.Numerics;

namespace Volkaris.Engine.Ui;

/// <summary>
/// The order an interface is drawn in: a node's effect copies (the last added furthest behind), its
/// graphic, then its children in sibling order, then a focused field's caret. Inactive nodes and
/// their subtrees, hidden graphics and fully transparent copies are skipped.
/// </summary>
public static class UiDrawOrder
{
    public static void Walk(UiNode node, IUiPainter painter)
    {
        var sceneNode = node.Node;
        if (!sceneNode.ActiveSelf) return;
        if (sceneNode.GetComponent<UiGraphic>() is { Visible: true } graphic) PaintWithEffects(graphic, painter);
        var children = sceneNode.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].GetComponent<UiNode>() is { } child) Walk(child, painter);
        if (sceneNode.GetComponent<UiInputField>() is { CaretVisible: true, TextElement: { } text } && text.Node.ActiveInHierarchy)
            painter.PaintCaret(text);
    }

    private static void PaintWithEffects(UiGraphic graphic, IUiPainter painter)
    {
        var color = graphic.DrawColor;
        if (color.A <= 0f) return;
        var components = graphic.Node.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is not UiEffect effect || effect.Color.A <= 0f) continue;
            var copyColor = effect.Color.WithAlpha(effect.Color.A * color.A);
            for (var copy = 0; copy < effect.CopyCount; copy++) painter.Paint(graphic, effect.CopyOffset(copy), copyColor);
        }
        painter.Paint(graphic, Vector2.Zero, color);
    }
}
