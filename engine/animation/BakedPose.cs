using System.Numerics;

namespace Engine;

/// <summary>One baked frame of a rig clip: each bone's rotation relative to its rest pose, and the body's offset.</summary>
public struct BakedPose
{
    public Quaternion body;
    public Quaternion head;
    public Quaternion leftArm;
    public Quaternion rightArm;
    public Quaternion leftLeg;
    public Quaternion rightLeg;
    public Vector3 bodyOffset;

    public static BakedPose From(in RigPose pose) => new()
    {
        body = RigPoses.Rotation(pose.body),
        head = RigPoses.Rotation(pose.head),
        leftArm = RigPoses.Rotation(pose.leftArm),
        rightArm = RigPoses.Rotation(pose.rightArm),
        leftLeg = RigPoses.Rotation(pose.leftLeg),
        rightLeg = RigPoses.Rotation(pose.rightLeg),
        bodyOffset = pose.bodyOffset,
    };

    /// <summary>Normalised linear blend (frames a baking step apart, or a short cross-fade).</summary>
    public static void Blend(in BakedPose a, in BakedPose b, float t, out BakedPose result)
    {
        result.body = Quaternion.Lerp(a.body, b.body, t);
        result.head = Quaternion.Lerp(a.head, b.head, t);
        result.leftArm = Quaternion.Lerp(a.leftArm, b.leftArm, t);
        result.rightArm = Quaternion.Lerp(a.rightArm, b.rightArm, t);
        result.leftLeg = Quaternion.Lerp(a.leftLeg, b.leftLeg, t);
        result.rightLeg = Quaternion.Lerp(a.rightLeg, b.rightLeg, t);
        result.bodyOffset = Vector3.Lerp(a.bodyOffset, b.bodyOffset, t);
    }
}
