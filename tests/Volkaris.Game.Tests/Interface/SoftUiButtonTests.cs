/*
 * Presses the landscape menu's start button step by step and compares its layers with their
 * resting places. The constructor records the resting face and label before any input, and
 * LooksPressed measures against them. xUnit creates a new instance for each test, so each one
 * starts with its own stage and an unpressed button. The last two tests call SoftUiButton
 * directly, for recolouring and for missing layers.
 */
using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Ui;

namespace Volkaris.Game.Tests.Interface;

/// <summary>The start button of the landscape menu, pressed with the mouse.</summary>
public class SoftUiButtonTests
{
    private const string Start = "MainMenu/开始下一关";
    private static readonly Vector2 Away = new(5, 5);

    private readonly InterfaceStage stage = new(landscape: true);
    private readonly Vector2 rest;
    private readonly Vector2 restLabel;

    public SoftUiButtonTests()
    {
        rest = Part("Face").AnchoredPosition;
        restLabel = InterfaceStage.CanvasBox(Part("Face/Label")).Centre;
    }

    private UiNode Part(string name) => stage.Find($"{Start}/{name}");

    /// <summary>
    /// Taken from the button's own node rather than its face, because the face moves when pressed.
    /// </summary>
    private Vector2 Centre => stage.ScreenPoint(stage.Find(Start));

    /// <summary>
    /// Decides by the face's position alone, then asserts that the tint and the shadow's scale
    /// agree with it. A half-changed look therefore fails the test instead of counting as released.
    /// </summary>
    private bool LooksPressed()
    {
        var face = Part("Face");
        bool sunk = face.AnchoredPosition == rest + new Vector2(0, -5);
        Assert.Equal(sunk, face.Node.GetComponent<UiImage>()!.Color == new Color(0.92f, 0.92f, 0.92f, 1f));
        Assert.Equal(sunk ? new Vector2(0.985f) : Vector2.One, Part("DropShadow").Scale);
        return sunk;
    }

    [Fact]
    public void PressingSinksFaceLabelExtrusionAndShadowAndReleasingSpringsBack()
    {
        var extrusion = Part("Extrusion").AnchoredPosition;
        var shadow = Part("DropShadow").AnchoredPosition;

        stage.Hover(Centre);
        Assert.False(LooksPressed());
        stage.Press(Centre);

        Assert.True(LooksPressed());
        Assert.Equal(extrusion + new Vector2(0, -1), Part("Extrusion").AnchoredPosition);
        Assert.Equal(shadow + new Vector2(0, -2), Part("DropShadow").AnchoredPosition);
        // The label is a child of the face, so it is measured on the canvas, where the parent's
        // shift of 5 units shows.
        Assert.Equal(restLabel + new Vector2(0, -5), InterfaceStage.CanvasBox(Part("Face/Label")).Centre);

        stage.Release(Centre);
        Assert.False(LooksPressed());
        Assert.Equal((extrusion, shadow), (Part("Extrusion").AnchoredPosition, Part("DropShadow").AnchoredPosition));
        // The release over the button is what completes the click and starts the level.
        Assert.Equal(GameState.Running, stage.Game.State);
    }

    [Fact]
    public void LeavingWhileHeldReleasesTheLookAndComingBackDoesNotPressAgain()
    {
        stage.Hover(Centre);
        stage.Press(Centre);
        // Hold reports the button as held without a new press, which is how a drag off the button
        // looks to the interface.
        stage.Hold(Away);
        Assert.False(LooksPressed());

        stage.Hold(Centre);
        Assert.False(LooksPressed());

        // Releasing outside must not count as a click, so the level does not start.
        stage.Release(Away);
        Assert.Equal(GameState.Menu, stage.Game.State);
    }

    [Fact]
    public void TwoPressesInARowSinkOnlyOnce()
    {
        stage.Hover(Centre);
        stage.Press(Centre);
        // A second press with no release between them: the face must be 5 units below rest, not
        // 10.
        stage.Press(Centre);

        Assert.Equal(rest + new Vector2(0, -5), Part("Face").AnchoredPosition);
    }

    [Fact]
    public void ANewColourRepaintsFaceAndExtrusionKeepingTheFacesDrawModeAndTheSideEdge()
    {
        // Read before the recolouring, to prove below that the side edge keeps the same sprite.
        var side = Part("SideEdge").Node.GetComponent<UiImage>()!.Sprite;
        var red = new Color(0.9f, 0.1f, 0.1f);

        stage.Find(Start).Node.GetComponent<SoftUiButton>()!.SetFaceColor(red);

        var face = Part("Face").Node.GetComponent<UiImage>()!;
        var extrusion = Part("Extrusion").Node.GetComponent<UiImage>()!;
        Assert.Equal((UiImageMode.Simple, UiImageMode.Sliced), (face.Mode, extrusion.Mode));
        Assert.Same(UiGradientFactory.GetButton3DFaceSprite(red, 15), face.Sprite);
        Assert.Same(UiGradientFactory.GetButtonExtrusionSprite(red, 15), extrusion.Sprite);
        Assert.Same(side, Part("SideEdge").Node.GetComponent<UiImage>()!.Sprite);
    }

    [Fact]
    public void MissingLayersAreSkipped()
    {
        var button = stage.Game.Host.Scene.CreateNode("Bare").AddComponent<SoftUiButton>();
        // The five nulls leave the button without layers, so the calls below must run without
        // throwing and still record the colour.
        button.Configure(null, null, null, null, null, Color.White, 16, UiImageMode.Sliced);

        button.OnPointerDown(default);
        button.SetFaceColor(Color.Black);
        button.OnPointerUp(default);

        Assert.Equal(Color.Black, button.FaceColor);
    }
}
