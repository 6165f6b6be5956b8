namespace Volkaris.Engine.Ui;

/// <summary>Finds the canvases of a scene in drawing order, into a list the caller keeps.</summary>
public static class UiCanvases
{
    /// <summary>
    /// Fills <paramref name="into"/> with the shown canvases: ascending sort order, creation order
    /// among equals. Allocates nothing once the list has grown.
    /// </summary>
    public static void Collect(Scene.Scene scene, List<UiCanvas> into)
    {
        into.Clear();
        var components = scene.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not UiCanvas canvas || !canvas.Node.ActiveInHierarchy) continue;
            var at = into.Count;
            while (at > 0 && into[at - 1].SortOrder > canvas.SortOrder) at--;
            into.Insert(at, canvas);
        }
    }
}
