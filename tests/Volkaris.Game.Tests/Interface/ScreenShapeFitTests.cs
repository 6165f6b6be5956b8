using Volkaris.Engine.Scene;
using Volkaris.Engine.Ui;

namespace Volkaris.Game.Tests.Interface;

/// <summary>
/// The layer that fits the interface to windows of other shapes: on the two reference screens the
/// texts keep the sizes of the layouts' tables; a small window raises them to a readable size, and a
/// narrow one brings the frame-rate switch in from the side, until the window is large again.
/// </summary>
public class ScreenShapeFitTests
{
    public static TheoryData<bool, string, int> TableFonts => new()
    {
        { true, "LoginPanel/Text#2", 24 },
        { true, "LoginPanel/用户名/Text", 28 },
        { true, "MainMenu/MenuTipBar/Text", 30 },
        { true, "MainMenu/武器升级/Text#2", 32 },
        { true, "MainMenu/武器升级/升级/Face/Label", 31 },
        { true, "ResultPanel/ResultCard/Face/ResultInfoArea/Text", 32 },
        { false, "LoginPanel/Text#2", 24 },
        { false, "LoginPanel/密码/Text", 28 },
        { false, "MainMenu/MenuTipBar/Text", 61 },
        { false, "MainMenu/武器升级/Text#2", 66 },
        { false, "ResultPanel/ResultCard/Face/ResultInfoArea/Text", 32 },
        // Mended: at the table's 76 each of the info bar's two lines wraps, and the bar, made lower so it
        // no longer covers the subtitle, holds two lines.
        { false, "MainMenu/InfoBar/Text", 50 },
    };

    [Theory]
    [MemberData(nameof(TableFonts))]
    public void OnTheReferenceScreensTextsKeepTheirTablesSizes(bool landscape, string path, int fontSize)
    {
        var stage = new InterfaceStage(landscape);

        Assert.Equal(fontSize, stage.Find(path).Node.GetComponent<UiText>()!.FontSize);
    }

    [Theory]
    [MemberData(nameof(InterfaceStage.Orientations), MemberType = typeof(InterfaceStage))]
    public void MenuTextsAreSetNineTenthsOfALineApart(bool landscape)
    {
        var stage = new InterfaceStage(landscape);

        Assert.Equal((0.9f, 0.9f), (stage.Find("MainMenu/InfoBar/Text").Node.GetComponent<UiText>()!.LineSpacing,
            stage.Find("MainMenu/小队人数/Text#2").Node.GetComponent<UiText>()!.LineSpacing));
    }

    [Theory]
    [InlineData(true, 800, 600)]
    [InlineData(false, 500, 1000)]
    public void OnASmallWindowNoTextIsDrawnUnderTwelvePixelsUntilTheWindowGrowsAndAShortenedMessageFitsAgain(bool landscape, int width, int height)
    {
        var stage = new InterfaceStage(landscape, screenWidth: width, screenHeight: height);
        var status = stage.Find("LoginPanel/Text#2").Node.GetComponent<UiText>()!;

        Assert.All(TextsOf(stage.Canvas.Node), text => Assert.True(text.FontSize * stage.Canvas.ScaleFactor >= ScreenShapeFit.SmallestTextPixels,
            $"{text.Node.Name} of {text.Node.Parent} at {text.FontSize}"));
        Assert.True(status.FontSize > 24);
        stage.Ui.ShowLogin(ScreenSamples.LongErrorPage);
        var shownSmall = stage.Ui.LoginScreen.Status;

        // As a renderer does before it draws: the sizes follow at once, not a frame later.
        stage.Canvas.SetScreenSize(landscape ? new(2560, 1600) : new(1272, 2800));

        Assert.Equal(24, status.FontSize);
        // The error page, cut to what the larger letters held, shows as much as the table's size holds.
        Assert.True(stage.Ui.LoginScreen.Status.Length > shownSmall.Length, $"'{stage.Ui.LoginScreen.Status}' after '{shownSmall}'");
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    public void OnANarrowLandscapeWindowTheFrameRateSwitchKeepsItsGapToTheSide(int width, int height)
    {
        var stage = new InterfaceStage(landscape: true, screenWidth: width, screenHeight: height);

        var (centre, size) = InterfaceStage.CanvasBox(stage.Find("MainMenu/HighRefreshToggle"));

        Assert.Equal(stage.Canvas.Root.Rect.Width - 10f, centre.X + size.X / 2f, 0.01f);
    }

    private static IEnumerable<UiText> TextsOf(SceneNode node) =>
        (node.GetComponent<UiText>() is { } text ? [text] : Enumerable.Empty<UiText>()).Concat(node.Children.SelectMany(TextsOf));
}
