/*
 * Builds the interface on a simulated screen, in landscape and upright, and compares boxes,
 * sprites, draw modes and active flags with expected values written out by hand. Two data tables
 * feed the first two theories, one row per case; the remaining tests compute or state their
 * expectations themselves. A node is looked up by its slash-separated path, and a name that recurs
 * under one parent gets a suffix such as #2. Each case constructs its own stage, so none depends
 * on what another left behind.
 */
using System.Numerics;
using Volkaris.Engine.Ui;

namespace Volkaris.Game.Tests.Interface;

/// <summary>
/// How the screens are put together: where key elements land on the two screens the layouts are
/// drawn for, painted layers, anchoring, node counts and the start-up state.
/// </summary>
public class UiControllerLayoutTests
{
    /// <summary>
    /// Centre and size on the canvas, origin bottom left, one unit per pixel. A row whose numbers a
    /// mend moved off the layout's table says what was wrong with the table's; the others are the table's.
    /// </summary>
    public static TheoryData<bool, string, float, float, float, float, string> KeyElements => new()
    {
        // Landscape, 2560 × 1600: offsets from (1280, 800).
        { true, "LoginPanel/Text", 1280, 1280, 900, 96, "" },
        { true, "LoginPanel/用户名", 1280, 1060, 720, 82, "" },
        { true, "LoginPanel/密码", 1280, 940, 720, 82, "" },
        { true, "LoginPanel/登录", 1040, 820, 360, 80, "" },
        { true, "LoginPanel/注册", 1520, 820, 360, 80, "" },
        { true, "LoginPanel/本地试玩", 1280, 700, 760, 76, "" },
        { true, "LoginPanel/Text#2", 1280, 560, 1200, 120, "" },
        { true, "MainMenu/HeaderStripe", 1280, 1520, 2200, 6, "" },
        { true, "MainMenu/TitleGlow", 1280, 1400, 820, 120, "" },
        { true, "MainMenu/Text", 1280, 1420, 1100, 100, "" },
        { true, "MainMenu/Text#2", 1280, 1340, 2200, 64, "" },
        { true, "MainMenu/InfoBar", 1280, 1196, 2528, 232, "table (1280, 1220), 280 high: its top ran over the subtitle; it keeps its lower edge" },
        { true, "MainMenu/武器升级", 720, 860, 500, 280, "" },
        { true, "MainMenu/武器升级/Text", 720, 952, 260, 48, "" },
        { true, "MainMenu/武器升级/Text#2", 720, 870, 460, 112, "" },
        { true, "MainMenu/武器升级/升级", 720, 764, 220, 56, "" },
        { true, "MainMenu/金币倍率/升级", 1840, 764, 220, 56, "" },
        { true, "MainMenu/Text#3", 1280, 680, 200, 44, "table y 720: the label lay on the drop shadow of the middle card's 升级" },
        { true, "MainMenu/中等", 1140, 620, 200, 72, "" },
        { true, "MainMenu/地狱", 1700, 620, 200, 72, "" },
        { true, "MainMenu/开始下一关", 1280, 440, 900, 92, "" },
        { true, "MainMenu/检查更新", 880, 320, 400, 74, "" },
        { true, "MainMenu/退出游戏", 1680, 200, 400, 74, "" },
        { true, "MainMenu/MenuTipBar", 1280, 40, 1800, 76, "" },
        { true, "MainMenu/HighRefreshToggle", 2390, 1460, 320, 80, "table x 2460: its right side stood 60 past the screen's edge" },
        { true, "LevelHud/TopHud", 1280, 1500, 2200, 148, "" },
        { true, "LevelHud/TopHud/Face/HudTextArea", 1160, 1524, 1500, 64, "" },
        { true, "LevelHud/TopHud/HealthBack", 1160, 1466, 1500, 44, "" },
        { true, "LevelHud/TopHud/退出", 2260, 1500, 220, 88, "" },
        { true, "GateToast", 1280, 110, 2560, 220, "" },
        { true, "GateToast/GateToastCard", 1280, 206, 920, 132, "" },
        { true, "ResultPanel/ResultCard", 1280, 800, 820, 520, "" },
        { true, "ResultPanel/ResultCard/AccentBar", 1280, 1010, 620, 6, "" },
        { true, "ResultPanel/ResultCard/Face/ResultTitleArea", 1280, 945, 700, 96, "" },
        { true, "ResultPanel/ResultCard/Face/ResultInfoArea", 1280, 828, 680, 130, "" },
        { true, "ResultPanel/ResultCard/再试一次", 1090, 645, 310, 82, "" },
        { true, "ResultPanel/ResultCard/返回主菜单", 1470, 645, 310, 82, "" },
        // Upright, 1272 × 2800: offsets from (636, 1400); buttons are taller by the upright rule.
        { false, "LoginPanel/Text", 636, 2450, 900, 96, "" },
        { false, "LoginPanel/用户名", 636, 2070, 720, 82, "" },
        { false, "LoginPanel/密码", 636, 1900, 720, 82, "" },
        { false, "LoginPanel/登录", 416, 1650, 360, 140, "" },
        { false, "LoginPanel/注册", 856, 1650, 360, 140, "" },
        { false, "LoginPanel/本地试玩", 636, 1240, 720, 156, "" },
        { false, "LoginPanel/Text#2", 636, 780, 1100, 120, "" },
        { false, "MainMenu/HeaderStripe", 636, 2720, 1200, 6, "" },
        { false, "MainMenu/TitleGlow", 636, 2480, 820, 130, "" },
        { false, "MainMenu/Text", 636, 2600, 1100, 100, "" },
        { false, "MainMenu/Text#2", 636, 2520, 1200, 68, "" },
        { false, "MainMenu/InfoBar", 636, 2370, 1264, 200, "table 360 high: it covered the subtitle above and the weapon card below; its font is smaller (50, table 76) so each of its two lines fits on one" },
        { false, "MainMenu/武器升级", 636, 2090, 1240, 300, "" },
        { false, "MainMenu/武器升级/Text", 336, 2186, 280, 72, "table 52 high: the title, 70 high, stood out of its box" },
        { false, "MainMenu/武器升级/Text#2", 526, 2056, 600, 188, "table (566, 2076), 900 wide: its lines ran under the 升级 button, and its first line into the title" },
        { false, "MainMenu/武器升级/升级", 996, 2090, 300, 132, "" },
        { false, "MainMenu/Text#3", 636, 1125, 240, 72, "table (636, 1100), 52 high: the label stood on the buttons' tops; at 1115 a selected 中等 or 困难 (×1.1) still covered it by 5 units, and its yellow rim by 3.5 more" },
        { false, "MainMenu/中等", 498, 995, 250, 168, "table (506, 980): a selected button (×1.1, 275 wide) overlapped its neighbours 260 apart, and the row's extrusion reached the start button" },
        { false, "MainMenu/开始下一关", 636, 760, 1040, 189, "table y 780: the difficulty row's extrusion reached its top" },
        { false, "MainMenu/检查更新", 336, 555, 400, 132, "table y 520: the two rows' bodies overlapped (x and width are the table's again: the sound switch and key guide moved up to the top row)" },
        { false, "MainMenu/退出游戏", 936, 370, 400, 132, "table y 380: as 检查更新" },
        { false, "MainMenu/MenuTipBar", 636, 165, 1240, 150, "table (636, 40), 100 high: the default tip's two lines did not fit, and its bottom left the screen" },
        { false, "MainMenu/HighRefreshToggle", 1076, 2650, 360, 104, "table (1116, 2640): its right side stood past the screen's edge" },
        { false, "LevelHud/TopHud", 636, 2580, 1120, 220, "" },
        { false, "LevelHud/TopHud/Face/HudTextArea", 576, 2622, 760, 72, "table x 636: the status line ran under 退出" },
        { false, "LevelHud/TopHud/HealthBack", 526, 2538, 760, 56, "table x 596: the bar ran under 退出" },
        { false, "LevelHud/TopHud/退出", 1066, 2580, 280, 154, "" },
        { false, "GateToast", 636, 140, 1272, 280, "" },
        { false, "GateToast/GateToastCard", 636, 264, 980, 176, "" },
        { false, "ResultPanel/ResultCard", 636, 1400, 1040, 1120, "" },
        { false, "ResultPanel/ResultCard/AccentBar", 636, 1870, 820, 8, "" },
        { false, "ResultPanel/ResultCard/Face/ResultTitleArea", 636, 1750, 860, 108, "" },
        { false, "ResultPanel/ResultCard/Face/ResultInfoArea", 636, 1510, 860, 220, "" },
        { false, "ResultPanel/ResultCard/再试一次", 366, 1070, 460, 147, "table 168 high: its label's font, which follows the height, made 返回主菜单 wider than the button" },
        { false, "ResultPanel/ResultCard/返回主菜单", 906, 1070, 460, 147, "table 168 high: as 再试一次" },
    };

