/// <summary>Help stuck survivors: one per stuck survivor that joins the survivors.</summary>
public sealed class MissionHandlerHelpLostCitizen : MissionHandler
{
    private CrowdManager? m_crowd;

    public override void BeginTracking()
    {
        // If there is no crowd at this moment, nothing is subscribed and progress stands still
        // until BeginTracking runs again.
        m_crowd = CrowdManager.Instance;
        if (m_crowd != null)
        {
            m_crowd.OnNeutralHelped += OnNeutralHelped;
        }
    }

    public override void EndTracking()
    {
        if (m_crowd != null)
        {
            m_crowd.OnNeutralHelped -= OnNeutralHelped;
            // Clearing the field makes a second EndTracking do nothing.
            m_crowd = null;
        }
    }

    public override string GetDescription() => Describe("ui_help_lost_civilians");

    private void OnNeutralHelped() => m_missionData.Progress++;
}
