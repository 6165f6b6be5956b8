using System.Diagnostics;
using Raylib_cs;
using Volkaris.Engine.Raylib;
using Volkaris.Game;
using RL = Raylib_cs.Raylib;

namespace Volkaris.Tools;

/// <summary>
/// Time of drawing the main menu in a real window through <see cref="UiRenderer"/>: the renderer's own
/// call (walk, quads and GL submission) and the whole frame with the buffer swap, the draw calls it
/// took and what it allocated per frame after the textures were uploaded.
/// </summary>
public static class MenuDrawRun
{
    public static void Run(float seconds, int width, int height)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeWindow.Open(width, height, "Volkaris menu draw");
        RL.SetTargetFPS(0);
        var (host, ui) = Scenarios.BuildMenu(width, height);
        var scene = host.Scene;

        double drawSeconds = 0, frameSeconds = 0;
        long allocated = 0;
        var frames = 0;
        using (var renderer = new UiRenderer())
        {
            // Warm-up: textures and glyph pages reach the driver.
            for (var i = 0; i < 5; i++) Frame(() => renderer.Draw(scene, width, height));
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds && !RL.WindowShouldClose())
            {
                frameSeconds += Frame(() =>
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    var started = Stopwatch.GetTimestamp();
                    renderer.Draw(scene, width, height);
                    drawSeconds += Stopwatch.GetElapsedTime(started).TotalSeconds;
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                });
                frames++;
            }
            Console.WriteLine($"main menu at {width}x{height} ({(ui.UseLandscapeLayout ? "landscape" : "portrait")}), {frames} frames, {renderer.DrawCallCount} draw calls a frame");
        }
        RL.CloseWindow();
        Console.WriteLine($"UiRenderer.Draw: {1000 * drawSeconds / frames:0.000} ms a frame");
        Console.WriteLine($"whole frame with the buffer swap: {1000 * frameSeconds / frames:0.000} ms ({frames / frameSeconds:0.0} frames/s)");
        Console.WriteLine($"allocated per frame by the renderer: {(frames == 0 ? 0 : allocated / frames)} B");
    }

    private static double Frame(Action draw)
    {
        var started = Stopwatch.GetTimestamp();
        RL.BeginDrawing();
        FrameClear.To(RaylibHost.ToNative(RaylibHost.DefaultClearColor));
        draw();
        RL.EndDrawing();
        return Stopwatch.GetElapsedTime(started).TotalSeconds;
    }
}
