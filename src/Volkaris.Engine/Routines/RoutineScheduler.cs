using System.Collections;
using Volkaris.Engine.Scene;

namespace Volkaris.Engine.Routines;

/// <summary>Keeps the running routines and resumes those whose wait is over, once per frame.</summary>
public sealed class RoutineScheduler
{
    private readonly Scene.Scene scene;
    private readonly List<Routine> running = new();
    private readonly List<Routine> resuming = new();

    internal RoutineScheduler(Scene.Scene scene) => this.scene = scene;

    public int Count => running.Count;

    /// <summary>Starts a routine; its first step runs before this returns.</summary>
    public Routine Start(IEnumerator steps, Component? owner = null)
    {
        var routine = new Routine(steps, owner);
        if (Advance(routine)) running.Add(routine);
        return routine;
    }

    /// <summary>Stops every routine owned by the component (its node was destroyed).</summary>
    public void StopAll(Component owner)
    {
        foreach (var routine in running)
            if (routine.Owner == owner) routine.Stop();
        running.RemoveAll(r => r.IsDone);
    }

    /// <summary>Resumes the routines whose wait is over; none while the scene is paused.</summary>
    internal void ResumeReady()
    {
        if (scene.Time.Paused) return;
        var now = scene.Time.SinceStartPrecise;
        resuming.Clear();
        foreach (var routine in running)
            if (!routine.IsDone && routine.IsReady(now)) resuming.Add(routine);

        foreach (var routine in resuming)
        {
            if (routine.IsDone || (routine.Owner?.Node.IsDestroyed ?? false)) continue;
            Advance(routine);
        }
        running.RemoveAll(r => r.IsDone);
    }

    private bool Advance(Routine routine)
    {
        try
        {
            return routine.Step(scene.Time.SinceStartPrecise);
        }
        catch (Exception e) when (!scene.RethrowFailures)
        {
            routine.Fail();
            scene.Platform.Log.Error($"A routine of {routine.Owner?.GetType().Name ?? "the scene"} failed and was dropped.", e);
            return false;
        }
    }
}
