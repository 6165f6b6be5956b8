using System.Globalization;
using System.Numerics;
using Volkaris.Engine.Text;
using Volkaris.Engine.Ui;

namespace Volkaris.Game.Tests.Interface;

/// <summary>
/// Reads a shown interface the way a player sees it and lists what is wrong with its layout: a
/// readable text that spills out of its box or loses lines, that runs into another text, that a
/// panel drawn later covers or a control it does not belong to carries, that is smaller than
/// <see cref="MinimumPixelSize"/> pixels, or that (like anything clickable or visibly painted) lies
/// outside the window; and two controls whose bodies overlap. Texts are measured by the engine's own text
/// layout, at the density they are drawn at, and compared by the glyphs they actually draw.
/// </summary>
public static class LayoutAudit
{
    public const float MinimumPixelSize = 12f;

    // Chinese glyphs fill nearly the whole em, so lines set tighter than one em apart reach into
    // each other's glyph boxes by about the difference, and a low stroke such as "/" a little more;
    // lines clash only when one reaches further into the next than this share of the em.
    private const float TightLineReach = 0.2f;

    // Images fainter than this do not hide what lies under them.
    private const float VisibleAlpha = 0.05f;

    // A veil at least this opaque puts what it covers out of play.
    private const float ModalAlpha = 0.3f;

    /// <summary>The faults of everything the canvas draws now, one line each; empty when the layout is clean.</summary>
    public static IReadOnlyList<string> Inspect(UiCanvas canvas)
    {
        var recorder = new DrawRecorder();
        UiDrawOrder.Walk(canvas.Root, recorder);
        float scale = canvas.ScaleFactor;
        // One screen pixel of slack, so rounding to whole pixels never counts as a fault.
        float slack = 1f / scale;
        var window = new Box(Vector2.Zero, canvas.Root.Rect.Size);
        // A veil over the whole window that takes every click makes a modal screen: what lies beneath is out of play.
        int modalFrom = recorder.Drawn.LastOrDefault(d => d.Graphic is UiImage { ReceivesPointerHits: true } image
            && image.DrawColor.A > ModalAlpha && d.Box.Grown(slack).Holds(window))?.Order ?? 0;
        var inPlay = recorder.Drawn.Where(d => d.Order >= modalFrom).ToList();
        var controls = ControlsAndTheirImages(canvas, inPlay).Where(c => c.Parts.Count > 0).ToList();
        var texts = inPlay.Where(d => d.Graphic is UiText t && !string.IsNullOrWhiteSpace(t.Text))
            .Select(d => Measure(d, scale)).ToList();
        var faults = new List<string>();
        float focusRingWidth = canvas.Node.Scene.FindComponent<UiController>()?.FocusRingWidth ?? 0;

        foreach (var text in texts)
        {
            faults.AddRange(text.Faults(slack));
            if (text.PixelSize < MinimumPixelSize - 0.01f)
                faults.Add($"{text} is drawn {text.PixelSize:0.0} px tall, under {MinimumPixelSize} px");
            if (!window.Grown(slack).Holds(text.Ink))
                faults.Add($"{text} reaches outside the window {window}: glyphs {text.Ink}");
            foreach (var later in recorder.Drawn.Where(d => d.Order > text.Order && d.Graphic is UiImage image && Hides(image)))
                foreach (var part in CoveringParts(later, focusRingWidth))
                    if (text.Lines.Select(line => line.Overlap(part)).FirstOrDefault(o => o is { } v && v.Larger(slack)) is { } covered)
                    {
                        faults.Add($"{text} is covered by {later.Path} drawn after it: {covered.Size()} at {covered}");
                        break;
                    }
        }

        // A text may sit on its own button or panel, never on a control it does not belong to.
        foreach (var (control, _, parts) in controls)
            foreach (var text in texts.Where(t => !t.Path.StartsWith(control + "/", StringComparison.Ordinal)))
                foreach (var part in parts)
                    if (text.Lines.Select(line => line.Overlap(part.Box)).FirstOrDefault(o => o is { } v && v.Larger(slack)) is { } over)
                    {
                        faults.Add($"{text} lies on {part.Path}, which is not its own: {over.Size()} at {over}");
                        break;
                    }

        // Two controls' bodies never overlap; their soft drop shadows may.
        var bodies = controls
            .Select(c => (c.Control, Parts: c.Parts.Where(p => !p.Path.EndsWith("/DropShadow", StringComparison.Ordinal)).ToList())).ToList();
        for (int i = 0; i < bodies.Count; i++)
            for (int j = i + 1; j < bodies.Count; j++)
                if (bodies[i].Parts.SelectMany(a => bodies[j].Parts.Select(b => a.Box.Overlap(b.Box))).FirstOrDefault(o => o is { } v && v.Larger(slack)) is { } clash)
                    faults.Add($"controls {bodies[i].Control} and {bodies[j].Control} overlap by {clash.Size()} at {clash}");

        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
                foreach (var a in texts[i].Lines)
                    if (texts[j].Lines.Select(b => a.Overlap(b)).FirstOrDefault(o => o is { } v && v.Larger(slack)) is { } overlap)
                    {
                        faults.Add($"{texts[i]} and {texts[j]} overlap by {overlap.Size()}");
                        break;
                    }

        foreach (var (control, box, _) in controls)
            if (!window.Grown(slack).Holds(box))
                faults.Add($"clickable {control} {box} reaches outside the window {window}");
        foreach (var image in inPlay.Where(d => d.Graphic is UiImage image && Hides(image) && !window.Grown(slack).Holds(d.Box)))
            faults.Add($"{image.Path} {image.Box} is painted outside the window {window}");
        return faults;
    }

