namespace Volkaris.Testing;

/// <summary>
/// A fact that runs a system tool (test.sh installs them). Skipped with the reason on a machine without
/// the tool, but run, and so failing, under CI, where a missing tool is a broken set-up.
/// </summary>
public sealed class ToolFactAttribute : FactAttribute
{
    public ToolFactAttribute(string tool)
    {
        var onPath = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(directory => File.Exists(Path.Combine(directory, tool)));
        var underCi = Environment.GetEnvironmentVariable("CI") is { Length: > 0 } ci && ci != "false";
        if (!onPath && !underCi)
            Skip = $"{tool} is not installed; ./test.sh installs it when run as root.";
    }
}
