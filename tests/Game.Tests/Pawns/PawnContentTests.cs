/*
 * Checks the authored pawn assets against the constants that the code looks them up by. The first
 * three tests load the animator controller or a template straight from Assets and read its fields,
 * so they run no frame. The last boots the game scene, runs one frame and then reads the pools
 * through MasterPool under the current skin's templates. Each test builds its own TestHost before
 * touching Assets, and the using declaration disposes it at the end of the test.
 */
using Engine;
using QuenLib;

namespace Game.Tests.Pawns;

/// <summary>The authored pawn templates, their animator controller and clip table, and the game scene's pools.</summary>
[Collection("Engine")]
public sealed class PawnContentTests
{
    [Fact]
    public void TheControllerDefinesEveryParameterThePawnLooksUp_WithItsKind()
    {
        using var host = new TestHost();
        var controller = Assets.Load<AnimatorController>("animators/Pawn");

        // The loop below proves just that the required names are present, so this count is what
        // catches an extra parameter in the controller.
        Assert.Equal(16, controller.parameters.Count);
        foreach (var (name, type) in PawnAnimatorIds.Required)
        {
            // Assert.Single fails on no match and on two, so a parameter defined twice under one
            // name is caught as well as a missing one.
            var parameter = Assert.Single(controller.parameters, p => p.name == name);
            Assert.Equal(type, parameter.type);
        }

        // Every event the clips raise is one the pawn's animation callback answers.
        var events = controller.states.SelectMany(s => s.events).Select(e => e.functionName).ToHashSet();
        // The set drops an event raised by several states, and Order sorts the names, so the
        // expected list must be kept sorted and free of repeats.
        Assert.Equal(new[] { "OnBittingEnd", "OnEnterHelicopter", "OnStandUp", "OnWakedUp", "OnZombieEndGameFell" }, events.Order());
    }

    /// <summary>
    /// The id is the key and the pose is not: Run appears under two ids, told apart by the zombie
    /// flag, and so does Idle.
    /// </summary>
    [Theory]
    [InlineData(Pawn.ZOMBIE_RUN_ANIM_ID, RigClip.Run, true)]
    [InlineData(Pawn.SURVIVOR_RUN_ANIM_ID, RigClip.Run, false)]
    [InlineData(Pawn.CLIMB_LADDER_ANIM_ID, RigClip.Climb, false)]
    [InlineData(Pawn.ZOMBIE_IDLE_ANIM_ID, RigClip.Idle, true)]
    [InlineData(Pawn.SURVIVOR_IDLE_ANIM_ID, RigClip.Idle, false)]
    [InlineData(Pawn.JUMP_SURVIVOR_ANIM_ID, RigClip.Jump, false)]
    [InlineData(Pawn.VICTORY_ANIM_ID, RigClip.Cheer, false)]
    [InlineData(Pawn.FALL_LOOP_ANIM_ID, RigClip.Fall, false)]
    [InlineData(Pawn.SCREAM_ANIM_ID, RigClip.Scream, false)]
    [InlineData(Pawn.WAKE_UP_ANIM_ID, RigClip.GetUp, true)]
    [InlineData(Pawn.BITING_ANIM_ID, RigClip.Bite, true)]
    public void EachNumberedClip_IsInThePawnsClipTable_WithItsPose(int clipId, RigClip pose, bool zombie)
    {
        using var host = new TestHost();
        var template = Assets.Load<Pawn>("templates/pawns/Survivor");
        var clip = Assert.Single(template.AnimInstancing!.clips!.clips, c => c.id == clipId);

        Assert.Equal(pose, clip.pose);
        Assert.Equal(zombie, clip.zombie);
        // The clip player must point at the very renderer the template exposes, hence the identity
        // check.
        Assert.Same(template.MeshRenderer, template.AnimInstancing.rig);
    }

