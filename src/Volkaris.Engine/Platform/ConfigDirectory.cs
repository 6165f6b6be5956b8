namespace Volkaris.Engine.Platform;

/// <summary>Where the game keeps its files: $XDG_CONFIG_HOME/volkaris, else ~/.config/volkaris.</summary>
public static class ConfigDirectory
{
    public const string PreferencesFile = "prefs.json";
    public const string ProtectedFile = "secrets.json";

    public static string Resolve(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var configHome = environment("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(configHome) || !Path.IsPathRooted(configHome))
            configHome = Path.Combine(environment("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(configHome, "volkaris");
    }
}
