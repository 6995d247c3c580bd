using System.Numerics;
using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// The escaped-survivor counter: one icon per survivor of the level, lit in escape order, and at VICTORY a
/// congratulation whose text follows the share saved (perfect, near miss with exactly one, else by share).
/// It resets each time its view starts showing; from 20 survivors on the icon row keeps its authored size.
/// </summary>
public sealed class UIEscapedSurvivor : Behaviour
{
    /// <summary>From this many survivors the row no longer sizes itself to its icons.</summary>
    public const int FITTER_LIMIT = 20;

    [Authored] private UiView? m_view = null;
    [Authored] private Sprite? m_inactiveSprite = null;
    [Authored] private Sprite? m_activeSprite = null;
    [Authored] private Image?[] m_icons = Array.Empty<Image?>();
    [Authored] private Text? m_congratulationText = null;
    [Authored] private ParticleSystem? m_congratulationFX = null;
    [Authored] private string[] m_congratulationTextKey = Array.Empty<string>();
    [Authored] private string m_congratulationTextKeyNearMiss = string.Empty;
    [Authored] private string m_congratulationTextKeyPerfect = string.Empty;

    private ContentSizeFitter? m_sizeFitter;
    private RectTransform? m_rect;
    private Vector2 m_originalSizeDelta;
    private Action<UiView>? m_onShow;
    private Action<int>? m_onPawnEscaped;
    private Action<QEGameState, QEGameState>? m_onVictory;
    private CrowdManager? m_crowd;
    private QGameManager? m_gameManager;
    private int m_shownTotal = -1;

    public Text? CongratulationText => m_congratulationText;

    public ContentSizeFitter? SizeFitter => m_sizeFitter;

    /// <summary>The translation key the congratulation showed last.</summary>
    public string CongratulationKey { get; private set; } = string.Empty;

    public void OnShow(UiView view)
    {
        m_congratulationText?.SceneObject.SetActive(false);
        foreach (var icon in m_icons)
        {
            if (icon != null)
            {
                icon.Sprite = m_inactiveSprite;
            }
        }

        ShowIcons(m_crowd?.TotalSurvivorInLevel ?? 0);
    }

    /// <summary>Icon i shows exactly when i is below the level's survivor count; the row sizes itself below 20.</summary>
    private void ShowIcons(int total)
    {
        m_shownTotal = total;
        for (var i = 0; i < m_icons.Length; i++)
        {
            m_icons[i]?.SceneObject.SetActive(i < total);
        }

        if (m_sizeFitter != null)
        {
            m_sizeFitter.Enabled = total < FITTER_LIMIT;
            if (!m_sizeFitter.Enabled && m_rect != null)
            {
                m_rect.SizeDelta = m_originalSizeDelta;
            }
        }
    }

    public void OnPawnEscaped(int escapedSurvivor)
    {
        var index = escapedSurvivor - 1;
        if (index < 0 || index >= m_icons.Length || m_icons[index] == null)
        {
            return;
        }

        var icon = m_icons[index]!;
        icon.Sprite = m_activeSprite;
        icon.Transform.LocalScale = Vector3.One;
        icon.Transform.DoPunchScale(new Vector3(0.2f), 0.3f, 1, 1f);
    }

    public void OnVictory(QEGameState newState, QEGameState oldState)
    {
        if (Dosage.EnableEscapedSurvivorCounter.GetValue())
        {
            this.InvokeAfter(0.5f, ShowCongratulation);
        }
    }

    /// <summary>The key for a result: perfect when all escaped, near miss with exactly one, else by share.</summary>
    public string KeyFor(int escaped, int total)
    {
        if (escaped == total)
        {
            return m_congratulationTextKeyPerfect;
        }

        if (escaped == 1)
        {
            return m_congratulationTextKeyNearMiss;
        }

        if (m_congratulationTextKey.Length == 0)
        {
            return string.Empty;
        }

        var share = total > 0 ? Math.Clamp(escaped / (float)total, 0f, 1f) : 0f;
        // More escapes than counted survivors (joined stuck survivors) would index past the list.
        var index = Math.Min((int)(share * m_congratulationTextKey.Length), m_congratulationTextKey.Length - 1);
        return m_congratulationTextKey[index];
    }

    protected override void OnCreated()
    {
        m_sizeFitter = GetComponent<ContentSizeFitter>();
        m_rect = GetComponent<RectTransform>();
        m_originalSizeDelta = m_rect?.SizeDelta ?? Vector2.Zero;
        if (m_view != null)
        {
            m_onShow = OnShow;
            m_view.OnShowStart.AddListener(m_onShow);
        }

        m_crowd = CrowdManager.Instance;
        if (m_crowd != null)
        {
            m_onPawnEscaped = OnPawnEscaped;
            m_crowd.OnPawnEscapedEvent += m_onPawnEscaped;
        }

        m_gameManager = SingletonHelper.Get<QGameManager>();
        m_onVictory = OnVictory;
        m_gameManager?.RegisterOnEnterState(QEGameState.VICTORY, m_onVictory);
    }

    /// <summary>
    /// The view starts showing in the launch frame, before the crowd has counted the level's survivors (at the
    /// end of that frame): a count that arrives or changes after the showing is taken here.
    /// </summary>
    protected override void OnLateUpdate()
    {
        var total = m_crowd?.TotalSurvivorInLevel ?? 0;
        if (m_shownTotal >= 0 && total != m_shownTotal)
        {
            ShowIcons(total);
        }
    }

    protected override void OnDestroyed()
    {
        if (m_view != null && m_onShow != null)
        {
            m_view.OnShowStart.RemoveListener(m_onShow);
        }

        if (m_crowd != null && m_onPawnEscaped != null)
        {
            m_crowd.OnPawnEscapedEvent -= m_onPawnEscaped;
        }

        if (m_gameManager != null && m_onVictory != null)
        {
            m_gameManager.UnregisterOnEnterState(QEGameState.VICTORY, m_onVictory);
        }
    }

    private void ShowCongratulation()
    {
        if (m_congratulationText == null)
        {
            return;
        }

        var escaped = m_crowd?.EscapedSurvivor ?? 0;
        var total = m_crowd?.TotalSurvivorInLevel ?? 0;
        CongratulationKey = KeyFor(escaped, total);
        m_congratulationText.SceneObject.SetActive(true);
        m_congratulationText.Transform.LocalScale = Vector3.Zero;
        m_congratulationText.Transform.DoScale(1f, 0.4f).SetEase(Ease.OutBack);
        m_congratulationFX?.Play();
        m_congratulationText.Value = I18n.GetString(CongratulationKey);
    }
}
