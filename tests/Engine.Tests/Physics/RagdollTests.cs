/*
 * Checks joint behaviour by stepping the simulation and measuring how far joints stray from their
 * anchors and limits. The ragdoll test builds a figure with RagdollBuilder, steps it until every
 * body sleeps or time runs out, and records the worst errors on the way as well as the final ones.
 * Two smaller tests isolate a joint tied to the world and a hinge with limits. SwingExcess and
 * HingeExcess turn joint angles into degrees beyond the limit for the ragdoll test.
 */
using System.Numerics;

namespace Engine.Tests.PhysicsTests;

[Collection("Engine")]
public sealed class RagdollTests
{
    /// <summary>
    /// A blast of 0 means a plain fall. Both ways of building the hierarchy are run with and
    /// without a blast, because the joints should hold either way.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0f)]
    [InlineData(true, 3300f)]
    [InlineData(true, 5500f)]
    [InlineData(false, 5500f)]
    public void AnElevenBodyRagdollFallsTumblesAndSettlesWithinItsLimits(bool nested, float blast)
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var ragdoll = RagdollBuilder.Build(new Vector3(0f, 0.5f, 0f), nested);
        Assert.Equal(11, ragdoll.Bodies.Count);
        PhysicsFixture.Steps(host, 1);
        // The starting pose is read after one step and before any blast, so turning and travel are
        // measured from here.
        var startRotation = ragdoll.Pelvis.Rotation;
        var start = ragdoll.Pelvis.Position;
        if (blast > 0f)
        {
            // As a barrel throws a dead pawn: a force on the first body from below and beside it.
            ragdoll.Pelvis.AddExplosionForce(blast, start + new Vector3(0.6f, -0.4f, 0.3f), 10f, 1f);
        }

        var worstGap = 0f;
        var worstSwing = 0f;
        var worstHinge = 0f;
        var turned = 0f;
        var steps = 0;
        // Stops early once all bodies sleep. The cap of 600 steps is 12 s, or 0.02 s a step, and
        // reaching it awake fails the sleep check after the loop.
        for (; steps < 600 && !ragdoll.Bodies.TrueForAll(b => b.IsSleeping); steps++)
        {
            PhysicsFixture.Steps(host, 1);
            foreach (var body in ragdoll.Bodies)
            {
                // Adding the components needs just one check: a NaN or an infinity in any of them
                // makes the sum non-finite.
                Assert.True(float.IsFinite(body.Position.X + body.Position.Y + body.Position.Z), $"{body.Name} blew up");
                Assert.True(body.Velocity.Length() < 60f, $"{body.Name} flies at {body.Velocity}");
            }

            // Keeps the largest turn seen, since a tumbling pelvis may come to rest close to its
            // first rotation.
            turned = MathF.Max(turned, MathX.Angle(startRotation, ragdoll.Pelvis.Rotation));
            // The first 11 passes are not counted, so brief errors right after the start or the
            // blast do not fail the test.
            if (steps > 10)
            {
                worstGap = MathF.Max(worstGap, ragdoll.MaxJointGap());
                worstSwing = MathF.Max(worstSwing, SwingExcess(ragdoll));
                worstHinge = MathF.Max(worstHinge, HingeExcess(ragdoll));
            }
        }

        Assert.True(ragdoll.Bodies.TrueForAll(b => b.IsSleeping), "the ragdoll should come to rest within 12 s");
        // Limits are looser in motion than at rest: 5 cm and 15 degrees here, against 1 cm and 2
        // degrees below.
        Assert.True(worstGap < 0.05f, $"joints opened by {worstGap} m");
        Assert.True(worstSwing < 15f, $"a swing passed its limit by {worstSwing} degrees");
        Assert.True(worstHinge < 15f, $"a hinge passed its limit by {worstHinge} degrees");
        Assert.True(ragdoll.MaxJointGap() < 0.01f);
        Assert.True(SwingExcess(ragdoll) < 2f && HingeExcess(ragdoll) < 2f, "resting within the limits");
        foreach (var body in ragdoll.Bodies)
        {
            var bounds = body.GetComponent<Collider>()!.Bounds;
            Assert.True(bounds.Min.Y > -0.02f, $"{body.Name} sank to {bounds.Min.Y}");
            // The head starts with its top at 0.5 + 1.6 + 0.12 = 2.22, so a figure still upright
            // would fail this.
            Assert.True(bounds.Max.Y < 1.2f, $"{body.Name} still stands up to {bounds.Max.Y}");
        }

