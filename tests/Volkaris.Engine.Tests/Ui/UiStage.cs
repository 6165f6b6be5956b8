using System.Numerics;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Input;
using Volkaris.Engine.Ui;

namespace Volkaris.Engine.Tests.Ui;

/// <summary>A headless scene with an event system and an overlay canvas of one unit per pixel on a 1600 × 1000 screen.</summary>
internal sealed class UiStage
{
    public UiStage()
    {
        Events = UiEventSystem.Install(Host.Scene);
        Canvas = UiCanvas.AddTo(Host.Scene.CreateNode("Canvas"), UiCanvasMode.Overlay);
    }

    public HeadlessHost Host { get; } = new();
    public UiEventSystem Events { get; }
    public UiCanvas Canvas { get; }
    public UiNode Root => Canvas.Root;

    /// <summary>A fixed-size node centred on <paramref name="centre"/> of the parent (offset from its centre).</summary>
    public static UiNode Box(UiNode parent, string name, Vector2 centre, Vector2 size)
    {
        var node = parent.CreateChild(name);
        node.Place(centre, size);
        return node;
    }

    /// <summary>A box with an image that receives hits (or not).</summary>
    public static UiImage Panel(UiNode parent, string name, Vector2 centre, Vector2 size, bool hits = true)
    {
        var image = Box(parent, name, centre, size).Node.AddComponent<UiImage>();
        image.ReceivesPointerHits = hits;
        return image;
    }

    /// <summary>A screen point given as an offset from the screen's centre.</summary>
    public static Vector2 Screen(float x, float y) => new(800f + x, 500f + y);

    public void Hover(Vector2 at) => Host.Step(new InputSnapshot(mousePosition: at));

    public void Press(Vector2 at) => Host.Step(new InputSnapshot(mousePosition: at, mousePressed: true));

    public void Release(Vector2 at) => Host.Step(new InputSnapshot(mousePosition: at, mouseReleased: true));

    public void Click(Vector2 at)
    {
        Press(at);
        Release(at);
    }
}