    /// <summary>What the canvas draws now, each graphic once: an image by its box, a text by the box of its glyphs.</summary>
    public static IReadOnlyList<(string Path, string? Text, Box Box)> Footprints(UiCanvas canvas)
    {
        var recorder = new DrawRecorder();
        UiDrawOrder.Walk(canvas.Root, recorder);
        return recorder.Drawn
            .Where(d => d.Graphic is not UiText text || !string.IsNullOrWhiteSpace(text.Text))
            .Select(d => d.Graphic is UiText text ? (d.Path, (string?)text.Text, Measure(d, canvas.ScaleFactor).Ink) : (d.Path, null, d.Box))
            .ToList();
    }

    /// <summary>
    /// What an image hides: its whole box, except the focus ring, a band along its control's edges
    /// whose clear middle lets the control's own label show.
    /// </summary>
    private static IEnumerable<Box> CoveringParts(Drawn image, float ringWidth)
    {
        if (!image.Path.EndsWith("/FocusRing", StringComparison.Ordinal) || ringWidth <= 0f)
        {
            yield return image.Box;
            yield break;
        }
        var (min, max) = (image.Box.Min, image.Box.Max);
        // The band grows with the control's own scale (a chosen difficulty is drawn larger).
        var ownWidth = image.Graphic.UiNode.Rect.Size.X;
        if (ownWidth > 0f) ringWidth *= (max.X - min.X) / ownWidth;
        yield return new Box(min, new Vector2(max.X, min.Y + ringWidth));
        yield return new Box(new Vector2(min.X, max.Y - ringWidth), max);
        yield return new Box(min, new Vector2(min.X + ringWidth, max.Y));
        yield return new Box(new Vector2(max.X - ringWidth, min.Y), max);
    }

    // An image without a sprite is a flat rectangle of its colour.
    private static bool Hides(UiImage image) => image.DrawColor.A > VisibleAlpha;

    private static MeasuredText Measure(Drawn drawn, float scale)
    {
        var element = (UiText)drawn.Graphic;
        var node = element.UiNode;
        float nodeScale = MathF.Sqrt(node.LocalToCanvas.M21 * node.LocalToCanvas.M21 + node.LocalToCanvas.M22 * node.LocalToCanvas.M22);
        var layout = element.UpdateLayout(scale * nodeScale);
        var rect = node.Rect;

        // The same text with nothing cut off, to tell which lines truncation dropped.
        var whole = new TextLayout();
        whole.Update(element.Text, rect.Size, element.Settings with { VerticalOverflow = VerticalOverflow.Overflow });

        // Each glyph belongs to the line whose baseline lies closest under its middle.
        var lineBoxes = new Box?[layout.Lines.Count];
        foreach (var quad in layout.Quads)
        {
            float middle = (quad.Min.Y + quad.Max.Y) / 2f;
            int line = Enumerable.Range(0, layout.Lines.Count).MinBy(l => MathF.Abs(middle - layout.Lines[l].Baseline - 0.35f * layout.FontSize));
            var glyph = drawn.ToCanvas(rect.Min + quad.Min, rect.Min + quad.Max);
            lineBoxes[line] = lineBoxes[line] is { } box ? box.Union(glyph) : glyph;
        }
        var lines = lineBoxes.OfType<Box>().ToList();
        return new MeasuredText(drawn.Path, drawn.Order, element.Text, lines,
            rect.Size, layout.TextSize, layout.Lines.Count, whole.Lines.Count, layout.FontSize * nodeScale, scale);
    }

    private static IEnumerable<(string Control, Box Box, List<Drawn> Parts)> ControlsAndTheirImages(UiCanvas canvas, List<Drawn> drawn) =>
        Clickables(canvas).Select(c => (c.Path, c.Box, drawn
            .Where(d => d.Graphic is UiImage image && Hides(image) && (d.Path == c.Path || d.Path.StartsWith(c.Path + "/", StringComparison.Ordinal)))
            .ToList()));

