using Engine;
using Korvalet;

/// <summary>
/// The home screen's missions button: there only when daily missions are on (decided at its start); its badge
/// shows, every frame while its view is not hidden, whether a finished mission waits to be collected.
/// </summary>
public sealed class MissionButton : Behaviour
{
    [Authored] private UiView? m_uiView = null;
    [Authored] private SceneObject? m_notifMarker = null;

    /// <summary>The button was tapped.</summary>
    public void ShowMissions() => MissionScreen.Show(null);

    protected override void OnStart() => SceneObject.SetActive(Dosage.EnableDailyMissions.GetValue());

    protected override void OnUpdate()
    {
        if (m_notifMarker == null || (m_uiView != null && m_uiView.Visibility == UiVisibility.NotVisible))
        {
            return;
        }

        var waiting = MissionManager.Instance?.HasFinishedQuestWaiting() ?? false;
        if (m_notifMarker.ActiveSelf != waiting)
        {
            m_notifMarker.SetActive(waiting);
        }
    }
}
