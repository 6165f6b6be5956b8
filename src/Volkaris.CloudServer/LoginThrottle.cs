using System.Collections.Concurrent;

namespace Volkaris.CloudServer;

/// <summary>
/// Slows down password guessing per user name: after a few failed logins in a row the name is
/// locked for a while, twice as long after each further failure. Kept in memory only.
/// </summary>
public sealed class LoginThrottle(TimeProvider clock)
{
    public const int FailuresBeforeLockout = 5;
    public static readonly TimeSpan FirstLockout = TimeSpan.FromSeconds(30);
    public static readonly TimeSpan LongestLockout = TimeSpan.FromMinutes(15);
    const int NamesKeptBeforePruning = 10_000;

    sealed record Failures(int Count, DateTimeOffset LockedUntil, DateTimeOffset Last);

    readonly ConcurrentDictionary<string, Failures> failures = new(StringComparer.Ordinal);

    /// <summary>How long the name must still wait before its next login attempt; zero when it may try now.</summary>
    public TimeSpan RetryAfter(string username)
    {
        var now = clock.GetUtcNow();
        return failures.TryGetValue(username, out var entry) && entry.LockedUntil > now ? entry.LockedUntil - now : TimeSpan.Zero;
    }

    public void RecordFailure(string username)
    {
        var now = clock.GetUtcNow();
        failures.AddOrUpdate(username, _ => Next(0, now), (_, entry) => Next(IsForgotten(entry, now) ? 0 : entry.Count, now));
        if (failures.Count > NamesKeptBeforePruning)
            Prune(now);
    }

    public void RecordSuccess(string username) => failures.TryRemove(username, out _);

    static Failures Next(int previousCount, DateTimeOffset now)
    {
        var count = previousCount + 1;
        var lockout = count < FailuresBeforeLockout
            ? TimeSpan.Zero
            : TimeSpan.FromTicks(Math.Min(LongestLockout.Ticks, FirstLockout.Ticks << Math.Min(count - FailuresBeforeLockout, 20)));
        return new(count, now + lockout, now);
    }

    // A name that has not failed for the longest lockout starts afresh.
    static bool IsForgotten(Failures entry, DateTimeOffset now) => now - entry.Last >= LongestLockout;

    void Prune(DateTimeOffset now)
    {
        foreach (var (name, entry) in failures)
        {
            if (IsForgotten(entry, now))
                failures.TryRemove(new KeyValuePair<string, Failures>(name, entry));
        }
    }
}
