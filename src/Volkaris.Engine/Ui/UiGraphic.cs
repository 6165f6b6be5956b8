using Volkaris.Engine.Scene;

namespace Volkaris.Engine.Ui;

/// <summary>Something drawn in a UI node's rectangle: an image or a text. One per node.</summary>
public abstract class UiGraphic : Component
{
    private UiNode? uiNode;

    /// <summary>Multiplied into the sprite's or the glyphs' colours.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit it; only graphics that do are targets of pointer events.</summary>
    public bool ReceivesPointerHits { get; set; } = true;

    /// <summary>A hidden graphic is neither drawn nor hit; a toggle hides its check graphic this way.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>The colour a button or toggle lays over <see cref="Color"/> for its state.</summary>
    internal Color StateTint { get; set; } = Color.White;

    /// <summary>The colour it is drawn with.</summary>
    public Color DrawColor => Color * StateTint;

    public UiNode UiNode => uiNode ??= Node.GetComponent<UiNode>()
        ?? throw new InvalidOperationException($"'{Node.Name}' carries a graphic but no UiNode.");
}
