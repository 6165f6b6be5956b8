using System.Numerics;
using Volkaris.Engine.Scene;

namespace Volkaris.Engine.Ui;

/// <summary>
/// Draws copies of the graphic on the same node behind it, shifted and in <see cref="Color"/>
/// (its alpha times the graphic's). Effects added later are drawn further behind.
/// </summary>
public abstract class UiEffect : Component
{
    public Color Color { get; set; } = Color.Black.WithAlpha(0.5f);

    /// <summary>The shift in the node's units, y up.</summary>
    public Vector2 Distance { get; set; } = new(1f, -1f);

    public abstract int CopyCount { get; }

    public abstract Vector2 CopyOffset(int copy);
}
