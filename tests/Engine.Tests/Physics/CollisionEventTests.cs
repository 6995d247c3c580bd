/*
 * Checks which collision events bodies and colliders receive, in what order and with what contact
 * data. Each test attaches an `EventRecorder` to the objects of interest, runs the physics for a
 * while and reads the recorded strings or collision details. Both sides of a contact get their own
 * report, seen from their own side, so normals, velocities and impulses change sign between them.
 * Recorders must be added before the steps that cause the contact, or the enter event is missed.
 */
using System.Numerics;

namespace Engine.Tests.PhysicsTests;

[Collection("Engine")]
public sealed class CollisionEventTests
{
    [Fact]
    public void ABallLandingReportsContactsNormalsAndImpactToBothSides()
    {
        using var host = new TestHost();
        var ground = PhysicsFixture.Ground();
        var groundLog = ground.SceneObject.AddComponent<EventRecorder>();
        // The centre is 2.5 m up and the radius 0.5 m, so the ball falls 2 m, which takes about
        // 0.64 s. One second therefore covers the landing and some time at rest.
        var ball = PhysicsFixture.Ball(new Vector3(1f, 2.5f, 2f), 0.5f);
        var ballLog = ball.SceneObject.AddComponent<EventRecorder>();
        PhysicsFixture.Seconds(host, 1f);

        var enter = ballLog.Collisions.First(c => c.Kind == "CollisionEnter");
        Assert.Same(ground, enter.Other);
        // The ground is a collider without a rigidbody, so there is no other body to report.
        Assert.Null(enter.OtherBody);
        // `Assert.Single` fails on zero or several contacts and returns the one it finds.
        var contact = Assert.Single(enter.Contacts);
        Assert.True(Vector3.Distance(contact.Point, new Vector3(1f, 0f, 2f)) < 0.05f, $"contact at {contact.Point}");
        Assert.True(Vector3.Dot(contact.Normal, Vector3.UnitY) > 0.999f, $"normal {contact.Normal}");
        Assert.Same(ball.GetComponent<Collider>(), contact.ThisCollider);

        // Falling 2 m: about 6.3 m/s when it meets the ground, seen from the ball as the ground rising.
        Assert.InRange(enter.RelativeVelocity.Y, 5.5f, 7f);
        Assert.True(enter.Impulse.Y > 0f);

        var groundEnter = groundLog.Collisions.First(c => c.Kind == "CollisionEnter");
        // The same hit from the ground's side: the ball is now the other body, and normal,
        // relative velocity and impulse point the opposite way.
        Assert.Same(ball, groundEnter.OtherBody);
        Assert.True(Vector3.Dot(groundEnter.Contacts[0].Normal, -Vector3.UnitY) > 0.999f);
        Assert.InRange(groundEnter.RelativeVelocity.Y, -7f, -5.5f);
        Assert.True(groundEnter.Impulse.Y < 0f);

        // Many steps pass while the ball lies still, so the raw log repeats the stay event; the
        // compact form shows that run as one entry.
        Assert.Equal(new[] { "CollisionEnter:Ground", "CollisionStay:Ground" }, ballLog.Compact());

        // Moving the ball away by hand ends the contact, and a single step is enough for both
        // sides to hear of it.
        ball.Position = new Vector3(1f, 5f, 2f);
        PhysicsFixture.Steps(host, 1);
        Assert.Equal("CollisionExit:Ground", ballLog.Log[^1]);
        Assert.Equal("CollisionExit:Ball", groundLog.Log[^1]);
    }

    [Fact]
    public void RestingBodiesStopReportingStaysWhenAsleep()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        // The centre at half the crate's height puts it directly on the ground, so it can settle
        // without a fall.
        var crate = PhysicsFixture.Crate(new Vector3(0f, 0.5f, 0f), Vector3.One);
        var log = crate.SceneObject.AddComponent<EventRecorder>();
        PhysicsFixture.Seconds(host, 3f);
        Assert.True(crate.IsSleeping);
        // Taken once the crate sleeps. Another second must add nothing: no stays, and no exit
        // either, since sleeping does not end the contact.
        var count = log.Log.Count;
        PhysicsFixture.Seconds(host, 1f);
        Assert.Equal(count, log.Log.Count);
        Assert.DoesNotContain(log.Log, e => e.StartsWith("CollisionExit", StringComparison.Ordinal));

