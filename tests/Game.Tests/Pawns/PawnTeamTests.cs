/*
 * Checks what a pawn's team decides, namely its crowd set, layer, material, range trigger and
 * speed, and what becomes of these when the team changes. UpdateTeam normally converts the pawn in
 * place and returns it, but under a REPLACE skin it returns a different pawn from the zombie
 * template and pools the survivor, so a caller must go on with the returned pawn. The other tests
 * cover the mini boss, the choice between clip player and full rig, and what enabling a pawn does
 * or leaves alone.
 */
using System.Numerics;
using Engine;
using Korvalet;
using QuenLib;

namespace Game.Tests.Pawns;

/// <summary>
/// Classes in one xUnit collection run one after another, which matters because these tests work on
/// static state such as MasterPool, SingletonHelper and PawnInstancing.UseInstancing.
/// </summary>
[Collection("Engine")]
public sealed class PawnTeamTests : IDisposable
{
    private readonly CrowdWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    private CrowdManager Crowd => m_world.Crowd;

    [Fact]
    public void TheGameplayLayersAreNamed_AndTheMasksHoldTheirLayers()
    {
        Assert.Equal(
            new[] { "Survivor", "Zombie", "Neutral", "BulletHole", "PawnAnimation", "Boss", "LastSurvivor" },
            new[] { 9, 10, 11, 14, 20, 23, 24 }.Select(LayerMask.LayerToName));
        m_world.Spawn(Team.SURVIVOR, Vector3.Zero);

        Assert.Equal((1 << 9) | (1 << 10) | (1 << 11) | (1 << 20) | (1 << 23), Pawn.PAWN_MASK);
        // The two masks overlap without one holding the other: layer 24 is in this one but not in
        // the pawn mask, while layers 9, 11 and 20 are just in the pawn mask.
        Assert.Equal((1 << 10) | (1 << 23) | (1 << 24), Pawn.ZOMBIE_LAYER_MASK);
        Assert.Equal(new[] { 9, 10, 11 }, Pawn.LAYER_FOR_TEAM);

        // Bullet holes and animation colliders touch nothing; pawns touch each other and the ground.
        Assert.True(Physics.GetIgnoreLayerCollision(14, 0));
        Assert.True(Physics.GetIgnoreLayerCollision(20, 9));
        Assert.True(Physics.GetIgnoreLayerCollision(20, 20));
        Assert.False(Physics.GetIgnoreLayerCollision(9, 10));
        Assert.False(Physics.GetIgnoreLayerCollision(11, 0));
        Assert.False(Physics.GetIgnoreLayerCollision(23, 24));
    }

    [Theory]
    [InlineData(Team.SURVIVOR, 9, true, "Survivor")]
    [InlineData(Team.ZOMBIE, 10, false, "Zombie")]
    [InlineData(Team.STUCK_SURVIVOR, 11, true, "Neutral")]
    public void Setup_PutsThePawnInItsTeamsSet_OnItsLayer_InItsColour(Team team, int layer, bool rangeTrigger, string material)
    {
        var pawn = m_world.Spawn(team, Vector3.Zero);

        Assert.Equal(team, pawn.Team);
        Assert.Equal(layer, pawn.SceneObject.Layer);
        Assert.Equal(rangeTrigger, pawn.RangeEnabled);
        Assert.True(pawn.MainCollider!.Enabled);
        Assert.Same(Assets.Load<Material>("materials/pawns/" + material), pawn.SkinMaterial);
        Assert.Equal(team == Team.ZOMBIE, pawn.Animator!.GetBool("IsZombie"));
        // Looks into all three team sets, so a pawn that is added to its own set but also left in
        // another one fails.
        for (var t = 0; t < 3; t++)
        {
            Assert.Equal(t == (int)team, Crowd.GetPawnsInTeam((Team)t).Contains(pawn));
        }
    }