    private static IEnumerable<(string Path, Box Box)> Clickables(UiCanvas canvas)
    {
        var scene = canvas.Node.Scene;
        var nodes = scene.FindComponents<UiButton>().Cast<Engine.Scene.Component>()
            .Concat(scene.FindComponents<UiToggle>())
            .Concat(scene.FindComponents<UiInputField>())
            .Where(c => c.Node.ActiveInHierarchy)
            .Select(c => c.Node.GetComponent<UiNode>()!);
        foreach (var node in nodes)
            yield return (PathOf(node), Drawn.CanvasBox(node, node.Rect.Min, node.Rect.Max));
    }

    private static string PathOf(UiNode node)
    {
        var names = new List<string>();
        for (var n = node; n.ParentNode is { } parent; n = parent) names.Add(n.Node.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>An axis-aligned rectangle on the canvas, in canvas units.</summary>
    public readonly record struct Box(Vector2 Min, Vector2 Max)
    {
        public Box Union(Box other) => new(Vector2.Min(Min, other.Min), Vector2.Max(Max, other.Max));

        public Box Grown(float by) => new(Min - new Vector2(by), Max + new Vector2(by));

        public bool Holds(Box inner) => inner.Min.X >= Min.X && inner.Min.Y >= Min.Y && inner.Max.X <= Max.X && inner.Max.Y <= Max.Y;

        public Box? Overlap(Box other)
        {
            var min = Vector2.Max(Min, other.Min);
            var max = Vector2.Min(Max, other.Max);
            return max.X > min.X && max.Y > min.Y ? new Box(min, max) : null;
        }

        /// <summary>Whether both sides exceed <paramref name="slack"/>.</summary>
        public bool Larger(float slack) => Max.X - Min.X > slack && Max.Y - Min.Y > slack;

        public string Size() => string.Create(CultureInfo.InvariantCulture, $"{Max.X - Min.X:0.#} × {Max.Y - Min.Y:0.#} units");

        public override string ToString() =>
            string.Create(CultureInfo.InvariantCulture, $"({Min.X:0.#}, {Min.Y:0.#})–({Max.X:0.#}, {Max.Y:0.#})");
    }

    private sealed record MeasuredText(string Path, int Order, string Content, IReadOnlyList<Box> Lines,
        Vector2 BoxSize, Vector2 TextSize, int LinesShown, int LinesWritten, float Em, float Scale)
    {
        public float PixelSize => Em * Scale;

        public Box Ink => Lines.Aggregate((a, b) => a.Union(b));

        public IEnumerable<string> Faults(float slack)
        {
            if (LinesShown < LinesWritten)
                yield return $"{this} shows {LinesShown} of its {LinesWritten} lines";
            if (TextSize.X > BoxSize.X + slack || TextSize.Y > BoxSize.Y + slack)
                yield return string.Create(CultureInfo.InvariantCulture,
                    $"{this} needs {TextSize.X:0.#} × {TextSize.Y:0.#} units in a box of {BoxSize.X:0.#} × {BoxSize.Y:0.#}");
            for (int i = 1; i < Lines.Count; i++)
                if (Lines[i - 1].Overlap(Lines[i]) is { } o && o.Larger(slack) && o.Max.Y - o.Min.Y > TightLineReach * Em + slack)
                    yield return $"{this}: lines {i} and {i + 1} overlap by {o.Size()}";
        }

        public override string ToString()
        {
            var shown = Content.Replace("\n", "⏎");
            return $"'{(shown.Length > 24 ? shown[..24] + "…" : shown)}' ({Path})";
        }
    }

    private sealed record Drawn(UiGraphic Graphic, int Order, string Path, Box Box)
    {
        public Box ToCanvas(Vector2 min, Vector2 max) => CanvasBox(Graphic.UiNode, min, max);

        /// <summary>The canvas box of a rectangle given in the node's local space (scale included).</summary>
        public static Box CanvasBox(UiNode node, Vector2 min, Vector2 max)
        {
            var a = Vector2.Transform(min, node.LocalToCanvas);
            var b = Vector2.Transform(max, node.LocalToCanvas);
            return new Box(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    /// <summary>Keeps each graphic once, in drawing order; the copies effects draw behind it are left out.</summary>
    private sealed class DrawRecorder : IUiPainter
    {
        public List<Drawn> Drawn { get; } = [];

        public void Paint(UiGraphic graphic, Vector2 offset, Engine.Color color)
        {
            if (offset != Vector2.Zero) return;
            var node = graphic.UiNode;
            Drawn.Add(new Drawn(graphic, Drawn.Count, PathOf(node), Interface.LayoutAudit.Drawn.CanvasBox(node, node.Rect.Min, node.Rect.Max)));
        }

        public void PaintCaret(UiText text)
        {
        }
    }
}
