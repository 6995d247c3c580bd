using System.Numerics;
using Engine.Tests.CrowdTests;

namespace Engine.Tests.PhysicsTests;

/// <summary>
/// Bodies a crowd drives are moved apart from the solver, yet what touches or is jointed to them still feels their
/// motion, and a body handed back to the solver moves as any other body would.
/// </summary>
[Collection("Engine")]
public sealed class CrowdBodyTests
{
    public enum Holder
    {
        /// <summary>A root object.</summary>
        None,

        /// <summary>Under a plain object (a level's container).</summary>
        Container,

        /// <summary>Under a kinematic body (written in the solver's order).</summary>
        KinematicBody,
    }

    [Theory]
    [InlineData(Holder.None)]
    [InlineData(Holder.Container)]
    [InlineData(Holder.KinematicBody)]
    public void AWalkingAgentPushesACrateAlong(Holder holder)
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var agent = CrowdFixture.Agent(new Vector3(0f, 0f, 0f), name: "Walker");
        Hold(agent, holder);
        var crate = PhysicsFixture.Crate(new Vector3(0.7f, 0.3f, 0f), new Vector3(0.6f, 0.6f, 0.6f), mass: 2f);
        crate.SceneObject.AddComponent<EventRecorder>();
        agent.DesiredVelocity = new Vector3(1.5f, 0f, 0f);
        PhysicsFixture.Seconds(host, 1.5f);

