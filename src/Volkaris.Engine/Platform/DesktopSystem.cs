namespace Volkaris.Engine.Platform;

/// <summary>The desktops the game runs on. The BSDs live like Linux (XDG folders, fontconfig, X11), so they count as it.</summary>
public enum DesktopSystem
{
    Linux,
    Windows,
    MacOS,
}
