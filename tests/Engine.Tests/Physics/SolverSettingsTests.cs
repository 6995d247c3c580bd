/*
 * Sets the solver substep count on a world and checks that it is held between 1 and 16 while a
 * dropped ball still comes to rest. A second host then reads 4 again.
 */
using System.Numerics;

namespace Engine.Tests.PhysicsTests;

[Collection("Engine")]
public sealed class SolverSettingsTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(8, 8)]
    [InlineData(100, 16)]
    public void SubstepsAreAPerWorldSettingAndBallsStillRestOnTheGround(int requested, int expected)
    {
        using (var host = new TestHost())
        {
            var world = PhysicsFixture.World;
            Assert.Equal(4, world.SolverSubsteps);
            world.SolverSubsteps = requested;
            Assert.Equal(expected, world.SolverSubsteps);
            PhysicsFixture.Ground();
            var ball = PhysicsFixture.Ball(new Vector3(0f, 3f, 0f), 0.5f);
            PhysicsFixture.Seconds(host, 3f);
            // Compared to one decimal, so the radius 0.5 ball may settle slightly off its exact
            // resting height.
            Assert.Equal(0.5f, ball.Position.Y, 1);
        }

        using var next = new TestHost();
        Assert.Equal(4, PhysicsFixture.World.SolverSubsteps);
    }
}
