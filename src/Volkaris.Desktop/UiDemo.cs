/*
 * Fills a scene with one example of each interface piece so their drawing can be judged by eye.
 * Build is the entry: it makes the font, the camera and a screen overlay canvas, then lays out a
 * card of controls, a side panel and a label standing in the 3D world. Image and Text are the base
 * helpers, each creating a placed child node with one element on it; Button, Input and Toggle
 * stack those into controls. Pointer hits start switched off, and each control turns them on for a
 * single surface. The only state kept between clicks is a counter captured by the button handlers.
 */
using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Text;
using Volkaris.Engine.Ui;
using Volkaris.Game;

namespace Volkaris.Desktop;

/// <summary>A sample screen of the interface toolkit, for looking at what it draws: --ui-demo.</summary>
public static class UiDemo
{
    private static readonly Color Blue = new(0.30f, 0.40f, 0.74f);
    /// <summary>
    /// Each label also names its button's node. Build indexes this array with a fixed count of
    /// three, so a shorter array would throw.
    /// </summary>
    private static readonly string[] ButtonLabels = ["开始游戏", "升级", "Quit 退出"];

    public static void Build(Engine.Scene.Scene scene)
    {
        var font = scene.Platform.Fonts.CreateFont(32, "Microsoft YaHei", "SimHei", "Noto Sans CJK SC", "Arial", "Droid Sans Fallback");
        var camera = scene.CreateNode("Camera").AddComponent<Camera>();
        camera.Node.LocalPosition = new Vector3(0f, 2.5f, -6f);
        scene.MainCamera = camera;

        var canvas = UiCanvas.AddTo(scene.CreateNode("DemoCanvas"), UiCanvasMode.Overlay);
        // Sizes and positions below are in units of this resolution. Read as offsets between
        // centres, the card spans x -1160 to 40 and the side panel 250 to 1150, both within the
        // 2560 width.
        canvas.ReferenceResolution = new Vector2(2560, 1600);
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortOrder = 100;

        var card = Image(canvas.Root, "Card", new Vector2(-560, 0), new Vector2(1200, 1300),
            UiGradientFactory.GetVerticalGradientSprite(UiGradientFactory.Lighten(Blue, 0.05f), UiGradientFactory.Darken(Blue, 0.08f), 28));
        card.Node.AddComponent<UiShadow>(s => (s.Color, s.Distance) = (new Color(0.18f, 0.16f, 0.46f, 0.24f), new Vector2(0, -6)));
        Text(card.UiNode, "界面示例 Interface sample", 64, new Vector2(0, 560), new Vector2(1100, 100), font, bold: true, prominent: true);
        var clicks = Text(card.UiNode, "点击次数：0", 40, new Vector2(0, 440), new Vector2(1100, 70), font);
        // Declared outside the loop so that all three handlers capture the same variable: pressing
        // the first button and then the third shows 2.
        var count = 0;
        for (var i = 0; i < 3; i++)
        {
            // The rows sit at y 280, 130 and -20; with a height of 110 that leaves 40 between
            // them. Only the first is wide and orange.
            var button = Button(card.UiNode, ButtonLabels[i], new Vector2(0, 280 - 150 * i), new Vector2(i == 0 ? 900 : 600, 110),
                i == 0 ? new Color(0.98f, 0.55f, 0.18f) : new Color(0.26f, 0.62f, 0.95f), font);
            button.Clicked += () => clicks.Text = $"点击次数：{++count}";
        }
        Input(card.UiNode, "请输入用户名", UiInputContentType.Standard, new Vector2(0, -230), font);
        Input(card.UiNode, "请输入密码", UiInputContentType.Password, new Vector2(0, -340), font);
        Toggle(card.UiNode, new Vector2(0, -490), font);

        var side = Image(canvas.Root, "Side", new Vector2(700, 200), new Vector2(900, 760),
            UiGradientFactory.GetVerticalGradientSprite(new Color(0.2f, 0.24f, 0.5f, 0.9f), new Color(0.12f, 0.14f, 0.32f, 0.9f), 24));
        // At about 36 units a character, the 18 Chinese characters take some 648 of the 800
        // available, so the English has to run onto further lines.
        var wrapped = Text(side.UiNode, "金币不足，请先完成更多关卡再来升级。Not enough coins yet: clear more levels, then come back to upgrade.",
            36, new Vector2(0, 120), new Vector2(800, 420), font);
        wrapped.Alignment = TextAlignment.TopLeft;
        var bar = Image(side.UiNode, "HealthBar", new Vector2(0, -260), new Vector2(800, 48), null);
        bar.Color = new Color(0.12f, 0.86f, 0.45f);
        // Replaces the sliced mode the helper sets by default.
        bar.Mode = UiImageMode.Filled;
        bar.FillAmount = 0.65f;

        WorldLabel(scene, font);
    }

