namespace Engine;

/// <summary>
/// Steps every enabled <see cref="Animator"/> once per frame after the updates, routines and tweens
/// (scaled or unscaled time per animator), then poses the procedural rigs. Nothing is allocated per frame.
/// </summary>
public sealed class AnimatorSystem : WorldSystem
{
    private readonly List<Animator> m_animators = new();
    private readonly List<HumanoidRig> m_rigs = new();

    public override int Order => 110;

    public int Count => m_animators.Count;

    internal void Add(Animator animator)
    {
        if (animator.SystemIndex >= 0)
        {
            return;
        }

        animator.SystemIndex = m_animators.Count;
        m_animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        var index = animator.SystemIndex;
        if (index < 0 || index >= m_animators.Count || m_animators[index] != animator)
        {
            return;
        }

        var last = m_animators.Count - 1;
        var moved = m_animators[last];
        m_animators[index] = moved;
        moved.SystemIndex = index;
        m_animators.RemoveAt(last);
        animator.SystemIndex = -1;
    }

    internal void Add(HumanoidRig rig)
    {
        if (rig.SystemIndex >= 0)
        {
            return;
        }

        rig.SystemIndex = m_rigs.Count;
        m_rigs.Add(rig);
    }

    internal void Remove(HumanoidRig rig)
    {
        var index = rig.SystemIndex;
        if (index < 0 || index >= m_rigs.Count || m_rigs[index] != rig)
        {
            return;
        }

        var last = m_rigs.Count - 1;
        var moved = m_rigs[last];
        m_rigs[index] = moved;
        moved.SystemIndex = index;
        m_rigs.RemoveAt(last);
        rig.SystemIndex = -1;
    }

    protected internal override void OnAfterUpdate()
    {
        var time = World.Time;
        // Index loop backwards: an event may disable (remove) this or a later animator.
        for (var i = m_animators.Count - 1; i >= 0; i--)
        {
            if (i >= m_animators.Count)
            {
                continue;
            }

            var animator = m_animators[i];
            try
            {
                animator.Step(animator.updateMode == AnimatorUpdateMode.UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Animator on '{animator.SceneObject.Name}' failed");
            }
        }

        for (var i = m_rigs.Count - 1; i >= 0; i--)
        {
            if (i < m_rigs.Count)
            {
                m_rigs[i].Pose(time.DeltaTime, time.UnscaledDeltaTime);
            }
        }
    }
}
