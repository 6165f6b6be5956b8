using System.Diagnostics;
using Volkaris.Tests.Shared;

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
            var start = new ProcessStartInfo("dotnet") { Environment = { ["XDG_CONFIG_HOME"] = configHome.FullName } };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "volkaris.dll"));
            foreach (var arg in args) start.ArgumentList.Add(arg);
            var (exitCode, output, errors) = RepositoryTools.RunToEnd(start);
            return new Outcome(exitCode, output, errors);
        }
        finally
        {
            configHome.Delete(recursive: true);
        }
    }
}