        // It falls over whatever the push; a blast throws it away and spins it.
        Assert.True(turned > (blast > 0f ? 45f : 30f), $"the pelvis turned only {turned} degrees");
        // Height is dropped from both points so that the fall itself does not count as travel.
        var travelled = Vector3.Distance(new Vector3(start.X, 0f, start.Z), new Vector3(ragdoll.Pelvis.Position.X, 0f, ragdoll.Pelvis.Position.Z));
        if (blast > 0f)
        {
            Assert.True(travelled > 1f, $"thrown only {travelled} m");
        }
        else
        {
            Assert.True(travelled < 2f, $"slid {travelled} m");
        }
    }

    [Fact]
    public void AJointToTheWorldHoldsABodyAtItsAnchor()
    {
        using var host = new TestHost();
        var ball = PhysicsFixture.Ball(new Vector3(0f, 3f, 0f), 0.2f);
        // No ConnectedBody is set, so the joint holds to the world, and ConnectedAnchor becomes
        // the world point where the anchor was: (0, 3, 0) + (1, 0, 0).
        var joint = ball.SceneObject.AddComponent<CharacterJoint>();
        joint.Anchor = new Vector3(1f, 0f, 0f);
        // Limits this wide leave the swing and twist free, so the anchor alone shapes the motion.
        joint.SwingLimit = 180f;
        joint.LowTwistLimit = -180f;
        joint.HighTwistLimit = 180f;
        PhysicsFixture.Seconds(host, 4f);

        // A pendulum of length 1 hanging from (1, 3, 0).
        Assert.Equal(new Vector3(1f, 3f, 0f), joint.ConnectedAnchor);
        Assert.Equal(1f, Vector3.Distance(ball.Position, new Vector3(1f, 3f, 0f)), 2);
        // The ball starts level with its pivot at height 3, so it must really have swung down and
        // not just hung in place.
        Assert.True(ball.Position.Y < 2.5f);
    }

    [Fact]
    public void AHingeTurnsOnlyAboutItsAxisAndStopsAtItsLimits()
    {
        using var host = new TestHost();
        var frame = PhysicsFixture.Crate(new Vector3(0f, 2f, 0f), new Vector3(0.1f, 0.1f, 0.1f), name: "Frame");
        // A kinematic frame is not pushed by the joint, which makes it a fixed reference for the
        // door.
        frame.IsKinematic = true;
        var door = PhysicsFixture.Crate(new Vector3(0.5f, 2f, 0f), new Vector3(1f, 1f, 0.05f), name: "Door");
        var hinge = door.SceneObject.AddComponent<HingeJoint>();
        hinge.ConnectedBody = frame;
        // The anchor is the door's edge: 0.5 - 0.5 = 0 puts it at the frame's centre.
        hinge.Anchor = new Vector3(-0.5f, 0f, 0f);
        hinge.Axis = Vector3.UnitY;
        hinge.UseLimits = true;
        hinge.MinLimit = -30f;
        hinge.MaxLimit = 60f;
        // Without gravity or angular drag, the door's motion comes from the torques and the joint.
        Physics.Gravity = Vector3.Zero;
        door.AngularDrag = 0f;
        // The small X and Z parts try to tip the door off its axis; the hinge has to cancel them,
        // which worstTilt checks.
        door.AddTorque(new Vector3(0.2f, 3f, 0.2f), ForceMode.VelocityChange);
        var highest = float.NegativeInfinity;
        var worstTilt = 0f;
        for (var i = 0; i < 100; i++)
        {
            PhysicsFixture.Steps(host, 1);
            highest = MathF.Max(highest, hinge.Angle);
            worstTilt = MathF.Max(worstTilt, MathX.Angle(Vector3.Transform(Vector3.UnitY, door.Rotation), Vector3.UnitY));
        }

        // It swings out to the upper limit and stops there (a soft limit gives back a little).
        Assert.InRange(highest, 59f, 61.5f);
        Assert.InRange(hinge.Angle, 50f, 61.5f);
        Assert.True(worstTilt < 2f, $"the door tilted {worstTilt} degrees off its axis");

        // Turns the door back through about 90 degrees, from the upper limit to the lower one.
        door.AddTorque(new Vector3(0f, -6f, 0f), ForceMode.VelocityChange);
        var lowest = float.PositiveInfinity;
        for (var i = 0; i < 100; i++)
        {
            PhysicsFixture.Steps(host, 1);
            lowest = MathF.Min(lowest, hinge.Angle);
        }

        Assert.InRange(lowest, -31.5f, -29f);
        // The hinge edge must still be at the frame's centre after hitting both limits.
        Assert.True(Vector3.Distance(door.Transform.TransformPoint(hinge.Anchor), frame.Position) < 0.01f);
    }

    /// <summary>
    /// Returns the worst overshoot in degrees among the character joints, or 0 if all are within
    /// limits. A swing of 33 against a limit of 30 gives 3; a twist of -25 against a low limit of
    /// -20 gives 5.
    /// </summary>
    private static float SwingExcess(RagdollBuilder ragdoll)
    {
        var worst = 0f;
        foreach (var joint in ragdoll.Joints)
        {
            if (joint is CharacterJoint ball)
            {
                worst = MathF.Max(worst, ball.SwingAngle - ball.SwingLimit);
                worst = MathF.Max(worst, ball.LowTwistLimit - ball.TwistAngle);
                worst = MathF.Max(worst, ball.TwistAngle - ball.HighTwistLimit);
            }
        }

        return worst;
    }

    /// <summary>
    /// Below the minimum or above the maximum, one difference turns positive. With limits -130 to
    /// 0, an angle of 4 gives max(-134, 4) = 4; inside the limits both are negative or zero and the
    /// result stays 0.
    /// </summary>
    private static float HingeExcess(RagdollBuilder ragdoll)
    {
        var worst = 0f;
        foreach (var joint in ragdoll.Joints)
        {
            if (joint is HingeJoint hinge)
            {
                worst = MathF.Max(worst, MathF.Max(hinge.MinLimit - hinge.Angle, hinge.Angle - hinge.MaxLimit));
            }
        }

        return worst;
    }
}
