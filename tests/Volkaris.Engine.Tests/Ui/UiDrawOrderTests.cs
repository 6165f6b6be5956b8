/*
 * Checks the order in which UiDrawOrder.Walk hands graphics to a painter, which runs from back to
 * front. The Walk helper passes the stage's root and a PaintLog that turns each call into a
 * string, so a test compares the complete sequence, including what is left out.
 */
using System.Numerics;
using Volkaris.Engine.Ui;

namespace Volkaris.Engine.Tests.Ui;

public class UiDrawOrderTests
{
    private readonly UiStage stage = new();

    private sealed class PaintLog : IUiPainter
    {
        public List<string> Calls { get; } = new();

        public void Paint(UiGraphic graphic, Vector2 offset, Color color) =>
            Calls.Add(offset == Vector2.Zero ? graphic.Node.Name : $"{graphic.Node.Name}{offset}@{color.A:0.##}");

        public void PaintCaret(UiText text) => Calls.Add($"caret:{text.Node.Name}");
    }

    private List<string> Walk()
    {
        var log = new PaintLog();
        UiDrawOrder.Walk(stage.Root, log);
        return log.Calls;
    }

    [Fact]
    public void ParentsComeBeforeChildrenAndSiblingsInOrder()
    {
        var a = UiStage.Panel(stage.Root, "A", Vector2.Zero, new Vector2(10));
        UiStage.Panel(a.UiNode, "A1", Vector2.Zero, new Vector2(10));
        UiStage.Panel(stage.Root, "B", Vector2.Zero, new Vector2(10));
        var c = UiStage.Panel(stage.Root, "C", Vector2.Zero, new Vector2(10));
        UiStage.Box(stage.Root, "Empty", Vector2.Zero, new Vector2(10));

        // The two moves turn A, B, C, Empty into C, B, Empty, A. A1 travels with its parent, and
        // Empty has no graphic to paint.
        c.UiNode.MoveToFirstSibling();
        a.UiNode.MoveToLastSibling();

        Assert.Equal(new[] { "C", "B", "A", "A1" }, Walk());
    }

    [Fact]
    public void EffectsDrawBehindTheGraphicTheLastAddedFurthestBack()
    {
        var text = UiStage.Panel(stage.Root, "T", Vector2.Zero, new Vector2(10));
        text.Color = Color.White.WithAlpha(0.5f);
        // An effect's alpha is multiplied by the graphic's: 0.5 * 0.5 = 0.25 for the four outline
        // copies, 0.8 * 0.5 = 0.4 for the shadow.
        text.Node.AddComponent<UiOutline>(o => (o.Color, o.Distance) = (Color.Black.WithAlpha(0.5f), new Vector2(1, -1)));
        text.Node.AddComponent<UiShadow>(s => (s.Color, s.Distance) = (Color.Black.WithAlpha(0.8f), new Vector2(0, -2)));

        Assert.Equal(new[]
        {
            "T<0, -2>@0.4",
            "T<1, -1>@0.25", "T<1, 1>@0.25", "T<-1, -1>@0.25", "T<-1, 1>@0.25",
            "T",
        }, Walk());
    }

    [Fact]
    public void WhatIsNotShownIsNotDrawn()
    {
        var off = UiStage.Panel(stage.Root, "Off", Vector2.Zero, new Vector2(10));
        UiStage.Panel(off.UiNode, "UnderOff", Vector2.Zero, new Vector2(10));
        // Deactivating a node hides everything under it, whereas Visible = false below hides just
        // that graphic and leaves its child drawn.
        off.UiNode.SetActive(false);
        var hidden = UiStage.Panel(stage.Root, "Hidden", Vector2.Zero, new Vector2(10));
        UiStage.Panel(hidden.UiNode, "UnderHidden", Vector2.Zero, new Vector2(10));
        hidden.Visible = false;
        UiStage.Panel(stage.Root, "Clear", Vector2.Zero, new Vector2(10)).Color = Color.Clear;

        Assert.Equal(new[] { "UnderHidden" }, Walk());
    }

    [Fact]
    public void AFocusedFieldsCaretComesAfterItsText()
    {
        var field = UiStage.Panel(stage.Root, "Field", Vector2.Zero, new Vector2(300, 80));
        var text = UiStage.Box(field.UiNode, "Typed", Vector2.Zero, new Vector2(280, 60)).Node.AddComponent<UiText>();
        field.Node.AddComponent<UiInputField>(f => f.TextElement = text);
        UiStage.Panel(stage.Root, "After", Vector2.Zero, new Vector2(10));
        Assert.Equal(new[] { "Field", "Typed", "After" }, Walk());

        // Clicks 100 to the right because After, drawn later, covers the field's centre.
        stage.Click(UiStage.Screen(100, 0));

        Assert.Equal(new[] { "Field", "Typed", "caret:Typed", "After" }, Walk());
    }
}
