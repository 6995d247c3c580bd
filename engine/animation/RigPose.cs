/*
 * Holds one pose as plain values; a default one is all zeros, the rest pose, and Lerp blends two
 * of them.
 */
using System.Numerics;

namespace Engine;

/// <summary>Euler angles (degrees, relative to the rest pose) of each bone and the body's offset.</summary>
public struct RigPose
{
    public Vector3 body;
    public Vector3 head;
    public Vector3 leftArm;
    public Vector3 rightArm;
    public Vector3 leftLeg;
    public Vector3 rightLeg;
    public Vector3 bodyOffset;

    /// <summary>
    /// Blends each component linearly without clamping t or taking the shorter way round: 350 to 10
    /// degrees at 0.5 gives 180, not 0.
    /// </summary>
    public static RigPose Lerp(in RigPose a, in RigPose b, float t) => new()
    {
        body = Vector3.Lerp(a.body, b.body, t),
        head = Vector3.Lerp(a.head, b.head, t),
        leftArm = Vector3.Lerp(a.leftArm, b.leftArm, t),
        rightArm = Vector3.Lerp(a.rightArm, b.rightArm, t),
        leftLeg = Vector3.Lerp(a.leftLeg, b.leftLeg, t),
        rightLeg = Vector3.Lerp(a.rightLeg, b.rightLeg, t),
        bodyOffset = Vector3.Lerp(a.bodyOffset, b.bodyOffset, t),
    };
}
