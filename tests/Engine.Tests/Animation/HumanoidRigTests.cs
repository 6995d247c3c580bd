/*
 * Checks that clip names become humanoid poses and that the poses reach the limbs of a rig. The
 * tests build a rig through RigFixture, start a clip directly or through an Animator, let the
 * TestHost run for a set time, then read limb directions or the angles in CurrentPose. Time passes
 * only through the host, so a clip has no asserted effect until frames have run. Two theories need
 * no rig and call RigPoses directly.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Animation;

/// <summary>
/// Classes in one xunit collection do not run in parallel with each other, which keeps tests that
/// share the engine's current world apart.
/// </summary>
[Collection("Engine")]
public sealed class HumanoidRigTests : IDisposable
{
    private readonly TestHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Matching ignores case and finds a word inside a longer name, while the zombie flag is
    /// reported apart from the pose. "IsDefeated" holds the letters "eat" yet must give Scream,
    /// though "ZombieEating" gives Bite. An unknown name falls back to Idle.
    /// </summary>
    [Theory]
    [InlineData("SurvivorRun", RigClip.Run, false)]
    [InlineData("ZOMBIE_RUN", RigClip.Run, true)]
    [InlineData("ZombieIdle", RigClip.Idle, true)]
    [InlineData("FALL_LOOP", RigClip.Fall, false)]
    [InlineData("StandUp", RigClip.GetUp, false)]
    [InlineData("WakeUp", RigClip.GetUp, false)]
    [InlineData("ClimbLadder", RigClip.Climb, false)]
    [InlineData("JumpSurvivor", RigClip.Jump, false)]
    [InlineData("Victory", RigClip.Cheer, false)]
    [InlineData("Biting", RigClip.Bite, false)]
    [InlineData("ZombieEating", RigClip.Bite, true)]
    [InlineData("IsDefeated", RigClip.Scream, false)]
    [InlineData("Scream", RigClip.Scream, false)]
    [InlineData("Death", RigClip.Death, false)]
    [InlineData("HelpWave", RigClip.Wave, false)]
    [InlineData("HelicopterSit", RigClip.Sit, false)]
    [InlineData("anything else", RigClip.Idle, false)]
    public void ClipNames_MapToPoses(string clip, RigClip expected, bool zombie)
    {
        Assert.Equal(expected, RigPoses.Classify(clip, out var isZombie));
        Assert.Equal(zombie, isZombie);
    }

    [Fact]
    public void Run_SwingsArmsAndLegsInOppositePhase_ZombieArmsReachForward()
    {
        var rig = Build(out var parts);
        rig.PlayClip("run");
        m_host.Seconds(0.15f);
        var leftHand = RigFixture.Down(parts.LeftArm);
        var rightHand = RigFixture.Down(parts.RightArm);
        var leftFoot = RigFixture.Down(parts.LeftLeg);
        // A negative product means the two Z values have opposite signs: one limb points forward
        // while the other points back.
        Assert.True(leftHand.Z * rightHand.Z < 0f, "arms swing opposite ways");
        Assert.True(leftHand.Z * leftFoot.Z < 0f, "an arm swings against its leg");

        rig.PlayClip("ZombieRun");
        m_host.Seconds(0.1f);
        Assert.True(RigFixture.Down(parts.LeftArm).Z > 0.8f, "zombie arms point forward");
        Assert.True(RigFixture.Down(parts.RightArm).Z > 0.8f);
    }

    [Fact]
    public void Pose_FollowsTheAnimatorClip_AndBlendsCrossFades()
    {
        var rig = Build(out var parts);
        var animator = rig.SceneObject.AddComponent<Animator>();
        var controller = new AnimatorController();
        controller.AddState("Idle", 2f, loop: true);
        var cheer = controller.AddState("Cheer", 1f, loop: true);
        cheer.clip = "victory";
        animator.Controller = controller;
        rig.animator = animator;

        m_host.Frame();
        Assert.Equal(RigClip.Idle, rig.CurrentClip);
        Assert.True(RigFixture.Down(parts.RightArm).Y < -0.9f, "idle arms hang down");

        // After 0.25 s the 0.5 s fade is half done; the further 0.5 s takes it past its end.
        animator.CrossFade("Cheer", 0.5f);
        m_host.Seconds(0.25f);
        var halfway = rig.CurrentPose.rightArm.X;
        m_host.Seconds(0.5f);
        Assert.Equal(RigClip.Cheer, rig.CurrentClip);
        Assert.True(RigFixture.Down(parts.RightArm).Y > 0.8f, "cheering arms are up");
        // Angles are in degrees. The upper bound proves that the arm had already turned by 20 or
        // more at half time, so the fade had begun to show.
        Assert.InRange(halfway, rig.CurrentPose.rightArm.X - 20f, -20f);
    }

    [Fact]
    public void CrossFadeClip_WithoutAnAnimator_Blends()
    {
        var rig = Build(out _);
        rig.PlayClip("idle");
        m_host.Frame();
        rig.CrossFadeClip("death", 0.5f, startTime: 1f);
        m_host.Seconds(0.25f);
        // Half of the 0.5 s blend from idle towards a body angle of 85 gives about 42.5, inside
        // this range.
        Assert.InRange(rig.CurrentPose.body.X, 30f, 55f);
        m_host.Seconds(0.5f);
        Assert.Equal(85f, rig.CurrentPose.body.X, 0.01f);
        Assert.Equal(RigClip.Death, rig.CurrentClip);
    }

    [Fact]
    public void PosesAreRelativeToTheRestPose_AndWeightZeroKeepsIt()
    {
        var rig = Build(out var parts);
        parts.Head.LocalRotation = MathX.Euler(0f, 30f, 0f);
        // Build has already captured a rest pose, so the turned head must be captured again to
        // count as rest.
        rig.CaptureRestPose();
        rig.weight = 0f;
        rig.PlayClip("scream");
        m_host.Frames(5);
        MathAssert.SameRotation(MathX.Euler(0f, 30f, 0f), parts.Head.LocalRotation);
        Assert.Equal(new Vector3(0f, 1f, 0f), parts.Body.LocalPosition);
    }

    [Theory]
    [InlineData(35f, 0f, 0f)]
    [InlineData(-160f, 0f, 0f)]
    [InlineData(0f, 0f, 60f)]
    [InlineData(0f, 0f, -3.5f)]
    [InlineData(0f, 30f, 0f)]
    [InlineData(-80f, 0f, 15f)]
    [InlineData(0f, 0f, 0f)]
    public void BoneAngles_TurnAsTheEngineEulerRotation_Exactly(float x, float y, float z)
    {
        var expected = MathX.Euler(x, y, z);
        var rotation = RigPoses.Rotation(new Vector3(x, y, z));
        // Components are compared without a tolerance, so a quaternion of opposite sign fails
        // although it describes the same rotation.
        Assert.Equal((expected.X, expected.Y, expected.Z, expected.W), (rotation.X, rotation.Y, rotation.Z, rotation.W));
    }

    private static HumanoidRig Build(out (Transform Body, Transform Head, Transform LeftArm, Transform RightArm, Transform LeftLeg, Transform RightLeg) parts) =>
        RigFixture.Build(out parts);
}
