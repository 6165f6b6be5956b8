namespace Volkaris.CloudServer.Storage;

/// <summary>
/// Past <see cref="FreeAttempts"/> attempts in a window, each further one has to wait
/// <see cref="FirstDelay"/> after the one before, twice that after the next, and so on up to <see cref="LongestDelay"/>.
/// </summary>
public sealed record GrowingDelays(int FreeAttempts, TimeSpan FirstDelay, TimeSpan LongestDelay);

/// <summary>
/// One counter of login attempts: at most <see cref="Limit"/> in a window of <see cref="Window"/> from its first,
/// and, with <see cref="Delays"/>, spaced ever further apart past its free ones.
/// </summary>
public sealed record LoginBucket(string Key, int Limit, TimeSpan Window, GrowingDelays? Delays = null);

/// <summary>
/// What counting an attempt did: the window start of each bucket it was counted in, or, when a
/// bucket was full or its delay not yet over, nothing counted and when the last of them has room again (Unix milliseconds).
/// </summary>
public sealed record LoginReservation(IReadOnlyDictionary<string, long> Counted, long? FullUntil);

/// <summary>
/// Counters of login attempts, kept in the database so every service on it sees the same counts.
/// An attempt is counted before the password is checked and taken back when it succeeds.
/// </summary>
public interface ILoginAttemptStore
{
    /// <summary>
    /// Counts one attempt in every bucket when all of them have room, and in none when one is full,
    /// in one transaction, so an attempt turned away leaves the counts as they were.
    /// </summary>
    Task<LoginReservation> ReserveAttemptAsync(IReadOnlyList<LoginBucket> buckets, long now, CancellationToken cancellation);

    /// <summary>
    /// Takes back the attempts counted in <paramref name="counted"/> (where the bucket is still in that
    /// window), and forgets the bucket <paramref name="forget"/> altogether, in one step.
    /// </summary>
    Task ReleaseAttemptsAsync(IReadOnlyDictionary<string, long> counted, string? forget, CancellationToken cancellation);

    /// <summary>Drops buckets whose window ended before <paramref name="now"/>.</summary>
    Task PruneAttemptsAsync(long now, CancellationToken cancellation);
}
