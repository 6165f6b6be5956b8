using System.Numerics;

namespace Volkaris.Engine.Ui;

/// <summary>What a drawing backend does with the interface, called in drawing order by <see cref="UiDrawOrder"/>.</summary>
public interface IUiPainter
{
    /// <summary>Draws a graphic shifted by <paramref name="offset"/> (its node's units) in <paramref name="color"/>.</summary>
    void Paint(UiGraphic graphic, Vector2 offset, Color color);

    /// <summary>Draws the caret of a focused field after the end of its text.</summary>
    void PaintCaret(UiText text);
}
