using Volkaris.Engine.Hosting;
using Volkaris.Engine.Input;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Raylib;
using Volkaris.Engine.Replay;
using Volkaris.Engine.Text;
using Volkaris.Game;

namespace Volkaris.Desktop;

/// <summary>
/// Writes a PNG of every screen of <see cref="ScreenSamples"/> at each of its window shapes, and one
/// labelled contact sheet of them all. Each picture comes from a fresh game drawn off-screen at the
/// shape's size, with saves kept in memory, so the player's progress is never touched.
/// </summary>
public static class ScreenPictures
{
    public const string SheetFile = "contact-sheet.png";
    private const float FrameSeconds = 1f / 60f;

    public static int Write(string directory, ILogger log)
    {
        Directory.CreateDirectory(directory);
        var fonts = new FontLibrary(DesktopPlatform.Current.CreateFontLocator(), log);
        using var host = new RaylibHost(new WindowOptions(640, 400, Title: "Volkaris screens"), new RaylibApplication(log), log);
        using var ui = new UiRenderer();
        using var sceneRenderer = new SceneRenderer(log, ui.Textures);
        host.AddRenderer(sceneRenderer);
        host.AddRenderer(ui);

        var written = new List<(string Path, string Label)>();
        foreach (var sample in ScreenSamples.All)
            foreach (var shape in ScreenSamples.Shapes)
            {
                // The game is built on a screen of the shape's size, as on a window of that size.
                var screen = new RecordedScreen(new RaylibApplication(log) { PortraitProfile = shape.Upright });
                screen.SetSize(shape.Width, shape.Height);
                var platform = new PlatformServices(new PreferenceEntries(), new MemoryProtectedStore(), log, screen) { Fonts = fonts };
                var scene = new Engine.Scene.Scene(platform, seed: 1);
                var loop = new FrameLoop(scene);
                var game = GameHost.Build(scene, g => g.Get<AppReleaseChecker>().manifestUrl = "http://127.0.0.1:1/latest.json");
                // The first frames boot the game into its menu; the sample's screen goes over that.
                for (int i = 0; i < 3; i++) loop.RunFrame(InputSnapshot.Empty, FrameSeconds);
                sample.Show(game);
                loop.RunFrame(InputSnapshot.Empty, FrameSeconds);

                var path = Path.Combine(directory, $"{sample.Name}-{shape.Width}x{shape.Height}.png");
                host.SavePicture(scene, shape.Width, shape.Height, path);
                written.Add((path, $"{sample.Name} {shape}"));
            }
        ContactSheet.Write(written, ScreenSamples.Shapes.Count, 300, Path.Combine(directory, SheetFile));
        Console.WriteLine($"Wrote {written.Count} screens and {SheetFile} to {directory}");
        return 0;
    }
}
