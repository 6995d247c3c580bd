/*
 * Checks when trigger overlaps produce enter, stay and exit callbacks, and on which objects.
 * Several tests build a Scene inside a fresh TestHost, then place the mover in or out of the zone
 * and run fixed steps, since the overlaps are reported as the steps run. EventRecorder components
 * log the callbacks as text such as "TriggerEnter:Mover", naming the other object. Tests read the
 * raw log when the number or order of events matters, and the compacted one when repeated stays do
 * not.
 */
using System.Numerics;

namespace Engine.Tests.PhysicsTests;

[Collection("Engine")]
public sealed class TriggerEventTests
{
    public enum Leave
    {
        MoveAway,
        DisableCollider,
        DeactivateObject,
        DestroyObject,
        IgnoreLayer,
        IgnorePair,
    }

    /// <summary>
    /// A trigger box and a kinematic sphere, with a recorder on both. It must be built after the
    /// host, whose world receives the objects. The mover starts at x = -5, well clear of the box,
    /// which ends at x = -1, so nothing is logged until a test moves it.
    /// </summary>
    private sealed class Scene
    {
        public Scene()
        {
            Zone = PhysicsFixture.StaticBox(Vector3.Zero, new Vector3(2f, 2f, 2f), name: "Zone");
            Zone.IsTrigger = true;
            ZoneLog = Zone.SceneObject.AddComponent<EventRecorder>();
            Mover = PhysicsFixture.StaticSphere(new Vector3(-5f, 0f, 0f), 0.5f, "Mover");
            // The zone has no body of its own, so this one is what makes the pair report. Being
            // kinematic, it stays where the test puts it.
            Body = Mover.SceneObject.AddComponent<Rigidbody>();
            Body.IsKinematic = true;
            MoverLog = Mover.SceneObject.AddComponent<EventRecorder>();
        }

        public BoxCollider Zone { get; }

        public EventRecorder ZoneLog { get; }

        public SphereCollider Mover { get; }

        public Rigidbody Body { get; }

        public EventRecorder MoverLog { get; }
    }

    [Fact]
    public void PassingThroughGivesEnterStaysAndExitToBothSides()
    {
        using var host = new TestHost();
        var scene = new Scene();
        // A step of 0.25 is exact in binary, so the loop visits exactly 41 positions, including
        // both ends. One physics step per position lets each move be seen.
        for (var x = -5f; x <= 5f; x += 0.25f)
        {
            scene.Body.MovePosition(new Vector3(x, 0f, 0f));
            PhysicsFixture.Steps(host, 1);
        }

        Assert.Equal(new[] { "TriggerEnter:Mover", "TriggerStay:Mover", "TriggerExit:Mover" }, scene.ZoneLog.Compact());
        Assert.Equal(new[] { "TriggerEnter:Zone", "TriggerStay:Zone", "TriggerExit:Zone" }, scene.MoverLog.Compact());

        // Overlap lasts while the sphere (radius 0.5) reaches into the box (half size 1): x from -1.5 to 1.5.
        var stays = scene.ZoneLog.Log.Count(e => e == "TriggerStay:Mover");
        // There are 13 positions from -1.5 to 1.5. The first overlapping step gives the enter,
        // which leaves 12 stays, or 10 if the two positions that merely touch do not count.
        Assert.InRange(stays, 10, 12);
    }

