using System.Reflection;
using Volkaris.Game;

namespace Volkaris.Desktop;

/// <summary>Which build this is: the release number the release check compares and the commit it came from.</summary>
public static class BuildInfo
{
    public const string UnknownCommit = "unknown";

    /// <summary>The build embeds the commit after a '+' in the informational version when it was made in a git checkout.</summary>
    public static string Commit { get; } =
        CommitOf(typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>The line <c>--version</c> prints and the log starts with.</summary>
    public static string VersionLine { get; } = $"volkaris release {AppReleaseChecker.LocalVersionCode}, commit {Commit}";

    /// <summary>The commit part of an informational version such as "1.0.0+3f2a…", shortened the way git shows it.</summary>
    public static string CommitOf(string? informationalVersion)
    {
        var plus = informationalVersion?.IndexOf('+') ?? -1;
        var commit = plus < 0 ? "" : informationalVersion![(plus + 1)..].Trim();
        return commit.Length == 0 ? UnknownCommit : commit[..Math.Min(commit.Length, 12)];
    }
}
