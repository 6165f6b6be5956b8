namespace Volkaris.Engine.Rendering;

/// <summary>
/// The unit shapes, centred on their node: cube of edge 1, sphere of diameter 1, capsule and cylinder
/// 1 wide and 2 tall along local y. A part's size comes entirely from its node's scale.
/// </summary>
public enum PrimitiveKind
{
    Sphere = 0,
    Capsule = 1,
    Cylinder = 2,
    Cube = 3,
}
