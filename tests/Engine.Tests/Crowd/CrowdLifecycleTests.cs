/*
 * Follows crowd agents as they are driven, teleported, pooled, handed to physics and back, and
 * destroyed, and checks the body, the queries and the contact events at each stage. Each test
 * makes its own TestHost first, because the fixtures work on the current world, then places agents
 * and steps physics. Changes of membership and position are checked straight after the call, while
 * contact events are checked after a further step. Handlers are ContactRecorder components whose
 * logs are compared in order.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Tests.PhysicsTests;

namespace Engine.Tests.CrowdTests;

[Collection("Engine")]
public sealed class CrowdLifecycleTests
{
    [Fact]
    public void TheAgentMovesItsObjectAndItsCollidersWhichRaysStillHit()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var agent = CrowdFixture.Agent(Vector3.Zero, layer: 9);
        agent.DesiredVelocity = new Vector3(0f, 0f, 2f);
        PhysicsFixture.Seconds(host, 1f);

        Assert.Equal(2f, agent.Transform.Position.Z, 2);
        Assert.Equal(agent.Position, agent.Transform.Position);
        Assert.True(agent.Body!.IsKinematic);
        var physics = PhysicsFixture.World;
        // The ray runs at chest height and its mask lets through layer 9 alone, the layer given to
        // the agent's body and head.
        Assert.True(physics.Raycast(new Vector3(-5f, 1f, agent.Position.Z), Vector3.UnitX, out var body, 10f, 1 << 9));
        Assert.Same(agent.GetComponent<CapsuleCollider>(), body.Collider);
        Assert.Same(agent.Body, body.Collider.AttachedRigidbody);
        // 1.95 is the head's centre, the height of 1.8 plus 0.15, so this ray passes above the
        // body capsule and can hit the sphere only.
        Assert.True(physics.Raycast(new Vector3(-5f, 1.95f, agent.Position.Z), Vector3.UnitX, out var head, 10f, 1 << 9));
        Assert.IsType<SphereCollider>(head.Collider);
        Assert.True(physics.CheckSphere(agent.Position + new Vector3(0f, 1f, 0f), 0.1f, 1 << 9));
    }

    [Fact]
    public void MovingTheTransformTeleportsTheAgent()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var agent = CrowdFixture.Agent(Vector3.Zero);
        agent.DesiredVelocity = new Vector3(1f, 0f, 0f);
        PhysicsFixture.Seconds(host, 0.5f);

        agent.Transform.Position = new Vector3(10f, 0f, 10f);
        PhysicsFixture.Steps(host, 1);
        // The step starts from the new place and keeps the old desired velocity: 10 + 1 m/s over a
        // 0.02 s step gives 10.02.
        Assert.Equal(new Vector3(10.02f, 0f, 10f), agent.Position);
        Assert.Equal(agent.Position, agent.Transform.Position);

        agent.Position = new Vector3(-4f, 0f, 0f);
        // Writing the agent's position moves the transform and the crowd's query data at once, so
        // both are checked before another step.
        Assert.Equal(new Vector3(-4f, 0f, 0f), agent.Transform.Position);
        Assert.Same(agent, Query(new Vector3(-4f, 1f, 0f), 0.1f));
        PhysicsFixture.Steps(host, 1);
        Assert.Equal(-3.98f, agent.Position.X, 4);
    }

    [Fact]
    public void NonFiniteInputIsIgnoredWithOneWarning()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var agent = CrowdFixture.Agent(Vector3.Zero);
        agent.DesiredVelocity = new Vector3(1f, 0f, 0f);
        agent.DesiredVelocity = new Vector3(float.NaN, 0f, 0f);
        agent.DesiredVelocity = new Vector3(0f, float.PositiveInfinity, 0f);
        agent.Position = new Vector3(float.NaN);
        PhysicsFixture.Seconds(host, 1f);

        // The refused writes leave the last finite velocity in force. The NaN position is refused
        // too, so the agent ends 1 m from where it started.
        Assert.Equal(new Vector3(1f, 0f, 0f), agent.DesiredVelocity);
        Assert.Equal(1f, agent.Position.X, 3);
        // Three bad writes give a single warning, so a caller that repeats the mistake does not
        // flood the log.
        Assert.Single(host.Log.Warnings, w => w.Contains("Crowd agent 'Agent'", StringComparison.Ordinal));
    }

    [Fact]
    public void DisabledAgentsLeaveTheCrowdAndComeBackFromThePool()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var crowd = CrowdFixture.Crowd;
        var stay = CrowdFixture.Agent(Vector3.Zero, name: "Stay");
        var pooled = CrowdFixture.Agent(new Vector3(0.4f, 0f, 0f), name: "Pooled");
        // Only this agent asks for contacts, yet the other one's handler is told as well: a
        // contact wanted by one side is reported to both.
        pooled.ContactMask = ~0;
        var log = stay.SceneObject.AddComponent<ContactRecorder>();
        stay.Handler = log;
        PhysicsFixture.Steps(host, 2);
        Assert.Equal(new[] { "ContactEnter:Pooled" }, log.Log);
        Assert.Equal(2, crowd.Count);

        pooled.SceneObject.SetActive(false);
        Assert.Equal(1, crowd.Count);
        Assert.False(pooled.IsDriven);
        // Leaving the crowd gives the body back its own non-kinematic setting, which being driven
        // had overridden.
        Assert.False(pooled.GetComponent<Rigidbody>()!.IsKinematic);
        // The agent that stays is within 0.5 of this point too, so it is skipped to show that the
        // pooled one is gone.
        Assert.Null(Query(new Vector3(0.4f, 1f, 0f), 0.5f, skip: stay));
        PhysicsFixture.Steps(host, 1);
        // Count drops as soon as the object is switched off, but the exit is looked for after the
        // next step.
        Assert.Equal("ContactExit:Pooled", log.Log[^1]);

        // Taken from the pool elsewhere: it stands where its object is, not moving, until told to.
        pooled.Transform.Position = new Vector3(5f, 0f, 0f);
        pooled.SceneObject.SetActive(true);
        Assert.Equal(2, crowd.Count);
        Assert.True(pooled.IsDriven);
        Assert.Equal(Vector3.Zero, pooled.DesiredVelocity);
        Assert.Same(pooled, Query(new Vector3(5f, 1f, 0f), 0.1f));
        // 0.4 apart is under the two radii of 0.22 together, so the next step finds a new contact.
        pooled.Position = new Vector3(0.4f, 0f, 0f);
        PhysicsFixture.Steps(host, 1);
        Assert.Equal("ContactEnter:Pooled", log.Log[^1]);

        EngineObject.Destroy(pooled.SceneObject);
        PhysicsFixture.Steps(host, 2);
        Assert.Equal(1, crowd.Count);
        Assert.Equal("ContactExit:Pooled", log.Log[^1]);
    }

    [Fact]
    public void ABlastedAgentBecomesADynamicBodyAndIsStoodUpAgain()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var agent = CrowdFixture.Agent(Vector3.Zero);
        agent.DesiredVelocity = new Vector3(3f, 0f, 0f);
        PhysicsFixture.Seconds(host, 0.5f);

        agent.SwitchToPhysics();
        var body = agent.Body!;
        Assert.False(agent.IsDriven);
        Assert.False(body.IsKinematic);
        // The body takes over the speed the agent was moving at, so the handover does not stop it
        // dead.
        Assert.Equal(3f, body.Velocity.X, 2);
        Assert.Equal(0, CrowdFixture.Crowd.Count);
        // With no constraints left the blast can turn the body over as well as throw it, which is
        // why it has to be set upright later.
        body.Constraints = RigidbodyConstraints.None;
        body.AddExplosionForce(20f, agent.Transform.Position + new Vector3(-1f, 0f, 0f), 5f, 1f, ForceMode.VelocityChange);
        var before = agent.Transform.Position;
        PhysicsFixture.Seconds(host, 0.3f);

        // The solver moves it now: flying up and on, whatever the crowd was told.
        agent.DesiredVelocity = new Vector3(-3f, 0f, 0f);
        Assert.True(agent.Transform.Position.X > before.X + 1f);
        Assert.True(agent.Transform.Position.Y > 0.3f);
        PhysicsFixture.Seconds(host, 2f);

        // Put upright on the ground before the switch, since the body may be lying at any angle
        // after the blast.
        agent.Transform.SetPositionAndRotation(agent.Transform.Position with { Y = 0f }, Quaternion.Identity);
        agent.SwitchToAgent();
        Assert.True(agent.IsDriven);
        Assert.True(body.IsKinematic);
        var standing = agent.Position;
        PhysicsFixture.Seconds(host, 1f);
        // The velocity set while physics had the body was kept and acts now: 1 s at -3 m/s moves
        // the agent 3 m back.
        Assert.Equal(standing.X - 3f, agent.Position.X, 2);
        Assert.Equal(0f, agent.Position.Y, 3);
    }

    [Fact]
    public void AKilledAgentCanKeepItsBodyKinematicForARagdoll()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var agent = CrowdFixture.Agent(Vector3.Zero);
        agent.DesiredVelocity = new Vector3(3f, 0f, 0f);
        PhysicsFixture.Seconds(host, 0.2f);
        // Out of the crowd but still kinematic, neither the crowd nor the solver moves the body,
        // so it must stay exactly in place for the next half second.
        agent.SwitchToPhysics(dynamicBody: false);
        var at = agent.Transform.Position;
        PhysicsFixture.Seconds(host, 0.5f);

        Assert.True(agent.Body!.IsKinematic);
        Assert.Equal(at, agent.Transform.Position);

        // Back to the pool and out again: driven, with the authored body kind restored meanwhile.
        agent.SceneObject.SetActive(false);
        Assert.False(agent.GetComponent<Rigidbody>()!.IsKinematic);
        agent.SceneObject.SetActive(true);
        Assert.True(agent.IsDriven);
        Assert.True(agent.Body!.IsKinematic);
    }

    [Fact]
    public void ContactsAreReportedToBothSidesOnceAndAgainAfterAReset()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var zombie = CrowdFixture.Agent(new Vector3(-1f, 0f, 0f), layer: 10, name: "Zombie");
        var survivor = CrowdFixture.Agent(new Vector3(1f, 0f, 0f), layer: 9, name: "Survivor");
        // It stands 0.4 beside the zombie's line of travel, less than the 0.44 at which two agents
        // touch, so the zombie brushes it in passing.
        var bystander = CrowdFixture.Agent(new Vector3(0f, 0f, 0.4f), layer: 9, name: "Bystander");
        // The zombie alone listens, and only for layer 9. The others hear of contacts through it.
        zombie.ContactMask = 1 << 9;
        var zombieLog = zombie.SceneObject.AddComponent<ContactRecorder>();
        var survivorLog = survivor.SceneObject.AddComponent<ContactRecorder>();
        var bystanderLog = bystander.SceneObject.AddComponent<ContactRecorder>();
        zombie.Handler = zombieLog;
        survivor.Handler = survivorLog;
        bystander.Handler = bystanderLog;
        zombie.DesiredVelocity = new Vector3(2f, 0f, 0f);

        // The bite turns the survivor: it leaves at once, in the middle of the delivery.
        zombieLog.OnContact = (_, other) =>
        {
            if (other == survivor)
            {
                other.SwitchToPhysics(dynamicBody: false);
            }
        };
        // At 2 m/s this is up to 2.4 m of travel from x = -1, enough to pass the bystander at 0
        // and reach the survivor at 1.
        PhysicsFixture.Seconds(host, 1.2f);

        // The survivor left the crowd: only the zombie hears that their contact ended.
        Assert.Equal(new[] { "ContactEnter:Bystander", "ContactExit:Bystander", "ContactEnter:Survivor", "ContactExit:Survivor" }, zombieLog.Log);
        Assert.Equal(new[] { "ContactEnter:Zombie", "ContactExit:Zombie" }, bystanderLog.Log);
        // The zombie's handler runs first and takes the survivor out of the crowd, so the
        // survivor's own enter event is not delivered.
        Assert.Empty(survivorLog.Log);

        // Two survivors touching: nobody listens for survivors, so no contact.
        zombieLog.OnContact = null;
        survivor.SwitchToAgent();
        survivor.Position = new Vector3(3f, 0f, 3f);
        // 0.3 apart, so these two overlap and would report a contact if either listened for layer
        // 9.
        bystander.Position = new Vector3(3.3f, 0f, 3f);
        PhysicsFixture.Steps(host, 2);
        bystander.Position = new Vector3(8f, 0f, 8f);
        zombie.DesiredVelocity = Vector3.Zero;
        zombie.Position = new Vector3(-5f, 0f, 0f);
        PhysicsFixture.Steps(host, 2);
        Assert.Empty(survivorLog.Log);

        // 0.44 is both radii together, so the two stand just touching.
        zombie.Position = survivor.Position + new Vector3(0f, 0f, 0.44f);
        PhysicsFixture.Steps(host, 1);
        Assert.Equal("ContactEnter:Survivor", zombieLog.Log[^1]);
        // The entries up to here are skipped below. Holding the contact for three more steps must
        // add none.
        var count = zombieLog.Log.Count;
        PhysicsFixture.Steps(host, 3);
        Assert.True(count == zombieLog.Log.Count, string.Join(", ", zombieLog.Log));
        zombie.ResetContacts();
        PhysicsFixture.Steps(host, 1);
        // A reset ends the running contact and, as the two still touch, the same step begins it
        // anew, exit before enter.
        Assert.Equal(new[] { "ContactExit:Survivor", "ContactEnter:Survivor" }, zombieLog.Log.Skip(count));
    }

    [Fact]
    public void WithNoAgentLeft_TheCrowdLetsGoOfDestroyedStatics_AndGathersNewOnesWhenAgentsReturn()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var agent = CrowdFixture.Agent(Vector3.Zero);
        agent.DesiredVelocity = new Vector3(0f, 0f, 3f);
        var wall = WallOutOfLine(host, z: 2f);
        // The wall is 0.5 thick around z = 2, so its near face is at 1.75 and the agent's centre
        // stops a radius short of it, at about 1.53.
        Assert.InRange(agent.Position.Z, 1.75f - 0.22f - 0.02f, 1.75f - 0.22f + 0.001f);

        // Pooled, then its level's wall destroyed: no crowd step has an agent to gather statics for.
        agent.SceneObject.SetActive(false);
        DestroyOutOfLine(wall);
        PhysicsFixture.Steps(host, 2);

        // Any query drops the physics' own list of colliders waiting to be filed for queries.
        PhysicsFixture.World.Raycast(new Vector3(0f, 1f, -5f), Vector3.UnitZ, out _, 1f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection picks up what the finalizers let go of after the first one.
        GC.Collect();
        Assert.False(wall.IsAlive, "the crowd still holds the destroyed wall");

        agent.Transform.Position = new Vector3(10f, 0f, 0f);
        agent.SceneObject.SetActive(true);
        agent.DesiredVelocity = new Vector3(0f, 0f, 3f);
        // This wall stands at x = 10, where the agent was moved while pooled. Stopping at it shows
        // that the crowd has gathered statics made since its return.
        WallOutOfLine(host, z: 2f, x: 10f);
        Assert.InRange(agent.Position.Z, 1.75f - 0.22f - 0.02f, 1.75f - 0.22f + 0.001f);
    }

    /// <summary>
    /// The strong reference taken from Target lives in this method's frame only. Inlined into the
    /// test, it could keep the wall alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DestroyOutOfLine(WeakReference wall) => EngineObject.Destroy(((Collider)wall.Target!).SceneObject);

    /// <summary>A wall across the agent's run, stepped into for a second; out of line so no local keeps it.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference WallOutOfLine(TestHost host, float z, float x = 0f)
    {
        var wall = PhysicsFixture.StaticBox(new Vector3(x, 1f, z), new Vector3(4f, 2f, 0.5f), name: "Wall");
        PhysicsFixture.Seconds(host, 1f);
        return new WeakReference(wall);
    }

    /// <summary>
    /// Finds an agent of any layer in range, or null when none is left after the skipped one is
    /// removed. With several in range it gives the first the crowd lists, so pick a radius that
    /// leaves one candidate. A null skip removes nothing.
    /// </summary>
    private static CrowdAgent? Query(Vector3 position, float radius, CrowdAgent? skip = null)
    {
        var found = new List<CrowdAgent>();
        CrowdFixture.Crowd.QueryRange(position, radius, ~0, found);
        found.Remove(skip!);
        return found.Count == 0 ? null : found[0];
    }
}
