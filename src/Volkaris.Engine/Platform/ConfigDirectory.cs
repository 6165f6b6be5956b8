namespace Volkaris.Engine.Platform;

/// <summary>Where the game keeps its files: settings and saves in $XDG_CONFIG_HOME/volkaris (else
/// ~/.config/volkaris), what it records for bug reports in $XDG_STATE_HOME/volkaris (else ~/.local/state/volkaris).</summary>
public static class ConfigDirectory
{
    public const string PreferencesFile = "prefs.json";
    public const string ProtectedFile = "secrets.json";
    public const string LastLevelReplayFile = "last-level.vkreplay";

    public static string Resolve(Func<string, string?>? environment = null) => Xdg("XDG_CONFIG_HOME", ".config", environment);

    public static string ResolveState(Func<string, string?>? environment = null) => Xdg("XDG_STATE_HOME", Path.Combine(".local", "state"), environment);

    /// <summary>A relative XDG variable is ignored, as the XDG rules ask.</summary>
    private static string Xdg(string variable, string underHome, Func<string, string?>? environment)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var home = environment(variable);
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            home = Path.Combine(environment("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), underHome);
        return Path.Combine(home, "volkaris");
    }
}
