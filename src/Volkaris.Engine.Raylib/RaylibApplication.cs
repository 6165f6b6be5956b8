using System.Diagnostics;
using Raylib_cs;
using Volkaris.Engine.Platform;

namespace Volkaris.Engine.Raylib;

/// <summary>Application services of the desktop window.</summary>
public sealed class RaylibApplication(ILogger log) : IApplicationServices
{
    private int targetFrameRate = 120;
    private int vSyncCount;
    private bool fullScreenWanted;
    private (int Width, int Height) windowedSize;

    public PlatformKind Platform { get; init; } = PlatformKind.Desktop;
    public bool PortraitProfile { get; init; }

    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            targetFrameRate = value;
            if (Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, value));
        }
    }

    /// <summary>0: the window never waits for vertical sync and the loop paces itself at the target rate;
    /// above 0 every buffer swap waits for the display.</summary>
    public int VSyncCount
    {
        get => vSyncCount;
        set
        {
            vSyncCount = value;
            if (Raylib_cs.Raylib.IsWindowReady()) ApplySwapInterval();
        }
    }

    /// <summary>A desktop window never turns with its screen, so the locked orientation holds by itself.</summary>
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;

    public ISet<ScreenOrientation> AllowedOrientations { get; } = new HashSet<ScreenOrientation>();
    public int ScreenWidth => Raylib_cs.Raylib.IsWindowReady() ? Raylib_cs.Raylib.GetRenderWidth() : 0;
    public int ScreenHeight => Raylib_cs.Raylib.IsWindowReady() ? Raylib_cs.Raylib.GetRenderHeight() : 0;
    public bool QuitRequested { get; private set; }

    /// <summary>The window size the game asked for before the window opened; none until it asks.</summary>
    public (int Width, int Height)? RequestedWindowSize { get; private set; }

    /// <summary>
    /// Kept for the window still to open, which takes it unless its player chose a size; an open window
    /// keeps the size its player gave it (resizing and F11).
    /// </summary>
    public void SetResolution(int width, int height, bool fullScreenWindow) => RequestedWindowSize = (width, height);

    /// <summary>
    /// The window over the whole monitor, or back at the size it had before. Asked before the window
    /// opens, it is applied when it does.
    /// </summary>
    public bool FullScreen
    {
        get => Raylib_cs.Raylib.IsWindowReady() ? Raylib_cs.Raylib.IsWindowFullscreen() : fullScreenWanted;
        set
        {
            fullScreenWanted = value;
            if (Raylib_cs.Raylib.IsWindowReady() && value != Raylib_cs.Raylib.IsWindowFullscreen()) ToggleFullScreen();
        }
    }

    /// <summary>Gives the frame rate, the vertical sync and the full screen asked for before the window opened to the new window.</summary>
    internal void ApplyToWindow()
    {
        Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, targetFrameRate));
        ApplySwapInterval();
        if (fullScreenWanted != Raylib_cs.Raylib.IsWindowFullscreen()) ToggleFullScreen();
    }

    private void ToggleFullScreen()
    {
        if (Raylib_cs.Raylib.IsWindowFullscreen())
        {
            Raylib_cs.Raylib.ToggleFullscreen();
            // Full screen took the monitor's size as the window's own; the window gets back its earlier size.
            Raylib_cs.Raylib.SetWindowSize(windowedSize.Width, windowedSize.Height);
            return;
        }
        windowedSize = (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        Raylib_cs.Raylib.SetWindowSize(Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor));
        Raylib_cs.Raylib.ToggleFullscreen();
    }

    private void ApplySwapInterval()
    {
        if (vSyncCount > 0) Raylib_cs.Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib_cs.Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    public void Quit() => QuitRequested = true;

    public void OpenUrl(string url)
    {
        try
        {
            Process.Start(DesktopPlatform.Current.LinkOpener(url))?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"The address could not be opened: {e.Message}");
        }
    }
}
