using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>
/// Assembles every 3D model of the game from primitive parts, each with a lit material of its own,
/// and clears a node's children so a model can be rebuilt.
/// </summary>
public static class ModelFactory
{
    /// <summary>Name of the lit shader the materials use; a shader whose name contains it takes the full surface.</summary>
    public const string LitShaderName = "Volkaris/Lit";

    /// <summary>Emission is toned down so glowing parts read as lit, not as holes in the picture.</summary>
    public const float EmissionScale = 0.35f;

    // Shaders are immutable built-ins, so one lookup serves the whole run.
    private static Shader? cachedShader;

    /// <summary>One model part under <paramref name="parent"/>: placed in local terms, unrotated, with its own material.</summary>
    public static SceneNode Primitive(
        PrimitiveKind kind, string name, SceneNode parent, Vector3 localPosition, Vector3 localScale,
        Color color, float metallic, float smoothness, Color? emission = null, bool transparent = false)
    {
        var node = parent.CreateChild(name);
        node.LocalPosition = localPosition;
        node.LocalScale = localScale;
        var material = transparent
            ? TransparentMaterial(color, metallic, smoothness, emission)
            : Material(color, metallic, smoothness, emission);
        // Set after adding: a renderer does nothing at creation, and a closure per part would cost more than the part.
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Primitive = kind;
        renderer.Material = material;
        return node;
    }

    public static Material Material(Color color, float metallic, float smoothness, Color? emission = null) =>
        Create(color, metallic, smoothness, emission, transparent: false);

    public static Material TransparentMaterial(Color color, float metallic, float smoothness, Color? emission = null) =>
        Create(color, metallic, smoothness, emission, transparent: true);

    /// <summary>
    /// Writes the surface into <paramref name="material"/>. A material of any other shader keeps only
    /// its base colour.
    /// </summary>
    public static void ApplySurface(
        Material material, Shader? shader, Color color, float metallic, float smoothness, Color? emission, bool transparent)
    {
        material.BaseColor = color;
        if (shader is null || !shader.Name.Contains(LitShaderName, StringComparison.Ordinal)) return;

        material.Metallic = metallic;
        material.Smoothness = smoothness;
        if (emission is { } glow) material.EnableEmission(glow * EmissionScale);
        else material.DisableEmission();
        if (transparent) material.SetAlphaBlended();
        else material.SetOpaque();
    }

    /// <summary>The lit shader, looked up once; the default material's shader when the lookup fails.</summary>
    public static Shader ResolveShader() => cachedShader ??= Shader.Find(LitShaderName) ?? new Material().Shader;

    /// <summary>Destroys every child of <paramref name="parent"/>, last first; they leave the tree at the end of the frame.</summary>
    public static void ClearChildren(SceneNode parent)
    {
        for (var i = parent.Children.Count - 1; i >= 0; i--) parent.Children[i].Destroy();
    }

    private static Material Create(Color color, float metallic, float smoothness, Color? emission, bool transparent)
    {
        var shader = ResolveShader();
        var material = new Material(shader);
        ApplySurface(material, shader, color, metallic, smoothness, emission, transparent);
        return material;
    }
}