        // Pushed ahead by the walker's capsule: at its speed, in front of it and not pushed into it.
        Assert.Contains("CollisionEnter:Walker", crate.SceneObject.GetComponent<EventRecorder>()!.Log);
        Assert.True(crate.Position.X > agent.Position.X + 0.45f, $"crate at {crate.Position}, walker at {agent.Position}");
        Assert.True(crate.Position.X > 1.6f, $"crate at {crate.Position}");
        Assert.InRange(crate.Velocity.X, 1f, 2f);
        Assert.InRange(agent.Body!.Velocity.X, 1f, 2f);
    }

    [Fact]
    public void ABallHingedToAnAgentIsCarriedAlong()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var agent = CrowdFixture.Agent(Vector3.Zero, name: "Walker");
        var ball = PhysicsFixture.Ball(new Vector3(0f, 1f, -0.6f), 0.15f, mass: 0.2f);
        var joint = ball.SceneObject.AddComponent<CharacterJoint>();
        joint.ConnectedBody = agent.Body;
        agent.DesiredVelocity = new Vector3(0f, 0f, 1.5f);
        PhysicsFixture.Seconds(host, 2f);

        Assert.True(agent.Position.Z > 2.5f);
        Assert.InRange(ball.Position.Z - agent.Position.Z, -0.8f, -0.4f);
        Assert.InRange(ball.Position.Y, 0.7f, 1.3f);
    }

    /// <summary>
    /// An agent knocked out of the crowd mid-walk falls and slides as a body placed there with its velocity does,
    /// then joins the crowd again and is found by what falls on it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAgentHandedToTheSolverMovesAsAPlainBody(bool dynamicBody)
    {
        Vector3 start, velocity;
        var handed = new List<Vector3>();
        using (var host = new TestHost())
        {
            PhysicsFixture.Ground();
            PhysicsFixture.Crate(new Vector3(3f, 0.3f, 0.3f), new Vector3(0.6f, 0.6f, 0.6f));
            var agent = CrowdFixture.Agent(Vector3.Zero, name: "Walker");
            agent.Body!.Constraints = RigidbodyConstraints.FreezeRotation;
            agent.DesiredVelocity = new Vector3(2f, 0f, 0f);
            PhysicsFixture.Seconds(host, 0.5f);
            agent.Transform.Position += new Vector3(0f, 0.4f, 0f);
            start = agent.Transform.Position;
            velocity = agent.Velocity;
            agent.SwitchToPhysics(dynamicBody);
            for (var i = 0; i < 60; i++)
            {
                PhysicsFixture.Steps(host, 1);
                handed.Add(agent.Transform.Position);
            }

            agent.SwitchToAgent();
            agent.DesiredVelocity = Vector3.Zero;
            var ball = PhysicsFixture.Ball(agent.Position + new Vector3(0f, 3f, 0f), 0.3f, mass: 0.2f);
            PhysicsFixture.Seconds(host, 0.8f);
            Assert.True(ball.Position.Y > 1.9f, $"ball at {ball.Position} fell through the agent at {agent.Position}");
            agent.DesiredVelocity = new Vector3(-1f, 0f, 0f);
            PhysicsFixture.Seconds(host, 0.8f);
            Assert.True(agent.Position.X < handed[^1].X - 0.5f, "the agent walks again");
        }

        using (var host = new TestHost())
        {
            PhysicsFixture.Ground();
            PhysicsFixture.Crate(new Vector3(3f, 0.3f, 0.3f), new Vector3(0.6f, 0.6f, 0.6f));
            var agent = CrowdFixture.Agent(start, name: "Walker");
            var body = agent.Body!;
            body.Constraints = RigidbodyConstraints.FreezeRotation;
            agent.Enabled = false;
            body.IsKinematic = !dynamicBody;
            body.Velocity = dynamicBody ? velocity : Vector3.Zero;
            for (var i = 0; i < handed.Count; i++)
            {
                PhysicsFixture.Steps(host, 1);
                // Mass properties computed at another pose round differently: a few ulps, no more.
                var position = agent.Transform.Position;
                Assert.True(Vector3.Distance(handed[i], position) < 1e-4f, $"step {i}: {position}, handed agent at {handed[i]}");
            }
        }
    }

    /// <summary>
    /// An agent whose colliders all hang on a child of its root (nothing on the root itself) walks with a trigger in
    /// the level, then game code lays it down without reading its pose first: queries find the capsule where it lies.
    /// </summary>
    [Fact]
    public void QueriesFindAWalkersChildCapsuleAfterGameCodeTurnsItsRoot()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        PhysicsFixture.StaticBox(new Vector3(8f, 1f, 8f), new Vector3(1f, 2f, 1f), name: "Zone").IsTrigger = true;
        var root = new SceneObject("Walker");
        var agent = root.AddComponent<CrowdAgent>();
        var child = new SceneObject("Capsule");
        child.Transform.SetParent(root.Transform, worldPositionStays: false);
        var capsule = child.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.2f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        agent.DesiredVelocity = new Vector3(1.5f, 0f, 0f);
        PhysicsFixture.Seconds(host, 0.6f);

        var at = agent.Position;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        var expected = capsule.ComputeShapeNow();
        Assert.True(Vector3.Distance(expected.Max, capsule.Bounds.Max) < 1e-4f, $"kept {capsule.Bounds.Max}, lies to {expected.Max}");

        // Laid along +X from its feet: its far end is 1.6 m from them, beyond the bounds it was filed with standing.
        var tip = at + new Vector3(1.6f, 0f, 0f);
        Assert.True(PhysicsFixture.World.CheckSphere(tip, 0.05f), $"nothing at {tip}");
    }

    /// <summary>Game code moving a walking agent's object is a teleport: its body does not sweep there (and shove what is in between).</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAgentTeleportedByGameCodeIsNotSweptThere(bool readFirst)
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        PhysicsFixture.StaticBox(new Vector3(-8f, 1f, -8f), new Vector3(1f, 2f, 1f), name: "Zone").IsTrigger = true;
        var agent = CrowdFixture.Agent(Vector3.Zero, name: "Walker");
        agent.DesiredVelocity = new Vector3(1f, 0f, 0f);
        var crate = PhysicsFixture.Crate(new Vector3(3f, 0.3f, 0f), new Vector3(0.6f, 0.6f, 0.6f));
        PhysicsFixture.Seconds(host, 0.4f);
        if (readFirst)
        {
            _ = agent.Transform.Position;
        }

        agent.Transform.Position = new Vector3(6f, 0f, 0f);
        PhysicsFixture.Steps(host, 1);

        Assert.InRange(agent.Position.X, 5.9f, 6.2f);
        Assert.True(agent.Body!.Velocity.Length() < 3f, $"swept at {agent.Body.Velocity}");
        Assert.True(crate.Position.X < 3.05f, $"crate shoved to {crate.Position}");
    }

    private static void Hold(CrowdAgent agent, Holder holder)
    {
        if (holder == Holder.None)
        {
            return;
        }

        var parent = new SceneObject("Holder");
        if (holder == Holder.KinematicBody)
        {
            parent.AddComponent<Rigidbody>().IsKinematic = true;
        }

        agent.Transform.SetParent(parent.Transform, worldPositionStays: true);
    }
}
