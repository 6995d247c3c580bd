using System.Numerics;
using Engine;
using Engine.Device;

namespace QuenLib;

/// <summary>
/// The previous or next page arrow of a shop screen: hidden on the first (previous) or last (next) page,
/// scaling in and out as the page changes; a tap pages once. Runs after its shop manager.
/// </summary>
[ExecuteAfter(typeof(ShopUIManager))]
public sealed class ShopUIArrow : Behaviour
{
    [Authored] internal ShopUIManager? m_shopUIManager;
    [Authored] internal bool m_isPreviousArrow;

    private Tween m_lastTween;
    private Vector3 m_originalScale = Vector3.One;
    private Action<int, int>? m_onPageChanged;
    private Action<UiView>? m_onShowStart;
    private Action? m_restoreScale;
    private bool m_hiding;

    /// <summary>Shown (or on its way in).</summary>
    public bool IsShown => Transform.LocalScale.X >= 0.01f && !m_hiding;

    /// <summary>Pages once backwards (previous arrow) or forwards (next arrow), with a punch.</summary>
    public void ChangePage()
    {
        Haptics.Play(HapticKind.Selection);
        m_lastTween.Kill();
        m_restoreScale ??= RestoreScale;
        m_lastTween = Transform.DoPunchScale(new Vector3(0.3f, 0.3f, 0f), 0.3f, 1, 1f).OnStart(m_restoreScale);
        if (m_shopUIManager == null)
        {
            return;
        }

        m_shopUIManager.GoToPage(m_shopUIManager.CurrentPageIndex + (m_isPreviousArrow ? -1 : 1));
    }

    protected override void OnCreated()
    {
        m_originalScale = Transform.LocalScale;
        if (m_shopUIManager == null)
        {
            Log.Error($"ShopUIArrow '{Name}': no shop manager is set");
            return;
        }

        m_onPageChanged = OnPageChanged;
        m_onShowStart = OnShowStart;
        m_shopUIManager.OnPageChanged += m_onPageChanged;
        m_shopUIManager.UIView?.OnShowStart.AddListener(m_onShowStart);
        UpdatePage(m_shopUIManager.CurrentPageIndex, true);
    }

    protected override void OnDestroyed()
    {
        if (m_shopUIManager != null && m_onPageChanged != null)
        {
            m_shopUIManager.OnPageChanged -= m_onPageChanged;
            m_shopUIManager.UIView?.OnShowStart.RemoveListener(m_onShowStart!);
        }
    }

    private void OnPageChanged(int newPage, int oldPage) => UpdatePage(newPage, true);

    private void OnShowStart(UiView view) => UpdatePage(m_shopUIManager!.CurrentPageIndex, false);

    private void UpdatePage(int page, bool animate)
    {
        var hide = m_isPreviousArrow ? page == 0 : page == m_shopUIManager!.PageCount - 1;
        // An arrow on its way out counts as hidden, so paging back before it has gone brings it in again.
        var shown = IsShown;

        // A zero depth scale would make the arrow's matrix singular and untouchable; the depth stays 1.
        var full = Vector3.One;
        if (!shown && !hide)
        {
            m_lastTween.Kill();
            m_hiding = false;
            if (animate)
            {
                Transform.LocalScale = Vector3.Zero;
                m_lastTween = Transform.DoScale(full, 0.3f).SetEase(Ease.OutBack);
            }
            else
            {
                Transform.LocalScale = full;
            }
        }
        else if (shown && hide)
        {
            m_lastTween.Kill();
            if (animate)
            {
                m_hiding = true;
                m_lastTween = Transform.DoScale(Vector3.Zero, 0.3f).SetEase(Ease.InCubic);
            }
            else
            {
                m_hiding = false;
                Transform.LocalScale = Vector3.Zero;
            }
        }
    }

    private void RestoreScale() => Transform.LocalScale = m_originalScale;
}
