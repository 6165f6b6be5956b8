using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Text;
using Volkaris.Engine.Ui;

namespace Volkaris.Game;

/// <summary>
/// Makes every element of the interface: full-screen panels, texts in four styles, pressable 3D
/// buttons, input fields, gradient cards and 3D banners, sized by <see cref="UiSizeRules"/>. Images
/// are painted sprites whose colours are baked in, so they keep a white tint unless stated.
/// </summary>
internal sealed class UiWidgetBuilder(DynamicFont font, bool landscape, UiNode canvasRoot, Color accentColor)
{
    private const int InputFontSize = 28;

    // ---- panels and texts ----

    /// <summary>The landscape value or the portrait one, by the orientation the interface is built for.</summary>
    public T Pick<T>(T forLandscape, T forPortrait) => landscape ? forLandscape : forPortrait;

    /// <summary>A full-screen panel; with a transparent colour it is an invisible container.</summary>
    public UiNode CreatePanel(string name, Color color)
    {
        var panel = Stretched(canvasRoot, name, Vector2.Zero, Vector2.Zero);
        if (color.A > 0f)
            AddImage(panel, UiGradientFactory.GetVerticalGradientSprite(UiGradientFactory.Lighten(color, 0.12f), UiGradientFactory.Darken(color, 0.22f), 0),
                UiImageMode.Sliced, hits: false);
        return panel;
    }

    public UiText CreateText(UiNode parent, string text, int fontSize, Vector2 anchoredPosition, Vector2 size,
        TextAlignment anchor, Color? color = null, bool bold = false) =>
        AddText(Placed(parent, "Text", anchoredPosition, size), text, fontSize, anchor, color ?? Color.White, bold);

    /// <summary>A text over the whole of <paramref name="parent"/> that may run past its edges.</summary>
    public UiText CreateStretchedText(UiNode parent, string text, int fontSize, TextAlignment anchor, Color? color = null, bool bold = false)
    {
        var element = AddText(Stretched(parent, "Text", Vector2.Zero, Vector2.Zero), text, fontSize, anchor, color ?? Color.White, bold);
        element.HorizontalOverflow = HorizontalOverflow.Overflow;
        element.VerticalOverflow = VerticalOverflow.Overflow;
        element.LineSpacing = 1f;
        return element;
    }

    /// <summary>Tighter lines with a dark outline and a soft drop shadow, so menu texts read over the gradients.</summary>
    public static void ApplyProminentMenuTextStyle(UiText text)
    {
        text.LineSpacing = 0.9f;
        text.BestFit = false;
        AddOutline(text.UiNode, new Color(0.04f, 0.06f, 0.14f, 0.48f), new Vector2(1.2f, -1.2f));
        AddShadow(text.UiNode, new Color(0f, 0f, 0f, 0.28f), new Vector2(0f, -2f));
    }

    /// <summary>A deep plum rim that keeps a pale accent title legible on a card's light gloss.</summary>
    public static void AddTitleRim(UiText title) => AddOutline(title.UiNode, new Color(0.30f, 0.08f, 0.34f, 0.95f), new Vector2(3f, -3f));

    public UiText CreateProminentMenuText(UiNode parent, string text, int fontSize, Vector2 anchoredPosition, Vector2 size,
        TextAlignment anchor, Color color, bool bold)
    {
        var element = CreateText(parent, text, fontSize, anchoredPosition, size, anchor, color, bold);
        ApplyProminentMenuTextStyle(element);
        return element;
    }

    /// <summary>A prominent text filling <paramref name="parent"/> less <paramref name="padding"/> on every side.</summary>
    public UiText CreateProminentMenuTextFill(UiNode parent, string text, int fontSize, TextAlignment anchor, Color color, bool bold, Vector2 padding)
    {
        var element = AddText(Stretched(parent, "Text", padding, -padding), text, fontSize, anchor, color, bold);
        ApplyProminentMenuTextStyle(element);
        return element;
    }

    // ---- buttons ----

    /// <summary>
    /// A pressable 3D button: drop shadow, extrusion, side edge and face (with bevels and label), a
    /// toolkit button for the click and a <see cref="SoftUiButton"/> for the pressed look.
    /// </summary>
    public UiButton CreateButton(UiNode parent, string label, Vector2 anchoredPosition, Vector2 size, Color color, Action? action = null) =>
        CreateSmallButton(parent, label, anchoredPosition, UiSizeRules.ScaleButtonSize(size, landscape), color, action);

