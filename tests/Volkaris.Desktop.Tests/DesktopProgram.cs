using System.Diagnostics;

namespace Volkaris.Desktop.Tests;

/// <summary>Runs the built desktop program the way a player starts it, with its own empty config directory.</summary>
public static class DesktopProgram
{
    public sealed record Outcome(int ExitCode, string Output, string Errors);

    public static Outcome Run(params string[] args)
    {
        var configHome = Directory.CreateTempSubdirectory("volkaris-desktop-test-");
        try
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                Environment = { ["XDG_CONFIG_HOME"] = configHome.FullName },
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "volkaris.dll"));
            foreach (var arg in args) start.ArgumentList.Add(arg);
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail($"volkaris {string.Join(' ', args)} did not finish within a minute.");
            }
            return new Outcome(process.ExitCode, output.Result, errors.Result);
        }
        finally
        {
            configHome.Delete(recursive: true);
        }
    }
}
