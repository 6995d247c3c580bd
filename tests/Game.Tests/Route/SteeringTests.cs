/*
 * Spawns pawns in a CrowdWorld, runs frames and checks how they steer: towards a spot in the
 * circle of the target waypoint, on to the next open point, or after another pawn in range. A
 * route target is kept during a chase, and a pawn with nowhere to go stands still. Other tests
 * cover what depends on steering or feeds it: the wake-up ramp, the clip chosen by speed, turning
 * the model only in view, the wait at the end of the route and the fast square root. Each test
 * gets its own world, disposed afterwards.
 */
using System.Numerics;
using Engine;
using Game.Tests.Pawns;
using QuenLib;

namespace Game.Tests.Route;

/// <summary>Pawns running a route of waypoints, stopping at closed branches and choosing whom to chase.</summary>
[Collection("Engine")]
public sealed class SteeringTests : IDisposable
{
    private readonly CrowdWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Drops the height, so distances are measured along the ground whatever height the pawn's
    /// origin is at.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Fact]
    public void ASurvivor_RunsFromPointToPoint_ToItsOwnSpotInEachCircle_AndStopsAtTheLast()
    {
        var route = RouteBuilder.Chain(new Vector3(0f, 0f, 8f), new Vector3(8f, 0f, 8f));
        route[1].SampleRadius = 2f;
        var pawn = m_world.Spawn(Team.SURVIVOR, Vector3.Zero, firstWaypoint: route[0]);

        Assert.True(m_world.Host.FramesUntil(() => pawn.TargetWayPoint == route[1], 300));
        Assert.Same(route[0], pawn.LastWayPoint);
        // The pawn's offset is scaled by the radius and added to the centre (8, 0, 8). An offset
        // of (0.5, -0.25) with radius 2 gives the spot (9, 0, 7.5).
        var spot = route[1].Position + new Vector3(pawn.Offset.X * 2f, 0f, pawn.Offset.Y * 2f);
        Assert.Equal(spot, pawn.CurrentTargetPoint);

        m_world.Host.Seconds(6f);
        Assert.Same(route[1], pawn.LastWayPoint);
        Assert.False(pawn.HasTargetWaypoint);
        Assert.True(Vector3.Distance(Flat(pawn.Transform.Position), spot) < 0.6f, $"stopped at {pawn.Transform.Position}, spot {spot}");
        Assert.Equal(0f, pawn.CurrentSpeed);
    }

    /// <summary>
    /// The closed point is passed over for every team. Only the survivor is also forbidden the
    /// second one and goes on to the third; the other two teams take it despite its name.
    /// </summary>
    [Theory]
    [InlineData(Team.SURVIVOR, "Open")]
    [InlineData(Team.ZOMBIE, "NoSurvivors")]
    [InlineData(Team.STUCK_SURVIVOR, "NoSurvivors")]
    public void TheNextPoint_IsTheFirstActiveOneNotForbiddenToTheTeam_InListOrder(Team team, string expected)
    {
        var from = RouteBuilder.Point(Vector3.Zero);
        var closed = RouteBuilder.Point(new Vector3(1f, 0f, 0f), name: "Closed");
        closed.IsActive = false;
        var noSurvivors = RouteBuilder.Point(new Vector3(2f, 0f, 0f), name: "NoSurvivors");
        noSurvivors.ForbidTeams = new[] { Team.SURVIVOR };
        var open = RouteBuilder.Point(new Vector3(3f, 0f, 0f), name: "Open");
        from.NextPoints.AddRange(new[] { closed, noSurvivors, open });

        Assert.Equal(expected, from.GetFirstActiveWayPoint(team)!.SceneObject.Name);

        // With every next point closed there is no fallback: the result is null.
        open.IsActive = false;
        noSurvivors.IsActive = false;
        Assert.Null(from.GetFirstActiveWayPoint(team));
    }

