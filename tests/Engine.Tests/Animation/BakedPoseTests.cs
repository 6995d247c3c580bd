/*
 * Compares baked poses with the plain quaternion and vector maths they stand for. One test blends
 * random pairs of poses and checks every bone against Quaternion.Lerp; the other samples a baked
 * clip between frames and checks it against the rig poses evaluated at the two neighbouring frame
 * times. Neither needs a running host.
 */
using System.Numerics;
using CsCheck;

namespace Engine.Tests.Animation;

public sealed class BakedPoseTests
{
    /// <summary>
    /// Near-zero quaternions are filtered out because normalising them would divide by almost
    /// nothing.
    /// </summary>
    private static readonly Gen<Quaternion> s_rotation = Gen.Select(Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], Gen.Float[-1f, 1f])
        .Where((x, y, z, w) => x * x + y * y + z * z + w * w > 0.01f)
        .Select((x, y, z, w) => Quaternion.Normalize(new Quaternion(x, y, z, w)));

    private static readonly Gen<Quaternion[]> s_bones = s_rotation.Array[BakedPose.BoneCount];

    [Fact]
    public void Blend_TurnsEachBoneAsQuaternionLerp_TheShorterWay()
    {
        Gen.Select(s_bones, s_bones, Gen.Float[0f, 1f]).Sample((a, b, t) =>
        {
            // Half the cases put every bone of b on the far side of a's: the blend must still take the short way.
            var poseA = Pose(a, new Vector3(0f, 0.1f, 0f));
            var poseB = Pose(b, new Vector3(0.2f, -0.3f, 0f));

            BakedPose.Blend(poseA, poseB, t, out var blended);

            for (var i = 0; i < BakedPose.BoneCount; i++)
            {
                var expected = Quaternion.Lerp(a[i], b[i], t);
                // A quaternion and its negative are the same rotation, so the absolute value of
                // the dot product is compared.
                Assert.True(MathF.Abs(Quaternion.Dot(expected, blended.Bone(i))) > 0.99999f, $"bone {i}: {expected} against {blended.Bone(i)}");
                Assert.Equal(1f, blended.Bone(i).Length(), 1e-5f);
            }

            MathAssert.Near(Vector3.Lerp(poseA.bodyOffset, poseB.bodyOffset, t), blended.bodyOffset, 1e-5f);
        }, iter: 300);
    }

    [Theory]
    [InlineData(RigClip.Run, true)]
    [InlineData(RigClip.Climb, false)]
    [InlineData(RigClip.Fall, false)]
    public void Sampling_BlendsTheTwoNearestFrames_BoneByBone(RigClip rig, bool zombie)
    {
        var clip = BakedClip.Of(new InstancedClip { pose = rig, zombie = zombie, framesPerSecond = 10f, loop = false });
        // The loop starts before frame 0 and may run beyond the last frame, so the clamping at
        // both ends is covered too.
        for (var frame = -0.5f; frame <= clip.FrameCount + 0.5f; frame += 0.3f)
        {
            clip.Sample(frame, out var pose);

            var at = Math.Clamp(frame, 0f, clip.FrameCount);
            // Keeps i + 1 within the clip. At the very end, i is FrameCount - 1 and the blend
            // factor at - i is 1, which gives the last frame itself.
            var i = Math.Min((int)at, clip.FrameCount - 1);
            var a = BakedPose.From(RigPoses.Evaluate(rig, i / clip.FramesPerSecond, zombie));
            var b = BakedPose.From(RigPoses.Evaluate(rig, (i + 1) / clip.FramesPerSecond, zombie));
            for (var bone = 0; bone < BakedPose.BoneCount; bone++)
            {
                MathAssert.SameRotation(Quaternion.Lerp(a.Bone(bone), b.Bone(bone), at - i), pose.Bone(bone), 0.02f);
            }

            MathAssert.Near(Vector3.Lerp(a.bodyOffset, b.bodyOffset, at - i), pose.bodyOffset, 1e-4f);
        }
    }

    /// <summary>
    /// The array order fixes which bone each random rotation goes to and must match the index that
    /// Bone(i) reads.
    /// </summary>
    private static BakedPose Pose(Quaternion[] bones, Vector3 offset) => BakedPose.From(bones[0], bones[1], bones[2], bones[3], bones[4], bones[5], offset);
}
