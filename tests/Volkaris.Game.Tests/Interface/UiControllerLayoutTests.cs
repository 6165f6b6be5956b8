using System.Numerics;
using Volkaris.Engine.Ui;

namespace Volkaris.Game.Tests.Interface;

/// <summary>Where key elements land on a screen of the reference size (one unit per pixel, origin bottom left).</summary>
public class UiControllerLayoutTests
{
    public static TheoryData<bool, string, float, float, float, float> KeyElements => new()
    {
        // Landscape, 2560 × 1600: positions are offsets from (1280, 800).
        { true, "LoginPanel/用户名", 1280, 1060, 720, 82 },
        { true, "LoginPanel/本地试玩", 1280, 700, 760, 76 },
        { true, "MainMenu/InfoBar", 1280, 1220, 2528, 280 },
        { true, "MainMenu/武器升级/升级", 720, 764, 220, 56 },
        { true, "MainMenu/开始下一关", 1280, 440, 900, 92 },
        { true, "MainMenu/MenuTipBar", 1280, 40, 1800, 76 },
        { true, "MainMenu/HighRefreshToggle", 2460, 1460, 320, 80 },
        { true, "LevelHud/TopHud", 1280, 1500, 2200, 148 },
        { true, "LevelHud/TopHud/退出", 2260, 1500, 220, 88 },
        { true, "GateToast", 1280, 110, 2560, 220 },
        { true, "GateToast/GateToastCard", 1280, 206, 920, 132 },
        { true, "ResultPanel/ResultCard/再试一次", 1090, 645, 310, 82 },
        // Upright, 1272 × 2800: offsets from (636, 1400); buttons are taller.
        { false, "LoginPanel/用户名", 636, 2070, 720, 82 },
        { false, "LoginPanel/登录", 416, 1650, 360, 140 },
        { false, "LoginPanel/本地试玩", 636, 1240, 720, 156 },
        { false, "MainMenu/InfoBar", 636, 2370, 1264, 360 },
        { false, "MainMenu/武器升级/升级", 996, 2090, 300, 132 },
        { false, "MainMenu/开始下一关", 636, 780, 1040, 189 },
        { false, "MainMenu/HighRefreshToggle", 1116, 2640, 360, 104 },
        { false, "LevelHud/TopHud", 636, 2580, 1120, 220 },
        { false, "LevelHud/TopHud/退出", 1066, 2580, 280, 154 },
        { false, "GateToast", 636, 140, 1272, 280 },
        { false, "GateToast/GateToastCard", 636, 264, 980, 176 },
        { false, "ResultPanel/ResultCard/返回主菜单", 906, 1070, 460, 168 },
    };

    [Theory]
    [MemberData(nameof(KeyElements))]
    public void KeyElementsSitWhereTheLayoutPutsThem(bool landscape, string path, float x, float y, float width, float height)
    {
        var stage = new InterfaceStage(landscape);

        var (centre, size) = InterfaceStage.CanvasBox(stage.Find(path));

        Assert.Equal(new Vector2(x, y), centre);
        Assert.Equal(new Vector2(width, height), size);
    }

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

        Assert.Equal(canvasSize.X, toastSize.X, 0.01f);
        Assert.Equal(toastSize.Y / 2f, toastCentre.Y, 0.01f);
        Assert.Equal(canvasSize.Y / 2f + (landscape ? 700f : 1180f), hudCentre.Y, 0.01f);
    }

    [Fact]
    public void UprightTheCanvasMatchesTheScreenWidth()
    {
        var stage = new InterfaceStage(landscape: false, screenWidth: 720, screenHeight: 1584);

        Assert.Equal(720f / 1272f, stage.Canvas.ScaleFactor, 1e-5f);
        Assert.Equal(1272f, stage.Canvas.Root.Rect.Width, 0.01f);
    }

    [Theory]
    [MemberData(nameof(InterfaceStage.Orientations), MemberType = typeof(InterfaceStage))]
    public void ButtonsAreEightNodesAndBannersSix(bool landscape)
    {
        var stage = new InterfaceStage(landscape);

        Assert.Equal(8, CountNodes(stage.Find("MainMenu/开始下一关").Node));
        Assert.Equal(6, CountNodes(stage.Find("GateToast/GateToastCard").Node) - CountNodes(stage.Find("GateToast/GateToastCard/Face/GateTextArea").Node));
    }

    [Fact]
    public void AfterBuildingTheFirstThreeScreensShowAndTheToastAndResultHide()
    {
        var host = new Level.GameStage();
        var ui = host.Ui;

        Assert.Equal(
            (true, true, true, false, false),
            (ui.LoginPanel!.Node.ActiveSelf, ui.MenuPanel!.Node.ActiveSelf, ui.HudPanel!.Node.ActiveSelf, ui.GatePanel!.Node.ActiveSelf, ui.ResultPanel!.Node.ActiveSelf));
        Assert.Null(ui.HudPanel.Node.GetComponent<UiImage>());
        Assert.Equal(1f, ui.HealthFill);
        Assert.All(new[] { ui.MenuInfo, ui.WeaponCardText, ui.SquadCardText, ui.CoinCardText, ui.MenuTip }, Assert.Empty);
    }

    private static int CountNodes(Volkaris.Engine.Scene.SceneNode node) => 1 + node.Children.Sum(CountNodes);
}