    [Fact]
    public void APawnAtAClosedBranch_Stands_ThenGoesOnWithinAboutATenthOfASecondOfItOpening()
    {
        var route = RouteBuilder.Chain(new Vector3(0f, 0f, 4f), new Vector3(0f, 0f, 12f));
        route[1].IsActive = false;
        var pawn = m_world.Spawn(Team.SURVIVOR, Vector3.Zero, firstWaypoint: route[0]);

        m_world.Host.Seconds(4f);
        Assert.Same(route[0], pawn.LastWayPoint);
        Assert.False(pawn.HasTargetWaypoint);
        Assert.Equal(0f, pawn.CurrentSpeed);
        var stoppedAt = pawn.Transform.Position;

        route[1].IsActive = true;
        // A standing pawn looks again about every tenth of a second, so 0.15 seconds is enough for
        // one look.
        m_world.Host.Seconds(0.15f);
        Assert.True(pawn.HasTargetWaypoint);
        Assert.Same(route[1], pawn.TargetWayPoint);
        m_world.Host.Seconds(1f);
        Assert.True(pawn.Transform.Position.Z > stoppedAt.Z + 1f);
    }

    [Fact]
    public void APawnNeverPutOnARoute_Stands()
    {
        var pawn = m_world.Spawn(Team.SURVIVOR, new Vector3(5f, 0f, 5f));
        m_world.Host.Seconds(1f);
        Assert.Equal(0f, pawn.CurrentSpeed);
        Assert.True(Vector3.Distance(Flat(pawn.Transform.Position), new Vector3(5f, 0f, 5f)) < 0.01f);
    }

    [Fact]
    public void AZombieEnteringASurvivorsRange_ChasesIt_AndLeavesTheRouteForIt()
    {
        // The only waypoint lies 20 metres away in another direction, so heading for the survivor
        // is a clear departure from the route.
        var route = RouteBuilder.Chain(new Vector3(0f, 0f, -20f));
        var survivor = m_world.Spawn(Team.SURVIVOR, Vector3.Zero);
        var zombie = m_world.Spawn(Team.ZOMBIE, new Vector3(2f, 0f, 0f), firstWaypoint: route[0]);

        m_world.Host.Frames(3);
        Assert.Contains(survivor.MainCollider!, zombie.TargetsInRange);
        Assert.Same(survivor.Transform, zombie.ChaseTarget);
        Assert.Equal(zombie.Speed, zombie.CurrentSpeed);

        // The route target is kept for when the chase is over.
        Assert.Same(route[0], zombie.TargetWayPoint);
    }

    [Fact]
    public void OfTwoCandidatesAtTheSameDistance_TheOneAddedLaterWins_AndFartherOnesLose()
    {
        var zombie = m_world.Spawn(Team.ZOMBIE, new Vector3(0f, 0f, 10f));
        var a = m_world.Spawn(Team.SURVIVOR, new Vector3(-1.5f, 0f, 10f));
        var b = m_world.Spawn(Team.SURVIVOR, new Vector3(1.5f, 0f, 10f));
        var far = m_world.Spawn(Team.SURVIVOR, new Vector3(0f, 0f, 12.4f));
        m_world.Host.Frames(2);
        // The list is refilled by hand to fix its order. Both a and b are 1.5 metres from the
        // zombie and far is 2.4, so b can win only by coming later than a.
        zombie.TargetsInRange.Clear();
        zombie.TargetsInRange.Add(a.MainCollider!);
        zombie.TargetsInRange.Add(far.MainCollider!);
        zombie.TargetsInRange.Add(b.MainCollider!);

        m_world.Host.Frames(1);
        Assert.Same(b.Transform, zombie.ChaseTarget);
    }

    [Fact]
    public void AZombie_DropsAChaseTargetThatTurned_OrWasPooled_AtItsNextStep()
    {
        var turned = m_world.Spawn(Team.SURVIVOR, new Vector3(-2f, 0f, 0f));
        var pooled = m_world.Spawn(Team.SURVIVOR, new Vector3(10f, 0f, 0f));
        var zombie = m_world.Spawn(Team.ZOMBIE, new Vector3(0f, 0f, -1f));
        // The two pairs stand about ten metres apart, so each zombie finds only its own survivor.
        var other = m_world.Spawn(Team.ZOMBIE, new Vector3(10f, 0f, 2f));
        m_world.Host.Frames(2);
        Assert.Same(turned.Transform, zombie.ChaseTarget);
        Assert.Same(pooled.Transform, other.ChaseTarget);

        turned.UpdateTeam(Team.ZOMBIE, isInitialSetup: false, changeAppearance: true);
        pooled.Unspawn();
        // One step is enough to drop both targets. They must also leave the lists of targets in
        // range, or the next choice could pick them again.
        m_world.Host.Frames(1);

        Assert.Null(zombie.ChaseTarget);
        Assert.DoesNotContain(turned.MainCollider!, zombie.TargetsInRange);
        Assert.Null(other.ChaseTarget);
        Assert.Empty(other.TargetsInRange);
    }

