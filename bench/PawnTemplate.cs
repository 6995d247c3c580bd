/*
 * Builds a detached object tree and hands back its root. Build works from the root outwards: first
 * the components on the root, then the visual rig, the ragdoll and the animation collider, and
 * last the fields of PawnLike, which point at objects made in the earlier steps. Node creates and
 * parents each object, Add puts components on it, and Part and Bone combine the two for the rig
 * and the ragdoll. PawnLike and PawnTuning hold the authored data that Build fills in.
 */
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// A 17-node template shaped like a pawn: body, range trigger, animator and rig on the root, a six-part
/// visual rig, an inactive ragdoll of seven bones with joints, and an animation collider; the root's
/// behaviour holds the usual mix of authored fields (references into the tree, lists, an event, a record).
/// </summary>
internal static class PawnTemplate
{
    public static SceneObject Build(AnimatorController controller, Material material)
    {
        var root = Node("Pawn", null);
        root.Layer = 9;
        var body = Add<Rigidbody>(root);
        body.Mass = 60f;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var main = Add<CapsuleCollider>(root);
        main.Radius = 0.22f;
        main.Height = 1.6f;
        main.Center = new Vector3(0f, 0.8f, 0f);
        var trigger = Add<SphereCollider>(root);
        trigger.IsTrigger = true;
        trigger.Radius = 3f;
        var animator = Add<Animator>(root);
        animator.controller = controller;
        var pawn = Add<PawnLike>(root);

        var character = Node("Character", root);
        var rig = Add<HumanoidRig>(character);
        rig.animator = animator;
        // Head and arms hang from the body, so their offsets add up: the head sits at 1 + 0.6 =
        // 1.6 above the character node. The legs hang from the character node itself, at 0.6.
        rig.body = Part("Body", character, new Vector3(0f, 1f, 0f), material);
        rig.head = Part("Head", rig.body.SceneObject, new Vector3(0f, 0.6f, 0f), material);
        var head = Add<SphereCollider>(rig.head.SceneObject);
        head.Radius = 0.15f;
        rig.leftArm = Part("ArmL", rig.body.SceneObject, new Vector3(-0.3f, 0.4f, 0f), material);
        rig.rightArm = Part("ArmR", rig.body.SceneObject, new Vector3(0.3f, 0.4f, 0f), material);
        rig.leftLeg = Part("LegL", character, new Vector3(-0.15f, 0.6f, 0f), material);
        rig.rightLeg = Part("LegR", character, new Vector3(0.15f, 0.6f, 0f), material);

        var skeleton = Node("Skeleton", root);
        // Switched off before any bone exists, so the whole ragdoll is built beneath an inactive
        // parent.
        skeleton.SetActiveSelfRaw(false);
        // The hips get no connected body and so no joint, which leaves six joints for seven bones.
        // Each other bone is jointed to the body of its parent node.
        var hips = Bone("Hips", skeleton, null);
        var spine = Bone("Spine", hips.SceneObject, hips);
        var headBone = Bone("HeadBone", spine.SceneObject, spine);
        var bones = new List<Rigidbody>
        {
            hips, spine, headBone,
            Bone("UpperArmL", spine.SceneObject, spine),
            Bone("UpperArmR", spine.SceneObject, spine),
            Bone("ThighL", hips.SceneObject, hips),
            Bone("ThighR", hips.SceneObject, hips),
        };

        var animationCollider = Node("AnimCollider", root);
        animationCollider.Layer = 20;
        Add<CapsuleCollider>(animationCollider).IsTrigger = true;

        // Part returns only a transform, so the renderer is fetched back from the body node.
        pawn.m_meshRenderer = rig.body.SceneObject.GetComponent<MeshRenderer>();
        pawn.m_skeletonRoot = skeleton.Transform;
        pawn.m_ragdollRigidbodies = bones.ToArray();
        pawn.m_animator = animator;
        pawn.m_mainCollider = main;
        pawn.m_mainTrigger = trigger;
        pawn.m_animationCollider = animationCollider;
        pawn.m_characterTransform = character.Transform;
        pawn.m_headCollider = head;
        pawn.m_targetsInRange = new List<Collider>(8);
        // The binding finds its method by name; nameof makes the compiler catch a rename of
        // Killed.
        pawn.m_onKilled.bindings.Add(new EventBinding { target = pawn, method = nameof(PawnLike.Killed) });
        pawn.m_tuning.speeds.AddRange(new[] { 2.9f, 3.1f });
        return root;
    }

    /// <summary>
    /// A null parent makes a root. Parts and bones set their local position only after this has
    /// attached them.
    /// </summary>
    private static SceneObject Node(string name, SceneObject? parent)
    {
        var node = new SceneObject(name, attach: false) { IsTemplate = true };
        parent?.Transform.AttachChildRaw(node.Transform);
        return node;
    }

    private static T Add<T>(SceneObject node)
        where T : Component => (T)node.AddComponent(typeof(T));

    private static Transform Part(string name, SceneObject parent, Vector3 position, Material material)
    {
        var node = Node(name, parent);
        node.Transform.LocalPosition = position;
        var renderer = Add<MeshRenderer>(node);
        renderer.SharedMaterials = new[] { material };
        return node.Transform;
    }

    /// <summary>
    /// Each bone sits 0.2 above its parent, so hips, spine and head bone end up 0.2, 0.4 and 0.6
    /// above the skeleton node, and left and right limbs share one position.
    /// </summary>
    private static Rigidbody Bone(string name, SceneObject parent, Rigidbody? connected)
    {
        var node = Node(name, parent);
        node.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        var body = Add<Rigidbody>(node);
        body.Mass = 5f;
        Add<BoxCollider>(node).Size = new Vector3(0.2f, 0.3f, 0.2f);
        if (connected != null)
        {
            Add<CharacterJoint>(node).ConnectedBody = connected;
        }

        return body;
    }
}

#pragma warning disable CS0649 // Authored fields the template leaves at their defaults.
/// <summary>
/// The list starts empty but not null, so Build can append its two speeds directly.
/// </summary>
[Serializable]
internal sealed class PawnTuning
{
    public List<float> speeds = new();
    public float turnSpeed = 0.5f;
    public Vector2 offset;
}

/// <summary>
/// Carries references into its own tree next to plain values. The list, event and tuning fields
/// start as instances because Build writes into the last two without creating them.
/// </summary>
internal sealed class PawnLike : Behaviour
{
    public int m_team;
    public MeshRenderer? m_meshRenderer;
    public Transform? m_skeletonRoot;
    public Rigidbody[] m_ragdollRigidbodies = Array.Empty<Rigidbody>();
    public Animator? m_animator;
    public CapsuleCollider? m_mainCollider;
    public Collider? m_mainTrigger;
    public SceneObject? m_animationCollider;
    public Transform? m_characterTransform;
    public Collider? m_headCollider;
    public bool preventInstancing;
    public int m_spawnType;
    public Vector3 ZombieClimbDirection = Vector3.UnitY;
    public List<Collider> m_targetsInRange = new();
    public AuthoredEvent m_onKilled = new();
    public PawnTuning m_tuning = new();

    [NonSerialized]
    public float m_speed;

    /// <summary>
    /// Does nothing by design of the binding: it only gives the m_onKilled event a method to name.
    /// </summary>
    public void Killed()
    {
    }
}
#pragma warning restore CS0649
