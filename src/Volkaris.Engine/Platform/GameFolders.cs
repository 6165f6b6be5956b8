namespace Volkaris.Engine.Platform;

/// <summary>
/// Where the game keeps its files on each desktop: <see cref="Settings"/> holds the preferences (progress
/// included) and the token, <see cref="Replays"/> what it records for bug reports.
/// Linux: $XDG_CONFIG_HOME/volkaris (else ~/.config/volkaris) and $XDG_STATE_HOME/volkaris (else ~/.local/state/volkaris).
/// Windows: %APPDATA%\Volkaris (it roams with the user) and %LOCALAPPDATA%\Volkaris (it stays on the machine).
/// macOS: ~/Library/Application Support/Volkaris and its Replays folder.
/// </summary>
public sealed record GameFolders(string Settings, string Replays)
{
    public const string PreferencesFile = "prefs.json";
    public const string ProtectedFile = "secrets.json";

    public string PreferencesPath => Join(Settings, PreferencesFile);
    public string ProtectedPath => Join(Settings, ProtectedFile);

    /// <summary>Where a recording named <paramref name="fileName"/> is kept.</summary>
    public string ReplayPath(string fileName) => Join(Replays, fileName);

    /// <summary>The folders of <paramref name="system"/> as its environment names them; a variable that is
    /// missing, empty or not an absolute path falls back to the home folder's usual place.</summary>
    public static GameFolders For(DesktopSystem system, Func<string, string?> environment) => system switch
    {
        DesktopSystem.Windows => new(
            Join(WindowsFolder(environment, "APPDATA", "Roaming", Environment.SpecialFolder.ApplicationData), "Volkaris"),
            Join(WindowsFolder(environment, "LOCALAPPDATA", "Local", Environment.SpecialFolder.LocalApplicationData), "Volkaris")),
        DesktopSystem.MacOS => MacOS(Home(environment)),
        _ => new(Xdg(environment, "XDG_CONFIG_HOME", ".config"), Xdg(environment, "XDG_STATE_HOME", ".local/state")),
    };

    private static GameFolders MacOS(string home)
    {
        var support = Join(home, "Library/Application Support/Volkaris");
        return new(support, Join(support, "Replays"));
    }

    /// <summary>A relative XDG variable is ignored, as the XDG rules ask.</summary>
    private static string Xdg(Func<string, string?> environment, string variable, string underHome)
    {
        var folder = environment(variable);
        return Join(IsUnixAbsolute(folder) ? folder! : Join(Home(environment), underHome), "volkaris");
    }

    internal static string Home(Func<string, string?> environment) =>
        environment("HOME") is { Length: > 0 } home ? home : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>%APPDATA% or %LOCALAPPDATA%; without it the user profile's AppData\<paramref name="profilePart"/>.</summary>
    private static string WindowsFolder(Func<string, string?> environment, string variable, string profilePart, Environment.SpecialFolder known)
    {
        if (environment(variable) is { } folder && IsWindowsAbsolute(folder)) return folder;
        if (environment("USERPROFILE") is { } profile && IsWindowsAbsolute(profile)) return Join(profile, @"AppData\" + profilePart);
        return Environment.GetFolderPath(known);
    }

    private static bool IsUnixAbsolute(string? path) => path is { Length: > 0 } && path[0] == '/';

    /// <summary>A drive path (C:\…) or a network share (\\server\…).</summary>
    internal static bool IsWindowsAbsolute(string? path) =>
        path is { Length: >= 3 } && ((char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') || path.StartsWith(@"\\", StringComparison.Ordinal));

    /// <summary>Joins with the separator the first part already uses, so Windows paths stay Windows paths
    /// whatever system works them out.</summary>
    internal static string Join(string folder, string name)
    {
        var separator = folder.Contains('\\') && !folder.Contains('/') ? '\\' : '/';
        return folder.TrimEnd('\\', '/') + separator + name.Replace(separator == '\\' ? '/' : '\\', separator);
    }
}
