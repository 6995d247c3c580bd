/*
 * Sets off barrels by a direct Use, by a neighbour's blast or by a fall, and checks who is struck,
 * what the explosion event reports and which haptic, sound and time effects follow. Barrels come
 * from TrapKit and are activated by the test once configured; a frame is stepped after the pawns
 * are spawned and before the shot. Blows from Use are checked at once, while fuses, ragdoll motion
 * and falls need stepped time. The hit log gets one number per explosion, counting zombies and not
 * survivors.
 */
using System.Numerics;
using Base.Tests.Flow;
using Engine;
using Engine.Device;
using Game.Tests.Pawns;

namespace Game.Tests.Traps;

/// <summary>Barrels set off by a shot and by each other, falling barrels, and what their blows report.</summary>
[Collection("Engine")]
public sealed class ExplosiveTrapTests : IDisposable
{
    private readonly CrowdWorld m_world = new(poolSize: 16);
    private readonly TrapKit.HitLog m_barrelHits = new();

    public ExplosiveTrapTests()
    {
        ExplosiveBarrel.OnBarrelExplode += m_barrelHits.Record;
        new SceneObject("PawnFX").AddComponent<PawnFXManager>();
    }

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Keeps the order of the service log, so Last is the most recent haptic.
    /// </summary>
    private static List<HapticKind> Haptics() =>
        ServiceLog.Current.Calls.Where(c => c.Service == "haptics").Select(c => (HapticKind)c["kind"]!).ToList();

    [Fact]
    public void AShotBarrel_KillsZombiesInReach_KnocksDownNearSurvivors_AndLightsItsNeighbourFor_HalfASecond()
    {
        m_world.Play();
        var first = TrapKit.Barrel<ExplosiveBarrel>(new Vector3(0f, 0.5f, 0f));
        var second = TrapKit.Barrel<ExplosiveBarrel>(new Vector3(4.5f, 0.5f, 0f));
        first.SceneObject.SetActive(true);
        second.SceneObject.SetActive(true);
        // The near zombies are 3 and 2.7 units from the first barrel. The far ones are over 8 from
        // it but 4 to 4.7 from the second, so only the chained blast can reach them. The one at -9
        // is beyond both.
        var nearZombies = new[] { m_world.Spawn(Team.ZOMBIE, new Vector3(-3f, 0f, 0f)), m_world.Spawn(Team.ZOMBIE, new Vector3(-1f, 0f, 2.5f)) };
        var farZombies = new[] { m_world.Spawn(Team.ZOMBIE, new Vector3(8.5f, 0f, 0f)), m_world.Spawn(Team.ZOMBIE, new Vector3(8f, 0f, 2f)), m_world.Spawn(Team.ZOMBIE, new Vector3(9f, 0f, -1.5f)) };
        var outOfReach = m_world.Spawn(Team.ZOMBIE, new Vector3(-9f, 0f, 0f));
        var closeSurvivor = m_world.Spawn(Team.SURVIVOR, new Vector3(-2f, 0f, -1f));
        var farSurvivor = m_world.Spawn(Team.SURVIVOR, new Vector3(0f, 0f, -4f));
        m_world.Host.Frame();

        first.Use(Vector3.UnitZ);
        // The second shot must change nothing, which the single entry in the hit log confirms
        // below.
        first.Use(Vector3.UnitZ);

        Assert.All(nearZombies, z => Assert.True(z.InRagdoll));
        Assert.All(farZombies, z => Assert.False(z.InRagdoll));
        Assert.Equal(AnimationBlockType.FALL, closeSurvivor.AnimationBlockType);
        Assert.NotEqual(AnimationBlockType.FALL, farSurvivor.AnimationBlockType);
        Assert.False(closeSurvivor.InRagdoll);
        // The knocked-down survivor is not in the count: 2 is the two zombies.
        Assert.Equal(new[] { 2 }, m_barrelHits.Hits);
        Assert.True(second.IsFused);
        Assert.True(m_world.Host.Played("explosion"));

        // The checks at 0.4 s and 0.6 s bracket the half-second fuse from both sides.
        m_world.Host.Seconds(0.4f);
        Assert.False(second.HasExploded);
        m_world.Host.Seconds(0.2f);

        Assert.True(second.HasExploded);
        Assert.All(farZombies, z => Assert.True(z.InRagdoll));
        Assert.False(outOfReach.InRagdoll);
        Assert.Equal(new[] { 2, 3 }, m_barrelHits.Hits);
        // The exploded barrels are looked for after a further frame, by which time their objects
        // must be gone.
        m_world.Host.Frame();
        Assert.False(EngineObject.IsAlive(first.SceneObject));
        Assert.False(EngineObject.IsAlive(second.SceneObject));
    }

