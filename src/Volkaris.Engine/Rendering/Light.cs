using Volkaris.Engine.Scene;

namespace Volkaris.Engine.Rendering;

public enum LightKind
{
    /// <summary>Parallel light shining along its node's +z.</summary>
    Directional,

    /// <summary>Light from its node's position, fading out at <see cref="Light.Range"/>.</summary>
    Point,
}

/// <summary>A light of the scene; its colour is scaled by its intensity.</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Distance at which a point light's contribution reaches zero.</summary>
    public float Range { get; set; } = 10f;
}
