/*
 * Checks overlap queries against scenes whose distances are known by hand. Scene places four
 * shapes round the origin for the theory, which runs the same query through the array, list and
 * yes-or-no forms and expects them to agree. The other tests cover fixed buffers and a body that
 * has moved since it was created.
 */
using System.Numerics;

namespace Engine.Tests.PhysicsTests;

[Collection("Engine")]
public sealed class OverlapTests
{
    /// <summary>A sphere, a capsule, a box and a trigger around the origin at known distances.</summary>
    private static void Scene()
    {
        PhysicsFixture.StaticSphere(new Vector3(3f, 0f, 0f), 1f, "Sphere");
        // The upright capsule's side faces the origin, so its nearest point is 3 - 0.5 = 2.5 away.
        // Layer 9 lets a mask single it out.
        PhysicsFixture.StaticCapsule(new Vector3(-3f, 0f, 0f), 0.5f, 3f, 1, "Capsule").SceneObject.Layer = 9;
        // Turned by 45 degrees, the box shows the origin an edge instead of a face: 4 - 1.414 =
        // 2.586 away. Radius 2.56 must miss it and 2.6 must find it, while an unturned box would
        // start at 3.
        PhysicsFixture.StaticBox(new Vector3(0f, 0f, 4f), new Vector3(2f, 2f, 2f), MathX.Euler(0f, 45f, 0f), "Box");
        var trigger = PhysicsFixture.StaticSphere(new Vector3(0f, 0f, -2f), 0.5f, "Trigger");
        trigger.IsTrigger = true;
    }

    /// <summary>
    /// The trigger's surface is 1.5 away and the sphere's 2. The rows at exactly 1.5 and 2.5 show
    /// that mere touching counts as overlap.
    /// </summary>
    [Theory]
    [InlineData(1.5f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, "Trigger")]
    [InlineData(1.5f, Physics.AllLayers, QueryTriggerInteraction.Ignore, "")]
    [InlineData(2.01f, Physics.AllLayers, QueryTriggerInteraction.Ignore, "Sphere")]
    [InlineData(2.51f, Physics.AllLayers, QueryTriggerInteraction.Ignore, "Capsule,Sphere")]
    [InlineData(2.51f, 1, QueryTriggerInteraction.Ignore, "Sphere")]
    [InlineData(2.56f, Physics.AllLayers, QueryTriggerInteraction.Ignore, "Capsule,Sphere")]
    [InlineData(2.6f, Physics.AllLayers, QueryTriggerInteraction.Ignore, "Box,Capsule,Sphere")]
    [InlineData(2.5f, 1 << 9, QueryTriggerInteraction.Collide, "Capsule")]
    [InlineData(0.5f, Physics.AllLayers, QueryTriggerInteraction.Collide, "")]
    public void OverlapSphereFindsTouchingColliders(float radius, int mask, QueryTriggerInteraction triggers, string expected)
    {
        using var host = new TestHost();
        Scene();
        var found = Physics.OverlapSphere(Vector3.Zero, radius, mask, triggers).Select(c => c.Name).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(expected, string.Join(",", found));

        // The list starts with a null entry, so a query that appended without clearing would fail
        // the count and the names.
        var list = new List<Collider> { null! };
        Assert.Equal(Physics.OverlapSphere(Vector3.Zero, radius, list, mask, triggers), list.Count);
        Assert.Equal(expected, string.Join(",", list.Select(c => c.Name).OrderBy(n => n, StringComparer.Ordinal)));

        Assert.Equal(expected.Length > 0, Physics.CheckSphere(Vector3.Zero, radius, mask, triggers));
    }

    [Fact]
    public void NonAllocStopsAtTheBufferSize()
    {
        using var host = new TestHost();
        // The centres run from X 0 to 2.4, all well inside the query radius of 5, so the buffer
        // size alone limits the first result.
        for (var i = 0; i < 25; i++)
        {
            PhysicsFixture.StaticSphere(new Vector3(i * 0.1f, 0f, 0f), 0.2f, "S" + i);
        }

        var buffer = new Collider[10];
        Assert.Equal(10, Physics.OverlapSphereNonAlloc(Vector3.Zero, 5f, buffer));
        Assert.All(buffer, Assert.NotNull);
        Assert.Equal(10, buffer.Distinct().Count());

        var large = new Collider[40];
        Assert.Equal(25, Physics.OverlapSphereNonAlloc(Vector3.Zero, 5f, large));
        // Entries past the returned count are left alone, so callers must go by the count and not
        // by the array length.
        Assert.Null(large[25]);
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(new Vector3(0f, 10f, 0f), 1f, large));
    }

    [Fact]
    public void OverlapSeesBodiesWhereTheyAreNow()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var ball = PhysicsFixture.Ball(new Vector3(0f, 5f, 0f), 0.5f);
        // The ball's underside is still at 4.5 and the probe spans Y 0.4 to 0.6, clear of the
        // ground's top at 0.
        Assert.False(Physics.CheckSphere(new Vector3(0f, 0.5f, 0f), 0.1f, 1 << 0));
        PhysicsFixture.Seconds(host, 2f);
        Assert.Contains(ball.GetComponent<Collider>()!, Physics.OverlapSphere(new Vector3(0f, 0.5f, 0f), 0.1f));
    }
}
