using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Input;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Raylib;
using Volkaris.Engine.Rendering;
using Volkaris.Game;
using RL = Raylib_cs.Raylib;

namespace Volkaris.Tools;

/// <summary>
/// The benchmark's level (Hell, the machine gun, its fixed seed) played in a 1600 × 1000 window with
/// the squad set to each size in turn, timing apart each frame's update (the frame loop), the scene
/// renderer's call (walk, culling, grouping, upload and the driver's vertex work), the interface's and
/// the buffer swap (where the software rasteriser's threads finish the pixels). Multisampling is
/// decided as the game decides it.
/// </summary>
public static class CrowdDrawRun
{
    private const int Width = 1600;
    private const int Height = 1000;
    private const double WarmUpSeconds = 1.0;

    public static void Run(float seconds, int[] sizes)
    {
        // As the game does at its start.
        GlibcHeap.KeepFreedTop();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        Multisampling.OpenWindow(Width, Height, "Volkaris crowd draw", 0, MultisamplingMode.Auto);
        RL.SetTargetFPS(0);
        using (var ui = new UiRenderer())
        using (var sceneRenderer = new SceneRenderer(new MemoryLogger(), ui.Textures))
        {
            foreach (var size in sizes) Measure(size, seconds, sceneRenderer, ui);
        }
        RL.CloseWindow();
    }

    private static void Measure(int size, float seconds, SceneRenderer sceneRenderer, UiRenderer ui)
    {
        var platform = new PlatformServices(Scenarios.BenchmarkPreferences(), new MemoryProtectedStore(), new MemoryLogger(), new HeadlessApplication());
        var scene = new Engine.Scene.Scene(platform, Scenarios.BenchmarkSeed);
        var loop = new FrameLoop(scene);
        var game = GameHost.Build(scene, built => built.Get<AppReleaseChecker>().manifestUrl = "http://127.0.0.1:1/latest.json");
        loop.RunFrame(InputSnapshot.Empty, 1f / 60f);
        game.Game.StartNextLevel();
        game.Get<SquadManager>().SetAliveCount(size, game.Get<SimpleEffects>());

        var update = new List<double>();
        var sceneDraw = new List<double>();
        var interfaceDraw = new List<double>();
        var swap = new List<double>();
        var whole = new List<double>();
        var triangles = new List<double>();
        var facing = new List<double>();
        var parts = new List<double>();
        var culled = new List<double>();
        var clock = Stopwatch.StartNew();
        var delta = 1f / 60f;
        var process = Process.GetCurrentProcess();
        TimeSpan? cpuAtStart = null;
        int? redrawsAtStart = null;
        while (clock.Elapsed.TotalSeconds < WarmUpSeconds + seconds && game.Game.IsLevelRunning && !RL.WindowShouldClose())
        {
            var started = Stopwatch.GetTimestamp();
            loop.RunFrame(InputSnapshot.Empty, delta);
            var updated = Stopwatch.GetTimestamp();
            RL.BeginDrawing();
            RL.ClearBackground(RaylibHost.ToNative(SceneSetup.SkyColor));
            sceneRenderer.Draw(scene, Width, Height);
            var sceneDrawn = Stopwatch.GetTimestamp();
            ui.Draw(scene, Width, Height);
            var interfaceDrawn = Stopwatch.GetTimestamp();
            RL.EndDrawing();
            var swapped = Stopwatch.GetTimestamp();
            delta = (float)Math.Min(Stopwatch.GetElapsedTime(started, swapped).TotalSeconds, 0.1);
            if (clock.Elapsed.TotalSeconds < WarmUpSeconds) continue;
            if (cpuAtStart is null)
            {
                process.Refresh();
                cpuAtStart = process.TotalProcessorTime;
                redrawsAtStart = ui.OverlayRedraws;
            }
            update.Add(Stopwatch.GetElapsedTime(started, updated).TotalMilliseconds);
            sceneDraw.Add(Stopwatch.GetElapsedTime(updated, sceneDrawn).TotalMilliseconds);
            interfaceDraw.Add(Stopwatch.GetElapsedTime(sceneDrawn, interfaceDrawn).TotalMilliseconds);
            swap.Add(Stopwatch.GetElapsedTime(interfaceDrawn, swapped).TotalMilliseconds);
            whole.Add(Stopwatch.GetElapsedTime(started, swapped).TotalMilliseconds);
            triangles.Add(sceneRenderer.LastFrame.Triangles);
            facing.Add(sceneRenderer.LastFrame.FacingTriangles);
            parts.Add(sceneRenderer.LastFrame.Parts);
            culled.Add(sceneRenderer.LastFrame.CulledParts);
        }
        process.Refresh();
        // Every thread's processor time, the rasteriser's included: the work a frame takes, whatever else the machine runs.
        var cpuPerFrame = (process.TotalProcessorTime - (cpuAtStart ?? process.TotalProcessorTime)).TotalMilliseconds / Math.Max(1, update.Count);
        var alive = game.Get<SquadManager>().AliveCount;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"members {size} ({alive} alive at the end), {update.Count} frames, frame ms p50 {Median(whole):0.00} p99 {P99(whole):0.00}, processor ms per frame {cpuPerFrame:0.0}; " +
            $"ms p50 of update {Median(update):0.00}, scene {Median(sceneDraw):0.00}, interface {Median(interfaceDraw):0.00}, swap {Median(swap):0.00}; " +
            $"parts drawn {Median(parts):0}, culled {Median(culled):0}, triangles {Median(triangles):0} ({Median(facing):0} facing); " +
            $"interface redrawn in {ui.OverlayRedraws - (redrawsAtStart ?? ui.OverlayRedraws)} frames"));
        game.Game.ExitCurrentLevel();
        loop.RunFrame(InputSnapshot.Empty, delta);
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double P99(List<double> values) => Percentile(values, 0.99);

    private static double Percentile(List<double> values, double fraction)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return FrameStatistics.Percentile(sorted, fraction);
    }
}
