using Engine;
using Korvalet;

/// <summary>The home screen's button to the pawn-skin shop: there only while skins are enabled, checked at its start and at each show of its view.</summary>
public sealed class SkinShopButton : Behaviour
{
    [Authored] private UiView? m_view = null;

    private Action<UiView>? m_onShowStart;

    protected override void OnCreated()
    {
        if (m_view != null)
        {
            m_onShowStart = OnViewShowStart;
            m_view.OnShowStart.AddListener(m_onShowStart);
        }
    }

    protected override void OnStart() => Refresh();

    protected override void OnDestroyed()
    {
        if (m_view != null && m_onShowStart != null)
        {
            m_view.OnShowStart.RemoveListener(m_onShowStart);
        }
    }

    private void OnViewShowStart(UiView view) => Refresh();

    private void Refresh() => SceneObject.SetActive(Dosage.EnableSkins.GetValue());
}
