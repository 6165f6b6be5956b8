/*
 * Wraps another ICloudStore and passes each call on with its arguments and result unchanged, so
 * callers need not know that they are measured. Measured calls go through
 * ServiceMetrics.MeasureStoreAsync as a lambda, so the clock starts before the inner store does
 * any work. The token is handed over twice: the inner store stops on it, and the metrics use it to
 * leave failures after a cancellation out of the error count, though their time is still recorded.
 */
namespace Volkaris.CloudServer.Storage;

/// <summary>A store whose every operation is timed, and counted when it fails, in the service's metrics.</summary>
public sealed class MeasuredCloudStore(ICloudStore store, ServiceMetrics metrics) : ICloudStore
{
    /// <summary>
    /// Passed straight through, so schema work leaves no sample in the store metrics.
    /// </summary>
    public Task EnsureSchemaAsync(long now, CancellationToken cancellation) => store.EnsureSchemaAsync(now, cancellation);

    /// <summary>
    /// The operation name becomes a metric label, so renaming it starts a new series. A taken name
    /// comes back as null, which is timed but is no error.
    /// </summary>
    public Task<long?> CreateAccountAsync(string username, string nameKey, PasswordHash password, CancellationToken cancellation) =>
        metrics.MeasureStoreAsync("create_account", () => store.CreateAccountAsync(username, nameKey, password, cancellation), cancellation);

    public Task<StoredAccount?> FindAccountAsync(string username, string nameKey, CancellationToken cancellation) =>
        metrics.MeasureStoreAsync("find_account", () => store.FindAccountAsync(username, nameKey, cancellation), cancellation);

    public Task AddTokenAsync(long accountId, byte[] tokenHash, long now, int keep, CancellationToken cancellation) =>
        Measure("add_token", () => store.AddTokenAsync(accountId, tokenHash, now, keep, cancellation), cancellation);

    public Task<StoredToken?> FindTokenAsync(byte[] tokenHash, CancellationToken cancellation) =>
        metrics.MeasureStoreAsync("find_token", () => store.FindTokenAsync(tokenHash, cancellation), cancellation);

    public Task TouchTokenAsync(byte[] tokenHash, long now, CancellationToken cancellation) =>
        Measure("touch_token", () => store.TouchTokenAsync(tokenHash, now, cancellation), cancellation);

    public Task RevokeTokenAsync(byte[] tokenHash, CancellationToken cancellation) =>
        Measure("revoke_token", () => store.RevokeTokenAsync(tokenHash, cancellation), cancellation);

    public Task<long> CountLiveTokensAsync(long usedSince, CancellationToken cancellation) =>
        metrics.MeasureStoreAsync("count_live_tokens", () => store.CountLiveTokensAsync(usedSince, cancellation), cancellation);

    public Task<StoredProgress?> LoadProgressAsync(long accountId, CancellationToken cancellation) =>
        metrics.MeasureStoreAsync("load_progress", () => store.LoadProgressAsync(accountId, cancellation), cancellation);

    /// <summary>
    /// A save refused for its revision returns null instead of throwing, so conflicts do not raise
    /// the error count.
    /// </summary>
    public Task<long?> SaveProgressAsync(long accountId, ProgressRecord progress, long? basedOn, CancellationToken cancellation) =>
        metrics.MeasureStoreAsync("save_progress", () => store.SaveProgressAsync(accountId, progress, basedOn, cancellation), cancellation);

    public Task CheckAsync(CancellationToken cancellation) => Measure("check", () => store.CheckAsync(cancellation), cancellation);

    public Task<LoginReservation> ReserveAttemptAsync(IReadOnlyList<LoginBucket> buckets, long now, CancellationToken cancellation) =>
        metrics.MeasureStoreAsync("reserve_login_attempt", () => store.ReserveAttemptAsync(buckets, now, cancellation), cancellation);

    /// <summary>
    /// With nothing counted, SqlCloudStore returns without touching the database, and that call
    /// still adds a sample near zero.
    /// </summary>
    public Task ReleaseAttemptsAsync(IReadOnlyDictionary<string, long> counted, string? forget, CancellationToken cancellation) =>
        Measure("release_login_attempts", () => store.ReleaseAttemptsAsync(counted, forget, cancellation), cancellation);

    public Task PruneAttemptsAsync(long now, CancellationToken cancellation) =>
        Measure("prune_login_attempts", () => store.PruneAttemptsAsync(now, cancellation), cancellation);

    /// <summary>
    /// Disposing the wrapper disposes the store inside it.
    /// </summary>
    public ValueTask DisposeAsync() => store.DisposeAsync();

    /// <summary>
    /// Adapts operations without a result to MeasureStoreAsync, which needs one; callers see a
    /// plain Task, so the true is never read.
    /// </summary>
    Task<bool> Measure(string operation, Func<Task> work, CancellationToken cancellation) =>
        metrics.MeasureStoreAsync(operation, async () =>
        {
            // Awaited here so that the time covers the whole operation and its exception reaches
            // the error count.
            await work();
            return true;
        }, cancellation);
}
