namespace Volkaris.CloudServer.Storage;

/// <summary>One counter of login attempts: at most <see cref="Limit"/> in a window of <see cref="Window"/> from its first.</summary>
public sealed record LoginBucket(string Key, int Limit, TimeSpan Window);

/// <summary>
/// Counters of login attempts, kept in the database so every service on it sees the same counts.
/// An attempt is counted before the password is checked and taken back when it succeeds.
/// </summary>
public interface ILoginAttemptStore
{
    /// <summary>
    /// Counts one attempt, in one atomic step, in each bucket whose window has room. Gives the window
    /// start of each bucket it counted in; a bucket missing from the answer is full.
    /// </summary>
    Task<IReadOnlyDictionary<string, long>> ReserveAttemptAsync(IReadOnlyList<LoginBucket> buckets, long now, CancellationToken cancellation);

    /// <summary>When the window of a full bucket ends (Unix milliseconds); null when the bucket has gone.</summary>
    Task<long?> WindowEndAsync(string bucket, CancellationToken cancellation);

    /// <summary>
    /// Takes back the attempts counted in <paramref name="counted"/> (where the bucket is still in that
    /// window), and forgets the bucket <paramref name="forget"/> altogether, in one step.
    /// </summary>
    Task ReleaseAttemptsAsync(IReadOnlyDictionary<string, long> counted, string? forget, CancellationToken cancellation);

    /// <summary>Drops buckets whose window ended before <paramref name="now"/>.</summary>
    Task PruneAttemptsAsync(long now, CancellationToken cancellation);
}
