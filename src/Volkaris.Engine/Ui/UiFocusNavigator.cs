using System.Numerics;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;

namespace Volkaris.Engine.Ui;

/// <summary>A way the focus can move on the screen.</summary>
public enum UiDirection
{
    Up,
    Down,
    Left,
    Right,
}

/// <summary>
/// The keyboard and gamepad focus: one control of the shown <see cref="UiFocusScope"/> at a time,
/// marked by a ring drawn over it along its edges (a frame sprite with a clear middle, so its own
/// label shows through). The focus shows only once the player
/// moves it, and hides again when the pointer moves or clicks, so a player who never uses it sees
/// nothing of it. Arrows move to the nearest control that way, Tab through the reading order (top to
/// bottom, each row left to right) or the scope's own order. Each scope remembers where its focus
/// was, so closing a card puts the focus back on the control that opened it.
/// </summary>
public sealed class UiFocusNavigator : Component
{
    private readonly List<UiCanvas> canvases = new();
    private readonly List<UiNode> controls = new();
    private readonly Dictionary<UiFocusScope, UiNode> remembered = new();
    private UiFocusScope? scope;
    private UiNode? current;
    private UiNode? ring;
    private Vector2 lastMouse;
    private bool mouseSeen;

    /// <summary>Painted over the focused control; none draws a plain rectangle of <see cref="RingColor"/>.</summary>
    public Sprite? RingSprite { get; set; }

    public UiImageMode RingMode { get; set; } = UiImageMode.Sliced;

    public Color RingColor { get; set; } = new(1f, 0.9f, 0.2f, 0.95f);

    /// <summary>How far the ring reaches past the control's edges, in canvas units; 0 keeps it inside them.</summary>
    public float RingMargin { get; set; }

    /// <summary>Whether the player is moving the focus: the ring shows and presses go to the focused control.</summary>
    public bool FocusShown { get; private set; }

    /// <summary>The focused control's node while the focus shows, else none.</summary>
    public UiNode? Focused
    {
        get
        {
            Sync();
            return FocusShown ? current : null;
        }
    }

    /// <summary>The scope in use: of the shown scopes, the one drawn last.</summary>
    public UiFocusScope? Scope
    {
        get
        {
            Sync();
            return scope;
        }
    }

    /// <summary>The scene's navigator: the one it has, or a new one on a "FocusNavigator" node.</summary>
    public static UiFocusNavigator Install(Scene.Scene scene) =>
        scene.FindComponent<UiFocusNavigator>() ?? scene.CreateNode("FocusNavigator").AddComponent<UiFocusNavigator>();

    /// <summary>Shows the focus, then moves it to the nearest control that way; the first press only shows it.</summary>
    public void Move(UiDirection direction)
    {
        bool wasShown = FocusShown;
        if (Reveal() is not { } from || !wasShown) return;
        if (Nearest(from, controls, direction) is { } next) Set(next);
    }

    /// <summary>Shows the focus, then moves it to the next control in order, from the last back to the first.</summary>
    public void Next() => Step(+1);

    public void Previous() => Step(-1);

    /// <summary>Presses the focused control; false (and the focus shown) when it was not showing.</summary>
    public bool Press()
    {
        bool wasShown = FocusShown;
        if (Reveal() is not { } control || !wasShown) return false;
        if (FocusableOf(control) is not { } focusable) return false;
        focusable.Press();
        Place();
        return true;
    }

    /// <summary>Left or right to the focused control; true when it used them (a slider moves).</summary>
    public bool Nudge(int direction)
    {
        Sync();
        return FocusShown && current is not null && FocusableOf(current) is { } focusable && focusable.Nudge(direction);
    }

    /// <summary>Puts the focus on a control of the scope in use and shows it.</summary>
    public void FocusOn(UiNode control)
    {
        Sync();
        if (!controls.Contains(control)) return;
        FocusShown = true;
        Set(control);
    }

    /// <summary>Hides the ring; the focus stays where it was for the next key.</summary>
    public void Hide()
    {
        FocusShown = false;
        Place();
    }

    protected internal override void Update()
    {
        var input = Input;
        bool pointerUsed = input.MousePressed || input.Touches.Count > 0 || (mouseSeen && input.MousePosition != lastMouse);
        lastMouse = input.MousePosition;
        mouseSeen = true;
        if (pointerUsed) FocusShown = false;
        Refresh();
    }

