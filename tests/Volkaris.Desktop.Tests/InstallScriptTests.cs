
/*
 * Runs the real install and uninstall scripts against a temporary sandbox that serves as HOME and
 * holds a fake dotnet found first on the PATH. Script passes the build to imitate through
 * FAKE_BUILD, and the tests then look at the tree under the prefix and at what the installed
 * programs print, which names the component and its build. xUnit makes a new instance for each
 * test, so no two share a sandbox.
 */
namespace Volkaris.Desktop.Tests;

/// <summary>
/// scripts/install.sh and scripts/uninstall.sh with a stand-in for dotnet that "publishes" a few small
/// files at once, so what the scripts put where, and take away again, is checked in a blink.
/// </summary>
public sealed class InstallScriptTests : IDisposable
{
    /// <summary>
    /// FAKE_BUILD steers it: "broken" prints an error and exits with 1 before writing anything, and
    /// build 1 also writes a file that later builds lack. The program it makes echoes its name,
    /// build and arguments, as in "volkaris build 1: --version", or with --export-icon writes
    /// placeholder icons in two sizes.
    /// </summary>
    const string FakeDotnet = """
        #!/bin/sh
        # Stands in for "dotnet publish PROJECT ... -o DIR": a tiny program named after the project.
        [ "$FAKE_BUILD" = broken ] && { echo "error CS1002: ; expected" >&2; exit 1; }
        while [ $# -gt 0 ]; do
          case "$1" in
            -o) out=$2; shift ;;
            */Volkaris.Desktop) name=volkaris ;;
            */Volkaris.CloudServer) name=volkaris-cloud ;;
          esac
          shift
        done
        mkdir -p "$out/runtimes"
        printf '#!/bin/sh\nif [ "$1" = --export-icon ]; then for s in 64 512; do mkdir -p "$2/${s}x${s}/apps"; echo png >"$2/${s}x${s}/apps/volkaris.png"; done; exit 0; fi\necho "%s build %s: $*"\n' "$name" "${FAKE_BUILD:-1}" >"$out/$name"
        chmod 755 "$out/$name"
        echo lib >"$out/runtimes/lib${name}.so"
        [ "${FAKE_BUILD:-1}" = 1 ] && echo old >"$out/dropped-in-build-2.dll"
        exit 0
        """;

    readonly DirectoryInfo sandbox = Directory.CreateTempSubdirectory("volkaris-install-test-");
    readonly string prefix;

    public InstallScriptTests()
    {
        // Quotes and spaces in the prefix must survive into the launcher and the menu entry.
        prefix = Path.Combine(sandbox.FullName, "my games", "it's here");
        Directory.CreateDirectory(Path.Combine(sandbox.FullName, "bin"));
        var dotnet = Path.Combine(sandbox.FullName, "bin", "dotnet");
        // Line feeds only, because a carriage return after "#!/bin/sh" would become part of the
        // interpreter's name. The raw string ends without a newline, so one is added.
        File.WriteAllText(dotnet, FakeDotnet.ReplaceLineEndings("\n") + "\n");
        RepositoryTools.Run("chmod", "755", dotnet);
    }

    (int ExitCode, string Output) Script(string script, string? build = null, params string[] args) =>
        RepositoryTools.Run("env", [$"PATH={Path.Combine(sandbox.FullName, "bin")}:/usr/bin:/bin", $"HOME={sandbox.FullName}",
            $"FAKE_BUILD={build ?? "1"}", RepositoryTools.PathOf($"scripts/{script}"), .. args]);

    /// <summary>
    /// Files and directories under the prefix, relative and sorted so that two snapshots can be
    /// compared. A missing prefix gives an empty list, the same as an empty one.
    /// </summary>
    string[] Tree() => Directory.Exists(prefix)
        ? Directory.GetFileSystemEntries(prefix, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(prefix, p)).Order().ToArray()
        : [];

