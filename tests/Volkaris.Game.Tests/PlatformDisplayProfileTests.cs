/*
 * Checks how the platform kind and the portrait profile flag together decide the layout, the
 * reference size, the canvas match and the screen lock. One table feeds both theories, and each
 * case builds its own HeadlessApplication, so nothing carries over between rows. The first theory
 * only reads the profile; the second applies the lock and then reads what it changed on the
 * application.
 */
using System.Numerics;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Platform;

namespace Volkaris.Game.Tests;

public class PlatformDisplayProfileTests
{
    /// <summary>
    /// The last value is the expected portrait answer. The phone rows leave the profile flag off,
    /// so the platform alone must give portrait; on the desktop the flag decides.
    /// </summary>
    public static TheoryData<PlatformKind, bool, bool> Platforms => new()
    {
        { PlatformKind.Android, false, true },
        { PlatformKind.IPhone, false, true },
        { PlatformKind.Desktop, false, false },
        { PlatformKind.Desktop, true, true },
    };

    [Theory]
    [MemberData(nameof(Platforms))]
    public void PhonesAndThePortraitProfileGetThePortraitReferenceMatchedOnWidthAndOthersHalfOnWidthHalfOnHeight(PlatformKind kind, bool portraitProfile, bool portrait)
    {
        var application = new HeadlessApplication { Platform = kind, PortraitProfile = portraitProfile };

        Assert.Equal(portrait, PlatformDisplayProfile.IsMobilePortrait(application));
        Assert.Equal(portrait ? new Vector2(1272, 2800) : new Vector2(2560, 1600), PlatformDisplayProfile.ReferenceResolution(application));
        Assert.Equal(portrait ? 0f : 0.5f, PlatformDisplayProfile.CanvasMatch(application));
    }

    [Theory]
    [MemberData(nameof(Platforms))]
    public void TheLockAllowsOnlyTheProfilesOrientationAndSizesTheWindowAwayFromPhones(PlatformKind kind, bool portraitProfile, bool portrait)
    {
        var application = new HeadlessApplication { Platform = kind, PortraitProfile = portraitProfile, ScreenWidth = 720, ScreenHeight = 1584 };
        // This orientation belongs to neither profile, so the checks below pass only if the lock
        // empties the list before adding its own.
        application.AllowedOrientations.Add(ScreenOrientation.PortraitUpsideDown);

        ScreenOrientationLocker.ApplyOrientation(application);

        if (portrait)
        {
            Assert.Equal([ScreenOrientation.Portrait], application.AllowedOrientations);
            Assert.Equal(ScreenOrientation.Portrait, application.Orientation);
            // The size is still the one set above, for the desktop portrait row too.
            Assert.Equal((720, 1584, false), (application.ScreenWidth, application.ScreenHeight, application.FullScreenWindow));
        }
        else
        {
            Assert.Equal(
                new HashSet<ScreenOrientation> { ScreenOrientation.LandscapeLeft, ScreenOrientation.LandscapeRight },
                application.AllowedOrientations);
            Assert.Equal(ScreenOrientation.LandscapeLeft, application.Orientation);
            Assert.Equal((2560, 1600, true), (application.ScreenWidth, application.ScreenHeight, application.FullScreenWindow));
        }
    }
}
