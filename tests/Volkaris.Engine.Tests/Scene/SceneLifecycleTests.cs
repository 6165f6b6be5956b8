/*
 * Checks how a scene drives its components from creation through frames to destruction, using a
 * HeadlessHost that is stepped by hand. Most tests attach LifecycleProbe components that write
 * "tag.call" into a shared journal, act through their OnUpdate hook where needed, and then compare
 * the journal with the expected order. Others cover routines, the main camera slot, failing
 * components and the platform a headless host accepts. A component's place in the order follows
 * from when it was added, so the order of the set-up lines matters.
 */
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Routines;
using Volkaris.Engine.Scene;

namespace Volkaris.Engine.Tests.Scene;

public class SceneLifecycleTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so host and journal start fresh every
    /// time.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = new();

    /// <summary>
    /// Without a node, the probe gets a new root node named after its tag. Journal and Tag are set
    /// in the configuring callback, which has to run before the created call for that call to be
    /// recorded.
    /// </summary>
    private LifecycleProbe Probe(string tag, Engine.Scene.SceneNode? node = null) =>
        (node ?? host.Scene.CreateNode(tag)).AddComponent<LifecycleProbe>(p => { p.Journal = journal; p.Tag = tag; });

    [Fact]
    public void OneFrameRunsTheCallsInOrder()
    {
        Probe("a");
        Probe("b");
        host.Step();
        host.Step();

        // Within a frame each phase finishes for all components before the next begins: both first
        // calls, both updates, then both after calls. The second frame has no first calls.
        Assert.Equal(new[]
        {
            "a.created", "b.created",
            "a.first", "b.first", "a.update", "b.update", "a.after", "b.after",
            "a.update", "b.update", "a.after", "b.after",
        }, journal);
    }

    [Fact]
    public void ALoadBatchDelaysCreationUntilEveryComponentIsPresent()
    {
        var node = host.Scene.CreateNode("Main");
        // Disposing the scope is what releases the created calls, in the order the components were
        // added.
        using (host.Scene.BeginLoad())
        {
            Probe("a", node);
            Probe("b", node);
            Assert.Empty(journal);
        }
        Assert.Equal(new[] { "a.created", "b.created" }, journal);
    }

    [Fact]
    public void InactiveNodesGetNoFrameCallsUntilActivated()
    {
        var probe = Probe("a");
        // Created has already run by now; the first call waits until the node is active in a
        // frame.
        probe.Node.SetActive(false);
        host.Step();
        Assert.Equal(new[] { "a.created" }, journal);

        probe.Node.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "a.created", "a.first", "a.update", "a.after" }, journal);
    }

    [Fact]
    public void AChangeDuringAFrameAfterQuietFramesReachesTheRestOfThatFrame()
    {
        // Quiet frames let the scene call the same components again without looking; a change made by one of them
        // must still reach the components after it in the same frame, as on any other frame.
        var a = Probe("a");
        var b = Probe("b");
        var c = Probe("c");
        var d = Probe("d");
        // One case lets b throw, which would otherwise come out of Step and end the test.
        host.Scene.RethrowFailures = false;
        // The cases run in order on the same four probes, and each starts from the state the last
        // one left: c hidden in the first is shown in the second. When b fails its update is still
        // listed, since the probe records before it acts, and in the next case b is gone for good.
        var cases = new (string What, Action<LifecycleProbe>? ByA, Action<LifecycleProbe>? ByB, string[] Expected)[]
        {
            ("a hides c", _ => c.Node.SetActive(false), null, ["a.update", "b.update", "d.update"]),
            ("a shows c", _ => c.Node.SetActive(true), null, ["a.update", "b.update", "c.update", "d.update"]),
            ("a moves d under hidden c", _ => { c.Node.SetActive(false); d.Node.SetParent(c.Node); }, null, ["a.update", "b.update"]),
            ("a shows c again", _ => c.Node.SetActive(true), null, ["a.update", "b.update", "c.update", "d.update"]),
            ("b fails", null, _ => throw new InvalidOperationException("boom"), ["a.update", "b.update", "c.update", "d.update"]),
            ("a destroys d", _ => d.Node.Destroy(), null, ["a.update", "c.update"]),
        };
        foreach (var (what, byA, byB, expected) in cases)
        {
            a.OnUpdate = null;
            b.OnUpdate = null;
            // With the hooks cleared these frames change nothing, which brings the scene into its
            // quiet state before the change is made.
            for (var i = 0; i < 3; i++) host.Step();
            a.OnUpdate = byA;
            b.OnUpdate = byB;
            journal.Clear();
            host.Step();
            Assert.True(expected.SequenceEqual(journal.Where(e => e.EndsWith(".update"))),
                $"after {what}: {string.Join(" ", journal.Where(e => e.EndsWith(".update")))}");
        }
    }

    [Fact]
    public void DestructionWaitsForTheEndOfTheFrameAndTakesTheSubtree()
    {
        var parent = Probe("parent");
        // Added after the parent, so its update would come later in the same frame and shows
        // whether the destruction already holds then.
        var child = Probe("child", parent.Node.CreateChild("child"));
        parent.OnUpdate = p =>
        {
            p.Node.Destroy();
            // Still in the tree until the frame ends, but no longer acting.
            Assert.Same(p.Node, child.Node.Parent);
        };
        host.Step();

        Assert.DoesNotContain("child.update", journal);
        // Children are destroyed before their parent, so a component can still count on its parent
        // node when its own call comes.
        Assert.Equal(new[] { "child.destroyed", "parent.destroyed" }, journal.Where(e => e.EndsWith("destroyed")));
        Assert.DoesNotContain(parent.Node, host.Scene.Roots);
        Assert.Empty(host.Scene.Components);

        journal.Clear();
        host.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void AComponentAddedDuringAnUpdateStartsOnTheNextFrame()
    {
        var spawner = Probe("spawner");
        spawner.OnUpdate = p =>
        {
            // The frame count is 1 during the first step, so the second step does not add another
            // probe.
            if (host.Scene.Time.FrameCount == 1) Probe("late");
        };
        host.Step();
        Assert.DoesNotContain("late.update", journal);
        host.Step();
        Assert.Contains("late.first", journal);
        Assert.Contains("late.update", journal);
    }

    [Fact]
    public void InTheGameAFailingComponentIsLoggedAndStoppedWhileOthersGoOn()
    {
        host.Scene.RethrowFailures = false;
        var broken = Probe("broken");
        broken.OnUpdate = _ => throw new InvalidOperationException("boom");
        Probe("fine");
        host.Step();
        host.Step();

        // Two frames were run, but the failing probe was updated only in the first.
        Assert.Single(journal, "broken.update");
        Assert.Equal(2, journal.Count(e => e == "fine.update"));
        Assert.Contains(host.Log.Lines, l => l.Contains("boom"));
    }

    [Fact]
    public void InTestsAFailingComponentFailsTheFrame()
    {
        // RethrowFailures is left at the value the headless host starts with, so the exception
        // reaches the caller of Step.
        Probe("broken").OnUpdate = _ => throw new InvalidOperationException("boom");
        Assert.Throws<InvalidOperationException>(() => host.Step());
    }

    [Fact]
    public void RemovingTheMainCameraNodeEmptiesTheSlot()
    {
        var node = host.Scene.CreateNode("Camera");
        host.Scene.MainCamera = node.AddComponent<Engine.Rendering.Camera>();
        node.Destroy();
        // Destroy takes effect at the end of a frame, so the slot is checked only after a step.
        host.Step();
        Assert.Null(host.Scene.MainCamera);
    }

    [Fact]
    public void RunUntilFailsInsteadOfHanging()
    {
        Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, maxFrames: 10));
        // The limit is exact: the condition was never met and ten frames ran, no more.
        Assert.Equal(10, host.Scene.Time.FrameCount);
    }

    /// <summary>Application services of some other host: a window's, say.</summary>
    private sealed class OtherApplication : Engine.Platform.IApplicationServices
    {
        public Engine.Platform.PlatformKind Platform => Engine.Platform.PlatformKind.Desktop;
        public int TargetFrameRate { get; set; }
        public int VSyncCount { get; set; }
        public Engine.Platform.ScreenOrientation Orientation { get; set; }
        public ISet<Engine.Platform.ScreenOrientation> AllowedOrientations { get; } = new HashSet<Engine.Platform.ScreenOrientation>();
        public int ScreenWidth => 800;
        public int ScreenHeight => 600;
        public void SetResolution(int width, int height, bool fullScreenWindow) { }
        public void Quit() { }
        public void OpenUrl(string url) { }
    }

    /// <summary>
    /// Names the one part that does not fit; the other is of the kind the host accepts, so the
    /// refusal can be traced to a single cause.
    /// </summary>
    public static TheoryData<string> ForeignPlatformParts => new() { "application", "log" };

    [Theory]
    [MemberData(nameof(ForeignPlatformParts))]
    public void AHeadlessHostRefusesAPlatformWhosePartsItCouldNotShowAsItsOwn(string foreign)
    {
        var platform = new Engine.Platform.PlatformServices(new Engine.Platform.PreferenceEntries(),
            new Engine.Platform.MemoryProtectedStore(),
            foreign == "log" ? new Engine.Platform.ConsoleLogger() : new Engine.Platform.MemoryLogger(),
            foreign == "application" ? new OtherApplication() : new HeadlessApplication());

        var refusal = Assert.Throws<ArgumentException>(() => new HeadlessHost(platform: platform));
        // The two messages name different things: for the log the type that is required, for the
        // application the type that was given.
        Assert.Contains(foreign == "log" ? "MemoryLogger" : "OtherApplication", refusal.Message);

        // Copies the platform with both parts replaced, whichever of them was the foreign one.
        var fitting = platform with { Application = new HeadlessApplication(), Log = new Engine.Platform.MemoryLogger() };
        var host = new HeadlessHost(platform: fitting);
        // The host has to use the very instances it was given, so that what a test reads from the
        // host is what the platform's users wrote to.
        Assert.Same(fitting.Application, host.Application);
        Assert.Same(fitting.Log, host.Log);
        Assert.Same(fitting, host.Platform);
    }

    [Fact]
    public void RoutinesOfADestroyedNodeStop()
    {
        var probe = Probe("owner");
        var steps = 0;
        System.Collections.IEnumerator Counting()
        {
            // Endless on purpose: only the scene can stop this routine.
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        var routine = probe.StartRoutine(Counting());
        host.Step();
        probe.Node.Destroy();
        host.Step();
        // Taken after the frame in which the node was destroyed, because the routine may still run
        // once in that frame. The three frames after it must not add a step.
        var after = steps;
        host.Step(3);

        Assert.Equal(after, steps);
        Assert.True(routine.IsDone);
        Assert.Equal(0, host.Scene.Routines.Count);
    }

    [Fact]
    public void WaitSecondsCountsGameTime()
    {
        var probe = Probe("owner");
        // A negative time cannot occur in the game, so it marks that the routine has not resumed.
        var resumedAt = -1f;
        System.Collections.IEnumerator Waiting()
        {
            yield return new WaitSeconds(0.5f);
            resumedAt = host.Scene.Time.SinceStart;
        }
        probe.StartRoutine(Waiting());
        host.Advance(0.45f);
        Assert.Equal(-1f, resumedAt);
        host.Advance(0.1f);
        // 0.45 s is too early and 0.55 s is enough. A wait can end only on a frame, so the routine
        // may resume slightly late, here by up to two frames.
        Assert.InRange(resumedAt, 0.5f, 0.5f + 2 * host.FrameSeconds);
    }

    /// <summary>Only a start and an after-update call, like a camera rig; parts of a model have neither.</summary>
    private sealed class Follower : Component
    {
        /// <summary>
        /// Set to the test's shared journal, so these calls are ordered against those of the probe.
        /// </summary>
        public List<string> Journal { get; set; } = new();
        protected internal override void BeforeFirstFrame() => Journal.Add("follower.first");
        protected internal override void AfterUpdate() => Journal.Add("follower.after");
    }

    private sealed class StartOnly : Component
    {
        public List<string> Journal { get; set; } = new();
        /// <summary>
        /// The only call this component has; once made, no frame should add another entry for it.
        /// </summary>
        protected internal override void BeforeFirstFrame() => Journal.Add("part.first");
    }

    [Fact]
    public void ComponentsWithoutPerFrameCallsStillStartOnceAndKeepTheirPlaceInOrder()
    {
        // Parked comes first in the scene but is inactive, so its start is still owed after the
        // first two frames.
        var parked = host.Scene.CreateNode("Parked");
        parked.SetActive(false);
        parked.AddComponent<StartOnly>(c => c.Journal = journal);
        host.Scene.CreateNode("Rig").AddComponent<Follower>(c => c.Journal = journal);
        Probe("a");

        host.Step(2);
        // The follower has no update, yet it keeps its place ahead of a: its first and after calls
        // come before those of a in each phase.
        Assert.Equal(new[] { "a.created", "follower.first", "a.first", "a.update", "follower.after", "a.after",
            "a.update", "follower.after", "a.after" }, journal);

        journal.Clear();
        parked.SetActive(true);
        host.Step(2);
        // The late start comes at the head of the first frame after activation and is not repeated
        // in the second.
        Assert.Equal(new[] { "part.first", "a.update", "follower.after", "a.after", "a.update", "follower.after", "a.after" },
            journal);
    }
}
