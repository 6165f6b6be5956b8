using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Volkaris.Engine.Input;
using Volkaris.Engine.Platform;
using Volkaris.Engine.Routines;

namespace Volkaris.Engine.Scene;

/// <summary>
/// Behaviour attached to a scene node. The scene calls, in this order over a component's life:
/// <see cref="Created"/> at creation, <see cref="BeforeFirstFrame"/> before its first frame,
/// <see cref="Update"/> once per frame, <see cref="AfterUpdate"/> after each frame's updates,
/// and <see cref="Destroyed"/> when its node leaves the scene.
/// A component on an inactive node gets no per-frame calls.
/// </summary>
public abstract class Component
{
    private SceneNode? node;

    public SceneNode Node => node ?? NotAttached();
    public Scene Scene => Node.Scene;
    public GameTime Time => Scene.Time;
    public InputSnapshot Input => Scene.Input;
    public GameRandom Random => Scene.Random;
    public PlatformServices Platform => Scene.Platform;

    internal bool Started { get; set; }

    /// <summary>Grows with every component the scene registers: the creation order.</summary>
    internal long Sequence { get; set; }

    // Slots in the scene's sequences (all components, per-frame callers, not yet started); −1 when not in one.
    internal int sceneSlot = -1;
    internal int updateSlot = -1;
    internal int afterUpdateSlot = -1;
    internal int unstartedSlot = -1;

    /// <summary>Routines this component started that are still running; none for most components.</summary>
    internal List<Routine>? OwnRoutines { get; set; }

    /// <summary>Which of the frame calls (before the first frame, per frame, after the updates) the type has of its
    /// own; most parts of a model have none, and the frame loop never looks at them.</summary>
    internal FrameCalls Calls { get; private set; }
    internal bool Failed { get; set; }

    /// <summary>Runs at creation, when the component is added (or at the end of a scene load batch).</summary>
    protected internal virtual void Created() { }

    /// <summary>Runs once, at the start of the first frame in which the node is active.</summary>
    protected internal virtual void BeforeFirstFrame() { }

    /// <summary>Runs once per frame, in creation order, while the node is active.</summary>
    protected internal virtual void Update() { }

    /// <summary>Runs once per frame after all updates and resumed routines.</summary>
    protected internal virtual void AfterUpdate() { }

    /// <summary>Runs when the node is removed from the scene at the end of a frame.</summary>
    protected internal virtual void Destroyed() { }

    /// <summary>Starts a resumable routine owned by this component; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator steps) => Scene.Routines.Start(steps, this);

    internal void Attach(SceneNode owner)
    {
        node = owner;
        Calls = FrameCallsOf(GetType());
    }

    [Flags]
    internal enum FrameCalls
    {
        None = 0,
        Update = 1,
        AfterUpdate = 2,
        BeforeFirstFrame = 4,
    }

    // A type's overrides never change, so one look per type serves the whole run.
    private static readonly ConcurrentDictionary<Type, FrameCalls> CallsByType = new();

    private static FrameCalls FrameCallsOf(Type type) => CallsByType.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Update)) ? FrameCalls.Update : FrameCalls.None)
        | (Overrides(t, nameof(AfterUpdate)) ? FrameCalls.AfterUpdate : FrameCalls.None)
        | (Overrides(t, nameof(BeforeFirstFrame)) ? FrameCalls.BeforeFirstFrame : FrameCalls.None));

    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)!
            .DeclaringType != typeof(Component);

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    // Thrown from its own method, so the getter stays small enough to be inlined into every frame call.
    private static SceneNode NotAttached() => throw new InvalidOperationException("Component is not attached to a node.");
}
