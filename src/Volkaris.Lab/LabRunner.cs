using System.Collections.Concurrent;
using System.Diagnostics;
using Volkaris.Engine.Text;

namespace Volkaris.Lab;

/// <summary>Plays many levels on every core; the outcomes come back in the order of the setups, whatever the threads did.</summary>
public static class LabRunner
{
    /// <param name="progress">Told the number of finished levels now and then, from any thread.</param>
    public static LabRun Run(IReadOnlyList<LevelSetup> setups, int threads, Action<int>? progress = null)
    {
        var outcomes = new LevelOutcome[setups.Count];
        int finished = 0;
        var clock = Stopwatch.StartNew();
        // One game per worker, with its own font library: glyphs are rasterised once per thread, never shared across threads.
        using var games = new ThreadLocal<LabGame>(() => new LabGame(new FontLibrary()));
        Parallel.ForEach(
            Partitioner.Create(0, setups.Count, 1),
            new ParallelOptions { MaxDegreeOfParallelism = threads },
            range =>
            {
                for (int i = range.Item1; i < range.Item2; i++)
                {
                    outcomes[i] = games.Value!.Play(setups[i]);
                    progress?.Invoke(Interlocked.Increment(ref finished));
                }
            });
        return new LabRun(outcomes, clock.Elapsed, threads);
    }
}

/// <summary>The outcomes of a run and how long it took.</summary>
public sealed record LabRun(IReadOnlyList<LevelOutcome> Outcomes, TimeSpan Elapsed, int Threads)
{
    public double LevelsPerSecond => Outcomes.Count / Math.Max(Elapsed.TotalSeconds, 1e-9);
    public double LevelsPerSecondPerThread => LevelsPerSecond / Threads;
}
