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
/// the squad set to each size in turn, timing apart each frame's update (the frame loop, then the scene's
/// walk, culling, grouping and placing), the scene renderer's draw (upload and the driver's vertex work),
/// the interface's and the buffer swap (where the software rasteriser's threads finish the pixels).
/// Multisampling, and whether the next frame is updated while the rasteriser finishes, are decided as
/// the game's window decides them.
/// </summary>
public static class CrowdDrawRun
{
    private const int Width = 1600;
    private const int Height = 1000;
    /// <summary>
    /// Played on top of the asked time and left out of the figures: asking for 5 seconds runs the
    /// loop for 6.
    /// </summary>
    private const double WarmUpSeconds = 1.0;

    public static void Run(float seconds, int[] sizes)
    {
        // As the game does at its start.
        GlibcHeap.KeepFreedTop();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var renderer = Multisampling.OpenWindow(Width, Height, "Volkaris crowd draw", 0, MultisamplingMode.Auto);
        RL.SetTargetFPS(0);
        // As the game's window does on a software rasteriser.
        var updateWhileRasterising = Multisampling.IsSoftwareRenderer(renderer);
        using (var ui = new UiRenderer())
        using (var sceneRenderer = new SceneRenderer(new MemoryLogger(), ui.Textures))
        {
            foreach (var size in sizes) Measure(size, seconds, sceneRenderer, ui, updateWhileRasterising);
        }
        RL.CloseWindow();
    }

    private static void Measure(int size, float seconds, SceneRenderer sceneRenderer, UiRenderer ui, bool updateWhileRasterising)
    {
        var platform = new PlatformServices(Scenarios.BenchmarkPreferences(), new MemoryProtectedStore(), new MemoryLogger(), new HeadlessApplication());
        var scene = new Engine.Scene.Scene(platform, Scenarios.BenchmarkSeed);
        var loop = new FrameLoop(scene);
        var game = GameHost.Build(scene, built => built.Get<AppReleaseChecker>().manifestUrl = "http://127.0.0.1:1/latest.json");
        loop.RunFrame(InputSnapshot.Empty, 1f / 60f);
        game.Game.StartNextLevel();
        game.Get<SquadManager>().SetAliveCount(size, game.Get<SimpleEffects>());

        var update = new List<double>();
        var rules = new List<double>();
        var sceneDraw = new List<double>();
        var interfaceDraw = new List<double>();
        var swap = new List<double>();
        var whole = new List<double>();
        var triangles = new List<double>();
        var facing = new List<double>();
        var parts = new List<double>();
        var culled = new List<double>();
        var walked = new List<double>();
        var clock = Stopwatch.StartNew();
        var delta = 1f / 60f;
        var process = Process.GetCurrentProcess();
        TimeSpan? cpuAtStart = null;
        int? redrawsAtStart = null;
        // The times of the frame being drawn: its update (which may fall before the previous frame was shown), draws and swap;
        // the update as the rules' part and the whole with the preparing.
        (double Rules, double Whole) updateMs = default, nextUpdateMs = default;
        double sceneMs = 0, interfaceMs = 0;
        var presented = Stopwatch.GetTimestamp();
        new FrameSequence(updateWhileRasterising).Run(
            keepGoing: () => clock.Elapsed.TotalSeconds < WarmUpSeconds + seconds && game.Game.IsLevelRunning && !RL.WindowShouldClose(),
            update: () =>
            {
                var started = Stopwatch.GetTimestamp();
                loop.RunFrame(InputSnapshot.Empty, delta);
                var ruled = Stopwatch.GetTimestamp();
                sceneRenderer.Prepare(scene, Width, Height);
                nextUpdateMs = (Stopwatch.GetElapsedTime(started, ruled).TotalMilliseconds, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                return true;
            },
            draw: () =>
            {
                (updateMs, nextUpdateMs) = (nextUpdateMs, default);
                var started = Stopwatch.GetTimestamp();
                RL.BeginDrawing();
                FrameClear.To(RaylibHost.ToNative(SceneSetup.SkyColor));
                sceneRenderer.Draw(scene, Width, Height);
                var sceneDrawn = Stopwatch.GetTimestamp();
                ui.Draw(scene, Width, Height);
                (sceneMs, interfaceMs) = (Stopwatch.GetElapsedTime(started, sceneDrawn).TotalMilliseconds, Stopwatch.GetElapsedTime(sceneDrawn).TotalMilliseconds);
            },
            handOver: GlFlush.HandOver,
            present: () =>
            {
                var started = Stopwatch.GetTimestamp();
                RL.EndDrawing();
                var swapped = Stopwatch.GetTimestamp();
                var frameMs = Stopwatch.GetElapsedTime(presented, swapped).TotalMilliseconds;
                presented = swapped;
                delta = (float)Math.Min(frameMs / 1000, 0.1);
                if (clock.Elapsed.TotalSeconds < WarmUpSeconds) return;
                if (cpuAtStart is null)
                {
                    process.Refresh();
                    cpuAtStart = process.TotalProcessorTime;
                    redrawsAtStart = ui.OverlayRedraws;
                }
                // Overlapped, the next frame's update happened between the draw and the swap: it counts there.
                var counted = updateWhileRasterising ? nextUpdateMs : updateMs;
                update.Add(counted.Whole);
                rules.Add(counted.Rules);
                sceneDraw.Add(sceneMs);
                interfaceDraw.Add(interfaceMs);
                swap.Add(Stopwatch.GetElapsedTime(started, swapped).TotalMilliseconds);
                whole.Add(frameMs);
                triangles.Add(sceneRenderer.LastFrame.Triangles);
                facing.Add(sceneRenderer.LastFrame.FacingTriangles);
                parts.Add(sceneRenderer.LastFrame.Parts);
                culled.Add(sceneRenderer.LastFrame.CulledParts);
                walked.Add(sceneRenderer.LastFrame.WalkedParts);
            });
        process.Refresh();
        // Every thread's processor time, the rasteriser's included: the work a frame takes, whatever else the machine runs.
        var cpuPerFrame = (process.TotalProcessorTime - (cpuAtStart ?? process.TotalProcessorTime)).TotalMilliseconds / Math.Max(1, update.Count);
        var alive = game.Get<SquadManager>().AliveCount;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"members {size} ({alive} alive at the end), {update.Count} frames, frame ms p50 {Median(whole):0.00} p99 {P99(whole):0.00}, processor ms per frame {cpuPerFrame:0.0}; " +
            $"ms p50 of update and preparing {Median(update):0.00} (the rules {Median(rules):0.00}), scene {Median(sceneDraw):0.00}, interface {Median(interfaceDraw):0.00}, swap {Median(swap):0.00}; " +
            $"parts drawn {Median(parts):0}, culled {Median(culled):0}, looked at {Median(walked):0} (at most {walked.DefaultIfEmpty().Max():0}), triangles {Median(triangles):0} ({Median(facing):0} facing); " +
            $"interface redrawn in {ui.OverlayRedraws - (redrawsAtStart ?? ui.OverlayRedraws)} frames"));
        game.Game.ExitCurrentLevel();
        loop.RunFrame(InputSnapshot.Empty, delta);
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double P99(List<double> values) => Percentile(values, 0.99);

    private static double Percentile(List<double> values, double fraction)
    {
        // Sorts a copy, which leaves the samples in frame order.
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return FrameStatistics.Percentile(sorted, fraction);
    }
}
