/*
 * Builds a simple character out of primitive meshes and returns the rig that holds its joints.
 * Bone makes the unscaled joints and Shape hangs scaled meshes under them, so turning a joint
 * swings its meshes without stretching them. Build places the joints first, then assigns them to
 * the HumanoidRig and captures the rest pose last. OpaqueParts needs only that rig, since it finds
 * the renderers by searching its children.
 */
using System.Numerics;
using Engine;

namespace Rampart.Desktop;

/// <summary>
/// A pawn of primitives for the window's samples and the draw bench: a capsule torso, a head with hair, sleeves
/// with hands, legs and a blob shadow (ten renderers) on a <see cref="HumanoidRig"/>'s six bones.
/// </summary>
internal static class PawnModel
{
    public static readonly Color Skin = new(0.98f, 0.78f, 0.60f);
    public static readonly Color Hair = new(0.35f, 0.20f, 0.10f);

    /// <summary>Builds the pawn's parts and rig on <paramref name="root"/>; the rig's rest pose is captured.</summary>
    public static HumanoidRig Build(SceneObject root, Color shirt, Color trousers)
    {
        // Offsets are local to the parent joint, so heights add up: the head joint sits at 1.1 +
        // 0.62 = 1.72 above the root.
        var body = Bone("Body", root.Transform, new Vector3(0f, 1.1f, 0f));
        Shape("Torso", PrimitiveShape.Capsule, body, new Vector3(0f, 0.12f, 0f), new Vector3(0.55f, 0.36f, 0.40f), shirt);
        var head = Bone("Head", body, new Vector3(0f, 0.62f, 0f));
        Shape("Face", PrimitiveShape.Sphere, head, new Vector3(0f, 0.12f, 0f), new Vector3(0.46f, 0.46f, 0.46f), Skin);
        Shape("Hair", PrimitiveShape.Sphere, head, new Vector3(0f, 0.22f, -0.04f), new Vector3(0.48f, 0.30f, 0.46f), Hair);
        var armL = Bone("ArmL", body, new Vector3(-0.36f, 0.42f, 0f));
        // Arm meshes hang below the joint (sleeve centre 0.28 down, hand 0.58), which makes the
        // joint a shoulder pivot.
        Shape("Sleeve", PrimitiveShape.Capsule, armL, new Vector3(0f, -0.28f, 0f), new Vector3(0.17f, 0.30f, 0.17f), shirt);
        Shape("Hand", PrimitiveShape.Sphere, armL, new Vector3(0f, -0.58f, 0f), new Vector3(0.16f, 0.16f, 0.16f), Skin);
        var armR = Bone("ArmR", body, new Vector3(0.36f, 0.42f, 0f));
        Shape("Sleeve", PrimitiveShape.Capsule, armR, new Vector3(0f, -0.28f, 0f), new Vector3(0.17f, 0.30f, 0.17f), shirt);
        Shape("Hand", PrimitiveShape.Sphere, armR, new Vector3(0f, -0.58f, 0f), new Vector3(0.16f, 0.16f, 0.16f), Skin);
        // Legs hang from the root, not the body, so moving or tilting the body joint leaves them
        // in place.
        var legL = Bone("LegL", root.Transform, new Vector3(-0.15f, 0.72f, 0f));
        Shape("Leg", PrimitiveShape.Capsule, legL, new Vector3(0f, -0.34f, 0f), new Vector3(0.21f, 0.36f, 0.21f), trousers);
        var legR = Bone("LegR", root.Transform, new Vector3(0.15f, 0.72f, 0f));
        Shape("Leg", PrimitiveShape.Capsule, legR, new Vector3(0f, -0.34f, 0f), new Vector3(0.21f, 0.36f, 0.21f), trousers);
        // Parented to the root so that no joint's movement carries it along.
        Shape("Shadow", PrimitiveShape.Cylinder, root.Transform, new Vector3(0f, 0.015f, 0f), new Vector3(0.9f, 0.005f, 0.9f), new Color(0f, 0.05f, 0f, 0.3f));

        var rig = root.AddComponent<HumanoidRig>();
        rig.body = body;
        rig.head = head;
        rig.leftArm = armL;
        rig.rightArm = armR;
        rig.leftLeg = legL;
        rig.rightLeg = legR;
        // Has to follow the assignments above: the pose is read from joints already placed and
        // handed to the rig.
        rig.CaptureRestPose();
        return rig;
    }

    /// <summary>The pawn's opaque parts (all but the shadow), to give them property blocks.</summary>
    public static MeshRenderer[] OpaqueParts(HumanoidRig rig)
    {
        var parts = new List<MeshRenderer>();
        foreach (var renderer in rig.GetComponentsInChildren<MeshRenderer>())
        {
            // The pattern also lets a renderer with a null material through, counting it as
            // opaque.
            if (renderer.SharedMaterial is not { IsTransparent: true })
            {
                parts.Add(renderer);
            }
        }

        return parts.ToArray();
    }

    public static Transform Bone(string name, Transform parent, Vector3 localPosition)
    {
        var bone = new SceneObject(name);
        bone.Transform.SetParent(parent, worldPositionStays: false);
        bone.Transform.LocalPosition = localPosition;
        return bone.Transform;
    }

    /// <summary>
    /// With a null parent the object stays unparented, so the position is then in world space.
    /// </summary>
    public static MeshRenderer Shape(string name, PrimitiveShape shape, Transform? parent, Vector3 position, Vector3 scale, Color color)
    {
        var obj = new SceneObject(name);
        if (parent != null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }

        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        // A new material for each shape keeps a later colour change on one part from showing on
        // others.
        renderer.SharedMaterials = new[] { new Material { Color = color } };
        return renderer;
    }
}
