namespace Volkaris.Engine.Platform;

public enum PlatformKind
{
    Desktop,
    Android,
    IPhone,
}

public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
}

/// <summary>What the application may ask of the platform it runs on.</summary>
public interface IApplicationServices
{
    PlatformKind Platform { get; }

    /// <summary>True when a desktop window runs the phone's upright profile, so its layouts can be tried there.</summary>
    bool PortraitProfile => false;

    /// <summary>Frames per second the loop aims for.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>0 turns vertical sync off.</summary>
    int VSyncCount { get; set; }

    ScreenOrientation Orientation { get; set; }

    /// <summary>Orientations the screen may rotate to by itself.</summary>
    ISet<ScreenOrientation> AllowedOrientations { get; }

    /// <summary>Current drawable size in pixels.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Asks for a screen resolution; a desktop window may keep the size its user chose.</summary>
    void SetResolution(int width, int height, bool fullScreenWindow);

    /// <summary>Whether the window covers the whole screen; a platform without windows keeps false.</summary>
    bool FullScreen
    {
        get => false;
        set { }
    }

    void Quit();

    /// <summary>Hands the address to the operating system's opener.</summary>
    void OpenUrl(string url);
}
