namespace Volkaris.Engine.Raylib.Tests;

public class GlibcHeapTests
{
    [Fact]
    public void OnLinuxGlibcTakesTheTrimThreshold()
    {
        // The machines these tests run on are glibc Linux: a wrong export name or signature shows here as false.
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("MALLOC_TRIM_THRESHOLD_") is not null) return;
        Assert.True(GlibcHeap.KeepFreedTop());
    }
}
