using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Poses a humanoid built of primitives (body, head, arms, legs) from the clip its <see cref="animator"/>
/// plays (cross-fades blend two poses), or from <see cref="clip"/> with its own clock when it has no
/// animator. Bone rotations are set relative to their rest rotations, taken when the rig is created; the
/// body is also offset (bob, lying down). Posed once per frame after the animators; nothing is allocated.
/// While an enabled <see cref="ClipPlayer"/> drives it, the rig leaves the bones to the player. While enabled,
/// the renderers under the rig are drawn as one entry (<see cref="RendererGroup"/>).
/// </summary>
public sealed class HumanoidRig : Behaviour, IRosterMember
{
    /// <summary>The animator whose clip drives the pose; the nearest one up the hierarchy when left empty.</summary>
    public Animator? animator;

    public Transform? body;
    public Transform? head;
    public Transform? leftArm;
    public Transform? rightArm;
    public Transform? leftLeg;
    public Transform? rightLeg;

    /// <summary>The clip played without an animator (idle, run, fall, get up, climb, jump, cheer, bite, scream, death, wave, sit).</summary>
    public string clip = "idle";

    public float clipSpeed = 1f;
    public bool unscaledTime;

    /// <summary>Treats every clip as a zombie's (arms forward) whatever its name.</summary>
    public bool zombie;

    /// <summary>Pose strength: 0 keeps the rest pose, 1 the full pose.</summary>
    public float weight = 1f;

    [NonSerialized]
    private Quaternion m_bodyRest = Quaternion.Identity;

    [NonSerialized]
    private Vector3 m_bodyRestPosition;

    [NonSerialized]
    private Quaternion m_headRest = Quaternion.Identity;

    [NonSerialized]
    private Quaternion m_leftArmRest = Quaternion.Identity;

    [NonSerialized]
    private Quaternion m_rightArmRest = Quaternion.Identity;

    [NonSerialized]
    private Quaternion m_leftLegRest = Quaternion.Identity;

    [NonSerialized]
    private Quaternion m_rightLegRest = Quaternion.Identity;

    /// <summary>The rest rotations as a baked pose, for the clip player's poses.</summary>
    [NonSerialized]
    private BakedPose m_restPose = BakedPose.Rest;

    [NonSerialized]
    private bool m_restIsIdentity = true;

    [NonSerialized]
    private float m_time;

    [NonSerialized]
    private string? m_fadeFrom;

    [NonSerialized]
    private float m_fadeFromTime;

    [NonSerialized]
    private float m_fadeElapsed;

    [NonSerialized]
    private float m_fadeDuration;

    [NonSerialized]
    private string? m_lastClip;

    [NonSerialized]
    private RigClip m_lastKind;

    [NonSerialized]
    private bool m_lastZombie;

    [NonSerialized]
    private string? m_lastNextClip;

    [NonSerialized]
    private RigClip m_lastNextKind;

    [NonSerialized]
    private bool m_lastNextZombie;

    [NonSerialized]
    private RendererGroup? m_drawGroup;

    [NonSerialized]
    private ClipPlayer? m_player;

    int IRosterMember.RosterIndex { get; set; } = -1;

    /// <summary>The pose applied last.</summary>
    public RigPose CurrentPose { get; private set; }

    public RigClip CurrentClip => m_lastKind;

    /// <summary>The clip player posing this rig instead of its animator, while that player is enabled.</summary>
    public ClipPlayer? Player
    {
        get => m_player;
        internal set
        {
            if (m_player == value)
            {
                return;
            }

            m_player = value;
            // A rig its player poses leaves the system's posing pass, so it costs nothing there.
            if (IsLive && SceneObject.World is { } world)
            {
                if (value == null)
                {
                    world.GetSystem<AnimatorSystem>().Add(this);
                }
                else
                {
                    world.FindSystem<AnimatorSystem>()?.Remove(this);
                }
            }
        }
    }

