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
/// drawing backend's GL calls are not part of it; <see cref="Scenarios.MenuDrawCounts"/> tells how many draw
/// calls the menu takes.
/// </summary>
[MemoryDiagnoser]
public class MenuFrameBenchmarks
{
    private HeadlessHost host = null!;
    private UiController ui = null!;
    private readonly UiDrawCounter counter = new();
    private int coins;
    private int frames;

    [GlobalSetup]
    public void Setup()
    {
        (host, ui) = Scenarios.BuildMenu();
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

    private int Walk() => counter.Count(ui.Canvas!);
}