    /// <summary>
    /// The same button at the size asked, upright too, where a row has no room for buttons grown to
    /// suit a thumb.
    /// </summary>
    public UiButton CreateSmallButton(UiNode parent, string label, Vector2 anchoredPosition, Vector2 size, Color color, Action? action = null)
    {
        var root = Placed(parent, label, anchoredPosition, size);
        int radius = UiGradientFactory.ResolveUiCornerRadius(size, landscape);
        var mode = UiSizeRules.DrawModeFor(size);
        float depth = landscape ? 14f : 26f;

        var shadow = Stretched(root, "DropShadow", new Vector2(-12f, -22f - depth), new Vector2(12f, -depth));
        AddImage(shadow, UiGradientFactory.GetButtonDropShadowSprite(radius), UiImageMode.Sliced, hits: false);
        var extrusion = Stretched(root, "Extrusion", new Vector2(10f, -8f - depth), new Vector2(-10f, -8f));
        var extrusionImage = AddImage(extrusion, UiGradientFactory.GetButtonExtrusionSprite(color, radius), mode, hits: false);
        var side = Stretched(root, "SideEdge", new Vector2(8f, -6f - depth), new Vector2(-2f, -6f));
        AddImage(side, UiGradientFactory.GetButtonSideEdgeSprite(color, radius), mode, hits: false);
        var face = Stretched(root, "Face", Vector2.Zero, Vector2.Zero);
        var faceImage = AddImage(face, UiGradientFactory.GetButton3DFaceSprite(color, radius), mode, hits: true);

        AddButtonBevelLayers(face, radius);
        AddOutline(face, new Color(0f, 0f, 0f, 0.38f), new Vector2(0f, -3f));

        // The pressed look comes from the soft button, so every state keeps the face untinted.
        var button = root.Node.AddComponent<UiButton>();
        button.TargetGraphic = faceImage;
        button.Tints = new UiButtonTints(Color.White, Color.White, Color.White, new Color(1f, 1f, 1f, 0.45f));
        button.FadeDuration = 0.03f;

        root.Node.AddComponent<SoftUiButton>().Configure(face, extrusion, shadow, faceImage, extrusionImage, color, radius, mode);
        if (action is not null) button.Clicked += action;

        var text = CreateCenteredButtonLabel(face, label, UiSizeRules.ButtonLabelFontSize(size));
        AddOutline(text.UiNode, new Color(0.08f, 0.06f, 0.18f, 0.55f), new Vector2(1.5f, -1.5f));
        return button;
    }

    /// <summary>A small keycap standing on its own, naming keys (such as "← LB") beside the control they work.</summary>
    public void CreateKeyHint(UiNode parent, string name, string keys, Vector2 position, Vector2 size, int fontSize)
    {
        var cap = Placed(parent, name, position, size);
        AddImage(cap, UiGradientFactory.GetVerticalGradientSprite(new Color(0.08f, 0.10f, 0.22f, 0.62f), new Color(0.04f, 0.05f, 0.14f, 0.72f),
            Math.Max(4, (int)(size.Y / 4f))), UiImageMode.Sliced, hits: false);
        AddText(Stretched(cap, "Keys", Vector2.Zero, Vector2.Zero), keys, fontSize, TextAlignment.MiddleCentre, new Color(1f, 0.95f, 0.6f, 1f), bold: true);
    }

    /// <summary>Gloss over the upper part of a face and a shade along its bottom.</summary>
    public static void AddButtonBevelLayers(UiNode faceParent, int radius)
    {
        var top = Anchored(faceParent, "TopBevel", new Vector2(0.03f, 0.62f), new Vector2(0.97f, 0.96f));
        AddImage(top, UiGradientFactory.GetGlossSprite(radius), UiImageMode.Simple, hits: false).Color = new Color(1f, 1f, 1f, 0.62f);
        var bottom = Anchored(faceParent, "BottomBevel", new Vector2(0.03f, 0f), new Vector2(0.97f, 0.24f));
        AddImage(bottom, UiGradientFactory.GetVerticalGradientSprite(new Color(0f, 0f, 0f, 0.02f), new Color(0f, 0f, 0f, 0.34f), radius),
            UiImageMode.Simple, hits: false);
    }

    public UiText CreateCenteredButtonLabel(UiNode parent, string label, int fontSize)
    {
        float px = MathF.Max(0.18f * fontSize, 12f);
        float py = MathF.Max(0.10f * fontSize, 6f);
        var text = AddText(Stretched(parent, "Label", new Vector2(px, py), new Vector2(-px, -py)), label, fontSize, TextAlignment.MiddleCentre, Color.White, bold: true);
        text.HorizontalOverflow = HorizontalOverflow.Overflow;
        text.VerticalOverflow = VerticalOverflow.Overflow;
        text.LineSpacing = 1f;
        // Only long labels shrink to fit; every label of the game is short enough to keep its size.
        if (label.Length > 6)
        {
            text.BestFit = true;
            text.BestFitMinSize = Math.Max(GameMath.RoundToInt(0.62f * fontSize), 24);
            text.BestFitMaxSize = fontSize;
        }
        return text;
    }

