using System.Numerics;
using Volkaris.Engine.Scene;

namespace Volkaris.Engine.Ui;

/// <summary>
/// Makes the <see cref="UiNode"/> on the same scene node the root of a drawn interface.
/// An overlay canvas covers the screen; its units are screen pixels divided by <see cref="ScaleFactor"/>,
/// which follows the screen's size against <see cref="ReferenceResolution"/>. A world canvas sits
/// in the 3D scene at its scene node's transform; its root takes its own size and pivot there.
/// </summary>
public sealed class UiCanvas : Component
{
    private UiCanvasMode mode;
    private Vector2 referenceResolution;
    private float match;
    private Vector2 keepVisible;
    private Vector2 screenSize;

    public UiCanvasMode Mode
    {
        get => mode;
        set
        {
            if (mode == value) return;
            mode = value;
            Recompute();
        }
    }

    /// <summary>Overlay canvases draw in ascending order; among equals, in creation order.</summary>
    public int SortOrder { get; set; }

    /// <summary>The screen size the layout was made for; zero means one unit per pixel.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (referenceResolution == value) return;
            referenceResolution = value;
            Recompute();
        }
    }

    /// <summary>
    /// How the scale follows the screen: 0 by width alone, 1 by height alone, between them a blend
    /// on a logarithmic scale (0.5 on a screen twice as wide and equally high scales by √2).
    /// </summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set
        {
            value = GameMath.Clamp01(value);
            if (match == value) return;
            match = value;
            Recompute();
        }
    }

    /// <summary>
    /// An area, centred on the screen, that must stay whole in view: on a screen too narrow or too
    /// flat for it the scale shrinks below what the match gives. Zero keeps the match alone.
    /// </summary>
    public Vector2 KeepVisible
    {
        get => keepVisible;
        set
        {
            if (keepVisible == value) return;
            keepVisible = value;
            Recompute();
        }
    }

    /// <summary>
    /// How much larger than their own size the canvas's texts are drawn where their boxes have room
    /// (1: their own size; below 1 counts as 1): each grows up to this factor and no further than it fits.
    /// </summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>Screen pixels per canvas unit of an overlay canvas; 1 for a world canvas.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Raised whenever the scale or the root area may have changed, before anything is drawn at the new ones.</summary>
    public event Action? Rescaled;

    /// <summary>Density at which a world canvas's texts are rasterised, in pixels per canvas unit.</summary>
    public float WorldRasterScale { get; set; } = 2f;

    /// <summary>The root UI node this canvas draws.</summary>
    public UiNode Root => Node.GetComponent<UiNode>() ?? throw new InvalidOperationException($"Canvas '{Node.Name}' has no UiNode.");

    /// <summary>The rectangle the root is placed in: the whole screen for an overlay, a point for a world canvas.</summary>
    internal UiRect RootArea { get; private set; }

    /// <summary>Grows when the scale or the root area changes.</summary>
    internal int Version { get; private set; }

    /// <summary>Makes <paramref name="node"/> a canvas: adds its root UI node and the canvas.</summary>
    public static UiCanvas AddTo(SceneNode node, UiCanvasMode mode)
    {
        node.AddComponent<UiNode>();
        return node.AddComponent<UiCanvas>(c => c.mode = mode);
    }

    /// <summary>Tells an overlay canvas the screen's size in pixels; the host does it every frame.</summary>
    public void SetScreenSize(Vector2 pixels)
    {
        if (screenSize == pixels) return;
        screenSize = pixels;
        Recompute();
    }

    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / ScaleFactor;

    protected internal override void Created()
    {
        UiCanvases.Join(this);
        var application = Platform.Application;
        screenSize = new Vector2(application.ScreenWidth, application.ScreenHeight);
        Recompute();
    }

    protected internal override void Destroyed() => UiCanvases.Leave(this);

    private void Recompute()
    {
        ScaleFactor = mode == UiCanvasMode.Overlay ? ScaleFor(screenSize, referenceResolution, match, keepVisible) : 1f;
        RootArea = mode == UiCanvasMode.Overlay ? new UiRect(Vector2.Zero, screenSize / ScaleFactor) : default;
        Version++;
        Rescaled?.Invoke();
    }

    internal static float ScaleFor(Vector2 screen, Vector2 reference, float match, Vector2 keepVisible)
    {
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        var byWidth = MathF.Log2(screen.X / reference.X);
        var byHeight = MathF.Log2(screen.Y / reference.Y);
        var scale = MathF.Pow(2f, byWidth + (byHeight - byWidth) * match);
        if (keepVisible.X > 0f) scale = MathF.Min(scale, screen.X / keepVisible.X);
        if (keepVisible.Y > 0f) scale = MathF.Min(scale, screen.Y / keepVisible.Y);
        return scale;
    }
}