    [Fact]
    public void TurningASurvivor_MovesItToTheZombies_WithTheZombiesLookLayerAndSpeed()
    {
        var pawn = m_world.Spawn(Team.SURVIVOR, Vector3.Zero);
        // The second survivor serves twice: its collider is the target that the conversion must
        // clear, and it is the one survivor still counted at the end.
        var other = m_world.Spawn(Team.SURVIVOR, new Vector3(3f, 0f, 0f));
        // Survivors move at about 3 and zombies at about 4, each within 0.1, so the two ranges
        // cannot overlap and a speed left unchanged by the conversion is caught.
        Assert.InRange(pawn.Speed, 2.9f, 3.1f);
        Assert.InRange(pawn.Animator!.GetFloat("AnimSpeed"), 1f, 1.15f);
        pawn.TargetsInRange.Add(other.MainCollider!);

        var role = pawn.UpdateTeam(Team.ZOMBIE, isInitialSetup: false, changeAppearance: true);

        // Without a REPLACE skin the conversion happens in place, so the returned pawn is the same
        // object.
        Assert.Same(pawn, role);
        Assert.Equal(Team.ZOMBIE, pawn.Team);
        Assert.Equal(Pawn.ZOMBIE_LAYER, pawn.SceneObject.Layer);
        Assert.Same(Assets.Load<Material>("materials/pawns/Zombie"), pawn.SkinMaterial);
        Assert.False(pawn.RangeEnabled);
        Assert.Empty(pawn.TargetsInRange);
        Assert.InRange(pawn.Speed, 3.9f, 4.1f);
        Assert.InRange(pawn.Animator.GetFloat("AnimSpeed"), 1.2f, 1.35f);
        Assert.Equal((int)Team.ZOMBIE, pawn.AnimInstancing!.Variant);
        Assert.DoesNotContain(pawn, Crowd.GetPawnsInTeam(Team.SURVIVOR));
        Assert.Contains(pawn, Crowd.GetPawnsInTeam(Team.ZOMBIE));
        Assert.Equal(1, Crowd.GetPawnCountInTeam(Team.SURVIVOR));
    }

    [Fact]
    public void TheLastSurvivorsConversion_KeepsItsLook_WhenAskedNotToChangeIt()
    {
        var pawn = m_world.Spawn(Team.SURVIVOR, Vector3.Zero);
        // Turning changeAppearance off holds back the material alone; the pawn still moves to the
        // zombie layer.
        pawn.UpdateTeam(Team.ZOMBIE, isInitialSetup: false, changeAppearance: false);

        Assert.Same(Assets.Load<Material>("materials/pawns/Survivor"), pawn.SkinMaterial);
        Assert.Equal(Pawn.ZOMBIE_LAYER, pawn.SceneObject.Layer);
    }

    [Fact]
    public void TheSameTeamAgain_ReturnsThePawnAndLeavesTheCrowdAlone()
    {
        var pawn = m_world.Spawn(Team.SURVIVOR, Vector3.Zero);
        // Taking the pawn out of its set by hand makes a repeated setup visible, because setting
        // it up again would put it back.
        Crowd.GetPawnsInTeam(Team.SURVIVOR).Remove(pawn);
        var speed = pawn.Speed;

        Assert.Same(pawn, pawn.UpdateTeam(Team.SURVIVOR, isInitialSetup: false, changeAppearance: true));
        Assert.Empty(Crowd.GetPawnsInTeam(Team.SURVIVOR));
        // The comparison is exact on purpose: a speed chosen anew could still lie between 2.9 and
        // 3.1 and would pass a range check.
        Assert.Equal(speed, pawn.Speed);
    }

