namespace Volkaris.Testing;

/// <summary>Measures what steady work allocates on the calling thread.</summary>
public static class Allocations
{
    /// <summary>
    /// The fewest bytes <paramref name="work"/> allocated over a few tries. The runtime's own one-time
    /// work (a method recompiled once it is hot, a helper made on first use) can fall into any one
    /// try; work that allocates does so in every try.
    /// </summary>
    public static long Fewest(Action work, int tries = 3)
    {
        var fewest = long.MaxValue;
        for (var i = 0; i < tries && fewest > 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
