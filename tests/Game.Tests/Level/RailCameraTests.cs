/*
 * Drives a CameraController along a straight route in a small crowd world and checks where it
 * looks, how fast it rides and what its camera shows. The constructor builds the rig, attaches the
 * spline and enters INGAME, so each test starts with the ride under way. Tests then give orders
 * through the SplineTriggerHandler or the controller, let simulated time pass and read the result.
 * Timings follow from the route: 50 units at speed 5 take about 10 seconds. Where a fixed
 * viewpoint matters, the follower is disabled so that only the look changes.
 */
using System.Numerics;
using Base.Tests.Flow;
using Engine;
using Game.Tests.Pawns;
using QuenLib;

namespace Game.Tests.Level;

/// <summary>The rail camera on a straight test route: looks, smoothing, blockers, field of view, the route end and the end camera.</summary>
[Collection("Engine")]
public sealed class RailCameraTests : IDisposable
{
    private readonly CrowdWorld m_world = new();
    /// <summary>
    /// Borrowed from m_world, so Dispose releases only the world.
    /// </summary>
    private readonly TestHost m_host;
    private readonly CameraController m_rail;
    private readonly SplineFollower m_follower;
    private readonly Camera m_camera;
    private readonly SplineTriggerHandler m_handler;

    /// <summary>The crowd's managers, and a rig of its own that takes over as the rail camera.</summary>
    public RailCameraTests()
    {
        m_host = m_world.Host;
        var rig = new SceneObject("Rig");
        // The rig stays inactive until its components, children and private fields are in place,
        // so the controller never becomes active without its zoom holder and helicopter.
        rig.SetActive(false);
        m_follower = rig.AddComponent<SplineFollower>();
        m_follower.followSpeed = 5f;
        m_follower.applyRotation = false;
        var zoom = new SceneObject("Zoom");
        zoom.Transform.SetParent(rig.Transform, false);
        var eye = new SceneObject("Camera");
        eye.Transform.SetParent(zoom.Transform, false);
        m_camera = eye.AddComponent<Camera>();
        m_camera.FieldOfView = 50f;
        var helicopter = new SceneObject("Helicopter");
        helicopter.Transform.SetParent(rig.Transform, false);
        helicopter.Transform.LocalPosition = new Vector3(0f, 1f, 8f);
        // Set fills members by name, so renaming either of them breaks this setup at run time, not
        // at compile time.
        m_rail = rig.AddComponent<CameraController>().Set("m_zoomWrapper", zoom).Set("m_helicopter", helicopter);
        rig.SetActive(true);

        var route = new SceneObject("Route");
        var spline = route.AddComponent<Spline>();
        spline.splineType = SplineType.Linear;
        // Two points at height 10, from z = 0 to z = 50. The second argument is the normal, tilted
        // forward and down, which the rig uses as its resting look direction.
        spline.SetPoints(new[]
        {
            new SplinePoint(new Vector3(0f, 10f, 0f), Vector3.Normalize(new Vector3(0f, -0.5f, 1f))),
            new SplinePoint(new Vector3(0f, 10f, 50f), Vector3.Normalize(new Vector3(0f, -0.5f, 1f))),
        });
        m_handler = route.AddComponent<SplineTriggerHandler>();
        m_host.Frame();
        // The spline is attached after a first frame and before INGAME, so the ride has a route
        // when play starts.
        m_rail.SetSplineToFollow(spline);
        SingletonHelper.Get<QGameManager>()!.SetState(QEGameState.INGAME);
        m_host.Frame();
    }

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// The same normal as in the route's two points, about (0, -0.447, 0.894). It must be changed
    /// together with them.
    /// </summary>
    private Vector3 SplineUp => Vector3.Normalize(new Vector3(0f, -0.5f, 1f));

    [Fact]
    public void WithNoSurvivorAndNoDefaultTarget_TheRigLooksAlongTheSplinesNormal()
    {
        m_host.Seconds(3f);

        // A dot product above 0.999 between unit vectors means they are less than about 2.6
        // degrees apart.
        Assert.True(Vector3.Dot(m_rail.Transform.Forward, SplineUp) > 0.999f);
        Assert.Equal(m_rail.SmoothTime, m_rail.CurrentSmoothTime);
        // Three seconds at speed 5 cover about 15 units, so passing 10 shows that the ride is
        // moving while the look settles.
        Assert.True(m_rail.Transform.Position.Z > 10f);
    }