    /// <summary>
    /// Runs once per row of KeyElements on the stage's default screen for that orientation. A row
    /// is an offset from the canvas centre already added up: landscape LoginPanel/Text lies 480
    /// above (1280, 800), hence y 1280. Changing a height without moving the centre shifts both
    /// edges: InfoBar spans 1196 ± 116, so its lower edge is 1080, just as 1220 ± 140 gave.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeyElements))]
    public void KeyElementsSitWhereTheLayoutPutsThem(bool landscape, string path, float x, float y, float width, float height, string mend)
    {
        // The reason text plays no part in the check. It has to be a parameter because theory data
        // fills the whole signature, and the discard counts as its use.
        _ = mend;
        var stage = new InterfaceStage(landscape);

        var (centre, size) = InterfaceStage.CanvasBox(stage.Find(path));

        // Both vectors are compared exactly, without a tolerance, so the layout has to land on
        // these whole units on the default screens. Other screen sizes give fractional values,
        // which is why the tests further down pass 0.01.
        Assert.Equal(new Vector2(x, y), centre);
        Assert.Equal(new Vector2(width, height), size);
    }

    /// <summary>
    /// The number that ends a sprite name is the corner radius. For a button it follows from the
    /// sizes in KeyElements: the landscape start button is 92 high, 16 % is 14.72, so 15; the
    /// upright one is 189 high, 30.24, so the limit of 20. Long faces such as 1040 × 189 are
    /// Simple, while 300 × 132 and 1040 × 1120 are Sliced. The extrusion shares its button's radius
    /// but stays Sliced even where the face is Simple.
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