    /// <summary>
    /// Pass a null sprite for a plain area and set its colour on the returned image. Hits are off
    /// so that decoration does not compete with the control's own surface.
    /// </summary>
    private static UiImage Image(UiNode parent, string name, Vector2 position, Vector2 size, Sprite? sprite, UiImageMode mode = UiImageMode.Sliced)
    {
        var node = parent.CreateChild(name);
        node.Place(position, size);
        return node.Node.AddComponent<UiImage>(i => (i.Sprite, i.Mode, i.ReceivesPointerHits) = (sprite, mode, false));
    }

    /// <summary>
    /// The node size comes from box, while size is the font size. Colour and alignment are left to
    /// the caller, through the returned element.
    /// </summary>
    private static UiText Text(UiNode parent, string text, int size, Vector2 position, Vector2 box, DynamicFont font, bool bold = false, bool prominent = false)
    {
        var node = parent.CreateChild("Text");
        node.Place(position, box);
        var element = node.Node.AddComponent<UiText>(t => (t.Text, t.Font, t.FontSize, t.Bold, t.ReceivesPointerHits) = (text, font, size, bold, false));
        if (prominent)
        {
            node.Node.AddComponent<UiOutline>(o => (o.Color, o.Distance) = (new Color(0.04f, 0.06f, 0.14f, 0.48f), new Vector2(1.2f, -1.2f)));
            node.Node.AddComponent<UiShadow>(s => (s.Color, s.Distance) = (new Color(0f, 0f, 0f, 0.28f), new Vector2(0, -2)));
        }
        return element;
    }

    /// <summary>
    /// Layers are created from back to front: shadow, extrusion, face, caption. They get zero sizes
    /// because Stretch then ties them to the root, so one size argument drives them all.
    /// </summary>
    private static UiButton Button(UiNode parent, string label, Vector2 position, Vector2 size, Color color, DynamicFont font)
    {
        var root = parent.CreateChild(label);
        root.Place(position, size);
        var shadow = Image(root, "DropShadow", Vector2.Zero, Vector2.Zero, UiGradientFactory.GetButtonDropShadowSprite(24));
        // The offsets move the lower left and upper right corners. For a 900 by 110 button the
        // shadow becomes 924 by 132, reaching 36 below the root.
        shadow.UiNode.Stretch(new Vector2(-12, -36), new Vector2(12, -14));
        var extrusion = Image(root, "Extrusion", Vector2.Zero, Vector2.Zero, UiGradientFactory.GetButtonExtrusionSprite(color, 24));
        extrusion.UiNode.Stretch(new Vector2(10, -22), new Vector2(-10, -8));
        var face = Image(root, "Face", Vector2.Zero, Vector2.Zero, UiGradientFactory.GetButton3DFaceSprite(color, 24));
        face.UiNode.Stretch();
        face.ReceivesPointerHits = true;
        face.Node.AddComponent<UiOutline>(o => (o.Color, o.Distance) = (new Color(0f, 0f, 0f, 0.38f), new Vector2(0, -3)));
        var text = Text(face.UiNode, label, 56, Vector2.Zero, Vector2.Zero, font, bold: true);
        text.UiNode.Stretch(new Vector2(12, 6), new Vector2(-12, -6));
        text.Node.AddComponent<UiOutline>(o => (o.Color, o.Distance) = (new Color(0.08f, 0.06f, 0.18f, 0.55f), new Vector2(1.5f, -1.5f)));
        // The button sits on the root, which has no graphic of its own, so the face serves as both
        // its target and its hit surface.
        return root.Node.AddComponent<UiButton>(b => (b.TargetGraphic, b.FadeDuration) = (face, 0.03f));
    }