    [Fact]
    public void UnderAReplaceSkin_AZombieCloneTakesTheSurvivorsPlace_AndTheSurvivorGoesBackToItsPool()
    {
        // Templates and materials are those of the world's own skin, so the conversion type is
        // what makes the outcome differ from the in-place tests.
        var replace = new RSkinItem
        {
            SurvivorTemplate = m_world.Skin.SurvivorTemplate,
            ZombieTemplate = m_world.Skin.ZombieTemplate,
            SkinConverionType = SkinConversionType.REPLACE,
            PawnMaterials = m_world.Skin.PawnMaterials,
        };
        Crowd.OnSkinChanged(SkinCategory.PAWN_SKIN, replace);
        m_world.Play();
        var survivor = m_world.Spawn(Team.SURVIVOR, new Vector3(2f, 0f, 5f));
        // A second survivor keeps the level going once the first is converted, which the INGAME
        // check at the end depends on.
        m_world.Spawn(Team.SURVIVOR, new Vector3(-2f, 0f, 5f));
        var kills = 0;
        // Counts kill events, because swapping one pawn for another must not be reported as a
        // zombie's death.
        Crowd.OnZombieKilled += _ => kills++;

        var clone = survivor.UpdateTeam(Team.ZOMBIE, isInitialSetup: false, changeAppearance: true);

        Assert.NotSame(survivor, clone);
        Assert.Same(m_world.Skin.ZombieTemplate, clone.OriginalTemplate);
        Assert.Equal(Team.ZOMBIE, clone.Team);
        Assert.Equal(Pawn.ZOMBIE_LAYER, clone.SceneObject.Layer);
        // The survivor is already inactive and pooled here, but its transform and direction still
        // hold their last values, so they can be compared with the clone's.
        Assert.Equal(survivor.Transform.Position, clone.Transform.Position);
        Assert.Equal(survivor.CurrentDir, clone.CurrentDir);
        Assert.Contains(clone, Crowd.GetPawnsInTeam(Team.ZOMBIE));
        Assert.False(survivor.SceneObject.ActiveSelf);
        Assert.Contains(survivor, MasterPool.GetAllObjectsInPool(m_world.Skin.SurvivorTemplate!));
        foreach (var set in Crowd.PawnSets)
        {
            Assert.DoesNotContain(survivor, set);
        }

        Assert.Equal(0, kills);
        Assert.Equal(QEGameState.INGAME, m_world.Game.State);
    }

    [Fact]
    public void AMiniBoss_IsScaledSlowerToKillOnTheBossLayer_AndComesBackNormalFromItsPool()
    {
        SingletonHelper.Get<SaveManager>()!.MainData.Level = 25;
        var boss = m_world.Spawn(Team.ZOMBIE, Vector3.Zero, sizeIndex: 1);

        Assert.Equal(1, boss.SizeIndex);
        Assert.Equal(new Vector3(3f), boss.Transform.LocalScale);
        Assert.Equal(15f, boss.Life);
        Assert.Equal(15f, boss.MaxLife);
        Assert.Equal(Pawn.BOSS_RADIUS, boss.MainCollider!.Radius);
        // The collider's radius is local and grows with the transform's scale, while the agent's
        // size is in world units and has to be multiplied itself: a scale of 3 turns the normal
        // height of 2 into 6.
        Assert.Equal((Pawn.BOSS_RADIUS * 3f, 6f), (boss.Agent!.Radius, boss.Agent.Height));
        Assert.Equal(Pawn.BOSS_LAYER, boss.SceneObject.Layer);
        Assert.Equal(InstancingMode.FORCE_OFF, boss.InstancingMode);
        // A mini boss is 5 percent faster than an ordinary zombie, which gives a range of about
        // 4.1 to 4.3.
        Assert.InRange(boss.Speed, 3.9f * 1.05f, 4.1f * 1.05f);
        Assert.True(boss.UsesFullRig);
        Assert.False(boss.AnimInstancing!.Enabled);

        // Switching the object off and on is enough to undo the boss setup, with no call to the
        // pool or to SetupPawn.
        boss.SceneObject.SetActive(false);
        boss.SceneObject.SetActive(true);
        Assert.Equal(0, boss.SizeIndex);
        Assert.Equal(Vector3.One, boss.Transform.LocalScale);
        Assert.Equal(Pawn.DEFAULT_RADIUS, boss.MainCollider.Radius);
        Assert.Equal((Pawn.DEFAULT_RADIUS, 2f), (boss.Agent.Radius, boss.Agent.Height));
        Assert.Equal(Pawn.DEFAULT_LIFE, boss.Life);
        Assert.Equal(InstancingMode.AUTO, boss.InstancingMode);
    }

