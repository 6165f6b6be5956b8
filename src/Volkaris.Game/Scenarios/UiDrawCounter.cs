using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Ui;

namespace Volkaris.Game;

/// <summary>Does what a drawing backend asks of each graphic of a canvas, short of drawing, and counts its quads
/// and its draw calls: one per change of texture.</summary>
public sealed class UiDrawCounter : IUiPainter
{
    private object? bound;
    private float rasterScale;

    public int Quads { get; private set; }
    public int DrawCalls { get; private set; }

    /// <summary>Walks <paramref name="canvas"/> in drawing order; the counts are that walk's.</summary>
    public int Count(UiCanvas canvas)
    {
        (Quads, DrawCalls, bound, rasterScale) = (0, 0, null, canvas.ScaleFactor);
        UiDrawOrder.Walk(canvas.Root, this);
        return Quads;
    }

    public void Paint(UiGraphic graphic, Vector2 offset, Color color)
    {
        _ = graphic.UiNode.LocalToCanvas;
        switch (graphic)
        {
            case UiImage image:
                var quads = image.Quads;
                if (quads.Length > 0) Bind((object?)image.Sprite?.Texture ?? this);
                Quads += quads.Length;
                break;
            case UiText text:
                foreach (var glyph in text.UpdateLayout(rasterScale).Quads)
                {
                    Bind(glyph.Page);
                    Quads++;
                }
                break;
        }
    }

    public void PaintCaret(UiText text) => Quads++;

    private void Bind(object texture)
    {
        if (ReferenceEquals(texture, bound)) return;
        bound = texture;
        DrawCalls++;
    }
}
