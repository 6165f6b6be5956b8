using System.Numerics;
using Volkaris.Engine.Scene;
using Volkaris.Engine.Ui;

namespace Volkaris.Game;

/// <summary>
/// Fits the built interface to a window of another shape than the two its layouts are drawn for,
/// without touching the layouts' numbers: no text is drawn under <see cref="SmallestTextPixels"/>
/// pixels, and the elements of <see cref="EdgeHold"/> keep their distance from the side of a
/// narrower screen. (The canvas keeping the layouts' area in view is the third part, set on the
/// canvas itself.) On the reference screens it changes nothing. It follows the window: whenever the
/// canvas's scale or area changes it fits again, before the next picture, from the layouts' own numbers.
/// </summary>
public sealed class ScreenShapeFit
{
    /// <summary>The smallest text a player can read at a glance.</summary>
    public const float SmallestTextPixels = 12f;

    private readonly List<(UiText Text, int Size)> texts = [];
    private readonly List<(UiNode Node, Vector2 Position, float Gap)> held = [];
    private readonly UiCanvas canvas;
    private (float Scale, Vector2 Area)? fitted;

    private ScreenShapeFit(UiCanvas canvas, IEnumerable<EdgeHold> holds)
    {
        this.canvas = canvas;
        CollectTexts(canvas.Node);
        foreach (var hold in holds)
            if (Find(canvas.Node, hold.Path) is { } node)
                held.Add((node, node.AnchoredPosition, hold.Gap));
        Fit();
        canvas.Rescaled += Fit;
    }

    /// <summary>
    /// Takes the sizes and places of everything under the canvas now as the layouts' own, fits them to
    /// the canvas and keeps them fitted for as long as the canvas lives.
    /// </summary>
    public static void Attach(UiCanvas canvas, IEnumerable<EdgeHold> holds) => _ = new ScreenShapeFit(canvas, holds);

    private void Fit()
    {
        var scale = canvas.ScaleFactor;
        var area = canvas.Root.Rect.Size;
        if (fitted == (scale, area)) return;
        fitted = (scale, area);
        int floor = (int)MathF.Ceiling(SmallestTextPixels / scale - 0.001f);
        foreach (var (text, size) in texts)
        {
            if (text.FontSize == Math.Max(size, floor)) continue;
            text.FontSize = Math.Max(size, floor);
            // A message cut to fit its box at the old size shows as much as fits the new one.
            text.ShortenToFitAgain();
        }
        foreach (var (node, position, gap) in held)
        {
            float reach = MathF.Max(0f, area.X / 2f - gap - node.Size.X / 2f);
            node.AnchoredPosition = position with { X = Math.Clamp(position.X, -reach, reach) };
        }
    }

    private void CollectTexts(SceneNode node)
    {
        if (node.GetComponent<UiText>() is { } text) texts.Add((text, text.FontSize));
        foreach (var child in node.Children) CollectTexts(child);
    }

    private static UiNode? Find(SceneNode root, string path)
    {
        SceneNode? node = root;
        foreach (var name in path.Split('/')) node = node?.FindChild(name);
        return node?.GetComponent<UiNode>();
    }
}
