/*
 * Reacts to two events: entering INGAME hides the badge and clears the remembered integer part,
 * and each survivor escape recomputes the factor from the escape total. OnPawnEscaped does the
 * display work: it wakes the object, pops in the companion objects, writes text and colour, then
 * picks a pop-in or a punch. Both handlers are called as delegates rather than frame updates, so
 * an escape can wake the object while it is switched off. m_lastTween holds the badge's own scale
 * animation, killed before the next begins.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// The survivor multiplier badge: hidden at each start of play, it pops in with the first escape and then
/// shows "x" and the coin factor the crowd applies at victory (1 + <see cref="Dosage.MultiplierPerCitizen"/> per
/// escape), coloured along its gradient; each further escape punches it, harder with an effect when the
/// factor's integer part changes. It stays through VICTORY and GAMEOVER until the next start.
/// </summary>
public sealed class MultiplierUI : Behaviour
{
    /// <summary>
    /// The number shows at most one decimal, and none when it is whole: 1.5 is written as 1.5, 2 as
    /// 2.
    /// </summary>
    public const string FORMAT = "<size=32>x<size=65>{0:0.#}";

    [Authored] private Gradient m_colorsForMultiplier = new();
    [Authored] private int m_maxMultiplier = 5;
    [Authored] private ParticleSystem? m_onMultiplierFX = null;
    [Authored] private SceneObject?[] m_objectsToShow = Array.Empty<SceneObject?>();
    [Authored] private SceneObject?[] m_objectsToNoCounterShow = Array.Empty<SceneObject?>();

    private Text? m_text;
    private Tween m_lastTween;
    private int m_lastMultiplier;
    private QGameManager? m_gameManager;
    private CrowdManager? m_crowd;
    private Action<QEGameState, QEGameState>? m_onGameStart;
    private Action<int>? m_onPawnEscaped;

    public Text? Text => m_text;

    /// <summary>The punch strength used last (0 for the pop-in).</summary>
    public float LastPunch { get; private set; }

    /// <summary>Times the multiplier effect played.</summary>
    public int EffectCount { get; private set; }

    public void OnGameStart(QEGameState newState, QEGameState oldState)
    {
        HideAll();
        m_lastMultiplier = 0;
    }

    public void OnPawnEscaped(int escapedSurvivors)
    {
        if (!SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(true);
        }

        // The setting is read at each escape, so HideAll clears both lists rather than rely on
        // which one was shown.
        var companions = Dosage.EnableEscapedSurvivorCounter.GetValue() ? m_objectsToShow : m_objectsToNoCounterShow;
        foreach (var companion in companions)
        {
            if (companion != null)
            {
                companion.Transform.LocalScale = Vector3.Zero;
                companion.Transform.DoScale(1f, 0.3f).SetEase(Ease.OutBack);
                companion.SetActive(true);
            }
        }

        var multiplier = (Dosage.MultiplierPerCitizen.GetValue() * escapedSurvivors) + 1f;
        if (m_text != null)
        {
            m_text.Value = string.Format(CultureInfo.InvariantCulture, FORMAT, multiplier);
            // A factor of 2 with a maximum of 5 reads the gradient at 0.4; a maximum of 0 or less
            // reads it at 1 instead of dividing by zero.
            m_text.Color = m_colorsForMultiplier.Evaluate(m_maxMultiplier > 0 ? multiplier / m_maxMultiplier : 1f);
        }

        // Killed before the scale is set below, or the old tween would go on writing over it.
        m_lastTween.Kill();
        var whole = (int)multiplier;
        if (escapedSurvivors == 1)
        {
            Transform.LocalScale = Vector3.Zero;
            m_lastTween = Transform.DoScale(1f, 0.3f).SetEase(Ease.OutBack);
            LastPunch = 0f;
        }
        else
        {
            // With 0.25 per escape, the second gives 1.5 and stays at whole 1, so it gets 0.3; the
            // third gives 1.75 and the fourth 2, where whole goes from 1 to 2 and the punch is 0.5
            // with the effect.
            var punch = whole == m_lastMultiplier ? 0.3f : 0.5f;
            if (whole != m_lastMultiplier)
            {
                m_onMultiplierFX?.Play();
                EffectCount++;
            }

            // A tween killed midway leaves a partial scale, and the punch has to start from full
            // size.
            Transform.LocalScale = Vector3.One;
            m_lastTween = Transform.DoPunchScale(new Vector3(punch, punch, 0f), 0.15f, 10, 1f).SetEase(Ease.OutBack);
            LastPunch = punch;
        }

        m_lastMultiplier = whole;
    }

    protected override void OnStart()
    {
        m_text = GetComponentInChildren<Text>(includeInactive: true);
        HideAll();
        m_gameManager = SingletonHelper.Get<QGameManager>();
        // Kept in a field so that OnDestroyed unregisters the same delegate.
        m_onGameStart = OnGameStart;
        m_gameManager?.RegisterOnEnterState(QEGameState.INGAME, m_onGameStart);
        m_crowd = CrowdManager.Instance;
        if (m_crowd != null)
        {
            m_onPawnEscaped = OnPawnEscaped;
            m_crowd.OnPawnEscapedEvent += m_onPawnEscaped;
        }
    }

    protected override void OnDestroyed()
    {
        if (m_gameManager != null && m_onGameStart != null)
        {
            m_gameManager.UnregisterOnEnterState(QEGameState.INGAME, m_onGameStart);
        }

        if (m_crowd != null && m_onPawnEscaped != null)
        {
            m_crowd.OnPawnEscapedEvent -= m_onPawnEscaped;
        }

        m_lastTween.Kill();
    }

    private void HideAll()
    {
        SceneObject.SetActive(false);
        SetAll(m_objectsToShow, false);
        SetAll(m_objectsToNoCounterShow, false);
    }

    private static void SetAll(SceneObject?[] objects, bool active)
    {
        foreach (var obj in objects)
        {
            obj?.SetActive(active);
        }
    }
}
