/*
 * Feeds fixed renderer names and frame times to the code behind the performance figures, so the
 * results can be worked out by hand and no window or graphics card is needed.
 */
namespace Volkaris.Engine.Raylib.Tests;

/// <summary>The figures the statistics overlay and the benchmark line report, and when multisampling is used.</summary>
public sealed class FrameFiguresTests
{
    /// <summary>
    /// In Auto mode the renderer's name decides. The Radeon row mentions LLVM just as llvmpipe
    /// does, so that word alone must not mark a software renderer. An unknown name (null) counts as
    /// hardware, and On and Off ignore the name.
    /// </summary>
    [Theory]
    [InlineData(MultisamplingMode.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData(MultisamplingMode.Auto, "softpipe", false)]
    [InlineData(MultisamplingMode.Auto, "Software Rasterizer", false)]
    [InlineData(MultisamplingMode.Auto, "GDI Generic", false)]
    [InlineData(MultisamplingMode.Auto, "Microsoft Basic Render Driver", false)]
    [InlineData(MultisamplingMode.Auto, "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", true)]
    [InlineData(MultisamplingMode.Auto, "NVIDIA GeForce GTX 1060/PCIe/SSE2", true)]
    [InlineData(MultisamplingMode.Auto, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData(MultisamplingMode.Auto, null, true)]
    [InlineData(MultisamplingMode.On, "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData(MultisamplingMode.Off, "NVIDIA GeForce GTX 1060/PCIe/SSE2", false)]
    public void MultisamplingIsLeftOffOnlyOnSoftwareRenderersUnlessForced(MultisamplingMode mode, string? renderer, bool expected) =>
        Assert.Equal(expected, Multisampling.Use(mode, renderer));

    [Fact]
    public void TheLastSecondHoldsOnlyTheFramesOfTheLastSecond()
    {
        var statistics = new FrameStatistics();
        // Before any frame is recorded the figures are zeros, not an error.
        Assert.Equal((0, 0.0, 0.0), statistics.LastSecond());
        // Two seconds of slow frames, then one second of 100 quick ones with a single stall.
        for (var i = 0; i < 20; i++) statistics.Record(0.1);
        // These 99 frames take 98 × 9.7 + 30.1 = 980.7 ms. One more of the 100 ms frames before
        // them would pass a second, so none of those is counted.
        for (var i = 0; i < 99; i++) statistics.Record(i == 50 ? 0.0301 : 0.0097);

        var (frames, median, worst) = statistics.LastSecond();

        Assert.Equal(99, frames);
        // Times are recorded in seconds and reported in milliseconds.
        Assert.Equal(9.7, median, 6);
        Assert.Equal(30.1, worst, 6);
    }

    [Fact]
    public void TheBenchmarkLineGivesMedianAndLowRatesPercentilesAndCounts()
    {
        // 200 frames: 196 of 10 ms, two of 20 ms (the slowest 1 %), two of 15 ms.
        var frames = Enumerable.Repeat(0.010, 196).Concat([0.020, 0.015, 0.020, 0.015]).ToList();
        var draws = Enumerable.Repeat(30, 199).Append(31).ToList();
        var triangles = Enumerable.Repeat(70_000L, 200).ToList();

        // The median of 10 ms gives 100 fps. The slowest 1 % of 200 frames are the two of 20 ms,
        // which gives 50 fps. In sorted order the 198th frame, at 99 %, is still one of the 15 ms
        // ones. The single 31 among the draws does not show.
        Assert.Equal(
            "benchmark: fps median 100.0, 1% low 50.0, frame ms p50 10.00 p99 15.00, draws 30, triangles 70000",
            BenchmarkSummary.Line(frames, draws, triangles));
    }
}
