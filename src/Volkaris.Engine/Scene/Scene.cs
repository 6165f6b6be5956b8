using Volkaris.Engine.Audio;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Input;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Routines;

namespace Volkaris.Engine.Scene;

/// <summary>
/// The world: root nodes, every live component in creation order, the routines, the destroy queue
/// and the main camera slot. Also the place components find time, input, randomness and the platform.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneNode> roots = new();
    private readonly List<Component> components = new();
    // Most components (the parts of a model) have no per-frame call and start only once, so the frame
    // walks these two shorter lists, kept in creation order, instead of every component three times.
    private readonly List<Component> frameCallers = new();
    private readonly List<Component> unstarted = new();
    private readonly List<Component> pendingCreation = new();
    private readonly List<SceneNode> destroyQueue = new();
    private readonly List<IInputConsumer> inputConsumers = new();
    private Component[] iteration = new Component[64];
    private int loadDepth;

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

    /// <summary>The camera the scene is drawn with; none until the game places one.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>Ambient light and fog of the whole scene.</summary>
    public RenderSettings RenderSettings { get; } = new();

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
        roots.Add(node);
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
        foreach (var component in components)
            if (component is T match && !component.Node.IsDestroyed) return match;
        return null;
    }

    public List<T> FindComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var component in components)
            if (component is T match && !component.Node.IsDestroyed) found.Add(match);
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
    public IReadOnlyList<Component> Components => components;

    internal void Register(Component component)
    {
        components.Add(component);
        unstarted.Add(component);
        if (component.Calls != Component.FrameCalls.None) frameCallers.Add(component);
        if (loadDepth > 0) pendingCreation.Add(component);
        else component.Created();
    }

    internal void AddRoot(SceneNode node) => roots.Add(node);
    internal void RemoveRoot(SceneNode node) => roots.Remove(node);

    internal void RunBeforeFirstFrame()
    {
        var count = Snapshot(unstarted);
        for (var i = 0; i < count; i++)
        {
            var component = iteration[i];
            if (component.Started || component.Failed || !component.Node.ActiveInHierarchy) continue;
            component.Started = true;
            Guard(component, static c => c.BeforeFirstFrame());
        }
        // Those on inactive nodes wait for the first frame in which they are active.
        unstarted.RemoveAll(static c => c.Started || c.Failed);
    }

    internal void RunUpdates(bool after)
    {
        var count = Snapshot(frameCallers);
        var wanted = after ? Component.FrameCalls.AfterUpdate : Component.FrameCalls.Update;
        for (var i = 0; i < count; i++)
        {
            var component = iteration[i];
            if ((component.Calls & wanted) == 0) continue;
            // Components created during this frame wait for their before-first-frame call.
            if (!component.Started || component.Failed || !component.Node.ActiveInHierarchy) continue;
            if (after) Guard(component, static c => c.AfterUpdate());
            else Guard(component, static c => c.Update());
        }
    }

    /// <summary>Removes the nodes destroyed during this frame, with their components and routines.</summary>
    internal void FlushDestroyed()
    {
        while (destroyQueue.Count > 0)
        {
            var node = destroyQueue[^1];
            destroyQueue.RemoveAt(destroyQueue.Count - 1);
            Remove(node);
        }
    }

    private void Remove(SceneNode node)
    {
        foreach (var child in node.Children.ToArray()) Remove(child);
        foreach (var component in node.Components)
        {
            Routines.StopAll(component);
            components.Remove(component);
            frameCallers.Remove(component);
            unstarted.Remove(component);
            component.Destroyed();
        }
        if (MainCamera?.Node == node) MainCamera = null;
        node.Detach();
    }

    private void Guard(Component component, Action<Component> call)
    {
        try
        {
            call(component);
        }
        catch (Exception e) when (!RethrowFailures)
        {
            component.Failed = true;
            Platform.Log.Error($"{component.GetType().Name} on '{component.Node.Name}' failed and was stopped.", e);
        }
    }

    private static void MarkDestroyed(SceneNode node)
    {
        node.IsDestroyed = true;
        foreach (var child in node.Children) MarkDestroyed(child);
    }

    private int Snapshot(List<Component> list)
    {
        if (iteration.Length < list.Count) iteration = new Component[list.Count * 2];
        list.CopyTo(iteration);
        return list.Count;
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
}