    /// <summary>
    /// Checks the sprite by name and not by instance, so the radius in the name is what gets
    /// tested. A path whose node has no UiImage, or an image without a sprite, ends in a null
    /// reference and fails the row.
    /// </summary>
    [Theory]
    [MemberData(nameof(PaintedLayers))]
    public void LayersGetTheCornerRadiusAndDrawModeOfTheirSize(bool landscape, string path, string sprite, UiImageMode mode)
    {
        var image = new InterfaceStage(landscape).Find(path).Node.GetComponent<UiImage>()!;

        // One tuple holds both values, so a failure shows the radius and the mode together; a
        // wrong size tends to change both.
        Assert.Equal((sprite, mode), (image.Sprite!.Name, image.Mode));
    }

    /// <summary>
    /// The two screens are relatively taller than the ones the layouts are drawn for: 1600 × 1400
    /// against 2560 × 1600, and 720 × 1900 against 1272 × 2800. The extra height separates the two
    /// kinds of anchoring, since at the drawn proportions an element tied to the bottom and one
    /// tied to the centre would both match the table.
    /// </summary>
    [Theory]
    [MemberData(nameof(InterfaceStage.Orientations), MemberType = typeof(InterfaceStage))]
    public void OnATallerScreenTheToastStaysOnTheBottomEdgeAndTheHudKeepsItsDistanceFromTheCentre(bool landscape)
    {
        var stage = new InterfaceStage(landscape, screenWidth: landscape ? 1600 : 720, screenHeight: landscape ? 1400 : 1900);
        // Read from the canvas because its size in units depends on how it scales to the screen.
        // Upright it matches the width, so 1900 pixels become 1900 × 1272 / 720, about 3356.67
        // units.
        var canvasSize = stage.Canvas.Root.Rect.Size;

        var (toastCentre, toastSize) = InterfaceStage.CanvasBox(stage.Find("GateToast"));
        var (hudCentre, _) = InterfaceStage.CanvasBox(stage.Find("LevelHud/TopHud"));

        // The toast spans the full canvas width, and a centre at half its own height puts its
        // lower edge at 0, whatever the canvas height.
        Assert.Equal(canvasSize.X, toastSize.X, 0.01f);
        Assert.Equal(toastSize.Y / 2f, toastCentre.Y, 0.01f);
        // The offsets are the table's: 1500 − 800 = 700 in landscape and 2580 − 1400 = 1180
        // upright. On the upright screen here the HUD is therefore expected near 1678.33 + 1180 =
        // 2858.33.
        Assert.Equal(canvasSize.Y / 2f + (landscape ? 700f : 1180f), hudCentre.Y, 0.01f);
    }

