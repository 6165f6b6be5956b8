using System.Numerics;
using Volkaris.Engine.Scene;
using Volkaris.Engine.Text;
using Volkaris.Engine.Ui;

namespace Volkaris.Game.Tests.Interface;

/// <summary>
/// The layer that fits the interface to windows of other shapes: on the two reference screens the
/// texts keep the sizes of the layouts' tables; a small window raises them to a readable size, and a
/// narrow one brings the frame-rate switch in from the side and shrinks the level's top bar and the
/// menu's header stripe between its sides, until the window is large again.
/// </summary>
[Collection(PaintedSpriteCollection.Name)]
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
    // Near square: the level's top bar is shrunk to fit, and its texts with it.
    [InlineData(true, 640, 600)]
    public void OnASmallWindowNoTextIsDrawnUnderTwelvePixelsUntilTheWindowGrowsAndAShortenedMessageFitsAgain(bool landscape, int width, int height)
    {
        var stage = new InterfaceStage(landscape, screenWidth: width, screenHeight: height);
        var status = stage.Find("LoginPanel/Text#2").Node.GetComponent<UiText>()!;

        Assert.All(TextsOf(stage.Canvas.Node), text => Assert.True(text.FontSize * stage.Canvas.ScaleFactor * DrawnScale(text.UiNode) >= ScreenShapeFit.SmallestTextPixels - 0.01f,
            $"{text.Node.Name} of {text.Node.Parent} at {text.FontSize}, drawn {DrawnScale(text.UiNode):0.###} of its size"));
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

    public static TheoryData<string, int, int> NearSquareScreens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in new[] { "hud-gate-toast", "hud-muted", "pause", "menu" })
            // 700 x 1000: a landscape game's window turned upright by resizing it.
            foreach (var (width, height) in new[] { (1000, 900), (1100, 1000), (800, 800), (900, 700), (1200, 600), (1024, 768), (640, 600), (700, 1000) })
                data.Add(screen, width, height);
        return data;
    }

    /// <summary>
    /// Squarer than about 6:5 the landscape canvas is narrower than the top bar's 2200 units: the
    /// banner, its level label and "退出" once ran past the right and left sides.
    /// </summary>
    [Theory]
    [MemberData(nameof(NearSquareScreens))]
    public void OnANearSquareLandscapeWindowEverythingDrawnLiesInsideIt(string screen, int width, int height)
    {
        var stage = new InterfaceStage(landscape: true, screenWidth: width, screenHeight: height);
        ScreenSamples.All.Single(s => s.Name == screen).Show(stage.Game.Game);
        var window = new LayoutAudit.Box(Vector2.Zero, stage.Canvas.Root.Rect.Size).Grown(1f / stage.Canvas.ScaleFactor);

        var outside = LayoutAudit.Footprints(stage.Canvas).Where(d => !window.Holds(d.Box)).Select(d => $"{d.Path} {d.Box}");

        Assert.Empty(outside);
    }

    [Theory]
    [InlineData(1000, 900, 0.955f)]
    [InlineData(800, 800, 0.955f)]
    // Just wide enough: the bar keeps its own size.
    [InlineData(1280, 1024, 1f)]
    [InlineData(2560, 1600, 1f)]
    public void TheTopBarShrinksOnlyAsFarAsTheWindowsSidesAskAndKeepsItsGap(int width, int height, float shrink)
    {
        var stage = new InterfaceStage(landscape: true, screenWidth: width, screenHeight: height);
        var (banner, bannerSize) = InterfaceStage.CanvasBox(stage.Find("LevelHud/TopHud"));
        var (label, _) = InterfaceStage.CanvasBox(stage.Find("LevelHud/LevelLabel"));
        var screenCentre = stage.Canvas.Root.Rect.Size / 2f;

        Assert.Equal(HudLayout.Landscape.TopBanner.Size.X * shrink, bannerSize.X, 1f);
        if (shrink < 1f) Assert.Equal(stage.Canvas.Root.Rect.Width - 16f, banner.X + bannerSize.X / 2f, 0.01f);
        // The label keeps its place on the bar's left end, nearer by the same shrink.
        var labelFromBanner = label - (screenCentre + HudLayout.Landscape.TopBanner.Centre);
        Assert.True(Vector2.Distance((HudLayout.Landscape.LevelLabel.Centre - HudLayout.Landscape.TopBanner.Centre) * shrink, labelFromBanner) < 0.5f,
            $"the label stands {labelFromBanner} from the bar's centre");
    }

    [Fact]
    public void TheShrunkBarTakesItsOwnSizeAgainWhenTheWindowWidensAndExitStillLeavesTheLevel()
    {
        var stage = new InterfaceStage(landscape: true, screenWidth: 1000, screenHeight: 900);
        stage.Game.Manager.StartNextLevel();
        stage.Game.Step();

        stage.Canvas.SetScreenSize(new(2560, 1600));
        Assert.Equal((Vector2.One, HudLayout.Landscape.TopBanner.Centre, HudLayout.Landscape.LevelLabel.Centre),
            (stage.Find("LevelHud/TopHud").Scale, stage.Find("LevelHud/TopHud").AnchoredPosition, stage.Find("LevelHud/LevelLabel").AnchoredPosition));
        stage.Canvas.SetScreenSize(new(1000, 900));
        stage.Click("LevelHud/TopHud/退出");

        Assert.Equal(GameState.Menu, stage.Game.State);
    }

    /// <summary>Not among the sample shapes (the frame statistics find no free corner there), but the menu's cards are drawn at about 12 pixels.</summary>
    [Theory]
    [InlineData("menu", 1200, 600)]
    [InlineData("menu-last-weapon", 1200, 600)]
    [InlineData("menu-out-of-reach", 1200, 600)]
    public void OnAShortWideWindowEveryTextStaysInItsBoxAndOffTheOthers(string screen, int width, int height)
    {
        var stage = new InterfaceStage(landscape: true, screenWidth: width, screenHeight: height);
        ScreenSamples.All.Single(s => s.Name == screen).Show(stage.Game.Game);

        Assert.Empty(LayoutAudit.Inspect(stage.Canvas));
    }

    /// <summary>
    /// The cards' bodies are set 0.9 of a line apart; drawn at about 12 pixels their lines touched.
    /// They spread only where they are drawn small, and only as far as the box keeps all three lines.
    /// </summary>
    [Theory]
    [InlineData(2560, 1600, 0.9f)]
    [InlineData(1600, 1000, 0.9f)]
    [InlineData(1024, 768, 1f)]
    [InlineData(900, 700, 1f)]
    // Raised to 40 units the box holds three lines only at the table's spacing.
    [InlineData(640, 600, 0.9f)]
    public void TightLinesSpreadWhereTheyAreDrawnSmallAsFarAsTheirBoxHoldsThem(int width, int height, float spacing)
    {
        var stage = new InterfaceStage(landscape: true, screenWidth: width, screenHeight: height);
        stage.Ui.ShowMenu(ScreenSamples.VeteranProgress());
        var body = stage.Find("MainMenu/武器升级/Text#2").Node.GetComponent<UiText>()!;

        Assert.Equal(spacing, body.LineSpacing, 3);
        Assert.Equal(3, body.UpdateLayout(stage.Canvas.ScaleFactor).Lines.Count);
    }

    public static TheoryData<string, int, int, HorizontalOverflow> RunningPastTheBox => new()
    {
        // Raised from 38 to 42 units its longest lines were wider than the card.
        { "menu-key-guide", 800, 801, HorizontalOverflow.Wrap },
        { "pause", 800, 801, HorizontalOverflow.Wrap },
        { "menu-key-guide", 1272, 2800, HorizontalOverflow.Overflow },
        { "menu-key-guide", 500, 1000, HorizontalOverflow.Overflow },
    };

    [Theory]
    [MemberData(nameof(RunningPastTheBox))]
    public void AListOfKeysRaisedPastItsCardsWidthWrapsInsideIt(string screen, int width, int height, HorizontalOverflow overflow)
    {
        var stage = new InterfaceStage(landscape: false, screenWidth: width, screenHeight: height);
        ScreenSamples.All.Single(s => s.Name == screen).Show(stage.Game.Game);
        var keys = stage.Find((screen == "pause" ? "PauseScreen" : "MainMenu/KeyGuide") + "/Card/Face/KeysArea/Text").Node.GetComponent<UiText>()!;
        var status = stage.Find("LevelHud/TopHud/Face/HudTextArea/Text").Node.GetComponent<UiText>()!;

        Assert.Equal(overflow, keys.HorizontalOverflow);
        Assert.True(keys.UpdateLayout(stage.Canvas.ScaleFactor).TextSize.X <= keys.UiNode.Rect.Width + 0.5f);
        // One line high: a second line would run into the health bar.
        Assert.Equal(HorizontalOverflow.Overflow, status.HorizontalOverflow);
    }

    [Theory]
    [InlineData(640, 600, true)]
    [InlineData(1024, 768, false)]
    [InlineData(2560, 1600, false)]
    public void APriceTagWidensToHoldItsRaisedTextAndKeepsItsLeftEnd(int width, int height, bool widens)
    {
        var stage = new InterfaceStage(landscape: true, screenWidth: width, screenHeight: height);
        ScreenSamples.All.Single(s => s.Name == "menu-out-of-reach").Show(stage.Game.Game);
        var tags = LayoutAudit.Footprints(stage.Canvas).Where(d => d.Path.EndsWith("/PriceTag", StringComparison.Ordinal)).ToList();
        var labels = LayoutAudit.Footprints(stage.Canvas).Where(d => d.Path.EndsWith("/PriceTag/Text", StringComparison.Ordinal)).ToList();
        var layout = UpgradeCardLayout.Landscape.PriceTag;

        Assert.Equal(3, tags.Count);
        Assert.All(tags.Zip(labels), pair => Assert.True(pair.First.Box.Grown(1f / stage.Canvas.ScaleFactor).Holds(pair.Second.Box), $"{pair.Second.Box} in {pair.First.Box}"));
        Assert.All(tags.Select(t => stage.Find(t.Path)), tag =>
        {
            Assert.Equal(layout.Centre.X - layout.Size.X / 2f, tag.AnchoredPosition.X - tag.Size.X / 2f, 0.01f);
            Assert.Equal(widens, tag.Size.X > layout.Size.X);
        });
    }

    [Theory]
    [InlineData(800, 801, true)]
    [InlineData(500, 1000, false)]
    [InlineData(1272, 2800, false)]
    public void AStatusLineRaisedPastTheRoomBesideExitMovesOutFromUnderIt(int width, int height, bool moves)
    {
        var stage = new InterfaceStage(landscape: false, screenWidth: width, screenHeight: height);
        ScreenSamples.All.Single(s => s.Name == "hud-gate-toast").Show(stage.Game.Game);
        var drawn = LayoutAudit.Footprints(stage.Canvas);
        var line = drawn.Single(d => d.Path == "LevelHud/TopHud/Face/HudTextArea/Text").Box;
        var exit = drawn.Where(d => d.Path.StartsWith("LevelHud/TopHud/退出/", StringComparison.Ordinal)).Select(d => d.Box).Aggregate((a, b) => a.Union(b));

        Assert.True(line.Max.X < exit.Min.X, $"the line {line} reaches under 退出 {exit}");
        Assert.Equal(moves, stage.Find("LevelHud/TopHud/Face/HudTextArea").AnchoredPosition != HudLayout.Portrait.TextArea.Centre);
    }

    /// <summary>Every text's size, spacing and overflow and every box's place, as a window of the reference size has them.</summary>
    [Theory]
    [InlineData(true, 640, 600)]
    [InlineData(false, 800, 801)]
    public void AWindowGrownToTheReferenceSizeShowsEverythingAsOneBuiltThere(bool landscape, int width, int height)
    {
        var grown = new InterfaceStage(landscape, screenWidth: width, screenHeight: height);
        var reference = new InterfaceStage(landscape);

        grown.Canvas.SetScreenSize(landscape ? new(2560, 1600) : new(1272, 2800));

        Assert.Equal(Snapshot(reference.Canvas.Node), Snapshot(grown.Canvas.Node));
    }

    private static IEnumerable<string> Snapshot(SceneNode node) =>
        (node.GetComponent<UiNode>() is { } ui ? [$"{node.Name} {ui.Rect.Min} {ui.Rect.Size} {ui.LocalToCanvas}"] : Enumerable.Empty<string>())
        .Concat(node.GetComponent<UiText>() is { } text ? [$"{node.Name} {text.FontSize} {text.LineSpacing} {text.HorizontalOverflow}"] : [])
        .Concat(node.Children.SelectMany(Snapshot));

    /// <summary>How much larger than its own size a node is drawn, its parents' scales included.</summary>
    private static float DrawnScale(UiNode node) => new Vector2(node.LocalToCanvas.M21, node.LocalToCanvas.M22).Length();

    private static IEnumerable<UiText> TextsOf(SceneNode node) =>
        (node.GetComponent<UiText>() is { } text ? [text] : Enumerable.Empty<UiText>()).Concat(node.Children.SelectMany(TextsOf));
}
