/*
 * Follows a shot from the trigger to its result. When the gun fires, the logic picks the collider
 * and the end point at once and puts a bullet in ActiveBullets; damage, money, haptics, label and
 * hit mark come only when that bullet arrives. Tests therefore shoot, check the pending bullet,
 * run enough frames for the flight and then check the outcome. Playing starts a level and
 * ShootOnce fires a single bullet at a screen point. In between, tests change what the arrival
 * depends on: the zombie, the time scale, the game state or the gun's logic.
 */
using System.Numerics;
using Engine;
using Engine.Device;
using QuenLib;

namespace Game.Tests.Shooting;

/// <summary>Shots decided at once and resolved when the bullet arrives: pawns, aim assist, head shots, effects, coins.</summary>
[Collection("Engine")]
public sealed class HitResolutionTests
{
    /// <summary>
    /// Starts a level ready for shooting. With null tuning the tunables keep their defaults, which
    /// leaves blood off.
    /// </summary>
    private static ShootingGame Playing(string? tuning = null)
    {
        var game = new ShootingGame(tuning);
        game.Launch();
        game.KeepSurvivorsBehind();
        game.Host.Frames(10);
        return game;
    }

    /// <summary>Aims at <paramref name="target"/> with mouse aim and holds for exactly one shot.</summary>
    private static void ShootOnce(ShootingGame game, Vector2 target)
    {
        // Mouse aim puts the aim on the target in the touch's first frame, so the press shot
        // already goes there. A drag would use that frame only as its reference.
        game.Input.UseMouseAim = true;
        var shots = game.Gun.ShotCount;
        game.Host.TouchDown(target);
        game.Host.Frame();
        // Fails early if the gun did not fire. A second call needs at least one firing period
        // after the first, which the frames run between calls provide.
        Assert.Equal(shots + 1, game.Gun.ShotCount);
        game.Release();
    }

    [Fact]
    public void AShot_KillsAZombie_OnlyWhenTheBulletArrives_AndPaysIntoThePurse()
    {
        using var game = Playing();
        var zombie = game.Place(Team.ZOMBIE, game.Ahead(30f));
        game.Host.Frame();
        var flight = game.FlightSeconds(zombie.Transform.Position + new Vector3(0f, 1.1f, 0f));
        // Thirty units take about 0.1 s. The frame counts used for waiting in the other tests rest
        // on this speed.
        Assert.InRange(flight, 0.09f, 0.11f);

        ShootOnce(game, game.ScreenOfBody(zombie));
        Assert.False(zombie.InRagdoll);
        // Kept in a variable because the entry leaves ActiveBullets on arrival, and the object is
        // checked again after that.
        var bullet = game.Logic.ActiveBullets[0].Bullet;
        Assert.True(bullet.ActiveSelf);
        Assert.True(game.Host.FramesUntil(() => zombie.InRagdoll, 12));

        Assert.Equal(1, game.Crowd.KilledZombie);
        Assert.Equal(1f, game.Levels.GetZombieMoney());
        Assert.False(bullet.ActiveSelf);
        Assert.Empty(game.Logic.ActiveBullets);
        // A hit on a zombie plays the light impact; the selection haptic belongs to hits on
        // scenery, as the ground shot further down shows.
        Assert.Equal(1, game.Haptics.Count(HapticKind.LightImpact));
        Assert.Equal(0, game.Haptics.Count(HapticKind.Selection));
        Assert.Equal(1, SingletonHelper.Get<CrossHairManager>()!.HitMarkCount);
        var label = game.Kills.LastLabel!;
        Assert.True(label.ActiveSelf);
        Assert.NotNull(label.GetComponent<PlusOneFX>());
        Assert.True(game.Host.Played("hit_marker"));
        Assert.Empty(game.Host.Log.Errors);
    }

