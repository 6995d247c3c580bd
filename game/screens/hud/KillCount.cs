/*
 * Turns the level's running kill total into a number on screen and a reaction sized to the latest
 * burst. OnStart builds the three sequences once and hides the object; the base class then
 * subscribes, shows the object on entering play and calls ResetForPlay. Kill events only change
 * the base's m_nextKillCount, and OnLateUpdate compares it with m_lastKillCount, so several kills
 * in one frame give one text change and one animation. The sequences all write the same scale, so
 * it matters which ones are paused before a restart.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// The kill counter during play (when <see cref="Dosage.EnableKillCount"/> is on at start). Kill events only
/// store the total; late in the frame the number is shown once and one of three animations is picked by how
/// many kills came in since: a small punch under 10, a medium highlight up to 39, a large one from 40.
/// </summary>
public sealed class KillCount : KillFeedUI
{
    public const int MEDIUM_KILLS = 10;
    public const int LARGE_KILLS = 40;

    [Authored] private Text? m_tmpText = null;
    [Authored] private Image? m_skullIcon = null;
    [Authored] private Color m_baseColor = Color.White;
    [Authored] private Color m_mediumColor = Color.Yellow;
    [Authored] private Color m_bigColor = Color.Red;

    private Sequence m_smallKillAnim;
    private Sequence m_mediumAnimKill;
    private Sequence m_largeAnimKill;
    private Sequence m_lastSequence;
    private bool m_enabled;

    /// <summary>The count shown.</summary>
    public int ShownCount => m_lastKillCount;

    /// <summary>0 none yet, 1 small, 2 medium, 3 large: the animation picked last.</summary>
    public int LastAnimation { get; private set; }

    protected override void OnStart()
    {
        Transform.SetAsLastSibling();
        SetColors(m_baseColor);
        // Auto-kill is off so the sequence outlives its end and can be restarted for the next
        // burst; OnDestroyed kills it instead.
        m_smallKillAnim = Sequence.Create()
            .Append(Transform.DoPunchScale(new Vector3(0.1f), 0.2f, 1, 1f))
            .SetAutoKill(false);
        m_mediumAnimKill = Highlight(1.2f, m_mediumColor, 0.9f, 2.1f);
        m_largeAnimKill = Highlight(1.3f, m_bigColor, 1.1f, 2.6f);
        m_smallKillAnim.AsTween.Pause();
        SceneObject.SetActive(false);
        if (!Dosage.EnableKillCount.GetValue())
        {
            return;
        }

        // Set before ListenToPlay, which shows and resets the object at once when play has already
        // begun; the sequences must exist by then because ResetForPlay pauses them.
        m_enabled = true;
        ListenToPlay();
    }

    protected override void OnLateUpdate()
    {
        if (!m_enabled || m_nextKillCount == m_lastKillCount)
        {
            return;
        }

        if (m_tmpText != null)
        {
            m_tmpText.Value = m_nextKillCount.ToString(CultureInfo.InvariantCulture);
        }

        // Going from 5 to 17 gives d = 12, so pick is 2; a burst of exactly 10 is already medium
        // and exactly 40 large.
        var d = m_nextKillCount - m_lastKillCount;
        var pick = d < MEDIUM_KILLS ? 1 : d < LARGE_KILLS ? 2 : 3;
        if (m_smallKillAnim.IsPlaying)
        {
            m_smallKillAnim.AsTween.Pause();
        }

        // Animations up to the picked size are stopped, while a small burst leaves a running
        // medium or large highlight to play on.
        if (pick >= 2 && m_mediumAnimKill.IsPlaying)
        {
            m_mediumAnimKill.AsTween.Pause();
        }

        if (pick == 3 && m_largeAnimKill.IsPlaying)
        {
            m_largeAnimKill.AsTween.Pause();
        }

        m_lastSequence = pick == 1 ? m_smallKillAnim : pick == 2 ? m_mediumAnimKill : m_largeAnimKill;
        m_lastSequence.AsTween.Restart();
        LastAnimation = pick;
        m_lastKillCount = m_nextKillCount;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        m_smallKillAnim.AsTween.Kill();
        m_mediumAnimKill.AsTween.Kill();
        m_largeAnimKill.AsTween.Kill();
    }

    /// <summary>Grows and takes the colour in 0.3 s, then goes back to the base between two times.</summary>
    private Sequence Highlight(float scale, Color color, float backStart, float backEnd)
    {
        // Length of the return: 2.1 - 0.9 = 1.2 s for the medium highlight, 2.6 - 1.1 = 1.5 s for
        // the large; between 0.3 s and backStart the peak is held.
        var back = backEnd - backStart;
        var sequence = Sequence.Create()
            .Insert(0f, Transform.DoScale(scale, 0.3f))
            .Insert(backStart, Transform.DoScale(1f, back))
            .SetAutoKill(false);
        if (m_tmpText != null)
        {
            var text = m_tmpText;
            sequence.Insert(0f, Tween.To(() => text.Color, c => text.Color = c, color, 0.3f))
                .Insert(backStart, Tween.To(() => text.Color, c => text.Color = c, m_baseColor, back));
        }

        if (m_skullIcon != null)
        {
            var skull = m_skullIcon;
            sequence.Insert(0f, Tween.To(() => skull.Color, c => skull.Color = c, color, 0.3f))
                .Insert(backStart, Tween.To(() => skull.Color, c => skull.Color = c, m_baseColor, back));
        }

        sequence.AsTween.Pause();
        return sequence;
    }

    protected override void ResetForPlay()
    {
        LastAnimation = 0;
        m_smallKillAnim.AsTween.Pause();
        m_mediumAnimKill.AsTween.Pause();
        m_largeAnimKill.AsTween.Pause();
        if (m_tmpText != null)
        {
            m_tmpText.Value = "0";
        }

        // Pausing leaves scale and colour wherever the animation stopped, so both are put back by
        // hand.
        Transform.LocalScale = Vector3.One;
        SetColors(m_baseColor);
    }

    private void SetColors(Color color)
    {
        if (m_tmpText != null)
        {
            m_tmpText.Color = color;
        }

        if (m_skullIcon != null)
        {
            m_skullIcon.Color = color;
        }
    }
}
