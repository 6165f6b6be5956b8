using System.Numerics;

namespace Volkaris.Game;

/// <summary>
/// Where an element sits in a layout table: its centre's offset from the parent's centre and its
/// size, in the canvas's reference units, y up.
/// </summary>
public readonly record struct UiBox(float X, float Y, float Width, float Height)
{
    public Vector2 Centre => new(X, Y);
    public Vector2 Size => new(Width, Height);
}
