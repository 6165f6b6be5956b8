/*
 * Checks when routines start, wait, resume and end on a headless scene whose frames the tests step
 * by hand. Routines are local iterators that write to the journal when they get past a yield, so
 * its content and order show what ran and when. The tests cover each kind of wait, a routine that
 * fails, resuming order within a frame, and the clean-up after owners are destroyed or routines
 * stopped.
 */
using System.Collections;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Routines;

namespace Volkaris.Engine.Tests.Routines;

public class RoutineSchedulerTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the host and journal start fresh every time.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = new();

    /// <summary>
    /// A request that completes only when the test says so.
    /// </summary>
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

        // One frame resumes the routine after its null yield and runs it to the end, which makes
        // it done.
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
        // Five frames pass without an answer, showing that the routine keeps waiting and does not
        // resume after one frame.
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
            // The inner routine is started during the outer one's first step, and the returned
            // handle is what the outer one waits on.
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
        // The condition turns true between frames, so the very next step must notice it.
        open = true;
        host.Step();
        Assert.Equal(new[] { "open" }, journal);
    }

    [Fact]
    public void InTheGameAFailingRoutineIsLoggedAndDropped()
    {
        // With rethrowing off, the exception goes to the log and the frame carries on, which is
        // what this test observes.
        host.Scene.RethrowFailures = false;
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("broken step");
        }
        var routine = host.Scene.Routines.Start(Failing());
        // The first frame throws; the second shows that the failed routine does not disturb later
        // frames.
        host.Step(2);
        Assert.True(routine.IsDone);
        Assert.Contains(host.Log.Lines, l => l.Contains("broken step"));
    }

    [Fact]
    public void RoutinesDueInTheSameFrameResumeInTheOrderTheyWereStarted()
    {
        // Taking the wait as an argument lets one iterator stand for each kind of wait.
        IEnumerator Waiting(string name, object? wait)
        {
            yield return wait;
            journal.Add(name);
        }
        var routines = host.Scene.Routines;
        routines.Start(Waiting("long wait", new WaitSeconds(0.5f)));
        routines.Start(Waiting("next frame", null));
        routines.Start(Waiting("short wait", new WaitSeconds(0.1f)));
        routines.Start(Waiting("condition", new WaitUntil(() => true)));
        routines.Start(Waiting("request", new FakeRequest { IsDone = true }));

        // One long frame makes every wait end at once.
        host.FrameSeconds = 1f;
        // "long wait" is due later than "short wait" but was started earlier, so start order must
        // win over due time.
        host.Step();

        Assert.Equal(new[] { "long wait", "next frame", "short wait", "condition", "request" }, journal);
    }

    [Fact]
    public void LongWaitsOfDestroyedOwnersLeaveNothingRunningAndSparedOnesResumeOnTime()
    {
        IEnumerator Waiting(string name, float seconds)
        {
            yield return new WaitSeconds(seconds);
            journal.Add(name);
        }
        var owners = Enumerable.Range(0, 2000)
            .Select(i => host.Scene.CreateNode($"owner{i}").AddComponent<Scene.LifecycleProbe>())
            .ToArray();
        // These waits far outlast the test, so only the destruction of their owners can remove
        // them.
        foreach (var owner in owners) owner.StartRoutine(Waiting("doomed", 1000f));
        // The last owner gets a second, short routine and is the one left out of the destruction
        // below.
        var spared = owners[^1].StartRoutine(Waiting("spared", 0.2f));
        host.Step();
        foreach (var owner in owners[..^1]) owner.Node.Destroy();
        host.Step();

        // The spared owner's own long wait and its short one.
        Assert.Equal(2, host.Scene.Routines.Count);
        host.RunUntil(() => spared.IsDone, maxFrames: 60);
        Assert.Equal(new[] { "spared" }, journal);
        // What remains is the spared owner's own 1000-second wait.
        Assert.Equal(1, host.Scene.Routines.Count);
    }

    public static TheoryData<string> Waits => new() { "next frame", "seconds", "condition" };

    [Theory]
    [MemberData(nameof(Waits))]
    public void RoutinesStoppedFromOutsideNeverResumeAndLeaveTheirOwnerNothingToKeep(string wait)
    {
        IEnumerator Waiting()
        {
            while (true)
            {
                // Every one of these waits would come due within the 0.2 seconds advanced below,
                // so a routine that was not really stopped would write to the journal.
                yield return wait switch
                {
                    "seconds" => new WaitSeconds(0.05f),
                    "condition" => new WaitUntil(() => true),
                    _ => null,
                };
                journal.Add("resumed");
            }
        }
        var owner = host.Scene.CreateNode("owner").AddComponent<Scene.LifecycleProbe>();
        var routines = Enumerable.Range(0, 100).Select(_ => owner.StartRoutine(Waiting())).ToArray();
        // Each routine is already suspended at its first yield, because the first step runs inside
        // the start call.
        foreach (var routine in routines) routine.Stop();
        host.Advance(0.2f);

        Assert.Empty(journal);
        Assert.Equal(0, host.Scene.Routines.Count);
        // The owner may have no list at all, which counts as empty.
        Assert.Empty(owner.OwnRoutines ?? []);
    }
}
