namespace Volkaris.Engine.Rendering;

/// <summary>
/// The surface of one renderer. Every model part owns its own material, so changing one part's colour
/// never changes another's.
/// </summary>
public sealed class Material(Shader shader)
{
    /// <summary>Queue of solid geometry, drawn first.</summary>
    public const int OpaqueQueue = 2000;

    /// <summary>Queue of alpha-blended geometry, drawn after all opaque parts, back to front.</summary>
    public const int TransparentQueue = 3000;

    public Material() : this(Shader.Lit) { }

    public Shader Shader { get; } = shader;
    public Color BaseColor { get; set; } = Color.White;
    public float Metallic { get; set; }
    public float Smoothness { get; set; } = 0.5f;

    /// <summary>Light the surface gives off by itself, added after lighting; black while emission is off.</summary>
    public Color EmissionColor { get; private set; } = Color.Black;
    public bool EmissionEnabled { get; private set; }

    /// <summary>Blends with what is behind it by the base colour's alpha (source alpha, one minus source alpha).</summary>
    public bool AlphaBlended { get; private set; }

    /// <summary>Off while blended, so parts behind stay visible through it.</summary>
    public bool DepthWrite => !AlphaBlended;

    public int RenderQueue => AlphaBlended ? TransparentQueue : OpaqueQueue;

    public void EnableEmission(Color color)
    {
        EmissionEnabled = true;
        EmissionColor = color;
    }

    public void DisableEmission()
    {
        EmissionEnabled = false;
        EmissionColor = Color.Black;
    }

    /// <summary>
    /// Switches to alpha blending: no depth writes, so parts behind stay visible through it,
    /// and the transparent queue, drawn back to front after all opaque geometry.
    /// </summary>
    public void SetAlphaBlended() => AlphaBlended = true;

    public void SetOpaque() => AlphaBlended = false;
}
