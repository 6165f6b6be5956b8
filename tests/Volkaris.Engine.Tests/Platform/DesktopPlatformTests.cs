/*
 * Checks how a desktop system and a set of environment variables become settings and replay
 * folders, file paths and the command that opens a link. Both inputs are passed in as plain
 * values, so the rules of each desktop can be tested on whatever machine runs the suite. Table
 * rows go through GameFolders.For or DesktopPlatform.LinkOpener and the result is compared; the
 * start information is only inspected, and no process is started from it here.
 */
using Volkaris.Engine.Platform;

namespace Volkaris.Engine.Tests.Platform;

public class DesktopPlatformTests
{
    /// <summary>
    /// An unlisted name falls through to the default tuple, whose Value is null, so it reads like
    /// an unset variable. Names are compared with case significant.
    /// </summary>
    private static Func<string, string?> Environment(params (string Name, string Value)[] variables) =>
        name => variables.FirstOrDefault(v => v.Name == name).Value;

    /// <summary>
    /// HOME is set here too, so a Windows lookup that used it would give a path the tests do not
    /// expect.
    /// </summary>
    private static readonly (string, string)[] WindowsUser =
    [
        ("APPDATA", @"C:\Users\Li\AppData\Roaming"),
        ("LOCALAPPDATA", @"C:\Users\Li\AppData\Local"),
        ("USERPROFILE", @"C:\Users\Li"),
        ("WINDIR", @"C:\Windows"),
        ("HOME", "/home/should-not-matter"),
    ];

    /// <summary>
    /// Rows hold the system, its variables, then the expected settings and replay folders. A
    /// network path counts as absolute, and a trailing separator is not doubled: C:\Local\ becomes
    /// C:\Local\Volkaris. The macOS row sets XDG_CONFIG_HOME to show that it has no effect there.
    /// </summary>
    public static TheoryData<DesktopSystem, (string, string)[], string, string> Folders => new()
    {
        // Linux keeps exactly the XDG places it always used.
        { DesktopSystem.Linux, [("XDG_CONFIG_HOME", "/x"), ("XDG_STATE_HOME", "/s"), ("HOME", "/home/p")], "/x/volkaris", "/s/volkaris" },
        { DesktopSystem.Linux, [("HOME", "/home/p")], "/home/p/.config/volkaris", "/home/p/.local/state/volkaris" },
        // A relative XDG variable is invalid and ignored.
        { DesktopSystem.Linux, [("XDG_CONFIG_HOME", "rel"), ("XDG_STATE_HOME", "rel"), ("HOME", "/home/p")], "/home/p/.config/volkaris", "/home/p/.local/state/volkaris" },
        { DesktopSystem.Windows, WindowsUser, @"C:\Users\Li\AppData\Roaming\Volkaris", @"C:\Users\Li\AppData\Local\Volkaris" },
        // Without the AppData variables (or with relative ones) the profile's AppData folders serve.
        { DesktopSystem.Windows, [("APPDATA", "Roaming"), ("USERPROFILE", @"D:\Profiles\Li")], @"D:\Profiles\Li\AppData\Roaming\Volkaris", @"D:\Profiles\Li\AppData\Local\Volkaris" },
        { DesktopSystem.Windows, [("APPDATA", @"\\server\share\Li"), ("LOCALAPPDATA", @"C:\Local\")], @"\\server\share\Li\Volkaris", @"C:\Local\Volkaris" },
        { DesktopSystem.MacOS, [("HOME", "/Users/li"), ("XDG_CONFIG_HOME", "/x")], "/Users/li/Library/Application Support/Volkaris", "/Users/li/Library/Application Support/Volkaris/Replays" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void EachDesktopKeepsSettingsAndReplaysInItsOwnPlaces(DesktopSystem system, (string, string)[] variables, string settings, string replays)
    {
        var folders = GameFolders.For(system, Environment(variables));

        Assert.Equal(new GameFolders(settings, replays), folders);
    }

    [Fact]
    public void TheFilesKeepTheirNamesInsideThoseFolders()
    {
        var windows = GameFolders.For(DesktopSystem.Windows, Environment(WindowsUser));
        var linux = GameFolders.For(DesktopSystem.Linux, Environment(("HOME", "/home/p")));

        // The separator must follow the system asked for, not the host: backslashes are expected
        // here even when the tests run on Linux.
        Assert.Equal(@"C:\Users\Li\AppData\Roaming\Volkaris\prefs.json", windows.PreferencesPath);
        Assert.Equal(@"C:\Users\Li\AppData\Roaming\Volkaris\secrets.json", windows.ProtectedPath);
        Assert.Equal(@"C:\Users\Li\AppData\Local\Volkaris\run.vkreplay", windows.ReplayPath("run.vkreplay"));
        Assert.Equal("/home/p/.config/volkaris/prefs.json", linux.PreferencesPath);
        Assert.Equal("/home/p/.config/volkaris/secrets.json", linux.ProtectedPath);
        Assert.Equal("/home/p/.local/state/volkaris/run.vkreplay", linux.ReplayPath("run.vkreplay"));
    }

    public static TheoryData<DesktopSystem, string, string[]> Openers => new()
    {
        { DesktopSystem.Linux, "xdg-open", ["https://example.invalid/a b;rm -rf ~"] },
        { DesktopSystem.MacOS, "open", ["https://example.invalid/a b;rm -rf ~"] },
    };

    /// <summary>The address is one argument of the opener, never read by a shell.</summary>
    [Theory]
    [MemberData(nameof(Openers))]
    public void LinuxAndMacOSHandTheAddressToTheirOpenerAsOneArgument(DesktopSystem system, string opener, string[] arguments)
    {
        // The space, semicolon and tilde would split or expand in a shell, so a list holding the
        // one unchanged string proves that nothing parsed it.
        var start = DesktopPlatform.LinkOpener(system, arguments[0]);

        Assert.Equal(opener, start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal(arguments, start.ArgumentList);
    }

    [Fact]
    public void WindowsHandsTheAddressToTheShellsDefaultHandler()
    {
        var start = DesktopPlatform.LinkOpener(DesktopSystem.Windows, "https://example.invalid/volkaris.zip");

        // With UseShellExecute the address itself is the thing to open, so it goes in FileName and
        // the argument list stays empty.
        Assert.Equal("https://example.invalid/volkaris.zip", start.FileName);
        Assert.True(start.UseShellExecute);
        Assert.Empty(start.ArgumentList);
    }

    [Theory]
    [InlineData(DesktopSystem.Linux, true)]
    [InlineData(DesktopSystem.Windows, false)]
    [InlineData(DesktopSystem.MacOS, false)]
    public void OnlyLinuxKeepsAnXConnectionAndSilencesAlsa(DesktopSystem system, bool linuxParts)
    {
        // The lookup returns null for every name, so the answer has to come from the system alone.
        Assert.Equal(linuxParts, new DesktopPlatform(system, _ => null).HasX11AndAlsa);
    }
}
