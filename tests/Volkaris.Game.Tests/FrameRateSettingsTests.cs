/*
 * Checks that the frame rate choice is applied to the application and survives a restart. Restart
 * builds new services over one preferences file in a temporary directory, so only what was saved
 * to disk carries over. xUnit creates the class anew for each case and disposes it afterwards,
 * which keeps the files of different cases apart.
 */
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Platform;

namespace Volkaris.Game.Tests;

public sealed class FrameRateSettingsTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("volkaris-fps-").FullName;

    private string PreferencesPath => Path.Combine(directory, "preferences.json");

    /// <summary>A fresh store over the same file, as after a restart.</summary>
    private PlatformServices Restart()
    {
        var log = new MemoryLogger();
        return new PlatformServices(new JsonFilePreferenceStore(PreferencesPath, log), new MemoryProtectedStore(), log, new HeadlessApplication());
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void OnlyAStoredOneMeansTheHighRate(int? stored, bool expected)
    {
        var platform = Restart();
        // Null leaves the key unset, to cover a first start.
        if (stored is { } value) platform.Preferences.SetInt(FrameRateSettings.PrefKey, value);
        Assert.Equal(expected, FrameRateSettings.IsHighRefreshEnabled(platform));
    }

    [Fact]
    public void ApplyingAStrayValueOverwritesItWithTheStandardChoice()
    {
        var platform = Restart();
        platform.Preferences.SetInt(FrameRateSettings.PrefKey, 2);
        platform.Preferences.Save();

        FrameRateSettings.ApplySaved(platform);

        Assert.Equal(FrameRateSettings.StandardFps, platform.Application.TargetFrameRate);
        // The default of -1 tells a stored 0 from a missing key. The test does not save after
        // ApplySaved, so the 0 can only be on disk if that call saved it.
        Assert.Equal(0, Restart().Preferences.GetInt(FrameRateSettings.PrefKey, -1));
    }

    [Theory]
    [InlineData(true, 185, 1)]
    [InlineData(false, 120, 0)]
    public void ApplyingSetsTheRateWithoutVerticalSyncAndSurvivesARestart(bool high, int fps, int stored)
    {
        var platform = Restart();
        // Switched on first, so that the zero below shows Apply turning it off.
        platform.Application.VSyncCount = 1;

        FrameRateSettings.Apply(platform, high);

        Assert.Equal(fps, platform.Application.TargetFrameRate);
        Assert.Equal(0, platform.Application.VSyncCount);
        var restarted = Restart();
        Assert.Equal(stored, restarted.Preferences.GetInt(FrameRateSettings.PrefKey, -1));
        Assert.Equal(high, FrameRateSettings.IsHighRefreshEnabled(restarted));
    }

    public void Dispose() => Directory.Delete(directory, recursive: true);
}