    private static void Input(UiNode parent, string placeholder, UiInputContentType type, Vector2 position, DynamicFont font)
    {
        var field = Image(parent, placeholder, position, new Vector2(720, 82),
            UiGradientFactory.GetVerticalGradientSprite(new Color(1, 1, 1, 0.18f), new Color(1, 1, 1, 0.06f), 28));
        field.ReceivesPointerHits = true;
        var typed = Text(field.UiNode, "", 28, Vector2.Zero, new Vector2(660, 60), font);
        var hint = Text(field.UiNode, placeholder, 28, Vector2.Zero, new Vector2(660, 60), font);
        // Both texts share one box and alignment, so typed text starts exactly where the hint did.
        typed.Alignment = hint.Alignment = TextAlignment.MiddleLeft;
        hint.Color = new Color(1, 1, 1, 0.42f);
        field.Node.AddComponent<UiInputField>(f => (f.ContentType, f.TextElement, f.Placeholder) = (type, typed, hint));
    }

    private static void Toggle(UiNode parent, Vector2 position, DynamicFont font)
    {
        var banner = Image(parent, "Toggle", position, new Vector2(320, 80), UiGradientFactory.GetButton3DFaceSprite(new Color(0.16f, 0.24f, 0.46f), 24));
        var box = Image(banner.UiNode, "Checkmark", new Vector2(-124, 0), new Vector2(64, 64),
            UiGradientFactory.GetButton3DFaceSprite(new Color(0.34f, 0.40f, 0.58f), 16), UiImageMode.Simple);
        var fill = Image(box.UiNode, "Fill", Vector2.Zero, Vector2.Zero, UiGradientFactory.GetToggleYellowRingSprite(), UiImageMode.Simple);
        // Grows the ring 8 past each side of the 64 box, to 80, the banner's full height.
        fill.UiNode.Stretch(new Vector2(-8, -8), new Vector2(8, 8));
        (fill.Color, fill.PreserveAspect) = (new Color(1f, 0.88f, 0.05f), true);
        Text(banner.UiNode, "185Hz", 32, new Vector2(38, 0), new Vector2(210, 58), font, bold: true);
        // An invisible surface over the whole banner, so that the caption takes clicks as well as
        // the box.
        var hit = Image(banner.UiNode, "HitArea", Vector2.Zero, Vector2.Zero, null);
        hit.UiNode.Stretch();
        (hit.Color, hit.ReceivesPointerHits) = (Color.Clear, true);
        banner.Node.AddComponent<UiToggle>(t => (t.CheckGraphic, t.IsOn) = (fill, true));
    }

    private static void WorldLabel(Engine.Scene.Scene scene, DynamicFont font)
    {
        var label = UiCanvas.AddTo(scene.CreateNode("GateLabel"), UiCanvasMode.World);
        label.Node.LocalPosition = new Vector3(2.6f, 0.2f, 2f);
        // Scales canvas units to world units: 260 by 140 becomes about 4.29 by 2.31, so the label
        // spans x 0.46 to 4.75 around its centre.
        label.Node.LocalScale = new Vector3(0.0165f);
        label.Root.Size = new Vector2(260, 140);
        var plate = Image(label.Root, "Plate", Vector2.Zero, Vector2.Zero, null);
        plate.UiNode.Stretch();
        plate.Color = new Color(0.78f, 0.86f, 0.98f, 0.25f);
        Text(label.Root, "人数 x2", 48, new Vector2(0, 0), new Vector2(248, 100), font, bold: true, prominent: true).Color = new Color(0.52f, 1f, 0.72f, 0.96f);

        // One cube in front of the label's right end hides it there; one behind shows through its plate.
        SceneSetup.EnsureSceneLighting(scene);
        // Seen from the camera at z -6, the near cube lines up with x 3.1 * 8 / 6.5, about 3.8, on
        // the label's plane, and the far one with 1.2 * 8 / 9.5, about 1.0. Both fall within the
        // label, so moving the camera or label means recomputing these.
        foreach (var (position, color) in new[] { (new Vector3(3.1f, 0.2f, 0.5f), new Color(0.95f, 0.55f, 0.2f)), (new Vector3(1.2f, 0.4f, 3.5f), new Color(0.3f, 0.8f, 0.4f)) })
        {
            var cube = scene.CreateNode("Cube");
            cube.LocalPosition = position;
            cube.LocalScale = new Vector3(0.9f);
            cube.LocalEulerAngles = new Vector3(20f, 35f, 0f);
            cube.AddComponent<MeshRenderer>().Material.BaseColor = color;
        }
    }
}