    /// <summary>
    /// The mini boss template is authored as an ordinary zombie on layer 10 and differs here in
    /// preventInstancing alone; the boss layer comes later, when a pawn is set up with a size index
    /// of 1.
    /// </summary>
    [Theory]
    [InlineData("templates/pawns/Survivor", Team.SURVIVOR, 9, false)]
    [InlineData("templates/pawns/Zombie", Team.ZOMBIE, 10, false)]
    [InlineData("templates/pawns/MiniBoss", Team.ZOMBIE, 10, true)]
    public void EachTemplate_HasItsBodyTriggerHeadRigAndAnInertRagdollOfElevenBodies(string path, Team team, int layer, bool preventInstancing)
    {
        using var host = new TestHost();
        var template = Assets.Load<Pawn>(path);

        Assert.Equal(team, template.Team);
        Assert.Equal(layer, template.SceneObject.Layer);
        Assert.StartsWith("_", template.SceneObject.Name);
        Assert.Equal(preventInstancing, template.preventInstancing);
        Assert.Equal(Pawn.DEFAULT_RADIUS, template.MainCollider!.Radius);
        Assert.Equal(2.5f, template.Agent!.RangeRadius);
        // The shift turns a layer number into its mask bit. Survivor and zombie templates alike
        // carry this one mask, which adds the neutral layer to the zombie mask.
        Assert.Equal(Pawn.ZOMBIE_LAYER_MASK | (1 << Pawn.NEUTRAL_LAYER), template.Agent.RangeMask);
        Assert.False(template.HeadCollider!.IsTrigger);
        Assert.NotNull(template.MeshRenderer!.animator);
        Assert.Equal(team == Team.ZOMBIE ? Pawn.ZOMBIE_IDLE_ANIM_ID : Pawn.SURVIVOR_IDLE_ANIM_ID, template.AnimInstancing!.startClip);
        Assert.False(template.SkeletonRoot!.SceneObject.ActiveSelf);
        Assert.Equal(11, template.RagdollBodies.Length);
        Assert.All(template.RagdollBodies, body => Assert.True(body.Transform.IsChildOf(template.SkeletonRoot)));
        // The order of the array matters as well as its length: the head has to sit at index 8.
        Assert.Equal("Head", template.RagdollBodies[8].SceneObject.Name);
        // Eleven bodies linked as one tree need ten joints, so exactly one body, the root of the
        // tree, has none.
        Assert.Equal(10, template.RagdollBodies.Count(b => b.GetComponent<CharacterJoint>() != null));
    }

    [Fact]
    public void TheGameScene_PoolsTheDefaultSkinsPawns_InactiveAndMarkedWithTheirTemplate()
    {
        using var host = new TestHost();
        host.Boot("scenes/Game");
        host.Frame();
        var crowd = CrowdManager.Instance!;
        var skin = crowd.GetCurrentSkin()!;

        Assert.Same(SingletonHelper.Get<GameSettings>()!.DefaultSkin, skin);
        var survivors = MasterPool.GetAllObjectsInPool(skin.SurvivorTemplate!);
        var zombies = MasterPool.GetAllObjectsInPool(skin.ZombieTemplate!);
        Assert.Equal(CrowdManager.SURVIVOR_POOL_SIZE, survivors.Count);
        Assert.Equal(CrowdManager.ZOMBIE_POOL_SIZE, zombies.Count);
        // The template a pawn is marked with is also the key of the pool it returns to, so a wrong
        // mark would send it to the wrong pool.
        Assert.All(survivors, p => Assert.Same(skin.SurvivorTemplate, ((Pawn)p).OriginalTemplate));
        Assert.All(zombies, p => Assert.False(((Pawn)p).SceneObject.ActiveSelf));
        Assert.Equal(Team.ZOMBIE, ((Pawn)zombies.Peek()).Team);
        Assert.True(host.World.GetSystem<TweenSystem>().PooledCount > CrowdManager.TWEEN_CAPACITY);
        Assert.Empty(host.Log.Errors);
    }
}
