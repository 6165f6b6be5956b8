using Volkaris.CloudServer.Storage;

namespace Volkaris.CloudServer;

/// <summary>Body of the health answer: one word, nothing about the database behind it.</summary>
public sealed record HealthResponse(string Status);

/// <summary>GET health for a load balancer: 200 while the store answers, 503 while it does not.</summary>
public sealed class HealthEndpoint(ICloudStore store, ILogger<HealthEndpoint> log)
{
    public const string Healthy = "ok";
    public const string Unavailable = "unavailable";

    static readonly TimeSpan StoreTimeout = TimeSpan.FromSeconds(3);

    public async Task GetAsync(HttpContext context) => await AnswerAsync(context, await StatusAsync(context.RequestAborted));

    async Task<string> StatusAsync(CancellationToken aborted)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(aborted);
        timeout.CancelAfter(StoreTimeout);
        try
        {
            await store.CheckAsync(timeout.Token);
            return Healthy;
        }
        catch (Exception failure) when (!aborted.IsCancellationRequested)
        {
            // The reason goes to the operator's log only; the answer names no database detail.
            log.LogWarning("Health check: the store did not answer: {Kind}: {Reason}", failure.GetType().Name, failure.Message);
            return Unavailable;
        }
    }

    static Task AnswerAsync(HttpContext context, string status)
    {
        context.Response.StatusCode = status == Healthy ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable;
        // A balancer should ask again each time, never a cache.
        context.Response.Headers.CacheControl = "no-store";
        return context.Response.WriteAsJsonAsync(new HealthResponse(status));
    }
}
