/*
 * Puts pawns into the states they can be pooled in, such as ragdoll, fall, bridge drop, dissolve
 * or waiting to spawn, and checks that nothing of that state survives. Most tests follow one path:
 * spawn through CrowdWorld, change the state, assert that it took hold, then call Reuse and
 * compare the result with AssertAlive. The middle assertion matters, since without it a change
 * that did nothing would pass as a good reset. The remaining tests cover Unspawn, the reset done
 * on disabling, and aiming at a first waypoint.
 */
using System.Numerics;
using Engine;
using QuenLib;

namespace Game.Tests.Pawns;

/// <summary>Pawns going back to their pools in any state and coming out of them alive.</summary>
[Collection("Engine")]
public sealed class PawnLifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so no pawn or
    /// pool carries over; Dispose then takes the world down.
    /// </summary>
    private readonly CrowdWorld m_world = new(poolSize: 1);

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// The state a pawn must have when it leaves the pool, whatever it went in with. The range
    /// trigger is expected on, so this does not fit a pawn already set up as a zombie, whose
    /// trigger is off.
    /// </summary>
    private static void AssertAlive(Pawn pawn)
    {
        Assert.False(pawn.InRagdoll);
        Assert.False(pawn.SkeletonRoot!.SceneObject.ActiveSelf);
        Assert.True(pawn.MainCollider!.Enabled);
        Assert.True(pawn.RangeEnabled);
        Assert.True(pawn.Animator!.Enabled);
        Assert.True(pawn.Agent!.IsDriven);
        Assert.True(pawn.Body!.IsKinematic);
        Assert.True(pawn.Body.UseGravity);
        Assert.True(pawn.Body.DetectCollisions);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, pawn.Body.Constraints);
        Assert.Equal(Pawn.DEFAULT_LIFE, pawn.Life);
        Assert.Equal(EffectType.NONE, pawn.EffectType);
        Assert.Equal(AnimationBlockType.NONE, pawn.AnimationBlockType);
        Assert.Equal(1f, pawn.Dissolve);
    }

    [Fact]
    public void ADeadPawn_IsARagdollWithItsLiveParts_Off_AndComesBackFromItsPoolAlive()
    {
        var pawn = m_world.Spawn(Team.SURVIVOR, Vector3.Zero);
        var crowd = m_world.Host.World.GetSystem<CrowdSystem>();
        var found = new List<CrowdAgent>();
        m_world.Host.Frame();
        crowd.QueryRange(Vector3.Zero, 1f, 1 << Pawn.SURVIVOR_LAYER, found);
        // This is the control for the query after death: an empty result there means something
        // because the same query finds the pawn here.
        Assert.Equal(new[] { pawn.Agent }, found);

        pawn.SetDissolve(0.4f);
        pawn.SetRagdollEnabled(true, false, true, false, false);
        // No frame runs between the death and this query, so the agent must leave the crowd at
        // once. The list still holds the earlier hit, so the query also has to clear it before
        // filling it.
        crowd.QueryRange(Vector3.Zero, 1f, 1 << Pawn.SURVIVOR_LAYER, found);
        Assert.Empty(found);

        Assert.True(pawn.InRagdoll);
        Assert.True(pawn.SkeletonRoot!.SceneObject.ActiveSelf);
        Assert.False(pawn.MainCollider!.Enabled);
        Assert.False(pawn.Animator!.Enabled);
        Assert.False(pawn.Agent!.IsDriven);
        // In this kind of death the pawn's own body stays kinematic and the eleven ragdoll bodies
        // do the moving; a whole fall, tested further down, is the reverse.
        Assert.True(pawn.Body!.IsKinematic);
        Assert.Equal(11, pawn.RagdollBodies.Length);
        Assert.DoesNotContain(pawn, m_world.Crowd.GetPawnsInTeam(Team.SURVIVOR));

        AssertAlive(m_world.Reuse(pawn));
    }

    [Fact]
    public void Dissolve_GoesThroughEachRenderersPropertyBlock_NeverTheSharedSkin_AndIsClearedWhenReused()
    {
        var pawn = m_world.Spawn(Team.SURVIVOR, Vector3.Zero);
        // A second pawn with the same skin shows whether the dissolve leaks: it must end up
        // without any property block.
        var other = m_world.Spawn(Team.SURVIVOR, new Vector3(2f, 0f, 0f));
        var renderers = pawn.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var block = new MaterialPropertyBlock();

        pawn.SetDissolve(0.4f);

        Assert.Equal(0.4f, pawn.Dissolve);
        // GetPropertyBlock fills the block it is given, so one block serves for all the renderers,
        // including those on inactive children.
        Assert.All(renderers, r =>
        {
            r.GetPropertyBlock(block);
            Assert.Equal(0.4f, block.GetFloat(ShaderProperties.Dissolve));
        });
        Assert.False(other.GetComponentsInChildren<MeshRenderer>()[0].HasPropertyBlock);
        // The skin material is shared, so a dissolve value written to it would show on the other
        // pawns that wear it.
        Assert.False(pawn.SkinMaterial!.HasProperty(ShaderProperties.DissolveName));

        m_world.Reuse(pawn);
        Assert.Equal(1f, pawn.Dissolve);
        // Resetting the value to 1 inside the blocks is not enough; the blocks themselves have to
        // be gone.
        Assert.All(renderers, r => Assert.False(r.HasPropertyBlock));
    }

    [Theory]
    [InlineData(SpawnType.SLEEP)]
    [InlineData(SpawnType.CLIMB)]
    public void APawnPooledWhileWaitingWithItsCollidersOff_ComesBackAlive(SpawnType spawnType)
    {
        var template = m_world.Crowd.GetTemplateForTeam(Team.ZOMBIE)!;
        var pawn = MasterPool.RetrieveObject<Pawn>(template);
        pawn.OriginalTemplate = template;
        // The spawn type has to be set before the object is activated, because activation is what
        // applies the waiting state: colliders off, agent undriven, body frozen. That is why this
        // test retrieves the pawn by hand instead of calling Spawn.
        pawn.SpawnType = spawnType;
        pawn.SceneObject.SetActive(true);
        Assert.False(pawn.MainCollider!.Enabled);
        Assert.False(pawn.RangeEnabled);
        Assert.False(pawn.Agent!.IsDriven);
        Assert.Equal(RigidbodyConstraints.FreezeAll, pawn.Body!.Constraints);
        Assert.Equal(AnimationBlockType.SPAWNING, pawn.AnimationBlockType);

        var again = m_world.Reuse(pawn);
        // If the spawn type stayed at SLEEP or CLIMB, the next activation would freeze the pawn
        // again.
        Assert.Equal(SpawnType.DEFAULT, again.SpawnType);
        AssertAlive(again);
    }

    [Fact]
    public void APawnPooledAfterAFallOrABridgeDrop_OrAsAZombie_ComesBackAlive()
    {
        var falling = m_world.Spawn(Team.SURVIVOR, Vector3.Zero);
        // The second flag makes the pawn fall whole: its main collider stays on and its own body
        // becomes dynamic, so the reset has to make the body kinematic again.
        falling.SetRagdollEnabled(true, true, false, false, false);
        Assert.True(falling.MainCollider!.Enabled);
        Assert.False(falling.Body!.IsKinematic);
        AssertAlive(m_world.Reuse(falling));

        var dropped = m_world.Spawn(Team.SURVIVOR, Vector3.Zero);
        // The last flag is the bridge drop, which turns the body's gravity off; left that way, a
        // reused pawn would fail the UseGravity check in AssertAlive.
        dropped.SetRagdollEnabled(true, false, false, false, true);
        Assert.False(dropped.Body!.UseGravity);
        AssertAlive(m_world.Reuse(dropped));

        // A zombie has its range trigger off; the same object let out as a survivor needs it again.
        var zombie = m_world.Spawn(Team.ZOMBIE, Vector3.Zero);
        Assert.False(zombie.RangeEnabled);
        var survivor = m_world.Reuse(zombie);
        AssertAlive(survivor);
        survivor.SetupPawn(Team.SURVIVOR, null, 0);
        Assert.True(survivor.RangeEnabled);
    }

    [Fact]
    public void Unspawn_TakesALivePawnOutOfTheCrowd_AndBackToItsPool_APlacedOneIsOnlyDeactivated()
    {
        var pawn = m_world.Spawn(Team.SURVIVOR, Vector3.Zero);
        m_world.Spawn(Team.ZOMBIE, new Vector3(3f, 0f, 0f));
        pawn.Unspawn();
        Assert.Empty(m_world.Crowd.GetPawnsInTeam(Team.SURVIVOR));
        Assert.False(pawn.SceneObject.ActiveSelf);
        Assert.Contains(pawn, MasterPool.GetAllObjectsInPool(pawn.OriginalTemplate!));

        var level = new SceneObject("Level");
        // This pawn is instantiated under the level and not taken from MasterPool, so Unspawn has
        // no pool to return it to and must leave its parent alone.
        var placed = EngineObject.Instantiate(m_world.Skin.SurvivorTemplate!, level.Transform);
        m_world.Host.Frame();
        placed.Unspawn();
        Assert.False(placed.SceneObject.ActiveSelf);
        Assert.Same(level.Transform, placed.Transform.Parent);
    }

    [Fact]
    public void Disabling_PutsTheSkeletonBackInTheTemplatesPose_AndClearsWhatTheSpawnersSet()
    {
        var pawn = m_world.Spawn(Team.ZOMBIE, Vector3.Zero);
        pawn.SetRagdollEnabled(true, false, false, false, false);
        var hips = pawn.SkeletonRoot!.GetChild(0);
        // Both a position and a rotation are disturbed, on two different bones, so a reset that
        // restores just the hips or just one of the two values fails.
        hips.LocalPosition += new Vector3(1f, -0.6f, 2f);
        hips.GetChild(0).LocalRotation = Quaternion.CreateFromYawPitchRoll(1f, 0.5f, 0f);
        pawn.OverrideWayPoint = new SceneObject("Point").AddComponent<WayPoint>();
        pawn.ZombieClimbDirection = Vector3.UnitX;
        pawn.IsBeingSpawnedByWallSpawner = true;

        // The object is switched off without going through the pool, which proves that disabling
        // does the reset by itself.
        pawn.SceneObject.SetActive(false);

        var template = pawn.OriginalTemplate!.SkeletonRoot!.GetChild(0);
        Assert.Equal(template.LocalPosition, hips.LocalPosition);
        Assert.Equal(template.GetChild(0).LocalRotation, hips.GetChild(0).LocalRotation);
        Assert.Null(pawn.OverrideWayPoint);
        // The climb direction goes back to straight up, not to zero; the test set it to UnitX so
        // that the change can be seen.
        Assert.Equal(Vector3.UnitY, pawn.ZombieClimbDirection);
        Assert.False(pawn.IsBeingSpawnedByWallSpawner);
    }

    [Fact]
    public void SetupWithAWaypoint_AimsAtItsOwnPointInTheWaypointsCircle()
    {
        var point = new SceneObject("Point");
        point.Transform.Position = new Vector3(0f, 0f, 20f);
        var waypoint = point.AddComponent<WayPoint>();
        var pawn = m_world.Spawn(Team.SURVIVOR, Vector3.Zero, firstWaypoint: waypoint);

        Assert.Same(waypoint, pawn.TargetWayPoint);
        Assert.Same(waypoint, pawn.LastWayPoint);
        Assert.True(pawn.HasTargetWaypoint);
        // The offset is a point in the ground plane, its Y used as world Z. With an offset of
        // (0.3, -0.4) and the waypoint at (0, 0, 20), the pawn aims at (0.3, 0, 19.6).
        var expected = waypoint.Position + new Vector3(pawn.Offset.X, 0f, pawn.Offset.Y);
        Assert.Equal(expected, pawn.CurrentTargetPoint);
        Assert.Equal(1f, pawn.CurrentDir.Length(), 3);
        // The offset is at most 1 long and the waypoint is 20 away, so even a fully sideways
        // offset leaves Z near 0.998.
        Assert.True(pawn.CurrentDir.Z > 0.9f);
    }
}