        // A push of 0.01 m/s wakes the body without lifting it off the ground. The contact goes
        // on, so the next event is a stay and not a second enter.
        crate.AddForce(Vector3.UnitX * 0.01f, ForceMode.VelocityChange);
        PhysicsFixture.Steps(host, 1);
        Assert.False(crate.IsSleeping);
        Assert.Equal("CollisionStay:Ground", log.Log[^1]);
    }

    [Fact]
    public void TwoBodiesMeetingBothHearAndKinematicAgainstStaticIsSilent()
    {
        using var host = new TestHost();
        Physics.Gravity = Vector3.Zero;
        var left = PhysicsFixture.Ball(new Vector3(-2f, 0f, 0f), 0.5f, name: "Left");
        var right = PhysicsFixture.Ball(new Vector3(2f, 0f, 0f), 0.5f, name: "Right");
        // The surfaces start 3 m apart and close at 6 m/s, so the balls meet after 0.5 s, well
        // within the second that is simulated.
        left.Velocity = Vector3.UnitX * 3f;
        right.Velocity = -Vector3.UnitX * 3f;
        var leftLog = left.SceneObject.AddComponent<EventRecorder>();
        var rightLog = right.SceneObject.AddComponent<EventRecorder>();

        var wall = PhysicsFixture.StaticBox(new Vector3(0f, 5f, 0f), Vector3.One, name: "Wall");
        var wallLog = wall.SceneObject.AddComponent<EventRecorder>();
        // Sits in the same place as the wall, so the two overlap from the start. One is static and
        // the other kinematic, so neither can be moved, and such a pair raises no events. At 5 m
        // up they are clear of the balls.
        var pusher = PhysicsFixture.StaticSphere(new Vector3(0f, 5f, 0f), 0.5f, "Pusher");
        pusher.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;

        PhysicsFixture.Seconds(host, 1f);
        Assert.Equal("CollisionEnter:Right", leftLog.Log[0]);
        Assert.Equal("CollisionEnter:Left", rightLog.Log[0]);
        var contact = leftLog.Collisions[0].Contacts[0];
        Assert.True(Vector3.Distance(contact.Point, Vector3.Zero) < 0.1f, $"contact at {contact.Point}");
        // The normal points from the other collider towards the receiver, here from right to left.
        Assert.True(Vector3.Dot(contact.Normal, -Vector3.UnitX) > 0.99f);
        // Relative velocity is the other body's minus the receiver's own: -3 - 3 = -6.
        Assert.InRange(leftLog.Collisions[0].RelativeVelocity.X, -6.5f, -5.5f);

        // Equal masses meeting head on: both stop or swap, and they no longer approach.
        Assert.True(right.Position.X - left.Position.X >= 0.99f);
        Assert.Empty(wallLog.Log);
    }

    [Fact]
    public void AChildColliderOfABodyReportsToTheBodysObjectToo()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var root = new SceneObject("Cart");
        root.Transform.Position = new Vector3(0f, 1f, 0f);
        var body = root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<EventRecorder>();
        // Runs twice, for -1 and 1, and places one wheel on each side of the cart.
        for (var side = -1; side <= 1; side += 2)
        {
            var wheel = new SceneObject(side < 0 ? "LeftWheel" : "RightWheel");
            wheel.Transform.SetParent(root.Transform);
            // Set after parenting, so the offset is measured from the cart and not from the world
            // origin.
            wheel.Transform.LocalPosition = new Vector3(side * 0.5f, 0f, 0f);
            wheel.AddComponent<SphereCollider>().Radius = 0.25f;
        }

        PhysicsFixture.Seconds(host, 1.5f);
        // `This` is the collider that touched, so the body's recorder can tell its wheels apart.
        // Sorting the names keeps the check independent of which wheel reports first, while a
        // duplicate enter would still fail.
        var enters = rootLog.Collisions.Where(c => c.Kind == "CollisionEnter").Select(c => c.This.Name).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(new[] { "LeftWheel", "RightWheel" }, enters);

        // The two wheels make one body: it rests level on both, its center of mass between them.
        Assert.Equal(0.25f, body.Position.Y, 1);
        Assert.True(Vector3.Distance(body.WorldCenterOfMass, body.Position) < 1e-3f);
        // Uneven support or an off-centre mass would tip the cart, so a tilt below 1 degree
        // confirms that both wheels carry it.
        Assert.True(MathX.Angle(body.Rotation, Quaternion.Identity) < 1f);
    }
}