    [Fact]
    public void InstallPutsTheLauncherMenuEntryAndIconsInPlaceAndUninstallTakesAllOfItAway()
    {
        Directory.CreateDirectory(prefix);
        var (installed, log) = Script("install.sh", null, prefix);
        Assert.True(installed == 0, log);

        // Running the launcher proves that its quoting copes with the spaces and the apostrophe,
        // and that arguments reach the program.
        Assert.Equal("volkaris build 1: --version", RepositoryTools.Run(Path.Combine(prefix, "bin", "volkaris"), "--version").Output.Trim());
        var entry = File.ReadAllText(Path.Combine(prefix, "share", "applications", "volkaris.desktop"));
        // Exec is a command line, so a path with spaces needs quotes; TryExec is a plain path and
        // takes none.
        Assert.Contains($"Exec=\"{prefix}/bin/volkaris\"\n", entry);
        Assert.Contains($"TryExec={prefix}/bin/volkaris\n", entry);
        Assert.True(File.Exists(Path.Combine(prefix, "share", "icons", "hicolor", "512x512", "apps", "volkaris.png")));
        Assert.True(File.Exists(Path.Combine(prefix, "lib", "volkaris", "runtimes", "libvolkaris.so")));

        var (removed, removal) = Script("uninstall.sh", null, prefix);
        Assert.True(removed == 0, removal);
        Assert.Empty(Tree());
        // A second uninstall finds nothing to remove and must say so with a failing exit code.
        Assert.NotEqual(0, Script("uninstall.sh", null, prefix).ExitCode);
    }

    [ToolFact("desktop-file-validate")]
    public void TheMenuEntryStaysValidWhenThePrefixNeedsQuoting()
    {
        // Holds the characters that need escaping inside a quoted Exec value: dollar sign, double
        // quote, backtick and backslash.
        var odd = Path.Combine(sandbox.FullName, "a $b \"c\" `d` \\e");
        Assert.Equal(0, Script("install.sh", null, odd).ExitCode);

        var entry = Path.Combine(odd, "share", "applications", "volkaris.desktop");
        var (exitCode, output) = RepositoryTools.Run("desktop-file-validate", entry);

        Assert.True(exitCode == 0 && output.Length == 0, output + File.ReadAllText(entry));
        // The path is escaped twice: quoting puts a backslash before each special character, then
        // the entry's string format doubles every backslash. In the file the dollar sign therefore
        // has two backslashes before it, and the single backslash has become four.
        Assert.Contains("Exec=\"" + sandbox.FullName + "/a \\\\$b \\\\\"c\\\\\" \\\\`d\\\\` \\\\\\\\e/bin/volkaris\"\n", File.ReadAllText(entry));
    }

    [Fact]
    public void InstallingAgainReplacesTheEarlierBuildAndTheOtherComponentIsLeftAlone()
    {
        Assert.Equal(0, Script("install.sh", "1", prefix).ExitCode);
        Assert.Equal(0, Script("install.sh", "1", "--cloud", prefix).ExitCode);
        // Makes sure the file was there, so that its absence after build 2 proves the old files
        // were cleared out and not just written over.
        Assert.True(File.Exists(Path.Combine(prefix, "lib", "volkaris", "dropped-in-build-2.dll")));

        var (again, log) = Script("install.sh", "2", prefix);
        Assert.True(again == 0, log);
        Assert.False(File.Exists(Path.Combine(prefix, "lib", "volkaris", "dropped-in-build-2.dll")));
        Assert.Equal("volkaris build 2:", RepositoryTools.Run(Path.Combine(prefix, "bin", "volkaris")).Output.Trim());
        var manifest = File.ReadAllLines(Path.Combine(prefix, "lib", "volkaris", "installed-files"));
        // Installing again must not list a file twice.
        Assert.Equal(manifest.Distinct(), manifest);

        Assert.Equal(0, Script("uninstall.sh", null, prefix).ExitCode);
        Assert.Equal("volkaris-cloud build 1:", RepositoryTools.Run(Path.Combine(prefix, "bin", "volkaris-cloud")).Output.Trim());
        // The trailing slash matters: "lib/volkaris/" does not match lib/volkaris-cloud, which
        // must stay.
        Assert.DoesNotContain(Tree(), path => path.Contains("icons") || path.Contains("applications") || path.StartsWith("lib/volkaris/"));
    }

