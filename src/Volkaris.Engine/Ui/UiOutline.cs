using System.Numerics;

namespace Volkaris.Engine.Ui;

/// <summary>Four copies behind the graphic, one per diagonal: (±x, ±y) of the distance.</summary>
public sealed class UiOutline : UiEffect
{
    public override int CopyCount => 4;

    public override Vector2 CopyOffset(int copy) => copy switch
    {
        0 => Distance,
        1 => new Vector2(Distance.X, -Distance.Y),
        2 => new Vector2(-Distance.X, Distance.Y),
        _ => -Distance,
    };
}
