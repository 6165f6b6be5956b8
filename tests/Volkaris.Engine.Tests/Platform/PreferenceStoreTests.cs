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
        store.SetString("number", "seven");
        store.SetInt("text", 7);
        Assert.Equal(3, store.GetInt("number", 3));
        Assert.Equal("none", store.GetString("text", "none"));
        Assert.Equal("none", store.GetString("absent", "none"));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"a\": 1")]
    public void AnUnreadableFileStartsEmptyAndIsKeptBesideTheNewOne(string damaged)
    {
        File.WriteAllText(PrefsPath, damaged);
        var store = new JsonFilePreferenceStore(PrefsPath, log);
        Assert.False(store.HasKey("a"));
        Assert.Contains(log.Lines, l => l.Contains("unreadable"));

        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(damaged, File.ReadAllText(PrefsPath + ".corrupt"));
        Assert.Equal(2, new JsonFilePreferenceStore(PrefsPath, log).GetInt("a"));
    }

    [Fact]
    public void AFileThatCouldNotBeReadIsSetAsideInsteadOfOverwritten()
    {
        const string stored = "{\"vkr_progress\":\"{\\\"coins\\\":900}\"}";
        File.WriteAllText(PrefsPath, stored);
        JsonFilePreferenceStore store;
        // Another program holds the file locked while the game starts.
        using (new FileStream(PrefsPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            store = new JsonFilePreferenceStore(PrefsPath, log);
        Assert.False(store.HasKey("vkr_progress"));
        Assert.Contains(log.Lines, l => l.Contains("cannot be read"));

        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(stored, File.ReadAllText(PrefsPath + ".corrupt"));
        Assert.Equal(2, new JsonFilePreferenceStore(PrefsPath, log).GetInt("a"));
    }

    [Fact]
    public void AnUnwritableDirectoryIsReportedOnceAndTheGameGoesOn()
    {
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
        var random = new Random(5);
        for (var round = 0; round < 20; round++)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(writer);
            start.ArgumentList.Add(PrefsPath);
            using var process = Process.Start(start)!;
            Assert.Equal("ready", process.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(5, 60));
            process.Kill();
            process.WaitForExit();

            using var document = JsonDocument.Parse(File.ReadAllText(PrefsPath));
            var root = document.RootElement;
            Assert.Equal(root.GetProperty("first").GetInt32(), root.GetProperty("last").GetInt32());
            Assert.Equal(64 * 1024, root.GetProperty("padding").GetString()!.Length);
        }
    }
}
