using Volkaris.Engine.Platform;

namespace Volkaris.Engine.Text;

/// <summary>Where Windows and macOS keep their fonts, and which families stand in when a text names none that is installed.</summary>
public static class SystemFonts
{
    /// <summary>The folders to read, system-wide first and then the user's own.</summary>
    public static IReadOnlyList<string> Folders(DesktopSystem system, Func<string, string?> environment) => system switch
    {
        DesktopSystem.Windows => [GameFolders.Join(WindowsFolder(environment), "Fonts"), .. UserFontsOnWindows(environment)],
        DesktopSystem.MacOS => ["/System/Library/Fonts", "/Library/Fonts", GameFolders.Join(GameFolders.Home(environment), "Library/Fonts")],
        _ => [],
    };

    /// <summary>
    /// Groups of families, Latin first and then Chinese; the first installed family of each group is a
    /// default face. These are the faces each system ships with its Chinese support, plus Noto CJK,
    /// which players install themselves.
    /// </summary>
    public static IReadOnlyList<IReadOnlyList<string>> DefaultFamilies(DesktopSystem system) => system switch
    {
        DesktopSystem.Windows =>
        [
            ["Segoe UI", "Arial", "Tahoma"],
            ["Microsoft YaHei", "DengXian", "SimHei", "SimSun", .. Noto],
        ],
        DesktopSystem.MacOS =>
        [
            ["Helvetica Neue", "Helvetica", "Arial"],
            ["PingFang SC", "Hiragino Sans GB", "STHeiti", "Heiti SC", .. Noto],
        ],
        _ => [],
    };

    private static readonly string[] Noto = ["Noto Sans CJK SC", "Noto Sans SC", "Source Han Sans SC"];

    private static string WindowsFolder(Func<string, string?> environment) =>
        new[] { environment("WINDIR"), environment("SystemRoot") }.FirstOrDefault(GameFolders.IsWindowsAbsolute) ?? @"C:\Windows";

    /// <summary>Fonts a user installs without administrator rights land here.</summary>
    private static IEnumerable<string> UserFontsOnWindows(Func<string, string?> environment) =>
        environment("LOCALAPPDATA") is { } local && GameFolders.IsWindowsAbsolute(local) ? [GameFolders.Join(local, @"Microsoft\Windows\Fonts")] : [];
}
