using System.Diagnostics;
using Raylib_cs;
using Volkaris.Engine.Platform;

namespace Volkaris.Engine.Raylib;

/// <summary>Application services of the desktop window.</summary>
public sealed class RaylibApplication(ILogger log) : IApplicationServices
{
    private int targetFrameRate = 120;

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

    /// <summary>The window never waits for vertical sync; the loop paces itself at the target rate.</summary>
    public int VSyncCount { get; set; }

    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;
    public ISet<ScreenOrientation> AllowedOrientations { get; } = new HashSet<ScreenOrientation>();
    public int ScreenWidth => Raylib_cs.Raylib.IsWindowReady() ? Raylib_cs.Raylib.GetRenderWidth() : 0;
    public int ScreenHeight => Raylib_cs.Raylib.IsWindowReady() ? Raylib_cs.Raylib.GetRenderHeight() : 0;
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// A requested resolution arrives before the window opens; the window's own size options win,
    /// so a player's --window choice is kept.
    /// </summary>
    public (int Width, int Height)? RequestedResolution { get; private set; }

    public void SetResolution(int width, int height, bool fullScreenWindow) => RequestedResolution = (width, height);

    public void Quit() => QuitRequested = true;

    public void OpenUrl(string url)
    {
        try
        {
            // The address is one argument of the opener, never parsed by a shell.
            var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
            Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"The address could not be opened: {e.Message}");
        }
    }
}