    // A screen may have changed during the frame's updates.
    protected internal override void AfterUpdate() => Refresh();

    /// <summary>Only a shown focus needs looking after; a hidden one is found again at the next key.</summary>
    private void Refresh()
    {
        if (!FocusShown && ring is not { Node.ActiveSelf: true, Node.IsDestroyed: false }) return;
        Sync();
        Place();
    }

    private void Step(int by)
    {
        bool wasShown = FocusShown;
        if (Reveal() is not { } from || !wasShown) return;
        var order = TabOrder();
        if (order.Count == 0) return;
        int at = order.IndexOf(from);
        Set(order[at < 0 ? 0 : ((at + by) % order.Count + order.Count) % order.Count]);
    }

    /// <summary>Shows the focus (on the remembered control, or the scope's first) and returns where it is.</summary>
    private UiNode? Reveal()
    {
        Sync();
        if (scope is null) return null;
        FocusShown = true;
        current ??= Start();
        Set(current);
        return current;
    }

    private UiNode? Start()
    {
        if (scope?.First is { } first && controls.Contains(first)) return first;
        var order = TabOrder();
        return order.Count > 0 ? order[0] : null;
    }

    private List<UiNode> TabOrder()
    {
        if (scope?.Order is not { } explicitOrder) return ReadingOrder(controls);
        var order = new List<UiNode>();
        foreach (var control in explicitOrder)
            if (controls.Contains(control)) order.Add(control);
        return order;
    }

    private void Set(UiNode? control)
    {
        if (current != control && current is not null && FocusableOf(current) is UiInputField field && field.IsFocused)
            Scene.FindComponent<UiEventSystem>()?.Focus(null);
        current = control;
        if (FocusShown && control is not null && FocusableOf(control) is UiInputField typing)
            Scene.FindComponent<UiEventSystem>()?.Focus(typing);
        if (scope is not null && control is not null) remembered[scope] = control;
        Place();
    }

    /// <summary>Finds the scope in use and its controls; a focus that went away moves to the scope's start.</summary>
    private void Sync()
    {
        var top = TopScope();
        if (top != scope)
        {
            scope = top;
            current = top is not null && remembered.TryGetValue(top, out var before) ? before : null;
        }
        CollectControls();
        if (current is not null && !controls.Contains(current)) current = null;
        if (FocusShown && current is null) current = Start();
        if (scope is null) FocusShown = false;
    }

    private UiFocusScope? TopScope()
    {
        UiCanvases.Collect(Scene, canvases);
        UiFocusScope? top = null;
        foreach (var canvas in canvases)
            if (canvas.Mode == UiCanvasMode.Overlay && canvas.Node.GetComponent<UiNode>() is { } root)
                top = LastScopeIn(root.Node) ?? top;
        return top;
    }

    private static UiFocusScope? LastScopeIn(SceneNode node)
    {
        if (!node.ActiveSelf) return null;
        UiFocusScope? found = node.GetComponent<UiFocusScope>();
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            found = LastScopeIn(children[i]) ?? found;
        return found;
    }

    private void CollectControls()
    {
        controls.Clear();
        if (scope is not null) Collect(scope.Node);
    }