    [Fact]
    public void ADefaultTarget_SnapsTheLookEveryFrame_AndTheSmoothingReturnsToItsBase()
    {
        var target = new SceneObject("Default Target");
        target.Transform.Position = new Vector3(20f, 0f, 20f);
        m_rail.SetDefaultLookAt(target);
        // One frame is enough to face the target, whereas the other looks need seconds to settle.
        m_host.Frame();

        var toTarget = Vector3.Normalize(target.Transform.Position - m_rail.Transform.Position);
        Assert.True(Vector3.Dot(m_rail.Transform.Forward, toTarget) > 0.999f);
        Assert.Equal(m_rail.SmoothTime, m_rail.CurrentSmoothTime);

        // With a percentage of 0 the default target has no pull left, and the look goes back to
        // the spline's normal.
        m_rail.SetAutoLookPercent(0f);
        m_host.Seconds(3f);
        Assert.True(Vector3.Dot(m_rail.Transform.Forward, SplineUp) > 0.999f);
    }

    [Fact]
    public void SurvivorsPullTheLook_TowardsTheirCentre()
    {
        var crowd = CrowdManager.Instance!;
        var template = crowd.GetTemplateForTeam(Team.SURVIVOR)!;
        for (var i = 0; i < 2; i++)
        {
            var pawn = MasterPool.RetrieveObject<Pawn>(template);
            pawn.OriginalTemplate = template;
            // Places the pawns at x = -10 and x = 10, which puts their centre near (0, 0, 40).
            pawn.Transform.Position = new Vector3(-10f + (20f * i), 0f, 40f);
            pawn.SceneObject.SetActive(true);
            pawn.SetupPawn(Team.SURVIVOR, null, 0);
        }

        m_rail.SetAutoLookPercent(0.5f);
        // The ride is stopped because the expected direction depends on the rig's position.
        m_follower.Enabled = false;
        m_host.Seconds(6f);

        var centre = Vector3.Zero;
        foreach (var pawn in crowd.GetPawnsInTeam(Team.SURVIVOR))
        {
            // Dividing by 2 relies on the two pawns spawned above being the whole team.
            centre += pawn.Transform.Position / 2f;
        }

        Assert.Equal(40f, centre.Z, 0.5f);
        var toCentre = centre - m_rail.Transform.Position;
        // Blends the normal halfway towards the full, unnormalised offset to the centre. With an
        // offset near (0, -10, 40) this gives about (0, -5.2, 20.4), so the long offset outweighs
        // the unit normal and the look lies close to the centre.
        var wanted = Vector3.Normalize(SplineUp + (0.5f * (toCentre - SplineUp)));
        Assert.True(Vector3.Dot(m_rail.Transform.Forward, wanted) > 0.995f, $"{m_rail.Transform.Forward} vs {wanted}");
    }

    [Fact]
    public void AForcedLook_FollowsItsTarget_AndEndsWhenTheTargetIsDestroyed()
    {
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(-30f, 10f, 10f);
        m_handler.SetLookAtMovableTransform(target);
        // A forced look starts with slow smoothing at 2.5 and tightens to 0.7 as it goes on, so
        // the camera turns gently and then keeps up with its target.
        Assert.Equal(2.5f, m_rail.CurrentSmoothTime);
        m_host.Seconds(8f);
        var toTarget = Vector3.Normalize(target.Transform.Position - m_rail.Transform.Position);
        Assert.True(Vector3.Dot(m_rail.Transform.Forward, toTarget) > 0.99f);
        Assert.Equal(0.7f, m_rail.CurrentSmoothTime, 0.001f);

        EngineObject.Destroy(target);
        m_host.Frames(2);
        Assert.False(m_rail.IsLookingAt);
        // Losing the target puts the smoothing back up, so the look eases away instead of jumping.
        Assert.True(m_rail.CurrentSmoothTime > 2f);
    }

    [Fact]
    public void AFixedLook_KeepsThePointWhereTheObjectWas()
    {
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(30f, 0f, 30f);
        m_handler.SetLookAtFixedTransform(target);
        // Moving the object to the opposite side tells the two kinds of look apart: one that
        // followed it would end up facing x = -30.
        target.Transform.Position = new Vector3(-30f, 0f, 30f);
        m_follower.Enabled = false;
        m_host.Seconds(10f);

        var toPoint = Vector3.Normalize(new Vector3(30f, 0f, 30f) - m_rail.Transform.Position);
        Assert.True(Vector3.Dot(m_rail.Transform.Forward, toPoint) > 0.99f);
        Assert.True(m_rail.IsForcedLookAtVector);
        m_handler.StopLookAt();
        Assert.False(m_rail.IsLookingAt);
    }

