using System.Diagnostics;

namespace Volkaris.Desktop.Tests;

/// <summary>Runs the built desktop program the way a player starts it, with its own empty config and state directories.</summary>
public static class DesktopProgram
{
    public sealed record Outcome(int ExitCode, string Output, string Errors);

    private const string ExitCodeLine = "volkaris exit code ";

    private static string Program => Path.Combine(AppContext.BaseDirectory, "volkaris.dll");

    public static Outcome Run(params string[] args) => Run(new Dictionary<string, string?>(), args);

    /// <summary>Runs with <paramref name="environment"/>'s variables set, or removed where their value is null.</summary>
    public static Outcome Run(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        Run(new ProcessStartInfo("dotnet"), environment, [Program, .. args]);

    /// <summary>Runs as the only client of an X server of its own, started by xvfb-run with
    /// <paramref name="serverArguments"/>. The exit code is the program's: xvfb-run's own can come from
    /// its clean-up of a server that has already gone.</summary>
    public static Outcome RunAloneOnDisplay(string serverArguments, params string[] args) =>
        RunAloneOnDisplay(serverArguments, new Dictionary<string, string?>(), args);

    public static Outcome RunAloneOnDisplay(string serverArguments, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var run = Run(new ProcessStartInfo("xvfb-run"), environment,
            ["-a", "-s", serverArguments, "sh", "-c", $"dotnet \"$@\"; echo \"{ExitCodeLine}$?\"", "sh", Program, .. args]);
        var lines = run.Output.TrimEnd().Split('\n');
        if (!lines[^1].StartsWith(ExitCodeLine, StringComparison.Ordinal)) return run;
        return run with { ExitCode = int.Parse(lines[^1][ExitCodeLine.Length..]), Output = string.Join('\n', lines[..^1]) };
    }

    private static Outcome Run(ProcessStartInfo start, IReadOnlyDictionary<string, string?> environment, string[] args)
    {
        var home = Directory.CreateTempSubdirectory("volkaris-desktop-test-");
        try
        {
            start.Environment["XDG_CONFIG_HOME"] = home.FullName;
            start.Environment["XDG_STATE_HOME"] = home.FullName;
            foreach (var (name, value) in environment)
                if (value is null) start.Environment.Remove(name);
                else start.Environment[name] = value;
            foreach (var arg in args) start.ArgumentList.Add(arg);
            var (exitCode, output, errors) = RepositoryTools.RunToEnd(start);
            return new Outcome(exitCode, output, errors);
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }
}