    private void Collect(SceneNode node)
    {
        if (!node.ActiveSelf || (node != scope!.Node && node.GetComponent<UiFocusScope>() is not null)) return;
        if (FocusableOf(node) is { CanFocus: true } && node.GetComponent<UiNode>() is { } control) controls.Add(control);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i]);
    }

    private static IUiFocusable? FocusableOf(UiNode control) => FocusableOf(control.Node);

    private static IUiFocusable? FocusableOf(SceneNode node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IUiFocusable focusable) return focusable;
        return null;
    }

    /// <summary>The ring goes over the focused control's own layers, so it stays in view on any face.</summary>
    private void Place()
    {
        var target = FocusShown ? current : null;
        if (target is null)
        {
            if (ring is { Node.IsDestroyed: false }) ring.SetActive(false);
            return;
        }
        if (ring is null || ring.Node.IsDestroyed)
        {
            ring = target.CreateChild("FocusRing");
            ring.Node.AddComponent<UiImage>(image => image.ReceivesPointerHits = false);
        }
        else if (ring.Node.Parent != target.Node)
        {
            ring.Node.SetParent(target.Node, keepWorldPlacement: false);
        }
        ring.MoveToLastSibling();
        ring.Stretch(new Vector2(-RingMargin), new Vector2(RingMargin));
        var image = ring.Node.GetComponent<UiImage>()!;
        image.Sprite = RingSprite;
        image.Mode = RingSprite is null ? UiImageMode.Simple : RingMode;
        image.Color = RingColor;
        ring.SetActive(true);
    }

    /// <summary>The controls top to bottom, each row left to right; a row is what lies in line with its first control.</summary>
    public static List<UiNode> ReadingOrder(IEnumerable<UiNode> nodes)
    {
        var boxes = nodes.Select(n => (Node: n, Box: CanvasBox(n))).OrderByDescending(b => b.Box.Centre.Y).ThenBy(b => b.Box.Centre.X).ToList();
        var order = new List<UiNode>(boxes.Count);
        int start = 0;
        while (start < boxes.Count)
        {
            var first = boxes[start].Box;
            int end = start + 1;
            while (end < boxes.Count && boxes[end].Box.Centre.Y >= first.Min.Y) end++;
            order.AddRange(boxes.Skip(start).Take(end - start).OrderBy(b => b.Box.Centre.X).Select(b => b.Node));
            start = end;
        }
        return order;
    }

    /// <summary>
    /// The control that way from <paramref name="from"/>: its near edge must lie that way; of those in
    /// line with it (their spans across the way share a fifth of the narrower one) the closest wins, and
    /// only when none is in line the closest of the rest within 45° of left or right, 60° of up or down,
    /// each counting three times how far it lies out of line.
    /// </summary>
    public static UiNode? Nearest(UiNode from, IEnumerable<UiNode> candidates, UiDirection direction)
    {
        var origin = CanvasBox(from);
        var (along, across) = direction switch
        {
            UiDirection.Up => (Vector2.UnitY, Vector2.UnitX),
            UiDirection.Down => (-Vector2.UnitY, Vector2.UnitX),
            UiDirection.Left => (-Vector2.UnitX, Vector2.UnitY),
            _ => (Vector2.UnitX, Vector2.UnitY),
        };
        UiNode? best = null;
        float bestScore = float.MaxValue;
        foreach (var candidate in candidates)
        {
            if (candidate == from) continue;
            var box = CanvasBox(candidate);
            float ahead = Vector2.Dot(box.Centre - origin.Centre, along);
            // Its near edge must lie past the middle of the focused control, so a control below and a
            // little to the right is not "right".
            if (ahead - Extent(box, along) <= 0f) continue;
            // Edge to edge along the way; across, how far the spans miss each other. In line means the
            // spans share a fifth of the narrower one, not a sliver.
            float gap = MathF.Max(0f, ahead - (Extent(origin, along) + Extent(box, along)));
            float acrossCentres = MathF.Abs(Vector2.Dot(box.Centre - origin.Centre, across));
            float reach = Extent(origin, across) + Extent(box, across);
            float shared = reach - acrossCentres;
            bool inLine = shared >= 0.4f * MathF.Min(Extent(origin, across), Extent(box, across));
            float miss = MathF.Max(0f, -shared);
            // Out of line, it must lie within 45° of a sideways way, or left from a row's last control
            // would land rows away; up and down may reach 60° aside, since rows stand apart.
            float slope = direction is UiDirection.Up or UiDirection.Down ? UpDownSlope : SidewaysSlope;
            if (!inLine && acrossCentres > slope * ahead) continue;
            float score = (inLine ? 0f : OutOfLine) + gap + 3f * miss + 0.01f * acrossCentres;
            if (score < bestScore) (best, bestScore) = (candidate, score);
        }
        return best;
    }

    private const float OutOfLine = 1e6f;
    private const float SidewaysSlope = 1f;
    private const float UpDownSlope = 1.732f;

    private static float Extent(Box box, Vector2 axis) => MathF.Abs(Vector2.Dot(box.Size, axis)) / 2f;

    private readonly record struct Box(Vector2 Min, Vector2 Max)
    {
        public Vector2 Centre => (Min + Max) / 2f;
        public Vector2 Size => Max - Min;
    }

    private static Box CanvasBox(UiNode node)
    {
        var (min, max) = node.CanvasBounds;
        return new Box(min, max);
    }
}
