/*
 * Checks the menu's high refresh toggle: what it shows, the frame rate it sets and the preference
 * it stores. The tests build the whole game on an interface stage, click the toggle by its path
 * and pass the result to AssertLook. A restart is played by building a second stage on the same
 * preferences object, so only stored values carry over.
 */
using Volkaris.Engine;
using Volkaris.Engine.Ui;
using Volkaris.Game.Tests.Level;

namespace Volkaris.Game.Tests.Interface;

public class FrameRateToggleTests
{
    private const string Toggle = "MainMenu/HighRefreshToggle";

    /// <summary>
    /// Compares the toggle, the application's frame rate and the drawn parts together, so none of
    /// them can lag behind the others.
    /// </summary>
    private static void AssertLook(InterfaceStage stage, bool on)
    {
        Assert.Equal(on, stage.Ui.MenuScreen.HighRefreshToggle.IsOn);
        Assert.Equal(on ? 185 : 120, stage.Application.TargetFrameRate);
        Assert.Equal(0, stage.Application.VSyncCount);
        Assert.Equal(on, stage.Find($"{Toggle}/Checkmark/YellowGlow").Node.ActiveSelf);
        Assert.Equal(on, stage.Find($"{Toggle}/Checkmark/Fill").Node.GetComponent<UiImage>()!.Visible);
        var faceColour = on ? new Color(0.30f, 0.36f, 0.62f, 1f) : new Color(0.16f, 0.24f, 0.46f, 1f);
        // Compares by reference, which relies on the factory giving the same sprite for the same
        // colour and radius.
        Assert.Same(UiGradientFactory.GetButton3DFaceSprite(faceColour, 24), stage.Find($"{Toggle}/Face").Node.GetComponent<UiImage>()!.Sprite);
    }

    [Theory]
    [MemberData(nameof(InterfaceStage.Orientations), MemberType = typeof(InterfaceStage))]
    public void ClickingSwitchesTheRateAndTheChoiceSurvivesARestart(bool landscape)
    {
        var preferences = new CountingPreferences();
        var stage = new InterfaceStage(landscape, preferences: preferences);
        AssertLook(stage, on: false);

        stage.Click(Toggle);
        AssertLook(stage, on: true);
        // The fallback of -1 makes a missing key fail, here and where 0 is expected.
        Assert.Equal(1, preferences.GetInt(FrameRateSettings.PrefKey, -1));

        AssertLook(new InterfaceStage(landscape, preferences: preferences), on: true);

        stage.Click(Toggle);
        AssertLook(stage, on: false);
        Assert.Equal(0, preferences.GetInt(FrameRateSettings.PrefKey, -1));
    }

    [Fact]
    public void AStrayStoredValueShowsTheStandardRateAndIsOverwritten()
    {
        var preferences = new CountingPreferences();
        // 2 is neither of the stored values 0 and 1; starting the game must read it as off and
        // write 0 back.
        preferences.SetInt(FrameRateSettings.PrefKey, 2);

        var stage = new InterfaceStage(landscape: true, preferences: preferences);

        AssertLook(stage, on: false);
        Assert.Equal(0, preferences.GetInt(FrameRateSettings.PrefKey, -1));
    }
}