    [Fact]
    public void ASlowedWorld_SlowsTheBullet_TheHitStillWaitsForTheArrival()
    {
        using var game = Playing();
        var zombie = game.Place(Team.ZOMBIE, game.Ahead(30f));
        game.Host.Frame();
        Time.TimeScale = 0.2f;
        ShootOnce(game, game.ScreenOfBody(zombie));
        var frames = 0;
        while (!zombie.InRagdoll && frames < 60)
        {
            game.Host.Frame();
            frames++;
        }

        // About 0.1 s of game time, 0.5 s of real time.
        Assert.InRange((frames + 1) * game.Host.FrameSeconds, 0.45f, 0.6f);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void AZombieThatMovesInFlight_IsStillHit_AndOneKilledOrPooledInFlight_IsNotPaidTwice()
    {
        using var game = Playing();
        var zombie = game.Place(Team.ZOMBIE, game.Ahead(30f));
        game.Host.Frame();
        ShootOnce(game, game.ScreenOfBody(zombie));
        // Moved well off the bullet's line. The hit still counts, because the collider was chosen
        // when the shot was fired and is not tested again on arrival.
        zombie.Transform.Position += new Vector3(3f, 0f, 0f);
        game.Host.Frames(8);
        Assert.True(zombie.InRagdoll);

        // A second zombie dies by something else while the bullet flies: nothing more is paid.
        var other = game.Place(Team.ZOMBIE, game.Ahead(30f, -2f));
        game.Host.Frame();
        ShootOnce(game, game.ScreenOfBody(other));
        // Kills and pays for the zombie directly while the bullet is in the air. With the first
        // zombie that makes two kills and a purse of 2; a bullet that paid again would make it 3.
        Assert.True(other.TakeDamage(1f, false, true));
        game.Host.Frames(8);
        Assert.Equal(2, game.Crowd.KilledZombie);
        Assert.Equal(2f, game.Levels.GetZombieMoney());

        // A third goes back to its pool while the bullet flies: the hit resolves nothing.
        var third = game.Place(Team.ZOMBIE, game.Ahead(30f, 2f));
        game.Host.Frame();
        ShootOnce(game, game.ScreenOfBody(third));
        // Read after firing and before the bullet arrives, so that only a mark made by the arrival
        // could change it.
        var marks = SingletonHelper.Get<CrossHairManager>()!.HitMarkCount;
        third.Unspawn();
        game.Host.Frames(8);
        Assert.Equal(2f, game.Levels.GetZombieMoney());
        Assert.Equal(marks, SingletonHelper.Get<CrossHairManager>()!.HitMarkCount);
        // Full life shows that the late bullet did no damage to the pooled pawn, which would
        // otherwise come back already hurt.
        Assert.Equal(Pawn.DEFAULT_LIFE, third.Life);
    }

    [Fact]
    public void AShotIntoTheGroundNearAZombie_ResolvesOnTheZombie_WhileTheBulletEndsAtTheGround()
    {
        using var game = Playing();
        var zombie = game.Place(Team.ZOMBIE, game.Ahead(20f));
        game.Host.Frame();
        // A point on the ground 0.7 to the side of the zombie's feet, near enough for the aim
        // assist to pick the zombie.
        var ground = zombie.Transform.Position + new Vector3(0.7f, -0.05f, -0.3f);
        ShootOnce(game, game.ScreenOf(ground));
        var bullet = game.Logic.ActiveBullets[0];
        // The shot keeps two separate results: the assist changes which collider is hit, while the
        // visible bullet still ends where the player aimed, at a height of about 0.
        Assert.Same(zombie.MainCollider, bullet.HitCollider);
        Assert.True(MathF.Abs(bullet.EndPos.Y) < 0.05f, $"the bullet ends at {bullet.EndPos}");
        game.Host.Frames(8);
        Assert.True(zombie.InRagdoll);

        // Further than the assist's reach, the ground keeps the hit: an impact, a selection haptic, no kill.
        var far = game.Place(Team.ZOMBIE, game.Ahead(20f, 3f));
        game.Host.Frame();
        var selections = game.Haptics.Count(HapticKind.Selection);
        // Aimed 1.5 units to the side of the zombie, about twice the offset that was assisted
        // above.
        ShootOnce(game, game.ScreenOf(far.Transform.Position + new Vector3(-1.5f, -0.05f, 0f)));
        game.Host.Frames(8);
        Assert.False(far.InRagdoll);
        Assert.Equal(selections + 1, game.Haptics.Count(HapticKind.Selection));
    }

    [Fact]
    public void AShotThatMissesEverything_FliesOn_AndResolvesNothing()
    {
        using var game = Playing();
        ShootOnce(game, new Vector2(270, 955));
        var bullet = game.Logic.ActiveBullets[0];
        Assert.False(bullet.HasHit);
        Assert.Null(bullet.HitCollider);
        // With nothing hit, the bullet still gets an end point at a fixed distance along the line,
        // so it can fly out and be removed like the others.
        Assert.Equal(RaycastLogic.MISS_DISTANCE, Vector3.Distance(bullet.StartPos, bullet.EndPos), 1);
        // At the speed of about 30 units in 0.1 s, four seconds cover some 1200 units. Raising
        // MISS_DISTANCE beyond that, or slowing the bullet, means waiting longer here.
        game.Host.Seconds(4f);
        Assert.Empty(game.Logic.ActiveBullets);
        Assert.False(bullet.Bullet.ActiveSelf);
        Assert.Empty(game.Haptics.Played);
    }

    /// <summary>
    /// The first row meets all three conditions and each of the others drops exactly one: route
    /// end, plain gun, line through the head. Every row still kills the zombie; only the sum and
    /// the label differ.
    /// </summary>
    [Theory]
    [InlineData(true, BulletType.RAYCAST, true, true)]
    [InlineData(false, BulletType.RAYCAST, true, false)]
    [InlineData(true, BulletType.LASER, true, false)]
    [InlineData(true, BulletType.RAYCAST, false, false)]
    public void HeadShots_CountThroughTheHead_OnlyAtTheRouteEnd_WithThePlainGun(bool atEnd, BulletType power, bool throughHead, bool headShot)
    {
        using var game = Playing();
        var zombie = game.Place(Team.ZOMBIE, game.Ahead(15f));
        game.Host.Frame();
        game.Rail.HasArrivedToEndPoint = atEnd;
        game.Input.BulletType = power;
        var head = zombie.HeadCollider!.Transform.Position;
        var target = throughHead ? head : zombie.Transform.Position + new Vector3(0f, 0.5f, 0f);
        ShootOnce(game, game.ScreenOf(target));
        game.Host.Frames(8);

        Assert.True(zombie.InRagdoll);
        // A head shot pays 2 in place of 1, not 2 on top of it.
        Assert.Equal(headShot ? 2f : 1f, game.Levels.GetZombieMoney());
        Assert.Equal(headShot, game.Kills.LastLabel!.GetComponent<HeadShotFX>() != null);
    }

    [Fact]
    public void TheHeadShotTest_IsOnTheShotsLineInSpace_NotOnItsShadowOnTheGround()
    {
        var origin = new Vector3(0f, 10f, 0f);
        var along = origin + (Vector3.UnitZ * 100f);
        // The centre is 0.1 off the line in both X and Y, a distance of about 0.141, which is
        // inside the radius of 0.24.
        Assert.True(RaycastLogic.IntersectionPointSphere(origin, along, new Vector3(0.1f, 10.1f, 20f), 0.24f));

        // A head 5 units above the line, or behind its start, is not hit.
        Assert.False(RaycastLogic.IntersectionPointSphere(origin, along, new Vector3(0f, 15f, 20f), 0.24f));
        Assert.False(RaycastLogic.IntersectionPointSphere(origin, along, new Vector3(0f, 10f, -3f), 0.24f));
        // A line of zero length has no direction and hits nothing, even with the sphere centred on
        // its start.
        Assert.False(RaycastLogic.IntersectionPointSphere(origin, origin, new Vector3(0f, 10f, 0f), 0.24f));
    }

    /// <summary>
    /// Blood needs both switches. The last row passes no tuning and so relies on the tunable being
    /// off by default.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void Blood_ShowsOnlyWhenTheSwitchAndTheTunableAllowIt(bool playerSwitch, bool tunable, bool shown)
    {
        using var game = Playing(tunable ? "EnableBlood=$true" : null);
        // Set after the level has started and before the shot, so the switch has to be read when
        // the hit shows its effects.
        BloodSettings.bloodEnabled = playerSwitch;
        var zombie = game.Place(Team.ZOMBIE, game.Ahead(15f));
        game.Host.Frame();
        ShootOnce(game, game.ScreenOfBody(zombie));
        game.Host.Frames(6);
        Assert.True(zombie.InRagdoll);
        Assert.Equal(shown, game.Host.World.FindObjectsOfType<ParticleSystem>().Any(p => p.SceneObject.Name.StartsWith("BloodFX", StringComparison.Ordinal) && p.SceneObject.ActiveSelf));
    }

    [Fact]
    public void BloodTurnedOnInTheMiddleOfALevel_ShowsAtTheNextHit()
    {
        using var game = Playing();
        var blood = Korvalet.Internal.Dosage.DosedValueCollection.GetValue(nameof(Korvalet.Dosage.EnableBlood));
        // Replaces the tunable's values while the level runs. Effects that looked at it only at
        // launch would stay without blood and fail this test.
        blood.SetArray(new[] { new Korvalet.Internal.Dosage.TickedValue<bool>(0f, true) });
        Assert.True(Korvalet.Dosage.EnableBlood.GetValue());
        var zombie = game.Place(Team.ZOMBIE, game.Ahead(15f));
        game.Host.Frame();
        ShootOnce(game, game.ScreenOfBody(zombie));
        game.Host.Frames(6);

        Assert.True(zombie.InRagdoll);
        Assert.Contains(game.Host.World.FindObjectsOfType<ParticleSystem>(), p => p.SceneObject.Name.StartsWith("BloodFX", StringComparison.Ordinal) && p.SceneObject.ActiveSelf);
        Assert.Empty(game.Host.Log.Errors);
    }

    [Fact]
    public void AKillOutsidePlay_ShowsItsLabel_ButPaysNothing_AndABulletArrivingAfterPlayResolvesNothing()
    {
        using var game = Playing();
        var zombie = game.Place(Team.ZOMBIE, game.Ahead(30f));
        game.Host.Frame();
        ShootOnce(game, game.ScreenOfBody(zombie));
        // Ends play while the bullet is still flying. Arrival checks the state again, so the
        // zombie survives a shot that was fired in time.
        Assert.True(LevelOutcomeCheat.LoseLevel());
        game.Host.Frames(8);
        Assert.False(zombie.InRagdoll);
        Assert.Equal(0f, game.Levels.GetZombieMoney());

        var shown = game.Kills.KillsShown;
        // Calls the hit directly, since the gun no longer fires here. The label depends on the
        // kill alone, while the payment also needs the level to be in play.
        zombie.OnShot(ShotType.RAYCAST, Vector3.UnitZ, isHeadShot: false);
        Assert.Equal(shown + 1, game.Kills.KillsShown);
        Assert.True(game.Kills.LastLabel!.ActiveSelf);
        Assert.Equal(0f, game.Levels.GetZombieMoney());
    }

    [Fact]
    public void ANewShotLogic_SendsTheOldOnesBulletsInFlightBackToTheirPool()
    {
        using var game = Playing();
        // Aimed past everything, so the bullet has a long flight and is certain to be in the air
        // when the logic is replaced.
        ShootOnce(game, new Vector2(270, 955));
        // The old logic is held here because the gun points to a new one after the refresh.
        var logic = game.Logic;
        var bullet = logic.ActiveBullets[0].Bullet;
        game.Gun.RefreshGunLogic(QEGameState.INGAME);
        game.Host.Frame();

        Assert.True(logic.IsDestroyed);
        Assert.False(bullet.ActiveSelf);
        // The bullet must be back in the pool of its own template, not merely hidden, or each
        // change of logic would lose the bullets in flight.
        Assert.Contains(bullet, MasterPool.GetAllObjectsInPool(logic.BulletTemplate!));
        Assert.NotSame(logic, game.Gun.Logic);
    }

    [Fact]
    public void KillLabels_VanishWhenTheEndCameraTakesOver()
    {
        using var game = Playing();
        var zombie = game.Place(Team.ZOMBIE, game.Ahead(15f));
        game.Host.Frame();
        // Read before the kill, since the ragdoll moves the head while the label starts from where
        // the head was.
        var head = zombie.HeadCollider!.Transform.Position;
        Assert.True(zombie.TakeDamage(1f, false, true));
        var label = game.Kills.LastLabel!;
        Assert.True(label.ActiveSelf);
        Assert.NotNull(label.GetComponent<PlusOneFX>());
        var shown = game.ScreenOf(head);
        Assert.Equal(shown.X, label.Transform.Position.X, 1);
        Assert.Equal(shown.Y, label.Transform.Position.Y, 1);
        Assert.Equal(1f, game.Levels.GetZombieMoney());

        // It rises 30 units, then shrinks away and switches itself off.
        game.Host.Seconds(0.4f);
        // The label moves in screen units, so the rise is added to the projected Y and not to a
        // height in the world.
        Assert.Equal(shown.Y + RisingLabel.RISE, label.Transform.Position.Y, 1);
        game.Host.Seconds(0.4f);
        Assert.False(label.ActiveSelf);

        // A head-shot kill: its own label half a unit above the head, paying the head-shot sum.
        var second = game.Place(Team.ZOMBIE, game.Ahead(15f, 1f));
        game.Host.Frame();
        head = second.HeadCollider!.Transform.Position;
        // The second argument marks a head shot, which brings the other label and 2 in money: 1 +
        // 2 = 3 in the purse.
        Assert.True(second.TakeDamage(1f, true, true));
        label = game.Kills.LastLabel!;
        Assert.NotNull(label.GetComponent<HeadShotFX>());
        Assert.Equal(game.ScreenOf(head + new Vector3(0f, PlusOneFXManager.HEADSHOT_LIFT, 0f)).Y, label.Transform.Position.Y, 1);
        Assert.Equal(3f, game.Levels.GetZombieMoney());
        game.Rail.IsEndGameCameraActive = true;
        // Three frames are far less than the label's own life, which lasts beyond 0.4 s, so it is
        // the end camera that hides it.
        game.Host.Frames(3);
        Assert.False(label.ActiveSelf);
    }
}
