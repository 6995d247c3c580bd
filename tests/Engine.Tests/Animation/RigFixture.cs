/*
 * Builds the small humanoid that the rig tests pose, and reads back where a limb points. Build
 * creates the parts, assigns them to a HumanoidRig and captures the rest pose last, because that
 * pose is taken from the parts as they then stand.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

/// <summary>A primitive humanoid in the current world (on <c>root</c> when given): a body with head and arms, two legs, its rest pose taken.</summary>
internal static class RigFixture
{
    public static HumanoidRig Build(out (Transform Body, Transform Head, Transform LeftArm, Transform RightArm, Transform LeftLeg, Transform RightLeg) parts, SceneObject? root = null)
    {
        root ??= new SceneObject("survivor");
        Transform Part(string name, Transform parent, Vector3 position)
        {
            // The position is set after parenting, so it counts from the parent: the head ends up
            // at height 1 + 0.6 = 1.6.
            var t = new SceneObject(name).Transform;
            t.SetParent(parent, worldPositionStays: false);
            t.LocalPosition = position;
            return t;
        }

        var body = Part("Body", root.Transform, new Vector3(0f, 1f, 0f));
        parts = (body, Part("Head", body, new Vector3(0f, 0.6f, 0f)),
            Part("ArmL", body, new Vector3(-0.3f, 0.4f, 0f)), Part("ArmR", body, new Vector3(0.3f, 0.4f, 0f)),
            Part("LegL", root.Transform, new Vector3(-0.15f, 0.6f, 0f)), Part("LegR", root.Transform, new Vector3(0.15f, 0.6f, 0f)));
        var rig = root.AddComponent<HumanoidRig>();
        rig.body = parts.Body;
        rig.head = parts.Head;
        rig.leftArm = parts.LeftArm;
        rig.rightArm = parts.RightArm;
        rig.leftLeg = parts.LeftLeg;
        rig.rightLeg = parts.RightLeg;
        rig.CaptureRestPose();
        return rig;
    }

    /// <summary>
    /// A limb at rest gives (0, -1, 0); a positive Z means it reaches forward, a positive Y that it
    /// is raised.
    /// </summary>
    public static Vector3 Down(Transform limb) => limb.TransformDirection(-Vector3.UnitY);
}