    [Fact]
    public void InstancingMode_SwitchesBetweenTheClipPlayerAndTheFullRig_UnderItsRules()
    {
        var pawn = m_world.Spawn(Team.SURVIVOR, Vector3.Zero);
        Assert.Equal(InstancingMode.AUTO, pawn.InstancingMode);
        Assert.True(pawn.AnimInstancing!.Enabled);
        // The renderer takes its pose from the clip player while one is attached; on the full rig
        // the player is disabled and this reference is null.
        Assert.Same(pawn.AnimInstancing, pawn.MeshRenderer!.Player);
        Assert.False(pawn.UsesFullRig);

        pawn.UpdateInstancingMode(InstancingMode.FORCE_OFF, preventIfForceOff: false);
        Assert.False(pawn.AnimInstancing.Enabled);
        Assert.Null(pawn.MeshRenderer.Player);
        Assert.True(pawn.UsesFullRig);

        // Once on the full rig, a request that respects it stays there; one that does not goes back.
        pawn.UpdateInstancingMode(InstancingMode.AUTO, preventIfForceOff: true);
        Assert.Equal(InstancingMode.FORCE_OFF, pawn.InstancingMode);
        pawn.UpdateInstancingMode(InstancingMode.FORCE_ON, preventIfForceOff: false);
        Assert.Equal(InstancingMode.FORCE_ON, pawn.InstancingMode);
        Assert.True(pawn.AnimInstancing.Enabled);

        // A dead pawn only ever goes to the full rig; so does everyone without instancing.
        pawn.SetRagdollEnabled(true, false, false, false, false);
        // The pawn was on FORCE_ON just before, so dying overrides even a forced choice.
        Assert.Equal(InstancingMode.FORCE_OFF, pawn.InstancingMode);
        pawn.UpdateInstancingMode(InstancingMode.AUTO, preventIfForceOff: false);
        Assert.Equal(InstancingMode.FORCE_OFF, pawn.InstancingMode);

        // The switch is thrown before the spawn so that the new pawn starts on the full rig; the
        // AUTO request after it is refused although preventIfForceOff is false.
        PawnInstancing.UseInstancing = false;
        var plain = m_world.Spawn(Team.ZOMBIE, new Vector3(4f, 0f, 0f));
        Assert.Equal(InstancingMode.FORCE_OFF, plain.InstancingMode);
        plain.UpdateInstancingMode(InstancingMode.AUTO, preventIfForceOff: false);
        Assert.Equal(InstancingMode.FORCE_OFF, plain.InstancingMode);
    }

    [Fact]
    public void APawnPlacedInALevel_SetsItselfUpFromItsAuthoredTeam_APooledOneWaits()
    {
        var level = new SceneObject("Level");
        // The pawn is instantiated directly under the level, and the next frame is enough for it
        // to join its team without a call to SetupPawn.
        var placed = EngineObject.Instantiate(m_world.Skin.ZombieTemplate!, level.Transform);
        m_world.Host.Frame();
        Assert.Contains(placed, Crowd.GetPawnsInTeam(Team.ZOMBIE));
        Assert.Equal(Pawn.ZOMBIE_LAYER, placed.SceneObject.Layer);

        var pooled = MasterPool.RetrieveObject<Pawn>(m_world.Skin.SurvivorTemplate!);
        // Activating a pawn from the pool must not enter it in any set, since its team is not
        // decided until SetupPawn is called.
        pooled.SceneObject.SetActive(true);
        foreach (var set in Crowd.PawnSets)
        {
            Assert.DoesNotContain(pooled, set);
        }
    }

    [Fact]
    public void EveryEnablingDrawsANewOffset_TheDespawnRollsLastForTheObjectsLife()
    {
        var pawn = m_world.Spawn(Team.SURVIVOR, Vector3.Zero);
        // These three are kept as one tuple so that a single comparison after the next enabling
        // shows whether any of them was rolled again.
        var rolls = (pawn.CanDespawn, pawn.CanDespawnOutOfCamera, pawn.RagdollTimerSpeed);
        var offset = pawn.Offset;
        Assert.InRange(pawn.RagdollTimerSpeed, 0.8f, 1f);
        // Comparing the squared length with 1 tests that the offset lies in the unit circle
        // without needing a square root.
        Assert.True(offset.LengthSquared() <= 1f);

        pawn.SceneObject.SetActive(false);
        pawn.SceneObject.SetActive(true);

        Assert.Equal(rolls, (pawn.CanDespawn, pawn.CanDespawnOutOfCamera, pawn.RagdollTimerSpeed));
        Assert.NotEqual(offset, pawn.Offset);
    }
}