    [Fact]
    public void AKilledZombie_IsThrownByOneForceFromTheBlast()
    {
        m_world.Play();
        var barrel = TrapKit.Barrel<ExplosiveBarrel>(new Vector3(0f, 0.5f, 0f));
        barrel.SceneObject.SetActive(true);
        var zombie = m_world.Spawn(Team.ZOMBIE, new Vector3(2f, 0f, 0f));
        m_world.Host.Frame();

        barrel.Use(Vector3.UnitZ);
        // The throw shows as velocity only after physics has run, so a little time is stepped
        // before reading it.
        m_world.Host.Frames(2);

        var hips = zombie.RagdollBodies[0].Velocity;
        // The zombie stands at positive X from the barrel, so away from the blast means a positive
        // X velocity.
        Assert.True(hips.X > 1f, $"thrown away from the barrel, got {hips}");
        Assert.True(hips.Y > 0f, $"thrown upward, got {hips}");
    }

    [Fact]
    public void ABlastKill_MovesTheRagdollAndTheModelOnTheFirstPhysicsStep_TheModelFallsWithIt_AndStandsAgainWhenReused()
    {
        m_world.Play();
        var barrel = TrapKit.Barrel<ExplosiveBarrel>(new Vector3(0f, 0.5f, 0f));
        barrel.SceneObject.SetActive(true);
        var zombie = m_world.Spawn(Team.ZOMBIE, new Vector3(2f, 0f, 0f));
        m_world.Host.Frame();
        var model = zombie.CharacterTransform!;
        // Turning the model by hand gives it a facing of its own, so a skeleton that woke in a
        // fixed pose would fail the check below.
        var facing = MathX.Euler(0f, -90f, 0f);
        model.Rotation = facing;
        var hips = zombie.RagdollBodies[0].Transform;
        var modelFrom = model.Position;

        barrel.Use(Vector3.UnitZ);
        // Read after the shot, since the kill wakes the skeleton and may move the hips; the later
        // difference then holds just the physics step's movement.
        var hipsFrom = hips.Position;
        // Steps the world by exactly one fixed step instead of a host frame, so movement that came
        // a step late would be caught.
        m_world.Host.World.Step(Time.FixedDeltaTime);

        // The skeleton woke facing the model's way, and the blast moved both on the step of the kill.
        Assert.True(Quaternion.Dot(facing, zombie.SkeletonRoot!.Rotation) > 0.999f);
        Assert.True(zombie.RagdollRig!.IsBound);
        var thrown = hips.Position - hipsFrom;
        Assert.True(thrown.X > 0.05f, $"the hips moved {thrown} away from the barrel");
        // The model has to follow the ragdoll from the start: its shift may differ from the hips'
        // by less than 0.1 units.
        Assert.True(Vector3.Distance(thrown, model.Position - modelFrom) < 0.1f, $"the model moved {model.Position - modelFrom}, the hips {thrown}");

        m_world.Host.Seconds(1.5f);
        // An up dot below 0.9 means a tilt of more than about 26 degrees.
        Assert.True(Vector3.Dot(model.Up, Vector3.UnitY) < 0.9f, $"the model still stands ({model.Up})");

        // Pooled and used again: the model is back on its root, the skeleton asleep.
        zombie.SceneObject.SetActive(false);
        Assert.False(zombie.RagdollRig.IsBound);
        Assert.Equal(Vector3.Zero, model.LocalPosition);
        zombie.SceneObject.SetActive(true);
        m_world.Host.Frame();
        Assert.False(zombie.InRagdoll);
        Assert.False(zombie.RagdollRig.IsBound);
        Assert.False(zombie.SkeletonRoot.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, model.LocalPosition);
    }

