/*
 * Drives one text through four equal loops of a single tween sequence. OnCreated hooks OnShow to
 * the view, OnShow schedules StartCountdown, and that sets up the "3" and builds the sequence.
 * NextStep then closes each loop by swapping in the following text. The two share m_countdown, so
 * its start value and the loop count must change together.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using QuenLib;

/// <summary>
/// The first level's countdown: when its view shows in the first level it waits its delay (scaled), then shows
/// 3, 2, 1 and the "ui_ingame_countdown_go" word, each after a silence, growing in and fading out; the text
/// stays enabled and transparent afterwards.
/// </summary>
public sealed class Countdown : Behaviour
{
    public const string GO_KEY = "ui_ingame_countdown_go";

    public const float GROW_SECONDS = 0.7f;

    public const float FADE_SECONDS = 0.3f;

    [Authored] private UiView? m_view = null;
    [Authored] private float m_delay = 0.5f;
    [Authored] private float m_delayBetweenNumbers = 0.5f;

    private static readonly Color ClearWhite = new(1f, 1f, 1f, 0f);

    private Text? m_text;
    private int m_countdown;
    private Sequence m_sequence;
    private Action<UiView>? m_onShow;

    public Text? Text => m_text;

    /// <summary>3, 2, 1, then 0 for the final word; -1 once over.</summary>
    public int Current => m_countdown;

    public bool IsRunning => m_sequence.IsPlaying;

    public void OnShow(UiView view)
    {
        // A missing level manager counts as index 0, so the countdown still runs without one.
        if ((SingletonHelper.Get<LevelManager>()?.RealLevelIndex ?? 0) != 0)
        {
            return;
        }

        this.InvokeAfter(m_delay, StartCountdown);
    }

    protected override void OnCreated()
    {
        if (m_view != null)
        {
            m_onShow = OnShow;
            m_view.OnShowStart.AddListener(m_onShow);
        }
    }

    protected override void OnStart()
    {
        m_text = GetComponent<Text>();
        // A countdown may already be under way when this runs; its text must then stay enabled.
        if (m_text != null && !m_sequence.IsActive)
        {
            m_text.Enabled = false;
        }
    }

    protected override void OnDestroyed()
    {
        if (m_view != null && m_onShow != null)
        {
            m_view.OnShowStart.RemoveListener(m_onShow);
        }

        m_sequence.AsTween.Kill();
    }

    private void StartCountdown()
    {
        m_text ??= GetComponent<Text>();
        if (m_text == null)
        {
            return;
        }

        var text = m_text;
        // A repeated show restarts from 3 instead of leaving two sequences writing to the same
        // text.
        m_sequence.AsTween.Kill();
        text.Enabled = true;
        m_countdown = 3;
        text.Value = "3";
        Transform.LocalScale = Vector3.One;
        text.Color = Color.White;
        // With the default 0.5 s silence a loop lasts 0.5 + 0.7 + 0.3 = 1.5 s, so the four take 6
        // s.
        m_sequence = Sequence.Create()
            .AppendInterval(m_delayBetweenNumbers)
            .Append(Transform.DoScale(1f, GROW_SECONDS).From(Vector3.Zero).SetEase(Ease.OutBack))
            .Append(Tween.To(() => text.Color, c => text.Color = c, ClearWhite, FADE_SECONDS).SetEase(Ease.InCubic))
            .AppendCallback(NextStep)
            .SetLoops(4);
    }

    private void NextStep()
    {
        m_countdown--;
        // The fourth call takes the count from 0 to -1 and returns before the colour is restored,
        // which keeps the last word faded out.
        if (m_countdown < 0 || m_text == null)
        {
            return;
        }

        m_text.Value = m_countdown == 0 ? I18n.GetString(GO_KEY) : m_countdown.ToString(CultureInfo.InvariantCulture);
        m_text.Color = Color.White;
        // Zero scale hides the new text during the silence that opens the next loop.
        Transform.LocalScale = Vector3.Zero;
    }
}