    [Fact]
    public void ABlocker_StopsTheRide_UntilItIsUsed_ThenTheRideResumesAtItsSpeed()
    {
        var barrel = new SceneObject("Barrel").AddComponent<TestElement>();
        m_host.Seconds(1f);
        Assert.Equal(5f, m_follower.FollowSpeed);

        m_handler.SetBlocker(barrel);
        m_host.Frame();
        // After one frame the speed has only begun to drop, and it must come to exactly 0 within
        // the next two seconds.
        Assert.True(m_follower.FollowSpeed < 5f);
        m_host.Seconds(2f);
        Assert.Equal(0f, m_follower.FollowSpeed);
        var stopped = m_rail.Transform.Position.Z;
        m_host.Seconds(1f);
        Assert.Equal(stopped, m_rail.Transform.Position.Z, 0.001f);

        barrel.Use(Vector3.UnitZ);
        m_host.Seconds(1f);
        Assert.Null(m_rail.CurrentBlocker);
        Assert.Equal(5f, m_follower.FollowSpeed, 0.001f);
        // A full second at speed 5 would cover 5 units; asking for more than 1 leaves room for the
        // speed to build up again.
        Assert.True(m_rail.Transform.Position.Z > stopped + 1f);
    }

    [Fact]
    public void ABlockerWithLookAt_ReleasesTheLookWithIt_AndKeepsTheSlowSmoothingForGood()
    {
        var barrel = new SceneObject("Barrel").AddComponent<TestElement>();
        barrel.Transform.Position = new Vector3(10f, 0f, 20f);
        m_handler.SetBlockerWithLookAt(barrel);
        Assert.True(m_rail.IsForcedLookAtTransform);
        m_host.Seconds(1f);

        barrel.Use(Vector3.UnitZ);
        m_host.Frame();
        Assert.False(m_rail.IsLookingAt);
        m_host.Seconds(30f);
        // SmoothTime is the base that the current value returns to. The base itself now reads 10,
        // so the slow smoothing outlasts the look that caused it.
        Assert.Equal(10f, m_rail.SmoothTime);
        Assert.Equal(10f, m_rail.CurrentSmoothTime);
    }

    [Fact]
    public void AFieldOfViewMultiplier_IsOfSixty_AndADurationFactorAppliesToTheNextChangeOnly()
    {
        Assert.Equal(50f, m_camera.FieldOfView);
        m_handler.SetFOVDurationFactor(3f);
        // The multiplier applies to 60, not to the camera's current 50: 1.5 × 60 = 90.
        m_handler.SetFOVMultiplier(1.5f);
        m_host.Seconds(1.5f);
        // With the factor of 3 the change is still under way after 1.5 seconds and is done by 3.5.
        // The later change, without a factor, is done within 1.1.
        Assert.InRange(m_camera.FieldOfView, 60f, 89f);
        m_host.Seconds(2f);
        Assert.Equal(90f, m_camera.FieldOfView, 0.01f);

        m_handler.SetFOVToDefault();
        m_host.Seconds(1.1f);
        // The default is 60, not the 50 the rig started with.
        Assert.Equal(60f, m_camera.FieldOfView, 0.01f);
        Assert.Equal(1f, m_handler.FovDurationFactor);
    }