    /// <summary>
    /// A slider: a dark rounded track filled from the left in <paramref name="fillColor"/> and a round
    /// knob at the fill's end. The whole knob-high strip takes the pointer, not only the thin track.
    /// </summary>
    public static UiSlider CreateSlider(UiNode parent, string name, Vector2 anchoredPosition, Vector2 trackSize, float knobSize, Color fillColor)
    {
        var root = Placed(parent, name, anchoredPosition, new Vector2(trackSize.X, MathF.Max(trackSize.Y, knobSize)));
        AddImage(root, null, UiImageMode.Simple, hits: true).Color = Color.Clear;
        int radius = Math.Max(4, (int)(trackSize.Y / 2f));
        var track = Placed(root, "Track", Vector2.Zero, trackSize);
        AddImage(track, UiGradientFactory.GetVerticalGradientSprite(new Color(0.06f, 0.08f, 0.20f, 0.9f), new Color(0.14f, 0.18f, 0.36f, 0.9f), radius),
            UiImageMode.Sliced, hits: false);
        var fill = Placed(track, "Fill", Vector2.Zero, trackSize);
        var fillImage = AddImage(fill, UiGradientFactory.GetVerticalGradientSprite(UiGradientFactory.Lighten(fillColor, 0.2f), fillColor, radius),
            UiImageMode.Filled, hits: false);
        var knob = Placed(root, "Knob", Vector2.Zero, new Vector2(knobSize));
        AddImage(knob, UiGradientFactory.GetButton3DFaceSprite(new Color(0.96f, 0.97f, 1f, 1f), (int)(knobSize / 2f)), UiImageMode.Simple, hits: false);
        AddShadow(knob, new Color(0f, 0f, 0f, 0.3f), new Vector2(0f, -3f));
        return root.Node.AddComponent<UiSlider>(slider => (slider.Fill, slider.Handle) = (fillImage, knob));
    }

    /// <summary>A translucent white field, 720 × 82 in both orientations; its node is named after the placeholder.</summary>
    public UiInputField CreateInput(UiNode parent, string placeholderText, bool password, Vector2 anchoredPosition)
    {
        var node = Placed(parent, placeholderText, anchoredPosition, new Vector2(720f, 82f));
        AddImage(node, UiGradientFactory.GetVerticalGradientSprite(new Color(1f, 1f, 1f, 0.18f), new Color(1f, 1f, 1f, 0.06f), 28), UiImageMode.Sliced, hits: true);
        AddShadow(node, new Color(0.18f, 0.16f, 0.46f, 0.18f), new Vector2(0f, -4f));
        var field = node.Node.AddComponent<UiInputField>();
        field.ContentType = password ? UiInputContentType.Password : UiInputContentType.Standard;
        var typed = CreateText(node, "", InputFontSize, Vector2.Zero, new Vector2(660f, 60f), TextAlignment.MiddleLeft);
        var placeholder = CreateText(node, placeholderText, InputFontSize, Vector2.Zero, new Vector2(660f, 60f), TextAlignment.MiddleLeft);
        placeholder.Color = new Color(1f, 1f, 1f, 0.42f);
        field.TextElement = typed;
        field.Placeholder = placeholder;
        return field;
    }

    // ---- cards and banners ----

    /// <summary>A rounded gradient card with a soft shadow and a thin light rim; its image receives pointer hits.</summary>
    public static UiNode CreateGradientCard(UiNode parent, string name, Vector2 anchoredPosition, Vector2 size, Color topColor, Color bottomColor, int radius)
    {
        var card = Placed(parent, name, anchoredPosition, size);
        AddImage(card, UiGradientFactory.GetVerticalGradientSprite(topColor, bottomColor, Math.Clamp(radius + 6, 12, 40)), UiImageMode.Sliced, hits: true);
        AddShadow(card, new Color(0.18f, 0.16f, 0.46f, 0.24f), new Vector2(0f, -6f));
        AddOutline(card, new Color(1f, 1f, 1f, 0.18f), new Vector2(0f, 2f));
        return card;
    }

    public static UiNode CreateCard(UiNode parent, string name, Vector2 anchoredPosition, Vector2 size, Color color, int radius) =>
        CreateGradientCard(parent, name, anchoredPosition, size, UiGradientFactory.Lighten(color, 0.10f), UiGradientFactory.Darken(color, 0.14f), radius);

    /// <summary>The gentle top and bottom shades of the menu's bars and cards.</summary>
    public static (Color Top, Color Bottom) SoftShading(Color color) => (UiGradientFactory.Lighten(color, 0.05f), UiGradientFactory.Darken(color, 0.08f));

