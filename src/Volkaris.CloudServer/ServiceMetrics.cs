using System.Diagnostics;
using System.Globalization;
using Prometheus;

namespace Volkaris.CloudServer;

/// <summary>How a login ended, as the metrics count it.</summary>
public enum LoginOutcome
{
    Ok,
    Wrong,
    Throttled,
    Busy,
}

/// <summary>
/// The service's own metrics in one registry per service, so several services in one process (the
/// tests) keep their counts apart. They are always kept; <see cref="MetricsListener"/> serves them
/// only where the settings ask for it.
/// </summary>
public sealed class ServiceMetrics
{
    public const string Unmatched = "unmatched";

    // From a millisecond to about half a minute: saves take a few milliseconds, hashed logins a second.
    static readonly double[] DurationBuckets = Histogram.ExponentialBuckets(0.0005, 2, 17);

    readonly Histogram requests;
    readonly Counter logins;
    readonly Histogram storeOperations;
    readonly Counter storeErrors;

    public ServiceMetrics()
    {
        var metrics = Metrics.WithCustomRegistry(Registry);
        requests = metrics.CreateHistogram("volkaris_http_request_duration_seconds",
            "Time to answer a request, by route and status; its _count is the number of requests.",
            new HistogramConfiguration { LabelNames = ["endpoint", "status"], Buckets = DurationBuckets });
        logins = metrics.CreateCounter("volkaris_logins_total", "Login attempts by how they ended.",
            new CounterConfiguration { LabelNames = ["outcome"] });
        foreach (var outcome in Enum.GetValues<LoginOutcome>())
            logins.WithLabels(Label(outcome));
        HashingQueue = metrics.CreateGauge("volkaris_password_hashing_queue_length",
            "Registrations and logins waiting for a password hashing place.");
        storeOperations = metrics.CreateHistogram("volkaris_store_operation_duration_seconds",
            "Time of one operation on the store, by operation.",
            new HistogramConfiguration { LabelNames = ["operation"], Buckets = DurationBuckets });
        storeErrors = metrics.CreateCounter("volkaris_store_errors_total", "Store operations that failed, by operation.",
            new CounterConfiguration { LabelNames = ["operation"] });
        LiveTokens = metrics.CreateGauge("volkaris_tokens_live", "Tokens that are neither revoked nor past their lifetime, read at each scrape.");
    }

    public CollectorRegistry Registry { get; } = Metrics.NewCustomRegistry();

    public Gauge HashingQueue { get; }

    public Gauge LiveTokens { get; }

    public void CountLogin(LoginOutcome outcome) => logins.WithLabels(Label(outcome)).Inc();

    /// <summary>Times every request; the route pattern names it, so unknown paths cannot add labels without end.</summary>
    public async Task MeasureRequestAsync(HttpContext context, RequestDelegate next)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            var endpoint = context.GetEndpoint() is RouteEndpoint route && route.Metadata.GetMetadata<IHttpMethodMetadata>() is { } methods
                ? $"{string.Join(',', methods.HttpMethods)} {route.RoutePattern.RawText}"
                : Unmatched;
            requests.WithLabels(endpoint, context.Response.StatusCode.ToString(CultureInfo.InvariantCulture)).Observe(Stopwatch.GetElapsedTime(started).TotalSeconds);
        }
    }

    /// <summary>Times one store operation and counts it when it fails; a cancelled request is no store error.</summary>
    public async Task<T> MeasureStoreAsync<T>(string operation, Func<Task<T>> work, CancellationToken cancellation)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            return await work();
        }
        catch (Exception) when (!cancellation.IsCancellationRequested)
        {
            storeErrors.WithLabels(operation).Inc();
            throw;
        }
        finally
        {
            storeOperations.WithLabels(operation).Observe(Stopwatch.GetElapsedTime(started).TotalSeconds);
        }
    }

    static string Label(LoginOutcome outcome) => outcome.ToString().ToLowerInvariant();
}
