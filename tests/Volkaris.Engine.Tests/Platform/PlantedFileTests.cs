/*
 * Plants links, FIFOs and huge files under the names the stores use, then runs ordinary loads and
 * saves over them. A test passes when the planted object's target is unchanged, the store's own
 * name ends up as a regular file with the new value, and whatever was in the way is kept under the
 * .corrupt name where the store sets it aside. Results are read back through a second store
 * instance, so they come from the disk and not from memory. Each test works in its own temporary
 * directory, and the shared logger collects the lines that the assertions search.
 */
using System.Diagnostics;
using Volkaris.Engine.Platform;

namespace Volkaris.Engine.Tests.Platform;

/// <summary>
/// What another user of a shared directory, or a stray tool, can leave under the names the stores use:
/// links to files the game must not touch, FIFOs that block whoever opens them, files far too large.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PlantedFileTests : IDisposable
{
    /// <summary>
    /// Differs from the owner-only mode expected of the secrets file, so a mode change that went
    /// through a link would be visible on the victim.
    /// </summary>
    private const UnixFileMode Open644 = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    private const string VictimText = "someone else's file";

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets an empty directory, which
    /// Dispose removes.
    /// </summary>
    private readonly string directory = Directory.CreateTempSubdirectory("volkaris-planted-").FullName;
    private readonly MemoryLogger log = new();

    public void Dispose() => Directory.Delete(directory, recursive: true);

    private string In(string name) => Path.Combine(directory, name);

    private string PlantVictim()
    {
        var victim = In("victim.txt");
        File.WriteAllText(victim, VictimText);
        // Set explicitly because the mode of a newly written file depends on the umask of the
        // process.
        File.SetUnixFileMode(victim, Open644);
        return victim;
    }

    public static TheoryData<string, string> PlantedLinks => new()
    {
        // The temporary names the stores once used; and the final names themselves.
        { "prefs", "prefs.json.tmp" },
        { "prefs", "prefs.json.corrupt" },
        { "prefs", "prefs.json" },
        { "secrets", "secrets.json.tmp" },
        { "secrets", "secrets.json" },
    };

    [Theory]
    [MemberData(nameof(PlantedLinks))]
    public void ASaveNeverWritesThroughALinkPlantedUnderANameTheStoreUses(string store, string linkName)
    {
        var victim = PlantVictim();
        // A damaged file makes the preference store keep its copy under the .corrupt name.
        if (store == "prefs" && linkName != "prefs.json") File.WriteAllText(In("prefs.json"), "damaged");
        // The link comes after the damaged file, as that must be a regular file under the final
        // name. In the prefs.json case the link takes the final name itself, so no damaged file is
        // written first.
        File.CreateSymbolicLink(In(linkName), victim);

        if (store == "prefs")
        {
            var prefs = new JsonFilePreferenceStore(In("prefs.json"), log);
            prefs.SetInt("a", 1);
            prefs.Save();
            Assert.Equal(1, new JsonFilePreferenceStore(In("prefs.json"), log).GetInt("a"));
        }
        else
        {
            new FileProtectedStore(In("secrets.json"), log).Set("vkr_token", "t");
            Assert.Equal("t", new FileProtectedStore(In("secrets.json"), log).Get("vkr_token"));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(In("secrets.json")));
        }

        Assert.Equal(VictimText, File.ReadAllText(victim));
        // The content alone would not reveal a permission change made through the link, so the
        // mode is compared as well.
        Assert.Equal(Open644, File.GetUnixFileMode(victim));
        var written = new FileInfo(In(store + ".json"));
        // LinkTarget is null for a regular file, so the save replaced the name and did not follow
        // it.
        Assert.Null(written.LinkTarget);
        // A planted .tmp link may still be there, so only .tmp files that are not links count as
        // leftovers of the save.
        Assert.DoesNotContain(Directory.GetFiles(directory), f => f.EndsWith(".tmp", StringComparison.Ordinal) && new FileInfo(f).LinkTarget is null);
    }

    [Fact]
    public void TheCorruptCopyHoldsTheDamagedFileItselfAndIsAPlainFile()
    {
        var victim = PlantVictim();
        File.WriteAllText(In("prefs.json"), "damaged");
        File.CreateSymbolicLink(In("prefs.json.corrupt"), victim);
        // No entry is set: saving an empty store is enough to put the damaged file under the
        // .corrupt name, in place of the link planted there.
        new JsonFilePreferenceStore(In("prefs.json"), log).Save();

        Assert.Null(new FileInfo(In("prefs.json.corrupt")).LinkTarget);
        Assert.Equal("damaged", File.ReadAllText(In("prefs.json.corrupt")));
    }

    [Fact]
    public void TheModeIsExactWhateverTheUmaskLetThrough()
    {
        // The mode is 0622, with write bits that a common umask of 022 removes: creation alone
        // would then leave 0600. Equality therefore needs the mode to be applied apart from the
        // umask.
        AtomicFile.Write(In("exact"), "x", UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite, File.GetUnixFileMode(In("exact")));
    }

    [Fact]
    public void AFileCreatedToGrowReplacesALinkInsteadOfWritingThroughIt()
    {
        var victim = PlantVictim();
        File.CreateSymbolicLink(In("last-level.vkreplay"), victim);
        using (var stream = AtomicFile.CreateReplacing(In("last-level.vkreplay")))
        {
            stream.Write("frames"u8);
            // Pushes the buffered bytes to the system, or the second handle below could still see
            // an empty file.
            stream.Flush();
            // Readable while it is written, as a bug report may be taken during play.
            Assert.Equal("frames", ReadShared(In("last-level.vkreplay")));
        }
        Assert.Equal(VictimText, File.ReadAllText(victim));
        Assert.Null(new FileInfo(In("last-level.vkreplay")).LinkTarget);
    }

    private static string ReadShared(string path)
    {
        // The writer still has the file open, so this reader must allow others both read and write
        // access.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd();
    }

    [Theory]
    [InlineData("prefs.json")]
    [InlineData("secrets.json")]
    public async Task AFifoInPlaceOfAStoreIsNotWaitedOnAndIsSetAside(string name)
    {
        MakeFifo(In(name));
        // A store that blocked on the FIFO would never finish; the limit fails the test instead of hanging it.
        var opened = Task.Run(() =>
        {
            if (name == "prefs.json")
            {
                var prefs = new JsonFilePreferenceStore(In(name), log);
                Assert.False(prefs.HasKey("a"));
                prefs.SetInt("a", 1);
                prefs.Save();
            }
            else
            {
                var secrets = new FileProtectedStore(In(name), log);
                Assert.Equal("", secrets.Get("vkr_token"));
                secrets.Set("vkr_token", "t");
            }
        });
        // Awaiting the task also brings out any assertion that failed inside it. After 30 seconds
        // the wait ends with a TimeoutException.
        await opened.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Contains(log.Lines, l => l.Contains("a FIFO, not a regular file"));
        Assert.True(File.Exists(In(name)));
        Assert.True(IsFifo(In(name + ".corrupt")), "the FIFO is set aside under the .corrupt name");
        // File.Exists is also true for a FIFO, so this check is what shows that a regular file
        // took over the name.
        Assert.False(IsFifo(In(name)));
    }

    [Fact]
    public void AnOversizedSecretsFileIsNeitherLoadedNorLostAndIsLogged()
    {
        // 1.2 GB that take no room on the disk.
        using (var huge = File.Create(In("secrets.json"))) huge.SetLength(1_200_000_000);

        var secrets = new FileProtectedStore(In("secrets.json"), log);
        Assert.Equal("", secrets.Get("vkr_token"));
        // The size and the .corrupt name must be logged by the load already, before any write
        // takes place.
        Assert.Contains(log.Lines, l => l.Contains("1200000000 bytes") && l.Contains("secrets.json.corrupt"));

        secrets.Set("vkr_token", "t");
        // The full length under the new name shows that the file was neither cut nor overwritten
        // by the save.
        Assert.Equal(1_200_000_000, new FileInfo(In("secrets.json.corrupt")).Length);
        Assert.Equal("t", new FileProtectedStore(In("secrets.json"), log).Get("vkr_token"));
    }

    /// <summary>
    /// The link points to a readable file, points to a missing one, or is deleted between the load
    /// and the write. The last case leaves nothing to set aside when Set runs.
    /// </summary>
    [Theory]
    [InlineData("victim")]
    [InlineData("nothing")]
    [InlineData("removed after the start")]
    public void ALinkInPlaceOfTheSecretsFileIsNotReadThroughAndIsSetAside(string target)
    {
        var victim = PlantVictim();
        // Gives the victim a valid token, so a load that followed the link would return "planted"
        // and not the empty string.
        File.WriteAllText(victim, "{\"vkr_token\":\"planted\"}");
        File.CreateSymbolicLink(In("secrets.json"), target == "nothing" ? In("absent") : victim);

        var secrets = new FileProtectedStore(In("secrets.json"), log);
        Assert.Equal("", secrets.Get("vkr_token"));
        if (target == "removed after the start") File.Delete(In("secrets.json"));
        secrets.Set("vkr_token", "t");

        Assert.Equal(Open644, File.GetUnixFileMode(victim));
        Assert.Contains("planted", File.ReadAllText(victim));
        Assert.Contains(log.Lines, l => l.Contains("symbolic link"));
        // Finding the link already gone must not be treated as a failed write.
        Assert.DoesNotContain(log.Lines, l => l.Contains("cannot be written"));
        // In the removal case no .corrupt link may exist, which also fixes the moment of the move:
        // the link is set aside by the write, not by the load.
        Assert.Equal(target != "removed after the start", new FileInfo(In("secrets.json.corrupt")).LinkTarget is not null);
        Assert.Equal("t", new FileProtectedStore(In("secrets.json"), log).Get("vkr_token"));
    }

    /// <summary>
    /// Runs the mkfifo tool and waits for it, as the FIFO must exist before a store opens the path.
    /// A nonzero exit code fails the test here, not later with a misleading message.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path])!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// Uses the GNU form of stat, which prints the file type without opening the FIFO. A missing
    /// path prints nothing to standard output, so the result is false.
    /// </summary>
    private static bool IsFifo(string path)
    {
        using var stat = Process.Start(new ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true })!;
        // Output is read to its end before waiting, so the child cannot block on a full pipe.
        var kind = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return kind == "fifo";
    }
}
