/*
 * Pins what DesktopOptions.Parse accepts and refuses. It returns options and an error: tests of
 * good command lines go through Parsed, which insists on no error, while the test of mistakes
 * calls Parse itself and expects a message and no options. Other tests cover the window size the
 * display profile asks for and the record a benchmark plays.
 */
using Volkaris.Engine.Platform;
using Volkaris.Engine.Raylib;
using Volkaris.Game;

namespace Volkaris.Desktop.Tests;

public class DesktopOptionsTests
{
    /// <summary>
    /// Fails the calling test at once if the arguments are refused, so callers can use the options
    /// without a null check.
    /// </summary>
    private static DesktopOptions Parsed(params string[] args)
    {
        var (options, error) = DesktopOptions.Parse(args);
        Assert.Null(error);
        return options!;
    }

    [Fact]
    public void NoArgumentsGiveTheLandscapeWindow()
    {
        var options = Parsed();
        Assert.Equal((1600, 1000, false, false), (options.Width, options.Height, options.FullScreen, options.Portrait));
        Assert.Null(options.Seed);
    }

    /// <summary>
    /// Each row holds the arguments, the size the profile requests (null for none) and the expected
    /// width and height. An explicit size, --portrait and --benchmark each win over the request;
    /// without them the request wins, and with no request the default is 1600x1000.
    /// </summary>
    public static TheoryData<string[], (int, int)?, int, int> WindowSizes => new()
    {
        // The display profile asks for its reference screen; a smaller monitor shrinks it (see WindowOptions).
        { [], (2560, 1600), 2560, 1600 },
        { ["--window", "1280x720"], (2560, 1600), 1280, 720 },
        { ["--portrait"], null, 720, 1584 },
        { ["--portrait"], (2560, 1600), 720, 1584 },
        // A benchmark's window is the same on every machine.
        { ["--benchmark", "5"], (2560, 1600), 1600, 1000 },
        { [], null, 1600, 1000 },
    };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void TheWindowOpensAtTheSizeTheProfileAsksForUnlessTheCommandLineChoosesOne(string[] args, (int, int)? requested, int width, int height) =>
        Assert.Equal((width, height), Parsed(args).WindowSize(requested));

    [Fact]
    public void AwayFromPhonesTheProfileAsksTheWindowForItsReferenceScreen()
    {
        var application = new RaylibApplication(new MemoryLogger());

        // Leaves its request on the application it is given; the rows of WindowSizes use the same
        // 2560x1600.
        ScreenOrientationLocker.ApplyOrientation(application);

        Assert.Equal((2560, 1600), application.RequestedWindowSize);
        Assert.Null(new RaylibApplication(new MemoryLogger()) { PortraitProfile = true }.RequestedWindowSize);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // Leaves out --record and --replay, which are refused together with options used here,
        // such as --cloud. RecordAndReplayAreRead covers them.
        var options = Parsed("--window", "1280x720", "--fullscreen", "--seed", "42", "--screenshot", "a.png",
            "--quit-after", "2.5", "--export-audio", "out", "--screens", "shots", "--cloud", "http://127.0.0.1:3000/api",
            "--manifest", "https://example.org/downloads/volkaris/latest.json", "--package-host", "mirror.example.org", "--package-host", "127.0.0.1",
            "--gallery", "--msaa", "off", "--benchmark", "20");
        Assert.Equal((1280, 720, true, 42), (options.Width, options.Height, options.FullScreen, options.Seed));
        Assert.Equal(("a.png", 2.5f, "out", "shots"), (options.ScreenshotPath, options.QuitAfterSeconds, options.ExportAudioDirectory, options.ScreensDirectory));
        Assert.Equal(("http://127.0.0.1:3000/api", "https://example.org/downloads/volkaris/latest.json"), (options.CloudUrl, options.ManifestUrl));
        // The option may be repeated; the hosts add up in the order given.
        Assert.Equal(["mirror.example.org", "127.0.0.1"], options.PackageHosts);
        Assert.True(options.Gallery);
        Assert.Equal((MultisamplingMode.Off, 20f), (options.Multisampling, options.BenchmarkSeconds));
    }

    [Theory]
    [InlineData("auto", MultisamplingMode.Auto)]
    [InlineData("on", MultisamplingMode.On)]
    [InlineData("off", MultisamplingMode.Off)]
    public void MultisamplingCanBeForcedEitherWay(string value, MultisamplingMode expected)
    {
        // Without the option the mode is Auto, the same as asking for "auto".
        Assert.Equal(MultisamplingMode.Auto, Parsed().Multisampling);
        Assert.Equal(expected, Parsed("--msaa", value).Multisampling);
    }

