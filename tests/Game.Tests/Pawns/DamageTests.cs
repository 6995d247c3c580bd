/*
 * Checks how shots, damage and zones turn a pawn into a ragdoll, and what happens to the body
 * afterwards. A kill takes the pawn out of its team's set, and a zombie killed in play is also
 * counted and paid; the body later freezes, dissolves or goes back to its pool. Tests of kill
 * counts and coins enter play first, with a survivor parked at x = 30, while others stay in the
 * lobby. Damage is mostly dealt by direct calls, and the zone tests let pawns run or objects fall
 * into a trigger. Pools hold 12 pawns per template, a number the reuse test relies on.
 */
using System.Numerics;
using Engine;
using QuenLib;

namespace Game.Tests.Pawns;

/// <summary>Shots and damage into a ragdoll, what becomes of dead bodies, knock-downs, and the fall and kill zones.</summary>
[Collection("Engine")]
public sealed class DamageTests : IDisposable
{
    private readonly CrowdWorld m_world = new(poolSize: 12);

    public DamageTests()
    {
        var fx = new SceneObject("PawnFX").AddComponent<PawnFXManager>();
        fx.HitMarkerSound = "hit_marker";
        fx.BossKillSound = "boss_kill";
        new SceneObject("Kills").AddComponent<PlusOneFXManager>();
    }

    public void Dispose() => m_world.Dispose();

    private CrowdManager Crowd => m_world.Crowd;

