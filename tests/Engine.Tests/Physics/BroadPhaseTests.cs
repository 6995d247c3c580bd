/*
 * Checks the grid search for collider pairs in two ways: that it finds the same overlaps as
 * testing every pair, and that it proposes few pairs to test. The first test counts overlaps in a
 * double loop and compares the number with `CountOverlapping`, which walks the pairs the physics
 * world holds. The other two build crowds and put limits on `CandidatePairCount`. World and
 * gravity are static state, so the class runs in the "Engine" collection and builds a new
 * `TestHost` for each test.
 */
using System.Numerics;

namespace Engine.Tests.PhysicsTests;

[Collection("Engine")]
public sealed class BroadPhaseTests
{
    /// <summary>
    /// The same mix of sizes runs with cells from 0.25 to 4, so colliders cover many cells in one
    /// case and few in another. The result must not depend on the cell size.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(2, 1f)]
    [InlineData(3, 4f)]
    [InlineData(4, 0.25f)]
    public void TheGridFindsExactlyTheTouchingPairsAllPairsWouldFind(int seed, float cellSize)
    {
        using var host = new TestHost();
        var rand = new Rand(seed);
        var physics = PhysicsFixture.World;
        physics.GridCellSize = cellSize;
        Physics.Gravity = Vector3.Zero;
        var colliders = new List<Collider>();
        for (var i = 0; i < 150; i++)
        {
            var position = new Vector3(rand.NextFloat(-6f, 6f), rand.NextFloat(-2f, 2f), rand.NextFloat(-6f, 6f));
            // The index picks the shape by its remainder of 3 and, for capsules, the axis by its
            // parity. As 3 and 2 share no factor, each shape occurs both kinematic and dynamic.
            Collider collider = (i % 3) switch
            {
                0 => PhysicsFixture.StaticSphere(position, rand.NextFloat(0.1f, 0.8f), "S" + i),
                1 => PhysicsFixture.StaticCapsule(position, rand.NextFloat(0.1f, 0.4f), rand.NextFloat(0.5f, 3f), i % 2 == 0 ? 1 : 0, "C" + i),
                _ => PhysicsFixture.StaticBox(position, new Vector3(rand.NextFloat(0.2f, 2f), rand.NextFloat(0.2f, 2f), rand.NextFloat(0.2f, 2f)), MathX.Euler(rand.NextFloat(0f, 90f), rand.NextFloat(0f, 90f), 0f), "B" + i),
            };
            // The fixtures create colliders without a body; adding one here makes them movable or
            // kinematic.
            var body = collider.SceneObject.AddComponent<Rigidbody>();
            body.IsKinematic = i % 2 == 0;
            body.UseGravity = false;
            body.SleepThreshold = 0f;
            colliders.Add(collider);
        }

        // Big bodies land in the coarser grids.
        for (var i = 0; i < 6; i++)
        {
            var big = PhysicsFixture.StaticSphere(new Vector3(rand.NextFloat(-8f, 8f), 0f, rand.NextFloat(-8f, 8f)), rand.NextFloat(2f, 12f), "Big" + i);
            var body = big.SceneObject.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.IsKinematic = true;
            colliders.Add(big);
        }

        // One wide wall takes the path for colliders too large for the grid.
        colliders.Add(PhysicsFixture.StaticBox(Vector3.Zero, new Vector3(40f, 0.5f, 40f), name: "Floor"));
        // A step has to run before counting, since it builds the pair list. Both counts below read
        // the shapes as they stand after it.
        PhysicsFixture.Steps(host, 1);

        var expected = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            for (var j = i + 1; j < colliders.Count; j++)
            {
                var a = colliders[i];
                var b = colliders[j];
                // The pattern is false for a null body as well, so static colliders such as the
                // floor count as not dynamic.
                var dynamicA = a.AttachedRigidbody is { IsKinematic: false };
                var dynamicB = b.AttachedRigidbody is { IsKinematic: false };
                if (!dynamicA && !dynamicB)
                {
                    // Two colliders that physics cannot push make no pair in the world, so
                    // counting them here would spoil the comparison.
                    continue;
                }

                // The manifold is passed by reference, so a new one is used for each pair to keep
                // contacts of the previous pair out.
                var manifold = default(Manifold);
                ContactGeneration.Collide(a.Shape, b.Shape, 0f, ref manifold);
                if (manifold.Count > 0 && manifold.MinSeparation <= 0f)
                {
                    expected++;
                }
            }
        }

        // Guards against an empty comparison: if hardly anything overlapped, equal counts would
        // prove little.
        Assert.True(expected > 20, $"too few overlaps to compare: {expected}");
        Assert.Equal(expected, CountOverlapping(physics));
    }

    /// <summary>
    /// Testing all pairs among 1001 colliders would mean 500,500 tests. The grid may propose at
    /// most 1100, of which 1000 are each pawn with the ground.
    /// </summary>
    [Fact]
    public void AThousandSpreadCapsulesTestFarFewerPairsThanAllPairs()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground(size: 200f);
        for (var i = 0; i < 1000; i++)
        {
            // Integer remainder and division lay the pawns out in 25 rows of 40, at 1.5 m spacing.
            PhysicsFixture.Pawn(new Vector3(i % 40 * 1.5f - 30f, 0f, i / 40 * 1.5f - 20f), name: "P" + i);
        }

        PhysicsFixture.Steps(host, 2);
        var physics = PhysicsFixture.World;

        // Every pawn meets the ground; neighbours 1.5 m apart never share a pair.
        Assert.InRange(physics.CandidatePairCount, 1000, 1100);
        Assert.Equal(1000, physics.TouchingPairCount);
    }

    /// <summary>
    /// Overlapping ranges make many real neighbours, so the limit is looser: 16,000 pairs, a
    /// twentieth of all pairs. The lower limit of 400 stands for each pawn meeting the ground.
    /// </summary>
    [Fact]
    public void LargeRangeTriggersOnManyPawnsStayFarFromAllPairs()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground(size: 200f);
        for (var i = 0; i < 400; i++)
        {
            var pawn = PhysicsFixture.Pawn(new Vector3(i % 20 * 3f - 30f, 0f, i / 20 * 3f - 30f), name: "P" + i);
            var range = new SceneObject("Range" + i);
            range.Transform.SetParent(pawn.Transform, false);
            var trigger = range.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = 4f;
        }

        PhysicsFixture.Steps(host, 2);

        // Each 4 m range reaches the 28 or so pawns and ranges within 8 m; all pairs would be 320,000.
        Assert.InRange(PhysicsFixture.World.CandidatePairCount, 400, 400 * 40);
    }

    /// <summary>
    /// Tests each active pair again with a contact offset of 0, the same call and condition as the
    /// double loop in the grid test, so the two numbers are comparable.
    /// </summary>
    private static int CountOverlapping(PhysicsWorld physics)
    {
        // Touching pairs count speculative contacts within the contact offset; recount real overlaps.
        var count = 0;
        foreach (var pair in physics.ActivePairs())
        {
            var manifold = default(Manifold);
            ContactGeneration.Collide(pair.A.Shape, pair.B.Shape, 0f, ref manifold);
            if (manifold.Count > 0 && manifold.MinSeparation <= 0f)
            {
                count++;
            }
        }

        return count;
    }
}
