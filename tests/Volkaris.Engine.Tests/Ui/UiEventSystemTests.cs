/*
 * Checks which node UiEventSystem chooses for a pointer, and which events it sends there in what
 * order. Target makes an image with a PointerLog on its node, and these logs share the test's one
 * list, so the order of events between nodes can be compared as well. Input comes from the stage's
 * Click, Press, Release and Hover, or from snapshots stepped through the host. IsPointerOverUi is
 * asked directly and also counts graphics that have no handler.
 */
using System.Numerics;
using Volkaris.Engine.Input;
using Volkaris.Engine.Scene;
using Volkaris.Engine.Ui;

namespace Volkaris.Engine.Tests.Ui;

public class UiEventSystemTests
{
    private readonly UiStage stage = new();
    private readonly List<string> log = new();

    /// <summary>Writes every pointer event it hears as "Node:Event".</summary>
    private sealed class PointerLog : Component, IPointerHandler
    {
        /// <summary>
        /// Holds a list of its own until the AddComponent callback replaces it with the test's;
        /// without that step its events would not reach the assertions.
        /// </summary>
        public List<string> Log { get; set; } = new();
        public void OnPointerEnter(UiPointer pointer) => Log.Add($"{Node.Name}:Enter");
        public void OnPointerExit(UiPointer pointer) => Log.Add($"{Node.Name}:Exit");
        public void OnPointerDown(UiPointer pointer) => Log.Add($"{Node.Name}:Down");
        public void OnPointerUp(UiPointer pointer) => Log.Add($"{Node.Name}:Up");
        public void OnPointerClick(UiPointer pointer) => Log.Add($"{Node.Name}:Click");
    }

    private UiImage Target(UiNode parent, string name, Vector2 centre, Vector2 size, bool hits = true)
    {
        var image = UiStage.Panel(parent, name, centre, size, hits);
        image.Node.AddComponent<PointerLog>(l => l.Log = log);
        return image;
    }

    [Fact]
    public void AnEventSystemAddedToTheSceneTwiceStillSendsOneClick()
    {
        Target(stage.Root, "Button", Vector2.Zero, new Vector2(100, 100));
        // The stage's event system already takes input from this scene, so the second registration
        // must not make it handle each frame twice.
        stage.Host.Scene.AddInputConsumer(stage.Events);

        stage.Click(UiStage.Screen(0, 0));

        Assert.Equal(new[] { "Button:Enter", "Button:Down", "Button:Up", "Button:Click" }, log);
    }

    [Fact]
    public void AnEventSystemHearsThePointerUntilItsNodeIsDestroyed()
    {
        Target(stage.Root, "Button", Vector2.Zero, new Vector2(100, 100));
        stage.Click(UiStage.Screen(0, 0));
        Assert.Equal(new[] { "Button:Enter", "Button:Down", "Button:Up", "Button:Click" }, log);

        stage.Events.Node.Destroy();
        stage.Host.Step();
        // Cleared after the step, so that events sent while the node goes away do not count.
        log.Clear();
        // The pointer was last over the button, so moving off it and back would log an exit and an
        // enter if the system still listened.
        stage.Click(UiStage.Screen(300, 0));
        stage.Click(UiStage.Screen(0, 0));
        Assert.Empty(log);
    }

    [Fact]
    public void AnEventSystemAddedAsAPlainComponentHearsThePointer()
    {
        // Uses a host of its own, because the stage already comes with an event system. Here
        // AddComponent alone must connect the new one to the input.
        var host = new Hosting.HeadlessHost();
        var root = UiCanvas.AddTo(host.Scene.CreateNode("Canvas"), UiCanvasMode.Overlay).Root;
        Target(root, "Button", Vector2.Zero, new Vector2(100, 100));
        host.Scene.CreateNode("EventSystem").AddComponent<UiEventSystem>();

        host.Step(new InputSnapshot(mousePosition: UiStage.Screen(0, 0), mousePressed: true));
        host.Step(new InputSnapshot(mousePosition: UiStage.Screen(0, 0), mouseReleased: true));

        Assert.Equal(new[] { "Button:Enter", "Button:Down", "Button:Up", "Button:Click" }, log);
    }