    [Fact]
    public void ABuildThatFailsLeavesTheEarlierInstallInPlace()
    {
        Assert.Equal(0, Script("install.sh", "1", prefix).ExitCode);
        // A snapshot of names only; running the launcher at the end shows that the program is
        // still build 1.
        var installed = Tree();

        var (exitCode, output) = Script("install.sh", "broken", prefix);

        Assert.NotEqual(0, exitCode);
        // The build's own error has to reach the user through the script.
        Assert.Contains("CS1002", output);
        Assert.Equal(installed, Tree());
        Assert.Equal("volkaris build 1:", RepositoryTools.Run(Path.Combine(prefix, "bin", "volkaris")).Output.Trim());
    }

    [Fact]
    public void UninstallKeepsWhatTheUserAddedAndNeverLeavesThePrefix()
    {
        Assert.Equal(0, Script("install.sh", null, prefix).ExitCode);
        var own = Path.Combine(prefix, "share", "applications", "mine.desktop");
        File.WriteAllText(own, "mine");
        var outside = Path.Combine(sandbox.FullName, "outside.txt");
        File.WriteAllText(outside, "keep");
        // Adds two entries to the list of installed files that lead out of the prefix, one by an
        // absolute path and one through "..". Uninstall must pass over them and still succeed.
        File.AppendAllText(Path.Combine(prefix, "lib", "volkaris", "installed-files"), $"f {outside}\nf {prefix}/../outside.txt\n");

        var (removed, log) = Script("uninstall.sh", null, prefix);

        Assert.True(removed == 0, log);
        Assert.True(File.Exists(outside));
        // The user's file stays with the directories above it. The exact list also proves that
        // everything installed is gone.
        Assert.Equal(["share", "share/applications", "share/applications/mine.desktop"], Tree());
    }

    [Fact]
    public void UninstallDoesNotFollowALinkPlantedInPlaceOfAnInstalledDirectory()
    {
        Assert.Equal(0, Script("install.sh", null, prefix).ExitCode);
        // share/applications now leads to another directory that holds a file of the installed name.
        var applications = Path.Combine(prefix, "share", "applications");
        // The real directory has to go first, as the link takes its name.
        Directory.Delete(applications, recursive: true);
        var elsewhere = Directory.CreateDirectory(Path.Combine(sandbox.FullName, "elsewhere")).FullName;
        var theirs = Path.Combine(elsewhere, "volkaris.desktop");
        File.WriteAllText(theirs, "not the game's");
        Directory.CreateSymbolicLink(applications, elsewhere);

        var (removed, log) = Script("uninstall.sh", null, prefix);

        Assert.True(removed == 0, log);
        Assert.Equal("not the game's", File.ReadAllText(theirs));
        Assert.Contains($"Skipping '{applications}/volkaris.desktop': it lies outside", log);
        // Skipping one path must not stop the rest: the launcher is still removed and the exit
        // code is still 0.
        Assert.False(File.Exists(Path.Combine(prefix, "bin", "volkaris")));
    }

    [Fact]
    public void ADirectoryTheScriptDidNotInstallIsNotOverwritten()
    {
        // Fills the program's own directory without the installed-files list that an install
        // leaves there.
        var foreign = Path.Combine(prefix, "lib", "volkaris", "notes.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(foreign)!);
        File.WriteAllText(foreign, "mine");

        var (exitCode, output) = Script("install.sh", null, prefix);

        Assert.Equal(1, exitCode);
        Assert.Contains("holds no list of installed files", output);
        // Nothing may be added before the refusal, not even an empty bin or share directory.
        Assert.Equal(["lib", "lib/volkaris", "lib/volkaris/notes.txt"], Tree());
    }

    public void Dispose() => sandbox.Delete(recursive: true);
}
