/*
 * Checks where agents end up when a velocity, gravity, a neighbour or an obstacle moves them. Each
 * test makes a host, sets up colliders through PhysicsFixture and agents through CrowdFixture,
 * sets desired velocities, steps physics and compares positions with values worked out from the
 * shapes. Agents have the default radius of 0.22 throughout, so two of them touch at 0.44 and one
 * stops 0.22 short of a wall. An agent's position is at its feet, so its height compares directly
 * with the surface below.
 */
using System.Numerics;
using Engine.Tests.PhysicsTests;

namespace Engine.Tests.CrowdTests;

[Collection("Engine")]
public sealed class CrowdMovementTests
{
    /// <summary>
    /// A gap of 0 puts both agents on one spot, where their positions give no direction to part in.
    /// The others still overlap, being under 0.44.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    public void OverlappingAgentsPartUntilTheyJustTouch(float gap)
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var a = CrowdFixture.Agent(new Vector3(0f, 0f, 0f), name: "A");
        var b = CrowdFixture.Agent(new Vector3(gap, 0f, 0f), name: "B");
        PhysicsFixture.Seconds(host, 1f);

        var distance = Horizontal(a.Position - b.Position).Length();
        Assert.InRange(distance, 0.44f - 0.01f, 0.46f);
        // Half each: the pair's middle stays where it was.
        Assert.True(Vector3.Distance((a.Position + b.Position) * 0.5f, new Vector3(gap * 0.5f, 0f, 0f)) < 0.01f);
    }

    [Fact]
    public void AgentsOfLayersThatIgnoreEachOtherPassThrough()
    {
        using var host = new TestHost();
        PhysicsFixture.World.IgnoreLayerCollision(9, 10);
        var a = CrowdFixture.Agent(new Vector3(0f, 0f, 0f), layer: 9);
        var b = CrowdFixture.Agent(new Vector3(0.1f, 0f, 0f), layer: 10);
        var c = CrowdFixture.Agent(new Vector3(0f, 0f, 0.1f), layer: 9);
        PhysicsFixture.Seconds(host, 0.5f);

        // Pushing apart from c moves a by half of the missing 0.34, so by 0.17 along z. With b
        // left at x = 0.1 that makes about 0.197, just inside the limit.
        Assert.True(Vector3.Distance(a.Position, b.Position) < 0.2f);
        Assert.True(Vector3.Distance(a.Position, c.Position) > 0.43f);
    }

    [Fact]
    public void AnAgentRunningIntoAWallSlidesAlongIt()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var wall = PhysicsFixture.StaticBox(new Vector3(0f, 1f, 2f), new Vector3(20f, 2f, 0.5f));
        var agent = CrowdFixture.Agent(Vector3.Zero);
        agent.DesiredVelocity = Vector3.Normalize(new Vector3(1f, 0f, 1f)) * 3f;
        PhysicsFixture.Seconds(host, 2f);

        // Against the wall's near face (z = 1.75) and still running along it at the desired speed's wall part.
        Assert.InRange(agent.Position.Z, 1.75f - 0.22f - 0.02f, 1.75f - 0.22f + 0.001f);
        // The diagonal 3 m/s has 3 / √2 = 2.12 along the wall. The part into the wall is lost, not
        // turned into extra speed along it.
        Assert.InRange(agent.Velocity.X, 2.0f, 2.2f);
        Assert.InRange(agent.Velocity.Z, -0.05f, 0.05f);
        Assert.Equal(0f, CrowdFixture.Penetration(agent, wall), 3);
        Assert.True(agent.IsGrounded);
    }

    public static TheoryData<string> Obstacles => new() { "box", "rotated box", "pillar", "boulder" };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void ACrowdShovedIntoAnObstacleStaysOutsideIt(string kind)
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        Collider obstacle = kind switch
        {
            "box" => PhysicsFixture.StaticBox(new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f)),
            "rotated box" => PhysicsFixture.StaticBox(new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f)),
            "pillar" => PhysicsFixture.StaticCapsule(new Vector3(0f, 1.5f, 0f), 1f, 3f),
            _ => PhysicsFixture.StaticSphere(new Vector3(0f, 1f, 0f), 1.2f),
        };
        var agents = new List<CrowdAgent>();
        for (var i = 0; i < 60; i++)
        {
            var angle = i * 0.37f;
            // Five rings from 2 to 4 m out. Even the box's corner at 1.41 plus a radius of 0.22 is
            // inside the first ring, so nobody starts in the obstacle.
            var distance = 2f + i % 5 * 0.5f;
            agents.Add(CrowdFixture.Agent(new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance), name: "A" + i));
        }

        var worst = 0f;
        for (var step = 0; step < 150; step++)
        {
            foreach (var agent in agents)
            {
                // Everyone runs hard at the middle, so the outer ones press the inner ones into the obstacle.
                var toMiddle = -agent.Position with { Y = 0f };
                // The small offset keeps Normalize from getting a zero vector, which would give
                // NaN, should an agent stand exactly in the middle.
                agent.DesiredVelocity = Vector3.Normalize(toMiddle + new Vector3(1e-4f)) * 8f;
            }

            PhysicsFixture.Steps(host, 1);
            foreach (var agent in agents)
            {
                // Taken after every step, so an agent pressed in for one step and pushed out again
                // still counts.
                worst = MathF.Max(worst, CrowdFixture.Penetration(agent, obstacle));
            }
        }

        Assert.True(worst < 0.01f, $"an agent reached {worst:F3} m into the {kind}");
    }

    [Fact]
    public void AgentsFallOntoTheGroundClimbKerbsAndStopAtWalls()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        // The kerb runs from x = 2 to 4 with its top at 0.2, and the ledge has the same x range
        // but is 0.6 high. The walker must climb the one, the other must stop the blocked agent.
        PhysicsFixture.StaticBox(new Vector3(3f, 0.1f, 0f), new Vector3(2f, 0.2f, 4f), name: "Kerb");
        PhysicsFixture.StaticBox(new Vector3(3f, 0.3f, 3f), new Vector3(2f, 0.6f, 2f), name: "Ledge");
        var dropped = CrowdFixture.Agent(new Vector3(-3f, 2f, 0f), name: "Dropped");
        var walker = CrowdFixture.Agent(new Vector3(0f, 0f, 0f), name: "Walker");
        var blocked = CrowdFixture.Agent(new Vector3(0f, 0f, 3f), name: "Blocked");
        walker.DesiredVelocity = new Vector3(2f, 0f, 0f);
        blocked.DesiredVelocity = new Vector3(2f, 0f, 0f);

        PhysicsFixture.Seconds(host, 0.3f);
        Assert.False(dropped.IsGrounded);
        Assert.True(dropped.Velocity.Y < -1f);
        PhysicsFixture.Seconds(host, 0.8f);

        Assert.True(dropped.IsGrounded);
        Assert.Equal(0f, dropped.Position.Y, 3);
        Assert.Equal(0.2f, walker.Position.Y, 3);
        // After 1.1 s at 2 m/s the walker is near 2.2, so it is on the kerb without having lost
        // time at its edge.
        Assert.True(walker.Position.X > 2.1f);
        Assert.Equal(0f, blocked.Position.Y, 3);
        Assert.InRange(blocked.Position.X, 2f - 0.22f - 0.02f, 2f - 0.22f + 0.001f);

        // Off the far side of the kerb: down to the ground again, snapped rather than falling.
        PhysicsFixture.Seconds(host, 1.5f);
        // 2.6 s at 2 m/s come to 5.2 m, well past the kerb's end at 4.
        Assert.True(walker.Position.X > 4.5f);
        Assert.Equal(0f, walker.Position.Y, 3);
        Assert.True(walker.IsGrounded);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(6f)]
    [InlineData(-9f)]
    public void AgentsStandOnTheSurfaceOfATiltedSlab(float degrees)
    {
        using var host = new TestHost();
        var angle = degrees * MathF.PI / 180f;
        PhysicsFixture.StaticBox(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 6f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle), "Slab");
        // Height of the slab's top at x. The slab turns about its centre at y = -0.5, so its half
        // thickness of 0.5 measures 0.5 / cos straight up, and the slope adds x * tan. At 6
        // degrees and x = 3 that is -0.5 + 0.503 + 0.315 = 0.318.
        float Surface(float x) => -0.5f + 0.5f / MathF.Cos(angle) + x * MathF.Tan(angle);
        var agents = new[] { -4f, 0f, 3f }.Select(x => CrowdFixture.Agent(new Vector3(x, Surface(x) + 0.4f, 0f), name: "At" + x)).ToArray();

        PhysicsFixture.Seconds(host, 1f);

        foreach (var agent in agents)
        {
            Assert.True(agent.IsGrounded, agent.SceneObject.Name);
            // Compared at the agent's present x, so sliding a little along the slope does not fail
            // the test.
            Assert.Equal(Surface(agent.Position.X), agent.Position.Y, 3);
        }
    }

    [Fact]
    public void WithoutGroundCollidersAgentsStandOnTheGroundHeightAndClimbWithoutGravity()
    {
        using var host = new TestHost();
        var crowd = CrowdFixture.Crowd;
        crowd.GroundHeight = 1f;
        var agent = CrowdFixture.Agent(new Vector3(0f, 3f, 0f));
        var climber = CrowdFixture.Agent(new Vector3(2f, 1f, 0f), name: "Climber");
        climber.UseGravity = false;
        climber.DesiredVelocity = new Vector3(0f, 1f, 0f);
        PhysicsFixture.Seconds(host, 1.5f);

        Assert.Equal(1f, agent.Position.Y, 3);
        Assert.True(agent.IsGrounded);
        // Without gravity the upward part of the desired velocity is followed: 1 + 1 m/s * 1.5 s =
        // 2.5.
        Assert.Equal(2.5f, climber.Position.Y, 2);
        Assert.False(climber.IsGrounded);
    }

    [Fact]
    public void AnAgentShovesADynamicBallOutOfItsWay()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var ball = PhysicsFixture.Ball(new Vector3(1f, 0.3f, 0f), 0.3f, mass: 1f);
        var agent = CrowdFixture.Agent(Vector3.Zero);
        agent.DesiredVelocity = new Vector3(2f, 0f, 0f);
        PhysicsFixture.Seconds(host, 1f);

        Assert.True(agent.Position.X > 1.8f);
        // The ball may be pushed ahead or roll off to either side. Both count, as touching centres
        // are 0.22 + 0.3 = 0.52 apart and 0.4 leaves some slack.
        Assert.True(ball.Position.X > agent.Position.X + 0.4f || MathF.Abs(ball.Position.Z) > 0.4f, $"ball at {ball.Position}, agent at {agent.Position}");
    }

    /// <summary>
    /// Drops the height, so a difference in standing height does not add to the measured spacing.
    /// </summary>
    private static Vector3 Horizontal(Vector3 v) => v with { Y = 0f };
}
