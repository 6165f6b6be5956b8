/*
 * Tests that pausing a scene stops its game clock and its routines, while the real clock and the
 * component updates go on. The host runs frames of 0.25 s, a value floats hold exactly, so the
 * clocks are compared without a tolerance.
 */
using System.Collections;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Routines;

namespace Volkaris.Engine.Tests.Scene;

public class ScenePauseTests
{
    private readonly HeadlessHost host = new(frameSeconds: 0.25f);

    [Fact]
    public void PausingHoldsGameTimeFromTheNextFrameWhileTheRealClockAndTheUpdatesGoOn()
    {
        var probe = host.Scene.CreateNode("Probe").AddComponent<LifecycleProbe>();
        var time = host.Scene.Time;
        host.Step(2);

        host.Scene.Paused = true;
        probe.Journal.Clear();
        host.Step(3);

        // Two frames ran before the pause, so game time stays at 0.5 s. The real clock counts all
        // five frames and reaches 1.25 s.
        Assert.Equal((0f, 0.5f), (time.DeltaTime, time.SinceStart));
        Assert.Equal((0.25f, 1.25f), (time.RealDeltaTime, time.RealSinceStart));
        Assert.Equal(3, probe.Journal.Count(entry => entry == "probe.update"));

        host.Scene.Paused = false;
        host.Step();
        Assert.Equal((0.25f, 0.75f), (time.DeltaTime, time.SinceStart));
    }

    public static TheoryData<string, Func<object?>> Waits => new()
    {
        { "next frame", () => null },
        { "timed wait", () => new WaitSeconds(0.25f) },
        { "condition", () => new WaitUntil(() => true) },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void APausedSceneResumesNoRoutineUntilItIsUnpaused(string kind, Func<object?> wait)
    {
        var resumed = 0;
        IEnumerator Steps()
        {
            // The wait is built when the routine reaches this point, so each run gets a new one.
            yield return wait();
            resumed++;
        }
        host.Scene.Paused = true;
        host.Scene.Routines.Start(Steps());

        // Eight frames are 2 s of real time, far beyond the 0.25 s wait, so a routine that
        // followed the real clock would resume here.
        host.Step(8);
        Assert.True(resumed == 0, kind);

        host.Scene.Paused = false;
        host.Step(2);
        Assert.Equal(1, resumed);
    }
}