    [Fact]
    public void TheRouteEnd_StopsTheRide_WidensTheView_AndTheEndCameraSwitchesOnOnce()
    {
        var heliPoint = new SceneObject("Heli Point");
        heliPoint.Transform.Position = new Vector3(0f, 0f, 70f);
        heliPoint.AddComponent<EndGameHelicopterPoint>();
        var cameraPoint = new SceneObject("Camera Point");
        cameraPoint.Transform.Position = new Vector3(-8f, 5f, 60f);
        cameraPoint.AddComponent<EndGameCameraPoint>();
        var raised = 0;
        m_rail.OnEndReachedCallback += () => raised++;

        // The ride takes about 10 seconds, which leaves about two for the field of view to settle
        // at 45.
        m_host.Seconds(12f);
        Assert.True(m_rail.HasArrivedToEndPoint);
        Assert.False(m_follower.Enabled);
        Assert.Equal(0f, m_rail.AutoLookPercent);
        Assert.Equal(45f, m_camera.FieldOfView, 0.01f);

        // Called twice before a frame runs, to show that the callback is raised once per play.
        m_rail.OnEndReached();
        m_rail.OnEndReached();
        m_host.Frame();
        Assert.Equal(1, raised);
        Assert.True(m_rail.IsEndGameCameraActive);
        // The rig moves to the helicopter point, while the camera leaves the rig and stands alone
        // at the camera point.
        Assert.Equal(new Vector3(0f, 0f, 70f), m_rail.Transform.Position);
        Assert.True(m_rail.Helicopter!.ActiveSelf);
        Assert.Equal(cameraPoint.Transform.Position, m_camera.Transform.Position);
        Assert.Null(m_camera.Transform.Parent);

        // The next play starts over: the camera is back on the rig and the end can be reached again.
        var game = SingletonHelper.Get<QGameManager>()!;
        game.SetState(QEGameState.LOBBY);
        game.SetState(QEGameState.INGAME);
        // No frame runs after the state changes, so the reset has to happen within SetState
        // itself.
        Assert.False(m_rail.IsEndGameCameraActive);
        Assert.False(m_rail.Helicopter.ActiveSelf);
        Assert.Equal(50f, m_camera.FieldOfView);
        Assert.NotNull(m_camera.Transform.Parent);
        m_rail.OnEndReached();
        m_host.Frame();
        Assert.Equal(2, raised);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheRouteEnd_StartsTheEndSlowMotion_OnlyWhileZombiesAreLeft(bool zombieLeft, bool slowMotion)
    {
        if (zombieLeft)
        {
            m_world.Spawn(Team.ZOMBIE, new Vector3(0f, 0f, 60f));
        }

        // Just past the ride of about 10 seconds, so the arrival and its slow motion are still
        // fresh when checked.
        m_host.Seconds(11f);

        Assert.True(m_rail.HasArrivedToEndPoint);
        Assert.Equal(slowMotion, m_world.Slowmo.HasConstantSlowMo);
    }

    [Fact]
    public void AWaitForASurvivor_StopsTheRide_UntilTheWaitTriggerIsUsed_ThenGoesOnAtItsSpeed()
    {
        var wait = new SceneObject("Wait").AddComponent<WaitForSurvivorTrigger>();
        // The argument is the speed the ride takes up after the wait: it resumes at 8, not at the
        // 5 it had before.
        m_handler.WaitForNPC(8f);
        m_host.Seconds(3f);
        Assert.Equal(0f, m_follower.FollowSpeed);

        wait.Use(Vector3.Zero);
        m_host.Seconds(1f);
        Assert.Equal(8f, m_follower.FollowSpeed, 0.001f);
    }

    [Fact]
    public void ASurvivorAtTheWaitZone_SetsTheSpeedFactorToReachTheEndInTheGivenTime()
    {
        m_host.Seconds(2f);
        // Measured before the call because the ride goes on during the half second that follows.
        // After 2 seconds about 40 units remain, so reaching the end in 4 seconds gives a factor
        // of about 10.
        var left = m_follower.LengthFromPercentToEnd();

        m_rail.OnNPCReachedWaitZone(4f);
        m_host.Seconds(0.5f);

        Assert.Equal(left / 4f, m_rail.SpeedFactor, 0.01f);
        Assert.Equal(m_rail.SpeedFactor, m_follower.SpeedFactor);
    }

    [Fact]
    public void TheZoomOfTheCaptureSettings_MovesTheCameraAlongItsHolder()
    {
        var settings = new SceneObject("Capture").AddComponent<UAWndow>();
        settings.Zoom = 4f;
        m_host.Frame();

        // The zoom moves the camera's parent, so the camera's own local position is left out of
        // it.
        Assert.Equal(new Vector3(0f, 0f, 4f), m_camera.Transform.Parent!.LocalPosition);
    }

    [Fact]
    public void FrustumPlanes_AreRefilledInPlace_FromTheCameraEveryFrame()
    {
        // The array is kept across a frame to show that its contents are refreshed without
        // replacing it, so a caller may hold on to it.
        var planes = m_rail.FrustumPlanes;
        m_host.Frame();
        var ahead = m_camera.Transform.Position + (m_camera.Transform.Forward * 10f);
        var behind = m_camera.Transform.Position - (m_camera.Transform.Forward * 10f);

        Assert.Same(planes, m_rail.FrustumPlanes);
        // The positive side of each plane faces inwards: a point 10 units ahead is inside all of
        // them, and one behind the camera is outside at least one.
        Assert.All(planes, p => Assert.True(p.GetDistanceToPoint(ahead) > 0f));
        Assert.Contains(planes, p => p.GetDistanceToPoint(behind) < 0f);
    }

    /// <summary>A shootable element that does nothing when used.</summary>
    private sealed class TestElement : Interactible
    {
        /// <summary>
        /// Left empty so that the blocker tests depend only on what Interactible itself does when
        /// used.
        /// </summary>
        protected override void OnUsed(Vector3 direction)
        {
        }
    }
}
