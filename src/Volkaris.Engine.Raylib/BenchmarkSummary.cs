using System.Globalization;

namespace Volkaris.Engine.Raylib;

/// <summary>
/// The one line a benchmark run prints. The 1 % low is the frame rate over the slowest hundredth of the
/// frames, the stutter a player feels; draws and triangles are the median frame's.
/// </summary>
public static class BenchmarkSummary
{
    public static string Line(IReadOnlyList<double> frameSeconds, IReadOnlyList<int> draws, IReadOnlyList<long> triangles)
    {
        var sorted = frameSeconds.Order().ToArray();
        var median = FrameStatistics.Percentile(sorted, 0.5);
        var slowest = sorted.AsSpan(sorted.Length - Math.Max(1, sorted.Length / 100));
        var slowMean = sorted.Length == 0 ? 0 : Mean(slowest);
        return string.Create(CultureInfo.InvariantCulture,
            $"benchmark: fps median {Rate(median):0.0}, 1% low {Rate(slowMean):0.0}, frame ms p50 {median * 1000:0.00} p99 {FrameStatistics.Percentile(sorted, 0.99) * 1000:0.00}, draws {Median(draws)}, triangles {Median(triangles)}");
    }

    private static double Rate(double seconds) => seconds > 0 ? 1.0 / seconds : 0;

    private static double Mean(ReadOnlySpan<double> values)
    {
        var sum = 0.0;
        foreach (var v in values) sum += v;
        return sum / values.Length;
    }

    private static T Median<T>(IReadOnlyList<T> values) where T : struct, IComparable<T> =>
        values.Count == 0 ? default : values.Order().ElementAt((values.Count - 1) / 2);
}
