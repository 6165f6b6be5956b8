using System.Diagnostics;

namespace Volkaris.Testing;

/// <summary>Files of this checkout and the system tools that check them.</summary>
public static class RepositoryTools
{
    /// <summary>The checkout's root: the nearest directory above the test build that holds Volkaris.sln.</summary>
    public static string Root { get; } = FindRoot();

    public static string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>Runs a tool to its end and gives its exit code with standard output and error together.</summary>
    public static (int ExitCode, string Output) Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        var (exitCode, output, errors) = RunToEnd(start);
        return (exitCode, output + errors);
    }

    /// <summary>Runs a process to its end, failing the test instead of hanging when it does not finish within a minute.</summary>
    public static (int ExitCode, string Output, string Errors) RunToEnd(ProcessStartInfo start)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{start.FileName} {string.Join(' ', start.ArgumentList)} did not finish within a minute.");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }

    static string FindRoot()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
            if (File.Exists(Path.Combine(directory.FullName, "Volkaris.sln")))
                return directory.FullName;
        throw new InvalidOperationException($"No Volkaris.sln above {AppContext.BaseDirectory}.");
    }
}
