using Raylib_cs;
using Volkaris.Desktop;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Raylib;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Replay;
using Volkaris.Engine.Ui;
using Volkaris.Game;

var (options, error) = DesktopOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}
if (options.ShowVersion)
{
    Console.WriteLine(BuildInfo.VersionLine);
    return 0;
}
if (options.ExportAudioDirectory is { } audioDirectory) return AudioExporter.Export(audioDirectory);
if (options.ExportIconDirectory is { } iconDirectory) return IconExporter.Export(iconDirectory);

var log = new ConsoleLogger();
log.Info(BuildInfo.VersionLine);
// Before the first allocation of the driver's: the heap must not shrink and regrow around its buffers every frame.
GlibcHeap.KeepFreedTop();
// Everything but a headless replay opens the window, which the window library cannot survive failing to do.
if (!options.Headless && NativeWindow.ReachDisplay() is { } noDisplay)
{
    log.Error(noDisplay);
    return 1;
}
if (options.ScreensDirectory is { } screensDirectory) return ScreenPictures.Write(screensDirectory, log);

ReplayPlayer? replay = null;
if (options.ReplayPath is { } replayPath)
{
    replay = ReplayReport.Open(replayPath);
    if (replay is null) return ReplayReport.Unreadable;
    if (options.Headless)
    {
        using (replay) return ReplayReport.Print(ReplayPlayer.PlayHeadless(replay, log));
    }
}

var desktop = DesktopPlatform.Current;
var folders = desktop.Folders;
var application = new RaylibApplication(log) { PortraitProfile = replay?.Header.portrait ?? options.Portrait };
ScreenOrientationLocker.ApplyOrientation(application);
var benchmark = options.BenchmarkSeconds is not null;
var recordedScreen = replay is null ? null : new RecordedScreen(application);
var filePreferences = benchmark || replay is not null ? null : new JsonFilePreferenceStore(folders.PreferencesPath, log);
var platform = replay?.CreatePlatform(log, recordedScreen!) ?? (filePreferences is null
    ? new PlatformServices(Scenarios.BenchmarkPreferences(), new MemoryProtectedStore(), log, application)
    : new PlatformServices(
        filePreferences,
        desktop.OpenProtectedStore(folders.ProtectedPath, log),
        log,
        application));
// A recorded session must play back the same: no release announcement arriving at some frame or other.
if (options.RecordPath is not null) platform = platform with { Web = new OfflineWebClient() };

var scene = new Volkaris.Engine.Scene.Scene(platform, replay?.Header.seed ?? (benchmark ? Scenarios.BenchmarkSeed : options.Seed ?? Environment.TickCount));
var loop = new FrameLoop(scene);
// A session recording starts from the preferences as they are before the game is built; nothing else needs the copy.
var bootPreferences = options.RecordPath is null ? null : filePreferences?.ToJson();
GameHost? game = null;
if (benchmark) game = GameHost.Build(scene);
else if (options.UiDemo || options.Gallery)
{
    UiEventSystem.Install(scene);
    if (options.UiDemo) UiDemo.Build(scene);
    else ModelGallery.Build(scene);
}
else game = GameHost.Build(scene, built =>
{
    if (options.CloudUrl is { } cloud)
    {
        built.Game.localOnlyMode = false;
        built.Get<ApiClient>().baseUrl = cloud;
    }
    var releases = built.Get<AppReleaseChecker>();
    if (options.ManifestUrl is { } manifest) releases.manifestUrl = manifest;
    releases.packageHosts.AddRange(options.PackageHosts);
});

var recorder = replay is null && filePreferences is not null && game is not null ? StartRecording(game, filePreferences) : null;

var (width, height) = replay?.FirstScreen ?? options.WindowSize(application.RequestedWindowSize);
var icon = new Texture(AppIconPainter.IconName, IconExporter.WindowIconSize, IconExporter.WindowIconSize, AppIconPainter.Paint(IconExporter.WindowIconSize));
using var host = new RaylibHost(new WindowOptions(width, height, options.FullScreen, Multisampling: options.Multisampling,
    // The benchmark keeps its 1600 × 1000 window whatever the monitor, so runs on different machines compare.
    // A replay's window shows its recorded screen scaled into the monitor; the game still sees the recorded size.
    FitMonitor: replay is not null || (options.DefaultSize && !benchmark), Icon: icon), application, log);
// The game sees the recorded size at once; the window follows it, so the picture matches too.
replay?.Attach(game!, loop, (w, h) =>
{
    recordedScreen!.SetSize(w, h);
    host.ShowAtSize(w, h);
});
using var ui = new UiRenderer();
using var sceneRenderer = new SceneRenderer(log, ui.Textures, options.Lighting);
host.AddRenderer(sceneRenderer);
host.AddRenderer(ui);
var overlay = new StatisticsOverlay(host.Statistics, sceneRenderer, ui);
host.AddRenderer(overlay);
// The game keeps the statistics switch among its settings; F3 and the settings screen both work it.
if (game?.Get<DisplaySettings>() is { } display)
{
    overlay.Visible = display.FrameStatistics;
    display.FrameStatisticsChanged += shown => overlay.Visible = shown;
    host.AddKeyAction(KeyboardKey.F3, display.ToggleFrameStatistics);
}
else
{
    host.AddKeyAction(KeyboardKey.F3, () => overlay.Visible = !overlay.Visible);
}
using var audio = new RaylibAudioOutput(log);
audio.Start(scene.Audio);
if (benchmark)
{
    var run = new BenchmarkRun(game!, application, sceneRenderer, ui, options.BenchmarkSeconds!.Value);
    host.Run(loop, shouldStop: run.IsDone, afterDraw: run.AfterFrame);
    Console.WriteLine(run.Summary());
}
else
{
    // Counted from the first frame played, as a level replay's clock starts where the recording's stood.
    var startSeconds = replay?.Header.realSeconds ?? 0;
    host.Run(loop,
        shouldStop: () => options.QuitAfterSeconds is { } limit && scene.Time.RealSinceStart - startSeconds >= limit,
        frames: replay is null ? null : () => replay.TryNextFrame(out var input, out var delta) ? (input, delta) : null);
}
if (options.ScreenshotPath is { } screenshot) RaylibHost.TakeScreenshot(screenshot);
recorder?.Dispose();
if (replay is null) return 0;
// The game may have quit at the frame the recorded one did; the file's end is read all the same.
replay.StopPlaying();
using (replay) return ReplayReport.Print(replay);

// The whole session into the file asked for, or else each level into the file kept for bug reports.
ReplayRecorder StartRecording(GameHost recorded, JsonFilePreferenceStore stored)
{
    if (options.RecordPath is { } recordPath)
    {
        log.Info($"Recording this session into {recordPath}, without the release check; play it back with --replay {recordPath}.");
        return ReplayRecorder.Session(recordPath, recorded, loop, stored, bootPreferences!, log);
    }
    var lastLevel = ReplayRecorder.LastLevelPath(folders);
    log.Info($"Each level is recorded into {lastLevel} (the last one only), to go with a bug report; play it back with --replay {lastLevel}.");
    // About a hundred minutes of a steady level at 120 frames a second.
    const long lastLevelMaxBytes = 8L << 20;
    return ReplayRecorder.LastLevel(lastLevel, recorded, loop, stored, log, lastLevelMaxBytes);
}
