using Volkaris.Engine.Scene;

namespace Volkaris.Engine.Rendering;

/// <summary>Draws one unit primitive with one material, placed by its node's transform.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveKind Primitive { get; set; } = PrimitiveKind.Cube;

    /// <summary>The renderer's own material; a fresh default one until the owner assigns another.</summary>
    public Material Material { get; set; } = new();
}
