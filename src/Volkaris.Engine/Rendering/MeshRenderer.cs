using Volkaris.Engine.Scene;

namespace Volkaris.Engine.Rendering;

/// <summary>Draws one unit primitive with one material, placed by its node's transform.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveKind Primitive { get; set; } = PrimitiveKind.Cube;

    private Material? material;

    /// <summary>The renderer's own material; a fresh default one until the owner assigns another (made only
    /// when asked for, since nearly every part is given its own at once).</summary>
    public Material Material
    {
        get => material ??= new Material();
        set => material = value;
    }
}
