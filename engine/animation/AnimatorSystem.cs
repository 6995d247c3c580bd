namespace Engine;

/// <summary>
/// Steps every enabled <see cref="Animator"/> once per frame after the updates, routines and tweens
/// (scaled or unscaled time per animator), then the clip players, then poses the procedural rigs that no
/// player drives. Nothing is allocated per frame.
/// </summary>
public sealed class AnimatorSystem : WorldSystem
{
    private readonly IndexedRoster<Animator> m_animators = new();
    private readonly IndexedRoster<HumanoidRig> m_rigs = new();
    private readonly IndexedRoster<ClipPlayer> m_players = new();

    public override int Order => 110;

    public int Count => m_animators.Count;

    public int PlayerCount => m_players.Count;

    internal void Add(Animator animator) => m_animators.Add(animator);

    internal void Remove(Animator animator) => m_animators.Remove(animator);

    internal void Add(HumanoidRig rig) => m_rigs.Add(rig);

    internal void Remove(HumanoidRig rig) => m_rigs.Remove(rig);

    internal void Add(ClipPlayer player) => m_players.Add(player);

    internal void Remove(ClipPlayer player) => m_players.Remove(player);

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

        // Backwards too: a clip-end handler may switch players off.
        for (var i = m_players.Count - 1; i >= 0; i--)
        {
            if (i >= m_players.Count)
            {
                continue;
            }

            var player = m_players[i];
            try
            {
                player.Step(player.unscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Clip player on '{player.SceneObject.Name}' failed");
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