    /// <summary>
    /// Builds a trigger box of 4 units a side around the position, with the zone's behaviour added
    /// last, once the box is a trigger. At (0, 1, 6) it covers z from 4 to 8 and y from -1 to 3, so
    /// a pawn at the origin starts outside it.
    /// </summary>
    private static SceneObject Zone<T>(Vector3 position)
        where T : Behaviour, new()
    {
        var zone = new SceneObject(typeof(T).Name);
        zone.Transform.Position = position;
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4f, 4f, 4f);
        zone.AddComponent<T>();
        return zone;
    }

    [Fact]
    public void AShot_KillsANormalZombieIntoARagdoll_CountedAndPaidOnce()
    {
        m_world.Spawn(Team.SURVIVOR, new Vector3(30f, 0f, 0f));
        m_world.Play();
        var zombie = m_world.Spawn(Team.ZOMBIE, Vector3.Zero);

        zombie.OnShot(ShotType.RAYCAST, Vector3.UnitZ, isHeadShot: false);

        Assert.True(zombie.InRagdoll);
        Assert.Equal(0f, zombie.Life);
        Assert.False(zombie.Agent!.IsDriven);
        Assert.True(zombie.SkeletonRoot!.SceneObject.ActiveSelf);
        Assert.Empty(Crowd.GetPawnsInTeam(Team.ZOMBIE));
        Assert.Equal(1, Crowd.KilledZombie);
        Assert.Equal(1f, m_world.Levels.GetZombieMoney());
        Assert.True(m_world.Host.Played("hit_marker"));

        // Damage to a dead pawn is refused. The head shot after it would pay 2 on a live zombie,
        // so unchanged coins show that the body earns nothing more.
        Assert.False(zombie.TakeDamage(1f, false, true));
        zombie.OnShot(ShotType.RAYCAST, Vector3.UnitZ, isHeadShot: true);
        Assert.Equal(1, Crowd.KilledZombie);
        Assert.Equal(1f, m_world.Levels.GetZombieMoney());
    }

    [Fact]
    public void AHeadShotKill_KicksTheHeadBodyAlongTheShotLiftedUpward_AndPaysTheHeadShotSum()
    {
        m_world.Spawn(Team.SURVIVOR, new Vector3(30f, 0f, 0f));
        m_world.Play();
        var zombie = m_world.Spawn(Team.ZOMBIE, Vector3.Zero);

        zombie.OnShot(ShotType.RAYCAST, new Vector3(0f, -5f, 3f), isHeadShot: true);

        var head = zombie.RagdollBodies[Pawn.HEAD_BODY_INDEX].Velocity;
        // The downward part of the shot is replaced by a lift of 0.7 before normalising, and the
        // kick has speed 60. For (0, -5, 3) that gives about 13.6 upward and 58.4 forward.
        var expected = Vector3.Normalize(new Vector3(0f, 0.7f, 3f)) * 60f;
        Assert.Equal(expected.Y, head.Y, 1);
        Assert.Equal(expected.Z, head.Z, 1);
        Assert.Equal(2f, m_world.Levels.GetZombieMoney());
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 10)]
    public void AMiniBossAtTheFirstLevel_TakesTenLife_HeadShotsCountingTwice_AndDiesWithItsSound(bool headShots, int shots)
    {
        m_world.Spawn(Team.SURVIVOR, new Vector3(30f, 0f, 0f));
        m_world.Play();
        var boss = m_world.Spawn(Team.ZOMBIE, Vector3.Zero, sizeIndex: 1);
        Assert.Equal(10f, boss.MaxLife);

        // All shots but the last are fired first: four head shots take 8 of the 10 life and nine
        // body shots take 9, so the boss must still stand, and without its death sound.
        for (var i = 0; i < shots - 1; i++)
        {
            boss.OnShot(ShotType.RAYCAST, Vector3.UnitZ, headShots);
        }

        Assert.False(boss.InRagdoll);
        Assert.False(m_world.Host.Played("boss_kill"));
        boss.OnShot(ShotType.RAYCAST, Vector3.UnitZ, headShots);
        Assert.True(boss.InRagdoll);
        Assert.True(m_world.Host.Played("boss_kill"));
    }

    [Fact]
    public void AMiniBoss_GetsAPooledHealthBarOverItsHead_ThatShowsItsLifeAndGoesBackWhenItDies()
    {
        // The effects object from the constructor has no health bar, so a second one is made here.
        // It stays inactive until the bar's template is assigned.
        var holder = new SceneObject("BarFX");
        holder.SetActive(false);
        var fx = holder.AddComponent<PawnFXManager>();
        fx.HealthBarUI = Assets.Load<SceneObject>("templates/effects/HealthBar");
        holder.SetActive(true);
        var boss = m_world.Spawn(Team.ZOMBIE, Vector3.Zero, sizeIndex: 1);
        m_world.Host.Frames(1);

        var bar = holder.World!.FindObjectsOfType<HealthBarUI>().Single(b => b.OwnerPawn == boss);
        Assert.True(bar.Transform.Position.Y > boss.HeadCollider!.Transform.Position.Y + 1.9f);
        boss.OnShot(ShotType.RAYCAST, Vector3.UnitZ, isHeadShot: true);
        m_world.Host.Frames(1);
        // A head shot takes 2 of the 10 life, which leaves 0.8. The frame before this lets the bar
        // catch up with the pawn.
        Assert.Equal(0.8f, bar.ShownPercent, 3);

        boss.TakeDamage(100f, false, true);
        m_world.Host.Frames(1);
        Assert.False(bar.SceneObject.ActiveSelf);
        Assert.Contains(bar.SceneObject, MasterPool.GetAllObjectsInPool(fx.HealthBarUI));
    }

    [Fact]
    public void ADeadBodyOffScreen_GoesBackToItsPoolAtTheNextStep_WhenItsRollSaysSo()
    {
        var pawns = Enumerable.Range(0, 10).Select(i => m_world.Spawn(Team.ZOMBIE, new Vector3(i * 2f, 0f, 0f))).ToArray();
        // The roll differs from pawn to pawn, so ten are spawned to find one that may go. One that
        // stays is optional, hence the null check further down.
        var removable = pawns.First(p => p.CanDespawnOutOfCamera);
        var kept = pawns.FirstOrDefault(p => !p.CanDespawnOutOfCamera);
        foreach (var pawn in pawns)
        {
            pawn.TakeDamage(1f, false, false);
        }

        m_world.Host.Frames(2);
        Assert.True(removable.SceneObject.ActiveSelf);

        // Replacing this one plane puts the bodies outside the view. Until then they were visible,
        // and two frames left the removable one in place.
        m_world.Camera.FrustumPlanes[0] = new Engine.Plane(new Vector3(0f, 0f, 1f), -100f);
        m_world.Host.Frames(2);
        Assert.False(removable.SceneObject.ActiveSelf);
        Assert.Contains(removable, MasterPool.GetAllObjectsInPool(removable.OriginalTemplate!));
        if (kept != null)
        {
            Assert.True(kept.SceneObject.ActiveSelf);
        }

        // The rolls belong to the object and last across its lives.
        var rolls = pawns.ToDictionary(p => p, p => (p.CanDespawn, p.CanDespawnOutOfCamera, p.RagdollTimerSpeed));
        // Bodies still lying about are sent back by hand, so that all ten are in the pool again.
        foreach (var pawn in pawns.Where(p => p.SceneObject.ActiveSelf))
        {
            pawn.Unspawn();
        }

        var again = Enumerable.Range(0, 12).Select(i => m_world.Spawn(Team.ZOMBIE, new Vector3(i * 2f, 0f, 5f))).ToArray();
        // Twelve spawns empty the pool of 12, so the ten earlier objects must be among them,
        // whatever order the pool uses.
        Assert.Equal(10, again.Count(rolls.ContainsKey));
        Assert.All(again.Where(rolls.ContainsKey), p => Assert.Equal(rolls[p], (p.CanDespawn, p.CanDespawnOutOfCamera, p.RagdollTimerSpeed)));
    }

    [Fact]
    public void AVisibleDeadBody_FreezesAfterThreeSeconds_AndHalfOfThemDissolveFromFiveToEight()
    {
        var pawns = Enumerable.Range(0, 10).Select(i => m_world.Spawn(Team.ZOMBIE, new Vector3(i * 2f, 0f, 0f))).ToArray();
        // One pawn of each kind is followed. First throws if all ten rolled alike, so the test
        // needs both kinds among them.
        var dissolving = pawns.First(p => p.CanDespawn);
        var staying = pawns.First(p => !p.CanDespawn);
        dissolving.TakeDamage(1f, false, false);
        staying.TakeDamage(1f, false, false);

        // Ragdoll time runs at 0.8 to 1 of game time.
        m_world.Host.Seconds(3f / dissolving.RagdollTimerSpeed + 0.05f);
        Assert.False(dissolving.SkeletonRoot!.SceneObject.ActiveSelf);
        Assert.Equal(1f, dissolving.Dissolve);

        m_world.Host.Seconds(3.5f / dissolving.RagdollTimerSpeed);
        // The body is now at 6.5 ragdoll seconds, halfway between 5 and 8, so about 0.5 should be
        // left; the range allows for frame steps.
        Assert.InRange(dissolving.Dissolve, 0.3f, 0.7f);
        Assert.True(dissolving.SceneObject.ActiveSelf);

        m_world.Host.Seconds(1.6f / dissolving.RagdollTimerSpeed + 0.05f);
        Assert.False(dissolving.SceneObject.ActiveSelf);

        // At least 13 game seconds have now passed, which is over 10 ragdoll seconds even at speed
        // 0.8. A body that could dissolve would be gone by now.
        m_world.Host.Seconds(5f);
        Assert.True(staying.SceneObject.ActiveSelf);
        Assert.Equal(1f, staying.Dissolve);
        Assert.False(staying.SkeletonRoot!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AKnockedDownPawn_StandsStillOnTheFullRig_UntilItsGettingUpEvent()
    {
        var route = Route.RouteBuilder.Chain(new Vector3(0f, 0f, 30f));
        var pawn = m_world.Spawn(Team.SURVIVOR, Vector3.Zero, firstWaypoint: route[0]);
        m_world.Host.Seconds(0.5f);

        pawn.Fall();
        Assert.Equal(AnimationBlockType.FALL, pawn.AnimationBlockType);
        Assert.Equal(InstancingMode.FORCE_OFF, pawn.InstancingMode);
        Assert.True(pawn.Animator!.GetBool(PawnAnimatorIds.Fell));
        // Two frames let the fall take hold before the resting position is read.
        m_world.Host.Frames(2);
        var at = pawn.Transform.Position;
        m_world.Host.Frames(30);
        Assert.True(Vector3.Distance(at, pawn.Transform.Position) < 0.05f);

        // The getting-up clip raises its event through the model's callback.
        Assert.True(m_world.Host.FramesUntil(() => pawn.AnimationBlockType == AnimationBlockType.NONE, 240));
        Assert.False(pawn.Animator.GetBool(PawnAnimatorIds.Fell));
        Assert.Equal(InstancingMode.AUTO, pawn.InstancingMode);
        m_world.Host.Seconds(0.5f);
        // The pawn picks up its route again after getting up, without being given a new waypoint.
        Assert.True(pawn.Transform.Position.Z > at.Z + 0.5f);
    }

    [Theory]
    [InlineData(QEGameState.INGAME, false)]
    [InlineData(QEGameState.LOBBY, true)]
    public void APawnEnabledAMomentAgoInAFallZone_SurvivesWhilePlaying_ButNotInTheLobby(QEGameState state, bool dies)
    {
        m_world.Spawn(Team.SURVIVOR, new Vector3(30f, 0f, 0f));
        if (state == QEGameState.INGAME)
        {
            m_world.Play();
        }

        // The pawn is spawned after the state is set, so the time since it was enabled is 0.2
        // seconds at the first trigger and 0.5 at the second. In play the first is ignored and the
        // second kills; in the lobby the first already does.
        var pawn = m_world.Spawn(Team.SURVIVOR, Vector3.Zero);
        m_world.Host.Seconds(0.2f);
        pawn.OnFallTrigger();
        Assert.Equal(dies, pawn.InRagdoll);

        m_world.Host.Seconds(0.3f);
        pawn.OnFallTrigger();
        Assert.True(pawn.InRagdoll);
        // A pawn killed by a fall keeps its collider and gets a body moved by physics, so it goes
        // on falling.
        Assert.True(pawn.MainCollider!.Enabled);
        Assert.False(pawn.Body!.IsKinematic);
    }

    [Fact]
    public void AFallZone_KillsThePawnsRunningIntoIt_AsFallingBodies()
    {
        var route = Route.RouteBuilder.Chain(new Vector3(0f, 0f, 12f));
        var pawn = m_world.Spawn(Team.SURVIVOR, Vector3.Zero, firstWaypoint: route[0]);
        Zone<FallZone>(new Vector3(0f, 1f, 6f));

        // The waypoint at z = 12 lies behind the zone, so the run leads through it.
        Assert.True(m_world.Host.FramesUntil(() => pawn.InRagdoll, 240));
        Assert.Equal(0f, pawn.Life);
        Assert.Empty(Crowd.GetPawnsInTeam(Team.SURVIVOR));
    }

    [Fact]
    public void AKillZone_TakesAPawnOutOfTheCrowdIntoItsPool_CountingAZombieOnce_AndDestroysOtherThings()
    {
        m_world.Spawn(Team.SURVIVOR, new Vector3(30f, 0f, 0f));
        m_world.Play();
        var route = Route.RouteBuilder.Chain(new Vector3(0f, 0f, 12f));
        var zombie = m_world.Spawn(Team.ZOMBIE, Vector3.Zero, firstWaypoint: route[0]);
        Zone<KillZone>(new Vector3(0f, 1f, 6f));
        var crate = new SceneObject("Crate");
        // The crate hangs above the zone and drops into it under physics, since it has no agent to
        // carry it there.
        crate.Transform.Position = new Vector3(0f, 5f, 6f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();

        Assert.True(m_world.Host.FramesUntil(() => !zombie.SceneObject.ActiveSelf, 240));
        Assert.Contains(zombie, MasterPool.GetAllObjectsInPool(zombie.OriginalTemplate!));
        Assert.Equal(1, Crowd.KilledZombie);
        Assert.True(m_world.Host.FramesUntil(() => crate.IsDestroyed, 240));
        // Destroying the crate adds no kill; the one counted is the zombie's.
        Assert.Equal(1, Crowd.KilledZombie);
    }
}
