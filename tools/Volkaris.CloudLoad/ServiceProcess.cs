using System.Diagnostics;

namespace Volkaris.CloudLoad;

/// <summary>One build of the service run as its own process on loopback, on a store the run owns.</summary>
public sealed class ServiceProcess : IAsyncDisposable
{
    const string Banner = "Volkaris cloud save service: ";
    readonly Process process;

    ServiceProcess(Process process, Uri api)
    {
        this.process = process;
        Api = api;
    }

    /// <summary>The service's base URL, with its route prefix.</summary>
    public Uri Api { get; }

    /// <summary>Starts the service; <paramref name="settings"/> go to its environment (CloudServer__Name = value).</summary>
    public static async Task<ServiceProcess> StartAsync(string serviceDll, TestStore store, int port, IReadOnlyDictionary<string, string>? settings = null)
    {
        var start = new ProcessStartInfo("dotnet", [serviceDll, "--address", $"http://127.0.0.1:{port}", "--data-dir", store.DataDirectory])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (store.PostgresConnectionString is { } postgres)
            start.Environment["CloudServer__PostgresConnectionString"] = postgres;
        foreach (var (name, value) in settings ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        var process = Process.Start(start) ?? throw new InvalidOperationException("the service did not start");
        process.ErrorDataReceived += (_, line) => { if (line.Data is { Length: > 0 }) Console.Error.WriteLine($"  service: {line.Data}"); };
        process.BeginErrorReadLine();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            if (!line.StartsWith(Banner))
                continue;
            var address = line[Banner.Length..].Split(',')[0];
            // Keep reading so the service never blocks on a full pipe.
            _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            return new ServiceProcess(process, new Uri(address.TrimEnd('/') + "/"));
        }
        throw new InvalidOperationException($"the service exited before listening (code {process.ExitCode})");
    }

    /// <summary>Ends the service at once, as a crash or a power cut would: no shutdown code runs.</summary>
    public async Task KillAsync()
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync();
        process.Dispose();
    }
}
