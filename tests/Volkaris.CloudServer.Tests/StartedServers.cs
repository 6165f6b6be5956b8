namespace Volkaris.CloudServer.Tests;

/// <summary>
/// The services and clients one test starts, on a clock the test moves, with a temporary data
/// directory; all are stopped and the directory and fresh stores removed when the test ends.
/// </summary>
public sealed class StartedServers(string kind) : IAsyncDisposable
{
    readonly List<RunningCloudServer> started = [];
    readonly List<FreshStore> stores = [];

    public string DataDirectory { get; } = Path.Combine(Path.GetTempPath(), $"volkaris-{kind}-tests-" + Guid.NewGuid().ToString("N"));

    public ManualClock Clock { get; } = new();

    /// <summary>Settings of services on a store that starts empty, removed after the services have stopped.</summary>
    public async Task<CloudServerOptions> FreshAsync(string store)
    {
        var fresh = await FreshStore.CreateAsync(store, DataDirectory);
        stores.Add(fresh);
        return fresh.Options;
    }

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
        foreach (var store in stores)
            await store.DisposeAsync();
        if (Directory.Exists(DataDirectory))
            Directory.Delete(DataDirectory, recursive: true);
    }
}
