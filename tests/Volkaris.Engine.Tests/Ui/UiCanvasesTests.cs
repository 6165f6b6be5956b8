/*
 * Checks which canvases UiCanvases.Collect lists for a scene, and in what order. Canvas puts each
 * one on a node of its own in the headless host's scene, and Shown collects them and returns the
 * node names, so a test compares whole sequences. Canvases of equal sort order keep the order they
 * were added in, so the order of the Canvas calls matters.
 */
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Ui;

namespace Volkaris.Engine.Tests.Ui;

public class UiCanvasesTests
{
    private readonly HeadlessHost host = new();
    private readonly List<UiCanvas> shown = new();

    private UiCanvas Canvas(string name, int sortOrder, Engine.Scene.SceneNode? parent = null)
    {
        var canvas = UiCanvas.AddTo(parent?.CreateChild(name) ?? host.Scene.CreateNode(name), UiCanvasMode.Overlay);
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    private string[] Shown()
    {
        // Collect replaces what the list held, so repeated calls do not pile up and a test can
        // read shown afterwards.
        UiCanvases.Collect(host.Scene, shown);
        return shown.Select(c => c.Node.Name).ToArray();
    }

    [Fact]
    public void TheShownCanvasesComeBySortOrderThenCreationOrderAndFollowActivationAndDestruction()
    {
        var holder = host.Scene.CreateNode("holder");
        Canvas("top", 100);
        var nested = Canvas("nested", 0, holder);
        Canvas("first", 0);
        var doomed = Canvas("doomed", 5);
        Assert.Equal(new[] { "nested", "first", "doomed", "top" }, Shown());

        holder.SetActive(false);
        doomed.Node.Destroy();
        // Destroyed means gone at once, even before the frame ends.
        Assert.Equal(new[] { "first", "top" }, Shown());
        host.Step();
        Assert.Equal(new[] { "first", "top" }, Shown());
        Assert.DoesNotContain(doomed, host.Scene.Canvases);

        // Shown again, nested returns to its place before first: its rank comes from its creation,
        // not its activation.
        holder.SetActive(true);
        Assert.Equal(new[] { "nested", "first", "top" }, Shown());
        Assert.Equal(3, host.Scene.Canvases.Count);
        Assert.Same(nested, shown[0]);
    }

    /// <summary>Makes a canvas of its own at its creation call, as a screen builder does.</summary>
    private sealed class CanvasMaker : Engine.Scene.Component
    {
        protected internal override void Created() => UiCanvas.AddTo(Scene.CreateNode("made"), UiCanvasMode.Overlay);
    }

    [Fact]
    public void CanvasesOfALoadBatchKeepTheOrderTheyWereAddedInWhateverTheirCreationCallsMake()
    {
        using (host.Scene.BeginLoad())
        {
            Canvas("a", 0);
            // The maker's canvas is made when the batch ends and creation calls run, so it lands
            // after b.
            host.Scene.CreateNode("maker").AddComponent<CanvasMaker>();
            Canvas("b", 0);
        }
        Canvas("c", 0);
        Assert.Equal(new[] { "a", "b", "made", "c" }, Shown());
    }
}