    [Theory]
    [InlineData("auto", LightingMode.Auto)]
    [InlineData("pixel", LightingMode.PerPixel)]
    [InlineData("vertex", LightingMode.PerVertex)]
    public void LightingCanBeForcedEitherWay(string value, LightingMode expected)
    {
        // The words on the command line differ from the enum's names: "pixel" gives PerPixel and
        // "vertex" PerVertex.
        Assert.Equal(LightingMode.Auto, Parsed().Lighting);
        Assert.Equal(expected, Parsed("--lighting", value).Lighting);
    }

    [Fact]
    public void TheBenchmarkPlaysItsOwnRecordInMemory()
    {
        var preferences = Scenarios.BenchmarkPreferences();
        // Reads the progress back from its JSON under the save cache's key, so the entry must both
        // exist there and parse.
        var record = JsonMapper.FromJson<PlayerProgress>(preferences.GetString(LocalSaveCache.ProgressKey))!;

        // IsType wants exactly this class; a derived one would fail.
        Assert.IsType<PreferenceEntries>(preferences);
        Assert.Equal((GameDifficulty.Hell, Scenarios.BenchmarkMembers, WeaponStage.MachineGun),
            (record.Difficulty, record.squadBaseCount, (WeaponStage)record.weaponLevel));
    }

    [Fact]
    public void RecordAndReplayAreRead()
    {
        Assert.Equal("run.vkreplay", Parsed("--record", "run.vkreplay").RecordPath);
        // --headless is accepted here because a replay comes with it; alone it is refused as a
        // mistake.
        var replay = Parsed("--replay", "run.vkreplay", "--headless");
        Assert.Equal(("run.vkreplay", true), (replay.ReplayPath, replay.Headless));
    }

    [Fact]
    public void PortraitOpensAnUprightWindowUnlessASizeIsGiven()
    {
        var portrait = Parsed("--portrait");
        Assert.True(portrait.Portrait);
        Assert.True(portrait.Height > portrait.Width);
        // An explicit size wins on either side of --portrait: the width is checked with the size
        // last, the height with it first.
        Assert.Equal((900, 1600), (Parsed("--portrait", "--window", "900x1600").Width, Parsed("--window", "900x1600", "--portrait").Height));
        // DefaultSize tells whether the size was left open, so it turns false once --window is
        // given.
        Assert.Equal((true, false), (portrait.DefaultSize, Parsed("--portrait", "--window", "900x1600").DefaultSize));
    }

    /// <summary>
    /// Portrait follows from the size even without --portrait, and only when the height is strictly
    /// greater: 1000x1001 is upright, 1000x1000 is not.
    /// </summary>
    [Theory]
    [InlineData("500x1000", true)]
    [InlineData("1000x1001", true)]
    [InlineData("1000x1000", false)]
    [InlineData("1280x1024", false)]
    public void AWindowTallerThanWideGetsTheUprightLayouts(string size, bool upright)
    {
        Assert.Equal(upright, Parsed("--window", size).Portrait);
    }

    [Theory]
    [InlineData("--window")]
    [InlineData("--window", "big")]
    [InlineData("--window", "10x10")]
    [InlineData("--window", "-5x100")]
    [InlineData("--seed", "x")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--quit-after", "0")]
    [InlineData("--quit-after", "soon")]
    [InlineData("--nonsense")]
    [InlineData("--cloud", "127.0.0.1:3000")]
    [InlineData("--cloud", "file:///etc/passwd")]
    [InlineData("--manifest", "ftp://example.org/latest.json")]
    [InlineData("--package-host", "https://mirror.example.org/")]
    [InlineData("--package-host", "a b")]
    [InlineData("--msaa", "4x")]
    [InlineData("--msaa")]
    [InlineData("--lighting", "flat")]
    [InlineData("--benchmark", "-3")]
    [InlineData("--benchmark", "NaN")]
    [InlineData("--record")]
    [InlineData("--headless")]
    [InlineData("--record", "a.vkreplay", "--replay", "b.vkreplay")]
    [InlineData("--replay", "a.vkreplay", "--seed", "4")]
    [InlineData("--replay", "a.vkreplay", "--cloud", "http://127.0.0.1:3000/api")]
    [InlineData("--record", "a.vkreplay", "--cloud", "http://127.0.0.1:3000/api")]
    [InlineData("--record", "a.vkreplay", "--gallery")]
    [InlineData("--replay", "a.vkreplay", "--benchmark", "5")]
    public void MistakesGiveAMessageInsteadOfOptions(params string[] args)
    {
        var (options, error) = DesktopOptions.Parse(args);
        Assert.Null(options);
        // The message must hold some text; its wording is left open.
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
