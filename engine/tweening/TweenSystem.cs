namespace Engine;

/// <summary>
/// Steps the world's tweens once per frame, after the updates and routines: scaled tweens by the frame's
/// scaled time, unscaled ones by its real time (they keep running at time scale 0). Killed tweens go
/// back to a pool at the end of the step, so steady play allocates nothing.
/// </summary>
public sealed class TweenSystem : WorldSystem
{
    private readonly List<TweenCore> m_active = new();
    private readonly List<TweenCore> m_retired = new();
    private readonly Stack<TweenCore> m_pool = new();
    private uint m_seed = 0x2545F491u;
    private bool m_stepping;

    public override int Order => 100;

    /// <summary>Live top-level tweens and sequences.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < m_active.Count; i++)
            {
                if (m_active[i].State != TweenState.Dead && m_active[i].Parent == null)
                {
                    count++;
                }
            }

            return count;
        }
    }

    public int PooledCount => m_pool.Count;

    /// <summary>
    /// Makes room ahead for <paramref name="tweens"/> tweens and <paramref name="sequences"/> sequences running at
    /// once (pooled cores and list space), so reaching that many allocates nothing; never shrinks.
    /// </summary>
    public void SetCapacity(int tweens, int sequences)
    {
        var total = Math.Max(0, tweens) + Math.Max(0, sequences);
        m_active.EnsureCapacity(total);
        m_retired.EnsureCapacity(total);
        for (var live = m_active.Count + m_pool.Count; live < total; live++)
        {
            m_pool.Push(new TweenCore { System = this });
        }
    }

    /// <summary>Advances every top-level tween; the world calls this once per frame.</summary>
    public void Step(float scaledDelta, float unscaledDelta)
    {
        if (m_stepping)
        {
            return;
        }

        m_stepping = true;
        try
        {
            var count = m_active.Count;
            for (var i = 0; i < count; i++)
            {
                var core = m_active[i];
                if (core.State == TweenState.Dead || core.Parent != null)
                {
                    continue;
                }

                if (core.TargetIsGone())
                {
                    core.Kill();
                    continue;
                }

                if (core.Paused || core.State == TweenState.Complete || core.IsHeldByLink)
                {
                    continue;
                }

                var delta = (core.Unscaled ? unscaledDelta : scaledDelta) * core.Speed;
                core.Goto(core.Elapsed + delta);
            }
        }
        finally
        {
            m_stepping = false;
            Compact();
        }
    }

    internal TweenCore Rent()
    {
        var core = m_pool.Count > 0 ? m_pool.Pop() : new TweenCore { System = this };
        core.State = TweenState.Waiting;
        m_active.Add(core);
        return core;
    }

    internal void Retire(TweenCore core) => m_retired.Add(core);

    internal uint NextSeed()
    {
        m_seed = m_seed * 1664525u + 1013904223u;
        return m_seed;
    }

    internal int KillTarget(object target, bool complete)
    {
        var killed = 0;
        for (var i = 0; i < m_active.Count; i++)
        {
            var core = m_active[i];
            if (core.State != TweenState.Dead && core.Parent == null && ReferenceEquals(core.Target, target))
            {
                new Tween(core).Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    internal bool IsTweening(object target)
    {
        for (var i = 0; i < m_active.Count; i++)
        {
            var core = m_active[i];
            if (core.State != TweenState.Dead && core.Parent == null && !core.Paused && ReferenceEquals(core.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    internal int KillAll(bool complete)
    {
        var killed = 0;
        for (var i = 0; i < m_active.Count; i++)
        {
            var core = m_active[i];
            if (core.State != TweenState.Dead && core.Parent == null)
            {
                new Tween(core).Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    protected internal override void OnAfterUpdate() => Step(World.Time.DeltaTime, World.Time.UnscaledDeltaTime);

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < m_active.Count; read++)
        {
            var core = m_active[read];
            if (core.State != TweenState.Dead && core.Parent == null)
            {
                m_active[write++] = core;
            }
        }

        m_active.RemoveRange(write, m_active.Count - write);
        for (var i = 0; i < m_retired.Count; i++)
        {
            var core = m_retired[i];
            core.Reset();
            m_pool.Push(core);
        }

        m_retired.Clear();
    }
}
