/*
 * Pins the pure size rules for buttons, labels, menu fonts and draw modes with tables of inputs
 * and results. The rules feed each other: an upright button is first made taller, and its label
 * font then follows from the new height. Rows at the limits show where a minimum, a cap or a
 * threshold takes over.
 */
using System.Numerics;
using Volkaris.Engine.Ui;

namespace Volkaris.Game.Tests.Interface;

public class UiSizeRulesTests
{
    [Theory]
    // Every size the upright layouts pass, and the height it becomes.
    [InlineData(360, 80, 140)]
    [InlineData(720, 76, 156)]
    [InlineData(300, 72, 132)]
    [InlineData(400, 74, 132)]
    [InlineData(1040, 108, 189)]
    [InlineData(280, 88, 154)]
    [InlineData(250, 96, 168)]
    [InlineData(460, 96, 168)]
    // Limits: wide buttons start higher, nothing grows past 196.
    [InlineData(701, 60, 156)]
    [InlineData(700, 60, 132)]
    [InlineData(300, 200, 196)]
    public void UprightButtonsGrowBetweenTheirMinimumAndTheCap(float width, float height, float expected)
    {
        // The rows fit a factor of 1.75 on the height: 80 becomes 140, while 72 gives 126 and is
        // raised to 132. Landscape sizes pass through unchanged.
        Assert.Equal(new Vector2(width, expected), UiSizeRules.ScaleButtonSize(new Vector2(width, height), landscape: false));
        Assert.Equal(new Vector2(width, height), UiSizeRules.ScaleButtonSize(new Vector2(width, height), landscape: true));
    }

    [Theory]
    [InlineData(140, 78)]
    [InlineData(156, 87)]
    [InlineData(132, 74)]
    [InlineData(189, 106)]
    [InlineData(168, 94)]
    [InlineData(80, 45)]
    [InlineData(76, 43)]
    [InlineData(56, 31)]
    [InlineData(92, 52)]
    [InlineData(74, 41)]
    [InlineData(72, 40)]
    [InlineData(82, 46)]
    [InlineData(40, 28)]
    [InlineData(250, 108)]
    public void LabelFontIsAlmostSixTenthsOfTheHeightWithinLimits(float height, int expected) =>
        Assert.Equal(expected, UiSizeRules.ButtonLabelFontSize(new Vector2(300, height)));

    [Theory]
    [InlineData(0.92f, 98, 48)]
    [InlineData(0.72f, 76, 37)]
    [InlineData(0.66f, 70, 34)]
    [InlineData(0.64f, 68, 33)]
    [InlineData(0.62f, 66, 32)]
    [InlineData(0.58f, 61, 30)]
    [InlineData(0.1f, 55, 27)]
    [InlineData(3f, 108, 108)]
    public void MenuFontsFollowTheStartButtonsLabel(float ratio, int portrait, int landscape)
    {
        // The rows fit a base of 106 upright and 52 in landscape, the label sizes for heights 189
        // and 92; 0.72 × 106 = 76.32 gives 76.
        Assert.Equal(portrait, UiSizeRules.MenuFontSize(ratio, landscape: false));
        Assert.Equal(landscape, UiSizeRules.MenuFontSize(ratio, landscape: true));
    }

    [Theory]
    [InlineData(900, 92, UiImageMode.Simple)]
    [InlineData(1040, 189, UiImageMode.Simple)]
    [InlineData(2200, 148, UiImageMode.Simple)]
    [InlineData(300, 132, UiImageMode.Sliced)]
    [InlineData(250, 168, UiImageMode.Sliced)]
    [InlineData(260, 100, UiImageMode.Sliced)]
    public void OnlyShapesWiderThanTwoPointSixTimesTheirHeightStretchOneSprite(float width, float height, UiImageMode expected) =>
        Assert.Equal(expected, UiSizeRules.DrawModeFor(new Vector2(width, height)));
}
