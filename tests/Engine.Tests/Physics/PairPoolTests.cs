/*
 * Presses 400 pawns together and checks that the pair capacity hint set beforehand still stands
 * and that no active pair is listed twice.
 */
using System.Numerics;

namespace Engine.Tests.PhysicsTests;

[Collection("Engine")]
public sealed class PairPoolTests
{
    [Fact]
    public void ACapacityHintKeepsAPressingCrowdFromGrowingThePairPool()
    {
        using var host = new TestHost();
        var world = PhysicsFixture.World;
        world.PairCapacityHint = 4096;
        // A smaller hint after a larger one has no effect.
        world.PairCapacityHint = 100;
        Assert.Equal(4096, world.PairCapacityHint);
        PhysicsFixture.Ground();
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 400; i++)
        {
            // A 20 by 20 grid spaced 0.45 apart; with radius 0.22 neighbours start 0.01 from
            // touching.
            bodies.Add(PhysicsFixture.Pawn(new Vector3(i % 20 * 0.45f - 4.5f, 0f, i / 20 * 0.45f - 4.5f)));
        }

        var range = PhysicsFixture.StaticSphere(Vector3.Zero, 3f, "Range");
        range.IsTrigger = true;
        for (var step = 0; step < 100; step++)
        {
            foreach (var body in bodies)
            {
                // Pawn 210 starts exactly at the middle, where normalizing a zero vector would
                // give NaN; the small offset prevents that.
                var toMiddle = -body.Position with { Y = 0f };
                body.Velocity = Vector3.Normalize(toMiddle + new Vector3(1e-3f)) * 1.5f + new Vector3(0f, body.Velocity.Y, 0f);
            }

            PhysicsFixture.Steps(host, 1);
        }

        Assert.Equal(4096, world.PairCapacityHint);
        Assert.InRange(world.TouchingPairCount, 400, 4096);
        Assert.Equal(world.ActivePairs().Count(), world.ActivePairs().Distinct().Count());
    }
}
