/*
 * Stress tests for the scene's node and component lists, run on a headless host that advances one
 * frame per Step. Spawn builds a root or child node holding a Counter, plus a "part" child holding
 * a Part, and both write their calls into the lists of the test instance. A test changes the tree
 * between frames or from inside an update, steps the host so that pending removals and starts take
 * effect, then compares the journals and the scene's own lists with the expected creation order.
 * xUnit makes a new instance for each test case, so host and journals start empty.
 */
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Scene;

namespace Volkaris.Engine.Tests.Scene;

/// <summary>Creating and destroying nodes by the thousand, in and across frames: every list the scene keeps stays
/// in creation order, without stale entries, and every component gets each call exactly once.</summary>
public class SceneChurnTests
{
    private readonly HeadlessHost host = new();
    private readonly List<int> updated = new();
    private readonly List<int> destroyed = new();
    private readonly List<int> started = new();

    /// <summary>
    /// Journals its start, its updates and its removal under its Id. Journal has no usable default,
    /// so it must be set in the AddComponent callback, before the scene makes a call that writes to
    /// it.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Id { get; set; }
        public SceneChurnTests Journal { get; set; } = null!;
        public Action? OnFrame { get; set; }
        protected internal override void BeforeFirstFrame() => Journal.started.Add(Id);

        protected internal override void Update()
        {
            Journal.updated.Add(Id);
            OnFrame?.Invoke();
            // Cleared after the call, so an action that spawns or destroys nodes runs in one frame
            // and is not repeated in the next.
            OnFrame = null;
        }

