/*
 * Picks portrait or landscape by PlatformDisplayProfile's test, so a desktop window on the phone
 * profile is also held upright; only the landscape path goes on to request a window size.
 */
using Volkaris.Engine.Platform;

namespace Volkaris.Game;

/// <summary>Locks phones upright and everything else to landscape, once, before the first scene loads.</summary>
public static class ScreenOrientationLocker
{
    public static void ApplyOrientation(IApplicationServices application)
    {
        // Edited in place: without the clear, orientations allowed earlier would stay beside the
        // new ones.
        var allowed = application.AllowedOrientations;
        allowed.Clear();
        if (PlatformDisplayProfile.IsMobilePortrait(application))
        {
            allowed.Add(ScreenOrientation.Portrait);
            application.Orientation = ScreenOrientation.Portrait;
            return;
        }
        allowed.Add(ScreenOrientation.LandscapeLeft);
        allowed.Add(ScreenOrientation.LandscapeRight);
        application.Orientation = ScreenOrientation.LandscapeLeft;
        PlatformDisplayProfile.Apply(application);
    }
}
