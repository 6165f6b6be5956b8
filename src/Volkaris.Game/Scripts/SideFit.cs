namespace Volkaris.Game;

/// <summary>
/// A row of the window-shape layer's own table: elements of one parent that, on a screen too narrow
/// for them, shrink together about the first one's centre, as one picture, until they keep
/// <see cref="Gap"/> units from both sides of the screen. Where they fit they keep their own size.
/// </summary>
public sealed record SideFit(float Gap, params string[] Paths)
{
    public static readonly IReadOnlyList<SideFit> Landscape =
    [
        // 2200 wide, the level label and "退出" at its ends: a window squarer than about 6:5 shows less
        // than that (down to the 2133 kept in view). The gap leaves room for the banner's drop shadow.
        new(16, "LevelHud/TopHud", "LevelHud/LevelLabel"),
        new(16, "MainMenu/HeaderStripe"),
    ];

    // The upright canvas keeps the layouts' full width in view.
    public static readonly IReadOnlyList<SideFit> Portrait = [];
}
