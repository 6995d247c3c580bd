using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// One baked frame of a rig clip: each bone's rotation relative to its rest pose, and the body's offset. The six
/// rotations are held component by component, so a blend does all of them in a few vector operations: lanes X, Y, Z,
/// W of the "A" vectors are the body, head, left arm and right arm, lanes X and Y of the "B" vectors the left and
/// right leg (Z and W hold an identity rotation and are never written to a bone).
/// </summary>
public struct BakedPose
{
    public const int BoneCount = 6;

    internal Vector4 xA;
    internal Vector4 xB;
    internal Vector4 yA;
    internal Vector4 yB;
    internal Vector4 zA;
    internal Vector4 zB;
    internal Vector4 wA;
    internal Vector4 wB;
    public Vector3 bodyOffset;

    /// <summary>The pose with every bone at rest.</summary>
    public static BakedPose Rest => new() { wA = Vector4.One, wB = Vector4.One };

    public readonly Quaternion Body => new(xA.X, yA.X, zA.X, wA.X);

    public readonly Quaternion Head => new(xA.Y, yA.Y, zA.Y, wA.Y);

    public readonly Quaternion LeftArm => new(xA.Z, yA.Z, zA.Z, wA.Z);

    public readonly Quaternion RightArm => new(xA.W, yA.W, zA.W, wA.W);

    public readonly Quaternion LeftLeg => new(xB.X, yB.X, zB.X, wB.X);

    public readonly Quaternion RightLeg => new(xB.Y, yB.Y, zB.Y, wB.Y);

    public static BakedPose From(in RigPose pose) => From(
        RigPoses.Rotation(pose.body), RigPoses.Rotation(pose.head), RigPoses.Rotation(pose.leftArm),
        RigPoses.Rotation(pose.rightArm), RigPoses.Rotation(pose.leftLeg), RigPoses.Rotation(pose.rightLeg), pose.bodyOffset);

    public static BakedPose From(Quaternion body, Quaternion head, Quaternion leftArm, Quaternion rightArm, Quaternion leftLeg, Quaternion rightLeg, Vector3 bodyOffset) => new()
    {
        xA = new Vector4(body.X, head.X, leftArm.X, rightArm.X),
        yA = new Vector4(body.Y, head.Y, leftArm.Y, rightArm.Y),
        zA = new Vector4(body.Z, head.Z, leftArm.Z, rightArm.Z),
        wA = new Vector4(body.W, head.W, leftArm.W, rightArm.W),
        xB = new Vector4(leftLeg.X, rightLeg.X, 0f, 0f),
        yB = new Vector4(leftLeg.Y, rightLeg.Y, 0f, 0f),
        zB = new Vector4(leftLeg.Z, rightLeg.Z, 0f, 0f),
        wB = new Vector4(leftLeg.W, rightLeg.W, 1f, 1f),
        bodyOffset = bodyOffset,
    };

