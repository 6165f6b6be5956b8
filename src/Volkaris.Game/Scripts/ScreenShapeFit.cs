using System.Numerics;
using Volkaris.Engine.Scene;
using Volkaris.Engine.Ui;

namespace Volkaris.Game;

/// <summary>
/// Fits the built interface to a window of another shape than the two its layouts are drawn for,
/// without touching the layouts' numbers: no text is drawn under <see cref="SmallestTextPixels"/>
/// pixels (a text raised so keeps inside its box and off its neighbours, see <see cref="RaisedText"/>,
/// <see cref="WidenToText"/> and <see cref="ClearOf"/>), the elements of <see cref="EdgeHold"/> keep
/// their distance from the side of a narrower screen, and the groups of <see cref="SideFit"/> shrink
/// until they lie between its sides. (The canvas keeping the layouts' area in view is the last part,
/// set on the canvas itself.) On the reference screens it changes nothing. It follows the window:
/// whenever the canvas's scale or area changes it fits again, before the next picture, from the
/// layouts' own numbers.
/// </summary>
public sealed class ScreenShapeFit
{
    /// <summary>The smallest text a player can read at a glance.</summary>
    public const float SmallestTextPixels = 12f;

    private readonly List<(RaisedText Text, ShrunkGroup? Group)> texts = [];
    private readonly List<(UiNode Node, Vector2 Position, float Gap)> held = [];
    private readonly List<ShrunkGroup> groups = [];
    private readonly List<(UiNode Panel, RaisedText Text, Vector2 Position, Vector2 Size, float Margin)> widened = [];
    private readonly List<(UiNode Node, RaisedText Text, Vector2 Position, UiNode Control, float Gap)> cleared = [];
    private readonly UiCanvas canvas;
    private (float Scale, Vector2 Area)? fitted;

    private ScreenShapeFit(UiCanvas canvas, Tables tables)
    {
        this.canvas = canvas;
        foreach (var fit in tables.SideFits)
            if (ShrunkGroup.Of(fit, path => Find(canvas.Node, path)) is { } group)
                groups.Add(group);
        CollectTexts(canvas.Node, null);
        foreach (var hold in tables.Holds)
            if (Find(canvas.Node, hold.Path) is { } node)
                held.Add((node, node.AnchoredPosition, hold.Gap));
        foreach (var widen in tables.Widenings)
            if (Find(canvas.Node, widen.Path) is { } panel && TextIn(panel) is { } text)
                widened.Add((panel, text, panel.AnchoredPosition, panel.Size, widen.Margin));
        foreach (var clear in tables.Clearings)
            if (Find(canvas.Node, clear.Path) is { } node && TextIn(node) is { } text && Find(canvas.Node, clear.Control) is { } control)
                cleared.Add((node, text, node.AnchoredPosition, control, clear.Gap));
        Fit();
        canvas.Rescaled += Fit;
    }

    /// <summary>The window-shape layer's own tables for one orientation.</summary>
    public sealed record Tables(IReadOnlyList<EdgeHold> Holds, IReadOnlyList<SideFit> SideFits,
        IReadOnlyList<WidenToText> Widenings, IReadOnlyList<ClearOf> Clearings);

    /// <summary>
    /// Takes the sizes and places of everything under the canvas now as the layouts' own, fits them to
    /// the canvas and keeps them fitted for as long as the canvas lives.
    /// </summary>
    public static void Attach(UiCanvas canvas, Tables tables) => _ = new ScreenShapeFit(canvas, tables);

    private void Fit()
    {
        var scale = canvas.ScaleFactor;
        var area = canvas.Root.Rect.Size;
        if (fitted == (scale, area)) return;
        fitted = (scale, area);
        // First the groups: a text in a shrunk group is drawn smaller by its shrink.
        foreach (var group in groups) group.Fit(area.X);
        foreach (var (text, group) in texts)
        {
            float pixelsPerUnit = scale * (group?.Shrink ?? 1f);
            text.RaiseTo((int)MathF.Ceiling(SmallestTextPixels / pixelsPerUnit - 0.001f), pixelsPerUnit);
        }
        foreach (var (panel, text, position, size, margin) in widened)
        {
            float width = text.Raised ? MathF.Max(size.X, text.ShownWidth() + 2f * margin * text.Text.FontSize) : size.X;
            panel.Size = size with { X = width };
            // The left end stays where the layout has it.
            panel.AnchoredPosition = position with { X = position.X + panel.Pivot.X * (width - size.X) };
        }
        foreach (var (node, text, position, control, gap) in cleared)
        {
            node.AnchoredPosition = position;
            if (text.Raised) node.AnchoredPosition = position with { X = position.X + OutFromUnder(node, control, gap) };
        }
        foreach (var (node, position, gap) in held)
        {
            float reach = MathF.Max(0f, area.X / 2f - gap - node.Size.X / 2f);
            node.AnchoredPosition = position with { X = Math.Clamp(position.X, -reach, reach) };
        }
    }

