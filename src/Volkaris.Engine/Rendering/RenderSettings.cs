namespace Volkaris.Engine.Rendering;

/// <summary>Scene-wide lighting: flat ambient light and linear fog by distance from the camera.</summary>
public sealed class RenderSettings
{
    public Color AmbientColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);
    public bool FogEnabled { get; set; }
    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Distance from the camera where the fog starts.</summary>
    public float FogStart { get; set; }

    /// <summary>Distance from the camera beyond which everything is fog colour.</summary>
    public float FogEnd { get; set; } = 300f;
}
