using System.Collections.Concurrent;

namespace Volkaris.CloudServer.Tests;

/// <summary>
/// One running service per store, shared by a test class, with its own temporary data directory.
/// Its clock stands still at the start, so what an answer says about time is exact.
/// </summary>
public sealed class CloudServers : IAsyncLifetime
{
    readonly ConcurrentDictionary<string, Lazy<Task<RunningCloudServer>>> servers = new();
    readonly ManualClock clock = new() { Now = DateTimeOffset.UtcNow };

    public string DataDirectory { get; } = Path.Combine(Path.GetTempPath(), "volkaris-cloud-tests-" + Guid.NewGuid().ToString("N"));

    public Task<RunningCloudServer> For(string store) =>
        servers.GetOrAdd(store, _ => new(() => RunningCloudServer.StartAsync(TestStores.Options(store, DataDirectory), clock))).Value;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var server in servers.Values.Where(server => server.IsValueCreated))
        {
            if (server.Value.IsCompletedSuccessfully)
                await server.Value.Result.DisposeAsync();
        }
        if (Directory.Exists(DataDirectory))
            Directory.Delete(DataDirectory, recursive: true);
    }
}
