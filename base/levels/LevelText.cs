using System.Globalization;
using Engine;

namespace QuenLib;

/// <summary>
/// Shows the number of the level to play (real level index + 1 + <see cref="m_offset"/>), as the localised
/// "ui_level" text or bare, in the text on its object. Refreshes when its view starts to show and once at its
/// start when the view is visible then.
/// </summary>
public sealed class LevelText : Behaviour
{
    [Authored] private UiView? m_uiView = null;
    [Authored] private int m_offset = 0;
    [Authored] private bool m_displayPrefix = true;

    private Text? m_text;
    private Action<UiView>? m_onViewShow;

    public string DisplayedText => m_text?.Value ?? string.Empty;

    /// <summary>The text for a real level index.</summary>
    public string TextFor(int realLevelIndex)
    {
        var number = realLevelIndex + m_offset + 1;
        return m_displayPrefix ? I18n.GetString("ui_level", number) : number.ToString(CultureInfo.InvariantCulture);
    }

    public void Refresh()
    {
        m_text ??= GetComponent<Text>();
        if (m_text != null)
        {
            m_text.Value = TextFor(SingletonHelper.Get<LevelManager>()?.RealLevelIndex ?? 0);
        }
    }

    protected override void OnCreated()
    {
        if (m_uiView != null)
        {
            m_onViewShow = OnViewShow;
            m_uiView.OnShowStart.AddListener(m_onViewShow);
        }
    }

    protected override void OnStart()
    {
        m_text = GetComponent<Text>();
        if (m_uiView == null || m_uiView.IsVisible)
        {
            Refresh();
        }
    }

    protected override void OnDestroyed()
    {
        if (m_uiView != null && m_onViewShow != null)
        {
            m_uiView.OnShowStart.RemoveListener(m_onViewShow);
        }
    }

    private void OnViewShow(UiView view) => Refresh();
}