    /// <summary>The rotation of bone <paramref name="index"/> (body, head, left arm, right arm, left leg, right leg).</summary>
    public readonly Quaternion Bone(int index) => index switch
    {
        0 => Body,
        1 => Head,
        2 => LeftArm,
        3 => RightArm,
        4 => LeftLeg,
        5 => RightLeg,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    /// <summary>
    /// Normalised linear blend (frames a baking step apart, or a short cross-fade); each bone takes the shorter way,
    /// as <see cref="Quaternion.Lerp"/> does.
    /// </summary>
    public static void Blend(in BakedPose a, in BakedPose b, float t, out BakedPose result)
    {
        var dotA = a.xA * b.xA + a.yA * b.yA + a.zA * b.zA + a.wA * b.wA;
        var dotB = a.xB * b.xB + a.yB * b.yB + a.zB * b.zB + a.wB * b.wB;
        var tA = Vector4.ConditionalSelect(Vector4.LessThan(dotA, Vector4.Zero), new Vector4(-t), new Vector4(t));
        var tB = Vector4.ConditionalSelect(Vector4.LessThan(dotB, Vector4.Zero), new Vector4(-t), new Vector4(t));
        var s = new Vector4(1f - t);
        result.xA = a.xA * s + b.xA * tA;
        result.yA = a.yA * s + b.yA * tA;
        result.zA = a.zA * s + b.zA * tA;
        result.wA = a.wA * s + b.wA * tA;
        result.xB = a.xB * s + b.xB * tB;
        result.yB = a.yB * s + b.yB * tB;
        result.zB = a.zB * s + b.zB * tB;
        result.wB = a.wB * s + b.wB * tB;
        result.bodyOffset = Vector3.Lerp(a.bodyOffset, b.bodyOffset, t);
        result.Normalize();
    }

    /// <summary>
    /// Normalised linear blend of two frames whose rotations already lie on the same side (a baked clip's
    /// neighbouring frames): no sign test, and a bone equal in both comes out the same for every <paramref name="t"/>.
    /// </summary>
    internal static void BlendAligned(in BakedPose a, in BakedPose b, float t, out BakedPose result)
    {
        var v = new Vector4(t);
        result.xA = a.xA + (b.xA - a.xA) * v;
        result.yA = a.yA + (b.yA - a.yA) * v;
        result.zA = a.zA + (b.zA - a.zA) * v;
        result.wA = a.wA + (b.wA - a.wA) * v;
        result.xB = a.xB + (b.xB - a.xB) * v;
        result.yB = a.yB + (b.yB - a.yB) * v;
        result.zB = a.zB + (b.zB - a.zB) * v;
        result.wB = a.wB + (b.wB - a.wB) * v;
        result.bodyOffset = a.bodyOffset + (b.bodyOffset - a.bodyOffset) * t;
        result.Normalize();
    }

    /// <summary>Each bone's rotation <paramref name="rest"/> * this (the rotation from the rest pose, then the rest pose); offsets are kept.</summary>
    internal static void Compose(in BakedPose rest, in BakedPose pose, out BakedPose result)
    {
        // Hamilton products lane by lane, as Quaternion's multiply; locals first, so result may be either input.
        var xA = rest.wA * pose.xA + rest.xA * pose.wA + rest.yA * pose.zA - rest.zA * pose.yA;
        var yA = rest.wA * pose.yA - rest.xA * pose.zA + rest.yA * pose.wA + rest.zA * pose.xA;
        var zA = rest.wA * pose.zA + rest.xA * pose.yA - rest.yA * pose.xA + rest.zA * pose.wA;
        var wA = rest.wA * pose.wA - rest.xA * pose.xA - rest.yA * pose.yA - rest.zA * pose.zA;
        var xB = rest.wB * pose.xB + rest.xB * pose.wB + rest.yB * pose.zB - rest.zB * pose.yB;
        var yB = rest.wB * pose.yB - rest.xB * pose.zB + rest.yB * pose.wB + rest.zB * pose.xB;
        var zB = rest.wB * pose.zB + rest.xB * pose.yB - rest.yB * pose.xB + rest.zB * pose.wB;
        var wB = rest.wB * pose.wB - rest.xB * pose.xB - rest.yB * pose.yB - rest.zB * pose.zB;
        result.xA = xA;
        result.yA = yA;
        result.zA = zA;
        result.wA = wA;
        result.xB = xB;
        result.yB = yB;
        result.zB = zB;
        result.wB = wB;
        result.bodyOffset = pose.bodyOffset;
    }

    /// <summary>Turns bone <paramref name="index"/>'s rotation to the other sign (the same rotation).</summary>
    internal void Negate(int index)
    {
        var lane = index < 4 ? index : index - 4;
        var flip = new Vector4(lane == 0 ? -1f : 1f, lane == 1 ? -1f : 1f, lane == 2 ? -1f : 1f, lane == 3 ? -1f : 1f);
        if (index < 4)
        {
            xA *= flip;
            yA *= flip;
            zA *= flip;
            wA *= flip;
        }
        else
        {
            xB *= flip;
            yB *= flip;
            zB *= flip;
            wB *= flip;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Normalize()
    {
        var inverseA = Vector4.One / Vector4.SquareRoot(xA * xA + yA * yA + zA * zA + wA * wA);
        var inverseB = Vector4.One / Vector4.SquareRoot(xB * xB + yB * yB + zB * zB + wB * wB);
        xA *= inverseA;
        yA *= inverseA;
        zA *= inverseA;
        wA *= inverseA;
        xB *= inverseB;
        yB *= inverseB;
        zB *= inverseB;
        wB *= inverseB;
    }
}
