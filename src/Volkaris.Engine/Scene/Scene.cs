using Volkaris.Engine.Audio;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Input;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Routines;
using Volkaris.Engine.Ui;

namespace Volkaris.Engine.Scene;

/// <summary>
/// The world: root nodes, every live component in creation order, the routines, the destroy queue
/// and the main camera slot. Also the place components find time, input, randomness and the platform.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneNode> roots = new();
    // Every component, and the shorter sequences the frame walks: most components (the parts of a model)
    // have no per-frame call and start only once. All in creation order; a removal only leaves a hole.
    private readonly OrderedSlots<Component> components = new(static ref int (Component c) => ref c.sceneSlot);
    private readonly OrderedSlots<Component> updaters = new(static ref int (Component c) => ref c.updateSlot);
    private readonly OrderedSlots<Component> afterUpdaters = new(static ref int (Component c) => ref c.afterUpdateSlot);
    private readonly OrderedSlots<Component> unstarted = new(static ref int (Component c) => ref c.unstartedSlot);
    private readonly List<Component> pendingCreation = new();
    private readonly List<SceneNode> destroyQueue = new();
    private readonly List<SceneNode> removedNodes = new();
    // Parents whose children lost nodes this frame; null stands for the roots.
    private readonly List<SceneNode?> containersToSqueeze = new();
    private readonly List<IInputConsumer> inputConsumers = new();
    // Who got the frame calls in the last walk that nothing changed during; see RunUpdates.
    private readonly RememberedWalk updateWalk = new();
    private readonly RememberedWalk afterUpdateWalk = new();
    // Grows whenever a component joins or leaves the frame calls, starts or fails.
    private long callerChanges;
    private long registered;
    private bool rootsMarkedForSqueeze;
    private int loadDepth;
    // Unstarted components before this slot were found on inactive nodes; they are looked at again only
    // after a node that hides one of them is activated or a node changes parent.
    private int unstartedCheckedUpTo;
    private int wakeUps;
    private int wakeUpsSeen;

    public Scene(PlatformServices platform, int seed)
    {
        Platform = platform;
        Random = new GameRandom(seed);
        Routines = new RoutineScheduler(this);
    }

    public PlatformServices Platform { get; }
    public GameTime Time { get; } = new();
    public GameRandom Random { get; }
    public RoutineScheduler Routines { get; }
    public InputSnapshot Input { get; internal set; } = InputSnapshot.Empty;

    /// <summary>Mixes the scene's audio sources; the host hands it to the sound device.</summary>
    public AudioMixer Audio { get; } = new();

    /// <summary>
    /// Holds the game still: from the next frame game time stops, routines are not resumed and the
    /// audio mix holds where it is. Components still get their calls (the interface keeps working)
    /// and read the real clock or the input as they need.
    /// </summary>
    public bool Paused
    {
        get => Time.Paused;
        set
        {
            Time.Paused = value;
            Audio.Paused = value;
        }
    }

    /// <summary>
    /// Whether anything shows this scene or points at it. A run that only wants the outcome of its rules turns it
    /// off, and work that only feeds the picture or follows the pointer is skipped; nothing a rule reads
    /// may depend on it.
    /// </summary>
    public bool IsShown { get; set; } = true;

    /// <summary>Grows whenever a node is shown, hidden, moved under another parent or destroyed.</summary>
    internal long HierarchyChanges { get; private set; }

    internal void NoteHierarchyChange() => HierarchyChanges++;

    /// <summary>The camera the scene is drawn with; none until the game places one.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>Ambient light and fog of the whole scene.</summary>
    public RenderSettings RenderSettings { get; } = new();

    /// <summary>The interface's canvases, in creation order; they join at creation and leave with their node.</summary>
    internal List<UiCanvas> Canvases { get; } = new();

    /// <summary>
    /// Tests set this so a failing component or routine fails the test; the game logs the failure
    /// and drops the component or routine instead.
    /// </summary>
    public bool RethrowFailures { get; set; }

    /// <summary>Systems that see each frame's input before any component updates (the interface's pointer events).</summary>
    public IReadOnlyList<IInputConsumer> InputConsumers => inputConsumers;

    /// <summary>Adds a system to <see cref="InputConsumers"/>; adding one twice changes nothing.</summary>
    public void AddInputConsumer(IInputConsumer consumer)
    {
        if (!inputConsumers.Contains(consumer)) inputConsumers.Add(consumer);
    }

    public void RemoveInputConsumer(IInputConsumer consumer) => inputConsumers.Remove(consumer);

    public IReadOnlyList<SceneNode> Roots => roots;
    internal List<SceneNode> RootList => roots;

    public SceneNode CreateNode(string name)
    {
        var node = new SceneNode(this, name);
        SceneNode.Append(roots, node);
        return node;
    }

    /// <summary>
    /// Components added inside a load batch get their creation call only when the batch ends,
    /// in the order they were added, so each can find its siblings.
    /// </summary>
    public IDisposable BeginLoad()
    {
        loadDepth++;
        return new LoadBatch(this);
    }

    public void Destroy(SceneNode node)
    {
        if (node.IsDestroyed) return;
        MarkDestroyed(node);
        destroyQueue.Add(node);
    }

    public T? FindComponent<T>() where T : class
    {
        for (var i = 0; i < components.SlotCount; i++)
            if (components[i] is T match and Component { Node.IsDestroyed: false }) return match;
        return null;
    }

    public List<T> FindComponents<T>() where T : class
    {
        var found = new List<T>();
        for (var i = 0; i < components.SlotCount; i++)
            if (components[i] is T match and Component { Node.IsDestroyed: false }) found.Add(match);
        return found;
    }

    public SceneNode? FindNode(string name)
    {
        foreach (var root in roots)
        {
            if (root.IsDestroyed) continue;
            if (root.Name == name) return root;
            var found = root.FindDescendant(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every live component in creation order.</summary>
    public IEnumerable<Component> Components
    {
        get
        {
            for (var i = 0; i < components.SlotCount; i++)
                if (components[i] is { } component) yield return component;
        }
    }

    internal void Register(Component component)
    {
        component.Sequence = registered++;
        components.Add(component);
        // A component with no frame call of any kind (a model part's renderer) has nothing to wait for.
        if (component.Calls == Component.FrameCalls.None) component.Started = true;
        else unstarted.Add(component);
        callerChanges++;
        if ((component.Calls & Component.FrameCalls.Update) != 0) updaters.Add(component);
        if ((component.Calls & Component.FrameCalls.AfterUpdate) != 0) afterUpdaters.Add(component);
        if (loadDepth > 0) pendingCreation.Add(component);
        else component.Created();
    }

    /// <summary>A node that hid a component waiting for its first frame became active, or a node moved.</summary>
    internal void WakeUnstarted() => wakeUps++;

    internal void RunBeforeFirstFrame()
    {
        // Without a wake-up since the last look, the components found waiting then are still hidden.
        var from = wakeUps != wakeUpsSeen ? 0 : unstartedCheckedUpTo;
        wakeUpsSeen = wakeUps;
        var end = unstarted.SlotCount;
        for (var i = from; i < end; i++)
        {
            if (unstarted[i] is not { } component) continue;
            if (component.Failed)
            {
                unstarted.Remove(component);
                continue;
            }
            if (!component.Node.ActiveInHierarchy)
            {
                component.Node.MarkHidingUnstarted();
                continue;
            }
            unstarted.Remove(component);
            component.Started = true;
            callerChanges++;
            Guard(component, static c => c.BeforeFirstFrame());
        }
        unstartedCheckedUpTo = end;
        // Every start leaves a hole; closing them here keeps the sequence as short as what still waits.
        unstarted.SqueezeIfSparse(ref unstartedCheckedUpTo);
    }

    internal void RunUpdates(bool after)
    {
        var callers = after ? afterUpdaters : updaters;
        var walk = after ? afterUpdateWalk : updateWalk;
        // Components added during the walk come after its end and wait for their first frame anyway.
        var end = callers.SlotCount;
        var from = 0;
        // Most frames nobody is shown, hidden, moved, started, stopped, added or removed: then the components that
        // pass the checks are the ones that passed them in the last walk, and the walk skips the rest untouched.
        if (walk.Holds(HierarchyChanges, callerChanges))
        {
            from = CallAgain(walk.Called, after);
            if (from < 0) return;
        }
        CallChecked(callers, after, from, end, from == 0 ? walk : null);
    }

    /// <summary>
    /// Calls the components of the last unchanged walk for as long as nothing changes; then tells the slot after
    /// the last one called, where the checked walk goes on, or −1 when all were called.
    /// </summary>
    private int CallAgain(List<Component> called, bool after)
    {
        var hierarchy = HierarchyChanges;
        var callersAt = callerChanges;
        var k = 0;
        while (k < called.Count)
        {
            Component? calling = null;
            try
            {
                for (; k < called.Count; k++)
                {
                    if (HierarchyChanges != hierarchy || callerChanges != callersAt)
                        return (after ? called[k - 1].afterUpdateSlot : called[k - 1].updateSlot) + 1;
                    calling = called[k];
                    Step(calling, after);
                    calling = null;
                }
            }
            catch (Exception e) when (calling is not null && !RethrowFailures)
            {
                Stop(calling, e);
                k++;
            }
        }
        return -1;
    }

    /// <summary>Calls every started, working, active component from slot <paramref name="from"/> on; a walk from the
    /// start is remembered in <paramref name="record"/> when nothing changed during it.</summary>
    private void CallChecked(OrderedSlots<Component> callers, bool after, int from, int end, RememberedWalk? record)
    {
        var hierarchy = HierarchyChanges;
        var callersAt = callerChanges;
        record?.Forget();
        var i = from;
        while (i < end)
        {
            // One guarded stretch of calls rather than a guard per call: a failure stops its component and the walk goes on after it.
            Component? calling = null;
            try
            {
                for (; i < end; i++)
                {
                    if (callers[i] is not { } component) continue;
                    if (!component.Started || component.Failed || !component.Node.ActiveInHierarchy) continue;
                    record?.Called.Add(component);
                    calling = component;
                    Step(component, after);
                    calling = null;
                }
            }
            catch (Exception e) when (calling is not null && !RethrowFailures)
            {
                Stop(calling, e);
                i++;
            }
        }
        if (HierarchyChanges == hierarchy && callerChanges == callersAt) record?.Keep(hierarchy, callersAt);
    }

    private static void Step(Component component, bool after)
    {
        if (after) component.AfterUpdate();
        else component.Update();
    }

    /// <summary>Removes the nodes destroyed during this frame, with their components and routines.</summary>
    internal void FlushDestroyed()
    {
        if (destroyQueue.Count == 0) return;
        // First every destroyed subtree says goodbye (which may destroy more), then they all leave the tree at once.
        while (destroyQueue.Count > 0)
        {
            var node = destroyQueue[^1];
            destroyQueue.RemoveAt(destroyQueue.Count - 1);
            Remove(node);
        }
        foreach (var node in removedNodes)
        {
            // A node under a removed parent goes with it; only the tops of the removed subtrees leave a list.
            if (node.Parent is { IsRemoved: true }) continue;
            if (node.Parent is { } parent ? parent.MarkForSqueeze() : MarkRootsForSqueeze()) containersToSqueeze.Add(node.Parent);
        }
        // One pass per list that lost nodes, so removing any number of siblings costs their list once.
        foreach (var parent in containersToSqueeze)
        {
            if (parent is null) SceneNode.DropRemoved(roots);
            else parent.DropRemovedChildren();
        }
        foreach (var node in removedNodes) node.ForgetTree();
        rootsMarkedForSqueeze = false;
        removedNodes.Clear();
        containersToSqueeze.Clear();

        components.SqueezeIfSparse();
        updaters.SqueezeIfSparse();
        afterUpdaters.SqueezeIfSparse();
        unstarted.SqueezeIfSparse(ref unstartedCheckedUpTo);
    }

    private bool MarkRootsForSqueeze()
    {
        if (rootsMarkedForSqueeze) return false;
        rootsMarkedForSqueeze = true;
        return true;
    }

    private void Remove(SceneNode node)
    {
        // A node destroyed after its parent was queued has already gone with the parent.
        if (node.IsRemoved) return;
        node.IsRemoved = true;
        removedNodes.Add(node);
        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++) Remove(children[i]);
        foreach (var component in node.ComponentList)
        {
            Routines.StopAll(component);
            components.Remove(component);
            callerChanges++;
            updaters.Remove(component);
            afterUpdaters.Remove(component);
            unstarted.Remove(component);
            component.Destroyed();
        }
        if (MainCamera?.Node == node) MainCamera = null;
    }

    private void Guard(Component component, Action<Component> call)
    {
        try
        {
            call(component);
        }
        catch (Exception e) when (!RethrowFailures)
        {
            Stop(component, e);
        }
    }

    private void Stop(Component component, Exception failure)
    {
        component.Failed = true;
        callerChanges++;
        Platform.Log.Error($"{component.GetType().Name} on '{component.Node.Name}' failed and was stopped.", failure);
    }

    private static void MarkDestroyed(SceneNode node)
    {
        node.IsDestroyed = true;
        foreach (var child in node.ChildList) MarkDestroyed(child);
    }

    private void EndLoad()
    {
        if (--loadDepth > 0) return;
        var created = pendingCreation.ToArray();
        pendingCreation.Clear();
        foreach (var component in created) component.Created();
    }

    private sealed class LoadBatch(Scene scene) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            scene.EndLoad();
        }
    }

    /// <summary>The components one walk of the frame calls called, and the counts of changes it is good for.</summary>
    private sealed class RememberedWalk
    {
        private long hierarchyAt = -1;
        private long callersAt = -1;

        public List<Component> Called { get; } = new();

        public bool Holds(long hierarchy, long callers) => hierarchyAt == hierarchy && callersAt == callers;

        public void Forget()
        {
            Called.Clear();
            hierarchyAt = callersAt = -1;
        }

        public void Keep(long hierarchy, long callers)
        {
            hierarchyAt = hierarchy;
            callersAt = callers;
        }
    }
}
