using System.Globalization;
using System.Threading.RateLimiting;

namespace Volkaris.CloudServer;

/// <summary>
/// Password hashing is deliberately slow, so it runs a few hashes at a time with a short queue
/// behind them; past that a registration or login is answered 503 at once. A place is held only
/// while hashing: the body has been read and checked before one is asked for, so a client that
/// sends slowly holds none. The rest of the machine stays free for saves and loads.
/// </summary>
public sealed class PasswordWorkLimiter(int concurrency, int queue) : IDisposable
{
    public const int RetryAfterSeconds = 1;

    readonly ConcurrencyLimiter limiter = new(new ConcurrencyLimiterOptions
    {
        PermitLimit = concurrency,
        QueueLimit = queue,
        QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
    });

    /// <summary>Requests waiting for a hashing place now.</summary>
    public long Queued => limiter.GetStatistics()?.CurrentQueuedCount ?? 0;

    /// <summary>Runs <paramref name="hashing"/> in a hashing place, or answers 503 (after <paramref name="onBusy"/>) when none is free and the queue is full.</summary>
    public async Task<T> RunAsync<T>(HttpContext context, Func<T> hashing, Action? onBusy = null)
    {
        using var place = await limiter.AcquireAsync(1, context.RequestAborted);
        if (!place.IsAcquired)
        {
            onBusy?.Invoke();
            context.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
            throw new ApiException(StatusCodes.Status503ServiceUnavailable, ApiMessages.ServerBusy);
        }
        return hashing();
    }

    public void Dispose() => limiter.Dispose();
}