    [Fact]
    public void ABlowOnNothing_StillReportsZero_WithASoftHaptic()
    {
        m_world.Play();
        var barrel = TrapKit.Barrel<ExplosiveBarrel>(new Vector3(0f, 0.5f, 0f));
        barrel.SceneObject.SetActive(true);
        m_world.Host.Frame();

        barrel.Use(Vector3.UnitZ);

        // The event is raised even when nobody is struck: one entry of 0, not an empty log.
        Assert.Equal(new[] { 0 }, m_barrelHits.Hits);
        Assert.Equal(HapticKind.SoftImpact, Haptics().Last());
    }

    /// <summary>
    /// Ten and eleven sit on either side of the limit, so the test fails if the comparison becomes
    /// inclusive.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void MoreThanTenZombieHits_DipTheTimeScale_WithAMediumHaptic(int zombies, bool dips)
    {
        m_world.Play();
        var barrel = TrapKit.Barrel<ExplosiveBarrel>(new Vector3(0f, 0.5f, 0f));
        barrel.Set("m_slowMoParameters", new QuenLib.SlowMoParameters(0.2f, 0f, 1f, 0.2f, 5));
        barrel.SceneObject.SetActive(true);
        for (var i = 0; i < zombies; i++)
        {
            // Spreads the zombies evenly on a circle of radius 2.5 around the barrel, all equally
            // in reach; with ten of them the step is 36 degrees.
            var angle = i * MathF.Tau / zombies;
            m_world.Spawn(Team.ZOMBIE, new Vector3(2.5f * MathF.Cos(angle), 0f, 2.5f * MathF.Sin(angle)));
        }

        m_world.Host.Frame();
        barrel.Use(Vector3.UnitZ);
        // The time scale is read after this frame, so the dip has had a chance to apply.
        m_world.Host.Frame();

        // Each zombie has a body capsule and a head collider in reach: it still counts once.
        Assert.Equal(new[] { zombies }, m_barrelHits.Hits);
        Assert.Equal(dips ? HapticKind.MediumImpact : HapticKind.SoftImpact, Haptics().Last());
        Assert.Equal(dips, Time.TimeScale < 0.99f);
    }

    [Fact]
    public void AZombieFoundThroughTwoColliders_IsStruckAndCountedOnce()
    {
        m_world.Play();
        var barrel = TrapKit.Barrel<ExplosiveBarrel>(new Vector3(0f, 0.5f, 0f));
        barrel.SceneObject.SetActive(true);
        var zombie = m_world.Spawn(Team.ZOMBIE, new Vector3(2f, 0f, 0f));
        // A second solid collider on the zombie's layer, attached to its body (a shield, a bigger hit box).
        var extra = new SceneObject("Extra Hit Box");
        extra.Layer = Pawn.ZOMBIE_LAYER;
        extra.Transform.SetParent(zombie.Transform, worldPositionStays: false);
        extra.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        extra.AddComponent<SphereCollider>().Radius = 0.3f;
        m_world.Host.Frame();
        // Proves the setup first: two colliders attached to a body must lead back to this zombie,
        // or a count of one below would say nothing about double counting.
        Assert.Equal(2, Physics.OverlapSphere(barrel.Transform.Position, 5f, Pawn.PAWN_MASK, QueryTriggerInteraction.Ignore)
            .Count(c => c.AttachedRigidbody != null && c.SceneObject.GetComponentInParent<Pawn>() == zombie));

        barrel.Use(Vector3.UnitZ);

        Assert.Equal(new[] { 1 }, m_barrelHits.Hits);
        Assert.True(zombie.InRagdoll);
    }

