using System.Numerics;
using Engine.Tests.PhysicsTests;

namespace Engine.Tests.CrowdTests;

/// <summary>
/// The colliders of driven agents stay out of the broad phase: the crowd separates them from each other and from
/// static colliders, while dynamic bodies and triggers still find them (through the query grid).
/// </summary>
[Collection("Engine")]
public sealed class CrowdPhysicsPairTests
{
    [Fact]
    public void AgentsAmongThemselvesAndOnStaticGroundMakeNoPhysicsPairs()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        for (var i = 0; i < 6; i++)
        {
            CrowdFixture.Agent(new Vector3(i * 0.4f, 0f, 0f), name: "A" + i).DesiredVelocity = new Vector3(0f, 0f, 1f);
        }

        PhysicsFixture.Seconds(host, 0.5f);

        Assert.Empty(PhysicsFixture.World.ActivePairs());
        Assert.Equal(0, PhysicsFixture.World.CandidatePairCount);
    }

    [Fact]
    public void AStaticTriggerSeesTheAgentsCollidersComeAndGo()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var zone = PhysicsFixture.StaticBox(new Vector3(2f, 1f, 0f), new Vector3(1f, 2f, 4f), name: "Zone");
        zone.IsTrigger = true;
        var recorder = zone.SceneObject.AddComponent<EventRecorder>();
        var agent = CrowdFixture.Agent(Vector3.Zero, name: "Walker");
        agent.DesiredVelocity = new Vector3(2f, 0f, 0f);
        PhysicsFixture.Seconds(host, 3f);

        Assert.True(agent.Position.X > 4f);
        var log = recorder.Compact();
        Assert.Contains("TriggerEnter:Walker", log);
        Assert.Contains("TriggerEnter:WalkerHead", log);
        Assert.Contains("TriggerExit:Walker", log);
        Assert.Contains("TriggerExit:WalkerHead", log);
        Assert.True(log.IndexOf("TriggerEnter:Walker") < log.IndexOf("TriggerExit:Walker"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADynamicBallLandsOnAnAgentsHeadInsteadOfFallingThrough(bool moving)
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var agent = CrowdFixture.Agent(Vector3.Zero);
        agent.DesiredVelocity = moving ? new Vector3(0.05f, 0f, 0f) : Vector3.Zero;
        var ball = PhysicsFixture.Ball(new Vector3(0f, 3f, 0f), 0.3f, mass: 0.2f);
        var recorder = ball.SceneObject.AddComponent<EventRecorder>();
        PhysicsFixture.Seconds(host, 0.6f);

        // The head sphere (a child collider of the agent's body) tops out at 2.1 m.
        Assert.Contains("CollisionEnter:AgentHead", recorder.Log);
        Assert.True(ball.Position.Y > 1.9f, $"ball at {ball.Position}");
    }
}
