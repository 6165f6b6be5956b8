using System.Numerics;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Text;
using Volkaris.Engine.Ui;

namespace Volkaris.Game.Tests.Interface;

/// <summary>
/// Every screen of <see cref="ScreenSamples"/> at each of its window shapes: nothing
/// readable overflows, overlaps, hides under a later panel, leaves the window or is too small to read.
/// </summary>
[Collection(PaintedSpriteCollection.Name)]
public class ScreenLayoutTests
{
    // One font library for every case: faces are read once and glyphs rasterised once per size.
    private static readonly FontLibrary Fonts = new(new FontconfigLocator(), new MemoryLogger());

    public static TheoryData<string, int, int, bool, int> Cases()
    {
        var data = new TheoryData<string, int, int, bool, int>();
        foreach (var sample in ScreenSamples.All)
            foreach (var shape in ScreenSamples.Shapes)
                foreach (var textSize in new[] { 100, 150 })
                    data.Add(sample.Name, shape.Width, shape.Height, shape.Upright, textSize);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryScreenIsCleanAtEveryWindowShapeAndTextSize(string screen, int width, int height, bool upright, int textSize)
    {
        var stage = new InterfaceStage(!upright, screenWidth: width, screenHeight: height, fonts: Fonts);
        stage.Game.Game.Get<DisplaySettings>().SetTextSize(textSize);
        ScreenSamples.All.Single(s => s.Name == screen).Show(stage.Game.Game);

        var faults = LayoutAudit.Inspect(stage.Canvas);

        Assert.True(faults.Count == 0, $"{screen} at {new ScreenSamples.Shape(width, height, upright)}, text {textSize} %:\n  " + string.Join("\n  ", faults));
    }

    public static TheoryData<int, int, bool, int> ShapesAndTextSizes()
    {
        var data = new TheoryData<int, int, bool, int>();
        foreach (var shape in ScreenSamples.Shapes)
            foreach (var textSize in new[] { 100, 150 })
                data.Add(shape.Width, shape.Height, shape.Upright, textSize);
        return data;
    }

    /// <summary>
    /// The row of small buttons at the top of the menu stays off the title, the glow behind it and the
    /// subtitle: the check above passes an image over an image, so a shadow over the glow needs its own look.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShapesAndTextSizes))]
    public void TheMenusTopRowLeavesTheTitleItsGlowAndTheSubtitleFree(int width, int height, bool upright, int textSize)
    {
        var stage = new InterfaceStage(!upright, screenWidth: width, screenHeight: height, fonts: Fonts);
        stage.Game.Game.Get<DisplaySettings>().SetTextSize(textSize);
        ScreenSamples.All.Single(s => s.Name == "menu").Show(stage.Game.Game);
        var drawn = LayoutAudit.Footprints(stage.Canvas);
        string[] row = ["MainMenu/" + SettingsScreen.Title, "MainMenu/SoundToggle", "MainMenu/" + MenuQuickSettings.KeysLabel];
        var rowParts = drawn.Where(d => row.Any(button => d.Path.StartsWith(button + "/", StringComparison.Ordinal))).ToList();
        var titleBlock = drawn.Where(d => d.Path == "MainMenu/TitleGlow" || d.Text is "Volkaris" or "穿越增益门，压制敌潮，冲向奖杯").ToList();
        Assert.Equal(3, titleBlock.Count);
        Assert.Contains(rowParts, d => d.Path.EndsWith("/DropShadow", StringComparison.Ordinal));

        var touching = rowParts.SelectMany(part => titleBlock.Where(t => part.Box.Overlap(t.Box) is not null).Select(t => $"{part.Path} {part.Box} on {t.Text ?? t.Path} {t.Box}"));

        Assert.Empty(touching);
    }

    /// <summary>Menu texts are set tight, 0.9 of a line apart; lines any closer run into each other and are reported.</summary>
    [Theory]
    [InlineData(0.9f, false)]
    [InlineData(0.7f, true)]
    public void LinesOfOneTextCloserThanTheMenusTightSpacingAreReported(float lineSpacing, bool reported)
    {
        var stage = new InterfaceStage(landscape: true, fonts: Fonts);
        ScreenSamples.All.Single(s => s.Name == "menu").Show(stage.Game.Game);
        stage.Find("MainMenu/小队人数/Text#2").Node.GetComponent<Engine.Ui.UiText>()!.LineSpacing = lineSpacing;

        var faults = LayoutAudit.Inspect(stage.Canvas);

        Assert.Equal(reported, faults.Any(f => f.Contains("(MainMenu/小队人数/Text): lines 1 and 2 overlap", StringComparison.Ordinal)));
    }

    public static TheoryData<string, int, int, bool> ScreensWithControls()
    {
        var data = new TheoryData<string, int, int, bool>();
        foreach (var screen in new[] { "menu", "menu-settings", "victory", "pause", "login" })
            foreach (var shape in ScreenSamples.Shapes)
                data.Add(screen, shape.Width, shape.Height, shape.Upright);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScreensWithControls))]
    public void TheFrameStatisticsFindACornerClearOfEveryControl(string screen, int width, int height, bool upright)
    {
        var stage = new InterfaceStage(!upright, screenWidth: width, screenHeight: height, fonts: Fonts);
        ScreenSamples.All.Single(s => s.Name == screen).Show(stage.Game.Game);
        stage.Game.Step();
        var areas = new List<(Vector2 Min, Vector2 Max)>();
        UiControlAreas.Collect(stage.Game.Host.Scene, [], areas);
        Assert.NotEmpty(areas);
        // The statistics' box at their font of 20 pixels.
        var size = new Vector2(440, 64);

        var corner = UiControlAreas.FreeCorner(new Vector2(width, height), size, 8f, areas);

        var hit = areas.Where(a => Vector2.Min(corner + size, a.Max).X > Vector2.Max(corner, a.Min).X
                                   && Vector2.Min(corner + size, a.Max).Y > Vector2.Max(corner, a.Min).Y).ToList();
        Assert.True(hit.Count == 0, $"{screen} at {width}x{height}: the statistics at {corner} cover {string.Join(", ", hit)}");
    }
}