    /// <summary>A gently shaded card that lets the pointer through.</summary>
    public static UiNode CreateSoftMenuPanel(UiNode parent, string name, Vector2 position, Vector2 size, Color color, int radius)
    {
        var (top, bottom) = SoftShading(color);
        var panel = CreateGradientCard(parent, name, position, size, top, bottom, radius);
        ImageOf(panel).ReceivesPointerHits = false;
        return panel;
    }

    public void CreateAccentBar(UiNode parent, Vector2 position, Vector2 size)
    {
        var bar = CreateGradientCard(parent, "AccentBar", position, size, UiGradientFactory.Lighten(accentColor, 0.2f), accentColor, 8);
        ImageOf(bar).ReceivesPointerHits = false;
    }

    /// <summary>A 3D slab like a button's, without side edge, label or button behaviour; content goes on its face.</summary>
    public UiNode Create3DBanner(UiNode parent, string name, Vector2 anchoredPosition, Vector2 size, Color color)
    {
        var root = Placed(parent, name, anchoredPosition, size);
        int radius = UiGradientFactory.ResolveUiCornerRadius(size, landscape);
        float depth = landscape ? 14f : 22f;
        var mode = UiSizeRules.DrawModeFor(size);

        var shadow = Stretched(root, "DropShadow", new Vector2(-8f, -16f - depth), new Vector2(8f, -depth));
        AddImage(shadow, UiGradientFactory.GetButtonDropShadowSprite(radius), UiImageMode.Sliced, hits: false);
        var extrusion = Stretched(root, "Extrusion", new Vector2(8f, -6f - depth), new Vector2(-8f, -6f));
        AddImage(extrusion, UiGradientFactory.GetButtonExtrusionSprite(color, radius), mode, hits: false);
        var face = Stretched(root, "Face", Vector2.Zero, Vector2.Zero);
        AddImage(face, UiGradientFactory.GetButton3DFaceSprite(color, radius), mode, hits: false);
        AddButtonBevelLayers(face, radius);
        return root;
    }

    /// <summary>The banner's face, or the banner itself when it has none, so content always has a parent.</summary>
    public static UiNode GetBannerFace(UiNode banner) => banner.Node.FindChild("Face")?.GetComponent<UiNode>() ?? banner;

    public static UiNode CreateBannerContentArea(UiNode parent, string name, Vector2 anchoredPosition, Vector2 size) =>
        Placed(parent, name, anchoredPosition, size);

    // ---- plumbing ----

    public static UiImage ImageOf(UiNode node) =>
        node.Node.GetComponent<UiImage>() ?? throw new InvalidOperationException($"'{node.Node.Name}' has no image.");

    public static UiNode Placed(UiNode parent, string name, Vector2 anchoredPosition, Vector2 size)
    {
        var node = parent.CreateChild(name);
        node.Place(anchoredPosition, size);
        return node;
    }

    public static UiNode Stretched(UiNode parent, string name, Vector2 lowerLeft, Vector2 upperRight)
    {
        var node = parent.CreateChild(name);
        node.Stretch(lowerLeft, upperRight);
        return node;
    }

    private static UiNode Anchored(UiNode parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var node = parent.CreateChild(name);
        node.AnchorMin = anchorMin;
        node.AnchorMax = anchorMax;
        node.SetEdgeOffsets(Vector2.Zero, Vector2.Zero);
        return node;
    }

    public static UiImage AddImage(UiNode node, Sprite? sprite, UiImageMode mode, bool hits)
    {
        var image = node.Node.AddComponent<UiImage>();
        image.Sprite = sprite;
        image.Mode = mode;
        image.ReceivesPointerHits = hits;
        return image;
    }

    private UiText AddText(UiNode node, string text, int fontSize, TextAlignment anchor, Color color, bool bold)
    {
        var element = node.Node.AddComponent<UiText>();
        element.Text = text;
        element.Font = font;
        element.FontSize = fontSize;
        element.Bold = bold;
        element.Color = color;
        element.Alignment = anchor;
        element.HorizontalOverflow = HorizontalOverflow.Wrap;
        element.VerticalOverflow = VerticalOverflow.Truncate;
        element.ReceivesPointerHits = false;
        return element;
    }

    public static UiOutline AddOutline(UiNode node, Color color, Vector2 distance) =>
        node.Node.AddComponent<UiOutline>(e => (e.Color, e.Distance) = (color, distance));

    private static void AddShadow(UiNode node, Color color, Vector2 distance) =>
        node.Node.AddComponent<UiShadow>(e => (e.Color, e.Distance) = (color, distance));
}
