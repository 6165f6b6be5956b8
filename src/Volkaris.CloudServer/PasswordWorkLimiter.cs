using System.Globalization;
using System.Threading.RateLimiting;

namespace Volkaris.CloudServer;

/// <summary>
/// Password hashing is deliberately slow, so it runs a few hashes at a time with a short queue
/// behind them; past that a registration or login is answered 503 at once. A request is admitted
/// only once its body has been read and checked, so a client that sends slowly holds nothing, and
/// one turned away costs the database nothing. A hashing place is held only while hashing. The rest
/// of the machine stays free for saves and loads.
/// </summary>
public sealed class PasswordWorkLimiter(int concurrency, int queue) : IDisposable
{
    public const int RetryAfterSeconds = 1;

    // As many requests past their bodies as may hash or wait to: the rest are turned away.
    readonly ConcurrencyLimiter admission = new(new ConcurrencyLimiterOptions
    {
        PermitLimit = concurrency + queue,
        QueueLimit = 0,
    });

    readonly ConcurrencyLimiter hashing = new(new ConcurrencyLimiterOptions
    {
        PermitLimit = concurrency,
        QueueLimit = concurrency + queue,
        QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
    });

    /// <summary>Requests waiting for a hashing place now.</summary>
    public long Queued => hashing.GetStatistics()?.CurrentQueuedCount ?? 0;

    /// <summary>Admits a registration or login for the rest of its work, or answers 503 (after <paramref name="onBusy"/>) when as many are under way as may wait.</summary>
    public IDisposable Admit(HttpContext context, Action? onBusy = null)
    {
        var ticket = admission.AttemptAcquire(1);
        if (ticket.IsAcquired)
            return ticket;
        ticket.Dispose();
        onBusy?.Invoke();
        context.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
        throw new ApiException(StatusCodes.Status503ServiceUnavailable, ApiMessages.ServerBusy);
    }

    /// <summary>Runs <paramref name="work"/> in a hashing place, waiting for one; admission keeps the waiting within the queue.</summary>
    public async Task<T> RunAsync<T>(HttpContext context, Func<T> work)
    {
        using var place = await hashing.AcquireAsync(1, context.RequestAborted);
        return place.IsAcquired ? work() : throw new InvalidOperationException("more requests wait for a hashing place than were admitted");
    }

    public void Dispose()
    {
        admission.Dispose();
        hashing.Dispose();
    }
}