    /// <summary>
    /// The width alone sets the scale: 720 / 1272 is about 0.566, which makes the canvas exactly
    /// 1272 units wide and about 2798.4 high, slightly less than the 2800 the layout is drawn for.
    /// </summary>
    [Fact]
    public void UprightTheCanvasMatchesTheScreenWidth()
    {
        var stage = new InterfaceStage(landscape: false, screenWidth: 720, screenHeight: 1584);

        Assert.Equal(720f / 1272f, stage.Canvas.ScaleFactor, 1e-5f);
        Assert.Equal(1272f, stage.Canvas.Root.Rect.Width, 0.01f);
    }

    /// <summary>
    /// Pins how many nodes one button and one banner cost, the root included. Adding or dropping a
    /// painted layer changes these counts in both orientations and has to be matched here.
    /// </summary>
    [Theory]
    [MemberData(nameof(InterfaceStage.Orientations), MemberType = typeof(InterfaceStage))]
    public void ButtonsAreEightNodesAndBannersSix(bool landscape)
    {
        var stage = new InterfaceStage(landscape);

        Assert.Equal(8, CountNodes(stage.Find("MainMenu/开始下一关").Node));
        // The card carries its text area below its Face. Subtracting that subtree, itself counted
        // from its own root, leaves the six nodes that belong to the banner.
        Assert.Equal(6, CountNodes(stage.Find("GateToast/GateToastCard").Node) - CountNodes(stage.Find("GateToast/GateToastCard/Face/GateTextArea").Node));
    }

    /// <summary>
    /// The stage is not stepped, so these are the flags as building leaves them, before the game
    /// picks a screen. ActiveSelf is a node's own flag, so three panels can be on at once here
    /// although only one screen is chosen later.
    /// </summary>
    [Fact]
    public void AfterBuildingTheFirstThreeScreensShowAndTheToastAndResultHide()
    {
        var host = new GameStage();
        var ui = host.Ui;

        Assert.Equal(
            (true, true, true, false, false),
            (ui.LoginScreen.Panel.Node.ActiveSelf, ui.MenuScreen.Panel.Node.ActiveSelf, ui.HudScreen.Panel.Node.ActiveSelf, ui.GateToast.Panel.Node.ActiveSelf, ui.ResultScreen.Panel.Node.ActiveSelf));
        // The HUD's root panel paints nothing itself; TopHud below it has its own Face. The fill
        // starts at 1, a full bar.
        Assert.Null(ui.HudScreen.Panel.Node.GetComponent<UiImage>());
        Assert.Equal(1f, ui.HudScreen.HealthFill);
        // These texts hold nothing until the menu is filled in. They have to be empty strings,
        // since Assert.Empty fails on null as well.
        Assert.All(new[] { ui.MenuScreen.Info, ui.MenuScreen.WeaponCardText.Text, ui.MenuScreen.SquadCardText.Text, ui.MenuScreen.CoinCardText.Text, ui.MenuScreen.Tip }, Assert.Empty);
    }

    /// <summary>
    /// Counts the node itself plus its whole subtree, so a leaf gives 1. It does not look at
    /// ActiveSelf: whatever Children holds is counted.
    /// </summary>
    private static int CountNodes(Volkaris.Engine.Scene.SceneNode node) => 1 + node.Children.Sum(CountNodes);
}