    /// <summary>
    /// A null in the last column means the mover's own recorder must hear no exit, because its
    /// object was deactivated or destroyed. The zone is told in every case.
    /// </summary>
    [Theory]
    [InlineData(Leave.MoveAway, "TriggerExit:Mover", "TriggerExit:Zone")]
    [InlineData(Leave.DisableCollider, "TriggerExit:Mover", "TriggerExit:Zone")]
    [InlineData(Leave.DeactivateObject, "TriggerExit:Mover", null)]
    [InlineData(Leave.DestroyObject, "TriggerExit:Mover", null)]
    [InlineData(Leave.IgnoreLayer, "TriggerExit:Mover", "TriggerExit:Zone")]
    [InlineData(Leave.IgnorePair, "TriggerExit:Mover", "TriggerExit:Zone")]
    public void EveryWayOfLeavingEndsTheOverlap(Leave leave, string zoneExpects, string? moverExpects)
    {
        using var host = new TestHost();
        var scene = new Scene();
        scene.Mover.Transform.Position = Vector3.Zero;
        // The layer is set before the overlap starts, so that the IgnoreLayer case can later cut
        // the pair of layers 0 and 9 without moving the mover to another layer.
        scene.Mover.SceneObject.Layer = 9;
        PhysicsFixture.Steps(host, 3);
        Assert.Equal(new[] { "TriggerEnter:Mover", "TriggerStay:Mover" }, scene.ZoneLog.Compact());
        // The entries from arriving are dropped, so the checks below see nothing but the effects
        // of leaving.
        scene.ZoneLog.Log.Clear();
        scene.MoverLog.Log.Clear();

        switch (leave)
        {
            case Leave.MoveAway:
                scene.Mover.Transform.Position = new Vector3(5f, 0f, 0f);
                break;
            case Leave.DisableCollider:
                scene.Mover.Enabled = false;
                break;
            case Leave.DeactivateObject:
                scene.Mover.SceneObject.SetActive(false);
                break;
            case Leave.DestroyObject:
                EngineObject.Destroy(scene.Mover.SceneObject);
                break;
            case Leave.IgnoreLayer:
                Physics.IgnoreLayerCollision(0, 9);
                break;
            default:
                Physics.IgnoreCollision(scene.Zone, scene.Mover);
                break;
        }

        PhysicsFixture.Steps(host, 3);

        // A destroyed object goes at the end of the frame, so its last step may still report a stay.
        Assert.Equal(new[] { zoneExpects }, scene.ZoneLog.Log.Where(e => !e.Contains("Stay")));
        // With stays filtered out above, this also proves that no stay follows the exit.
        Assert.Equal(zoneExpects, scene.ZoneLog.Log[^1]);
        Assert.Equal(moverExpects == null ? Array.Empty<string>() : new[] { moverExpects }, scene.MoverLog.Log.Where(e => !e.Contains("Stay")));
    }

    /// <summary>
    /// With sameFrame the collider goes off and on with no step between, yet the zone must still
    /// get an exit and then a new enter, not an unbroken stay.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SwitchingTheColliderOffAndOnReportsTheOverlapAgain(bool sameFrame)
    {
        using var host = new TestHost();
        var scene = new Scene();
        scene.Mover.Transform.Position = Vector3.Zero;
        PhysicsFixture.Steps(host, 2);
        scene.ZoneLog.Log.Clear();

        scene.Mover.Enabled = false;
        if (!sameFrame)
        {
            PhysicsFixture.Steps(host, 2);
        }

        scene.Mover.Enabled = true;
        // Exactly one step, because a second would add a stay and break the exact comparison of
        // the raw log.
        PhysicsFixture.Steps(host, 1);
        Assert.Equal(new[] { "TriggerExit:Mover", "TriggerEnter:Mover" }, scene.ZoneLog.Log);

        // The same toggle through the whole object, again without a step in between. Skip(2)
        // passes over the exit and enter already checked above.
        scene.Mover.SceneObject.SetActive(false);
        scene.Mover.SceneObject.SetActive(true);
        PhysicsFixture.Steps(host, 1);
        Assert.Equal(new[] { "TriggerExit:Mover", "TriggerEnter:Mover" }, scene.ZoneLog.Log.Skip(2));
    }

    /// <summary>
    /// Three overlapping colliders without a body stay silent, whether the other one is solid or a
    /// trigger. Giving a body to the solid one starts its events on the next step, while the other
    /// trigger remains unreported.
    /// </summary>
    [Fact]
    public void WithoutABodyNothingIsReported()
    {
        using var host = new TestHost();
        var zone = PhysicsFixture.StaticBox(Vector3.Zero, new Vector3(2f, 2f, 2f), name: "Zone");
        zone.IsTrigger = true;
        var log = zone.SceneObject.AddComponent<EventRecorder>();
        var solid = PhysicsFixture.StaticSphere(Vector3.Zero, 0.5f, "Solid");
        var other = PhysicsFixture.StaticSphere(Vector3.Zero, 0.5f, "OtherTrigger");
        other.IsTrigger = true;
        PhysicsFixture.Steps(host, 3);
        Assert.Empty(log.Log);

        solid.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        PhysicsFixture.Steps(host, 1);
        Assert.Equal(new[] { "TriggerEnter:Solid" }, log.Log);
    }

