using Volkaris.Engine.Platform;

namespace Volkaris.Engine.Hosting;

/// <summary>Application services without a window: requests are recorded so tests can check them.</summary>
public sealed class HeadlessApplication : IApplicationServices
{
    private readonly List<string> openedUrls = new();

    public PlatformKind Platform { get; set; } = PlatformKind.Desktop;
    public bool PortraitProfile { get; set; }
    public int TargetFrameRate { get; set; } = -1;
    public int VSyncCount { get; set; } = 1;
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;
    public ISet<ScreenOrientation> AllowedOrientations { get; } = new HashSet<ScreenOrientation>();
    public int ScreenWidth { get; set; } = 1600;
    public int ScreenHeight { get; set; } = 1000;
    public bool FullScreenWindow { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <summary>Full screen as the game asked for it; a test may set it as a key of the window's own would.</summary>
    public bool FullScreen { get; set; }
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    public void SetResolution(int width, int height, bool fullScreenWindow)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        FullScreenWindow = fullScreenWindow;
    }

    /// <summary>
    /// Only raises a flag that stays up for the life of this object; whoever drives the frames has
    /// to check it and stop.
    /// </summary>
    public void Quit() => QuitRequested = true;

    public void OpenUrl(string url) => openedUrls.Add(url);
}
