using System.Numerics;
using BenchmarkDotNet.Attributes;
using Volkaris.Engine;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Ui;
using Volkaris.Game;

namespace Volkaris.Benchmarks;

/// <summary>
/// The game's own interface, built by <see cref="UiController"/> on a 1600 × 1000 landscape screen:
/// walking the main menu (the heaviest screen) in drawing order with its layout, image geometry and
/// text layouts, a whole menu frame, and the HUD's per-frame refresh while a level runs. The
/// drawing backend's GL calls are not part of it; <see cref="MenuDrawCounts"/> tells how many draw
/// calls the menu takes.
/// </summary>
[MemoryDiagnoser]
public class MenuFrameBenchmarks
{
    private HeadlessHost host = null!;
    private UiController ui = null!;
    private readonly DrawCounter counter = new();
    private int coins;
    private int frames;

    [GlobalSetup]
    public void Setup()
    {
        (host, ui) = BuildMenu();
        ui.UpdateHud(12, 3, 9, coins, 80f, 100f);
        Walk();
    }

    /// <summary>A menu frame where nothing changed: every rectangle, slice and text comes from the caches.</summary>
    [Benchmark(Baseline = true)]
    public int WalkMenu() => Walk();

    /// <summary>One whole frame loop on the menu: pointer routing, every component's update, then the walk.</summary>
    [Benchmark]
    public int MenuFrame()
    {
        host.Step();
        return Walk();
    }

    /// <summary>The HUD refresh of a level frame when a number changed: the status line is its one allocation.</summary>
    [Benchmark]
    public void UpdateHudWithNewCoins() => ui.UpdateHud(12, 3, 9, ++coins, 80f - (++frames & 15), 100f);

    /// <summary>The HUD refresh when only the health changed: the line is kept, nothing is allocated.</summary>
    [Benchmark]
    public void UpdateHudWithSameNumbers() => ui.UpdateHud(12, 3, 9, coins, 80f - (++frames & 15), 100f);

    private int Walk()
    {
        counter.Reset(ui.Canvas!.ScaleFactor);
        UiDrawOrder.Walk(ui.Canvas.Root, counter);
        return counter.Quads;
    }

    /// <summary>The whole game headless on a screen of the given size, showing the main menu.</summary>
    public static (HeadlessHost Host, UiController Ui) BuildMenu(int width = 1600, int height = 1000)
    {
        var application = new HeadlessApplication { ScreenWidth = width, ScreenHeight = height };
        var log = new MemoryLogger();
        var host = new HeadlessHost(7, new PlatformServices(new PreferenceEntries(), new MemoryProtectedStore(), log, application));
        var game = GameHost.Build(host.Scene, built => built.Get<AppReleaseChecker>().manifestUrl = "http://127.0.0.1:1/latest.json");
        host.Step();
        return (host, game.Get<UiController>());
    }

    /// <summary>The menu's nodes, and its quads and draw calls as the drawing backend counts them: a call per change of texture.</summary>
    public static (int Nodes, int Quads, int DrawCalls) MenuDrawCounts()
    {
        var (_, ui) = BuildMenu();
        var counter = new DrawCounter();
        counter.Reset(ui.Canvas!.ScaleFactor);
        UiDrawOrder.Walk(ui.Canvas.Root, counter);
        return (CountNodes(ui.MenuPanel!.Node), counter.Quads, counter.DrawCalls);
    }

    private static int CountNodes(Engine.Scene.SceneNode node) => 1 + node.Children.Sum(CountNodes);

    /// <summary>Does what a drawing backend asks of each graphic, short of drawing, and counts texture changes.</summary>
    private sealed class DrawCounter : IUiPainter
    {
        private object? bound;
        private float rasterScale;

        public int Quads { get; private set; }
        public int DrawCalls { get; private set; }

        public void Reset(float scale)
        {
            (Quads, DrawCalls, bound, rasterScale) = (0, 0, null, scale);
        }

        public void Paint(UiGraphic graphic, Vector2 offset, Color color)
        {
            _ = graphic.UiNode.LocalToCanvas;
            switch (graphic)
            {
                case UiImage image:
                    var quads = image.Quads;
                    if (quads.Length > 0) Bind((object?)image.Sprite?.Texture ?? this);
                    Quads += quads.Length;
                    break;
                case UiText text:
                    foreach (var glyph in text.UpdateLayout(rasterScale).Quads)
                    {
                        Bind(glyph.Page);
                        Quads++;
                    }
                    break;
            }
        }

        public void PaintCaret(UiText text) => Quads++;

        private void Bind(object texture)
        {
            if (ReferenceEquals(texture, bound)) return;
            bound = texture;
            DrawCalls++;
        }
    }
}
