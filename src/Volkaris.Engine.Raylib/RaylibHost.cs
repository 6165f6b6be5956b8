using System.Diagnostics;
using Raylib_cs;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Input;
using Volkaris.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Volkaris.Engine.Raylib;

/// <summary>
/// The desktop window: polls input, runs the frame loop at the target rate (with vertical sync only when the application asks for it),
/// then draws the layers in order and records the frame's time. F11 toggles the application's full screen. On a software
/// rasteriser the next frame is updated while the pixels of the one just drawn are still being filled in.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    public static readonly Color DefaultClearColor = new(0.58f, 0.72f, 1f, 1f);

    private readonly RaylibInput input = new();
    private readonly List<IFrameRenderer> renderers = new();
    private readonly RaylibApplication application;
    private readonly HashSet<string> reportedFailures = new();
    private readonly List<(KeyboardKey Key, Action Action)> keyActions = new();
    private bool windowOpen;
    // On a software rasteriser the next frame is updated while its pixel threads finish the last one.
    private readonly FrameSequence frameSequence;
    private (int Width, int Height)? shownSize;

    public RaylibHost(WindowOptions options, RaylibApplication application, ILogger log)
    {
        this.application = application;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var (openWidth, openHeight) = options.OpeningSize;
        var renderer = Multisampling.OpenWindow(openWidth, openHeight, options.Title, ConfigFlags.ResizableWindow, options.Multisampling);
        var software = Multisampling.IsSoftwareRenderer(renderer);
        if (software) log.Info($"Software GL ({renderer}): drawing without multisampling (--msaa on asks for it).");
        frameSequence = new FrameSequence(overlapped: software);
        windowOpen = true;
        if (options.Icon is { } icon) WindowIcon.Apply(icon);
        FitToMonitor(options);
        // Escape belongs to the game, not to closing the window.
        RL.SetExitKey(KeyboardKey.Null);
        application.ApplyToWindow();
        if (options.FullScreen) application.FullScreen = true;
    }

    public void AddRenderer(IFrameRenderer renderer) => renderers.Add(renderer);

    /// <summary>Times of the frames shown so far, from the end of one frame to the end of the next.</summary>
    public FrameStatistics Statistics { get; } = new();

    /// <summary>A key of the window's own (not the game's), acted on when pressed.</summary>
    public void AddKeyAction(KeyboardKey key, Action action) => keyActions.Add((key, action));

    /// <summary>A default window too large for its monitor shrinks into the work area and is centred there.</summary>
    private static void FitToMonitor(WindowOptions options)
    {
        var monitor = RL.GetCurrentMonitor();
        int monitorWidth = RL.GetMonitorWidth(monitor), monitorHeight = RL.GetMonitorHeight(monitor);
        var (width, height) = options.SizeOn(monitorWidth, monitorHeight);
        if ((width, height) == options.OpeningSize) return;
        RL.SetWindowSize(width, height);
        var origin = RL.GetMonitorPosition(monitor);
        RL.SetWindowPosition((int)origin.X + (monitorWidth - width) / 2, (int)origin.Y + (monitorHeight - height) / 2);
    }

    /// <summary>Runs until the window closes, the game quits, or <paramref name="shouldStop"/> says so.
    /// With <paramref name="frames"/> (a replay) each frame's input and time step come from it instead of
    /// the keyboard, mouse and clock, until it has none left.</summary>
    public void Run(FrameLoop loop, Func<bool>? shouldStop = null, Action? afterDraw = null,
        Func<(InputSnapshot Input, float DeltaTime)?>? frames = null)
    {
        var frameEnded = Stopwatch.GetTimestamp();
        frameSequence.Run(
            keepGoing: () => !RL.WindowShouldClose() && !application.QuitRequested && !(shouldStop?.Invoke() ?? false),
            update: () => UpdateFrame(loop, frames),
            draw: () => DrawFrame(loop.Scene),
            handOver: GlFlush.HandOver,
            present: () =>
            {
                RL.EndDrawing();
                var now = Stopwatch.GetTimestamp();
                Statistics.Record(Stopwatch.GetElapsedTime(frameEnded, now).TotalSeconds);
                frameEnded = now;
                afterDraw?.Invoke();
            });
    }

    private void DrawFrame(Scene.Scene scene)
    {
        RL.BeginDrawing();
        FrameClear.To(ToNative(scene.MainCamera?.ClearColor ?? DefaultClearColor));
        EachLayer(scene, (renderer, width, height) => renderer.Draw(scene, width, height));
    }

    /// <summary>Runs one step of every layer at the window's size; a layer that fails loses its frame, not the game.</summary>
    private void EachLayer(Scene.Scene scene, Action<IFrameRenderer, int, int> step)
    {
        var (width, height) = (RL.GetRenderWidth(), RL.GetRenderHeight());
        foreach (var renderer in renderers)
        {
            try
            {
                step(renderer, width, height);
            }
            catch (Exception e)
            {
                Report(scene, renderer.GetType().Name, e);
            }
        }
    }

    /// <summary>Polls input, runs one step of the frame loop and prepares the layers for drawing it; false
    /// when a replay has no frame left.</summary>
    private bool UpdateFrame(FrameLoop loop, Func<(InputSnapshot Input, float DeltaTime)?>? frames)
    {
        // The window's own keys work during a replay too.
        var snapshot = input.Poll();
        if (input.WasPressed(KeyboardKey.F11)) application.FullScreen = !application.FullScreen;
        foreach (var (key, action) in keyActions)
            if (input.WasPressed(key)) action();
        // A stalled frame (window drag, debugger) must not teleport the world.
        var delta = Math.Min(RL.GetFrameTime(), 0.1f);
        if (frames is not null)
        {
            if (frames() is not { } next) return false;
            (snapshot, delta) = next;
        }
        try
        {
            loop.RunFrame(snapshot, delta);
        }
        catch (Exception e)
        {
            Report(loop.Scene, "the frame loop", e);
        }
        EachLayer(loop.Scene, (renderer, width, height) => renderer.Prepare(loop.Scene, width, height));
        return true;
    }

    /// <summary>Logs the first failure of each place, so a failure repeated every frame does not flood the log.</summary>
    private void Report(Scene.Scene scene, string where, Exception e)
    {
        if (reportedFailures.Add(where + e.GetType().FullName))
            scene.Platform.Log.Error($"{where} failed; the game goes on.", e);
    }

    /// <summary>
    /// Draws the scene with the host's layers into an off-screen picture of the given size and saves
    /// it as a PNG, so a picture of any window shape needs no window of that shape.
    /// </summary>
    public void SavePicture(Scene.Scene scene, int width, int height, string path)
    {
        var target = RL.LoadRenderTexture(width, height);
        try
        {
            RL.BeginTextureMode(target);
            FrameClear.To(ToNative(scene.MainCamera?.ClearColor ?? DefaultClearColor));
            foreach (var renderer in renderers) renderer.Draw(scene, width, height);
            RL.EndTextureMode();
            // A render texture's rows run bottom to top; flipping replaces the image's pixels.
            var rows = RL.LoadImageFromTexture(target.Texture);
            RL.ImageFlipVertical(ref rows);
            using var image = new NativeImage(rows);
            RL.ExportImage(image.Image, path);
        }
        finally
        {
            RL.UnloadRenderTexture(target);
        }
    }

    /// <summary>Resizes the window to <paramref name="width"/> × <paramref name="height"/> pixels when that
    /// size is new and the window not in full screen; a size larger than the monitor shrinks into it, keeping
    /// its proportions, and the picture scales with it.</summary>
    public void ShowAtSize(int width, int height)
    {
        if (RL.IsWindowFullscreen() || shownSize == (width, height)) return;
        shownSize = (width, height);
        var monitor = RL.GetCurrentMonitor();
        var (fitWidth, fitHeight) = new WindowOptions(width, height, FitMonitor: true).SizeOn(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        if ((RL.GetRenderWidth(), RL.GetRenderHeight()) != (fitWidth, fitHeight)) RL.SetWindowSize(fitWidth, fitHeight);
    }

    public static void TakeScreenshot(string path)
    {
        using var image = new NativeImage(RL.LoadImageFromScreen());
        RL.ExportImage(image.Image, path);
    }

    /// <summary>The colour quantised as a texel is, so drawn and painted colours agree.</summary>
    public static Raylib_cs.Color ToNative(Color c)
    {
        var texel = Rendering.Rgba32.From(c);
        return new(texel.R, texel.G, texel.B, texel.A);
    }

    public void Dispose()
    {
        if (!windowOpen) return;
        windowOpen = false;
        RL.CloseWindow();
    }

    private sealed class NativeImage(Image image) : IDisposable
    {
        public Image Image { get; } = image;
        public void Dispose() => RL.UnloadImage(Image);
    }
}
