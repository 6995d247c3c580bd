/*
 * Tests the player that poses a humanoid rig from a table of baked clips, mostly by comparing
 * bones with RigPoses evaluated at the same time. Build makes a rig with a player on it and hands
 * it the shared table; a test then plays a clip by number, steps the host and reads the bones, the
 * frame counter or the log. The player and an Animator can compete for one rig, so handing over
 * control is tested as well. The expected numbers rest on the host stepping at 60 frames a second
 * and on clips being baked at 30 unless set otherwise.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

[Collection("Engine")]
public sealed class ClipPlayerTests : IDisposable
{
    /// <summary>
    /// These numbers must match the ids put into the table below; they are looked up there and are
    /// not RigClip values.
    /// </summary>
    private const int Run = 0;
    private const int Idle = 6;
    private const int Jump = 7;
    private const int Death = 9;

    private readonly TestHost m_host = new();
    private readonly ClipTable m_table = new() { Name = "pawn clips" };

    public ClipPlayerTests()
    {
        m_table.clips.Add(new InstancedClip { id = Run, pose = RigClip.Run });
        m_table.clips.Add(new InstancedClip { id = Idle, pose = RigClip.Idle });
        m_table.clips.Add(new InstancedClip { id = Jump, pose = RigClip.Jump, loop = false });
        // Death is baked at 60 frames a second, unlike the others, and does not loop, so it can
        // report an end.
        m_table.clips.Add(new InstancedClip { id = Death, pose = RigClip.Death, loop = false, framesPerSecond = 60f });
    }

    public void Dispose() => m_host.Dispose();

    [Theory]
    [InlineData(Run, 10, 0.6f)]
    [InlineData(Run, 50, 0.6f)]
    [InlineData(Idle, 24, 2f)]
    [InlineData(Jump, 12, 0.6f)]
    [InlineData(Jump, 90, 0.6f)]
    public void Play_PosesTheBonesAsTheRigClipAtTheSameTime(int clip, int frames, float length)
    {
        var player = Build(out var rig, out var parts);
        player.Play(clip);

        m_host.Frames(frames);

        // 60 frames a second against clips baked at 30: every other frame lands on a baked one.
        var loop = clip != Jump;
        var time = frames / 60f;
        // Run after 50 frames is at 0.833 s, which wraps to 0.233 in its 0.6 s loop. Jump after 90
        // frames is at 1.5 s, which is held at 0.6.
        time = loop ? time % length : MathF.Min(time, length);
        var expected = RigPoses.Evaluate(m_table.clips.Find(c => c.id == clip)!.pose, time);
        MathAssert.SameRotation(RigPoses.Rotation(expected.leftLeg), parts.LeftLeg.LocalRotation, 0.05f);
        MathAssert.SameRotation(RigPoses.Rotation(expected.rightArm), parts.RightArm.LocalRotation, 0.05f);
        MathAssert.SameRotation(RigPoses.Rotation(expected.head), parts.Head.LocalRotation, 0.05f);
        // The body rests one unit up, and the pose's offset is added to that rest position.
        MathAssert.Near(new Vector3(0f, 1f, 0f) + expected.bodyOffset, parts.Body.LocalPosition, 1e-3f);
        Assert.Same(player, rig.Player);
    }

    [Fact]
    public void Frames_WrapForLoops_ClampForOnce_AndFollowSpeed()
    {
        var player = Build(out _, out _);
        // A 0.6 s clip at 30 frames a second has 18 frames, so a start of 0.5 is frame 9.
        player.Play(Run, normalizedStart: 0.5f);
        Assert.Equal(Run, player.CurrentClip);
        Assert.Equal(18, player.FrameCount);
        Assert.Equal(9f, player.Frame);

        player.Speed = 2f;
        m_host.Frames(30);
        // 0.5 s at double speed is 30 frames on from 9: 39 wraps to 3.
        Assert.Equal(3f, player.Frame, 0.01f);
        // Values set from outside wrap for a loop as well: -1 becomes 17, and a normalised time of
        // 2.25 becomes 0.25.
        player.Frame = -1f;
        Assert.Equal(17f, player.Frame, 0.01f);
        player.NormalizedTime = 2.25f;
        Assert.Equal(0.25f, player.NormalizedTime, 0.01f);

        player.Play(Jump);
        // For a one-shot clip, a frame past the end is held at FrameCount, which counts as
        // finished. NaN falls back to frame 0, and from there the clip is playing again.
        player.Frame = 100f;
        Assert.Equal(player.FrameCount, player.Frame);
        Assert.False(player.IsPlaying);
        player.Frame = float.NaN;
        Assert.Equal(0f, player.Frame);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void OnceClip_HoldsItsLastFrame_AndReportsItsEndOnce()
    {
        var player = Build(out _, out var parts);
        var ends = new List<int>();
        player.ClipEnded += p => ends.Add(p.CurrentClip);
        player.Play(Death);

        // Death lasts half a second, so the end is passed well within this time and the rest of it
        // tests the hold.
        m_host.Seconds(1f);

        Assert.Equal(new[] { Death }, ends);
        Assert.False(player.IsPlaying);
        var lying = parts.Body.LocalRotation;
        MathAssert.SameRotation(RigPoses.Rotation(RigPoses.Evaluate(RigClip.Death, 0.5f).body), lying);
        m_host.Seconds(0.5f);
        Assert.Single(ends);
        MathAssert.SameRotation(lying, parts.Body.LocalRotation);

        // Playing the same clip again starts it over and allows a second end report.
        player.Play(Death);
        m_host.Seconds(1f);
        Assert.Equal(2, ends.Count);
    }

    [Fact]
    public void CrossFade_BlendsFromThePosePlaying_ThenPlaysTheNewClip()
    {
        var player = Build(out _, out var parts);
        player.Play(Idle);
        // One frame poses the rig in Idle, so the fade has a pose to start from.
        m_host.Frame();
        // Starting Death at its end makes the target a still pose with the body turned 85 degrees.
        // Halfway through the fade the angle is then near 42, inside the range below.
        player.CrossFade(Death, 0.5f, normalizedStart: 1f);
        Assert.True(player.IsInTransition);
        Assert.Equal(Death, player.CurrentClip);

        m_host.Seconds(0.25f);
        var halfway = MathX.ToEuler(parts.Body.LocalRotation).X;
        Assert.InRange(halfway, 30f, 55f);

        m_host.Seconds(0.5f);
        Assert.False(player.IsInTransition);
        MathAssert.SameRotation(RigPoses.Rotation(new Vector3(85f, 0f, 0f)), parts.Body.LocalRotation, 0.1f);
    }

    [Fact]
    public void EnabledPlayer_TakesTheRigFromItsAnimator_AndHandsItBackWhenOff()
    {
        var player = Build(out var rig, out var parts);
        var animator = rig.SceneObject.AddComponent<Animator>();
        var controller = new AnimatorController();
        controller.AddState("Cheer", 1f, loop: true).clip = "victory";
        animator.Controller = controller;
        rig.animator = animator;
        player.Play(Idle);

        m_host.Seconds(0.3f);
        Assert.True(RigFixture.Down(parts.RightArm).Y < -0.9f, "the player's idle arms hang down");

        // Disabling must clear the rig's Player; only then does the animator's clip reach the
        // bones again.
        player.Enabled = false;
        m_host.Seconds(0.3f);
        Assert.Null(rig.Player);
        Assert.True(RigFixture.Down(parts.RightArm).Y > 0.8f, "the animator's cheering arms are up");

        player.Enabled = true;
        m_host.Seconds(0.3f);
        Assert.True(RigFixture.Down(parts.RightArm).Y < -0.9f);
    }

    [Theory]
    [InlineData(Run, 1f)]
    [InlineData(Idle, 1f)]
    [InlineData(Run, 0f)]
    [InlineData(Run, 0.5f)]
    public void BonesTurnedAtRest_ArePosedFromTheirRest_AsTheRigPosesItself(int clip, float weight)
    {
        var player = Build(out var rig, out var parts);
        // The twin has no ClipPlayer and poses itself by clip name, so it is the reference for the
        // baked path.
        var twin = RigFixture.Build(out var twinParts);
        var rests = new[] { MathX.Euler(0f, 40f, 0f), MathX.Euler(20f, 0f, -30f), MathX.Euler(0f, 0f, 90f), MathX.Euler(-15f, 60f, 5f), MathX.Euler(0f, 180f, 0f), MathX.Euler(170f, 0f, 0f) };
        var bones = Bones(parts);
        var twinBones = Bones(twinParts);
        for (var i = 0; i < bones.Length; i++)
        {
            bones[i].LocalRotation = rests[i];
            twinBones[i].LocalRotation = rests[i];
        }

        // The rest pose is captured after the bones are turned; captured earlier, the poses would
        // build on the old rest rotations. A weight of 0 then has to leave both rigs at this rest.
        rig.CaptureRestPose();
        twin.CaptureRestPose();
        rig.weight = weight;
        twin.weight = weight;
        player.Play(clip);
        twin.PlayClip(clip == Run ? "run" : "idle");

        // Every other 60 Hz frame lands on a frame baked at 30.
        m_host.Frames(14);

        for (var i = 0; i < bones.Length; i++)
        {
            MathAssert.SameRotation(twinBones[i].LocalRotation, bones[i].LocalRotation, 0.05f);
        }

        MathAssert.Near(twinParts.Body.LocalPosition, parts.Body.LocalPosition, 1e-4f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BonesThePoseKeepsStill_AreNotMarkedMoved_ButAreHeldAgainstOtherWriters(bool byPlayer)
    {
        var player = Build(out var rig, out var parts);
        var rest = MathX.Euler(0f, 0f, 10f);
        parts.LeftLeg.LocalRotation = rest;
        rig.CaptureRestPose();
        if (byPlayer)
        {
            player.Play(Idle);
        }
        else
        {
            // An enabled player holds the rig, so it must be off before the rig can play its own
            // clip.
            player.Enabled = false;
            rig.PlayClip("idle");
        }

        m_host.Frames(2);
        // The versions are read after two frames, once the first posing has written to the bones.
        // An unchanged number afterwards means that the leg was not written again.
        var leg = parts.LeftLeg.Version;
        var head = parts.Head.Version;

        m_host.Frames(5);

        // Idle breathes with the head and arms; the legs stay at rest.
        Assert.Equal(leg, parts.LeftLeg.Version);
        Assert.True(parts.Head.Version > head);
        parts.LeftLeg.LocalRotation = MathX.Euler(45f, 0f, 0f);
        // Skipping unmoved bones must not mean ignoring them: a rotation written by someone else
        // is put back within one frame.
        m_host.Frame();
        MathAssert.SameRotation(rest, parts.LeftLeg.LocalRotation);
    }

    [Fact]
    public void HiddenPlayer_KeepsTimeButLeavesTheBones()
    {
        var player = Build(out _, out var parts);
        player.Play(Run);
        m_host.Frames(4);
        var before = parts.LeftLeg.LocalRotation;
        player.IsVisible = false;

        m_host.Frames(6);

        Assert.Equal(before, parts.LeftLeg.LocalRotation);
        // Ten frames at 60 a second are five baked frames, so the clock ran on through the six
        // hidden ones.
        Assert.Equal(5f, player.Frame, 0.01f);
    }

    [Fact]
    public void UnknownClipsAndBadTables_WarnOnce_AndKeepWhatPlays()
    {
        var player = Build(out _, out _);
        player.Play(Run);
        player.Play(42);
        player.CrossFade(42, 0.2f);
        Assert.Equal(Run, player.CurrentClip);
        // Play and CrossFade both fail on 42, but one warning covers them, and Run goes on
        // playing.
        Assert.Single(m_host.Log.Warnings, w => w.Contains("has no clip 42"));

        var table = new ClipTable { Name = "broken" };
        table.clips.Add(new InstancedClip { id = 3, pose = RigClip.Cheer });
        table.clips.Add(new InstancedClip { id = 3, pose = RigClip.Bite });
        table.clips.Add(new InstancedClip { id = -2, pose = RigClip.Bite });
        // Of two entries with one number, the first listed wins; a negative number is refused and
        // cannot be found.
        Assert.Equal(RigClip.Cheer, table.Find(3)!.Pose);
        Assert.Null(table.Find(-2));
        Assert.Contains(m_host.Log.Errors, e => e.Contains("'broken'") && e.Contains("number 3 is listed twice"));
        Assert.Contains(m_host.Log.Errors, e => e.Contains("'broken'") && e.Contains("-2"));

        player.clips = null;
        player.Play(Idle);
        Assert.Contains(m_host.Log.Warnings, w => w.Contains("has no clip table"));
    }

    [Fact]
    public void EqualClips_ShareOneBaking_AndAClonedPlayerSharesTheTable()
    {
        var other = new ClipTable();
        other.clips.Add(new InstancedClip { id = 1, pose = RigClip.Run });
        // The two entries have different ids, so sharing depends on the clip's settings and not on
        // its number or table.
        Assert.Same(m_table.Find(Run), other.Find(1));

        var player = Build(out _, out _);
        // The copy takes up startClip without a call to Play. It shares the table but must find
        // its own rig, or both players would pose the same bones.
        player.startClip = Idle;
        var copy = m_host.World.Instantiate(player.SceneObject).GetComponent<ClipPlayer>()!;
        Assert.Same(m_table, copy.clips);
        Assert.Equal(Idle, copy.CurrentClip);
        Assert.NotSame(player.Rig, copy.Rig);
        Assert.Same(copy, copy.Rig!.Player);
    }

    [Fact]
    public void PawnClipTable_HoldsEveryClipNumber_LoopingWhereThePawnsHoldThem()
    {
        // Loads the game's own table from the content folder beside the test binaries, so this
        // guards the data as well as the code.
        var table = new ContentDatabase(Path.Combine(AppContext.BaseDirectory, "content")).Load<ClipTable>("animation/PawnClips");

        for (var id = 0; id <= 14; id++)
        {
            Assert.True(table.Find(id) != null, $"clip {id}");
        }

        Assert.Empty(m_host.Log.Errors);
        // Run, idle, climbing, falling, sleeping and eating hold; jumps and getting up end.
        Assert.All(new[] { 0, 1, 2, 4, 5, 6, 9, 12, 14 }, id => Assert.True(table.Find(id)!.Loop));
        // Numbers 8 and 10 appear in neither list; only their presence is checked above.
        Assert.All(new[] { 3, 7, 11, 13 }, id => Assert.False(table.Find(id)!.Loop));
        Assert.True(table.Find(0)!.Zombie);
        Assert.Equal(RigClip.Run, table.Find(1)!.Pose);
    }

    /// <summary>
    /// The order is what pairs a bone with its entry in the rests array and with the same bone of
    /// the twin.
    /// </summary>
    private static Transform[] Bones((Transform Body, Transform Head, Transform LeftArm, Transform RightArm, Transform LeftLeg, Transform RightLeg) parts) =>
        new[] { parts.Body, parts.Head, parts.LeftArm, parts.RightArm, parts.LeftLeg, parts.RightLeg };

    /// <summary>
    /// The table is assigned after the component is added, and no clip is chosen here, so a test
    /// must call Play or CrossFade itself. Repeated calls make separate rigs that share m_table.
    /// </summary>
    private ClipPlayer Build(out HumanoidRig rig, out (Transform Body, Transform Head, Transform LeftArm, Transform RightArm, Transform LeftLeg, Transform RightLeg) parts)
    {
        rig = RigFixture.Build(out parts);
        var player = rig.SceneObject.AddComponent<ClipPlayer>();
        player.clips = m_table;
        return player;
    }
}
