using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Volkaris.CloudServer.Tests;

/// <summary>
/// The built service as its own process on a free loopback port with a throw-away SQLite directory,
/// started the way an operator or systemd starts it, so signals and console output are the real ones.
/// </summary>
public sealed partial class CloudServerProcess : IDisposable
{
    const int SigTerm = 15;
    static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);

    readonly Process process;
    readonly List<string> output = [];
    readonly TaskCompletionSource<Uri> started = new(TaskCreationOptions.RunContinuationsAsynchronously);

    CloudServerProcess(IEnumerable<string> args)
    {
        DataDirectory = Directory.CreateTempSubdirectory("volkaris-cloud-process-").FullName;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment = { ["CloudServer__PasswordIterations"] = "1000", ["CloudServer__RegistrationsPerAddress"] = "1000" },
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "volkaris-cloud.dll"), "--address", "http://127.0.0.1:0", "--data-dir", DataDirectory }.Concat(args))
            start.ArgumentList.Add(arg);
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, line) => Collect(line.Data);
        process.ErrorDataReceived += (_, line) => Collect(line.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string DataDirectory { get; }

    /// <summary>Every line written to standard output and error so far.</summary>
    public IReadOnlyList<string> Output
    {
        get { lock (output) return output.ToArray(); }
    }

    public static CloudServerProcess Start(params string[] args) => new(args);

    /// <summary>The announced root of the routes, such as http://127.0.0.1:41234/api, once the service listens.</summary>
    public async Task<Uri> ApiRootAsync()
    {
        var first = await Task.WhenAny(started.Task, process.WaitForExitAsync(), Task.Delay(StartLimit));
        return first == started.Task
            ? started.Task.Result
            : throw new InvalidOperationException($"The service did not start:\n{string.Join('\n', Output)}");
    }

    /// <summary>Sends SIGTERM, as systemd does to stop a service.</summary>
    public void Terminate() => Assert.Equal(0, Kill(process.Id, SigTerm));

    /// <summary>The exit code, failing the test instead of hanging when the process does not end.</summary>
    public async Task<int> ExitCodeAsync()
    {
        using var limit = new CancellationTokenSource(StartLimit);
        await process.WaitForExitAsync(limit.Token);
        return process.ExitCode;
    }

    void Collect(string? line)
    {
        if (line is null) return;
        lock (output) output.Add(line);
        if (Announcement().Match(line) is { Success: true } match)
            started.TrySetResult(new Uri(match.Groups[1].Value + "/"));
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
        Directory.Delete(DataDirectory, recursive: true);
    }

    [GeneratedRegex(@"Volkaris cloud save service: (http://[^\s,]+/api)")]
    private static partial Regex Announcement();

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int Kill(int pid, int signal);
}
