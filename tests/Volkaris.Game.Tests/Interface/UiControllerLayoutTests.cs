/*
 * Builds the interface on a stage of a chosen orientation and checks the node tree that results,
 * without playing a level. Nodes are looked up by slash-separated path, and their image, box or
 * child count is compared with fixed numbers. Each test makes its own stage, so their order does
 * not matter. Positions are in canvas units, which the scale factor relates to screen pixels.
 */
using System.Numerics;
using Volkaris.Engine.Ui;

namespace Volkaris.Game.Tests.Interface;

/// <summary>How the screens are put together: painted layers, anchoring, node counts and the start-up state.</summary>
public class UiControllerLayoutTests
{
    /// <summary>
    /// The number that ends a sprite name is the radius after clamping, so one node can expect
    /// different sprites: the start button's face has 15 in landscape and 20 upright.
    /// </summary>
    public static TheoryData<bool, string, string, UiImageMode> PaintedLayers => new()
    {
        // Cards paint their radius plus 6, kept within 12 … 40.
        { true, "MainMenu/HeaderStripe", "GradientV_12", UiImageMode.Sliced },
        { true, "MainMenu/TitleGlow", "GradientV_40", UiImageMode.Sliced },
        { false, "MainMenu/MenuTipBar", "GradientV_22", UiImageMode.Sliced },
        { false, "MainMenu/武器升级", "GradientV_28", UiImageMode.Sliced },
        // Buttons take 16 % of their shorter side, 14 … 24 landscape, 14 … 20 upright; wide ones stretch one sprite.
        { true, "MainMenu/开始下一关/Face", "Button3DFace_15", UiImageMode.Simple },
        { false, "MainMenu/开始下一关/Face", "Button3DFace_20", UiImageMode.Simple },
        { false, "MainMenu/武器升级/升级/Face", "Button3DFace_20", UiImageMode.Sliced },
        { true, "MainMenu/开始下一关/Extrusion", "GradientV_15", UiImageMode.Sliced },
        { true, "MainMenu/开始下一关/SideEdge", "ButtonSideEdge_15", UiImageMode.Simple },
        { true, "LevelHud/TopHud/Face", "Button3DFace_24", UiImageMode.Simple },
        { false, "ResultPanel/ResultCard/Face", "Button3DFace_20", UiImageMode.Sliced },
        { true, "LevelHud/TopHud/HealthBack/Face/HealthFill", "GradientV_22", UiImageMode.Filled },
    };

    [Theory]
    [MemberData(nameof(PaintedLayers))]
    public void LayersGetTheCornerRadiusAndDrawModeOfTheirSize(bool landscape, string path, string sprite, UiImageMode mode)
    {
        var image = new InterfaceStage(landscape).Find(path).Node.GetComponent<UiImage>()!;

        Assert.Equal((sprite, mode), (image.Sprite!.Name, image.Mode));
    }

    [Theory]
    [MemberData(nameof(InterfaceStage.Orientations), MemberType = typeof(InterfaceStage))]
    public void OnATallerScreenTheToastStaysOnTheBottomEdgeAndTheHudKeepsItsDistanceFromTheCentre(bool landscape)
    {
        var stage = new InterfaceStage(landscape, screenWidth: landscape ? 1600 : 720, screenHeight: landscape ? 1400 : 1900);
        var canvasSize = stage.Canvas.Root.Rect.Size;

        var (toastCentre, toastSize) = InterfaceStage.CanvasBox(stage.Find("GateToast"));
        var (hudCentre, _) = InterfaceStage.CanvasBox(stage.Find("LevelHud/TopHud"));

        // The toast spans the full width, and a centre at half its own height puts its lower edge
        // at y = 0.
        Assert.Equal(canvasSize.X, toastSize.X, 0.01f);
        Assert.Equal(toastSize.Y / 2f, toastCentre.Y, 0.01f);
        // The HUD's offset is measured from the middle of the canvas, so extra screen height moves
        // it away from the bottom but leaves the 700 or 1180 unchanged.
        Assert.Equal(canvasSize.Y / 2f + (landscape ? 700f : 1180f), hudCentre.Y, 0.01f);
    }

    [Fact]
    public void UprightTheCanvasMatchesTheScreenWidth()
    {
        var stage = new InterfaceStage(landscape: false, screenWidth: 720, screenHeight: 1584);

        // Upright, width alone sets the scale: 720 pixels over 1272 units is about 0.566, whatever
        // the height.
        Assert.Equal(720f / 1272f, stage.Canvas.ScaleFactor, 1e-5f);
        Assert.Equal(1272f, stage.Canvas.Root.Rect.Width, 0.01f);
    }

    [Theory]
    [MemberData(nameof(InterfaceStage.Orientations), MemberType = typeof(InterfaceStage))]
    public void ButtonsAreEightNodesAndBannersSix(bool landscape)
    {
        var stage = new InterfaceStage(landscape);

        Assert.Equal(8, CountNodes(stage.Find("MainMenu/开始下一关").Node));
        // The text area's subtree is taken off, its own node included, so a banner's count does
        // not depend on the texts inside it.
        Assert.Equal(6, CountNodes(stage.Find("GateToast/GateToastCard").Node) - CountNodes(stage.Find("GateToast/GateToastCard/Face/GateTextArea").Node));
    }

    [Fact]
    public void AfterBuildingTheFirstThreeScreensShowAndTheToastAndResultHide()
    {
        var host = new Level.GameStage();
        // No frame is stepped here, so the flags are checked before the test lets the game choose
        // a screen.
        var ui = host.Ui;

        Assert.Equal(
            (true, true, true, false, false),
            (ui.LoginPanel!.Node.ActiveSelf, ui.MenuPanel!.Node.ActiveSelf, ui.HudPanel!.Node.ActiveSelf, ui.GatePanel!.Node.ActiveSelf, ui.ResultPanel!.Node.ActiveSelf));
        Assert.Null(ui.HudPanel.Node.GetComponent<UiImage>());
        Assert.Equal(1f, ui.HealthFill);
        Assert.All(new[] { ui.MenuInfo, ui.WeaponCardText, ui.SquadCardText, ui.CoinCardText, ui.MenuTip }, Assert.Empty);
    }

    /// <summary>
    /// Counts the node itself plus its descendants, so a leaf gives 1.
    /// </summary>
    private static int CountNodes(Volkaris.Engine.Scene.SceneNode node) => 1 + node.Children.Sum(CountNodes);
}
