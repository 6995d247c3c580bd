using Engine;
using Engine.Device;

/// <summary>
/// The settings drop-down: a click opens or closes it, sliding its rectangle down by its own height (or back)
/// over 0.3 s, and makes its UI group usable only while open.
/// </summary>
public sealed class SettingButton : Behaviour
{
    private const float MOVE_SECONDS = 0.3f;

    [Authored] public CanvasGroup? m_canvasGroup;
    [Authored] public RectTransform? m_slider;

    private float m_originalHeight;
    private bool m_open;
    private Tween m_tween;

    public bool IsOpen => m_open;

    protected override void OnStart()
    {
        m_originalHeight = m_slider?.Transform.LocalPosition.Y ?? 0f;
        SetGroup(false);
        m_open = false;
    }

    public void OnClick()
    {
        Haptics.Play(HapticKind.Selection);
        m_open = !m_open;
        m_tween.Kill();
        SetGroup(m_open);
        if (m_slider == null)
        {
            return;
        }

        var y = m_open ? m_originalHeight - m_slider.Size.Y : m_originalHeight;
        m_tween = m_slider.Transform.DoLocalMoveY(y, MOVE_SECONDS).SetEase(Ease.OutBack);
    }

    private void SetGroup(bool open)
    {
        if (m_canvasGroup != null)
        {
            m_canvasGroup.Interactable = open;
            m_canvasGroup.BlocksRaycasts = open;
        }
    }
}