        protected internal override void Destroyed() => Journal.destroyed.Add(Id);
    }

    /// <summary>A part of a model: no per-frame call; its removal is journalled as −(id + 1).</summary>
    private sealed class Part : Component
    {
        public int Id { get; set; }
        public SceneChurnTests Journal { get; set; } = null!;
        /// <summary>
        /// The shift by one keeps parts apart from counters even for id 0, which has no negative of
        /// its own: part 0 journals −1 and part 1 journals −2, so the sign alone tells the two
        /// kinds apart.
        /// </summary>
        protected internal override void Destroyed() => Journal.destroyed.Add(-(Id + 1));
    }

    /// <summary>
    /// Without a parent the node becomes a root. The part's node is made before any child a test
    /// adds later, so it comes first among the children, and the expected removal order relies on
    /// that.
    /// </summary>
    private Counter Spawn(int id, SceneNode? parent = null)
    {
        var node = parent?.CreateChild($"n{id}") ?? host.Scene.CreateNode($"n{id}");
        node.CreateChild("part").AddComponent<Part>(p => { p.Id = id; p.Journal = this; });
        return node.AddComponent<Counter>(c => { c.Id = id; c.Journal = this; });
    }

    private Counter[] LiveCounters() => host.Scene.Components.OfType<Counter>().ToArray();

    [Fact]
    public void ThousandsCreatedAndDestroyedInOneFrameLeaveEveryListInCreationOrder()
    {
        var first = Enumerable.Range(0, 3000).Select(i => Spawn(i)).ToArray();
        host.Step();
        updated.Clear();

        // In one frame: every other one goes and a thousand new ones come.
        first[0].OnFrame = () =>
        {
            // Index 0 is among the even ones, so the running counter destroys its own node during
            // its own update, while the scene is still going through the components being removed
            // and added.
            for (var i = 0; i < first.Length; i += 2) first[i].Node.Destroy();
            for (var i = 3000; i < 4000; i++) Spawn(i);
        };
        host.Step();

        var survivors = Enumerable.Range(0, 3000).Where(i => i % 2 == 1).ToArray();
        var expected = survivors.Concat(Enumerable.Range(3000, 1000)).ToArray();
        // Sorted before comparing, because this test checks that each even id is journalled once,
        // not the order of removal. The 1500 negative entries below are the parts that went with
        // them.
        Assert.Equal(Enumerable.Range(0, 3000).Where(i => i % 2 == 0), destroyed.Where(i => i >= 0).Order());
        Assert.Equal(1500, destroyed.Count(i => i < 0));
        Assert.Equal(expected, LiveCounters().Select(c => c.Id));
        Assert.Equal(expected.Select(i => $"n{i}"), host.Scene.Roots.Select(n => n.Name));
        Assert.Equal(expected.Length, host.Scene.FindComponents<Part>().Count);
        Assert.All(first.Where((_, i) => i % 2 == 0), c => Assert.Empty(c.Node.Children));

        updated.Clear();
        // Drops the starts of the first 3000, so that the list holds just those of the next frame.
        started.Clear();
        host.Step();
        // The new ones start on the frame after the one that made them, in creation order.
        Assert.Equal(Enumerable.Range(3000, 1000), started);
        Assert.Equal(expected, updated);
    }

    [Fact]
    public void ChurnOverManyFramesKeepsTheUpdateOrderAndCallsEachRemovalOnce()
    {
        // The fixed seed gives the same sequence of removals and spawns on each run, so a failure
        // can be repeated.
        var random = new Random(3);
        var live = new List<Counter>();
        var next = 0;
        for (var frame = 0; frame < 40; frame++)
        {
            // ToArray settles the choice before the loop, since the body removes from the list
            // that the query reads.
            foreach (var gone in live.Where(_ => random.Next(3) == 0).ToArray())
            {
                gone.Node.Destroy();
                live.Remove(gone);
            }
            for (var i = random.Next(50, 400); i > 0; i--) live.Add(Spawn(next++));
            updated.Clear();
            host.Step();
            // The first step carries out the removals and starts the newcomers. Its updates are
            // thrown away, so the comparison covers a settled frame in which nothing was added or
            // removed.
            updated.Clear();
            host.Step();

            Assert.Equal(live.Select(c => c.Id), updated);
            Assert.Equal(live.Select(c => c.Id), LiveCounters().Select(c => c.Id));
        }
        Assert.Equal(next - live.Count, destroyed.Where(i => i >= 0).Distinct().Count());
        // Each destroyed counter takes one part with it, hence two entries per node. A removal
        // journalled twice would push the total above this, even where the distinct count still
        // matched.
        Assert.Equal(2 * (next - live.Count), destroyed.Count);
    }

    public static TheoryData<bool> ChildFirst => new() { true, false };

    [Theory]
    [MemberData(nameof(ChildFirst))]
    public void AChildDestroyedInTheSameFrameAsItsParentIsRemovedOnce(bool childFirst)
    {
        var parent = Spawn(1);
        var child = Spawn(2, parent.Node);
        host.Step();
        if (childFirst) child.Node.Destroy();
        parent.Node.Destroy();
        if (!childFirst) child.Node.Destroy();
        host.Step();

        // Children before parents, parts before their owner's own components.
        Assert.Equal(new[] { -2, -3, 2, 1 }, destroyed);
        Assert.Empty(host.Scene.Roots);
        Assert.Empty(host.Scene.Components);
    }

    [Fact]
    public void SiblingsKeepTheirPlacesThroughRemovalsMovesAndReparenting()
    {
        var parent = host.Scene.CreateNode("parent");
        var other = host.Scene.CreateNode("other");
        // The array keeps the creation numbers, so children[7] is c7 wherever it now stands among
        // its siblings.
        var children = Enumerable.Range(0, 10).Select(i => parent.CreateChild($"c{i}")).ToArray();
        string Names(SceneNode node) => string.Join(",", node.Children.Select(c => c.Name));

        children[2].Destroy();
        children[5].Destroy();
        children[6].Destroy();
        host.Step();
        Assert.Equal("c0,c1,c3,c4,c7,c8,c9", Names(parent));

        // Moves after a removal must find each node where it now is.
        children[9].SetSiblingIndex(0);
        children[3].SetParent(other);
        children[8].SetParent(null);
        // An index past the end is clamped to the last place. Step by step: c9 to the front gives
        // c9,c0,c1,c3,c4,c7,c8; c3 and c8 leave; c0 goes to the end, giving c9,c1,c4,c7,c0.
        children[0].SetSiblingIndex(int.MaxValue);
        Assert.Equal("c9,c1,c4,c7,c0", Names(parent));
        Assert.Equal("c3", Names(other));
        Assert.Equal(new[] { "parent", "other", "c8" }, host.Scene.Roots.Select(r => r.Name));

        children[1].Destroy();
        children[8].Destroy();
        host.Step();
        children[7].SetSiblingIndex(0);
        Assert.Equal("c7,c9,c4,c0", Names(parent));
        Assert.Equal(new[] { "parent", "other" }, host.Scene.Roots.Select(r => r.Name));
    }

    public static TheoryData<string> WakeUps => new() { "node", "grandparent", "reparent" };

    [Theory]
    [MemberData(nameof(WakeUps))]
    public void AComponentWaitingOnAHiddenNodeStartsOnceItIsShownEvenAfterTheListsWereSqueezed(string wakeUp)
    {
        var grandparent = host.Scene.CreateNode("grandparent");
        var parent = grandparent.CreateChild("parent");
        var waiting = Spawn(1, parent);
        // For "reparent" the parent is hidden and stays so; the node wakes by being moved out to
        // the roots. In the other two cases the hidden node itself is shown again.
        var hidden = wakeUp switch { "grandparent" => grandparent, "reparent" => parent, _ => waiting.Node };
        hidden.SetActive(false);
        host.Step();
        Assert.DoesNotContain(1, started);

        // Many others come and go, so the lists close their holes while it waits.
        for (var round = 0; round < 3; round++)
        {
            // Ids start at 100 and do not overlap between rounds (100–599, 600–1099, 1100–1599),
            // so an entry of 1 in the journals can only come from the waiting counter.
            var churn = Enumerable.Range(100 + round * 500, 500).Select(i => Spawn(i)).ToArray();
            host.Step();
            foreach (var c in churn) c.Node.Destroy();
            host.Step();
        }
        Assert.DoesNotContain(1, started);

        if (wakeUp == "reparent") waiting.Node.SetParent(null);
        else hidden.SetActive(true);
        host.Step();
        Assert.Single(started, 1);
        Assert.Contains(1, updated);
    }

    [Fact]
    public void OnlyTheLastHiddenAncestorShownLetsAWaitingComponentStart()
    {
        var outer = host.Scene.CreateNode("outer");
        var inner = outer.CreateChild("inner");
        Spawn(1, inner);
        outer.SetActive(false);
        inner.SetActive(false);
        host.Step();

        // The inner node is still hidden, so the counter must go on waiting although an ancestor
        // was just shown.
        outer.SetActive(true);
        host.Step();
        Assert.Empty(started);

        // Hidden again above after it was seen waiting, then shown in the other order.
        outer.SetActive(false);
        inner.SetActive(true);
        host.Step();
        Assert.Empty(started);
        outer.SetActive(true);
        host.Step();
        Assert.Equal(new[] { 1 }, started);
    }
}
