/*
 * Pins how the pool hands out, takes back and reuses nodes by key. xUnit builds a new instance of
 * the class for each test, so a test starts with its own host, an empty pool on the "GameRoot"
 * node and `created` at zero. Tests hand `Factory` to `Get` and read `created` to tell a new node
 * from a reused one.
 */
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Scene;

namespace Volkaris.Game.Tests;

public class ObjectPoolTests
{
    private readonly HeadlessHost host = new();
    private readonly ObjectPool pool;
    private int created;

    public ObjectPoolTests() => pool = host.Scene.CreateNode("GameRoot").AddComponent<ObjectPool>();

    private SceneNode Factory() => host.Scene.CreateNode($"Made_{++created}");

    [Fact]
    public void GetsWithoutAReleaseBetweenThemMakeNewNodes()
    {
        var first = pool.Get("spark", Factory);
        var second = pool.Get("spark", Factory);

        Assert.NotSame(first, second);
        Assert.Equal(2, created);
    }

    [Fact]
    public void AReleasedNodeComesBackItselfActiveAndTaggedWithTheNewKey()
    {
        var node = pool.Get("spark", Factory);
        pool.Release(node);

        Assert.False(node.ActiveSelf);
        Assert.Same(pool.Node, node.Parent);
        Assert.Equal(1, pool.CountWaiting("spark"));

        var again = pool.Get("spark", Factory);
        Assert.Same(node, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal("spark", again.GetComponent<Poolable>()!.key);
        // Still 1: the second Get took the waiting node and did not call Factory.
        Assert.Equal(1, created);
    }

    [Fact]
    public void QueuesHandOutTheNodeReleasedFirst()
    {
        var a = pool.Get("hit", Factory);
        var b = pool.Get("hit", Factory);
        pool.Release(a);
        pool.Release(b);

        Assert.Same(a, pool.Get("hit", Factory));
        Assert.Same(b, pool.Get("hit", Factory));
    }

    [Fact]
    public void KeysKeepTheirOwnQueuesAndAnUntaggedNodeGoesUnderItsName()
    {
        var spark = pool.Get("spark", Factory);
        pool.Release(spark);
        var stray = host.Scene.CreateNode("death");
        // This node did not come from Get and carries no key, so its name "death" becomes the key
        // it waits under.
        pool.Release(stray);
        pool.Release(null);

        // A spark is waiting, yet "hit" has an empty queue, so Factory must run.
        Assert.NotSame(spark, pool.Get("hit", Factory));
        Assert.Same(stray, pool.Get("death", Factory));
        Assert.Same(spark, pool.Get("spark", Factory));
    }
}
