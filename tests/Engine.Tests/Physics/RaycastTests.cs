/*
 * Pins down what ray and sphere casts report: whether they hit, how far away, where, with which
 * normal and on which collider. One theory runs a table of rays against four shapes made by Make,
 * with expected values worked out from plain geometry. The other tests place a few spheres or a
 * box and check trigger and layer filtering, ordering, the reported body, and changes made between
 * queries. No test here steps the simulation, so each query has to see the scene as it was just
 * set up.
 */
using System.Numerics;

namespace Engine.Tests.PhysicsTests;

[Collection("Engine")]
public sealed class RaycastTests
{
    /// <summary>
    /// Cases loops over all the values, so a new member gets the five common rows by itself, and
    /// must have the same reach of 1 towards -Z.
    /// </summary>
    public enum Shape
    {
        Sphere,
        Capsule,
        Box,
        TurnedBox,
    }

    /// <summary>Each shape sits at (0, 1, 0) with a reach of 1 towards -Z (the turned box is rolled 45 degrees about Z).</summary>
    private static Collider Make(Shape shape)
    {
        var center = new Vector3(0f, 1f, 0f);
        // The last arm takes TurnedBox and also any value without an arm of its own, so a new
        // shape needs its own arm here. The capsule runs along Y from -1 to 3, with its straight
        // side between 0 and 2.
        return shape switch
        {
            Shape.Sphere => PhysicsFixture.StaticSphere(center, 1f, "Target"),
            Shape.Capsule => PhysicsFixture.StaticCapsule(center, 1f, 4f, 1, "Target"),
            Shape.Box => PhysicsFixture.StaticBox(center, new Vector3(2f, 2f, 2f), name: "Target"),
            _ => PhysicsFixture.StaticBox(center, new Vector3(2f, 2f, 2f), MathX.Euler(0f, 0f, 45f), "Target"),
        };
    }

