namespace Volkaris.Game;

/// <summary>
/// A row of the window-shape layer's own table: an element that, on a screen narrower than the one
/// its layout is drawn for, moves in to keep <see cref="Gap"/> units between its side and the
/// screen's side, as it has there, instead of leaving the screen.
/// </summary>
public sealed record EdgeHold(string Path, float Gap)
{
    public static readonly IReadOnlyList<EdgeHold> Landscape =
    [
        // 1110 from the centre, 320 wide: 10 units in from the side of a 2560-wide screen.
        new("MainMenu/HighRefreshToggle", 10),
    ];

    public static readonly IReadOnlyList<EdgeHold> Portrait = [];
}
