using System.Collections;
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

    public SceneNode Node => node ?? throw new InvalidOperationException("Component is not attached to a node.");
    public Scene Scene => Node.Scene;
    public GameTime Time => Scene.Time;
    public InputSnapshot Input => Scene.Input;
    public GameRandom Random => Scene.Random;
    public PlatformServices Platform => Scene.Platform;

    internal bool Started { get; set; }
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

    internal void Attach(SceneNode owner) => node = owner;

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
}
