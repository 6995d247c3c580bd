/*
 * Runs small rigidbody scenes through the engine's physics and checks how bodies roll, settle,
 * sleep, react to forces, obey constraints and collide. Each test creates a TestHost, builds its
 * bodies, advances time and then reads positions and velocities. Most advance physics through
 * PhysicsFixture.Steps or Seconds in fixed steps of 0.02 s, from which the expected numbers
 * follow; the last test goes through the host's frame loop instead. Tolerances are part of the
 * expectations, as many results come out of an iterated simulation.
 */
using System.Numerics;

namespace Engine.Tests.PhysicsTests;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here, as gravity and the
/// ignored layer pairs are set through the static Physics class and would leak into a test running
/// at the same time.
/// </summary>
[Collection("Engine")]
public sealed class DynamicsTests
{
    [Fact]
    public void ABallRollsDownASlopeAndComesToRest()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        // Fifteen degrees about Z raises the +X side, so a ball dropped at x = 3 runs toward -X.
        var slope = PhysicsFixture.StaticBox(new Vector3(0f, 1.5f, 0f), new Vector3(10f, 1f, 4f), MathX.Euler(0f, 0f, 15f), "Slope");
        var ball = PhysicsFixture.Ball(new Vector3(3f, 4f, 0f), 0.5f);
        // On level ground a ball that rolls without slipping loses no speed to friction, so drag
        // on its spin helps it come to rest within the 1000 steps.
        ball.AngularDrag = 2f;
        // Stays 0 if the ball falls asleep before step 60, and the range check after the loop then
        // fails.
        var rolledAt = 0f;
        for (var step = 0; step < 1000 && !ball.IsSleeping; step++)
        {
            PhysicsFixture.Steps(host, 1);
            if (step == 60)
            {
                // On the slope it rolls without slipping: the spin matches the speed over the radius.
                Assert.True(ball.Velocity.Length() > 0.5f);
                // Spin times the radius 0.5, over the speed, is 1 for pure rolling: 4 rad/s at 2
                // m/s gives 4 * 0.5 / 2 = 1. A sliding ball gives less.
                rolledAt = ball.AngularVelocity.Length() * 0.5f / ball.Velocity.Length();
            }
        }