    [Fact]
    public void ASurvivor_FetchesAStuckSurvivorInItsRange()
    {
        var route = RouteBuilder.Chain(new Vector3(0f, 0f, 30f));
        // About 4.5 metres from the start, but only 2 metres to the side of the survivor's
        // straight run to z 30.
        var stuck = m_world.Spawn(Team.STUCK_SURVIVOR, new Vector3(2f, 0f, 4f));
        var survivor = m_world.Spawn(Team.SURVIVOR, Vector3.Zero, firstWaypoint: route[0]);

        Assert.True(m_world.Host.FramesUntil(() => survivor.ChaseTarget == stuck.Transform, 120));
    }

    [Fact]
    public void WithNoWakeUpRamp_APawnNeitherMovesNorTurns_AndIsAtFullSpeedHalfASecondLater()
    {
        var route = RouteBuilder.Chain(new Vector3(0f, 0f, 30f));
        var pawn = m_world.Spawn(Team.SURVIVOR, Vector3.Zero, firstWaypoint: route[0]);
        m_world.Host.Frames(2);
        // Started after two frames, once the pawn is on its route, so that standing still can come
        // only from the ramp.
        pawn.StartWakeUpRamp();
        var dir = pawn.CurrentDir;
        var start = pawn.Transform.Position;

        m_world.Host.Frames(1);
        Assert.True(pawn.WakeUpTime > 0f && pawn.WakeUpTime < 0.1f);
        Assert.Equal(dir, pawn.CurrentDir);
        Assert.True(Vector3.Distance(Flat(start), Flat(pawn.Transform.Position)) < 0.01f);

        m_world.Host.Seconds(0.5f);
        // Compared exactly, because the value stops at 1 instead of growing on.
        Assert.Equal(1f, pawn.WakeUpTime);
    }

    /// <summary>
    /// The limit is inclusive: exactly 1 runs, 0.99 still idles.
    /// </summary>
    [Theory]
    [InlineData(1f, Pawn.SURVIVOR_RUN_ANIM_ID)]
    [InlineData(0.99f, Pawn.SURVIVOR_IDLE_ANIM_ID)]
    public void TheInstancedClip_RunsFromOneMetrePerSecond(float speed, int clip)
    {
        var pawn = m_world.Spawn(Team.SURVIVOR, Vector3.Zero);
        pawn.ChooseClipForSpeed(speed);
        Assert.Equal(clip, pawn.AnimInstancing!.CurrentClip);
    }

    [Fact]
    public void APawnOutsideTheCameraView_IsNotVisible_AndItsModelIsNotTurned()
    {
        var route = RouteBuilder.Chain(new Vector3(20f, 0f, 0f));
        var pawn = m_world.Spawn(Team.SURVIVOR, Vector3.Zero, firstWaypoint: route[0]);
        m_world.Host.Frames(2);
        Assert.True(pawn.IsVisible);

        // Everything below z = 100 is behind this plane.
        m_world.Camera.FrustumPlanes[0] = new Engine.Plane(new Vector3(0f, 0f, 1f), -100f);
        m_world.Host.Frames(1);
        Assert.False(pawn.IsVisible);
        var yaw = pawn.CharacterTransform!.LocalEulerAngles;
        // The new direction is taken at once, yet the hidden model must keep its yaw; it turns
        // only after the pawn is back in view.
        pawn.SetupWayPoint(RouteBuilder.Point(new Vector3(0f, 0f, -20f)), snapDirection: true);
        m_world.Host.Frames(5);
        Assert.Equal(yaw, pawn.CharacterTransform.LocalEulerAngles);

        // A zero plane gives 0 for every point, so it puts nothing behind it.
        m_world.Camera.FrustumPlanes[0] = default;
        m_world.Host.Frames(2);
        Assert.True(pawn.IsVisible);
        Assert.NotEqual(yaw, pawn.CharacterTransform.LocalEulerAngles);
    }

