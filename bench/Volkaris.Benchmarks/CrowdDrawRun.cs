using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Volkaris.Engine;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Raylib;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;
using Volkaris.Game;
using RL = Raylib_cs.Raylib;

namespace Volkaris.Benchmarks;

/// <summary>
/// Frames per second of drawing a crowded level (60 machine gunners, 14 enemies, 40 bullets, the road
/// and a gate wall) through the scene renderer; the renderer's allocations per drawn frame are counted
/// on the way.
/// </summary>
public static class CrowdDrawRun
{
    public static void Run(float seconds, int width, int height)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.Msaa4xHint);
        RL.InitWindow(width, height, "Volkaris crowd draw");
        RL.SetTargetFPS(0);
        var host = new HeadlessHost();
        var scene = host.Scene;
        Build(scene, host);

        double ourSeconds = 0;
        long allocated = 0;
        var frames = 0;
        using (var glyphs = new UiTextureCache())
        using (var renderer = new SceneRenderer(new ConsoleLogger(), glyphs))
        {
            // Warm-up: lists grow, shaders and meshes reach the driver.
            for (var i = 0; i < 3; i++) Frame(() => renderer.Draw(scene, width, height));
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds && !RL.WindowShouldClose())
            {
                ourSeconds += Frame(() =>
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    renderer.Draw(scene, width, height);
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                });
                frames++;
            }
        }
        RL.CloseWindow();

        var parts = scene.FindComponents<MeshRenderer>().Count;
        Console.WriteLine($"{parts} parts at {width}x{height}, {frames} frames");
        Console.WriteLine($"scene renderer: {frames / ourSeconds:0.00} frames/s");
        Console.WriteLine($"allocated per drawn frame of the scene renderer: {(frames == 0 ? 0 : allocated / frames)} B");
    }

    private static void Build(Scene scene, HeadlessHost host)
    {
        var main = scene.CreateNode("Crowd");
        var pool = main.AddComponent<ObjectPool>();
        var effects = main.AddComponent<SimpleEffects>();
        effects.Init(pool);
        SceneSetup.EnsureCamera(scene);
        SceneSetup.EnsureSceneLighting(scene);
        scene.CreateNode(GameHost.RoadName).AddComponent<RoadScroller>();

        var machineGun = WeaponCatalog.Weapons[(int)WeaponStage.MachineGun];
        for (var i = 0; i < 60; i++)
            scene.CreateNode($"Member_{i}").AddComponent<CharacterUnit>()
                .Init(machineGun, new Vector3(-2.5f + i % 10 * 0.55f, 0f, -1.4f + i / 10 * 0.55f));
        for (var i = 0; i < 14; i++)
            scene.CreateNode("Enemy").AddComponent<EnemyUnit>()
                .Init(20f + i * 10f, 5f, WorldLayout.OnGround(-2.6f + i % 7 * 0.85f, 6f + i / 7 * 1.2f), pool, effects);
        var gate = scene.CreateNode("GateWall");
        gate.LocalPosition = WorldLayout.OnGround(0f, 14f);
        gate.AddComponent<GateWall>().BuildParts();

        // One frame builds the road; bullets come after it, since a bullet without a target leaves at once.
        host.Step();
        for (var i = 0; i < 40; i++)
        {
            var bullet = scene.CreateNode("Projectile").AddComponent<Projectile>();
            bullet.EnsureModel(machineGun.bulletColor);
            bullet.Node.WorldPosition = new Vector3(-2.5f + i % 10 * 0.55f, 0.7f, 1.5f + i / 10 * 1.1f);
        }
    }

    /// <summary>Seconds of one whole frame, buffer swap included, drawing the scene with <paramref name="draw"/>.</summary>
    private static double Frame(Action draw)
    {
        var started = Stopwatch.GetTimestamp();
        RL.BeginDrawing();
        RL.ClearBackground(RaylibHost.ToNative(SceneSetup.SkyColor));
        draw();
        RL.EndDrawing();
        return Stopwatch.GetElapsedTime(started).TotalSeconds;
    }
}