        Assert.InRange(rolledAt, 0.9f, 1.1f);
        Assert.True(ball.IsSleeping, "the ball should come to rest");
        Assert.True(ball.Position.X < -5f, $"it left the slope downhill: {ball.Position}");
        Assert.Equal(0.5f, ball.Position.Y, 2);
        Assert.Equal(0f, ball.Position.Z, 2);
        // Compared without tolerance: a sleeping body must report a velocity of exactly zero, not
        // merely a small one.
        Assert.Equal(Vector3.Zero, ball.Velocity);
        Assert.Same(slope, slope.SceneObject.GetComponent<BoxCollider>());
    }

    /// <summary>
    /// The first two rows drop a level crate from 0.1 m, one of them turned about the vertical. The
    /// third is tilted 25 degrees, so its lowest edge is about 0.66 below its centre and it must
    /// topple onto a face from a height of 1.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.6f)]
    [InlineData(30f, 0f, 0.6f)]
    [InlineData(0f, 25f, 1.2f)]
    public void ABoxSettlesOnTheGroundWithoutJitter(float yaw, float tilt, float height)
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var crate = PhysicsFixture.Crate(new Vector3(0f, height, 0f), Vector3.One, rotation: MathX.Euler(tilt, yaw, 0f));
        // A sleeping crate would hold still whatever the solver did, so the threshold is zeroed to
        // keep slow movement from putting it to sleep while jitter is measured.
        crate.SleepThreshold = 0f;
        PhysicsFixture.Seconds(host, 3f);

        // The reference pose is taken after 3 s, so the fall and the settling do not count as
        // drift.
        var start = crate.Position;
        var startRotation = crate.Rotation;
        var maxDrift = 0f;
        var maxTurn = 0f;
        for (var i = 0; i < 100; i++)
        {
            PhysicsFixture.Steps(host, 1);
            // Keeps the largest distance over all steps, since a crate that shakes and returns to
            // its start would pass a check of the final pose alone.
            maxDrift = MathF.Max(maxDrift, Vector3.Distance(crate.Position, start));
            maxTurn = MathF.Max(maxTurn, MathX.Angle(crate.Rotation, startRotation));
        }

        Assert.InRange(crate.Position.Y, 0.49f, 0.505f);
        Assert.True(maxDrift < 1e-3f, $"drifted {maxDrift} m");
        Assert.True(maxTurn < 0.1f, $"turned {maxTurn} degrees");

        // Flat on a face: its up axis is one of the box's axes.
        var up = Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(crate.Rotation));
        // The up direction is seen in the crate's own axes, where one component is near 1 when a
        // face lies flat, whichever face that is. A crate balanced on its edge at 45 degrees gives
        // 0.707, and one still tilted by 25 degrees gives 0.906.
        Assert.True(MathF.Max(MathF.Abs(up.X), MathF.Max(MathF.Abs(up.Y), MathF.Abs(up.Z))) > 0.999f, $"resting on an edge: {up}");
        Assert.True(crate.Velocity.Length() < 1e-3f && crate.AngularVelocity.Length() < 1e-2f);
    }

    [Fact]
    public void StackedCratesComeToRestAndSleep()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var crates = new List<Rigidbody>();
        for (var i = 0; i < 3; i++)
        {
            // Each crate starts 1 cm above the one below and 5 cm to the side, so the stack has to
            // absorb small impacts and an uneven load before it can sleep.
            crates.Add(PhysicsFixture.Crate(new Vector3(0.05f * i, 0.5f + i * 1.01f, 0f), Vector3.One, name: "Crate" + i));
        }

        PhysicsFixture.Seconds(host, 4f);
        for (var i = 0; i < crates.Count; i++)
        {
            Assert.True(crates[i].IsSleeping, $"crate {i} still awake");
            // Unit crates resting on each other have centres at 0.5, 1.5 and 2.5, with 2 cm
            // allowed either way.
            Assert.InRange(crates[i].Position.Y, 0.48f + i, 0.52f + i);
        }
    }

    /// <summary>
    /// The expected speeds follow from a push of 10, a mass of 2 and a step of 0.02 s: Force gives
    /// 10 / 2 * 0.02 = 0.1, Acceleration 10 * 0.02 = 0.2, Impulse 10 / 2 = 5, and VelocityChange 10
    /// as it is.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForceModesChangeVelocityAsDocumented(ForceMode mode, float expected)
    {
        using var host = new TestHost();
        Physics.Gravity = Vector3.Zero;
        var ball = PhysicsFixture.Ball(Vector3.Zero, 0.5f, mass: 2f);
        ball.AngularDrag = 0f;
        ball.AddForce(new Vector3(10f, 0f, 0f), mode);
        PhysicsFixture.Steps(host, 1);
        Assert.Equal(expected, ball.Velocity.X, 4);

        // Forces act for one step only; the velocity then stays.
        PhysicsFixture.Steps(host, 5);
        // Holds to four decimals only if a body's default linear drag is zero, since this test
        // never sets it.
        Assert.Equal(expected, ball.Velocity.X, 4);
    }

    [Fact]
    public void TorqueTurnsABodyAboutItsCenterOfMass()
    {
        using var host = new TestHost();
        Physics.Gravity = Vector3.Zero;
        var ball = PhysicsFixture.Ball(Vector3.Zero, 0.5f, mass: 2f);
        ball.AngularDrag = 0f;

        // A solid sphere of 2 kg and radius 0.5 has an inertia of 0.2.
        ball.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.Impulse);
        PhysicsFixture.Steps(host, 1);
        // An angular impulse of 1 over the inertia 0.2 gives 5 rad/s.
        Assert.Equal(5f, ball.AngularVelocity.Y, 3);
        // VelocityChange leaves inertia out, so -5 cancels the spin exactly and the ball is at
        // rest again for the off-center push.
        ball.AddTorque(new Vector3(0f, -5f, 0f), ForceMode.VelocityChange);
        PhysicsFixture.Steps(host, 1);
        Assert.Equal(0f, ball.AngularVelocity.Length(), 4);
        Assert.True(ball.Position.Length() < 1e-5f);

        // Off-center: the body both moves and spins.
        ball.AddForceAtPosition(new Vector3(0f, 0f, 2f), new Vector3(0.5f, 0f, 0f), ForceMode.Impulse);
        PhysicsFixture.Steps(host, 1);
        // The impulse 2 over the mass 2 gives 1 m/s, just as a push through the centre would.
        Assert.Equal(1f, ball.Velocity.Z, 3);
        // The arm (0.5, 0, 0) crossed with the impulse (0, 0, 2) is (0, -1, 0), and over the
        // inertia 0.2 that is -5 rad/s about Y.
        Assert.Equal(-5f, ball.AngularVelocity.Y, 3);
    }

    /// <summary>
    /// The row with an impulse must satisfy the same checks as the row with a force and the same
    /// modifier, because 500 acting for one 0.02 s step equals an impulse of 10.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, false)]
    [InlineData(5f, false)]
    [InlineData(1f, true)]
    public void AnExplosionThrowsBodiesAwayAndTheModifierLiftsThem(float upwardsModifier, bool impulse)
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var center = new Vector3(0f, 0.5f, 0f);
        var near = new List<Rigidbody>();
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4f;
            // Neighbours on the ring of radius 2 are about 1.53 apart, more than their diameter of
            // 1, so the balls do not touch and each one's flight shows the explosion alone.
            near.Add(PhysicsFixture.Ball(center + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 2f, 0.5f, name: "Near" + i));
        }

        var farther = PhysicsFixture.Ball(center + new Vector3(0f, 0f, 3.5f), 0.5f, name: "Farther");
        // Its nearest surface point is 5.5 from the center, outside the explosion's radius and the
        // overlap query of 5.
        var outside = PhysicsFixture.Ball(center + new Vector3(0f, 0f, -6f), 0.5f, name: "Outside");
        PhysicsFixture.Steps(host, 5);

        var buffer = new Collider[20];
        var count = Physics.OverlapSphereNonAlloc(center, 5f, buffer, 1, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < count; i++)
        {
            // Applied once per collider found, so a body with several colliders in range would be
            // pushed several times. Colliders without a rigidbody are skipped.
            buffer[i].AttachedRigidbody?.AddExplosionForce(impulse ? 10f : 500f, center, 5f, upwardsModifier, impulse ? ForceMode.Impulse : ForceMode.Force);
        }

        PhysicsFixture.Steps(host, 1);
        foreach (var body in near)
        {
            var away = Vector3.Normalize(body.Position - center);
            var horizontal = new Vector3(body.Velocity.X, 0f, body.Velocity.Z);
            Assert.True(Vector3.Dot(Vector3.Normalize(horizontal), away) > 0.99f, $"{body.Name} flies {body.Velocity}");
            if (upwardsModifier == 0f)
            {
                Assert.True(MathF.Abs(body.Velocity.Y) < 0.3f, $"{body.Name} should fly level: {body.Velocity}");
            }
            else
            {
                // The force comes from a point below the explosion: the steeper, the higher.
                var expected = MathF.Atan2(upwardsModifier, 1.5f);
                // The expected climb uses 1.5, the distance from the center to the ball's near
                // surface (2 - 0.5). A modifier of 1 gives atan(1 / 1.5), about 34 degrees, and 5
                // gives about 73.
                var actual = MathF.Atan2(body.Velocity.Y, horizontal.Length());
                Assert.True(MathF.Abs(actual - expected) < 0.1f, $"{body.Name} climbs at {actual}, expected {expected}");
            }
        }

        // The ball at index 2 sits at a quarter turn, so it lies in the same +Z direction as the
        // farther one and only the distance differs.
        Assert.True(farther.Velocity.Length() < near[2].Velocity.Length() * 0.7f, "the force fades with distance");
        Assert.True(farther.Velocity.Length() > 0.1f);
        Assert.True(outside.Velocity.Length() < 1e-3f, "beyond the radius nothing happens");
        PhysicsFixture.Seconds(host, 1f);
        Assert.True(near[0].Position.X > 3f);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX, true, false, false)]
    [InlineData(RigidbodyConstraints.FreezePositionY, false, true, false)]
    [InlineData(RigidbodyConstraints.FreezePositionZ, false, false, true)]
    [InlineData(RigidbodyConstraints.FreezePosition, true, true, true)]
    [InlineData(RigidbodyConstraints.FreezeRotation, false, false, false)]
    [InlineData(RigidbodyConstraints.None, false, false, false)]
    public void FrozenPositionAxesDoNotMove(RigidbodyConstraints constraints, bool frozenX, bool frozenY, bool frozenZ)
    {
        using var host = new TestHost();
        var start = new Vector3(1f, 5f, 2f);
        var crate = PhysicsFixture.Crate(start, Vector3.One);
        crate.Constraints = constraints;
        crate.AddForce(new Vector3(3f, 3f, 3f), ForceMode.VelocityChange);
        // The time is short enough that a free crate thrown up at 3 m/s has not fallen back to its
        // start height under ordinary gravity, which would look like a frozen Y axis.
        PhysicsFixture.Seconds(host, 0.5f);
        var moved = crate.Position - start;
        // Comparing the two booleans checks both ways: a frozen axis must stay put and a free one
        // must move.
        Assert.Equal(frozenX, MathF.Abs(moved.X) < 1e-5f);
        Assert.Equal(frozenY, MathF.Abs(moved.Y) < 1e-5f);
        Assert.Equal(frozenZ, MathF.Abs(moved.Z) < 1e-5f);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezeRotation, 0f, 0f, 0f)]
    [InlineData(RigidbodyConstraints.FreezeRotationY, 1f, 0f, 1f)]
    [InlineData(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, 0f, 1f, 0f)]
    [InlineData(RigidbodyConstraints.FreezeAll, 0f, 0f, 0f)]
    [InlineData(RigidbodyConstraints.FreezePosition, 1f, 1f, 1f)]
    public void FrozenRotationAxesDoNotTurn(RigidbodyConstraints constraints, float x, float y, float z)
    {
        using var host = new TestHost();
        Physics.Gravity = Vector3.Zero;
        var crate = PhysicsFixture.Crate(Vector3.Zero, Vector3.One);
        crate.AngularDrag = 0f;
        crate.Constraints = constraints;
        crate.AddTorque(new Vector3(1f, 1f, 1f), ForceMode.VelocityChange);
        PhysicsFixture.Steps(host, 1);
        var w = crate.AngularVelocity;
        // Rounding to three decimals lets whole vectors be compared. Each free axis keeps the full
        // 1 rad/s, so freezing one axis must not take spin from the others.
        Assert.Equal(new Vector3(x, y, z), new Vector3(MathF.Round(w.X, 3), MathF.Round(w.Y, 3), MathF.Round(w.Z, 3)));
        // HasFlag needs all the bits of FreezeRotation, so rows that leave an axis free skip this
        // part. The rotation must then be exactly the identity, with no slow creep over the steps.
        if (constraints.HasFlag(RigidbodyConstraints.FreezeRotation))
        {
            PhysicsFixture.Steps(host, 10);
            Assert.Equal(Quaternion.Identity, crate.Rotation);
        }
    }

    [Fact]
    public void FreeingFrozenAxesLetsABodyFall()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var ball = PhysicsFixture.Ball(new Vector3(0f, 5f, 0f));
        ball.Constraints = RigidbodyConstraints.FreezeAll;
        PhysicsFixture.Seconds(host, 1f);
        // Exact on purpose: gravity acts for a whole second and must not move a frozen body even
        // slightly.
        Assert.Equal(5f, ball.Position.Y);
        ball.Constraints = RigidbodyConstraints.None;
        ball.AddForce(Vector3.UnitX * 1000f, ForceMode.Impulse);
        PhysicsFixture.Seconds(host, 0.5f);
        // From a height of 5, half a second of ordinary gravity drops the ball about 1.2 m, to
        // just under 4.
        Assert.True(ball.Position.Y < 4f && ball.Position.X > 100f);
    }

    [Fact]
    public void AKinematicBodyPushesDynamicOnesAndIgnoresGravity()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var pusher = PhysicsFixture.Crate(new Vector3(-3f, 0.5f, 0f), Vector3.One, name: "Pusher");
        pusher.IsKinematic = true;
        var crate = PhysicsFixture.Crate(new Vector3(0f, 0.5f, 0f), Vector3.One);
        PhysicsFixture.Seconds(host, 1f);
        // The crate has to be asleep before the push, so the test also shows that an approaching
        // kinematic body wakes it.
        Assert.True(crate.IsSleeping);
        for (var i = 1; i <= 100; i++)
        {
            // Moves 0.05 per step, which is 2.5 m/s. The faces meet when the pusher reaches x =
            // -1, at i = 40.
            pusher.MovePosition(new Vector3(-3f + i * 0.05f, 0.5f, 0f));
            PhysicsFixture.Steps(host, 1);
        }

        Assert.Equal(new Vector3(2f, 0.5f, 0f), pusher.Position);
        // With the pusher's centre at 2 and both crates 1 m wide, the pushed one belongs at 3 or
        // beyond; 5 cm of overlap is tolerated.
        Assert.True(crate.Position.X >= 2.95f, $"crate at {crate.Position}");
        Assert.Equal(0.5f, crate.Position.Y, 1);
        PhysicsFixture.Steps(host, 1);
        // A step without a new MovePosition must bring the velocity back to zero, or the pusher
        // would go on shoving what it touches.
        Assert.Equal(Vector3.Zero, pusher.Velocity);
    }

    [Fact]
    public void MovingTheTransformTeleportsTheBody()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var ball = PhysicsFixture.Ball(new Vector3(0f, 0.5f, 0f));
        PhysicsFixture.Seconds(host, 1f);
        Assert.True(ball.IsSleeping);
        ball.Transform.Position = new Vector3(10f, 3f, 0f);
        PhysicsFixture.Steps(host, 1);
        // Writing the transform has to wake the sleeping ball, or it would hang in the air at its
        // new place.
        Assert.False(ball.IsSleeping);
        Assert.Equal(10f, ball.Position.X, 3);
        PhysicsFixture.Seconds(host, 1.5f);
        Assert.Equal(0.5f, ball.Position.Y, 2);

        ball.MovePosition(new Vector3(-4f, 2f, 0f));
        PhysicsFixture.Steps(host, 1);
        // MovePosition takes a dynamic body to its target within one step too, here 14 m away.
        Assert.Equal(-4f, ball.Position.X, 3);
    }

    /// <summary>
    /// Three separate ways to switch off contact with the ground: by layer pair, by collider pair,
    /// and for the whole body.
    /// </summary>
    [Theory]
    [InlineData("matrix")]
    [InlineData("pair")]
    [InlineData("detect")]
    public void IgnoredCollisionsLetABallFallThrough(string how)
    {
        using var host = new TestHost();
        var ground = PhysicsFixture.Ground();
        var ball = PhysicsFixture.Ball(new Vector3(0f, 2f, 0f));
        ball.SceneObject.Layer = 9;
        switch (how)
        {
            case "matrix":
                Physics.IgnoreLayerCollision(9, 0);
                // The getter is asked with the arguments the other way round, as the setting must
                // not depend on their order. The collider pair below is checked likewise.
                Assert.True(Physics.GetIgnoreLayerCollision(0, 9));
                break;
            case "pair":
                Physics.IgnoreCollision(ball.GetComponent<Collider>()!, ground);
                Assert.True(Physics.GetIgnoreCollision(ground, ball.GetComponent<Collider>()!));
                break;
            default:
                ball.DetectCollisions = false;
                break;
        }

        PhysicsFixture.Seconds(host, 1f);
        Assert.True(ball.Position.Y < -1f);

        // Queries still find a body that ignores collisions.
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 100f, 1 << 9));
        // The ray's mask holds layer 9 alone, so the ground between its start and the fallen ball
        // does not stop it.
        Assert.Same(ball, hit.Rigidbody);
    }

    /// <summary>
    /// The third row tells an average from other ways of combining: 0.8 and 0 must act as 0.4, not
    /// as 0.8 or 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.05f)]
    [InlineData(0.8f, 0.8f, 0.8f)]
    [InlineData(0.8f, 0f, 0.4f)]
    public void BouncinessAveragesBetweenTheColliders(float ballBounce, float groundBounce, float expectedRatio)
    {
        using var host = new TestHost();
        var ground = PhysicsFixture.Ground();
        ground.Bounciness = groundBounce;
        var ball = PhysicsFixture.Ball(new Vector3(0f, 3f, 0f), 0.5f);
        ball.GetComponent<Collider>()!.Bounciness = ballBounce;
        var peak = 0f;
        var landed = false;
        for (var i = 0; i < 200; i++)
        {
            var before = ball.Velocity.Y;
            PhysicsFixture.Steps(host, 1);
            // Landing shows as a fall faster than 1 m/s that one step stops or reverses. Without
            // this flag the height of the drop itself would be taken for the rebound.
            landed |= before < -1f && ball.Velocity.Y > -0.5f;
            if (landed)
            {
                // Never falls below 0, even when the resting ball sinks slightly into the ground,
                // so the square root below stays defined.
                peak = MathF.Max(peak, ball.Position.Y - 0.5f);
            }
        }

        // Falling 2.5 m: the rebound height over the drop height is about the restitution squared.
        var ratio = MathF.Sqrt(peak / 2.5f);
        // For a restitution of 0.4 the rebound is 0.16 * 2.5 = 0.4 m, and sqrt(0.4 / 2.5) gives
        // 0.4 back.
        Assert.InRange(ratio, expectedRatio - 0.1f, expectedRatio + 0.1f);
    }

    [Fact]
    public void ABodyOnAMovingKinematicParentIsCarriedAndTheChildWritesAfterTheParent()
    {
        using var host = new TestHost();
        Physics.Gravity = Vector3.Zero;
        var parent = PhysicsFixture.Crate(Vector3.Zero, Vector3.One, name: "Parent");
        parent.IsKinematic = true;
        var childObject = new SceneObject("Child");
        childObject.Transform.SetParent(parent.Transform);
        childObject.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        childObject.AddComponent<SphereCollider>().Radius = 0.25f;
        var child = childObject.AddComponent<Rigidbody>();
        child.Velocity = new Vector3(0f, 0f, 1f);
        PhysicsFixture.Steps(host, 50);
        // Fifty steps of 0.02 s at 1 m/s bring the child to z = 1.
        Assert.Equal(new Vector3(0f, 3f, 1f), Round(child.Position));

        parent.Transform.Position = new Vector3(5f, 0f, 0f);
        PhysicsFixture.Steps(host, 1);
        // The child takes over the parent's shift of 5 in X and adds its own 0.02 of travel in Z,
        // so being carried neither replaces nor repeats its own motion.
        Assert.Equal(new Vector3(5f, 3f, 1.02f), Round(child.Position));
    }

    [Fact]
    public void APawnSteeredInFixedUpdatePushesAnotherThroughTheFrameLoop()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var walker = PhysicsFixture.Pawn(new Vector3(-2f, 0f, 0f), name: "Walker");
        var steer = walker.SceneObject.AddComponent<Walker>();
        steer.Direction = Vector3.UnitX;
        var log = walker.SceneObject.AddComponent<EventRecorder>();
        var standing = PhysicsFixture.Pawn(new Vector3(0f, 0f, 0f), name: "Standing");
        var standingLog = standing.SceneObject.AddComponent<EventRecorder>();

        // Frames of 1/60 s run a 0.02 s fixed step on most frames: 100 steps in 2 s.
        host.Seconds(2f);
        // The component's count and the world's count must both be 100, so FixedUpdate runs once
        // for each physics step.
        Assert.Equal(100, steer.FixedUpdates);
        Assert.Equal(100, PhysicsFixture.World.StepCount);
        Assert.Contains("CollisionEnter:Standing", log.Log);
        // Both pawns must be told of the contact, each with the name of the other.
        Assert.Contains("CollisionEnter:Walker", standingLog.Log);
        Assert.True(standing.Position.X > 1.5f, $"pushed to {standing.Position}");
        Assert.True(walker.Position.X < standing.Position.X - 0.4f);

        // Upright capsules with frozen rotation stay upright and on the ground.
        Assert.Equal(Quaternion.Identity, walker.Rotation);
        // A pawn's position is at its feet, so standing on the ground means y = 0 rather than half
        // its height.
        Assert.Equal(0f, standing.Position.Y, 2);
    }

    /// <summary>
    /// Rounds to centimetres so that positions with small float errors can be compared as whole
    /// vectors.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}
