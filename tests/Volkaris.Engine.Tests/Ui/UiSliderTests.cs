/*
 * Drives a slider with mouse frames and direct calls, and checks its value, its fill and handle,
 * and the changes it reports. The constructor builds the track centred on the screen, so a pointer
 * offset x stands for (x + 200) / 400 of the range. Changed feeds the heard list, which shows both
 * which values were reported and that nothing was reported twice.
 */
using System.Numerics;
using Volkaris.Engine.Input;
using Volkaris.Engine.Ui;

namespace Volkaris.Engine.Tests.Ui;

/// <summary>A 0–100 slider 400 units wide at the screen's centre, with a fill and a handle.</summary>
public class UiSliderTests
{
    private readonly UiStage stage = new();
    private readonly UiSlider slider;
    private readonly UiImage fill;
    private readonly UiNode handle;
    private readonly List<int> heard = new();

    public UiSliderTests()
    {
        var track = UiStage.Box(stage.Root, "Track", Vector2.Zero, new Vector2(400, 40));
        track.Node.AddComponent<UiImage>();
        fill = UiStage.Panel(track, "Fill", Vector2.Zero, new Vector2(400, 40), hits: false);
        fill.Mode = UiImageMode.Filled;
        handle = UiStage.Box(track, "Handle", Vector2.Zero, new Vector2(40, 40));
        slider = track.Node.AddComponent<UiSlider>(s => (s.Fill, s.Handle) = (fill, handle));
        slider.Changed += heard.Add;
        stage.Host.Step();
    }

    [Fact]
    public void APressPutsTheValueUnderThePointerAndADragFollowsItToTheEnds()
    {
        stage.Hover(UiStage.Screen(100, 0));
        // 100 right of the centre is 300 of 400 units along the track, hence 75.
        stage.Press(UiStage.Screen(100, 0));
        Assert.Equal(75, slider.Value);
        Assert.Equal(0.75f, fill.FillAmount);
        Assert.Equal(new Vector2(0.75f, 0.5f), handle.AnchorMin);

        // Held and dragged past the left end, then released somewhere else.
        stage.Host.Step(new InputSnapshot(mousePosition: UiStage.Screen(-50, 90), mouseHeld: true));
        // The step before, at -50, gave 150 / 400 = 37.5, heard as 38. This one lies far past the
        // end and is held at 0.
        stage.Host.Step(new InputSnapshot(mousePosition: UiStage.Screen(-900, 90), mouseHeld: true));
        stage.Release(UiStage.Screen(-900, 90));
        // After the release this hover must change nothing, though the pointer is over the track
        // again.
        stage.Hover(UiStage.Screen(150, 0));

        Assert.Equal([75, 38, 0], heard);
    }

    /// <summary>
    /// The step is 5, and a move that would pass an end stops on it: 98 gives 100 and 3 gives 0.
    /// </summary>
    [Theory]
    [InlineData(50, +1, 55)]
    [InlineData(50, -1, 45)]
    [InlineData(98, +1, 100)]
    [InlineData(3, -1, 0)]
    public void LeftAndRightMoveItByItsStepWithinTheRange(int start, int direction, int expected)
    {
        slider.ShowValue(start);

        Assert.True(slider.Nudge(direction));

        Assert.Equal(expected, slider.Value);
        Assert.Equal([expected], heard);
    }

    [Fact]
    public void AValueShownFromASettingIsNotHeardAndADisabledSliderKeepsItsValue()
    {
        slider.ShowValue(140);
        Assert.Equal(100, slider.Value);
        Assert.Empty(heard);

        slider.Interactable = false;
        Assert.False(slider.Nudge(-1));
        // On a working slider this press at the centre would give 50.
        stage.Press(UiStage.Screen(0, 0));
        Assert.Equal(100, slider.Value);
    }
}
