using System.Numerics;

namespace Volkaris.Engine.Ui;

/// <summary>One copy behind the graphic, shifted by the distance.</summary>
public sealed class UiShadow : UiEffect
{
    public override int CopyCount => 1;

    public override Vector2 CopyOffset(int copy) => Distance;
}