    [Fact]
    public void TheEndOfRouteWait_CountsDownOnlyWithoutAMovementBlock_ThenAsksForTheEndCamera()
    {
        var pawn = m_world.Spawn(Team.SURVIVOR, Vector3.Zero);
        pawn.SetEndOfRouteWait(0.5f);
        // The fall blocks movement and so holds the wait: a full second passes without using up
        // the 0.5.
        pawn.Fall();
        m_world.Host.Seconds(1f);
        Assert.Equal(0, m_world.Camera.EndReachedRequests);

        pawn.OnStandUp();
        // Standing up lets the 0.5 seconds run out within 0.6. The second after that shows the
        // camera is asked only once.
        m_world.Host.Seconds(0.6f);
        Assert.Equal(1, m_world.Camera.EndReachedRequests);
        m_world.Host.Seconds(1f);
        Assert.Equal(1, m_world.Camera.EndReachedRequests);
    }

    [Fact]
    public void AHalfTurn_PassesThroughANearZeroDirection_SoThePawnNearlyStopsBeforeRunningBack()
    {
        var ahead = RouteBuilder.Point(new Vector3(0f, 0f, 40f));
        var pawn = m_world.Spawn(Team.SURVIVOR, Vector3.Zero, firstWaypoint: ahead);
        m_world.Host.Seconds(1.5f);
        // Without snapping, the direction is blended from +Z to -Z along a straight line, which
        // passes close to zero; a turn at constant length would stay near 1.
        pawn.SetupWayPoint(RouteBuilder.Point(new Vector3(0f, 0f, -40f)), snapDirection: false);

        var shortest = float.MaxValue;
        for (var i = 0; i < 120; i++)
        {
            m_world.Host.Frames(1);
            // The dip lasts only briefly, so the shortest length is tracked frame by frame over
            // the whole turn.
            shortest = MathF.Min(shortest, pawn.CurrentDir.Length());
        }

        Assert.True(shortest < 0.2f, $"shortest direction {shortest}");
        Assert.True(pawn.CurrentDir.Z < -0.9f);
    }

    [Fact]
    public void ToAFlatWaypoint_TheHeightDifferenceIsIgnored()
    {
        var high = RouteBuilder.Point(new Vector3(0f, 6f, 10f));
        var pawn = m_world.Spawn(Team.SURVIVOR, Vector3.Zero, firstWaypoint: high);
        m_world.Host.Seconds(0.5f);
        // The point is 6 up and 10 ahead, so the full direction starts with a Y of about 0.51; 0.3
        // leaves room for blending.
        Assert.True(pawn.CurrentDir.Y > 0.3f);

        high.IsFlatWayPoint = true;
        // The flag is changed in mid-run, so the height has to fade out of the direction over this
        // second.
        m_world.Host.Seconds(1f);
        Assert.Equal(0f, pawn.CurrentDir.Y, 2);
    }

    [Fact]
    public void FastInverseSquareRoot_IsWithinAFewTenthsOfAPercent()
    {
        foreach (var x in new[] { 0.01f, 0.5f, 1f, 2f, 9f, 1234.5f })
        {
            // The tolerance is relative, 0.2 percent of the exact result: for 0.01 the result is
            // 10 and the allowance 0.02.
            Assert.Equal(1f / MathF.Sqrt(x), RMathUtils.FastInvSqrt(x), 1f / MathF.Sqrt(x) * 0.002f);
        }

        Assert.Equal(1f, RMathUtils.FastNormalized(new Vector3(3f, 0f, 4f)).Length(), 0.002f);
        // IntFloat reinterprets the bits of the float instead of converting its value: 1f has the
        // bit pattern 0x3F800000, while a plain cast to int would give 1.
        Assert.Equal(0x3F800000, (int)(RMathUtils.IntFloat)1f);
    }
}
