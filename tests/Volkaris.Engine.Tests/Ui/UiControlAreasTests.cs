/*
 * Tests choosing a screen corner for a box and gathering the areas it should avoid. Corner choices
 * run on plain rectangles given as two opposite corners, with y counted upwards. The gathering
 * test builds a small interface and steps the host before reading it.
 */
using System.Numerics;
using Volkaris.Engine.Ui;

namespace Volkaris.Engine.Tests.Ui;

/// <summary>Keeping a box drawn apart from the interface (the frame statistics) out of the controls' way.</summary>
public class UiControlAreasTests
{
    private static readonly Vector2 Screen = new(1600, 1000);
    private static readonly Vector2 Box = new(400, 60);

    /// <summary>
    /// With a margin of 8 the corners are x 8 or 1192 and y 8 or 932, tried bottom-left,
    /// bottom-right, then top-left. In the last row the top-right loses 108 * 60 + 292 * 2 = 7064
    /// pixels, the others 24000.
    /// </summary>
    public static TheoryData<string, (Vector2, Vector2)[], Vector2> Corners => new()
    {
        { "nothing in the way", [], new(8, 8) },
        { "a button bottom-left", [(new(0, 0), new(300, 100))], new(1192, 8) },
        { "both bottom corners taken", [(new(0, 0), new(300, 100)), (new(1300, 0), new(1600, 100))], new(8, 932) },
        { "every corner taken, the top-right least", [(new(0, 0), new(1600, 100)), (new(0, 900), new(1300, 1000)), (new(1300, 990), new(1600, 1000))], new(1192, 932) },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void TheFirstFreeCornerOrElseTheLeastCovered(string what, (Vector2, Vector2)[] areas, Vector2 expected)
    {
        Assert.True(expected == UiControlAreas.FreeCorner(Screen, Box, 8f, areas), what);
    }

    [Fact]
    public void TheAreasAreTheShownControlsInScreenPixels()
    {
        var stage = new UiStage();
        stage.Canvas.ReferenceResolution = new Vector2(800, 500);
        UiStage.Box(stage.Root, "Button", new(-300, -200), new(100, 50)).Node.AddComponent<UiButton>();
        UiStage.Box(stage.Root, "Hidden", new(0, 0), new(100, 50)).Node.AddComponent<UiButton>().Node.SetActive(false);
        UiStage.Panel(stage.Root, "Picture", new(200, 0), new(100, 50));
        stage.Host.Step();
        var areas = new List<(Vector2, Vector2)>();

        UiControlAreas.Collect(stage.Host.Scene, new List<UiCanvas>(), areas);

        // The canvas doubles its units on a screen twice its reference.
        Assert.Equal([(new Vector2(100, 50), new Vector2(300, 150))], areas);
    }
}
