using System.Numerics;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Input;
using Volkaris.Engine.Scene;

namespace Volkaris.Engine.Ui;

/// <summary>
/// Takes each frame's input before the updates and turns it into pointer events on the interface:
/// enter, exit, down, up, drag and click, for the mouse and each finger, at the topmost shown graphic that
/// receives pointer hits on an overlay canvas. Pressing an input field focuses it, pressing anything
/// else takes the focus away; the focused field gets the typed keys.
/// </summary>
public sealed class UiEventSystem : Component, IInputConsumer
{
    private readonly List<UiCanvas> canvases = new();
    private readonly PointerState mouse = new(UiPointer.MouseId);
    private readonly List<PointerState> fingers = new();

    /// <summary>The field that gets typed text, if any.</summary>
    public UiInputField? FocusedField { get; private set; }

    /// <summary>
    /// The scene's event system: the one it has, or a new one on an "EventSystem" node, which then hears the
    /// scene's input. The one place an event system is made, so a scene never has two.
    /// </summary>
    public static UiEventSystem Install(Scene.Scene scene) =>
        scene.FindComponent<UiEventSystem>() ?? scene.CreateNode("EventSystem").AddComponent<UiEventSystem>();

    // The scene hands the input to its consumers, so an event system hears it for exactly its own lifetime.
    protected internal override void Created() => Scene.AddInputConsumer(this);

    protected internal override void Destroyed() => Scene.RemoveInputConsumer(this);

    /// <summary>
    /// Whether the pointer is over a graphic that receives hits: the mouse for a negative id,
    /// otherwise the finger with that id (false for a finger not on the screen).
    /// </summary>
    public bool IsPointerOverUi(int pointerId)
    {
        return pointerId < 0 ? mouse.OverUi : Finger(pointerId)?.OverUi ?? false;
    }

    private PointerState? Finger(int id)
    {
        foreach (var finger in fingers)
            if (finger.Id == id) return finger;
        return null;
    }

    public void Consume(InputSnapshot input)
    {
        var application = Platform.Application;
        var screen = new Vector2(application.ScreenWidth, application.ScreenHeight);
        UiCanvases.Collect(Scene, canvases);
        foreach (var canvas in canvases) canvas.SetScreenSize(screen);

        // Nobody points at a scene that is not shown: no hit tests, no pointer events.
        if (Scene.IsShown)
        {
            Move(mouse, input.MousePosition);
            if (input.MousePressed) Press(mouse);
            if (input.MouseReleased) Release(mouse, click: true);

            var touches = input.Touches;
            for (var i = 0; i < touches.Count; i++) Track(touches[i]);
        }

        if (FocusedField is { } field)
        {
            if (field.Node.ActiveInHierarchy) field.ApplyKeys(input);
            else Focus(null);
        }
    }

    /// <summary>The topmost shown graphic receiving hits under a screen point, or none.</summary>
    private UiGraphic? HitTest(Vector2 screenPoint)
    {
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (canvas.Mode != UiCanvasMode.Overlay || canvas.Node.GetComponent<UiNode>() is not { } root) continue;
            var hit = Topmost(root, canvas.ScreenToCanvas(screenPoint));
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Gives the keyboard to <paramref name="field"/> (none: to nobody).</summary>
    public void Focus(UiInputField? field)
    {
        if (field == FocusedField) return;
        FocusedField?.SetFocused(false);
        FocusedField = field;
        field?.SetFocused(true);
    }

    private static UiGraphic? Topmost(UiNode node, Vector2 canvasPoint)
    {
        var sceneNode = node.Node;
        if (!sceneNode.ActiveSelf) return null;
        var children = sceneNode.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (children[i].GetComponent<UiNode>() is not { } child) continue;
            var hit = Topmost(child, canvasPoint);
            if (hit is not null) return hit;
        }
        return sceneNode.GetComponent<UiGraphic>() is { ReceivesPointerHits: true, Visible: true } graphic
               && node.ContainsCanvasPoint(canvasPoint)
            ? graphic
            : null;
    }

    /// <summary>The nearest node, from the hit graphic's upwards, that has a pointer handler.</summary>
    private static SceneNode? HandlerOf(UiGraphic? hit)
    {
        for (var node = hit?.Node; node is not null; node = node.Parent)
        {
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is IPointerHandler) return node;
        }
        return null;
    }

    private void Track(Touch touch)
    {
        var finger = Finger(touch.FingerId);
        if (finger is null)
        {
            finger = new PointerState(touch.FingerId);
            fingers.Add(finger);
        }
        Move(finger, touch.Position);
        if (touch.Phase == TouchPhase.Began) Press(finger);
        if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            Release(finger, click: touch.Phase == TouchPhase.Ended);
            Send(finger.Hovered, PointerEvent.Exit, finger.Pointer);
            fingers.Remove(finger);
        }
    }

    private void Move(PointerState state, Vector2 position)
    {
        bool moved = state.Position != position;
        state.Position = position;
        if (moved && state.Pressed is not null) Send(state.Pressed, PointerEvent.Drag, state.Pointer);
        var hit = HitTest(position);
        state.OverUi = hit is not null;
        var target = HandlerOf(hit);
        if (target == state.Hovered) return;
        Send(state.Hovered, PointerEvent.Exit, state.Pointer);
        state.Hovered = target;
        Send(target, PointerEvent.Enter, state.Pointer);
    }

    private void Press(PointerState state)
    {
        state.Pressed = state.Hovered;
        Send(state.Pressed, PointerEvent.Down, state.Pointer);
        Focus(state.Pressed?.GetComponent<UiInputField>());
    }

    private static void Release(PointerState state, bool click)
    {
        var pressed = state.Pressed;
        state.Pressed = null;
        Send(pressed, PointerEvent.Up, state.Pointer);
        if (click && pressed is not null && pressed == state.Hovered) Send(pressed, PointerEvent.Click, state.Pointer);
    }

    private static void Send(SceneNode? node, PointerEvent kind, UiPointer pointer)
    {
        if (node is null || node.IsDestroyed) return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IPointerHandler handler) continue;
            switch (kind)
            {
                case PointerEvent.Enter: handler.OnPointerEnter(pointer); break;
                case PointerEvent.Exit: handler.OnPointerExit(pointer); break;
                case PointerEvent.Down: handler.OnPointerDown(pointer); break;
                case PointerEvent.Up: handler.OnPointerUp(pointer); break;
                case PointerEvent.Drag: handler.OnPointerDrag(pointer); break;
                case PointerEvent.Click: handler.OnPointerClick(pointer); break;
            }
        }
    }

    private enum PointerEvent
    {
        Enter,
        Exit,
        Down,
        Up,
        Drag,
        Click,
    }

    private sealed class PointerState(int id)
    {
        public int Id { get; } = id;
        public Vector2 Position { get; set; }
        public bool OverUi { get; set; }
        public SceneNode? Hovered { get; set; }
        public SceneNode? Pressed { get; set; }
        public UiPointer Pointer => new(Id, Position);
    }
}
