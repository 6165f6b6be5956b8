/*
 * Checks a label of two text lines that hangs in the 3D scene, from its layout, colours and glyphs
 * to the way it turns towards a camera. xUnit builds a new instance of the class for each test
 * case, so the constructor gives every case its own headless host and its own wall node at z = 22.
 * The tests get their label from one helper, which fixes the texts, size and scale and lets a test
 * vary only the font and the background. The assertions then read the node tree and its components
 * back.
 */
using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;
using Volkaris.Engine.Text;
using Volkaris.Engine.Ui;

namespace Volkaris.Game.Tests;

public class WorldSpaceLabelTests
{
    private static readonly Color Green = new(0.52f, 1f, 0.72f, 0.96f);
    /// <summary>
    /// Relative to the wall, which stands unrotated at z = 22, so the label's world position is
    /// (-2.8, 1.82, 21.75). The camera cases are worked out from that point and must move with it.
    /// </summary>
    private static readonly Vector3 LanePosition = new(-2.8f, 1.82f, -0.25f);

    private readonly HeadlessHost host = new();
    private readonly SceneNode wall;

    public WorldSpaceLabelTests()
    {
        wall = host.Scene.CreateNode("GateWall");
        wall.LocalPosition = new Vector3(0f, 0f, 22f);
    }

    /// <summary>
    /// A colour can't be a compile-time default value, so null marks a background that wasn't given
    /// and becomes Color.Clear here.
    /// </summary>
    private WorldSpaceLabel Label(DynamicFont? font = null, Color? background = null) =>
        WorldSpaceLabel.CreateTwoLine(wall, "人数", "x2", LanePosition, new Vector2(260f, 140f), 0.0165f, font, Green, background ?? Color.Clear);

    [Fact]
    public void TheLabelIsAWorldCanvasHungFromItsParentAtItsPlaceAndScale()
    {
        var label = Label();

        var node = label.Node;
        Assert.Equal("GateLabel", node.Name);
        Assert.Same(wall, node.Parent);
        Assert.Equal(LanePosition, node.LocalPosition);
        Assert.Equal(new Vector3(0.0165f), node.LocalScale);
        Assert.Equal(Vector3.Zero, node.LocalEulerAngles);
        var canvas = node.GetComponent<UiCanvas>()!;
        Assert.Equal(UiCanvasMode.World, canvas.Mode);
        Assert.Equal(new Vector2(260f, 140f), canvas.Root.Rect.Size);
        Assert.Equal(["Title", "Value"], node.Children.Select(c => c.Name));
        // 260 × 140 units are 4.29 × 2.31 metres in front of the wall.
        var lowerLeft = node.TransformPoint(new Vector3(canvas.Root.Rect.Min, 0f));
        var upperRight = node.TransformPoint(new Vector3(canvas.Root.Rect.Max, 0f));
        Assert.Equal(4.29f, upperRight.X - lowerLeft.X, 1e-4f);
        Assert.Equal(2.31f, upperRight.Y - lowerLeft.Y, 1e-4f);
        Assert.Equal(22f + LanePosition.Z, lowerLeft.Z, 1e-4f);
    }

    [Theory]
    [InlineData("Title", 0f, 0.5f, 1f, 1f, 6f, 0f, -6f, -2f, "人数", 40)]
    [InlineData("Value", 0f, 0f, 1f, 0.5f, 6f, 2f, -6f, 0f, "x2", 48)]
    public void TitleTopsTheSmallerLineAndValueTheLargerBelowIt(
        string name, float minX, float minY, float maxX, float maxY, float lowX, float lowY, float highX, float highY, string text, int size)
    {
        var line = Label().Node.FindChild(name)!;

        var rect = line.GetComponent<UiNode>()!;
        Assert.Equal((new Vector2(minX, minY), new Vector2(maxX, maxY)), (rect.AnchorMin, rect.AnchorMax));
        Assert.Equal((new Vector2(lowX, lowY), new Vector2(highX, highY)), (rect.LowerLeftOffset, rect.UpperRightOffset));
        // Each line takes half the label, 260 × 70 units, less its offsets: 260 - 6 - 6 = 248 wide
        // and 70 - 2 = 68 high. The 2 units come off the top of the title and the bottom of the
        // value, so the lines meet at the middle without overlapping.
        Assert.Equal(new Vector2(248f, 68f), rect.Rect.Size);
        var t = line.GetComponent<UiText>()!;
        Assert.Equal((text, size, true, TextAlignment.MiddleCentre), (t.Text, t.FontSize, t.Bold, t.Alignment));
        Assert.Equal((HorizontalOverflow.Overflow, VerticalOverflow.Overflow, 1f), (t.HorizontalOverflow, t.VerticalOverflow, t.LineSpacing));
        Assert.Equal(Green, t.Color);
        Assert.False(t.ReceivesPointerHits);
    }

