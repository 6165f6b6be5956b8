using Volkaris.Engine.Platform;
using Volkaris.Engine.Text;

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

    public static TheoryData<string, int, int, bool> Cases()
    {
        var data = new TheoryData<string, int, int, bool>();
        foreach (var sample in ScreenSamples.All)
            foreach (var shape in ScreenSamples.Shapes)
                data.Add(sample.Name, shape.Width, shape.Height, shape.Upright);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryScreenIsCleanAtEveryWindowShape(string screen, int width, int height, bool upright)
    {
        var stage = new InterfaceStage(!upright, screenWidth: width, screenHeight: height, fonts: Fonts);
        ScreenSamples.All.Single(s => s.Name == screen).Show(stage.Game.Game);

        var faults = LayoutAudit.Inspect(stage.Canvas);

        Assert.True(faults.Count == 0, $"{screen} at {new ScreenSamples.Shape(width, height, upright)}:\n  " + string.Join("\n  ", faults));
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
}