    [Fact]
    public void TheTopmostReceiverGetsTheEvents()
    {
        Target(stage.Root, "Under", Vector2.Zero, new Vector2(200, 200));
        Target(stage.Root, "Over", Vector2.Zero, new Vector2(100, 100));

        stage.Click(UiStage.Screen(0, 0));
        // Over reaches 50 from the centre and Under 100, so a click at 80 misses the first and
        // lands on the second.
        stage.Click(UiStage.Screen(80, 0));

        Assert.Equal(new[]
        {
            "Over:Enter", "Over:Down", "Over:Up", "Over:Click",
            "Over:Exit", "Under:Enter", "Under:Down", "Under:Up", "Under:Click",
        }, log);
    }

    /// <summary>
    /// Each name needs its own case in the switch below; a name without one would leave Over on
    /// top, and the test would fail.
    /// </summary>
    public static TheoryData<string> HiddenWays => new() { "no hits", "inactive", "inactive parent", "invisible", "moved under" };

    [Theory]
    [MemberData(nameof(HiddenWays))]
    public void WhatCannotBeHitLetsThePointerThrough(string way)
    {
        Target(stage.Root, "Under", Vector2.Zero, new Vector2(200, 200));
        // The holder has no graphic, so it cannot take the hit itself in any of the cases.
        var holder = UiStage.Box(stage.Root, "Holder", Vector2.Zero, new Vector2(200, 200));
        var over = Target(holder, "Over", Vector2.Zero, new Vector2(100, 100));
        switch (way)
        {
            case "no hits": over.ReceivesPointerHits = false; break;
            case "inactive": over.UiNode.SetActive(false); break;
            case "inactive parent": holder.SetActive(false); break;
            case "invisible": over.Visible = false; break;
            // Makes the holder the first sibling, so Under is now drawn over it and everything in
            // it.
            case "moved under": holder.MoveToFirstSibling(); break;
        }

        stage.Click(UiStage.Screen(0, 0));

        Assert.Equal(new[] { "Under:Enter", "Under:Down", "Under:Up", "Under:Click" }, log);
    }

    [Fact]
    public void EventsGoToTheNearestAncestorWithAHandler()
    {
        var button = UiStage.Box(stage.Root, "Button", Vector2.Zero, new Vector2(300, 100));
        button.Node.AddComponent<PointerLog>(l => l.Log = log);
        // Face takes the hit but has no handler, so the events go up to Button. The label lies
        // above it and lets the pointer through.
        var face = UiStage.Panel(button, "Face", Vector2.Zero, new Vector2(300, 100));
        UiStage.Panel(face.UiNode, "Label", Vector2.Zero, new Vector2(200, 50), hits: false);

        stage.Click(UiStage.Screen(0, 0));

        Assert.Equal(new[] { "Button:Enter", "Button:Down", "Button:Up", "Button:Click" }, log);
    }

    [Fact]
    public void ReleasingElsewhereEndsThePressWithoutAClick()
    {
        Target(stage.Root, "A", new Vector2(-200, 0), new Vector2(100, 100));
        Target(stage.Root, "B", new Vector2(200, 0), new Vector2(100, 100));

        stage.Press(UiStage.Screen(-200, 0));
        // The gap between A and B: A gets its exit here, before B gets its enter.
        stage.Hover(UiStage.Screen(0, 0));
        stage.Hover(UiStage.Screen(200, 0));
        stage.Release(UiStage.Screen(200, 0));

        // Up goes to A, where the press began, although the pointer is over B. B gets neither Down
        // nor Up, and nobody gets a click.
        Assert.Equal(new[] { "A:Enter", "A:Down", "A:Exit", "B:Enter", "A:Up" }, log);
    }

    [Fact]
    public void HoveringSendsEnterAndExitOnce()
    {
        Target(stage.Root, "A", Vector2.Zero, new Vector2(100, 100));

        stage.Hover(UiStage.Screen(0, 0));
        // Still inside A, so this move adds nothing to the log.
        stage.Hover(UiStage.Screen(10, 10));
        stage.Hover(UiStage.Screen(300, 0));
        stage.Hover(UiStage.Screen(400, 0));

        Assert.Equal(new[] { "A:Enter", "A:Exit" }, log);
    }

