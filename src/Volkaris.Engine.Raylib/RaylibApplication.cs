using System.Diagnostics;
using Raylib_cs;
using Volkaris.Engine.Platform;

namespace Volkaris.Engine.Raylib;

/// <summary>Application services of the desktop window.</summary>
public sealed class RaylibApplication(ILogger log) : IApplicationServices
{
    private int targetFrameRate = 120;
    private int vSyncCount;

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

    /// <summary>Gives the frame rate and the vertical sync asked for before the window opened to the new window.</summary>
    internal void ApplyToWindow()
    {
        Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, targetFrameRate));
        ApplySwapInterval();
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
