using System.Diagnostics;
using Volkaris.Engine.Text;

namespace Volkaris.Engine.Platform;

/// <summary>
/// The one place that knows which desktop the game runs on and what differs between them: where its
/// files live, how the token is kept private, where the fonts are, how a link is opened and which parts
/// only Linux has. Every answer is a function of the system and its environment, so each desktop's can be
/// worked out (and tested) on any other.
/// </summary>
public sealed class DesktopPlatform(DesktopSystem system, Func<string, string?> environment)
{
    /// <summary>The desktop this process runs on.</summary>
    public static DesktopPlatform Current { get; } = new(Detect(), Environment.GetEnvironmentVariable);

    public DesktopSystem System => system;

    public GameFolders Folders => GameFolders.For(system, environment);

    /// <summary>The X connection kept by the window and the ALSA message silencer belong to Linux alone.</summary>
    public bool HasX11AndAlsa => system == DesktopSystem.Linux;

    /// <summary>Fontconfig on Linux; elsewhere the system's font folders, read by the names inside the fonts.</summary>
    public IFontLocator CreateFontLocator() => system == DesktopSystem.Linux
        ? new FontconfigLocator()
        : new FontFolderLocator(SystemFonts.Folders(system, environment), SystemFonts.DefaultFamilies(system));

    /// <summary>
    /// The token file: readable by the user only on Linux and macOS; on Windows its contents are also sealed
    /// with the user's data protection key, so a copy of the file (a backup, a roaming profile) is useless
    /// to anyone else.
    /// </summary>
    public IProtectedStore OpenProtectedStore(string path, ILogger log) =>
        new FileProtectedStore(path, log, OperatingSystem.IsWindows() && system == DesktopSystem.Windows ? new WindowsUserSeal() : null);

    /// <summary>
    /// How the operating system's default handler gets an address: xdg-open on Linux, open on macOS, the
    /// shell's default handler on Windows. On Linux and macOS the address is one argument of the opener,
    /// never parsed by a shell; only web addresses are ever handed over.
    /// </summary>
    public static ProcessStartInfo LinkOpener(DesktopSystem system, string url)
    {
        if (system == DesktopSystem.Windows) return new ProcessStartInfo(url) { UseShellExecute = true };
        var start = new ProcessStartInfo(system == DesktopSystem.MacOS ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url);
        return start;
    }

    public ProcessStartInfo LinkOpener(string url) => LinkOpener(system, url);

    private static DesktopSystem Detect() =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;
}