    [Fact]
    public void AHigherSortOrderCanvasIsOnTop()
    {
        var front = UiCanvas.AddTo(stage.Host.Scene.CreateNode("Front"), UiCanvasMode.Overlay);
        front.SortOrder = 100;
        Target(front.Root, "Front", Vector2.Zero, new Vector2(100, 100));
        Target(stage.Root, "Back", Vector2.Zero, new Vector2(100, 100)); // created later, but on a lower canvas

        stage.Click(UiStage.Screen(0, 0));

        Assert.Equal(new[] { "Front:Enter", "Front:Down", "Front:Up", "Front:Click" }, log);
    }

    [Fact]
    public void HitsFollowTheCanvasScale()
    {
        stage.Canvas.ReferenceResolution = new Vector2(3200, 2000); // two units per pixel
        Target(stage.Root, "A", new Vector2(400, 0), new Vector2(100, 100));

        // At two units per pixel, A's centre at 400 units is 200 pixels from the middle and A
        // covers 175 to 225. This position misses it and the next one hits.
        stage.Hover(UiStage.Screen(400, 0));
        stage.Hover(UiStage.Screen(200, 0));

        Assert.Equal(new[] { "A:Enter" }, log);
    }

    [Fact]
    public void TellsWhetherTheMouseOrAFingerIsOverTheInterface()
    {
        UiStage.Panel(stage.Root, "Panel", Vector2.Zero, new Vector2(100, 100));
        UiStage.Panel(stage.Root, "Decoration", new Vector2(300, 0), new Vector2(100, 100), hits: false);
        Assert.False(stage.Events.IsPointerOverUi(UiPointer.MouseId));

        // The mouse is over Decoration, which takes no hits, finger 3 is over Panel and finger 4
        // beside it. Id 7 belongs to no pointer and gives false.
        stage.Host.Step(new InputSnapshot(
            mousePosition: UiStage.Screen(300, 0),
            touches: new[] { new Touch(3, TouchPhase.Began, UiStage.Screen(0, 0)), new Touch(4, TouchPhase.Began, UiStage.Screen(-300, 0)) }));

        Assert.False(stage.Events.IsPointerOverUi(UiPointer.MouseId));
        Assert.True(stage.Events.IsPointerOverUi(3));
        Assert.False(stage.Events.IsPointerOverUi(4));
        Assert.False(stage.Events.IsPointerOverUi(7));

        // Finger 3 lifts while over Panel, and an ended touch no longer counts as being over the
        // interface.
        stage.Host.Step(new InputSnapshot(mousePosition: UiStage.Screen(0, 0), touches: new[] { new Touch(3, TouchPhase.Ended, UiStage.Screen(0, 0)) }));

        Assert.True(stage.Events.IsPointerOverUi(UiPointer.MouseId));
        Assert.False(stage.Events.IsPointerOverUi(3));
    }

    [Fact]
    public void AFingerTapIsAClickAndLeavesNoHover()
    {
        Target(stage.Root, "A", Vector2.Zero, new Vector2(100, 100));
        var at = UiStage.Screen(0, 0);
        // Keeps the mouse off the target, so that its own events do not mix with the finger's.
        var offScreen = new Vector2(-1, -1);

        stage.Host.Step(new InputSnapshot(mousePosition: offScreen, touches: new[] { new Touch(0, TouchPhase.Began, at) }));
        stage.Host.Step(new InputSnapshot(mousePosition: offScreen, touches: new[] { new Touch(0, TouchPhase.Ended, at) }));

        // Exit follows the click in the same sequence, since a lifted finger is nowhere and cannot
        // go on hovering.
        Assert.Equal(new[] { "A:Enter", "A:Down", "A:Up", "A:Click", "A:Exit" }, log);
    }

    [Fact]
    public void WorldCanvasesTakeNoPointer()
    {
        var label = UiCanvas.AddTo(stage.Host.Scene.CreateNode("Label"), UiCanvasMode.World);
        // Large enough to lie under the pointer if its units were taken as screen units, so the
        // false below comes from the canvas mode and not from a miss.
        label.Root.Size = new Vector2(4000, 4000);
        label.Root.Node.AddComponent<UiImage>();

        stage.Hover(UiStage.Screen(0, 0));

        Assert.False(stage.Events.IsPointerOverUi(UiPointer.MouseId));
    }
}
