using System.Collections;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Routines;

namespace Volkaris.Engine.Tests.Routines;

public class RoutineSchedulerTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = new();

    private sealed class FakeRequest : IRoutineRequest
    {
        public bool IsDone { get; set; }
    }

    [Fact]
    public void TheFirstStepRunsInsideTheStartCall()
    {
        IEnumerator Steps()
        {
            journal.Add("first");
            yield return null;
            journal.Add("second");
        }
        var routine = host.Scene.Routines.Start(Steps());
        Assert.Equal(new[] { "first" }, journal);
        Assert.False(routine.IsDone);

        host.Step();
        Assert.Equal(new[] { "first", "second" }, journal);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void ARoutineWaitsForARequestToComplete()
    {
        var request = new FakeRequest();
        IEnumerator Steps()
        {
            yield return request;
            journal.Add("answered");
        }
        host.Scene.Routines.Start(Steps());
        host.Step(5);
        Assert.Empty(journal);

        request.IsDone = true;
        host.Step();
        Assert.Equal(new[] { "answered" }, journal);
    }

    [Fact]
    public void ARoutineWaitsForAnotherRoutine()
    {
        IEnumerator Inner()
        {
            yield return new WaitSeconds(0.1f);
            journal.Add("inner done");
        }
        IEnumerator Outer()
        {
            yield return host.Scene.Routines.Start(Inner());
            journal.Add("outer resumed");
        }
        host.Scene.Routines.Start(Outer());
        host.RunUntil(() => journal.Count == 2, maxFrames: 100);
        Assert.Equal(new[] { "inner done", "outer resumed" }, journal);
    }

    [Fact]
    public void WaitUntilChecksOncePerFrame()
    {
        var open = false;
        IEnumerator Steps()
        {
            yield return new WaitUntil(() => open);
            journal.Add("open");
        }
        host.Scene.Routines.Start(Steps());
        host.Step(3);
        open = true;
        host.Step();
        Assert.Equal(new[] { "open" }, journal);
    }

    [Fact]
    public void InTheGameAFailingRoutineIsLoggedAndDropped()
    {
        host.Scene.RethrowFailures = false;
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("broken step");
        }
        var routine = host.Scene.Routines.Start(Failing());
        host.Step(2);
        Assert.True(routine.IsDone);
        Assert.Contains(host.Log.Lines, l => l.Contains("broken step"));
    }
}