    [Theory]
    [InlineData("Title")]
    [InlineData("Value")]
    public void EachLineIsOutlinedInDarkBlueAndThenShadowedBelow(string name)
    {
        var line = Label().Node.FindChild(name)!;

        // The array keeps component order, so the indexes below pin which effect comes first as
        // well as its settings. IsType accepts the exact type only, not a subclass.
        var effects = line.Components.OfType<UiEffect>().ToArray();
        Assert.Equal(2, effects.Length);
        var outline = Assert.IsType<UiOutline>(effects[0]);
        Assert.Equal((new Color(0.04f, 0.06f, 0.12f, 0.82f), new Vector2(2f, -2f)), (outline.Color, outline.Distance));
        var shadow = Assert.IsType<UiShadow>(effects[1]);
        Assert.Equal((new Color(0f, 0f, 0f, 0.55f), new Vector2(0f, -2f)), (shadow.Color, shadow.Distance));
    }

    [Fact]
    public void SetColorRecoloursBothLinesOnly()
    {
        var label = Label();

        label.SetColor(Color.White);

        Assert.Equal((Color.White, Color.White), (label.TitleText!.Color, label.ValueText!.Color));
        // Outline and shadow hold colours of their own. If the recolouring reached them, white
        // text would lose its dark edge.
        Assert.All(label.Node.Children.SelectMany(c => c.Components.OfType<UiEffect>()),
            effect => Assert.NotEqual(Color.White, effect.Color));
    }

    [Fact]
    public void ATransparentBackgroundAddsNoPanelAndAVisibleOneFillsTheLabelBehindTheTexts()
    {
        Assert.Null(Label().Node.GetComponent<UiImage>());

        var shade = new Color(0f, 0f, 0f, 0.4f);
        var panel = Label(background: shade).Node.GetComponent<UiImage>()!;

        Assert.Equal((shade, false, null), (panel.Color, panel.ReceivesPointerHits, panel.Sprite));
    }

    [Fact]
    public void TheValueGlyphsAreRasterisedWhenTheLabelIsBuiltAtTheDensityItIsDrawnAt()
    {
        var fonts = new FontLibrary(new FontconfigLocator(), new MemoryLogger());
        var font = fonts.CreateFont(40, "Noto Sans CJK SC", "Arial");
        // The counter belongs to the whole library, so only its growth across the build says
        // anything about this label.
        var before = fonts.RasterisationCount;

        var label = Label(font);

        Assert.True(fonts.RasterisationCount > before, "glyphs are prepared at build time");
        var prepared = fonts.RasterisationCount;
        var canvas = label.Node.GetComponent<UiCanvas>()!;
        // Laying the text out again at the canvas's own raster scale must find its glyphs ready.
        // Had the build prepared them at another scale, this call would rasterise more and the
        // count would rise.
        label.ValueText!.UpdateLayout(canvas.WorldRasterScale);
        Assert.Equal(prepared, fonts.RasterisationCount);
        Assert.Same(font, label.TitleText!.Font);
    }

    /// <summary>
    /// Each forward vector is the unit direction from the camera to the label at (-2.8, 1.82,
    /// 21.75). The last camera is 10 up and 10 back, so its direction is (0, -1, 1) normalised.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Cameras => new()
    {
        { "behind the squad", new Vector3(-2.8f, 1.82f, 0f), Vector3.UnitZ },
        { "off to the right", new Vector3(30f, 1.82f, 22f - 0.25f), -Vector3.UnitX },
        { "above and behind", new Vector3(-2.8f, 1.82f + 10f, 21.75f - 10f), Vector3.Normalize(new Vector3(0f, -1f, 1f)) },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void FaceCameraTurnsTheLabelsBackAwayFromTheCamera(string where, Vector3 cameraPosition, Vector3 forward)
    {
        var label = Label();
        var camera = host.Scene.CreateNode("Camera").AddComponent<Camera>();
        camera.Node.LocalPosition = cameraPosition;

        label.FaceCamera(camera);

        Assert.True(Vector3.Distance(forward, label.Node.Forward) < 1e-4f, $"{where}: {label.Node.Forward}");
        // A right axis without a vertical part means no roll, so the text stays horizontal even
        // when the label tilts to meet a camera above it.
        Assert.True(MathF.Abs(label.Node.Right.Y) < 1e-4f, $"{where}: the label stays level");
    }

    [Fact]
    public void FaceCameraLeavesTheLabelAloneWithoutACameraOrRightOnTopOfIt()
    {
        var label = Label();
        // A turn of 30 degrees is a marker: either call below would overwrite it if it rotated the
        // label.
        label.Node.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        var camera = host.Scene.CreateNode("Camera").AddComponent<Camera>();
        // The offset leaves the camera about 0.017 from the label, too close to give a useful
        // direction, yet not exactly zero.
        camera.Node.WorldPosition = label.Node.WorldPosition + new Vector3(0.01f, 0.01f, 0.01f);

        label.FaceCamera(null);
        label.FaceCamera(camera);

        Assert.Equal(new Vector3(0f, 30f, 0f), label.Node.LocalEulerAngles);
    }
}
