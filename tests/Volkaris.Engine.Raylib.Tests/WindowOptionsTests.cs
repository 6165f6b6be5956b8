/*
 * Checks the two sizes WindowOptions works out: SizeOn fits the asked size to a known monitor, and
 * OpeningSize limits it before one is known. Both keep the proportions, and both leave the size
 * alone when FitMonitor is false.
 */
namespace Volkaris.Engine.Raylib.Tests;

public class WindowOptionsTests
{
    /// <summary>
    /// A window shrinks only if it exceeds the monitor itself, and then to nine tenths of it. On
    /// 1600 by 1000, 720 by 1584 becomes 900 high and 720 * 900 / 1584 = 409 wide. A monitor of 0
    /// by 0 changes nothing.
    /// </summary>
    [Theory]
    // asked, fit, monitor → window
    [InlineData(720, 1584, true, 1600, 1000, 409, 900)]
    [InlineData(720, 1584, true, 1920, 1080, 442, 972)]
    [InlineData(720, 1584, true, 2560, 1800, 720, 1584)]
    [InlineData(1600, 1000, true, 1600, 1000, 1600, 1000)]
    [InlineData(1600, 1000, true, 1366, 768, 1106, 691)]
    [InlineData(1600, 1000, false, 1366, 768, 1600, 1000)]
    [InlineData(720, 1584, true, 0, 0, 720, 1584)]
    // The landscape default, the reference screen, keeps its 16:10 on a smaller monitor.
    [InlineData(2560, 1600, true, 1600, 1000, 1440, 900)]
    [InlineData(2560, 1600, true, 1920, 1080, 1555, 972)]
    [InlineData(2560, 1600, true, 2560, 1600, 2560, 1600)]
    public void ADefaultWindowLargerThanTheMonitorShrinksEvenlyIntoItsWorkArea(int width, int height, bool fit, int monitorWidth, int monitorHeight, int expectedWidth, int expectedHeight)
    {
        var options = new WindowOptions(width, height, FitMonitor: fit);

        Assert.Equal((expectedWidth, expectedHeight), options.SizeOn(monitorWidth, monitorHeight));
    }

    /// <summary>
    /// The longer side is capped at 4096: 16384 by 1000 is quartered to 4096 by 250.
    /// </summary>
    [Theory]
    // asked, fit → opened
    [InlineData(16384, 16384, true, 4096, 4096)]
    [InlineData(16384, 1000, true, 4096, 250)]
    [InlineData(4096, 2000, true, 4096, 2000)]
    [InlineData(16384, 16384, false, 16384, 16384)]
    public void AWindowToBeFittedNeverOpensAtAHugeSizeFirst(int width, int height, bool fit, int openedWidth, int openedHeight)
    {
        Assert.Equal((openedWidth, openedHeight), new WindowOptions(width, height, FitMonitor: fit).OpeningSize);
    }
}
