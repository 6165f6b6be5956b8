using System.Numerics;
using BenchmarkDotNet.Attributes;
using Volkaris.Engine;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Input;
using Volkaris.Engine.Ui;
using Volkaris.Game;

namespace Volkaris.Benchmarks;

/// <summary>
/// The interface's per-frame work on a screen of 98 nodes (twelve cards of a sliced panel with a
/// shadow, a title, an outlined text, a filled bar and two tinted buttons each, under a backdrop): walking it in
/// drawing order with its layout, image geometry and text layouts, and routing the pointer.
/// The drawing backend's GL calls are not part of it.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private static readonly Vector2[] ScreenSizes = [new(1600, 1000), new(2560, 1600)];

    private readonly HeadlessHost host = new();
    private readonly QuadCounter counter = new();
    private UiCanvas canvas = null!;
    private InputSnapshot[] pointerFrames = [];
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        UiEventSystem.Install(host.Scene);
        var font = host.Platform.Fonts.CreateFont(32, "Microsoft YaHei", "SimHei", "Noto Sans CJK SC", "Arial", "Droid Sans Fallback");
        canvas = UiCanvas.AddTo(host.Scene.CreateNode("Canvas"), UiCanvasMode.Overlay);
        canvas.ReferenceResolution = new Vector2(2560, 1600);
        canvas.MatchWidthOrHeight = 0.5f;
        var backdrop = Image(canvas.Root, "Backdrop", Vector2.Zero, Vector2.Zero, UiImageMode.Sliced);
        backdrop.UiNode.Stretch();
        for (var i = 0; i < 12; i++)
        {
            var position = new Vector2(-900 + 600 * (i % 4), 450 - 450 * (i / 4));
            var card = Image(canvas.Root, $"Card{i}", position, new Vector2(560, 400), UiImageMode.Sliced);
            card.Node.AddComponent<UiShadow>(s => s.Distance = new Vector2(0, -6));
            Text(card.UiNode, $"武器升级 {i}", new Vector2(0, 140), font, bold: true);
            Text(card.UiNode, "伤害 6  射速 1.6/秒\n花费：120 金币", new Vector2(0, 40), font, bold: false)
                .Node.AddComponent<UiOutline>(o => o.Distance = new Vector2(1.2f, -1.2f));
            Image(card.UiNode, "Bar", new Vector2(0, -180), new Vector2(500, 20), UiImageMode.Filled).FillAmount = 0.6f;
            for (var b = 0; b < 2; b++)
            {
                var face = Image(card.UiNode, $"Button{b}", new Vector2(-130 + 260 * b, -120), new Vector2(220, 80), UiImageMode.Sliced);
                face.ReceivesPointerHits = true;
                face.Node.AddComponent<UiButton>(button => button.TargetGraphic = face);
                Text(face.UiNode, "升级", Vector2.Zero, font, bold: true);
            }
        }
        // The pointer sweeps across the cards and their buttons, pressing now and then.
        pointerFrames = Enumerable.Range(0, 64).Select(i => new InputSnapshot(
            mousePosition: new Vector2(25f * i, 300f + 6f * i),
            mousePressed: i % 16 == 3,
            mouseReleased: i % 16 == 5)).ToArray();

        // Glyphs are rasterised and layouts made at both screen sizes before measuring.
        foreach (var size in ScreenSizes)
        {
            canvas.SetScreenSize(size);
            Walk();
        }
        foreach (var input in pointerFrames) host.Step(input);
    }

    /// <summary>A frame where nothing changed: everything comes from the caches.</summary>
    [Benchmark(Baseline = true)]
    public int WalkUnchangedScreen() => Walk();

    /// <summary>A frame after the window was resized: every rectangle, slice and text is laid out again.</summary>
    [Benchmark]
    public int WalkAfterResize()
    {
        canvas.SetScreenSize(ScreenSizes[frame++ & 1]);
        return Walk();
    }

    /// <summary>One whole frame loop with a moving pointer: hit tests, enter and exit, presses, button tints.</summary>
    [Benchmark]
    public void FrameWithMovingPointer() => host.Step(pointerFrames[frame++ & 63]);

    private int Walk()
    {
        counter.Quads = 0;
        counter.RasterScale = canvas.ScaleFactor;
        UiDrawOrder.Walk(canvas.Root, counter);
        return counter.Quads;
    }

    private static UiImage Image(UiNode parent, string name, Vector2 position, Vector2 size, UiImageMode mode)
    {
        var node = parent.CreateChild(name);
        node.Place(position, size);
        var sprite = UiGradientFactory.GetVerticalGradientSprite(new Color(0.3f, 0.4f, 0.74f), new Color(0.2f, 0.3f, 0.6f), 20);
        return node.Node.AddComponent<UiImage>(i => (i.Sprite, i.Mode, i.ReceivesPointerHits) = (sprite, mode, false));
    }

    private static UiText Text(UiNode parent, string text, Vector2 position, Engine.Text.DynamicFont font, bool bold)
    {
        var node = parent.CreateChild("Text");
        node.Place(position, new Vector2(500, 90));
        return node.Node.AddComponent<UiText>(t => (t.Text, t.Font, t.FontSize, t.Bold, t.ReceivesPointerHits) = (text, font, 33, bold, false));
    }

    /// <summary>Does what a drawing backend asks of each graphic, short of drawing.</summary>
    private sealed class QuadCounter : IUiPainter
    {
        public int Quads { get; set; }
        public float RasterScale { get; set; }

        public void Paint(UiGraphic graphic, Vector2 offset, Color color)
        {
            _ = graphic.UiNode.LocalToCanvas;
            Quads += graphic switch
            {
                UiImage image => image.Quads.Length,
                UiText text => text.UpdateLayout(RasterScale).Quads.Length,
                _ => 0,
            };
        }

        public void PaintCaret(UiText text) => Quads++;
    }
}
