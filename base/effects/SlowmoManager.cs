using Engine;

namespace QuenLib;

/// <summary>
/// Owns the time scale. Dips (down, hold, back to 1) are ranked by priority: a dip below the one in force is
/// refused, an equal or higher one restarts from the current time scale. Constant slow motion stays until it
/// is removed, and refuses dips until its removal has finished. Every animation runs on real time, so a dip
/// to a time scale of 0 still comes back, and each starts from the time scale in force when it starts.
/// Registers itself as the single instance when created.
/// </summary>
public sealed class SlowmoManager : Behaviour
{
    private const int NoDip = int.MinValue;

    private Tween m_previousTweener;
    private Tween m_constantTweener;
    private int m_lastSlowmoPriority = NoDip;

    /// <summary>Constant slow motion is on (also while it is being removed).</summary>
    public bool HasConstantSlowMo { get; private set; }

    public bool IsRemovingConstantSlowMo { get; private set; }

    /// <summary>Priority of the dip in force; <see cref="int.MinValue"/> when none.</summary>
    public int CurrentPriority => m_lastSlowmoPriority;

    public void SlowMo(SlowMoParameters parameters) =>
        SlowMo(parameters.TimeScale, parameters.Attack, parameters.Sustain, parameters.Decay, parameters.Priority);

    /// <summary>Plays a dip to <paramref name="targetTimescale"/> (out-cubic over <paramref name="attack"/>), holds it for <paramref name="sustain"/> and returns to 1 (in-cubic over <paramref name="decay"/>).</summary>
    public void SlowMo(float targetTimescale, float attack, float sustain, float decay, int priority)
    {
        if (priority < m_lastSlowmoPriority || HasConstantSlowMo)
        {
            return;
        }

        m_lastSlowmoPriority = priority;
        m_previousTweener.Kill();
        Run(ref m_previousTweener, Animate(targetTimescale, attack, Ease.OutCubic).OnComplete(() =>
        {
            Time.TimeScale = targetTimescale;

            // The hold counts real seconds like the rest: a dip to 0 must still end.
            m_previousTweener = Tween.DelayedCall(MathF.Max(0f, sustain), () =>
            {
                Run(ref m_previousTweener, Animate(1f, decay, Ease.InCubic).OnComplete(() =>
                {
                    Time.TimeScale = 1f;
                    m_lastSlowmoPriority = NoDip;
                }));
            }, unscaledTime: true);
        }));
    }

    /// <summary>Starts constant slow motion at <paramref name="timeScale"/>, reached over <paramref name="attack"/> seconds.</summary>
    public void ConstantAttackSlowMo(float timeScale, float attack)
    {
        HasConstantSlowMo = true;
        IsRemovingConstantSlowMo = false;

        // A dip cut short is no longer in force: its priority must not hold off later, lower dips.
        if (m_previousTweener.IsActive)
        {
            m_previousTweener.Kill();
            m_lastSlowmoPriority = NoDip;
        }

        // A removal still running would end this new slow motion when it completes.
        m_constantTweener.Kill();
        Run(ref m_constantTweener, Animate(timeScale, attack, Ease.OutCubic).OnComplete(() => Time.TimeScale = timeScale));
    }

    /// <summary>Removes constant slow motion over <paramref name="decay"/> seconds; nothing when it is off.</summary>
    public void ConstantDecaySlowMo(float decay)
    {
        if (!HasConstantSlowMo)
        {
            return;
        }

        IsRemovingConstantSlowMo = true;

        // An attack still running would keep pulling the time scale down after the removal ends.
        m_constantTweener.Kill();
        Run(ref m_constantTweener, Animate(1f, decay, Ease.InCubic).OnComplete(() =>
        {
            Time.TimeScale = 1f;
            HasConstantSlowMo = false;
            IsRemovingConstantSlowMo = false;
        }));
    }

    protected override void OnCreated()
    {
        SingletonHelper.InitSingleton(this, true);
    }

    protected override void OnDestroyed()
    {
        m_previousTweener.Kill();
        m_constantTweener.Kill();

        // Killed mid-dip or during constant slow motion (a scene change), the time scale would stay slowed for
        // good: nothing else brings it back. Left alone when no slow motion of this manager is in force.
        if (m_lastSlowmoPriority != NoDip || HasConstantSlowMo)
        {
            Time.TimeScale = 1f;
            m_lastSlowmoPriority = NoDip;
            HasConstantSlowMo = false;
            IsRemovingConstantSlowMo = false;
        }
    }

    /// <summary>The time scale from its value when the tween starts to <paramref name="target"/>, on real time.</summary>
    private static Tween Animate(float target, float duration, Ease ease) =>
        Tween.To(static () => Time.TimeScale, static v => Time.TimeScale = v, target, MathF.Max(0f, duration))
            .SetEase(ease)
            .SetUpdate(true);

    /// <summary>Stores the tween first, then, for a duration of 0, finishes it at once (its completion may replace the stored tween).</summary>
    private static void Run(ref Tween slot, Tween tween)
    {
        slot = tween;
        if (tween.Duration <= 0f)
        {
            tween.Complete();
        }
    }
}
