using Engine;

public sealed partial class Pawn
{
    // Ragdoll bodies that carry the model once dead: the hips the whole model, the others their limb.
    private const int HIPS_BODY_INDEX = 0;
    private const int THIGH_L_BODY_INDEX = 1;
    private const int THIGH_R_BODY_INDEX = 3;
    private const int UPPER_ARM_L_BODY_INDEX = 6;
    private const int UPPER_ARM_R_BODY_INDEX = 9;

    private BoneFollower? m_ragdollRig;
    private PawnShadow? m_shadow;

    /// <summary>The model's follower of the ragdoll bodies; bound while the pawn is a ragdoll.</summary>
    public BoneFollower? RagdollRig => m_ragdollRig;

    /// <summary>The blob shadow under the model; on the ground under the body while the pawn is dead.</summary>
    public PawnShadow? Shadow => m_shadow;

    /// <summary>
    /// The rig does not follow the ragdoll by itself: the model's root rides on the hips and the head, arms and
    /// legs on their bodies, bound when the ragdoll wakes and released when the pawn lives again or is pooled.
    /// </summary>
    private void SetupRagdollRig()
    {
        m_shadow = GetComponentInChildren<PawnShadow>(includeInactive: true);
        if (m_characterTransform == null || m_ragdollRigidbodies.Length <= UPPER_ARM_R_BODY_INDEX)
        {
            return;
        }

        m_ragdollRig = m_characterTransform.SceneObject.GetComponent<BoneFollower>()
            ?? m_characterTransform.SceneObject.AddComponent<BoneFollower>();
        m_ragdollRig.Clear();
        m_ragdollRig.Enabled = false;
        FollowBody(m_characterTransform, HIPS_BODY_INDEX);
        if (m_meshRenderer != null)
        {
            FollowBody(m_meshRenderer.head, HEAD_BODY_INDEX);
            FollowBody(m_meshRenderer.leftArm, UPPER_ARM_L_BODY_INDEX);
            FollowBody(m_meshRenderer.rightArm, UPPER_ARM_R_BODY_INDEX);
            FollowBody(m_meshRenderer.leftLeg, THIGH_L_BODY_INDEX);
            FollowBody(m_meshRenderer.rightLeg, THIGH_R_BODY_INDEX);
        }
    }

    private void FollowBody(Transform? bone, int bodyIndex)
    {
        var body = m_ragdollRigidbodies[bodyIndex];
        if (bone != null && body != null)
        {
            m_ragdollRig!.Follow(bone, body.Transform);
        }
    }

    /// <summary>
    /// Wakes the skeleton turned to the model's facing (its bodies then start beside the limbs they carry, and a
    /// blast's force on this step moves them) and binds the model to it.
    /// </summary>
    private void WakeRagdoll()
    {
        if (m_skeletonRoot == null)
        {
            return;
        }

        if (!m_skeletonRoot.SceneObject.ActiveSelf && m_characterTransform != null)
        {
            m_skeletonRoot.Rotation = m_characterTransform.Rotation;
        }

        m_skeletonRoot.SceneObject.SetActive(true);
        m_ragdollRig?.Bind();
    }

    /// <summary>
    /// The dead pawn's shadow lies on the ground under its hips, or under the model for a body falling whole;
    /// it goes back on the model when the pawn lives again (<see cref="SetLivePhysics"/>) or is pooled.
    /// </summary>
    private void GroundShadow(bool fallingWhole)
    {
        var hips = m_ragdollRigidbodies.Length > HIPS_BODY_INDEX ? m_ragdollRigidbodies[HIPS_BODY_INDEX] : null;
        var driver = !fallingWhole && hips != null ? hips.Transform : m_characterTransform;
        if (m_shadow != null && driver != null)
        {
            m_shadow.LayOnGround(driver);
        }
    }
}
