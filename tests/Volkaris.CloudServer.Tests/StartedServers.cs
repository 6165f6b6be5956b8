namespace Volkaris.CloudServer.Tests;

/// <summary>
/// The services and clients one test starts, on a clock the test moves, with a temporary data
/// directory; all are stopped and the directory removed when the test ends.
/// </summary>
public sealed class StartedServers(string kind) : IAsyncDisposable
{
    readonly List<RunningCloudServer> started = [];

    public string DataDirectory { get; } = Path.Combine(Path.GetTempPath(), $"volkaris-{kind}-tests-" + Guid.NewGuid().ToString("N"));

    public ManualClock Clock { get; } = new();

    public async Task<RunningCloudServer> StartAsync(CloudServerOptions options) => Keep(await RunningCloudServer.StartAsync(options, Clock));

    /// <summary>Stops the service or client with the rest.</summary>
    public RunningCloudServer Keep(RunningCloudServer server)
    {
        lock (started)
            started.Add(server);
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var server in started)
            await server.DisposeAsync();
        if (Directory.Exists(DataDirectory))
            Directory.Delete(DataDirectory, recursive: true);
    }
}