    [Fact]
    public void ABarrelThatCannotBeShot_LightsItsFuseFromAChain_ButNeverGoesOff()
    {
        m_world.Play();
        var shot = TrapKit.Barrel<ExplosiveBarrel>(new Vector3(0f, 0.5f, 0f));
        // Three units is closer than the 4.5 at which a neighbour caught fire in the chain test,
        // so the blast does reach this barrel.
        var inert = TrapKit.Barrel<ExplosiveBarrel>(new Vector3(3f, 0.5f, 0f), canBeShot: false);
        shot.SceneObject.SetActive(true);
        inert.SceneObject.SetActive(true);
        m_world.Host.Frame();

        Assert.False(inert.ShouldDisplayHitMark());
        shot.Use(Vector3.UnitZ);
        // A whole second is twice the fuse, so a barrel that was going to explode would have done
        // so.
        m_world.Host.Seconds(1f);

        Assert.True(inert.IsFused);
        Assert.False(inert.HasExploded);
        Assert.True(EngineObject.IsAlive(inert.SceneObject));
        Assert.Single(m_barrelHits.Hits);
    }

    [Fact]
    public void AFallingBarrel_GoesOffOnceWhenItLands_EvenOnTwoThingsAtOnce()
    {
        var barrel = TrapKit.Barrel<FallingExplosiveBarrel>(new Vector3(0f, 3f, 0f));
        var box = barrel.GetComponent<SphereCollider>()!;
        box.Radius = 0.6f;
        var body = barrel.SceneObject.AddComponent<Rigidbody>();
        // Frozen constraints stand in for the rope: they hold the barrel in the air until the test
        // releases them.
        body.Constraints = RigidbodyConstraints.FreezeAll;
        barrel.Set("m_body", body);
        barrel.Set("m_impactMask", (LayerMask)(1 << 0));
        // The two crates stand half a unit to either side of the barrel's line of fall, so it
        // comes down on both, and two contacts must still give one explosion.
        foreach (var x in new[] { -0.5f, 0.5f })
        {
            var crate = new SceneObject("Crate");
            crate.Transform.Position = new Vector3(x, 0.5f, 0f);
            crate.AddComponent<BoxCollider>();
        }

        barrel.SceneObject.SetActive(true);
        m_world.Play();
        m_world.Host.Seconds(0.5f);
        // Play has run for half a second with the barrel hanging, so being in the air is not
        // enough to set it off.
        Assert.Empty(m_barrelHits.Hits);

        body.Constraints = RigidbodyConstraints.None;
        m_world.Host.Seconds(2f);

        Assert.True(barrel.HasExploded);
        Assert.Single(m_barrelHits.Hits);
    }

    [Fact]
    public void WithTheEndCameraActive_ABlowIsSilent_ButStillKills()
    {
        m_world.Play();
        m_world.Camera.IsEndGameCameraActive = true;
        var barrel = TrapKit.Barrel<ExplosiveBarrel>(new Vector3(0f, 0.5f, 0f));
        barrel.SceneObject.SetActive(true);
        var zombie = m_world.Spawn(Team.ZOMBIE, new Vector3(1f, 0f, 1f));
        m_world.Host.Frame();

        barrel.Use(Vector3.UnitZ);

        // No frame passes between the shot and these checks, so the kill comes from the Use call
        // itself, and the sound is missing rather than late.
        Assert.True(zombie.InRagdoll);
        Assert.False(m_world.Host.Played("explosion"));
    }
}
