using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Platform;

namespace Volkaris.Game;

/// <summary>
/// Tells a phone held upright from everything else and gives the interface the matching reference
/// resolution and scaling. A desktop window may run the phone profile to try the portrait layouts.
/// </summary>
public static class PlatformDisplayProfile
{
    public const float MobilePortraitWidth = 1272f;
    public const float MobilePortraitHeight = 2800f;
    public const float DesktopLandscapeWidth = 2560f;
    public const float DesktopLandscapeHeight = 1600f;

    public static bool IsMobilePortrait(IApplicationServices application) =>
        application.Platform is PlatformKind.Android or PlatformKind.IPhone || application.PortraitProfile;

    public static Vector2 ReferenceResolution(IApplicationServices application) =>
        IsMobilePortrait(application)
            ? new Vector2(MobilePortraitWidth, MobilePortraitHeight)
            : new Vector2(DesktopLandscapeWidth, DesktopLandscapeHeight);

    /// <summary>
    /// Phones scale by width alone, other screens half by width and half by height;
    /// <see cref="KeepVisible"/> shrinks that further where the layouts would not fit.
    /// </summary>
    public static float CanvasMatch(IApplicationServices application) => IsMobilePortrait(application) ? 0f : 0.5f;

    /// <summary>
    /// What the layouts need in view, in reference units: the upright layouts' full width and the
    /// height their rows fill; in landscape the full height and the width of a 4:3 screen, the
    /// narrowest the landscape rows are laid out for. A screen of another shape shows more around it.
    /// </summary>
    public static Vector2 KeepVisible(IApplicationServices application) =>
        IsMobilePortrait(application)
            ? new Vector2(MobilePortraitWidth, 2780f)
            : new Vector2(DesktopLandscapeHeight * 4f / 3f, DesktopLandscapeHeight);

    /// <summary>Away from phones, asks for a 2560 × 1600 full-screen window.</summary>
    public static void Apply(IApplicationServices application)
    {
        if (IsMobilePortrait(application)) return;
        application.SetResolution(GameMath.RoundToInt(DesktopLandscapeWidth), GameMath.RoundToInt(DesktopLandscapeHeight), fullScreenWindow: true);
    }
}
