using Volkaris.Engine.Platform;

namespace Volkaris.Engine.Replay;

/// <summary>The window's application services, but with the screen size a replay recorded, so the game
/// lays out and hit-tests exactly as it did even when the window is not that size.</summary>
public sealed class RecordedScreen(IApplicationServices window) : IApplicationServices
{
    public PlatformKind Platform => window.Platform;
    public bool PortraitProfile => window.PortraitProfile;

    public int TargetFrameRate
    {
        get => window.TargetFrameRate;
        set => window.TargetFrameRate = value;
    }

    public int VSyncCount
    {
        get => window.VSyncCount;
        set => window.VSyncCount = value;
    }

    public ScreenOrientation Orientation
    {
        get => window.Orientation;
        set => window.Orientation = value;
    }

    public ISet<ScreenOrientation> AllowedOrientations => window.AllowedOrientations;
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>The size of the frame about to run.</summary>
    public void SetSize(int width, int height) => (ScreenWidth, ScreenHeight) = (width, height);

    public void SetResolution(int width, int height, bool fullScreenWindow) => window.SetResolution(width, height, fullScreenWindow);
    public void Quit() => window.Quit();
    public void OpenUrl(string url) => window.OpenUrl(url);
}
