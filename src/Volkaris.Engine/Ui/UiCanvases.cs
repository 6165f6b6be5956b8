namespace Volkaris.Engine.Ui;

/// <summary>The scene's canvases: each joins at creation and leaves with its node, so finding them walks only them.</summary>
public static class UiCanvases
{
    /// <summary>
    /// Fills <paramref name="into"/> with the shown canvases: ascending sort order, creation order
    /// among equals. Allocates nothing once the list has grown.
    /// </summary>
    public static void Collect(Scene.Scene scene, List<UiCanvas> into)
    {
        into.Clear();
        var canvases = scene.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.Node.ActiveInHierarchy) continue;
            var at = into.Count;
            while (at > 0 && into[at - 1].SortOrder > canvas.SortOrder) at--;
            into.Insert(at, canvas);
        }
    }

    internal static void Join(UiCanvas canvas)
    {
        // In creation order, even when a creation call runs late (a load batch).
        var canvases = canvas.Scene.Canvases;
        var at = canvases.Count;
        while (at > 0 && canvases[at - 1].Sequence > canvas.Sequence) at--;
        canvases.Insert(at, canvas);
    }

    internal static void Leave(UiCanvas canvas) => canvas.Scene.Canvases.Remove(canvas);
}
