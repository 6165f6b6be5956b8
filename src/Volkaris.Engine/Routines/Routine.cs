using System.Collections;
using Volkaris.Engine.Scene;

namespace Volkaris.Engine.Routines;

/// <summary>
/// A resumable routine: an iterator whose yielded values say what to wait for.
/// Yield null for one frame, a <see cref="WaitSeconds"/>, a <see cref="IRoutineRequest"/>,
/// a <see cref="WaitUntil"/> or another <see cref="Routine"/>.
/// </summary>
public sealed class Routine : IRoutineRequest
{
    private readonly IEnumerator steps;
    private object? waitingFor;
    private double resumeAt;

    internal Routine(IEnumerator steps, Component? owner, long order)
    {
        this.steps = steps;
        Owner = owner;
        Order = order;
    }

    public Component? Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    /// <summary>Routines due in the same frame resume in the order they were started.</summary>
    internal long Order { get; }

    /// <summary>Waiting a number of seconds, until <see cref="ResumeAt"/>.</summary>
    internal bool IsTimed => waitingFor is WaitSeconds;

    internal double ResumeAt => resumeAt;

    internal bool IsReady(double now) => waitingFor switch
    {
        null => true,
        WaitSeconds => now >= resumeAt,
        WaitUntil until => until.Condition(),
        IRoutineRequest request => request.IsDone,
        _ => true,
    };

    /// <summary>Runs the next step; returns false when the routine has ended.</summary>
    internal bool Step(double now)
    {
        if (IsDone) return false;
        if (!steps.MoveNext())
        {
            IsDone = true;
            return false;
        }
        waitingFor = steps.Current;
        if (waitingFor is WaitSeconds wait) resumeAt = now + wait.Seconds;
        return true;
    }

    internal void Fail() => IsDone = true;
}

/// <summary>Something a routine can wait on until it completes (an HTTP request, another routine).</summary>
public interface IRoutineRequest
{
    bool IsDone { get; }
}

/// <summary>Wait at least this many seconds of game time.</summary>
public sealed record WaitSeconds(float Seconds);

/// <summary>Wait until the condition holds; checked once per frame.</summary>
public sealed record WaitUntil(Func<bool> Condition);
