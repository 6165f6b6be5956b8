using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;
using Volkaris.Engine.Text;
using Volkaris.Engine.Ui;

namespace Volkaris.Game;

/// <summary>
/// A two-line text label standing in the 3D world: a short title over a larger value, both outlined
/// and shadowed so they read against the road and the sky.
/// </summary>
public sealed class WorldSpaceLabel : Component
{
    private const int TitleSize = 40;
    private const int ValueSize = 48;

    private static readonly Color OutlineColor = new(0.04f, 0.06f, 0.12f, 0.82f);
    private static readonly Vector2 OutlineDistance = new(2f, -2f);
    private static readonly Color ShadowColor = new(0f, 0f, 0f, 0.55f);
    private static readonly Vector2 ShadowDistance = new(0f, -2f);

    private UiText? titleText;
    private UiText? valueText;

    public UiText? TitleText => titleText;

    public UiText? ValueText => valueText;

    /// <summary>
    /// Builds the node "GateLabel" under <paramref name="parent"/>: a world canvas of <paramref name="size"/>
    /// units, each <paramref name="worldScale"/> world units large, with the title in its upper half and
    /// the value in its lower half. A visible <paramref name="backgroundColor"/> fills the label behind
    /// the texts; a fully transparent one adds no panel at all.
    /// </summary>
    public static WorldSpaceLabel CreateTwoLine(
        SceneNode parent,
        string title,
        string value,
        Vector3 localPosition,
        Vector2 size,
        float worldScale,
        DynamicFont? font,
        Color textColor,
        Color backgroundColor)
    {
        var node = parent.CreateChild("GateLabel");
        node.LocalPosition = localPosition;
        node.LocalScale = new Vector3(worldScale);
        var canvas = UiCanvas.AddTo(node, UiCanvasMode.World);
        canvas.Root.Size = size;
        // Rasterised now, at the density the canvas draws them, so the first frame that shows the wall does not.
        font?.RequestCharacters(title + value, ValueSize, bold: true, canvas.WorldRasterScale);
        if (backgroundColor.A > 0f)
            node.AddComponent<UiImage>(image =>
            {
                image.Color = backgroundColor;
                image.ReceivesPointerHits = false;
            });

        var titleLine = AddLine(canvas.Root, "Title", new Vector2(0f, 0.5f), Vector2.One,
            new Vector2(6f, 0f), new Vector2(-6f, -2f), title, TitleSize, font, textColor);
        var valueLine = AddLine(canvas.Root, "Value", Vector2.Zero, new Vector2(1f, 0.5f),
            new Vector2(6f, 2f), new Vector2(-6f, 0f), value, ValueSize, font, textColor);
        foreach (var line in new[] { titleLine, valueLine })
            line.Node.AddComponent<UiOutline>(o => (o.Color, o.Distance) = (OutlineColor, OutlineDistance));
        foreach (var line in new[] { titleLine, valueLine })
            line.Node.AddComponent<UiShadow>(s => (s.Color, s.Distance) = (ShadowColor, ShadowDistance));

        return node.AddComponent<WorldSpaceLabel>(label =>
        {
            label.titleText = titleLine;
            label.valueText = valueLine;
        });
    }

    /// <summary>Recolours both lines.</summary>
    public void SetColor(Color color)
    {
        if (titleText is not null) titleText.Color = color;
        if (valueText is not null) valueText.Color = color;
    }

    /// <summary>Turns the label so that its face looks at the camera (its back points away from it).</summary>
    public void FaceCamera(Camera? camera)
    {
        if (camera is null) return;
        var towards = Node.WorldPosition - camera.Node.WorldPosition;
        if (towards.LengthSquared() > 0.001f)
            Node.WorldRotation = GameMath.LookRotation(Vector3.Normalize(towards), Vector3.UnitY);
    }

    private static UiText AddLine(
        UiNode label, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 lowerLeft, Vector2 upperRight,
        string text, int fontSize, DynamicFont? font, Color color)
    {
        var line = label.CreateChild(name);
        line.AnchorMin = anchorMin;
        line.AnchorMax = anchorMax;
        line.SetEdgeOffsets(lowerLeft, upperRight);
        return line.Node.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.Font = font;
            t.FontSize = fontSize;
            t.Bold = true;
            t.Alignment = TextAlignment.MiddleCentre;
            t.HorizontalOverflow = HorizontalOverflow.Overflow;
            t.VerticalOverflow = VerticalOverflow.Overflow;
            t.LineSpacing = 1f;
            t.Color = color;
            t.ReceivesPointerHits = false;
        });
    }
}
