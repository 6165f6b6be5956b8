using System.Collections;
using Volkaris.Engine.Scene;

namespace Volkaris.Engine.Routines;

/// <summary>
/// Keeps the running routines and resumes those whose wait is over, once per frame, in the order they were
/// started. A timed wait sits in a queue by its resume time, so a frame looks only at the routines that are
/// due and at those whose wait can only be known by asking (a condition, a request, another routine).
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Scene.Scene scene;
    private readonly PriorityQueue<Routine, (double At, long Order)> timed = new();
    private List<Routine> polled = new();
    private List<Routine> polledNext = new();
    private readonly List<Routine> due = new();
    private long started;
    private int stoppedWhileTimed;
    private static readonly Comparison<Routine> StartOrder = static (a, b) => a.Order.CompareTo(b.Order);

    internal RoutineScheduler(Scene.Scene scene) => this.scene = scene;

    /// <summary>Routines still running.</summary>
    public int Count
    {
        get
        {
            var count = 0;
            foreach (var routine in polled)
                if (!routine.IsDone) count++;
            foreach (var (routine, _) in timed.UnorderedItems)
                if (!routine.IsDone) count++;
            return count;
        }
    }

    /// <summary>Starts a routine; its first step runs before this returns.</summary>
    public Routine Start(IEnumerator steps, Component? owner = null)
    {
        var routine = new Routine(steps, owner, started++);
        if (!Advance(routine)) return routine;
        if (owner is not null) (owner.OwnRoutines ??= new()).Add(routine);
        Queue(routine);
        return routine;
    }

    /// <summary>Stops every routine owned by the component (its node was destroyed).</summary>
    public void StopAll(Component owner)
    {
        if (owner.OwnRoutines is not { } owned) return;
        foreach (var routine in owned)
        {
            if (routine.IsDone) continue;
            routine.Stop();
            if (routine.IsTimed) stoppedWhileTimed++;
        }
        owned.Clear();
        // Stopped routines leave the polled list at the next frame; the time queue is rebuilt once they are
        // the larger part of it, so long waits of destroyed owners do not pile up.
        if (stoppedWhileTimed * 2 > timed.Count) DropStoppedTimed();
    }

    /// <summary>Resumes the routines whose wait is over; none while the scene is paused.</summary>
    internal void ResumeReady()
    {
        if (scene.Time.Paused) return;
        var now = scene.Time.SinceStartPrecise;
        due.Clear();
        while (timed.TryPeek(out var next, out var at) && at.At <= now)
        {
            timed.Dequeue();
            if (!next.IsDone) due.Add(next);
            else Forget(next);
        }

        polledNext.Clear();
        foreach (var routine in polled)
        {
            if (routine.IsDone) Forget(routine);
            else if (routine.IsReady(now)) due.Add(routine);
            else polledNext.Add(routine);
        }
        (polled, polledNext) = (polledNext, polled);
        if (due.Count > 1) due.Sort(StartOrder);

        foreach (var routine in due)
        {
            if (routine.IsDone)
            {
                Forget(routine);
                continue;
            }
            // A destroyed owner's routines are stopped when its node leaves the scene at the end of this frame.
            if (routine.Owner?.Node.IsDestroyed ?? false) continue;
            if (Advance(routine)) Queue(routine);
            else routine.Owner?.OwnRoutines?.Remove(routine);
        }
    }

    /// <summary>A routine stopped from outside leaves its owner's list when the scheduler comes across it.</summary>
    private void Forget(Routine routine)
    {
        if (routine.IsTimed) stoppedWhileTimed = Math.Max(0, stoppedWhileTimed - 1);
        routine.Owner?.OwnRoutines?.Remove(routine);
    }

    private void Queue(Routine routine)
    {
        if (routine.IsTimed) timed.Enqueue(routine, (routine.ResumeAt, routine.Order));
        else polled.Add(routine);
    }

    private void DropStoppedTimed()
    {
        var waiting = new List<(Routine, (double, long))>();
        foreach (var item in timed.UnorderedItems)
            if (!item.Element.IsDone) waiting.Add(item);
        timed.Clear();
        timed.EnqueueRange(waiting);
        stoppedWhileTimed = 0;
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
            routine.Owner?.OwnRoutines?.Remove(routine);
            scene.Platform.Log.Error($"A routine of {routine.Owner?.GetType().Name ?? "the scene"} failed and was dropped.", e);
            return false;
        }
    }
}
