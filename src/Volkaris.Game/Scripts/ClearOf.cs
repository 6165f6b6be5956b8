namespace Volkaris.Game;

/// <summary>
/// A row of the window-shape layer's own table: a box whose text may reach under a control beside
/// it, since at the layout's size the text stops short of it. Once the smallest size raises that
/// text, the box moves away from the control until it keeps <see cref="Gap"/> units from all the
/// control draws, its shadow included.
/// </summary>
public sealed record ClearOf(string Path, string Control, float Gap)
{
    // Upright the status line's area reaches under "退出"; raised, the line would run under the button.
    public static readonly IReadOnlyList<ClearOf> Portrait =
    [
        new("LevelHud/TopHud/Face/HudTextArea", "LevelHud/TopHud/退出", 6),
    ];

    public static readonly IReadOnlyList<ClearOf> Landscape = [];
}