    /// <summary>
    /// Columns are shape, origin, direction, maximum distance, whether a hit is expected, distance
    /// and normal. Rows that expect a miss carry zeros for the last two, which the test does not
    /// read.
    /// </summary>
    public static TheoryData<Shape, Vector3, Vector3, float, bool, float, Vector3> Cases()
    {
        var data = new TheoryData<Shape, Vector3, Vector3, float, bool, float, Vector3>();
        var back = new Vector3(0f, 0f, -1f);
        foreach (var shape in Enum.GetValues<Shape>())
        {
            // Head on from 5 units away: hit at distance 4 with the normal facing the ray.
            data.Add(shape, new Vector3(0f, 1f, -5f), Vector3.UnitZ, 100f, true, 4f, back);

            // Passing beside the shape.
            data.Add(shape, new Vector3(3f, 1f, -5f), Vector3.UnitZ, 100f, false, 0f, Vector3.Zero);

            // Pointing away.
            data.Add(shape, new Vector3(0f, 1f, -5f), -Vector3.UnitZ, 100f, false, 0f, Vector3.Zero);

            // Too short to reach.
            data.Add(shape, new Vector3(0f, 1f, -5f), Vector3.UnitZ, 3.9f, false, 0f, Vector3.Zero);

            // Starting inside: the shape is not hit.
            data.Add(shape, new Vector3(0f, 1f, 0f), Vector3.UnitZ, 100f, false, 0f, Vector3.Zero);
        }

        // The capsule's side, its round cap and its top; the box's top face; the rolled box's slanted face.
        data.Add(Shape.Capsule, new Vector3(0f, 1.8f, -5f), Vector3.UnitZ, 100f, true, 4f, back);
        // The upper cap's centre is at height 2, so the ray passes 0.5 above it. The surface there
        // is sqrt(1 - 0.25) = 0.866 in front of the centre, giving a distance of 4.134 and a
        // normal of (0, 0.5, -0.866).
        data.Add(Shape.Capsule, new Vector3(0f, 2.5f, -5f), Vector3.UnitZ, 100f, true, 5f - MathF.Sqrt(0.75f), Vector3.Normalize(new Vector3(0f, 0.5f, -MathF.Sqrt(0.75f))));
        // The capsule's top is at 1 + 4 / 2 = 3, and 8 - 3 = 5.
        data.Add(Shape.Capsule, new Vector3(0f, 8f, 0f), -Vector3.UnitY, 100f, true, 5f, Vector3.UnitY);
        data.Add(Shape.Box, new Vector3(0.5f, 8f, 0.5f), -Vector3.UnitY, 100f, true, 6f, Vector3.UnitY);
        // Rolled by 45 degrees, the box has its top edge at 1 + 1.414, and its face drops one unit
        // for each unit of x. At x = 1.2 the surface is at 1.214, so the distance is 8 - 1.214 =
        // 6.786.
        data.Add(Shape.TurnedBox, new Vector3(1.2f, 8f, 0f), -Vector3.UnitY, 100f, true, 7f - (MathF.Sqrt(2f) - 1.2f), Vector3.Normalize(new Vector3(1f, 1f, 0f)));
        // A direction of length 7 must still give a distance of 4: distances are in world units,
        // not in multiples of the direction.
        data.Add(Shape.Sphere, new Vector3(0f, 1f, -5f), new Vector3(0f, 0f, 7f), 100f, true, 4f, back);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void RaycastAgainstEachShape(Shape shape, Vector3 origin, Vector3 direction, float maxDistance, bool expectHit, float distance, Vector3 normal)
    {
        using var host = new TestHost();
        var target = Make(shape);
        var hit = Physics.Raycast(origin, direction, out var info, maxDistance);
        Assert.Equal(expectHit, hit);
        if (expectHit)
        {
            Assert.Same(target, info.Collider);
            Assert.Equal(distance, info.Distance, 3);
            Assert.True(Vector3.Distance(normal, info.Normal) < 1e-3f, $"normal {info.Normal}");
            // The expected point comes from the expected distance, not the reported one, so point
            // and distance are checked separately.
            var along = origin + Vector3.Normalize(direction) * distance;
            Assert.True(Vector3.Distance(along, info.Point) < 1e-3f, $"point {info.Point}");
            // Asking the collider directly must agree with the query through the whole scene.
            Assert.True(target.Raycast(new Ray(origin, direction), out var own, maxDistance));
            Assert.Equal(info.Distance, own.Distance, 4);
        }
    }

    /// <summary>
    /// The trigger stands in front of the solid sphere, so the name of the nearest hit tells
    /// whether triggers were counted. The first row shows that Ignore wins over a global setting of
    /// true; the last two show that UseGlobal follows it.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.Ignore, true, "Solid")]
    [InlineData(QueryTriggerInteraction.Collide, true, "Trigger")]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "Trigger")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "Solid")]
    public void TriggersAreHitOrSkipped(QueryTriggerInteraction interaction, bool queriesHitTriggers, string expected)
    {
        using var host = new TestHost();
        var trigger = PhysicsFixture.StaticSphere(new Vector3(0f, 0f, 2f), 0.5f, "Trigger");
        trigger.IsTrigger = true;
        PhysicsFixture.StaticSphere(new Vector3(0f, 0f, 5f), 0.5f, "Solid");
        Physics.QueriesHitTriggers = queriesHitTriggers;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, Physics.AllLayers, interaction));
        Assert.Equal(expected, hit.Collider.Name);
    }

    /// <summary>
    /// Near hides Far unless the mask leaves it out. Layer 2 is not among the default raycast
    /// layers, a mask of 1 &lt;&lt; 9 selects just Far, and a mask of 0 selects nothing.
    /// </summary>
    [Theory]
    [InlineData(8, Physics.DefaultRaycastLayers, "Near")]
    [InlineData(8, 1 << 9, "Far")]
    [InlineData(2, Physics.DefaultRaycastLayers, "Far")]
    [InlineData(8, 0, null)]
    public void LayerMaskSelectsColliders(int nearLayer, int mask, string? expected)
    {
        using var host = new TestHost();
        PhysicsFixture.StaticSphere(new Vector3(0f, 0f, 2f), 0.5f, "Near").SceneObject.Layer = nearLayer;
        PhysicsFixture.StaticSphere(new Vector3(0f, 0f, 5f), 0.5f, "Far").SceneObject.Layer = 9;
        var hit = Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var info, 100f, mask);
        Assert.Equal(expected != null, hit);
        // The hit data is read only after a hit, as there is no collider to name on a miss.
        Assert.Equal(expected, hit ? info.Collider.Name : null);
    }

    [Fact]
    public void RaycastAllIsSortedAndNonAllocKeepsTheNearest()
    {
        using var host = new TestHost();
        // Created out of order on purpose for the check: creation order cannot pass for sorting by
        // distance.
        foreach (var z in new[] { 9f, 3f, 6f, 12f })
        {
            PhysicsFixture.StaticSphere(new Vector3(0f, 0f, z), 0.5f, "At" + z);
        }

        PhysicsFixture.StaticSphere(new Vector3(5f, 0f, 5f), 0.5f, "Aside");
        // The sphere at 12 begins at 11.5, beyond the maximum of 10, so it is left out. The others
        // are hit at z - 0.5.
        var all = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 10f);
        Assert.Equal(new[] { "At3", "At6", "At9" }, all.Select(h => h.Collider.Name));
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, all.Select(h => MathF.Round(h.Distance, 3)));

        // Four spheres lie on this ray but the buffer holds two, so the farther ones must be
        // dropped, whatever order they are found in.
        var buffer = new RaycastHit[2];
        var count = Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), buffer);
        Assert.Equal(2, count);
        Assert.Equal(new[] { "At3", "At6" }, buffer.Select(h => h.Collider.Name));
    }

    [Fact]
    public void HitReportsTheBodyAndItsTransform()
    {
        using var host = new TestHost();
        var root = new SceneObject("Root");
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var child = new SceneObject("Arm");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        // The collider is on the child and the rigid body on the root. The hit names the child's
        // collider, but its Rigidbody and Transform are those of the root.
        child.AddComponent<SphereCollider>().Radius = 0.5f;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Arm", hit.Collider.Name);
        Assert.Same(body, hit.Rigidbody);
        Assert.Same(root.Transform, hit.Transform);
    }

    [Fact]
    public void RaysSeeMovedTransformsAndSkipDisabledColliders()
    {
        using var host = new TestHost();
        var sphere = PhysicsFixture.StaticSphere(new Vector3(0f, 0f, 5f), 0.5f);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        sphere.Transform.Position = new Vector3(3f, 0f, 5f);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        sphere.Transform.Position = new Vector3(0f, 0f, 5f);
        sphere.Enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        // Enabled again before the object is deactivated, so the last miss can only come from
        // SetActive.
        sphere.Enabled = true;
        sphere.SceneObject.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    /// <summary>
    /// The box's face is at z = 4 and its edge at x = 1, and -1 marks a miss. Up to the edge the
    /// distance is 4 - radius. At offset 1.2 the centre is 0.2 past it, so the distance is 4 -
    /// sqrt(1 - 0.04) = 3.0202. At 1.6 with radius 0.5 the gap of 0.6 is wider than the radius, so
    /// nothing is hit.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 3f)]
    [InlineData(0.8f, 1f, 3f)]
    [InlineData(1.2f, 1f, 3.0202f)]
    [InlineData(1.4f, 1f, 3.0835f)]
    [InlineData(1.6f, 0.5f, -1f)]
    [InlineData(2.1f, 1f, -1f)]
    public void SphereCastAgainstABox(float offsetX, float radius, float expected)
    {
        using var host = new TestHost();
        PhysicsFixture.StaticBox(new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f));
        var hit = Physics.SphereCast(new Vector3(offsetX, 0f, 0f), radius, Vector3.UnitZ, out var info, 100f);
        Assert.Equal(expected >= 0f, hit);
        if (hit)
        {
            // A face hit when the sphere's center passes over the face; the rounded edge beyond it.
            Assert.Equal(expected, info.Distance, 2);
        }
    }
}
