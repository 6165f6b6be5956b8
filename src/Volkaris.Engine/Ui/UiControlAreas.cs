using System.Numerics;
using Volkaris.Engine.Scene;

namespace Volkaris.Engine.Ui;

/// <summary>
/// Where the shown controls lie on the screen, so something drawn apart from the interface (the frame
/// statistics) can keep out of their way.
/// </summary>
public static class UiControlAreas
{
    /// <summary>Fills <paramref name="into"/> with the screen boxes, in pixels with y up, of the shown controls of the overlays.</summary>
    public static void Collect(Scene.Scene scene, List<UiCanvas> canvases, List<(Vector2 Min, Vector2 Max)> into)
    {
        into.Clear();
        UiCanvases.Collect(scene, canvases);
        foreach (var canvas in canvases)
            if (canvas.Mode == UiCanvasMode.Overlay && canvas.Node.GetComponent<UiNode>() is { } root)
                Walk(root.Node, canvas.ScaleFactor, into);
    }

    private static void Walk(SceneNode node, float scale, List<(Vector2 Min, Vector2 Max)> into)
    {
        if (!node.ActiveSelf) return;
        if (node.GetComponent<UiNode>() is { } ui && IsControl(node))
        {
            var (min, max) = ui.CanvasBounds;
            into.Add((min * scale, max * scale));
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], scale, into);
    }

    private static bool IsControl(SceneNode node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IUiFocusable) return true;
        return false;
    }

    /// <summary>
    /// The lower-left corner for a box of <paramref name="size"/> kept <paramref name="margin"/> from the
    /// screen's edges: the first of the bottom-left, bottom-right, top-left and top-right corners where
    /// it covers none of <paramref name="areas"/>, or else the corner where it covers the least.
    /// </summary>
    public static Vector2 FreeCorner(Vector2 screen, Vector2 size, float margin, IReadOnlyList<(Vector2 Min, Vector2 Max)> areas)
    {
        Span<Vector2> corners =
        [
            new(margin, margin),
            new(screen.X - margin - size.X, margin),
            new(margin, screen.Y - margin - size.Y),
            new(screen.X - margin - size.X, screen.Y - margin - size.Y),
        ];
        var best = corners[0];
        float bestCovered = float.MaxValue;
        foreach (var corner in corners)
        {
            float covered = 0f;
            foreach (var (min, max) in areas)
            {
                var overlap = Vector2.Min(corner + size, max) - Vector2.Max(corner, min);
                if (overlap.X > 0f && overlap.Y > 0f) covered += overlap.X * overlap.Y;
            }
            if (covered == 0f) return corner;
            if (covered < bestCovered) (best, bestCovered) = (corner, covered);
        }
        return best;
    }
}
