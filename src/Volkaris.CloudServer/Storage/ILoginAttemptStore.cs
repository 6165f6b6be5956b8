namespace Volkaris.CloudServer.Storage;

/// <summary>One counter of login attempts: at most <see cref="Limit"/> in a window of <see cref="Window"/> from its first.</summary>
public sealed record LoginBucket(string Key, int Limit, TimeSpan Window);

/// <summary>
/// What counting an attempt did: the window start of each bucket it was counted in, or, when a
/// bucket was full, nothing counted and when the last full window ends (Unix milliseconds).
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
