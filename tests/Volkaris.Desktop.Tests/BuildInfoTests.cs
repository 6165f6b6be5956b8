/*
 * Checks how the commit is cut out of the informational version, then runs the built program to
 * see it reported by --version and at the top of the log.
 */
using System.Diagnostics;
using Volkaris.Game;

namespace Volkaris.Desktop.Tests;

public class BuildInfoTests
{
    /// <summary>
    /// A full hash is cut to its first 12 digits and a shorter one is kept whole. No plus sign,
    /// nothing after it, or null all give UnknownCommit.
    /// </summary>
    [Theory]
    [InlineData("1.0.0+b9c4d3fb60f8ce68f1038f8ecc435eab1396234a", "b9c4d3fb60f8")]
    [InlineData("1.0.0+abc123", "abc123")]
    [InlineData("1.0.0", BuildInfo.UnknownCommit)]
    [InlineData("1.0.0+", BuildInfo.UnknownCommit)]
    [InlineData(null, BuildInfo.UnknownCommit)]
    public void TheCommitIsReadFromTheInformationalVersion(string? informational, string commit) =>
        Assert.Equal(commit, BuildInfo.CommitOf(informational));

    [Fact]
    public void VersionPrintsTheReleaseNumberTheReleaseCheckComparesAndTheCommitBuilt()
    {
        var run = DesktopProgram.Run("--version");

        Assert.Equal(0, run.ExitCode);
        Assert.Equal($"volkaris release {AppReleaseChecker.LocalVersionCode}, commit {BuildInfo.Commit}", run.Output.TrimEnd());
        // Git gives the full hash and BuildInfo a shortened one, hence the prefix check. It is
        // skipped where no commit can be read.
        if (HeadCommit() is { } head)
            Assert.StartsWith(BuildInfo.Commit, head);
    }

    [WindowFact]
    public void TheLogStartsWithTheVersionLine()
    {
        var run = DesktopProgram.Run("--window", "320x240", "--quit-after", "0.05");

        Assert.Equal(0, run.ExitCode);
        // The log goes to standard error, and nothing may be written there before this line.
        Assert.Equal($"[volkaris info] {BuildInfo.VersionLine}", run.Errors.Split('\n')[0]);
    }

    /// <summary>The checked-out commit, when these tests run in a git checkout with git at hand.</summary>
    static string? HeadCommit()
    {
        try
        {
            using var git = Process.Start(new ProcessStartInfo("git", "rev-parse HEAD")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = AppContext.BaseDirectory,
            })!;
            // Reads to the end before waiting, since git could block on a full pipe while the test
            // waits for it to exit.
            var head = git.StandardOutput.ReadToEnd().Trim();
            git.WaitForExit();
            return git.ExitCode == 0 && head.Length > 0 ? head : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when git cannot be started.
            return null;
        }
    }
}
