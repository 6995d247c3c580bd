/*
 * Describes the contract of MasterPool, which keeps a queue of instances for each template. A
 * growing pool gives instances away until they are returned and makes more when it runs empty; a
 * circular pool keeps a fixed ring and hands out the same instances again in order. Callers
 * register a template first, then retrieve or spawn, and return instances under that same
 * template. The pools are static, so each test owns a TestHost, and the "Engine" collection keeps
 * tests from disturbing one another.
 */
using System.Numerics;
using Engine;
using QuenLib;

namespace Base.Tests.Helpers;

[Collection("Engine")]
public sealed class MasterPoolTests : IDisposable
{
    private readonly TestHost m_host = new();
    private readonly SceneObject m_template;

    public MasterPoolTests()
    {
        m_template = new SceneObject("Bullet");
        m_template.AddComponent<Marker>();
        // The template is inactive, so an instance that turns out active was made so by the pool
        // and did not inherit it.
        m_template.SetActive(false);
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void Register_MakesInactiveInstances_Once()
    {
        var parent = new SceneObject("Texts");
        MasterPool.RegisterObject(m_template, false, 3, parent.Transform, false);
        // A second registration of the same template changes nothing: the count stays at 3 and the
        // parent is still the first one, despite the different arguments.
        MasterPool.RegisterObject(m_template, true, 10, null, true);

        // Elements come back untyped, because a pool may hold scene objects or components; hence
        // the casts here and below.
        var pool = MasterPool.GetAllObjectsInPool(m_template);
        Assert.Equal(3, pool.Count);
        Assert.All(pool, o => Assert.False(((SceneObject)o).ActiveSelf));
        Assert.All(pool, o => Assert.Same(parent.Transform, ((SceneObject)o).Transform.Parent));
    }

    [Fact]
    public void EnabledAsDefault_GivesActiveInstances()
    {
        MasterPool.RegisterObject(m_template, false, 2, null, true);
        Assert.All(MasterPool.GetAllObjectsInPool(m_template), o => Assert.True(((SceneObject)o).ActiveSelf));
    }

    [Fact]
    public void GrowingPoolOfZero_MakesOnDemand_ThenReusesReturnedOnes()
    {
        MasterPool.RegisterObject(m_template, false, 0);
        // An empty growing pool creates an instance for each request, so two requests without a
        // return yield two objects.
        var first = MasterPool.RetrieveObject<SceneObject>(m_template);
        var second = MasterPool.RetrieveObject<SceneObject>(m_template);
        Assert.NotSame(first, second);

        MasterPool.ReturnObject(m_template, first, true);

        Assert.Same(first, MasterPool.RetrieveObject<SceneObject>(m_template));
        // Retrieving does not activate the object. That is left to the caller, or to SpawnObject,
        // which also places it.
        Assert.False(first.ActiveSelf);
    }

    [Fact]
    public void CircularPool_HandsOutInRingOrder_WhateverTheUsersDo()
    {
        MasterPool.RegisterObject(m_template, true, 3);
        var handed = new List<SceneObject>();
        // Seven requests go twice round a ring of three and one further, so the instances come out
        // as 0, 1, 2, 0, 1, 2, 0, although nothing is ever returned.
        for (var i = 0; i < 7; i++)
        {
            handed.Add(MasterPool.SpawnObject(m_template, Vector3.Zero, Quaternion.Identity));
        }

        Assert.Equal(3, handed.Distinct().Count());
        Assert.Same(handed[0], handed[3]);
        Assert.Same(handed[1], handed[4]);
        Assert.Same(handed[2], handed[5]);
        Assert.Same(handed[0], handed[6]);
    }

    [Fact]
    public void ReturningToACircularPool_DeactivatesButKeepsTheRingSize()
    {
        MasterPool.RegisterObject(m_template, true, 3);
        var a = MasterPool.SpawnObject(m_template, Vector3.Zero, Quaternion.Identity);

        MasterPool.ReturnObject(m_template, a, true);
        // Returning to a ring only deactivates the object. It already has its place there, so
        // neither return adds an entry.
        MasterPool.ReturnObject(m_template, a, true);

        Assert.False(a.ActiveSelf);
        Assert.Equal(3, MasterPool.GetAllObjectsInPool(m_template).Count);
        var next = Enumerable.Range(0, 3).Select(_ => MasterPool.RetrieveObject<SceneObject>(m_template)).ToList();
        // The earlier spawn moved a to the back of the ring, so the other two come first and a is
        // third.
        Assert.Same(a, next[2]);
        Assert.Equal(3, next.Distinct().Count());
    }

    [Fact]
    public void DoubleReturn_QueuesTheInstanceOnce_AndWarns()
    {
        MasterPool.RegisterObject(m_template, false, 1);
        var a = MasterPool.RetrieveObject<SceneObject>(m_template);

        MasterPool.ReturnObject(m_template, a, true);
        MasterPool.ReturnObject(m_template, a, true);

        Assert.Single(MasterPool.GetAllObjectsInPool(m_template));
        Assert.Same(a, MasterPool.RetrieveObject<SceneObject>(m_template));
        // Were a queued twice, this request would give the same object to a second user; instead
        // the queue is empty and a new one is made.
        Assert.NotSame(a, MasterPool.RetrieveObject<SceneObject>(m_template));
        Assert.True(m_host.Log.Contains("returned to its pool twice", LogLevel.Warning));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyedInstances_AreNeverHandedOut(bool circular)
    {
        MasterPool.RegisterObject(m_template, circular, 2);
        // Copied to a list before anything is retrieved, because handing out objects changes the
        // queue itself.
        var idle = MasterPool.GetAllObjectsInPool(m_template).Cast<SceneObject>().ToList();
        EngineObject.Destroy(idle[0]);
        m_host.Frame();

        var handed = MasterPool.RetrieveObject<SceneObject>(m_template);
        var again = MasterPool.RetrieveObject<SceneObject>(m_template);

        Assert.True(EngineObject.IsAlive(handed));
        Assert.True(EngineObject.IsAlive(again));
        Assert.NotSame(handed, again);
        // A ring has to keep its size, so the dead entry is replaced. A growing pool can simply
        // drop it and create another when asked.
        if (circular)
        {
            Assert.Equal(2, MasterPool.GetAllObjectsInPool(m_template).Count);
        }
    }

    [Fact]
    public void AnInstanceBeingDestroyed_IsNotHandedOut()
    {
        MasterPool.RegisterObject(m_template, false, 1);
        var only = (SceneObject)MasterPool.GetAllObjectsInPool(m_template).Peek();
        // No frame is run after this, so the destruction is still pending; the pool must already
        // refuse the object at this stage.
        EngineObject.Destroy(only);

        Assert.NotSame(only, MasterPool.RetrieveObject<SceneObject>(m_template));
    }

    [Fact]
    public void SpawnObject_PlacesAndActivates()
    {
        MasterPool.RegisterObject(m_template, false, 1);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        var spawned = MasterPool.SpawnObject(m_template, new Vector3(1, 2, 3), rotation);

        Assert.True(spawned.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), spawned.Transform.Position);
        // A dot product close to 1 means nearly the same rotation, which allows for rounding where
        // exact equality would not.
        Assert.True(Quaternion.Dot(rotation, spawned.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void ComponentTemplates_PoolTheirComponents()
    {
        // The component itself is the pool key here, so the pool holds Marker instances, and
        // asking it for a SceneObject fails with a cast exception. Activation and placement still
        // act on the object that carries the component.
        var template = m_template.GetComponent<Marker>()!;
        MasterPool.RegisterObject(template, false, 1);

        var marker = MasterPool.SpawnObject<Marker>(template, Vector3.One, Quaternion.Identity);
        Assert.NotSame(template, marker);
        Assert.True(marker.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, marker.Transform.Position);

        MasterPool.ReturnObject(template, marker, true);
        Assert.False(marker.SceneObject.ActiveSelf);
        Assert.Same(marker, MasterPool.RetrieveObject<Marker>(template));
        Assert.Throws<InvalidCastException>(() => MasterPool.RetrieveObject<SceneObject>(template));
    }

    [Fact]
    public void ReturningAnObjectNotFromAPool_WarnsAndLeavesIt()
    {
        MasterPool.RegisterObject(m_template, false, 0);
        var stranger = new SceneObject("stranger");

        MasterPool.ReturnObject(m_template, stranger, true);

        // The stranger is not deactivated and not queued, so a wrong return cannot bring a foreign
        // object into circulation.
        Assert.True(stranger.ActiveSelf);
        Assert.Empty(MasterPool.GetAllObjectsInPool(m_template));
        Assert.True(m_host.Log.Contains("doesn't seems to originate from it", LogLevel.Warning));
    }

    [Fact]
    public void DestroyPool_DestroysIdleInstances_AndLaterReturnsAreIgnored()
    {
        MasterPool.RegisterObject(m_template, false, 5);
        var inUse = new[]
        {
            MasterPool.SpawnObject(m_template, Vector3.Zero, Quaternion.Identity),
            MasterPool.SpawnObject(m_template, Vector3.Zero, Quaternion.Identity),
        };
        // Two of the five are handed out, so the queue holds the three idle ones. Only these are
        // known to the pool and destroyed with it; objects in use stay with their users.
        var idle = MasterPool.GetAllObjectsInPool(m_template).Cast<SceneObject>().ToList();

        MasterPool.DestroyPool(m_template);
        m_host.Frame();

        Assert.All(idle, o => Assert.True(o.IsDestroyed));
        Assert.All(inUse, o => Assert.False(o.IsDestroyed));
        // With the pool gone the return does nothing, and the object even stays active.
        // Retrieving, by contrast, throws.
        MasterPool.ReturnObject(m_template, inUse[0], true);
        Assert.True(inUse[0].ActiveSelf);
        Assert.Throws<KeyNotFoundException>(() => MasterPool.RetrieveObject<SceneObject>(m_template));
    }

    [Fact]
    public void Reset_ForgetsPoolsButLeavesInstancesAlive()
    {
        MasterPool.RegisterObject(m_template, false, 2);
        var old = MasterPool.GetAllObjectsInPool(m_template).ToList();

        // Unlike DestroyPool this only drops the bookkeeping. The old instances live on, and the
        // template can be registered again with a fresh set.
        MasterPool.Reset();
        MasterPool.RegisterObject(m_template, false, 2);

        Assert.All(old, o => Assert.True(EngineObject.IsAlive(o)));
        Assert.Empty(MasterPool.GetAllObjectsInPool(m_template).Intersect(old));
    }

    [Fact]
    public void CallerErrors_FailWithTheirExceptions()
    {
        Assert.Throws<KeyNotFoundException>(() => MasterPool.RetrieveObject<SceneObject>(m_template));
        // A ring of size 0 has nothing to hand out and does not grow, so retrieval fails, whereas
        // a growing pool of 0 would create an instance.
        MasterPool.RegisterObject(m_template, true, 0);
        Assert.Throws<InvalidOperationException>(() => MasterPool.RetrieveObject<SceneObject>(m_template));
        // A separate template is needed, since a repeated registration of m_template would be
        // ignored before the count mattered.
        var other = new SceneObject("other");
        Assert.Throws<ArgumentOutOfRangeException>(() => MasterPool.RegisterObject(other, false, -1));
    }

    [Fact]
    public void ANewWorld_StartsWithoutPools()
    {
        MasterPool.RegisterObject(m_template, false, 1);
        // Creating a host is enough to clear the static pools, even while the earlier host has not
        // been disposed.
        using var next = new TestHost();
        Assert.Throws<KeyNotFoundException>(() => MasterPool.GetAllObjectsInPool(m_template));
    }

    private sealed class Marker : Behaviour
    {
    }
}
