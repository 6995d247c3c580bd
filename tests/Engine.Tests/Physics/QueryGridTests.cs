/*
 * Exercises the physics world's broad-phase lookup through its public queries and its counters.
 * Each test opens a TestHost, places colliders through PhysicsFixture and then asks the world, so
 * colliders must exist before the query that looks for them. QueryTestCount reflects the latest
 * query, while QueryRefiles and QueryGridBuilds are compared as differences over a stretch of
 * steps. The tests cover rejected arguments, the cost of a query in a crowd, the upkeep caused by
 * moving colliders, and colliders that change between steps.
 */
using System.Numerics;

namespace Engine.Tests.PhysicsTests;

[Collection("Engine")]
public sealed class QueryGridTests
{
    /// <summary>
    /// Each row pairs a fragment of the expected warning with a query that returns true if it found
    /// something. Queries that return a count or an array are compared with zero, so one
    /// Assert.False suits them all.
    /// </summary>
    public static TheoryData<string, Func<PhysicsWorld, bool>> BadInput() => new()
    {
        { "negative radius", w => w.SphereCast(Vector3.Zero, -1f, Vector3.UnitZ, out _) },
        { "radius that is not a number", w => w.CheckSphere(new Vector3(0f, 0f, 5f), float.NaN) },
        { "zero or invalid direction", w => w.Raycast(Vector3.Zero, Vector3.Zero) },
        { "zero or invalid direction", w => w.RaycastNonAlloc(Vector3.Zero, new Vector3(float.NaN, 0f, 1f), new RaycastHit[4]) > 0 },
        { "origin that is not a number", w => w.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitZ) },
        { "point that is not a number", w => w.OverlapSphereNonAlloc(new Vector3(0f, float.NaN, 5f), 2f, new Collider[4]) > 0 },
        { "negative radius", w => w.OverlapCapsule(Vector3.Zero, new Vector3(0f, 0f, 5f), -0.5f, new List<Collider>()) > 0 },
        { "negative or invalid size", w => w.CheckBox(new Vector3(0f, 0f, 5f), new Vector3(1f, -1f, 1f)) },
        { "distance that is not a number", w => w.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitZ, float.NaN).Length > 0 },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void BadInputFindsNothingAndWarnsOncePerCallingLine(string problem, Func<PhysicsWorld, bool> query)
    {
        using var host = new TestHost();
        PhysicsFixture.StaticSphere(new Vector3(0f, 0f, 5f), 1f);
        using var log = new LogCapture();
        // All three calls run the same lambda line, so the single warning asserted below shows
        // that repeats from one line are not reported again.
        for (var i = 0; i < 3; i++)
        {
            Assert.False(query(PhysicsFixture.World));
        }

        var warning = Assert.Single(log.Warnings);
        Assert.Contains(problem, warning, StringComparison.Ordinal);
        // The reported caller is the lambda in BadInput, which is in this source file, hence the
        // file name built from the class name.
        Assert.Contains(nameof(QueryGridTests) + ".cs:", warning, StringComparison.Ordinal);

        // Another calling line is told too, and good input still finds the sphere.
        Assert.False(PhysicsFixture.World.SphereCast(Vector3.Zero, -1f, Vector3.UnitZ, out _));
        // One warning came from the looped lambda and one from the cast just above.
        Assert.Equal(2, log.Warnings.Count());
        Assert.True(PhysicsFixture.World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit));
        // The sphere's near surface is at z = 4 and the cast sphere's radius is 0.5, so its centre
        // stops at 5 - 1 - 0.5 = 3.5.
        Assert.Equal(3.5f, hit.Distance, 3);
    }

    [Fact]
    public void QueriesAmongAThousandCollidersTestOnlyTheirNeighbourhood()
    {
        using var host = new TestHost();
        var world = PhysicsFixture.World;
        PhysicsFixture.Ground(size: 400f).SceneObject.Layer = 1;
        // Every layer but layer 1, where the ground was just put, so the ground cannot add to the
        // hits.
        const int pawns = ~(1 << 1);
        for (var i = 0; i < 1000; i++)
        {
            // Lays out 25 rows of 40, two units apart: x runs from -40 to 38 and z from -25 to 23.
            // Pawn20 is at x = 0 in the first row, which the ray along x = -0.1 meets first.
            PhysicsFixture.Pawn(new Vector3(i % 40 * 2f - 40f, 0f, i / 40 * 2f - 25f), name: "Pawn" + i);
        }

        PhysicsFixture.Steps(host, 2);
        Assert.True(world.Raycast(new Vector3(-0.1f, 1f, -40f), Vector3.UnitZ, out var hit, 200f, pawns));
        Assert.Equal("Pawn" + 20, hit.Collider.Name);
        Assert.InRange(world.QueryTestCount, 1, 20);

        var found = new Collider[32];
        var count = world.OverlapSphereNonAlloc(new Vector3(0f, 1f, 0f), 2.1f, found, pawns, QueryTriggerInteraction.Ignore);
        // The six are x = -2, 0 and 2 in the rows z = -1 and z = 1. The outer four have centres
        // about 2.24 away sideways, so they are reached only through the width of their bodies.
        Assert.Equal(6, count);
        Assert.InRange(world.QueryTestCount, 6, 40);

        // A long ray across the whole crowd still walks only the columns under it.
        Assert.Equal(25, world.RaycastNonAlloc(new Vector3(-0.1f, 1f, -40f), Vector3.UnitZ, new RaycastHit[64], 200f, pawns));
        // The ray crosses 25 rows and hits one pawn in each; the buffer of 64 leaves room, so the
        // count is not cut short.
        Assert.InRange(world.QueryTestCount, 25, 120);
    }

    [Fact]
    public void AWalkingCrowdIsReFiledOnlyAsItLeavesItsFiledBounds()
    {
        using var host = new TestHost();
        var world = PhysicsFixture.World;
        PhysicsFixture.Ground(size: 200f);
        PhysicsFixture.StaticBox(new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), name: "Zone").IsTrigger = true;
        var agents = new List<CrowdAgent>();
        for (var i = 0; i < 200; i++)
        {
            var agent = CrowdTests.CrowdFixture.Agent(new Vector3(i % 20 * 1.5f - 15f, 0f, i / 20 * 1.5f - 7f), name: "A" + i);
            // Cosine and sine of the index give a unit direction, so each agent wants 3 units per
            // second but heads its own way.
            agent.DesiredVelocity = new Vector3(MathF.Cos(i), 0f, MathF.Sin(i)) * 3f;
            agents.Add(agent);
        }

        PhysicsFixture.Steps(host, 5);
        // Taken after five steps so that the first filing of the crowd is left out of the
        // differences. The upper bound below is 400 * 100 / 3 = 13333 out of 40000 collider steps.
        var refiles = world.QueryRefiles;
        var builds = world.QueryGridBuilds;
        PhysicsFixture.Steps(host, 100);

        // 400 colliders move every step (the trigger looks them up each time); at 3 m/s each leaves its bounds every few steps.
        Assert.InRange(world.QueryRefiles - refiles, 1000, 400 * 100 / 3);
        // Movement has to be absorbed by refiling single colliders, with hardly any rebuild of the
        // whole grid.
        Assert.InRange(world.QueryGridBuilds - builds, 0, 5);
        Assert.True(world.Raycast(agents[0].Transform.Position + new Vector3(0f, 1f, -3f), Vector3.UnitZ, out var hit, 5f));
    }

    [Fact]
    public void AHugeColliderShrunkGoesBackInColumns()
    {
        using var host = new TestHost();
        var world = PhysicsFixture.World;
        var sphere = PhysicsFixture.StaticSphere(Vector3.Zero, 400f, "Huge");
        Assert.True(world.CheckSphere(new Vector3(300f, 0f, 0f), 0.1f));
        Assert.Equal(1, world.QueryTestCount);

        // Once small it is filed where it is: a query far away no longer tests it.
        sphere.Radius = 0.5f;
        // No step runs after the radius changes, so the query itself must work from the new size.
        Assert.False(world.CheckSphere(new Vector3(300f, 0f, 0f), 0.1f));
        Assert.Equal(0, world.QueryTestCount);
        Assert.True(world.CheckSphere(new Vector3(0.5f, 0f, 0f), 0.1f));
    }

    [Fact]
    public void CollidersMovedOrResizedBetweenStepsAreFoundWhereTheyAreNow()
    {
        using var host = new TestHost();
        var world = PhysicsFixture.World;
        var parent = new SceneObject("Parent");
        var sphere = PhysicsFixture.StaticSphere(new Vector3(0f, 0f, 0f), 0.5f, "Child");
        sphere.Transform.SetParent(parent.Transform);
        Assert.True(world.CheckSphere(Vector3.Zero, 0.1f));

        // Only the parent moves, and no step follows; the child's collider must still be found at
        // its inherited place.
        parent.Transform.Position = new Vector3(30f, 0f, 30f);
        Assert.False(world.CheckSphere(Vector3.Zero, 0.1f));
        Assert.True(world.Raycast(new Vector3(30f, 10f, 30f), -Vector3.UnitY, out var hit));
        Assert.Same(sphere, hit.Collider);

        sphere.Radius = 5f;
        // This point is 4 from the centre, so it is inside the new radius of 5 but far outside the
        // old 0.5.
        Assert.True(world.CheckSphere(new Vector3(34f, 0f, 30f), 0.1f));
        sphere.Enabled = false;
        Assert.False(world.CheckSphere(new Vector3(34f, 0f, 30f), 0.1f));
    }
}
