using Prometheus;

namespace Volkaris.CloudServer;

/// <summary>
/// Serves GET /metrics in the Prometheus text format on an address of its own, apart from the game's
/// port, and only when the settings name one: metrics are no business of players or the internet.
/// It starts and stops with the service.
/// </summary>
public sealed class MetricsListener(CloudServerOptions options, ServiceMetrics metrics) : IHostedService, IAsyncDisposable
{
    public const string Path = "/metrics";

    WebApplication? app;

    /// <summary>Where it listens; empty while metrics are off.</summary>
    public IReadOnlyCollection<string> Addresses => app is null ? [] : CloudServerApp.ListeningAddresses(app);

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        if (string.IsNullOrWhiteSpace(options.MetricsAddress))
            return;
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls(options.MetricsAddress);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        ServiceHosting.Configure(builder, options);
        app = builder.Build();
        app.MapMetrics(Path, metrics.Registry);
        await app.StartAsync(cancellationToken);
    }

    public Task StopAsync(CancellationToken cancellationToken) => app?.StopAsync(cancellationToken) ?? Task.CompletedTask;

    public ValueTask DisposeAsync() => app?.DisposeAsync() ?? ValueTask.CompletedTask;
}