    /// <summary>Plays a clip by name from <paramref name="startTime"/> seconds (without an animator).</summary>
    public void PlayClip(string clipName, float startTime = 0f)
    {
        clip = clipName;
        m_time = startTime;
        m_fadeFrom = null;
    }

    /// <summary>Blends from the clip playing now to another over <paramref name="seconds"/> (without an animator).</summary>
    public void CrossFadeClip(string clipName, float seconds, float startTime = 0f)
    {
        if (seconds <= 0f || string.IsNullOrEmpty(clip))
        {
            PlayClip(clipName, startTime);
            return;
        }

        m_fadeFrom = clip;
        m_fadeFromTime = m_time;
        m_fadeElapsed = 0f;
        m_fadeDuration = seconds;
        clip = clipName;
        m_time = startTime;
    }

    /// <summary>Takes the bones' current local rotations (and the body's position) as the rest pose.</summary>
    public void CaptureRestPose()
    {
        m_bodyRest = body?.LocalRotation ?? Quaternion.Identity;
        m_bodyRestPosition = body?.LocalPosition ?? Vector3.Zero;
        m_headRest = head?.LocalRotation ?? Quaternion.Identity;
        m_leftArmRest = leftArm?.LocalRotation ?? Quaternion.Identity;
        m_rightArmRest = rightArm?.LocalRotation ?? Quaternion.Identity;
        m_leftLegRest = leftLeg?.LocalRotation ?? Quaternion.Identity;
        m_rightLegRest = rightLeg?.LocalRotation ?? Quaternion.Identity;
        m_restPose = BakedPose.From(m_bodyRest, m_headRest, m_leftArmRest, m_rightArmRest, m_leftLegRest, m_rightLegRest, Vector3.Zero);
        m_restIsIdentity = m_bodyRest == Quaternion.Identity && m_headRest == Quaternion.Identity
            && m_leftArmRest == Quaternion.Identity && m_rightArmRest == Quaternion.Identity
            && m_leftLegRest == Quaternion.Identity && m_rightLegRest == Quaternion.Identity;
    }

    /// <summary>Sets the bones to a pose now; bones already in it are left unmarked.</summary>
    public void Apply(in RigPose pose)
    {
        var p = weight >= 1f ? pose : RigPose.Lerp(default, pose, Math.Clamp(weight, 0f, 1f));
        CurrentPose = p;
        Set(body, m_bodyRest, p.body);
        Set(head, m_headRest, p.head);
        Set(leftArm, m_leftArmRest, p.leftArm);
        Set(rightArm, m_rightArmRest, p.rightArm);
        Set(leftLeg, m_leftLegRest, p.leftLeg);
        Set(rightLeg, m_rightLegRest, p.rightLeg);
        if (body != null && !body.IsDestroyed && body.LocalPosition != m_bodyRestPosition + p.bodyOffset)
        {
            body.LocalPosition = m_bodyRestPosition + p.bodyOffset;
        }
    }

    protected override void OnCreated()
    {
        animator ??= GetComponentInParent<Animator>(includeInactive: true);
        CaptureRestPose();
    }

    protected override void OnEnable()
    {
        var world = SceneObject.World;
        if (world == null)
        {
            return;
        }

        if (m_player == null)
        {
            world.GetSystem<AnimatorSystem>().Add(this);
        }

        world.GetSystem<RenderingSystem>().AddGroup(m_drawGroup ??= new RendererGroup(SceneObject));
    }

    protected override void OnDisable()
    {
        var world = SceneObject.World;
        world?.FindSystem<AnimatorSystem>()?.Remove(this);
        if (m_drawGroup != null)
        {
            world?.FindSystem<RenderingSystem>()?.RemoveGroup(m_drawGroup);
        }
    }

    /// <summary>
    /// Sets the bones to a baked pose (rotations relative to the rest pose). A bone already holding its new local pose
    /// is left alone, so bones a clip keeps still are not marked moved every frame.
    /// </summary>
    [SkipLocalsInit] // the blended and composed poses are written whole before they are read
    internal void ApplyBaked(in BakedPose pose)
    {
        if (weight < 1f)
        {
            BakedPose.Blend(BakedPose.Rest, pose, Math.Clamp(weight, 0f, 1f), out var weighted);
            ApplyBakedAtFullWeight(weighted);
            return;
        }

        ApplyBakedAtFullWeight(pose);
    }

