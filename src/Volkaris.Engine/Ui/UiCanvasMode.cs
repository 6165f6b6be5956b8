namespace Volkaris.Engine.Ui;

public enum UiCanvasMode
{
    /// <summary>Drawn over the 3D view in screen space, scaled from its reference resolution.</summary>
    Overlay,

    /// <summary>Drawn in the 3D world at its scene node's transform, one canvas unit per node unit, with depth.</summary>
    World,
}
