using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Volkaris.CloudServer;

/// <summary>
/// Password hashing is deliberately slow, so registrations and logins run a few at a time with a
/// short queue behind them; past that they are answered 503 at once. The rest of the machine stays
/// free for saves and loads, which need no hashing.
/// </summary>
public static class PasswordWorkLimiter
{
    public const string Policy = "password-work";
    public const int RetryAfterSeconds = 1;

    public static void Add(IServiceCollection services, CloudServerOptions options) =>
        services.AddRateLimiter(limiter =>
        {
            limiter.AddConcurrencyLimiter(Policy, concurrency =>
            {
                concurrency.PermitLimit = options.HashingConcurrency;
                concurrency.QueueLimit = options.HashingQueue;
                concurrency.QueueProcessingOrder = QueueProcessingOrder.OldestFirst;
            });
            limiter.RejectionStatusCode = StatusCodes.Status503ServiceUnavailable;
            limiter.OnRejected = (rejected, _) =>
            {
                var response = rejected.HttpContext.Response;
                response.Headers.RetryAfter = RetryAfterSeconds.ToString();
                return new ValueTask(response.WriteAsJsonAsync(new ErrorResponse(ApiMessages.ServerBusy)));
            };
        });
}