    [Fact]
    public void ACompoundBodyHearsAboutItsChildColliders()
    {
        using var host = new TestHost();
        var zone = PhysicsFixture.StaticBox(Vector3.Zero, new Vector3(2f, 2f, 2f), name: "Zone");
        zone.IsTrigger = true;
        var root = new SceneObject("Root");
        // The root has no collider and lies outside the zone. The hand's centre ends up at z =
        // -2.5 + 2 = -0.5, so its 0.2 sphere is well inside the box, which reaches to z = -1.
        root.Transform.Position = new Vector3(0f, 0f, -2.5f);
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var rootLog = root.AddComponent<EventRecorder>();
        var hand = new SceneObject("Hand");
        hand.Transform.SetParent(root.Transform);
        hand.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        hand.AddComponent<SphereCollider>().Radius = 0.2f;
        var handLog = hand.AddComponent<EventRecorder>();
        PhysicsFixture.Steps(host, 2);
        // One overlap is heard twice: by the object holding the body and by the child holding the
        // collider.
        Assert.Equal("TriggerEnter:Zone", rootLog.Log[0]);
        Assert.Equal("TriggerEnter:Zone", handLog.Log[0]);
        Assert.Same(body, hand.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void HandlersNeedOnlyTheCallbacksTheyUseAndDisabledOnesStillHear()
    {
        using var host = new TestHost();
        var scene = new Scene();
        var enterOnly = scene.Zone.SceneObject.AddComponent<EnterOnly>();
        // Disabling the recorder does not stop its callbacks, which the last assertion relies on.
        scene.ZoneLog.Enabled = false;
        scene.Mover.Transform.Position = Vector3.Zero;
        PhysicsFixture.Steps(host, 3);
        scene.Mover.Transform.Position = new Vector3(5f, 0f, 0f);
        PhysicsFixture.Steps(host, 2);
        scene.Mover.Transform.Position = Vector3.Zero;
        PhysicsFixture.Steps(host, 2);
        // The mover goes in, out and in again, which makes two enters. The stays and the exit
        // between them do not add to the count.
        Assert.Equal(2, enterOnly.Count);
        Assert.Equal("TriggerEnter:Mover", scene.ZoneLog.Log[0]);
    }

    [Fact]
    public void AFallingBallPassesThroughATrigger()
    {
        using var host = new TestHost();
        // The box spans y from 4.5 to 5.5, so a ball of radius 0.25 overlaps it while its centre
        // is between 5.75 and 4.25. There is no ground, and a height below 2 shows that the
        // trigger did not hold the ball up.
        var zone = PhysicsFixture.StaticBox(new Vector3(0f, 5f, 0f), new Vector3(4f, 1f, 4f), name: "Zone");
        zone.IsTrigger = true;
        var log = zone.SceneObject.AddComponent<EventRecorder>();
        var ball = PhysicsFixture.Ball(new Vector3(0f, 8f, 0f), 0.25f);
        PhysicsFixture.Seconds(host, 1.5f);
        Assert.True(ball.Position.Y < 2f, $"ball at {ball.Position}");
        Assert.Equal(new[] { "TriggerEnter:Ball", "TriggerStay:Ball", "TriggerExit:Ball" }, log.Compact());
    }

    [Fact]
    public void AHandlerThatThrowsIsLoggedAndOthersStillRun()
    {
        using var host = new TestHost();
        var scene = new Scene();
        scene.Zone.SceneObject.AddComponent<ThrowingHandler>();
        // Added after the throwing handler, so if handlers run in that order, an exception that
        // ended the dispatch would leave this count at 0.
        var after = scene.Zone.SceneObject.AddComponent<EnterOnly>();
        scene.Mover.Transform.Position = Vector3.Zero;
        PhysicsFixture.Steps(host, 1);
        Assert.Equal(1, after.Count);
        // The error entry has to name the handler's type, so the failing component can be found
        // from the log.
        Assert.True(host.Log.Contains("ThrowingHandler", LogLevel.Error));
    }

    private sealed class ThrowingHandler : Behaviour, ITriggerHandler
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
