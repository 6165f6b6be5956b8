/*
 * Exercises the JSON preference store through its whole cycle: load in the constructor, change in
 * memory, write on Save, and load again in a new instance. The damaged, locked and oversized cases
 * check that a bad file costs neither the game its start nor the user the old contents, which go
 * to the .corrupt name. Others check that a failed or partial save is logged once while the values
 * in memory stay usable. The last test kills a separate writer process again and again to check
 * that a save is all or nothing.
 */
using System.Diagnostics;
using System.Text.Json;
using Volkaris.Engine.Platform;

namespace Volkaris.Engine.Tests.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("volkaris-prefs-").FullName;
    private readonly MemoryLogger log = new();

    private string PrefsPath => Path.Combine(directory, "prefs.json");

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void EntriesSurviveASaveAndAReload()
    {
        var store = new JsonFilePreferenceStore(PrefsPath, log);
        store.SetString("vkr_progress", "{\"coins\":200}");
        store.SetInt("volkaris_high_refresh", 1);
        store.Save();

        var reloaded = new JsonFilePreferenceStore(PrefsPath, log);
        Assert.Equal("{\"coins\":200}", reloaded.GetString("vkr_progress"));
        Assert.Equal(1, reloaded.GetInt("volkaris_high_refresh"));
        // The temporary name must be gone once a save has succeeded.
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void NothingReachesTheDiskWithoutSave()
    {
        new JsonFilePreferenceStore(PrefsPath, log).SetInt("a", 1);
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void WrongTypesReadAsTheFallback()
    {
        var store = new JsonFilePreferenceStore(PrefsPath, log);
        // The keys name the type asked for, not the type stored: "number" holds text and "text"
        // holds a number. The text is not parsed and the 7 is not turned into "7"; both reads give
        // the fallback, just as an absent key does.
        store.SetString("number", "seven");
        store.SetInt("text", 7);
        Assert.Equal(3, store.GetInt("number", 3));
        Assert.Equal("none", store.GetString("text", "none"));
        Assert.Equal("none", store.GetString("absent", "none"));
    }

    /// <summary>Files the store cannot use: each is kept whole beside the new one, the store starts empty and
    /// says so, and the next save writes a fresh file.</summary>
    public static TheoryData<string, string, bool, string> SetAsideFiles => new()
    {
        { "not JSON", "not json at all", false, "unreadable" },
        { "not an object", "[1, 2, 3]", false, "unreadable" },
        { "cut short", "{\"a\": 1", false, "unreadable" },
        { "over the limit", "{\"vkr_progress\":\"{}\",\"junk\":\"" + new string('j', JsonFilePreferenceStore.MaxFileBytes) + "\"}", false, "more than the limit" },
        // Another program holds the file locked while the game starts.
        { "locked", "{\"vkr_progress\":\"{\\\"coins\\\":900}\"}", true, "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(SetAsideFiles))]
    public void AFileTheStoreCannotUseIsSetAsideWholeInsteadOfOverwritten(string kind, string stored, bool locked, string reported)
    {
        File.WriteAllText(PrefsPath, stored);
        JsonFilePreferenceStore store;
        // A using on null does nothing, so only the locked row holds a handle. It is released
        // before the save below, which needs to move the file.
        using (locked ? new FileStream(PrefsPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None) : null)
            store = new JsonFilePreferenceStore(PrefsPath, log);
        // Between them the two keys cover the rows that contain entries: "a" is in the cut-off
        // text, "vkr_progress" in the oversized and locked ones.
        Assert.False(store.HasKey("vkr_progress") || store.HasKey("a"), kind);
        Assert.Contains(log.Lines, l => l.Contains(reported) && l.Contains(PrefsPath + ".corrupt"));

        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(stored, File.ReadAllText(PrefsPath + ".corrupt"));
        // The exact text shows that nothing from the rejected file was merged into the new one.
        Assert.Equal("{\"a\":2}", File.ReadAllText(PrefsPath));
        Assert.Equal(2, new JsonFilePreferenceStore(PrefsPath, log).GetInt("a"));
    }

    [Theory]
    [InlineData("x\\ud800y", "x\uFFFDy")]
    [InlineData("\\udc00\\ud800", "\uFFFD\uFFFD")]
    [InlineData("\\\\ud800 \\ud83d\\ude00 \\ud83d", "\\ud800 \U0001F600 \uFFFD")]
    public void LoneSurrogatesAreReadAsReplacementCharactersAndTheFileIsKept(string stored, string read)
    {
        // The last property has a lone surrogate as its name, so names have to be handled as well
        // as values.
        var damaged = $"{{\"vkr_progress\":\"{{\\\"coins\\\":900}}\",\"name\":\"{stored}\",\"\\udfff\":1}}";
        File.WriteAllText(PrefsPath, damaged);
        var store = new JsonFilePreferenceStore(PrefsPath, log);
        Assert.Equal(read, store.GetString("name"));
        Assert.Equal("{\"coins\":900}", store.GetString("vkr_progress"));
        Assert.Contains(log.Lines, l => l.Contains("lone surrogates") && l.Contains(PrefsPath + ".corrupt"));

        // Nothing was changed after the load, yet this save must still keep the damaged text, byte
        // escapes included, under the .corrupt name.
        store.Save();
        Assert.Equal(damaged, File.ReadAllText(PrefsPath + ".corrupt"));
        var reloaded = new JsonFilePreferenceStore(PrefsPath, log);
        Assert.Equal((read, "{\"coins\":900}"), (reloaded.GetString("name"), reloaded.GetString("vkr_progress")));
    }

    [Fact]
    public void ADamagedFileRemovedBeforeTheSaveDoesNotBlockSaving()
    {
        File.WriteAllText(PrefsPath, "{\"a\": 1");
        var store = new JsonFilePreferenceStore(PrefsPath, log);
        // With the file gone there is nothing to set aside, and the save has to carry on instead
        // of reporting an error.
        File.Delete(PrefsPath);
        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(2, new JsonFilePreferenceStore(PrefsPath, log).GetInt("a"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("cannot be written"));
    }

    [Fact]
    public void ALoneSurrogateSetByTheGameIsSavedAsAReplacementCharacter()
    {
        var store = new JsonFilePreferenceStore(PrefsPath, log);
        // A C# string can hold half of a surrogate pair, but UTF-8 has no encoding for it, so the
        // replacement has to happen on the way to the disk.
        store.SetString("name", "a\ud800b");
        store.Save();
        Assert.Equal("a\uFFFDb", new JsonFilePreferenceStore(PrefsPath, log).GetString("name"));
    }

    /// <summary>
    /// With the limit plus one, neither large value can fit. With half the limit, "big" fits beside
    /// the coins, but "bigger" would take the total past the limit, so only that one is dropped.
    /// </summary>
    [Theory]
    [InlineData(JsonFilePreferenceStore.MaxFileBytes + 1)]
    [InlineData(JsonFilePreferenceStore.MaxFileBytes / 2)]
    public void AValueThatWouldPassTheLimitIsLeftOutOfTheFileAndTheRestIsSaved(int length)
    {
        var store = new JsonFilePreferenceStore(PrefsPath, log);
        store.SetString("vkr_progress", "{\"coins\":5}");
        store.SetString("big", new string('b', length));
        store.SetString("bigger", new string('c', length + 1));
        store.Save();
        // The second save leaves the same value out again; the log must still hold a single line
        // about it.
        store.Save();

        Assert.InRange(new FileInfo(PrefsPath).Length, 0, JsonFilePreferenceStore.MaxFileBytes);
        var reloaded = new JsonFilePreferenceStore(PrefsPath, log);
        Assert.Equal("{\"coins\":5}", reloaded.GetString("vkr_progress"));
        Assert.False(reloaded.HasKey("bigger"));
        Assert.Equal(length < JsonFilePreferenceStore.MaxFileBytes / 2 + 1, reloaded.HasKey("big"));
        Assert.Single(log.Lines, l => l.Contains("\"bigger\" is left out"));
        // Leaving a value out of the file does not remove it from memory, so the running game
        // still reads it in full.
        Assert.Equal(length + 1, store.GetString("bigger").Length);
    }

    [Fact]
    public void AnUnwritableDirectoryIsReportedOnceAndTheGameGoesOn()
    {
        // A regular file where a directory is needed makes the write fail whatever rights the user
        // has, even for root.
        var blocker = Path.Combine(directory, "blocker");
        File.WriteAllText(blocker, "a file where the config directory should be");
        var store = new JsonFilePreferenceStore(Path.Combine(blocker, "prefs.json"), log);
        store.SetInt("a", 1);
        store.Save();
        store.Save();

        Assert.Single(log.Lines, l => l.Contains("cannot be written"));
        Assert.Equal(1, store.GetInt("a"));
    }

    [Fact]
    public void KillingTheProcessMidSaveLeavesAWholeRecord()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Volkaris.SaveWriter.dll");
        // The fixed seed repeats the same series of delays on every run, though where each kill
        // lands still depends on timing.
        var random = new Random(5);
        for (var round = 0; round < 20; round++)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(writer);
            start.ArgumentList.Add(PrefsPath);
            using var process = Process.Start(start)!;
            // Waiting for this line keeps the start-up time of the runtime out of the delay that
            // follows.
            Assert.Equal("ready", process.StandardOutput.ReadLine());
            // The upper bound is exclusive, so the kill comes after 5 to 59 ms. All rounds share
            // one path, so later ones start from the file that survived the previous kill.
            Thread.Sleep(random.Next(5, 60));
            process.Kill();
            process.WaitForExit();

            // A file cut off midway fails to parse here. Matching first and last numbers and the
            // full 65,536 characters of padding then show that the record is complete and not
            // mixed from two saves.
            using var document = JsonDocument.Parse(File.ReadAllText(PrefsPath));
            var root = document.RootElement;
            Assert.Equal(root.GetProperty("first").GetInt32(), root.GetProperty("last").GetInt32());
            Assert.Equal(64 * 1024, root.GetProperty("padding").GetString()!.Length);
        }
    }
}
