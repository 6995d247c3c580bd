using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Plays numbered clips of a <see cref="ClipTable"/> on a <see cref="HumanoidRig"/> from poses baked once per
/// clip: a clip number, a frame position, a play speed and a short cross-fade, with no state machine,
/// parameters or events of its own. While it is enabled it poses the rig's bones itself and the rig's
/// animator (if any) no longer does; switching it off hands the rig back. Stepped by the world's
/// <see cref="AnimatorSystem"/> after the animators, on scaled time unless <see cref="unscaledTime"/>.
/// Nothing is allocated per frame. A clip that plays once holds its last frame and raises
/// <see cref="ClipEnded"/> when it gets there.
/// </summary>
public sealed class ClipPlayer : Behaviour, IRosterMember
{
    public ClipTable? clips;

    /// <summary>The rig posed; the one on this object or below it when left empty.</summary>
    public HumanoidRig? rig;

    /// <summary>The clip started when the player is enabled with nothing playing; -1 for none.</summary>
    public int startClip = -1;

    public float speed = 1f;

    /// <summary>Free for the drawing side (a colour or skin per team); the player itself ignores it.</summary>
    public int variant;

    public bool unscaledTime;

    [NonSerialized]
    private BakedClip? m_clip;

    [NonSerialized]
    private int m_clipId = -1;

    [NonSerialized]
    private float m_frame;

    [NonSerialized]
    private bool m_ended;

    [NonSerialized]
    private BakedClip? m_from;

    [NonSerialized]
    private float m_fromFrame;

    [NonSerialized]
    private float m_fadeElapsed;

    [NonSerialized]
    private float m_fadeDuration;

    [NonSerialized]
    private HashSet<int>? m_warned;

    int IRosterMember.RosterIndex { get; set; } = -1;

    /// <summary>Raised once when a clip that plays once reaches its last frame.</summary>
    public event Action<ClipPlayer>? ClipEnded;

    /// <summary>The clip number playing (the one faded to during a cross-fade), -1 for none.</summary>
    public int CurrentClip => m_clipId;

    /// <summary>Frames of the current clip (0 when none); <see cref="Frame"/> runs from 0 to this.</summary>
    public int FrameCount => m_clip?.FrameCount ?? 0;

    /// <summary>Frame position in the current clip; setting it jumps there (wrapped for a loop, clamped otherwise).</summary>
    public float Frame
    {
        get => m_frame;
        set
        {
            if (m_clip == null)
            {
                return;
            }

            m_frame = Wrap(m_clip, float.IsFinite(value) ? value : 0f);
            m_ended = !m_clip.Loop && m_frame >= m_clip.FrameCount;
        }
    }

    /// <summary>Position in the current clip, 0 at its start and 1 at its end.</summary>
    public float NormalizedTime
    {
        get => m_clip == null ? 0f : m_frame / m_clip.FrameCount;
        set => Frame = value * FrameCount;
    }

    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    public int Variant
    {
        get => variant;
        set => variant = value;
    }

    public bool IsInTransition => m_from != null;

    /// <summary>A clip is playing and, if it plays once, has not reached its end.</summary>
    public bool IsPlaying => m_clip != null && !m_ended;

    /// <summary>Set by whoever knows (the game's visibility test); a hidden player keeps time but poses nothing.</summary>
    public bool IsVisible { get; set; } = true;

    public HumanoidRig? Rig => rig;

    public bool HasClip(int clip) => clips?.Find(clip) != null;

    /// <summary>Starts a clip at once at a normalised time (its frame count times <paramref name="normalizedStart"/>).</summary>
    public void Play(int clip, float normalizedStart = 0f)
    {
        var baked = Resolve(clip);
        if (baked == null)
        {
            return;
        }

        m_from = null;
        Start(clip, baked, normalizedStart);
    }

