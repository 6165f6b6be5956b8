using System.Diagnostics;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Raylib;
using Volkaris.Game;

namespace Volkaris.Desktop;

/// <summary>
/// A fixed crowded level played in the window, without a frame-rate cap, to compare machines and
/// builds: a Hell level with 40 members and the machine gun, from a fixed seed, on a throw-away
/// record in memory so the player's own progress is never read or written.
/// </summary>
public sealed class BenchmarkRun(GameHost game, IApplicationServices application, SceneRenderer sceneRenderer, UiRenderer ui, float seconds)
{
    private const double WarmUpSeconds = 1.0;

    private readonly List<double> frameSeconds = new();
    private readonly List<int> draws = new();
    private readonly List<long> triangles = new();
    private readonly Stopwatch sinceStart = new();
    private long lastFrame;
    private double recorded;

    public bool IsDone() => recorded >= seconds;

    /// <summary>After each shown frame: the first one starts the level, those after the warm-up are counted.</summary>
    public void AfterFrame()
    {
        var now = Stopwatch.GetTimestamp();
        if (!sinceStart.IsRunning)
        {
            // The first frame has put the menu up; the level starts from there, as a player starts it.
            game.Game.StartNextLevel();
            application.TargetFrameRate = 0;
            sinceStart.Start();
        }
        else if (sinceStart.Elapsed.TotalSeconds >= WarmUpSeconds)
        {
            var frame = Stopwatch.GetElapsedTime(lastFrame, now).TotalSeconds;
            frameSeconds.Add(frame);
            recorded += frame;
            draws.Add(sceneRenderer.LastFrame.DrawCalls + ui.DrawCallCount);
            triangles.Add(sceneRenderer.LastFrame.Triangles);
        }
        lastFrame = now;
    }

    public string Summary() => BenchmarkSummary.Line(frameSeconds, draws, triangles);
}
