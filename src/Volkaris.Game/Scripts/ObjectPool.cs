using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>
/// Keeps inactive scene nodes per key for reuse, so enemies, bullets and effects are recycled instead of
/// created and destroyed. A node waits in its queue exactly while it is inactive and not handed out.
/// </summary>
public sealed class ObjectPool : Component
{
    private readonly Dictionary<string, Queue<SceneNode>> pools = new();

    /// <summary>A node for <paramref name="key"/>: the oldest waiting one, or a new one from <paramref name="factory"/>.
    /// It comes back active and tagged; placing it is the caller's job.</summary>
    public SceneNode Get(string key, Func<SceneNode> factory)
    {
        var queue = QueueOf(key);
        var node = queue.Count == 0 ? factory() : queue.Dequeue();
        var tag = node.GetComponent<Poolable>() ?? node.AddComponent<Poolable>();
        tag.key = key;
        node.SetActive(true);
        return node;
    }

    /// <summary>Takes a node back under the key it was handed out with (its name when it was never tagged).</summary>
    public void Release(SceneNode? instance)
    {
        if (instance is null) return;
        var key = instance.GetComponent<Poolable>()?.key ?? instance.Name;
        instance.SetActive(false);
        instance.SetParent(Node, keepWorldPlacement: true);
        QueueOf(key).Enqueue(instance);
    }

    /// <summary>Destroys every waiting node, so the pool gives out only new ones again, as it did when the game was built.</summary>
    /// <remarks>A reused node is already started and moves in the frame it is handed out; a new one starts the frame after.</remarks>
    public void DestroyWaiting()
    {
        foreach (var queue in pools.Values)
            while (queue.Count > 0) queue.Dequeue().Destroy();
    }

    /// <summary>Nodes waiting under <paramref name="key"/>.</summary>
    public int CountWaiting(string key) => pools.TryGetValue(key, out var queue) ? queue.Count : 0;

    private Queue<SceneNode> QueueOf(string key)
    {
        if (!pools.TryGetValue(key, out var queue))
        {
            queue = new Queue<SceneNode>();
            pools.Add(key, queue);
        }
        return queue;
    }
}