    /// <summary>
    /// Blends from the pose playing now to <paramref name="clip"/> over <paramref name="seconds"/>; the clip
    /// faded from keeps running meanwhile. Starts at once when nothing plays or the time is not positive.
    /// </summary>
    public void CrossFade(int clip, float seconds, float normalizedStart = 0f)
    {
        var baked = Resolve(clip);
        if (baked == null)
        {
            return;
        }

        if (m_clip == null || !(seconds > 0f))
        {
            Play(clip, normalizedStart);
            return;
        }

        m_from = m_clip;
        m_fromFrame = m_frame;
        m_fadeElapsed = 0f;
        m_fadeDuration = seconds;
        Start(clip, baked, normalizedStart);
    }

    /// <summary>Stops playing; the bones keep the last pose.</summary>
    public void Stop()
    {
        m_clip = null;
        m_clipId = -1;
        m_from = null;
        m_ended = false;
    }

    /// <summary>Moves the clip on by <paramref name="deltaTime"/> seconds and poses the rig (the system calls this each frame).</summary>
    [SkipLocalsInit] // the poses are written whole before they are read
    public void Step(float deltaTime)
    {
        var clip = m_clip;
        if (clip == null)
        {
            return;
        }

        var dt = deltaTime * speed;
        if (!m_ended)
        {
            m_frame += dt * clip.FramesPerSecond;
            if (clip.Loop)
            {
                if (m_frame >= clip.FrameCount || m_frame < 0f)
                {
                    m_frame = Wrap(clip, m_frame);
                }
            }
            else if (m_frame >= clip.FrameCount)
            {
                m_frame = clip.FrameCount;
                m_ended = true;
                RaiseEnded();
                if (m_clip != clip || !IsLive)
                {
                    return;
                }
            }
            else if (m_frame < 0f)
            {
                m_frame = 0f;
            }
        }

        var from = m_from;
        if (from != null)
        {
            m_fromFrame = Wrap(from, m_fromFrame + dt * from.FramesPerSecond);
            m_fadeElapsed += MathF.Abs(dt);
            if (m_fadeElapsed >= m_fadeDuration)
            {
                m_from = null;
                from = null;
            }
        }

        if (!IsVisible || rig == null)
        {
            return;
        }

        clip.Sample(m_frame, out var pose);
        if (from != null)
        {
            from.Sample(m_fromFrame, out var old);
            BakedPose.Blend(old, pose, m_fadeElapsed / m_fadeDuration, out pose);
        }

        rig.ApplyBaked(pose);
    }

    protected override void OnCreated()
    {
        rig ??= GetComponent<HumanoidRig>() ?? GetComponentInChildren<HumanoidRig>(includeInactive: true);
        if (rig == null)
        {
            Log.Warning($"Clip player on '{SceneObject.Name}' has no rig to pose");
        }
    }

    protected override void OnEnable()
    {
        if (rig != null)
        {
            rig.Player = this;
        }

        if (m_clip == null && startClip >= 0)
        {
            Play(startClip);
        }

        SceneObject.World?.GetSystem<AnimatorSystem>().Add(this);
    }

    protected override void OnDisable()
    {
        if (rig != null && rig.Player == this)
        {
            rig.Player = null;
        }

        SceneObject.World?.FindSystem<AnimatorSystem>()?.Remove(this);
    }

    private static float Wrap(BakedClip clip, float frame)
    {
        if (!clip.Loop)
        {
            return Math.Clamp(frame, 0f, clip.FrameCount);
        }

        var count = clip.FrameCount;
        frame -= MathF.Floor(frame / count) * count;
        return frame >= count ? 0f : frame;
    }

    private void Start(int id, BakedClip clip, float normalizedStart)
    {
        m_clip = clip;
        m_clipId = id;
        m_ended = false;
        Frame = (float.IsFinite(normalizedStart) ? normalizedStart : 0f) * clip.FrameCount;
    }

    private BakedClip? Resolve(int clip)
    {
        var baked = clips?.Find(clip);
        if (baked == null && (m_warned ??= new HashSet<int>()).Add(clip))
        {
            Log.Warning(clips == null
                ? $"Clip player on '{SceneObject.Name}' has no clip table; clip {clip} not played"
                : $"Clip player on '{SceneObject.Name}': table '{clips.Name}' has no clip {clip}");
        }

        return baked;
    }

    private void RaiseEnded()
    {
        try
        {
            ClipEnded?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Clip end handler on '{SceneObject.Name}' failed");
        }
    }
}
