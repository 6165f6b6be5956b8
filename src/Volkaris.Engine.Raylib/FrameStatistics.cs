namespace Volkaris.Engine.Raylib;

/// <summary>
/// Frame times of the last second, for the statistics overlay: frames shown, median and worst frame.
/// Kept in a fixed ring, so recording a frame allocates nothing.
/// </summary>
public sealed class FrameStatistics
{
    private readonly double[] ring = new double[4096];
    private readonly double[] scratch = new double[4096];
    private int newest = -1;
    private int count;

    /// <summary>Adds one frame, the time since the previous one ended.</summary>
    public void Record(double frameSeconds)
    {
        newest = (newest + 1) % ring.Length;
        ring[newest] = frameSeconds;
        count = Math.Min(count + 1, ring.Length);
    }

    /// <summary>
    /// The newest frames that together fit in one second (at least the newest one), with their median
    /// and worst duration in milliseconds.
    /// </summary>
    public (int Frames, double MedianMs, double WorstMs) LastSecond()
    {
        var frames = 0;
        var total = 0.0;
        while (frames < count)
        {
            var seconds = ring[(newest - frames + ring.Length) % ring.Length];
            if (frames > 0 && total + seconds > 1.0) break;
            scratch[frames++] = seconds;
            total += seconds;
        }
        if (frames == 0) return (0, 0, 0);
        var window = scratch.AsSpan(0, frames);
        window.Sort();
        return (frames, Percentile(window, 0.5) * 1000.0, window[^1] * 1000.0);
    }

    /// <summary>The nearest-rank percentile of sorted values.</summary>
    public static double Percentile(ReadOnlySpan<double> sorted, double fraction)
    {
        if (sorted.IsEmpty) return 0;
        var rank = (int)Math.Ceiling(fraction * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
