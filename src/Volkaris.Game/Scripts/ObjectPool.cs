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