    /// <summary>How far, in its parent's units, <paramref name="node"/> moves sideways to keep <paramref name="gap"/> from all <paramref name="control"/> draws.</summary>
    private static float OutFromUnder(UiNode node, UiNode control, float gap)
    {
        var (left, right) = CanvasSpan(node);
        var (controlLeft, controlRight) = Descendants(control).Select(CanvasSpan)
            .Aggregate((a, b) => (MathF.Min(a.Left, b.Left), MathF.Max(a.Right, b.Right)));
        float parentScale = node.ParentNode is { } parent ? new Vector2(parent.LocalToCanvas.M11, parent.LocalToCanvas.M12).Length() : 1f;
        float move = controlLeft + controlRight > left + right
            ? MathF.Min(0f, controlLeft - gap - right)
            : MathF.Max(0f, controlRight + gap - left);
        return move / parentScale;
    }

    private static (float Left, float Right) CanvasSpan(UiNode node)
    {
        var (min, max) = node.CanvasBounds;
        return (min.X, max.X);
    }

    private static IEnumerable<UiNode> Descendants(UiNode node) =>
        node.Node.Children.Select(c => c.GetComponent<UiNode>()).OfType<UiNode>().SelectMany(Descendants).Prepend(node);

    /// <summary>The first text at or below <paramref name="node"/>, as it was collected.</summary>
    private RaisedText? TextIn(UiNode node) =>
        node.Node.GetComponentInChildren<UiText>() is { } found ? texts.FirstOrDefault(t => t.Text.Text == found).Text : null;

    private void CollectTexts(SceneNode node, ShrunkGroup? group)
    {
        group = groups.FirstOrDefault(g => g.Holds(node)) ?? group;
        if (node.GetComponent<UiText>() is { } text) texts.Add((new RaisedText(text), group));
        foreach (var child in node.Children) CollectTexts(child, group);
    }

    private static UiNode? Find(SceneNode root, string path)
    {
        SceneNode? node = root;
        foreach (var name in path.Split('/')) node = node?.FindChild(name);
        return node?.GetComponent<UiNode>();
    }

    /// <summary>The members of one <see cref="SideFit"/> row with their own places and scales, and the span they cover.</summary>
    private sealed class ShrunkGroup
    {
        private readonly record struct Member(UiNode Node, Vector2 Position, Vector2 Scale);

        private readonly Member[] members;
        private readonly float gap;
        private readonly Vector2 centre;
        private readonly float left, right;

        private ShrunkGroup(Member[] members, float gap)
        {
            this.members = members;
            this.gap = gap;
            centre = members[0].Position;
            left = members.Min(m => LeftOf(m.Node));
            right = members.Max(m => RightOf(m.Node));
        }

        /// <summary>How much smaller than their own size the members are drawn now: 1 where they fit.</summary>
        public float Shrink { get; private set; } = 1f;

        public static ShrunkGroup? Of(SideFit fit, Func<string, UiNode?> find)
        {
            var found = fit.Paths.Select(find).OfType<UiNode>().Select(n => new Member(n, n.AnchoredPosition, n.Scale)).ToArray();
            return found.Length > 0 ? new ShrunkGroup(found, fit.Gap) : null;
        }

        public bool Holds(SceneNode node) => members.Any(m => m.Node.Node == node);

        /// <summary>Shrinks the members about the first one's centre as far as the screen's sides ask, and no further.</summary>
        public void Fit(float screenWidth)
        {
            float side = screenWidth / 2f - gap;
            float shrink = 1f;
            if (right > centre.X) shrink = MathF.Min(shrink, (side - centre.X) / (right - centre.X));
            if (left < centre.X) shrink = MathF.Min(shrink, (-side - centre.X) / (left - centre.X));
            Shrink = MathF.Max(shrink, 0.01f);
            foreach (var (node, position, scale) in members)
            {
                node.Scale = scale * Shrink;
                node.AnchoredPosition = centre + (position - centre) * Shrink;
            }
        }

        // Measured from the parent's centre, as the layouts place them.
        private static float LeftOf(UiNode node) => node.AnchoredPosition.X - node.Pivot.X * node.Size.X * node.Scale.X;

        private static float RightOf(UiNode node) => LeftOf(node) + node.Size.X * node.Scale.X;
    }
}
