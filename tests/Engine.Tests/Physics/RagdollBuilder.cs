/*
 * Assembles a jointed test figure from scene objects, colliders, rigid bodies and joints. Build is
 * the entry point: it creates each bone through Bone, then ties it to an earlier bone with Ball or
 * Hinge, so a bone must exist before anything connects to it. The finished bodies and joints are
 * collected in two lists, which tests walk and MaxJointGap uses to measure how far the joints have
 * come apart.
 */
using System.Numerics;

namespace Engine.Tests.PhysicsTests;

/// <summary>An 11-body ragdoll built as a bone hierarchy (each bone a child of its parent bone).</summary>
internal sealed class RagdollBuilder
{
    /// <summary>
    /// Filled in creation order, so the pelvis is first.
    /// </summary>
    public readonly List<Rigidbody> Bodies = new();
    public readonly List<Joint> Joints = new();

    /// <summary>
    /// Null until Build assigns it, so get instances from Build rather than from the constructor.
    /// </summary>
    public Rigidbody Pelvis { get; private set; } = null!;

    /// <summary>
    /// The origin is at the feet: the shins end 0.24 - 0.21 = 0.03 above it. With nested false the
    /// bones have no parent transform, but positions and joints are the same.
    /// </summary>
    public static RagdollBuilder Build(Vector3 origin, bool nested = true)
    {
        var r = new RagdollBuilder();
        r.Pelvis = r.Bone("Pelvis", null, origin + new Vector3(0f, 1.0f, 0f), 3f, o => Box(o, new Vector3(0.3f, 0.2f, 0.2f)));
        var chest = r.Bone("Chest", nested ? r.Pelvis : null, origin + new Vector3(0f, 1.3f, 0f), 3f, o => Box(o, new Vector3(0.32f, 0.3f, 0.2f)));
        // Anchors are in the local space of the body that carries the joint. Here 1.3 - 0.15 puts
        // the joint at height 1.15, between pelvis and chest.
        r.Ball(chest, r.Pelvis, new Vector3(0f, -0.15f, 0f), Vector3.UnitY, 30f, 20f);
        var head = r.Bone("Head", nested ? chest : null, origin + new Vector3(0f, 1.6f, 0f), 1f, o => Sphere(o, 0.12f));
        r.Ball(head, chest, new Vector3(0f, -0.12f, 0f), Vector3.UnitY, 40f, 40f);
        // Side -1 is left and 1 is right. Each pass adds four bones and four joints, which with
        // pelvis, chest and head makes 11 bodies and 10 joints.
        for (var side = -1; side <= 1; side += 2)
        {
            var upperArm = r.Bone(side < 0 ? "LeftArm" : "RightArm", nested ? chest : null, origin + new Vector3(side * 0.31f, 1.4f, 0f), 1f, o => Capsule(o, 0.05f, 0.3f, 0));
            r.Ball(upperArm, chest, new Vector3(-side * 0.15f, 0f, 0f), Vector3.UnitX, 70f, 30f);
            var forearm = r.Bone(side < 0 ? "LeftForearm" : "RightForearm", nested ? upperArm : null, origin + new Vector3(side * 0.6f, 1.4f, 0f), 0.8f, o => Capsule(o, 0.045f, 0.28f, 0));
            // The arms point opposite ways along X but share the Y axis, so the limits are
            // mirrored to make both elbows bend towards the same side. The knees need no
            // mirroring, as both legs hang along Y.
            r.Hinge(forearm, upperArm, new Vector3(-side * 0.14f, 0f, 0f), Vector3.UnitY, side < 0 ? 0f : -130f, side < 0 ? 130f : 0f);
            var thigh = r.Bone(side < 0 ? "LeftThigh" : "RightThigh", nested ? r.Pelvis : null, origin + new Vector3(side * 0.1f, 0.68f, 0f), 2f, o => Capsule(o, 0.07f, 0.45f, 1));
            r.Ball(thigh, r.Pelvis, new Vector3(0f, 0.22f, 0f), Vector3.UnitY, 60f, 15f);
            var shin = r.Bone(side < 0 ? "LeftShin" : "RightShin", nested ? thigh : null, origin + new Vector3(side * 0.1f, 0.24f, 0f), 1.5f, o => Capsule(o, 0.06f, 0.42f, 1));
            r.Hinge(shin, thigh, new Vector3(0f, 0.21f, 0f), Vector3.UnitX, 0f, 120f);
        }

        return r;
    }

    /// <summary>
    /// The world position is set after parenting, so the bone ends up there whether or not it has a
    /// parent. The collider is added before the rigid body.
    /// </summary>
    private Rigidbody Bone(string name, Rigidbody? parent, Vector3 position, float mass, Action<SceneObject> shape)
    {
        var obj = new SceneObject(name);
        if (parent != null)
        {
            obj.Transform.SetParent(parent.Transform);
        }

        obj.Transform.Position = position;
        shape(obj);
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.AngularDrag = 0.2f;
        Bodies.Add(body);
        return body;
    }

    /// <summary>
    /// The joint sits on the child bone. Twist is one number used both ways, so 20 allows -20 to 20
    /// degrees, and ConnectedAnchor is not set here.
    /// </summary>
    private void Ball(Rigidbody body, Rigidbody connected, Vector3 anchor, Vector3 axis, float swing, float twist)
    {
        var joint = body.SceneObject.AddComponent<CharacterJoint>();
        joint.Anchor = anchor;
        joint.Axis = axis;
        joint.SwingLimit = swing;
        joint.LowTwistLimit = -twist;
        joint.HighTwistLimit = twist;
        joint.ConnectedBody = connected;
        Joints.Add(joint);
    }

    private void Hinge(Rigidbody body, Rigidbody connected, Vector3 anchor, Vector3 axis, float min, float max)
    {
        var joint = body.SceneObject.AddComponent<HingeJoint>();
        joint.Anchor = anchor;
        joint.Axis = axis;
        joint.UseLimits = true;
        joint.MinLimit = min;
        joint.MaxLimit = max;
        joint.ConnectedBody = connected;
        Joints.Add(joint);
    }

    private static void Box(SceneObject obj, Vector3 size) => obj.AddComponent<BoxCollider>().Size = size;

    private static void Sphere(SceneObject obj, float radius) => obj.AddComponent<SphereCollider>().Radius = radius;

    /// <summary>
    /// Direction 0 lays the capsule along X, as for the arms, and 1 along Y, as for the legs.
    /// Height includes the round ends.
    /// </summary>
    private static void Capsule(SceneObject obj, float radius, float height, int direction)
    {
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Direction = direction;
    }

    /// <summary>Largest distance between the two ends of any joint.</summary>
    public float MaxJointGap()
    {
        // Both anchors are taken to world space and compared there. With no joints the result is
        // 0, and each joint must have a connected body, which Ball and Hinge see to.
        var gap = 0f;
        foreach (var joint in Joints)
        {
            var a = joint.Transform.TransformPoint(joint.Anchor);
            var b = joint.ConnectedBody!.Transform.TransformPoint(joint.ConnectedAnchor);
            gap = MathF.Max(gap, Vector3.Distance(a, b));
        }

        return gap;
    }
}
