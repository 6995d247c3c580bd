/*
 * Exercises the two object pools, Pool and CircularPool, against a running TestHost. A test builds
 * a pool from the inactive-or-active template, calls InitPool before asking for objects, and then
 * checks which instance comes back and in what state. Destroy and DestroyPool are followed by a
 * host frame before the result is read. xUnit makes a new class instance per test, so host and
 * template are not shared, and the Engine collection keeps these tests from running in parallel
 * with others in it.
 */
using System.Numerics;
using Engine;
using QuenLib;

namespace Base.Tests.Helpers;

[Collection("Engine")]
public sealed class PoolTests : IDisposable
{
    private readonly TestHost m_host = new();
    private readonly SceneObject m_template = new("Effect");

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void Pool_HandsOutIdleInstances_GrowsWhenEmpty_AndTakesThemBack()
    {
        var pool = new Pool(m_template, 2, false);
        pool.InitPool();
        var a = pool.SpawnObject(new Vector3(0, 1, 0), Quaternion.Identity);
        var b = pool.RetrieveObject();
        // The pool was made with two instances, so this third request has to grow it.
        var c = pool.RetrieveObject();

        Assert.True(a.ActiveSelf);
        Assert.Equal(new Vector3(0, 1, 0), a.Transform.Position);
        Assert.False(b.ActiveSelf);
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());

        pool.ReturnObject(a);
        // The second return of the same object must be ignored. Were it stored twice, the two
        // requests below would both hand out a.
        pool.ReturnObject(a);
        Assert.False(a.ActiveSelf);
        Assert.Same(a, pool.RetrieveObject());
        Assert.NotSame(a, pool.RetrieveObject());
    }

    [Fact]
    public void Pool_SkipsDestroyedInstances_AndDestroysEveryInstanceItMade()
    {
        var pool = new Pool(m_template, 2, true);
        pool.InitPool();
        var first = pool.RetrieveObject();
        pool.ReturnObject(first);
        EngineObject.Destroy(first);
        m_host.Frame();

        // The destroyed object had already gone back to the pool, so the pool has to pass over it
        // here.
        var handed = pool.RetrieveObject();
        Assert.True(EngineObject.IsAlive(handed));
        var extra = pool.RetrieveObject();

        pool.DestroyPool();
        m_host.Frame();
        Assert.True(handed.IsDestroyed);
        Assert.True(extra.IsDestroyed);
        Assert.Throws<InvalidOperationException>(() => pool.RetrieveObject());
    }

    [Fact]
    public void CircularPool_RotatesThroughItsRing_AndReplacesDestroyedInstances()
    {
        var pool = new CircularPool(m_template, 3);
        pool.InitPool(false);
        var ring = Enumerable.Range(0, 3).Select(_ => pool.RetrieveObject()).ToList();
        Assert.All(ring, o => Assert.False(o.ActiveSelf));
        // Three requests have used up the ring, so the fourth wraps round to its first object.
        Assert.Same(ring[0], pool.SpawnObject(Vector3.Zero, Quaternion.Identity));
        Assert.True(ring[0].ActiveSelf);

        EngineObject.Destroy(ring[1]);
        m_host.Frame();
        var replacement = pool.RetrieveObject();
        Assert.NotSame(ring[1], replacement);
        Assert.True(EngineObject.IsAlive(replacement));
        Assert.Same(ring[2], pool.RetrieveObject());
        Assert.Same(ring[0], pool.RetrieveObject());
        // The replacement took over the destroyed object's slot, so the order is now ring[0],
        // replacement, ring[2].
        Assert.Same(replacement, pool.RetrieveObject());

        pool.DestroyPool();
        m_host.Frame();
        Assert.True(ring[0].IsDestroyed);
        Assert.True(replacement.IsDestroyed);
    }
}