    internal void Pose(float scaledDelta, float unscaledDelta)
    {
        if (Player != null && Player.IsActiveAndEnabled)
        {
            return;
        }

        if (animator != null && !animator.IsDestroyed)
        {
            if (!animator.IsActiveAndEnabled || !animator.PosesAllowed
                || !animator.GetClips(out var current, out var time, out var next, out var nextTime, out var fade))
            {
                return;
            }

            var pose = Evaluate(current, time, ref m_lastClip, ref m_lastKind, ref m_lastZombie);
            if (next != null && fade > 0f)
            {
                var target = Evaluate(next, nextTime, ref m_lastNextClip, ref m_lastNextKind, ref m_lastNextZombie);
                pose = RigPose.Lerp(pose, target, fade);
            }

            Apply(pose);
            return;
        }

        var dt = (unscaledTime ? unscaledDelta : scaledDelta) * clipSpeed;
        m_time += dt;
        var own = Evaluate(clip, m_time, ref m_lastClip, ref m_lastKind, ref m_lastZombie);
        if (m_fadeFrom != null)
        {
            m_fadeFromTime += dt;
            m_fadeElapsed += MathF.Abs(dt);
            if (m_fadeElapsed >= m_fadeDuration)
            {
                m_fadeFrom = null;
            }
            else
            {
                var from = Evaluate(m_fadeFrom, m_fadeFromTime, ref m_lastNextClip, ref m_lastNextKind, ref m_lastNextZombie);
                own = RigPose.Lerp(from, own, m_fadeElapsed / m_fadeDuration);
            }
        }

        Apply(own);
    }

    private RigPose Evaluate(string name, float time, ref string? lastName, ref RigClip kind, ref bool isZombie)
    {
        if (!ReferenceEquals(name, lastName))
        {
            kind = RigPoses.Classify(name, out isZombie);
            lastName = name;
        }

        return RigPoses.Evaluate(kind, time, zombie || isZombie);
    }

    [SkipLocalsInit]
    private void ApplyBakedAtFullWeight(in BakedPose pose)
    {
        if (m_restIsIdentity)
        {
            WriteLocal(pose);
            return;
        }

        BakedPose.Compose(m_restPose, pose, out var local);
        WriteLocal(local);
    }

    private void WriteLocal(in BakedPose local)
    {
        var bone = body;
        if (bone != null && !bone.IsDestroyed)
        {
            var position = m_bodyRestPosition + local.bodyOffset;
            var rotation = local.Body;
            if (position != bone.LocalPosition || rotation != bone.LocalRotation)
            {
                bone.SetLocal(position, rotation, bone.LocalScale);
            }
        }

        // Products of unit quaternions: no renormalising needed.
        SetBaked(head, local.Head);
        SetBaked(leftArm, local.LeftArm);
        SetBaked(rightArm, local.RightArm);
        SetBaked(leftLeg, local.LeftLeg);
        SetBaked(rightLeg, local.RightLeg);
    }

    private static void SetBaked(Transform? bone, Quaternion rotation)
    {
        if (bone != null && !bone.IsDestroyed && rotation != bone.LocalRotation)
        {
            bone.SetLocalRotationUnit(rotation);
        }
    }

    private static void Set(Transform? bone, Quaternion rest, Vector3 degrees)
    {
        if (bone == null || bone.IsDestroyed)
        {
            return;
        }

        // A bone at rest needs no trigonometry, and one already where the pose puts it is not marked moved.
        var rotation = Quaternion.Normalize(degrees == Vector3.Zero ? rest : rest * RigPoses.Rotation(degrees));
        if (rotation != bone.LocalRotation)
        {
            bone.SetLocalRotationUnit(rotation);
        }
    }
}
