using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// The mass-kill message during play (when <see cref="Dosage.EnableKillMessages"/> is on at start). Late in the
/// frame, unless a message is playing, the kills since the last judgement pick a list: 10 to 24 low, 25 to 39
/// medium, 40 and more high; fewer are spent without a message. Kills made while a message plays wait for it
/// to end and are judged together.
/// </summary>
public sealed class KillText : KillFeedUI
{
    public const int LOW_KILLS = 10;
    public const int MEDIUM_KILLS = 25;
    public const int HIGH_KILLS = 40;

    [Authored] private Text? m_tmpText = null;
    [Authored] private KillTextMessage?[] m_lowKillTexts = Array.Empty<KillTextMessage?>();
    [Authored] private KillTextMessage?[] m_mediumKillTexts = Array.Empty<KillTextMessage?>();
    [Authored] private KillTextMessage?[] m_highKillTexts = Array.Empty<KillTextMessage?>();

    private Sequence m_textAnimKill;
    private bool m_enabled;

    /// <summary>The message showing or shown last ("" none).</summary>
    public string Message => m_tmpText?.Value ?? string.Empty;

    /// <summary>Messages started since the component was made.</summary>
    public int MessageCount { get; private set; }

    public bool IsPlaying => m_textAnimKill.IsPlaying;

    protected override void OnStart()
    {
        Transform.SetAsLastSibling();
        m_textAnimKill = Sequence.Create()
            .Insert(0f, Transform.DoScale(1f, 0.3f).From(System.Numerics.Vector3.Zero))
            .SetAutoKill(false);
        if (m_tmpText != null)
        {
            var text = m_tmpText;
            m_textAnimKill.Insert(0f, Tween.To(() => text.Color.a, a => text.Color = text.Color with { a = a }, 1f, 0.3f))
                .Insert(0.8f, Tween.To(() => text.Color.a, a => text.Color = text.Color with { a = a }, 0f, 1.2f).From(1f));
        }

        m_textAnimKill.AsTween.Pause();
        SceneObject.SetActive(false);
        if (!Dosage.EnableKillMessages.GetValue())
        {
            return;
        }

        m_enabled = true;
        ListenToPlay();
    }

    protected override void OnLateUpdate()
    {
        if (!m_enabled || m_nextKillCount == m_lastKillCount || m_textAnimKill.IsPlaying)
        {
            return;
        }

        var d = m_nextKillCount - m_lastKillCount;
        var list = d >= HIGH_KILLS ? m_highKillTexts : d >= MEDIUM_KILLS ? m_mediumKillTexts : d >= LOW_KILLS ? m_lowKillTexts : null;
        if (list != null && list.Length > 0)
        {
            var entry = list[Rand.Range(0, list.Length)];
            if (entry != null && !string.IsNullOrEmpty(entry.m_key))
            {
                MessageCount++;
                m_textAnimKill.AsTween.Restart();
                if (m_tmpText != null)
                {
                    m_tmpText.Color = entry.m_color with { a = 0f };
                    m_tmpText.Value = I18n.GetString(entry.m_key);
                }
            }
        }

        m_lastKillCount = m_nextKillCount;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        m_textAnimKill.AsTween.Kill();
    }

    protected override void ResetForPlay()
    {
        m_textAnimKill.AsTween.Pause();
        Transform.LocalScale = System.Numerics.Vector3.One;
        if (m_tmpText != null)
        {
            m_tmpText.Value = string.Empty;
        }
    }
}
