using Raylib_cs;
using Volkaris.Desktop;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Raylib;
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
if (options.ScreensDirectory is { } screensDirectory) return ScreenPictures.Write(screensDirectory, log);
var configDirectory = ConfigDirectory.Resolve();
var application = new RaylibApplication(log) { PortraitProfile = options.Portrait };
ScreenOrientationLocker.ApplyOrientation(application);
var benchmark = options.BenchmarkSeconds is not null;
var platform = benchmark
    ? new PlatformServices(BenchmarkRun.Preferences(), new MemoryProtectedStore(), log, application)
    : new PlatformServices(
        new JsonFilePreferenceStore(Path.Combine(configDirectory, ConfigDirectory.PreferencesFile), log),
        new FileProtectedStore(Path.Combine(configDirectory, ConfigDirectory.ProtectedFile), log),
        log,
        application);

var scene = new Volkaris.Engine.Scene.Scene(platform, benchmark ? BenchmarkRun.Seed : options.Seed ?? Environment.TickCount);
var loop = new FrameLoop(scene);
UiEventSystem.Install(scene);
GameHost? game = null;
if (benchmark) game = GameHost.Build(scene);
else if (options.UiDemo) UiDemo.Build(scene);
else if (options.Gallery) ModelGallery.Build(scene);
else game = GameHost.Build(scene, built =>
{
    if (options.CloudUrl is { } cloud)
    {
        built.Game.localOnlyMode = false;
        built.Get<ApiClient>().baseUrl = cloud;
    }
    if (options.ManifestUrl is { } manifest) built.Get<AppReleaseChecker>().manifestUrl = manifest;
});

using var host = new RaylibHost(new WindowOptions(options.Width, options.Height, options.FullScreen, Multisampling: options.Multisampling, FitMonitor: options.DefaultSize), application, log);
using var ui = new UiRenderer();
using var sceneRenderer = new SceneRenderer(log, ui.Textures);
host.AddRenderer(sceneRenderer);
host.AddRenderer(ui);
var overlay = new StatisticsOverlay(host.Statistics, sceneRenderer, ui);
host.AddRenderer(overlay);
host.AddKeyAction(KeyboardKey.F3, () => overlay.Visible = !overlay.Visible);
using var audio = new RaylibAudioOutput(log);
audio.Start(scene.Audio);
if (benchmark)
{
    var run = new BenchmarkRun(game!, application, sceneRenderer, ui, options.BenchmarkSeconds!.Value);
    host.Run(loop, shouldStop: run.IsDone, afterDraw: run.AfterFrame);
    Console.WriteLine(run.Summary());
}
else host.Run(loop, shouldStop: () => options.QuitAfterSeconds is { } limit && scene.Time.RealSinceStart >= limit);
if (options.ScreenshotPath is { } screenshot) RaylibHost.TakeScreenshot(screenshot);
return 0;
